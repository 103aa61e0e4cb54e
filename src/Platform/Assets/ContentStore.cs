using System.Buffers;
using System.Security.Cryptography;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>
/// Where content bytes come from: the bundled content folder, and the cache of downloaded files under the
/// persistent data folder, each named by its SHA-256. Builds the catalogue generations the asset system
/// serves and runs the update steps against the remote source.
/// </summary>
/// <remarks>
/// A remote catalogue is kept in the cache once it has been applied. Its entries whose files are neither
/// cached nor bundled keep serving the previous content of the same key and type until their download
/// has been verified, so a failed or interrupted download never replaces working content.
/// </remarks>
internal sealed class ContentStore
{
    private const string FilesFolder = "files";

    private readonly string contentRoot;
    private readonly string cacheDirectory;
    private readonly string filesDirectory;
    private readonly IContentSource? remote;
    private readonly AssetTypeRegistry types;
    private readonly object gate = new();
    private readonly Dictionary<string, string> bundledByHash = new(StringComparer.Ordinal);
    private List<CatalogueEntry> bundledEntries = new();
    private List<CatalogueEntry>? remoteEntries;
    private string activeHash = "";
    private Fetched? fetched;

    /// <summary>How long a download may go without receiving a byte before it counts as failed.</summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public ContentStore(string contentRoot, string cacheDirectory, IContentSource? remote, AssetTypeRegistry types)
    {
        this.contentRoot = Path.GetFullPath(contentRoot);
        this.cacheDirectory = Path.GetFullPath(cacheDirectory);
        filesDirectory = Path.Combine(this.cacheDirectory, FilesFolder);
        this.remote = remote;
        this.types = types;
    }

    private string CachedCataloguePath => Path.Combine(cacheDirectory, ContentCatalogue.FileName);

    /// <summary>Holds the hash of the bundled catalogue the cached one was applied over.</summary>
    private string CachedBasePath => Path.Combine(cacheDirectory, "catalogue.base");

    private string bundledHash = "";

    /// <summary>Reads the bundled catalogue (required) and the applied remote one (if any); gives the first generation.</summary>
    public async Task<ContentIndex> InitializeAsync()
    {
        var bytes = await File.ReadAllBytesAsync(Path.Combine(contentRoot, ContentCatalogue.FileName));
        var bundled = ContentCatalogue.Parse(bytes);
        var entries = CatalogueRules.UsableEntries(bundled, requireHash: false, "\"" + contentRoot + "\"");
        lock (gate)
        {
            bundledEntries = entries;
            bundledHash = activeHash = ContentCatalogue.Hash(bytes);
            foreach (var entry in entries)
            {
                if (entry.Sha256 is not null && SafeRelativePath.TryResolve(contentRoot, entry.File, out var full, out _))
                {
                    bundledByHash.TryAdd(entry.Sha256, full);
                }
            }
        }

        RemoveLeftovers();
        var index = Build(ContentIndex.Empty);
        var cached = TryReadCachedCatalogue();
        if (cached is not null)
        {
            lock (gate)
            {
                remoteEntries = cached.Value.Entries;
                activeHash = cached.Value.Hash;
            }

            index = Build(index);
        }

        return index;
    }

    /// <summary>The generation for the newest applied catalogue; entries not available yet fall back to <paramref name="previous"/>.</summary>
    public ContentIndex Build(ContentIndex previous)
    {
        lock (gate)
        {
            var locations = new List<AssetLocation>();
            if (remoteEntries is null)
            {
                foreach (var entry in bundledEntries)
                {
                    var resolved = SafeRelativePath.TryResolve(contentRoot, entry.File, out var full, out _);
                    locations.Add(new AssetLocation(entry, resolved ? full : null, types));
                }

                return new ContentIndex(locations);
            }

            foreach (var entry in remoteEntries)
            {
                var path = AvailablePath(entry);
                var old = previous.Find(entry.Key, entry.Type);
                if (old is not null && (path is null ? old.FilePath is not null : old.FilePath == path && SameAsset(old.Entry, entry)))
                {
                    // Either the new file is not here yet (the old content stays in use), or nothing changed:
                    // keeping the old location keeps its loaded asset shared.
                    locations.Add(old);
                    continue;
                }

                locations.Add(new AssetLocation(entry, path, types));
            }

            return new ContentIndex(locations);
        }
    }

