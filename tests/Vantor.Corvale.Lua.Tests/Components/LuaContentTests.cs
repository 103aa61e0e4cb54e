/*
 * Loads Lua components from catalogue content instead of building them in code. Start initialises
 * an asset system over a folder and replaces the default SceneLoadContext with one that knows the
 * Lua types, so it must finish before a test loads and clones a template. One test clicks through
 * the shipped Lua page, the other runs a script asset from a catalogue it writes itself. Dispose
 * puts the previous context back.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>Lua components in catalogue content: the shipped Lua page, and script assets of a catalogue.</summary>
public sealed class LuaContentTests : LuaSceneTest
{
    /// <summary>
    /// The default context is static and outlives the test, so it is kept here before Start
    /// replaces it.
    /// </summary>
    private readonly SceneLoadContext oldDefault = SceneLoadContext.Default;
    private readonly TempFolder cache = new();

    [Fact]
    public async Task The_lua_page_button_counts_its_clicks_into_the_tree_and_the_status_label_shows_them()
    {
        var assets = await Start(SampleContent.Root(), UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()));
        var page = assets.LoadAssetNow<SceneObject>("lua")!.Clone(Root);
        // Children are taken by position: 1 is the button and 2 the status label, so reordering
        // the page's children breaks this test.
        var button = page.GetChild(1).GetComponent<Button>()!;

        button.OnClick.Invoke();
        button.OnClick.Invoke();
        // The label is read only after a frame has passed since the clicks.
        Host.Step();

        const string Shown = "已点击 2 次 · clicked 2";
        Assert.Equal(Shown, Text("LuaDemo", "status"));
        Assert.Equal(Shown, page.GetChild(2).GetComponent<TextLabel>()!.Text);
        Assert.Empty(Logged.At(Common.LogLevel.Error));
        Assert.Empty(Logged.At(Common.LogLevel.Exception));
    }

    [Fact]
    public async Task A_lua_script_asset_of_a_catalogue_runs_in_a_behaviour_of_a_template()
    {
        using var content = new ContentFolder()
            .Add("greet", LuaAsset.TypeName, "lua/greet.lua", "function awake() add('hello from ' .. gameObject.Name) end")
            .Add("hud", "SceneTemplate", "ui/hud.json", """
                { "root": { "name": "Hud", "components": [
                    { "type": "LuaBehaviour", "fields": { "luaScript": { "asset": "greet", "type": "LuaAsset" } } } ] } }
                """)
            .WriteCatalogue();
        // The greet entry has the type LuaAsset, which must be in the registry handed to the asset
        // system.
        var types = new AssetTypeRegistry();
        LuaAsset.RegisterAssetType(types);
        var assets = await Start(content.Path, types);

        assets.LoadAssetNow<SceneObject>("hud")!.Clone(Root);

        // No frame is stepped here: cloning the active template already runs the chunk and awake.
        Assert.Equal(["hello from Hud"], Trace);
    }

    /// <summary>An initialised asset system over the folder, scene files read with the Lua layer's types through it.</summary>
    private async Task<AssetSystem> Start(string folder, AssetTypeRegistry types)
    {
        var assets = new AssetSystem(folder, types, cache.Path);
        var initialized = assets.InitializeAsync();
        // Initialisation is given frames to progress in, with a short sleep between them, for at
        // most ten seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!initialized.IsDone && DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(await initialized);
        SceneLoadContext.Default = new SceneLoadContext(
            LuaSceneTypes.Register(EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()))),
            new CatalogueSceneAssets(assets));
        return assets;
    }

    public override void Dispose()
    {
        SceneLoadContext.Default = oldDefault;
        cache.Dispose();
        base.Dispose();
    }
}
