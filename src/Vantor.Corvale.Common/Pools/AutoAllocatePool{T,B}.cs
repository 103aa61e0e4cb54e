namespace Orv.CommonUtils;

/// <summary>Pools a derived T behind its base type B; every item lives in the inner allocator.</summary>
public class AutoAllocatePool<T, B> : AutoAllocatePool<B>
    where T : class, B, new()
    where B : class, new()
{
    private readonly AutoAllocatePool<T> allocator = new();

    public override int Count => allocator.Count;

    public override B Request() => allocator.Request();

    public override void Release(B item)
    {
        ArgumentNullException.ThrowIfNull(item);
        allocator.Release((T)item);
    }

    public override void PreAllocate(int count) => allocator.PreAllocate(count);
}