    /// <summary>The ids of remote catalogues that differ from the one in use.</summary>
    public async Task<IReadOnlyList<string>> CheckAsync(CancellationToken cancellationToken)
    {
        if (remote is null)
        {
            return [];
        }

        var bytes = await ReadAllAsync(ContentCatalogue.FileName, ContentCatalogue.MaxBytes, cancellationToken);
        var hash = ContentCatalogue.Hash(bytes);
        lock (gate)
        {
            if (hash == activeHash)
            {
                fetched = null;
                return [];
            }
        }

        var catalogue = ContentCatalogue.Parse(bytes);
        lock (gate)
        {
            fetched = new Fetched(catalogue, bytes, hash);
        }

        return [catalogue.Id];
    }

    /// <summary>Applies the remote catalogue checked last when its id is asked for; gives its locator, or none.</summary>
    public async Task<IReadOnlyList<ResourceLocator>> UpdateAsync(IReadOnlyList<string> ids, CancellationToken cancellationToken)
    {
        Fetched? candidate;
        lock (gate)
        {
            candidate = fetched;
        }

        if (candidate is null)
        {
            await CheckAsync(cancellationToken);
            lock (gate)
            {
                candidate = fetched;
            }
        }

        if (candidate is null || !ids.Contains(candidate.Catalogue.Id))
        {
            return [];
        }

        var entries = CatalogueRules.UsableEntries(candidate.Catalogue, requireHash: true, "from " + remote);
        AtomicFile.WriteAllBytes(CachedBasePath, System.Text.Encoding.ASCII.GetBytes(bundledHash));
        AtomicFile.WriteAllBytes(CachedCataloguePath, candidate.Bytes);
        lock (gate)
        {
            remoteEntries = entries;
            activeHash = candidate.Hash;
            fetched = null;
        }

        var keys = entries.SelectMany(e => e.Labels.Where(l => !string.IsNullOrEmpty(l)).Prepend(e.Key)).Distinct(StringComparer.Ordinal).ToList();
        return [new ResourceLocator(candidate.Catalogue.Id, keys)];
    }

    /// <summary>The bytes still to download for the entries of <paramref name="keys"/>.</summary>
    public long DownloadSize(IReadOnlyList<string> keys, MergeMode mode) => Missing(keys, mode).Sum(e => e.Size ?? 0);

    /// <summary>
    /// Downloads the missing files of <paramref name="keys"/> into the cache, each verified before it takes its
    /// final name; <paramref name="fileDone"/> runs after each verified file. Throws after trying every file if any failed.
    /// </summary>
    public async Task DownloadAsync(IReadOnlyList<string> keys, MergeMode mode, Action<float> progress, Action fileDone, CancellationToken cancellationToken)
    {
        var missing = Missing(keys, mode);
        var total = Math.Max(1L, missing.Sum(e => e.Size ?? 0));
        long done = 0;
        var failures = new List<string>();
        foreach (var entry in missing)
        {
            var before = done;
            try
            {
                await DownloadOneAsync(entry, n => progress((float)((done += n) / (double)total)), cancellationToken);
                fileDone();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or HttpRequestException or UnauthorizedAccessException or ArgumentException or TaskCanceledException)
            {
                failures.Add("\"" + entry.Key + "\" (" + entry.File + "): " + e.Message);
                done = before + (entry.Size ?? 0);
                progress((float)(done / (double)total));
            }
        }

        if (failures.Count > 0)
        {
            throw new InvalidDataException(failures.Count + " of " + missing.Count + " content files failed to download; the previous content stays in use. " + string.Join("; ", failures));
        }
    }

