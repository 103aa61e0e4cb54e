using System.Text;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Assets;

public sealed class ContentUpdateTests : IDisposable
{
    private readonly ContentFolder bundled = new();
    private readonly TempFolder cache = new();
    private readonly LoopbackContentServer server = new();
    private readonly List<Exception> failures = new();
    private readonly byte[] data = [1, 2, 3, 4];

    public ContentUpdateTests()
    {
        bundled
            .Add("greeting", TextAsset.TypeName, "text/greeting.txt", "hello", ["etc"])
            .Add("data", BytesAsset.TypeName, "bin/data.bin", data, ["etc"])
            .WriteCatalogue();
    }

    public void Dispose()
    {
        server.Dispose();
        bundled.Dispose();
        cache.Dispose();
    }

    [Fact]
    public async Task Without_a_newer_catalogue_nothing_is_updated_or_downloaded()
    {
        server.Serve(ContentCatalogue.FileName, File.ReadAllBytes(Path.Combine(bundled.Path, ContentCatalogue.FileName)));
        var assets = NewSystem(new HttpContentSource(server.BaseAddress));

        Assert.Empty(await assets.CheckForCatalogueUpdatesAsync());
        Assert.Empty(await assets.UpdateCataloguesAsync([]));
        Assert.Equal(0, await assets.GetDownloadSizeAsync(["greeting", "data"]));
        Assert.Empty(failures);
    }

    [Fact]
    public async Task The_update_flow_end_to_end_over_loopback_http()
    {
        var v2 = Publish(greeting: "hello, version two", extra: "brand new");
        var assets = NewSystem(new HttpContentSource(server.BaseAddress));
        var heldData = await assets.LoadAssetAsync<BytesAsset>("data");

        var ids = await assets.CheckForCatalogueUpdatesAsync();
        Assert.Equal(["main"], ids);
        var locators = await assets.UpdateCataloguesAsync(ids);
        var keys = Assert.Single(locators).Keys;
        Assert.Equal(["greeting", "etc", "data", "extra"], keys);

        // Unchanged files are already here; the changed and the new one are to download.
        Assert.Equal(v2.Greeting.Length + v2.Extra.Length, await assets.GetDownloadSizeAsync(keys));
        Assert.Equal("hello", await Text(assets, "greeting"));
        Assert.Null(await assets.LoadAssetAsync<TextAsset>("extra"));
        failures.Clear();

        var download = assets.DownloadDependenciesAsync(keys, MergeMode.Union);
        Assert.True(await download);
        Assert.Equal(1f, download.PercentComplete);
        Assert.Equal("hello, version two", await Text(assets, "greeting"));
        Assert.Equal("brand new", await Text(assets, "extra"));
        Assert.Same(heldData, await assets.LoadAssetAsync<BytesAsset>("data"));
        Assert.Equal(0, await assets.GetDownloadSizeAsync(keys));
        Assert.Empty(await assets.CheckForCatalogueUpdatesAsync());
        Assert.DoesNotContain(server.Requests, r => r.EndsWith("data.bin", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(cache.Path, "files", ContentCatalogue.Hash(v2.Greeting))));
        Assert.Empty(failures);

        // The next run starts with the updated content and no source at all.
        var restarted = NewSystem(remote: null);
        Assert.Equal("hello, version two", await Text(restarted, "greeting"));
        Assert.Equal("brand new", await Text(restarted, "extra"));

        // A new build with its own content starts from that content, not from the older update.
        bundled.Add("fresh", TextAsset.TypeName, "text/fresh.txt", "shipped with build three").WriteCatalogue();
        var newBuild = NewSystem(remote: null);
        Assert.Equal("hello", await Text(newBuild, "greeting"));
        Assert.Equal("shipped with build three", await Text(newBuild, "fresh"));
        Assert.Empty(await newBuild.LoadResourceLocationsAsync("extra"));
    }

    [Theory]
    [InlineData("mismatch", "does not match its SHA-256")]
    [InlineData("cut off", "ended prematurely")]
    [InlineData("stalled", "sent nothing for 0.3 s")]
    public async Task A_bad_download_is_an_error_and_the_old_content_stays_in_use(string fault, string reason)
    {
        var v2 = Publish(greeting: "hello, version two", extra: "brand new");
        switch (fault)
        {
            case "mismatch":
                server.Serve("text/greeting2.txt", Encoding.UTF8.GetBytes("hello, version 2!!"));
                break;
            case "cut off":
                server.Serve("text/greeting2.txt", v2.Greeting, LoopbackContentServer.Delivery.CutOff);
                break;
            default:
                server.Serve("text/greeting2.txt", v2.Greeting, LoopbackContentServer.Delivery.Stall);
                break;
        }

        var assets = NewSystem(new HttpContentSource(server.BaseAddress));
        assets.DownloadStallTimeout = TimeSpan.FromSeconds(0.3);
        var keys = Assert.Single(await assets.UpdateCataloguesAsync(await assets.CheckForCatalogueUpdatesAsync())).Keys;

        var download = assets.DownloadDependenciesAsync(keys, MergeMode.Union);
        Assert.False(await download);
        Assert.Equal(OperationStatus.Failed, download.Status);
        var message = Assert.Single(failures).Message;
        Assert.Contains("1 of 2 content files failed to download", message);
        Assert.Contains(reason, message);
        Assert.Equal("hello", await Text(assets, "greeting"));
        Assert.Equal("brand new", await Text(assets, "extra"));
        Assert.Equal([ContentCatalogue.Hash(v2.Extra)], Directory.GetFiles(Path.Combine(cache.Path, "files")).Select(Path.GetFileName));

        // Once the source serves the right file, a retry completes the update.
        server.Serve("text/greeting2.txt", v2.Greeting);
        Assert.True(await assets.DownloadDependenciesAsync(keys, MergeMode.Union));
        Assert.Equal("hello, version two", await Text(assets, "greeting"));
    }

