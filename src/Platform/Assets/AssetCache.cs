namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Loaded assets with their reference counts. Loads of one location share one load, asynchronous or
/// synchronous: the first to finish provides the asset and a later finisher's copy is discarded. The asset
/// is dropped (and disposed when disposable) when its last reference is released. Lists handed out by list
/// loads hold one reference per element. Any thread; one lock guards the maps.
/// </summary>
internal sealed class AssetCache
{
    private readonly object gate = new();
    private readonly Dictionary<AssetLocation, Slot> byLocation = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Slot> byAsset = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object[]> lists = new(ReferenceEqualityComparer.Instance);

    public int LoadedCount
    {
        get
        {
            lock (gate)
            {
                return byAsset.Count;
            }
        }
    }

    /// <summary>One more reference to the asset of <paramref name="location"/>, loading it with <paramref name="load"/> when needed.</summary>
    public async Task<object> AcquireAsync(AssetLocation location, Func<AssetLocation, Task<object>> load)
    {
        var (slot, fresh) = Enter(location);
        if (!fresh)
        {
            return await slot.Loaded.Task;
        }

        object asset;
        try
        {
            asset = await load(location);
        }
        catch (Exception e)
        {
            if (Fail(slot, e))
            {
                throw;
            }

            // A synchronous load of the same asset finished first.
            return await slot.Loaded.Task;
        }

        return Publish(slot, asset);
    }

    /// <summary>The synchronous form of <see cref="AcquireAsync"/>: loads on this thread unless the asset is already loaded.</summary>
    public object Acquire(AssetLocation location, Func<AssetLocation, object> load)
    {
        var (slot, fresh) = Enter(location);
        if (slot.Loaded.Task.IsCompletedSuccessfully)
        {
            return slot.Loaded.Task.Result;
        }

        // Never wait here for an asynchronous load of the same asset: its continuation may need this very thread.
        object asset;
        try
        {
            asset = load(location);
        }
        catch (Exception e)
        {
            if (fresh)
            {
                Fail(slot, e);
            }
            else
            {
                Leave(slot);
            }

            throw;
        }

        return Publish(slot, asset);
    }

    /// <summary>The location an asset loaded here came from.</summary>
    public bool TryGetLocation(object asset, out AssetLocation location)
    {
        lock (gate)
        {
            var found = byAsset.TryGetValue(asset, out var slot);
            location = slot?.Location!;
            return found;
        }
    }

    /// <summary>Remembers a list handed out by a list load so that releasing the list releases its elements.</summary>
    public void TrackList(object list, object[] elements)
    {
        lock (gate)
        {
            lists[list] = elements;
        }
    }

    /// <summary>Drops one reference to an asset, or the references of a tracked list; false when it was not loaded here.</summary>
    public bool Release(object assetOrList)
    {
        List<object>? dropped = null;
        bool known;
        lock (gate)
        {
            if (lists.Remove(assetOrList, out var elements))
            {
                known = true;
                foreach (var element in elements)
                {
                    ReleaseOne(element, ref dropped);
                }
            }
            else
            {
                known = ReleaseOne(assetOrList, ref dropped);
            }
        }

        // Dispose outside the lock: a disposer may call back into the asset system.
        foreach (var asset in dropped ?? [])
        {
            (asset as IDisposable)?.Dispose();
        }

        return known;
    }

    private (Slot Slot, bool Fresh) Enter(AssetLocation location)
    {
        lock (gate)
        {
            var fresh = !byLocation.TryGetValue(location, out var slot);
            if (fresh)
            {
                slot = new Slot(location);
                byLocation[location] = slot;
            }

            slot!.Count++;
            return (slot, fresh);
        }
    }

    private void Leave(Slot slot)
    {
        lock (gate)
        {
            slot.Count--;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the slot's asset, or gives the asset another load finished with first.</summary>
    private object Publish(Slot slot, object asset)
    {
        object result;
        object? discarded = null;
        lock (gate)
        {
            while (true)
            {
                if (slot.Loaded.TrySetResult(asset))
                {
                    byAsset[asset] = slot;
                    result = asset;
                    break;
                }

                if (slot.Loaded.Task.IsCompletedSuccessfully)
                {
                    discarded = asset;
                    result = slot.Loaded.Task.Result;
                    break;
                }

                // The load this one joined failed and was dropped: carry the reference over to the location's current slot.
                var (current, _) = Enter(slot.Location);
                slot = current;
            }
        }

        (discarded as IDisposable)?.Dispose();
        return result;
    }

    /// <summary>Fails the slot's load; false when another load of it had already succeeded.</summary>
    private bool Fail(Slot slot, Exception error)
    {
        lock (gate)
        {
            if (!slot.Loaded.TrySetException(error))
            {
                return slot.Loaded.Task.IsFaulted;
            }

            if (byLocation.TryGetValue(slot.Location, out var current) && current == slot)
            {
                byLocation.Remove(slot.Location);
            }

            return true;
        }
    }

    private bool ReleaseOne(object asset, ref List<object>? dropped)
    {
        if (!byAsset.TryGetValue(asset, out var slot))
        {
            return false;
        }

        if (--slot.Count == 0)
        {
            byAsset.Remove(asset);
            if (byLocation.TryGetValue(slot.Location, out var current) && current == slot)
            {
                byLocation.Remove(slot.Location);
            }

            (dropped ??= new()).Add(asset);
        }

        return true;
    }

    private sealed class Slot(AssetLocation location)
    {
        public int Count;

        public AssetLocation Location { get; } = location;

        public TaskCompletionSource<object> Loaded { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