    private List<CatalogueEntry> Missing(IReadOnlyList<string> keys, MergeMode mode)
    {
        lock (gate)
        {
            if (remoteEntries is null)
            {
                return [];
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            return remoteEntries
                .Where(e => Carries(e, keys, mode) && AvailablePath(e) is null && seen.Add(e.Sha256!))
                .ToList();
        }
    }

    private static bool SameAsset(CatalogueEntry a, CatalogueEntry b) =>
        a.Sha256 == b.Sha256 && a.DisplayName == b.DisplayName && a.Labels.SequenceEqual(b.Labels);

    private static bool Carries(CatalogueEntry entry, IReadOnlyList<string> keys, MergeMode mode)
    {
        bool Has(string key) => entry.Key == key || entry.Labels.Contains(key);
        return keys.Count > 0 && (mode == MergeMode.Union ? keys.Any(Has) : keys.All(Has));
    }

    private string? AvailablePath(CatalogueEntry entry)
    {
        var cached = Path.Combine(filesDirectory, entry.Sha256!);
        if (File.Exists(cached))
        {
            return cached;
        }

        return bundledByHash.GetValueOrDefault(entry.Sha256!);
    }

    private async Task DownloadOneAsync(CatalogueEntry entry, Action<long> received, CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(filesDirectory);
        var final = Path.Combine(filesDirectory, entry.Sha256!);
        var temp = final + "." + Guid.NewGuid().ToString("N") + ".part";
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            await using (var input = await remote!.OpenReadAsync(entry.File, cancellationToken))
            await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                long length = 0;
                int n;
                while ((n = await ReadAsync(input, buffer, cancellationToken)) > 0)
                {
                    length += n;
                    if (length > entry.Size)
                    {
                        throw new InvalidDataException("the file is longer than the " + entry.Size + " bytes its catalogue gives");
                    }

                    hash.AppendData(buffer, 0, n);
                    await output.WriteAsync(buffer.AsMemory(0, n), cancellationToken);
                    received(n);
                }

                if (length != entry.Size)
                {
                    throw new InvalidDataException("the download ended after " + length + " of " + entry.Size + " bytes");
                }

                if (Convert.ToHexStringLower(hash.GetHashAndReset()) != entry.Sha256)
                {
                    throw new InvalidDataException("the file does not match its SHA-256");
                }

                output.Flush(flushToDisk: true);
            }

            // Only a verified file ever carries its final name.
            File.Move(temp, final, overwrite: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (File.Exists(temp))
            {
                AtomicFile.TryDelete(temp);
            }
        }
    }

    private async Task<byte[]> ReadAllAsync(string relativePath, int limit, CancellationToken cancellationToken)
    {
        await using var input = await remote!.OpenReadAsync(relativePath, cancellationToken);
        using var memory = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int n;
            while ((n = await ReadAsync(input, buffer, cancellationToken)) > 0)
            {
                if (memory.Length + n > limit)
                {
                    throw new InvalidDataException("\"" + relativePath + "\" is larger than " + limit + " bytes");
                }

                memory.Write(buffer, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        return memory.ToArray();
    }

    /// <summary>One read that fails when the source sends nothing for <see cref="StallTimeout"/>, so a stalled server cannot hold an update for ever.</summary>
    private async Task<int> ReadAsync(Stream input, byte[] buffer, CancellationToken cancellationToken)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        stall.CancelAfter(StallTimeout);
        try
        {
            return await input.ReadAsync(buffer, stall.Token);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new IOException("the source sent nothing for " + StallTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    private (List<CatalogueEntry> Entries, string Hash)? TryReadCachedCatalogue()
    {
        try
        {
            var bytes = File.ReadAllBytes(CachedCataloguePath);

            // A new application build ships new content: an update applied over the old build's content is stale.
            if (!File.Exists(CachedBasePath) || File.ReadAllText(CachedBasePath) != bundledHash)
            {
                EngineConsole.Log("The bundled content changed since the last content update; the cached catalogue is no longer used.");
                AtomicFile.TryDelete(CachedCataloguePath);
                return null;
            }

            var catalogue = ContentCatalogue.Parse(bytes);
            return (CatalogueRules.UsableEntries(catalogue, requireHash: true, "in the cache"), ContentCatalogue.Hash(bytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (InvalidDataException e)
        {
            EngineConsole.LogWarning("The cached content catalogue is unreadable and was dropped: " + e.Message);
            AtomicFile.TryDelete(CachedCataloguePath);
            return null;
        }
    }

    /// <summary>Removes partial downloads of an earlier run; they were never used and never will be.</summary>
    private void RemoveLeftovers()
    {
        if (!Directory.Exists(filesDirectory))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(filesDirectory))
        {
            var name = Path.GetFileName(file);
            if (!CatalogueRules.IsHash(name))
            {
                AtomicFile.TryDelete(file);
            }
        }
    }

    private sealed record Fetched(ContentCatalogue Catalogue, byte[] Bytes, string Hash);
}
