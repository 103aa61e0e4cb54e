namespace Orv.CommonUtils;

/// <summary>Pooled lists; a released list is emptied first. Main thread only.</summary>
public static class ListPool<T>
{
    private static readonly AutoAllocatePool<List<T>> _cache = new();

    public static List<T> Request() => _cache.Request();

    public static void Release(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        _cache.Release(list);
    }
}
