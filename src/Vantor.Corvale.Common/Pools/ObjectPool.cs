namespace Orv.CommonUtils;

/// <summary>A strict pool: empty is an error, and so is releasing an item twice. Main thread only.</summary>
public class ObjectPool<T> : IObjectPool<T>
    where T : class
{
    private readonly Stack<T> _cache = new();
    private readonly HashSet<T> _cacheSet = new();

    public virtual int Count => _cache.Count;

    /// <summary>The most recently released item.</summary>
    public virtual T Request()
    {
        if (!_cache.TryPop(out var item))
        {
            throw new PoolException(PoolExceptionType.NoEnoughItems, "No pooled " + typeof(T).Name + " left");
        }

        _cacheSet.Remove(item);
        return item;
    }

    public virtual void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_cacheSet.Add(item))
        {
            throw new PoolException(PoolExceptionType.DuplicateRelease, typeof(T).Name + " released twice");
        }

        _cache.Push(item);
    }
}
