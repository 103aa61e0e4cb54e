using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Vantor.Corvale.Common;

namespace Orv.CommonUtils;

/// <summary>A strict pool: empty is an error, and so is releasing an item twice. Main thread only.</summary>
public class ObjectPool<T> : IObjectPool<T>
    where T : class
{
    /// <summary>The pooled items, last released on top; struct slots, so storing one needs no array-covariance check.</summary>
    private Slot[] _cache = new Slot[16];
    private int _count;

    /// <summary>Membership of items without their own flag; null when T carries one (<see cref="IPoolItem"/>).</summary>
    private readonly HashSet<T>? _cacheSet = typeof(IPoolItem).IsAssignableFrom(typeof(T)) ? null : new();

    public virtual int Count => _count;

    /// <summary>The most recently released item.</summary>
    public virtual T Request()
    {
        if (!TryTake(out var item))
        {
            throw new PoolException(PoolExceptionType.NoEnoughItems, "No pooled " + typeof(T).Name + " left");
        }

        return item;
    }

    /// <summary>Takes the most recently released item, when there is one.</summary>
    protected bool TryTake([MaybeNullWhen(false)] out T item)
    {
        if (_count == 0)
        {
            item = null;
            return false;
        }

        ref var slot = ref _cache[--_count];
        item = slot.Item!;
        slot.Item = null;
        // Requests come in runs (a batch of writes), and a large pool's items have long left the caches.
        if (_count > 0)
        {
            CachePrefetch.Object(_cache[_count - 1].Item, CachePrefetch.SmallObject);
        }

        if (_cacheSet == null)
        {
            // Every T is an IPoolItem here: checked once when the pool was made.
            Unsafe.As<IPoolItem>(item).ExchangeInPool(false);
        }
        else
        {
            _cacheSet.Remove(item);
        }

        return true;
    }

    public virtual void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        bool fresh;
        if (_cacheSet == null)
        {
            // A pooled item stays pooled: only its first release enters it.
            fresh = !Unsafe.As<IPoolItem>(item).ExchangeInPool(true);
        }
        else
        {
            fresh = _cacheSet.Add(item);
        }

        if (!fresh)
        {
            throw new PoolException(PoolExceptionType.DuplicateRelease, typeof(T).Name + " released twice");
        }

        if (_count == _cache.Length)
        {
            Array.Resize(ref _cache, _cache.Length * 2);
        }

        _cache[_count++].Item = item;
    }

    private struct Slot
    {
        public T? Item;
    }
}
