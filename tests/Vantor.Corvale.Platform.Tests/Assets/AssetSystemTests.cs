/*
 * Runs AssetSystem against real files in temporary folders and checks lookup, loading, reference
 * counting, path rules and threading. Each test gets its own content folder with a written
 * catalogue and its own cache folder, both removed by Dispose. NewSystem builds a system whose
 * failures go to a list, because a failed load yields null instead of throwing on await. Tests
 * that need their own asset type register a loader that makes Handle objects, whose Disposed flag
 * shows when the last reference is gone.
 */
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Tests.Services;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Assets;

public sealed class AssetSystemTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly TempFolder cache = new();
    /// <summary>
    /// Filled by the handler that NewSystem installs, and shared by the systems built within one
    /// test.
    /// </summary>
    private readonly List<(AssetOperation Operation, Exception Error)> failures = new();

    public AssetSystemTests()
    {
        // The key "hero" is used twice with different types, so a key alone does not name one
        // asset. The order of the entries matters, because lookups are expected to return
        // locations in catalogue order.
        content
            .Add("hero", TextAsset.TypeName, "pages/hero.txt", "hero page", ["page", "ui"])
            .Add("hero", BytesAsset.TypeName, "sprites/hero.bin", [1, 2, 3], ["sprite"], name: "HeroSprite")
            .Add("shop", TextAsset.TypeName, "pages/shop.txt", "shop page", ["page"])
            .Add("icon", BytesAsset.TypeName, "sprites/icon.bin", [4], ["sprite", "ui"])
            .WriteCatalogue();
    }

    public void Dispose()
    {
        content.Dispose();
        cache.Dispose();
    }

    /// <summary>
    /// Rows hold the keys or labels, the merge mode, an optional type and the expected "key/type"
    /// results. Union lists a location once, in catalogue order: "sprite" before "page" still
    /// starts with hero/Text. The type filter applies as well as the merge, so "hero" and "sprite"
    /// meet in hero/Bytes, which a text filter removes. An unknown key empties an intersection but
    /// adds nothing to a union.
    /// </summary>
    public static TheoryData<string[], MergeMode, Type?, string[]> Lookups => new()
    {
        { ["hero"], MergeMode.Union, null, ["hero/Text", "hero/Bytes"] },
        { ["page"], MergeMode.Union, null, ["hero/Text", "shop/Text"] },
        { ["page", "ui"], MergeMode.Intersection, null, ["hero/Text"] },
        { ["ui", "page"], MergeMode.Intersection, null, ["hero/Text"] },
        { ["sprite", "page"], MergeMode.Union, null, ["hero/Text", "hero/Bytes", "shop/Text", "icon/Bytes"] },
        { ["ui"], MergeMode.Union, typeof(BytesAsset), ["icon/Bytes"] },
        { ["hero"], MergeMode.Union, typeof(BytesAsset), ["hero/Bytes"] },
        { ["hero", "sprite"], MergeMode.Intersection, typeof(TextAsset), [] },
        { ["missing"], MergeMode.Union, null, [] },
        { ["hero", "missing"], MergeMode.Intersection, null, [] },
        { ["hero", "missing"], MergeMode.Union, null, ["hero/Text", "hero/Bytes"] },
        { [], MergeMode.Union, null, [] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public async Task Locations_by_key_label_union_and_intersection_with_type_filter(string[] keys, MergeMode mode, Type? type, string[] expected)
    {
        var assets = NewSystem();

        var operation = assets.LoadResourceLocationsAsync(keys, mode, type);
        var locations = await operation;

        Assert.Equal(OperationStatus.Succeeded, operation.Status);
        Assert.Equal(expected, locations.Select(l => l.PrimaryKey + "/" + l.TypeName));
    }

    [Fact]
    public async Task Locations_carry_key_type_class_and_name_defaulting_to_the_key()
    {
        var assets = NewSystem();

        var locations = await assets.LoadResourceLocationsAsync("hero");

        Assert.Equal([typeof(TextAsset), typeof(BytesAsset)], locations.Select(l => l.ResourceType));
        Assert.Equal(["hero", "HeroSprite"], locations.Select(l => l.Name));
        // Loading through a location picks exactly that entry, where the key "hero" alone would
        // leave two candidates. Only this entry was given a name of its own, so the other one
        // shows its key.
        var sprite = await assets.LoadAssetAsync<BytesAsset>(locations[1]);
        Assert.Equal("HeroSprite", sprite!.Name);
        Assert.Equal([1, 2, 3], sprite.Bytes);
    }

    [Fact]
    public async Task Loading_by_key_takes_the_first_location_of_exactly_the_asked_class()
    {
        var assets = NewSystem();

        // The same key gives two different assets. The requested class decides, so the bytes entry
        // is found although the text entry comes first.
        var text = await assets.LoadAssetAsync<TextAsset>("hero");
        var bytes = await assets.LoadAssetAsync<BytesAsset>("hero");

        Assert.Equal("hero page", text!.Text);
        Assert.Equal([1, 2, 3], bytes!.Bytes);
        Assert.Empty(failures);
    }

    [Fact]
    public async Task A_missing_key_gives_none_and_is_reported_to_the_handler()
    {
        var assets = NewSystem();

        var operation = assets.LoadAssetAsync<TextAsset>("nothing");
        // Two missing keys in one list load count as one failed operation, which gives two reports
        // in total.
        var many = assets.LoadAssetsAsync<TextAsset>(["nothing", "none"], MergeMode.Union);

        Assert.Null(await operation);
        Assert.Null(await many);
        Assert.True(operation.IsDone);
        Assert.Equal(OperationStatus.Failed, operation.Status);
        Assert.IsType<KeyNotFoundException>(operation.OperationException);
        // The two loads fail on pool threads, so their reports come in either order.
        Assert.Equal(2, failures.Count);
        Assert.Contains(failures, f => ReferenceEquals(f.Operation, operation));
    }

    [Fact]
    public async Task The_default_handler_reports_failures_on_the_console()
    {
        using var console = new ConsoleCapture();
        // Built directly and not through NewSystem, so that the default exception handler stays in
        // place.
        var assets = new AssetSystem(content.Path, cacheDirectory: cache.Path);

        await assets.LoadAssetAsync<TextAsset>("nothing");

        Assert.True(console.Has(ConsoleMessageKind.Error, "Load asset \"nothing\" failed"));
    }

    [Fact]
    public async Task Release_is_reference_counted_per_asset_and_per_list()
    {
        var assets = NewSystem();

        var first = await assets.LoadAssetAsync<TextAsset>("shop");
        var second = await assets.LoadAssetAsync<TextAsset>("shop");
        // The list takes its own reference on each member, so "shop" now has three and the hero
        // page one.
        var pages = await assets.LoadAssetsAsync<TextAsset>("page");

        Assert.Same(first, second);
        Assert.Contains(first, pages!);
        Assert.Equal(2, assets.LoadedAssetCount);

        // Releasing the list gives back one reference per member. The hero page is unloaded, while
        // "shop" stays for the two single loads. A second release of the same list is refused and
        // must not take those references too.
        Assert.True(assets.Release(pages!));
        Assert.False(assets.Release(pages!));
        Assert.Equal(1, assets.LoadedAssetCount);
        Assert.True(assets.Release(first!));
        Assert.Equal(1, assets.LoadedAssetCount);
        Assert.True(assets.Release(second!));
        Assert.Equal(0, assets.LoadedAssetCount);
        // With the count at zero, the asset is unknown to the system. Foreign objects and null are
        // likewise answered with false and no exception.
        Assert.False(assets.Release(first!));
        Assert.False(assets.Release(new object()));
        Assert.False(assets.Release(null));

        // A new instance proves that the asset was really dropped and loaded again.
        var reloaded = await assets.LoadAssetAsync<TextAsset>("shop");
        Assert.NotSame(first, reloaded);
    }

    [Fact]
    public async Task The_last_release_disposes_a_disposable_asset_and_concurrent_loads_share_one_load()
    {
        var types = new AssetTypeRegistry();
        var loads = 0;
        // Counts loader calls, so the test can tell a shared load from two loads that merely give
        // equal results.
        types.Register("Handle", d => { loads++; return new Handle(); });
        using var folder = new ContentFolder().Add("h", "Handle", "h.bin", [9]).WriteCatalogue();
        var assets = new AssetSystem(folder.Path, types, cache.Path);

        // Both loads are started before either is awaited. Each still counts as a reference, so
        // the first release leaves the handle usable and only the second disposes it.
        var a = assets.LoadAssetAsync<Handle>("h");
        var b = assets.LoadAssetAsync<Handle>("h");
        var (first, second) = (await a, await b);

        Assert.Equal(1, loads);
        Assert.Same(first, second);
        assets.Release(first!);
        Assert.False(first!.Disposed);
        assets.Release(second!);
        Assert.True(first.Disposed);
    }

    [Theory]
    [InlineData("pages/hero.txt")]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("secret.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("pages/../secret.txt")]
    public async Task Keys_are_looked_up_in_the_catalogue_and_never_become_paths(string key)
    {
        // These files really exist inside and beside the content root, so a key that was joined to
        // the root as a path would find something. Even "pages/hero.txt", the file of a valid
        // entry, is not a key.
        File.WriteAllText(System.IO.Path.Combine(content.Path, "secret.txt"), "not in the catalogue");
        File.WriteAllText(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(content.Path)!, "outside.txt"), "outside");
        var assets = NewSystem();

        Assert.Empty(await assets.LoadResourceLocationsAsync(key));
        Assert.Null(await assets.LoadAssetAsync<TextAsset>(key));
        // An empty lookup is a normal result. Only the load is reported, hence a single failure.
        Assert.IsType<KeyNotFoundException>(Assert.Single(failures).Error);
    }

    /// <summary>
    /// Besides paths that climb out or are absolute, the rows hold an empty path and two spellings,
    /// with a doubled slash and a leading dot, that would resolve inside the root. They are
    /// rejected as well.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("pages/../../outside.txt")]
    [InlineData("pages\\..\\..\\outside.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("pages//hero.txt")]
    [InlineData("./pages/hero.txt")]
    [InlineData("")]
    public async Task A_catalogue_entry_outside_the_content_root_is_rejected(string file)
    {
        using var folder = new ContentFolder()
            .Add("good", TextAsset.TypeName, "good.txt", "good")
            .AddRaw(new CatalogueEntry { Key = "bad", Type = TextAsset.TypeName, File = file })
            .WriteCatalogue();
        using var console = new ConsoleCapture();
        var assets = new AssetSystem(folder.Path, cacheDirectory: cache.Path);

        // One bad entry must not cost the whole catalogue: initialisation succeeds, the bad key is
        // absent with a warning, and the good entry still loads.
        Assert.True(await assets.InitializeAsync());
        Assert.Empty(await assets.LoadResourceLocationsAsync("bad"));
        Assert.Equal("good", (await assets.LoadAssetAsync<TextAsset>("good"))!.Text);
        Assert.True(console.Has(ConsoleMessageKind.Warning, "entry \"bad\" skipped"));
    }

    [Fact]
    public async Task A_file_changed_after_the_catalogue_was_stamped_fails_to_load()
    {
        // The catalogue was written in the constructor, so it still describes the old content when
        // the load compares the two.
        content.Overwrite("pages/shop.txt", "tampered page");
        var assets = NewSystem();

        Assert.Null(await assets.LoadAssetAsync<TextAsset>("shop"));
        Assert.IsType<InvalidDataException>(Assert.Single(failures).Error);
        Assert.Equal(0, assets.LoadedAssetCount);
    }

    [Fact]
    public async Task An_unregistered_type_or_a_missing_catalogue_fails_cleanly()
    {
        using var folder = new ContentFolder().Add("s", "Sprite", "s.png", [1]).WriteCatalogue();
        var assets = NewSystem(folder.Path);
        // A type without a loader can still be located, with a null ResourceType. Only loading it
        // fails.
        var locations = await assets.LoadResourceLocationsAsync("s");
        Assert.Null(Assert.Single(locations).ResourceType);
        Assert.Null(await assets.LoadAssetAsync<object>(locations[0]));

        using var empty = new TempFolder();
        var broken = NewSystem(empty.Path);
        var init = broken.InitializeAsync();
        Assert.False(await init);
        Assert.Equal(OperationStatus.Failed, init.Status);
        // Accepts null or an empty list, since only the absence of locations matters after a
        // failed initialisation.
        Assert.Empty(await broken.LoadResourceLocationsAsync("s") ?? []);
        // Both systems report into the same list, so this total covers the failed load above as
        // well as the two calls on the system without a catalogue.
        Assert.Equal(3, failures.Count);
    }

    [Fact]
    public async Task A_failure_handler_calling_back_in_sees_the_same_initialisation()
    {
        using var empty = new TempFolder();
        var assets = new AssetSystem(empty.Path, new AssetTypeRegistry(), cache.Path);
        var seen = new List<AssetOperation<bool>>();
        // The handler runs while the failure is being reported and asks for initialisation again.
        // It must get the operation already under way, as a fresh attempt would fail too and call
        // the handler once more. Assert.Single shows that it ran once.
        assets.ExceptionHandler = (_, _) => seen.Add(assets.InitializeAsync());

        var init = assets.InitializeAsync();
        await init;

        Assert.Same(init, Assert.Single(seen));
    }

    [Fact]
    public void Continuations_and_loaders_run_on_the_context_the_caller_awaited_on()
    {
        var types = new AssetTypeRegistry();
        // No managed thread has the id -1, so the comparison below fails if the loader was never
        // called.
        var loaderThread = -1;
        types.Register("Probe", d => { loaderThread = Environment.CurrentManagedThreadId; return new Handle(); });
        using var folder = new ContentFolder().Add("p", "Probe", "p.bin", new byte[200_000]).WriteCatalogue();
        var assets = new AssetSystem(folder.Path, types, cache.Path);

        // Run supplies a context bound to one thread. The id is read after the await, so it shows
        // where the continuation resumed, and the loader must have run on that same thread.
        var (context, resumedOn) = PumpedContext.Run(async context =>
        {
            var operation = assets.LoadAssetAsync<Handle>("p");
            await operation;
            return (context, Environment.CurrentManagedThreadId);
        });

        Assert.Equal(context.ThreadId, resumedOn);
        Assert.Equal(context.ThreadId, loaderThread);
    }

    [Fact]
    public async Task Synchronous_loads_share_references_with_asynchronous_ones_and_accept_base_classes()
    {
        var assets = NewSystem();
        // A synchronous load does not start initialisation by itself. Before InitializeAsync has
        // finished it returns null and reports why.
        Assert.Null(assets.LoadAssetNow<TextAsset>("hero"));
        Assert.Contains("not initialised", Assert.Single(failures).Error.Message);
        await assets.InitializeAsync();

        var now = assets.LoadAssetNow<TextAsset>("hero");
        var later = await assets.LoadAssetAsync<TextAsset>("hero");
        // Asking for a base class returns the same text asset and takes a third reference. An
        // unrelated class, such as string below, gives null.
        var any = assets.LoadAssetNow("hero", typeof(object));

        Assert.Equal("hero page", now!.Text);
        Assert.Same(now, later);
        Assert.Same(now, any);
        Assert.True(assets.TryGetKey(now, out var key));
        Assert.Equal("hero", key);
        Assert.Null(assets.LoadAssetNow("hero", typeof(string)));
        assets.Release(now);
        assets.Release(later);
        // Two of the three references are back, so the asset is still loaded. The last release
        // also removes the link from asset to key.
        Assert.Equal(1, assets.LoadedAssetCount);
        assets.Release(any);
        Assert.False(assets.TryGetKey(now, out _));
    }

    [Fact]
    public void A_synchronous_load_during_an_asynchronous_one_of_the_same_asset_gives_one_shared_asset()
    {
        var types = new AssetTypeRegistry();
        // Collects each handle the loader makes, including one that might be made and then not
        // handed out.
        var made = new List<Handle>();
        types.Register("Handle", d => { var h = new Handle(); made.Add(h); return h; });
        using var folder = new ContentFolder().Add("h", "Handle", "h.bin", new byte[500_000]).WriteCatalogue();
        var assets = new AssetSystem(folder.Path, types, cache.Path);

        var (fromAsync, fromSync) = PumpedContext.Run(async _ =>
        {
            await assets.InitializeAsync();
            // The asynchronous load is left pending while the synchronous one runs to its end.
            // Both callers must receive the same handle, with one reference each.
            var pending = assets.LoadAssetAsync<Handle>("h");
            var now = assets.LoadAssetNow<Handle>("h");
            return (await pending, now);
        });

        Assert.Same(fromSync, fromAsync);
        Assert.Equal(1, assets.LoadedAssetCount);
        assets.Release(fromSync!);
        assets.Release(fromAsync!);
        Assert.Equal(0, assets.LoadedAssetCount);
        // The loader may have run twice here, so each handle made is checked, and not only the
        // shared one. A surplus copy has to be disposed too.
        Assert.All(made, h => Assert.True(h.Disposed));
    }

    /// <summary>
    /// Uses the prepared content folder unless another root is given. The handler is replaced, so
    /// failures are collected and not written to the console.
    /// </summary>
    private AssetSystem NewSystem(string? root = null)
    {
        var assets = new AssetSystem(root ?? content.Path, new AssetTypeRegistry(), cache.Path);
        assets.ExceptionHandler = (o, e) => failures.Add((o, e));
        return assets;
    }

    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
