/*
 * Tests loading, instantiating and releasing assets by key, label and type. The constructor fills
 * a small catalogue whose entries overlap on purpose, and each test runs loads to completion on
 * the main thread. A request that matches nothing yields null and must leave Failures empty.
 * LoadedAssetCount shows whether releases balance the loads, since assets are shared between them.
 */
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Assets;

public sealed class ContentAssetsTests : ContentTest
{
    private static readonly string[] TemplateLabel = ["template"];

    public ContentAssetsTests()
    {
        // "hero" exists once as text and once as bytes, so the type has to decide between them.
        // "notes" carries the template label without being a template.
        Content
            .Add("hero", TextAsset.TypeName, "pages/hero.txt", "hero page", ["page", "ui"])
            .Add("hero", BytesAsset.TypeName, "sprites/hero.bin", [1, 2, 3], ["sprite"])
            .Add("icon", BytesAsset.TypeName, "sprites/icon.bin", [4], ["sprite"])
            .Add("panel", SceneTemplates.TypeName, "ui/panel.json", Template("Panel"), TemplateLabel)
            .Add("fallback", SceneTemplates.TypeName, "ui/fallback.json", Template("Fallback"), TemplateLabel)
            .Add("notes", TextAsset.TypeName, "ui/notes.txt", "no template here", TemplateLabel);
        StartAssets();
    }

    /// <summary>
    /// Labels must all match one entry: "page" with "ui" finds the hero text, but "page" with
    /// "sprite" finds nothing, as those labels sit on different hero entries.
    /// </summary>
    public static TheoryData<string, string[]?, Type, string?> SingleLoads => new()
    {
        { "hero", null, typeof(BytesAsset), "hero.bin" },
        { "hero", null, typeof(TextAsset), "hero page" },
        { "hero", ["page", "ui"], typeof(TextAsset), "hero page" },
        { "hero", ["page", "sprite"], typeof(TextAsset), null },
        { "hero", ["sprite"], typeof(TextAsset), null },
        { "missing", null, typeof(TextAsset), null },
        { "missing", ["page"], typeof(TextAsset), null },
    };

    [Theory]
    [MemberData(nameof(SingleLoads))]
    public void A_single_load_takes_the_first_location_of_exactly_the_type_else_none(string key, string[]? labels, Type type, string? expected)
    {
        AsMainThread();
        // The type is a runtime value while the load methods are generic, so each type needs its
        // own call.
        object? asset = type == typeof(TextAsset)
            ? Run(() => labels is null ? ContentAssets.LoadAssetAsync<TextAsset>(key) : ContentAssets.LoadAssetAsync<TextAsset>(key, labels))
            : Run(() => labels is null ? ContentAssets.LoadAssetAsync<BytesAsset>(key) : ContentAssets.LoadAssetAsync<BytesAsset>(key, labels));

        var shown = asset switch
        {
            TextAsset text => text.Text,
            BytesAsset bytes => bytes.Bytes.SequenceEqual(new byte[] { 1, 2, 3 }) ? "hero.bin" : "other",
            _ => null,
        };
        Assert.Equal(expected, shown);
        Assert.Empty(Failures);
    }

    [Fact]
    public void List_loads_give_every_asset_of_the_type_or_none_and_release_gives_them_all_back()
    {
        AsMainThread();
        var sprites = Run(() => ContentAssets.LoadAssetsAsync<BytesAsset>("sprite"));
        // Keys in a list are joined: hero and icon give one bytes asset each, the hero text is
        // filtered out by type, and the missing key adds nothing.
        var union = Run(() => ContentAssets.LoadAssetsAsync<BytesAsset>(new List<object> { "hero", "icon", "missing" }));

        Assert.Equal(2, sprites!.Count);
        Assert.Equal(2, union!.Count);
        Assert.Null(Run(() => ContentAssets.LoadAssetsAsync<BytesAsset>("no_such_label")));
        // The label exists, but only on a text, so no bytes asset remains.
        Assert.Null(Run(() => ContentAssets.LoadAssetsAsync<BytesAsset>("page")));
        Assert.Null(Run(() => ContentAssets.LoadAssetsAsync<TextAsset>(new List<object>())));
        // Both lists refer to the same two assets, and the count is of distinct assets, not of
        // loads.
        Assert.Equal(2, Assets.LoadedAssetCount);

        ContentAssets.Release(sprites);
        // The second list still holds both assets, so giving back the first one unloads nothing.
        Assert.Equal(2, Assets.LoadedAssetCount);
        ContentAssets.Release(union);
        Assert.Equal(0, Assets.LoadedAssetCount);

        // Lists that were never loaded, or already given back, change nothing.
        ContentAssets.Release(union);
        ContentAssets.Release(new List<BytesAsset>());
        ContentAssets.Release<object?>(null);
        Assert.Empty(Failures);
    }

    [Fact]
    public void Instantiation_falls_back_to_the_default_key_only_when_the_key_has_no_location()
    {
        AsMainThread();
        var parent = new SceneObject("Parent").Transform;

        var own = Run(() => ContentAssets.InstantiateAsync("panel", "fallback", parent, false, TemplateLabel));
        var fallback = Run(() => ContentAssets.InstantiateAsync("missing", "fallback", parent, false, TemplateLabel));
        // "notes" has a location under this label, so the fallback is not used, and as it is no
        // template the result is null.
        var notTemplate = Run(() => ContentAssets.InstantiateAsync("notes", "fallback", parent, false, TemplateLabel));
        // "panel" has no entry labelled "page", so the default is tried, and "missing" has none
        // either.
        var wrongLabel = Run(() => ContentAssets.InstantiateAsync("panel", "missing", parent, false, ["page"]));
        var noDefault = Run(() => ContentAssets.InstantiateAsync("missing", null, parent, false, TemplateLabel));
        var emptyDefault = Run(() => ContentAssets.InstantiateAsync("missing", "", null, false, TemplateLabel));

        Assert.Equal("Panel", own!.Name);
        Assert.Equal("Fallback", fallback!.Name);
        Assert.Same(parent.SceneObject, fallback.Parent);
        Assert.Null(notTemplate);
        Assert.Null(wrongLabel);
        Assert.Null(noDefault);
        Assert.Null(emptyDefault);
        Assert.Empty(Failures);

        Assert.True(ContentAssets.ReleaseInstance(own));
        Assert.True(ContentAssets.ReleaseInstance(fallback));
        // An instance can be given back once only, and an object that was not instantiated here is
        // refused.
        Assert.False(ContentAssets.ReleaseInstance(fallback));
        Assert.False(ContentAssets.ReleaseInstance(parent.SceneObject));
        // Destruction takes effect in the host's step, so IsDestroyed is read after it.
        Host.Step();
        Assert.True(own.IsDestroyed);
        Assert.Equal(0, Assets.LoadedAssetCount);
    }

    private static string Template(string name) => "{ \"root\": { \"name\": \"" + name + "\" } }";
}
