namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// The asset catalogue: finds assets by key and label, loads them through their type's loader, counts
/// references, and updates content from a remote source.
/// </summary>
/// <remarks>
/// Every operation is awaitable and never throws when awaited; a failure is reported to
/// <see cref="ExceptionHandler"/>. Continuations run on the caller's synchronisation context, and the
/// loaders run on the context the load was started on (the main thread in the game). Keys are only
/// compared with catalogue entries: the only paths ever opened are the catalogue's own checked file entries.
/// </remarks>
public sealed partial class AssetSystem
{
    private readonly ContentStore store;
    private readonly AssetCache cache = new();
    private readonly object gate = new();
    private AssetOperation<bool>? initialization;
    private volatile ContentIndex index = ContentIndex.Empty;

    /// <param name="contentRoot">The content folder with its catalogue file.</param>
    /// <param name="types">The type registry; <see cref="AssetTypeRegistry.Shared"/> when null.</param>
    /// <param name="cacheDirectory">Where downloaded content is kept; "content-cache" in the persistent data folder when null.</param>
    /// <param name="remote">Where newer content is published; no updates when null.</param>
    public AssetSystem(string contentRoot, AssetTypeRegistry? types = null, string? cacheDirectory = null, IContentSource? remote = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ContentRoot = Path.GetFullPath(contentRoot);
        Types = types ?? AssetTypeRegistry.Shared;
        store = new ContentStore(ContentRoot, cacheDirectory ?? Path.Combine(AppEnvironment.PersistentDataPath, "content-cache"), remote, Types);
        ExceptionHandler = DefaultExceptionHandler;
    }

    /// <summary>The application's asset system, set up at start.</summary>
    public static AssetSystem? Current { get; set; }

    public string ContentRoot { get; }

    public AssetTypeRegistry Types { get; }

    /// <summary>Told of every failed operation; the default writes it to the console. Never null.</summary>
    public Action<AssetOperation, Exception> ExceptionHandler
    {
        get;
        set => field = value ?? DefaultExceptionHandler;
    }

    /// <summary>How long a download may receive nothing before it fails; 30 seconds unless set.</summary>
    public TimeSpan DownloadStallTimeout
    {
        get => store.StallTimeout;
        set => store.StallTimeout = value;
    }

    /// <summary>How many distinct assets are loaded now.</summary>
    public int LoadedAssetCount => cache.LoadedCount;

    public static void DefaultExceptionHandler(AssetOperation operation, Exception exception)
    {
        EngineConsole.LogError(operation.Description + " failed: " + exception.Message);
    }

    /// <summary>Reads the catalogues; started once, later calls give the same operation. Every other operation waits for it.</summary>
    public AssetOperation<bool> InitializeAsync()
    {
        lock (gate)
        {
            if (initialization is not null)
            {
                return initialization;
            }

            // The operation is stored before any of its work runs, so a failure handler that calls back in, on
            // whatever thread, finds this initialisation instead of starting another.
            var stored = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            initialization = Start<bool>("Initialize content \"" + ContentRoot + "\"", async _ =>
            {
                await stored.Task;
                index = await store.InitializeAsync();
                return true;
            });
            stored.SetResult();
            return initialization;
        }
    }

    public AssetOperation<IReadOnlyList<AssetLocation>> LoadResourceLocationsAsync(string key, Type? type = null) =>
        LoadResourceLocationsAsync([key], MergeMode.Union, type);

    /// <summary>Locations, in catalogue order, carrying any (union) or every (intersection) key; with a type, only those of exactly that class.</summary>
    public AssetOperation<IReadOnlyList<AssetLocation>> LoadResourceLocationsAsync(IEnumerable<string> keys, MergeMode mode, Type? type = null)
    {
        var list = Keys(keys);
        return Start<IReadOnlyList<AssetLocation>>("Locate " + Describe(list), async _ =>
        {
            await ReadyAsync();
            return Locate(list, mode, type);
        });
    }

    /// <summary>Loads the asset of <paramref name="location"/>: one more reference to it.</summary>
    public AssetOperation<T?> LoadAssetAsync<T>(AssetLocation location) where T : class
    {
        ArgumentNullException.ThrowIfNull(location);
        return Start<T?>("Load asset " + location, async _ =>
        {
            await ReadyAsync();
            return await AcquireAsync<T>(location);
        });
    }

