/*
 * Drives the shipped Lua page from start to finish: asset system, scene context, cloned page, two
 * button clicks, then the text in the tree and on the label. The steps depend on each other, as
 * the page can only be loaded after initialisation and with the Lua types in the default context.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>The Lua page of the shipped content: its button's Lua operation writes the tree, a binding shows it.</summary>
public sealed class LuaDemoPageTests : LuaSceneTest
{
    /// <summary>
    /// Taken before the test replaces the static default, so Dispose can hand it back to later
    /// tests.
    /// </summary>
    private readonly SceneLoadContext oldDefault = SceneLoadContext.Default;

    [Fact]
    public async Task The_lua_page_button_counts_its_clicks_into_the_tree_and_the_status_label_shows_them()
    {
        using var cache = new TempFolder();
        var assets = new AssetSystem(SampleContent.Root(), UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()), cache.Path);
        var initialized = assets.InitializeAsync();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Frames are stepped while waiting so that initialisation can progress, up to the
        // deadline.
        while (!initialized.IsDone && DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(await initialized);
        SceneLoadContext.Default = new SceneLoadContext(
            LuaSceneTypes.Register(EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()))),
            new CatalogueSceneAssets(assets));
        var page = assets.LoadAssetNow<SceneObject>("lua")!.Clone(Root);
        // Position 1 is the button and position 2, below, the status label.
        var button = page.GetChild(1).GetComponent<Button>()!;

        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Host.Step();

        const string Shown = "已点击 2 次 · clicked 2";
        Assert.Equal(Shown, Text("LuaDemo", "status"));
        Assert.Equal(Shown, page.GetChild(2).GetComponent<TextLabel>()!.Text);
        Assert.Empty(Logged.At(Common.LogLevel.Error));
        Assert.Empty(Logged.At(Common.LogLevel.Exception));
    }

    public override void Dispose()
    {
        SceneLoadContext.Default = oldDefault;
        base.Dispose();
    }
}
