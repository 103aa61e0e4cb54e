namespace Orv.CommonUtils;

/// <summary>A pool that constructs a new item when it runs empty.</summary>
public class AutoAllocatePool<T> : ObjectPool<T>
    where T : class, new()
{
    public override T Request() => TryTake(out var item) ? item : new T();

    public virtual void PreAllocate(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Release(new T());
        }
    }
}