    /// <summary>Loads the first asset under <paramref name="key"/> whose class is exactly <typeparamref name="T"/>.</summary>
    public AssetOperation<T?> LoadAssetAsync<T>(string key) where T : class
    {
        return Start<T?>("Load asset \"" + key + "\"", async _ =>
        {
            await ReadyAsync();
            var location = Locate(Keys([key]), MergeMode.Union, typeof(T)).FirstOrDefault()
                ?? throw new KeyNotFoundException("no " + typeof(T).Name + " asset has the key \"" + key + "\"");
            return await AcquireAsync<T>(location);
        });
    }

    /// <summary>
    /// Loads the first asset under <paramref name="key"/> whose class is <typeparamref name="T"/> or derives from it,
    /// at once on this thread: for scene files, whose asset references resolve while the file loads. Needs a finished
    /// initialisation; failures are reported like those of every operation and give none.
    /// </summary>
    public T? LoadAssetNow<T>(string key) where T : class => LoadAssetNow(key, typeof(T)) as T;

    /// <inheritdoc cref="LoadAssetNow{T}(string)"/>
    public object? LoadAssetNow(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var operation = Start<object?>("Load asset \"" + key + "\" now", _ =>
        {
            if (initialization is not { Status: OperationStatus.Succeeded })
            {
                throw new InvalidOperationException("the content catalogue is not initialised yet");
            }

            var location = Locate(Keys([key]), MergeMode.Union, null).FirstOrDefault(l => l.ResourceType is { } t && type.IsAssignableFrom(t))
                ?? throw new KeyNotFoundException("no " + type.Name + " asset has the key \"" + key + "\"");
            return Task.FromResult<object?>(cache.Acquire(location, Read));
        });
        return operation.Result;
    }

    /// <summary>The key a loaded asset was loaded by, for saving references to it.</summary>
    public bool TryGetKey(object asset, out string key)
    {
        var found = cache.TryGetLocation(asset, out var location);
        key = found ? location.PrimaryKey : "";
        return found;
    }

    public AssetOperation<IReadOnlyList<T>?> LoadAssetsAsync<T>(string key) where T : class => LoadAssetsAsync<T>([key], MergeMode.Union);

    /// <summary>
    /// Loads every asset of exactly class <typeparamref name="T"/> under the keys, as one list; release the list
    /// to release them all. None when no asset matches.
    /// </summary>
    public AssetOperation<IReadOnlyList<T>?> LoadAssetsAsync<T>(IEnumerable<string> keys, MergeMode mode) where T : class
    {
        var list = Keys(keys);
        return Start<IReadOnlyList<T>?>("Load assets " + Describe(list), async _ =>
        {
            await ReadyAsync();
            var locations = Locate(list, mode, typeof(T));
            if (locations.Count == 0)
            {
                throw new KeyNotFoundException("no " + typeof(T).Name + " asset has the keys " + Describe(list));
            }

            var loaded = new List<T>(locations.Count);
            try
            {
                foreach (var location in locations)
                {
                    loaded.Add(await AcquireAsync<T>(location));
                }
            }
            catch
            {
                foreach (var asset in loaded)
                {
                    cache.Release(asset);
                }

                throw;
            }

            var result = loaded.AsReadOnly();
            cache.TrackList(result, [.. loaded]);
            return result;
        });
    }

    /// <summary>Gives back one reference to a loaded asset, or every reference of a loaded list; false when it was not loaded here.</summary>
    public bool Release(object? assetOrList) => assetOrList is not null && cache.Release(assetOrList);

    /// <summary>The ids of catalogues with a newer version at the remote source (none without a source).</summary>
    public AssetOperation<IReadOnlyList<string>> CheckForCatalogueUpdatesAsync()
    {
        return Start<IReadOnlyList<string>>("Check for catalogue updates", async _ =>
        {
            await ReadyAsync();
            // Fetched on the thread pool; resumes on the caller's context.
            return await Task.Run(() => store.CheckAsync(CancellationToken.None));
        });
    }