    [Fact]
    public async Task A_folder_source_and_a_hostile_remote_catalogue()
    {
        using var remote = new ContentFolder { Id = "main" };
        remote
            .Add("greeting", TextAsset.TypeName, "text/greeting.txt", "from the folder")
            .AddRaw(new CatalogueEntry { Key = "escape", Type = TextAsset.TypeName, File = "../../outside.txt", Size = 1, Sha256 = new string('0', 64) })
            .AddRaw(new CatalogueEntry { Key = "unhashed", Type = TextAsset.TypeName, File = "text/unhashed.txt" })
            .WriteCatalogue();
        using var console = new ConsoleCapture();
        var assets = NewSystem(new FolderContentSource(remote.Path));

        var keys = Assert.Single(await assets.UpdateCataloguesAsync(await assets.CheckForCatalogueUpdatesAsync())).Keys;
        Assert.True(await assets.DownloadDependenciesAsync(keys, MergeMode.Union));

        Assert.Equal(["greeting"], keys);
        Assert.Equal("from the folder", await Text(assets, "greeting"));
        Assert.True(console.Has(ConsoleMessageKind.Warning, "entry \"escape\" skipped"));
        Assert.True(console.Has(ConsoleMessageKind.Warning, "entry \"unhashed\" skipped"));
        Assert.Empty(await assets.LoadResourceLocationsAsync("data"));
    }

    [Fact]
    public void A_download_started_on_the_main_thread_resumes_there()
    {
        Publish(greeting: "hello, version two", extra: "brand new");
        var assets = NewSystem(new HttpContentSource(server.BaseAddress));

        var (mainThread, resumedOn, text) = PumpedContext.Run(async context =>
        {
            var keys = (await assets.UpdateCataloguesAsync(await assets.CheckForCatalogueUpdatesAsync()))[0].Keys;
            await assets.DownloadDependenciesAsync(keys, MergeMode.Union);
            return (context.ThreadId, Environment.CurrentManagedThreadId, await Text(assets, "greeting"));
        });

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("hello, version two", text);
    }

    [Fact]
    public async Task A_catalogue_that_is_not_one_fails_the_check_and_changes_nothing()
    {
        server.Serve(ContentCatalogue.FileName, Encoding.UTF8.GetBytes("<html>not found</html>"));
        var assets = NewSystem(new HttpContentSource(server.BaseAddress));

        var check = assets.CheckForCatalogueUpdatesAsync();
        Assert.Null(await check);
        Assert.Equal(OperationStatus.Failed, check.Status);
        Assert.Equal("hello", await Text(assets, "greeting"));
    }

    [Theory]
    [InlineData("http://example.com/content/", false)]
    [InlineData("ftp://127.0.0.1/content/", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("https://cdn.example.com/content/", true)]
    [InlineData("http://127.0.0.1:8080/content/", true)]
    [InlineData("http://[::1]:8080/", true)]
    [InlineData("http://localhost:8080/", true)]
    public void Remote_sources_must_be_https_or_loopback(string address, bool allowed)
    {
        Assert.Equal(allowed, HttpContentSource.IsAllowed(new Uri(address)));
        if (!allowed)
        {
            Assert.Throws<ArgumentException>(() => new HttpContentSource(new Uri(address)));
        }
    }

    private (byte[] Greeting, byte[] Extra) Publish(string greeting, string extra)
    {
        var greetingBytes = Encoding.UTF8.GetBytes(greeting);
        var extraBytes = Encoding.UTF8.GetBytes(extra);
        var catalogue = new ContentCatalogue
        {
            Entries =
            [
                Entry("greeting", TextAsset.TypeName, "text/greeting2.txt", greetingBytes, "etc"),
                Entry("data", BytesAsset.TypeName, "bin/data.bin", data, "etc"),
                Entry("extra", TextAsset.TypeName, "text/extra.txt", extraBytes),
            ],
        };
        server.Serve(ContentCatalogue.FileName, catalogue.ToJson());
        server.Serve("text/greeting2.txt", greetingBytes);
        server.Serve("text/extra.txt", extraBytes);
        return (greetingBytes, extraBytes);
    }

    private static CatalogueEntry Entry(string key, string type, string file, byte[] bytes, params string[] labels) =>
        new() { Key = key, Type = type, File = file, Labels = labels, Size = bytes.Length, Sha256 = ContentCatalogue.Hash(bytes) };

    private static async Task<string?> Text(AssetSystem assets, string key)
    {
        var asset = await assets.LoadAssetAsync<TextAsset>(key);
        assets.Release(asset);
        return asset?.Text;
    }

    private AssetSystem NewSystem(IContentSource? remote)
    {
        var assets = new AssetSystem(bundled.Path, new AssetTypeRegistry(), cache.Path, remote);
        assets.ExceptionHandler = (_, e) => failures.Add(e);
        return assets;
    }
}
