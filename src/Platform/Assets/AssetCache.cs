namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Loaded assets with their reference counts. Loads of one location share one load; the asset is dropped
/// (and disposed when disposable) when its last reference is released. Lists handed out by list loads hold
/// one reference per element. Any thread; one lock guards the maps.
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
        Slot? slot;
        bool fresh = false;
        lock (gate)
        {
            if (!byLocation.TryGetValue(location, out slot))
            {
                slot = new Slot(location);
                byLocation[location] = slot;
                fresh = true;
            }

            slot.Count++;
        }

        if (fresh)
        {
            try
            {
                var asset = await load(location);
                lock (gate)
                {
                    byAsset[asset] = slot;
                }

                slot.Loaded.SetResult(asset);
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    byLocation.Remove(location);
                }

                slot.Loaded.SetException(e);
            }
        }

        return await slot.Loaded.Task;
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

    private bool ReleaseOne(object asset, ref List<object>? dropped)
    {
        if (!byAsset.TryGetValue(asset, out var slot))
        {
            return false;
        }

        if (--slot.Count == 0)
        {
            byAsset.Remove(asset);
            byLocation.Remove(slot.Location);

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