    /// <summary>Applies the newer catalogues; their locators list every key they serve.</summary>
    public AssetOperation<IReadOnlyList<ResourceLocator>> UpdateCataloguesAsync(IEnumerable<string> catalogueIds)
    {
        var ids = catalogueIds.ToList();
        return Start<IReadOnlyList<ResourceLocator>>("Update catalogues", async _ =>
        {
            await ReadyAsync();
            // Fetched and written on the thread pool; resumes on the caller's context.
            var locators = await Task.Run(() => store.UpdateAsync(ids, CancellationToken.None));
            if (locators.Count > 0)
            {
                Rebuild();
            }

            return locators;
        });
    }

    /// <summary>The bytes still to download for the assets under the keys (union).</summary>
    public AssetOperation<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var list = Keys(keys);
        return Start<long>("Measure download " + Describe(list), async _ =>
        {
            await ReadyAsync();
            return store.DownloadSize(list.OfType<string>().ToList(), MergeMode.Union);
        });
    }

    /// <summary>
    /// Downloads the content of the assets under the keys; <see cref="AssetOperation.PercentComplete"/> follows the
    /// bytes received. Each file is used once its SHA-256 is verified; a failed file leaves the previous content in use.
    /// </summary>
    public AssetOperation<bool> DownloadDependenciesAsync(IEnumerable<string> keys, MergeMode mode)
    {
        var list = Keys(keys);
        return Start<bool>("Download " + Describe(list), async operation =>
        {
            await ReadyAsync();
            // The transfer runs on the thread pool, so a frame-pumped caller does not wait a frame per chunk; it resumes on the caller's context.
            var keys = list.OfType<string>().ToList();
            await Task.Run(() => store.DownloadAsync(keys, mode, f => operation.PercentComplete = f, Rebuild, CancellationToken.None));
            return true;
        });
    }

    /// <summary>Makes the next catalogue generation current; downloads call it from the thread pool.</summary>
    private void Rebuild()
    {
        lock (gate)
        {
            index = store.Build(index);
        }
    }

    private AssetOperation<T> Start<T>(string description, Func<AssetOperation<T>, Task<T>> body) =>
        AssetOperation<T>.Start(description, body, Report);

    private void Report(AssetOperation operation, Exception exception)
    {
        try
        {
            ExceptionHandler(operation, exception);
        }
        catch (Exception handlerFailure)
        {
            EngineConsole.LogException(handlerFailure);
        }
    }

    private async Task ReadyAsync()
    {
        var init = InitializeAsync();
        if (!await init || init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("the content catalogue could not be read", init.OperationException);
        }
    }

    private List<AssetLocation> Locate(List<string?> keys, MergeMode mode, Type? type)
    {
        // A missing key in an intersection matches nothing; in a union it adds nothing.
        if (mode == MergeMode.Intersection && keys.Contains(null))
        {
            return [];
        }

        return index.Locate(keys.OfType<string>().ToList(), mode, type);
    }

    private async Task<T> AcquireAsync<T>(AssetLocation location) where T : class
    {
        var asset = await cache.AcquireAsync(location, ReadAsync);
        if (asset is T typed)
        {
            return typed;
        }

        cache.Release(asset);
        throw new InvalidCastException("asset " + location + " is a " + asset.GetType().Name + ", not a " + typeof(T).Name);
    }

    private async Task<object> ReadAsync(AssetLocation location) => Load(location, await File.ReadAllBytesAsync(FileOf(location)));

    private object Read(AssetLocation location) => Load(location, File.ReadAllBytes(FileOf(location)));

    private static string FileOf(AssetLocation location) =>
        location.FilePath ?? throw new InvalidOperationException("the content of " + location + " is not downloaded yet");

    private object Load(AssetLocation location, byte[] bytes)
    {
        var entry = location.Entry;
        if (!Types.TryGet(entry.Type, out var type))
        {
            throw new InvalidOperationException("asset type \"" + entry.Type + "\" is not registered");
        }

        if ((entry.Size is { } size && bytes.LongLength != size)
            || (entry.Sha256 is { } sha && ContentCatalogue.Hash(bytes) != sha))
        {
            throw new InvalidDataException("the file of " + location + " does not match its catalogue size and SHA-256");
        }

        return type.Load(new AssetData(entry.Key, entry.DisplayName, entry.Type, bytes));
    }

    private static List<string?> Keys(IEnumerable<string?> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        return keys.ToList();
    }

    private static string Describe(List<string?> keys) => "[" + string.Join(", ", keys.Select(k => k is null ? "null" : "\"" + k + "\"")) + "]";
}
