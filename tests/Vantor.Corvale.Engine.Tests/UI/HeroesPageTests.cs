/*
 * Checks the path from a server push to the widgets of the heroes page. The client connects to a
 * local test server, the page is opened, and two "dbase_update" messages are pushed; after each
 * one the test steps until the bound rows show the new data. The data store is a singleton that
 * outlives the test, so it is reset both before and after.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>The shipped heroes page, opened headless and fed by "dbase_update" pushes of the test game server.</summary>
public sealed class HeroesPageTests : PageTest
{
    private readonly GameTestServer server = GameTestServer.Start();

    public HeroesPageTests()
    {
        Singleton<DBase>.Instance.Reset();
        MessageResolvers.Install(null, EngineMessages.Resolver);
        EngineMainUpdate.Instance.Init();
    }

    public override void Dispose()
    {
        // The client connection is closed while its server still exists, and the shared store is
        // cleared last so that pushed heroes do not stay for the next test.
        OnlineServer.Game.Close();
        server.Dispose();
        base.Dispose();
        Singleton<DBase>.Instance.Reset();
    }

    [Fact]
    public void Pushed_heroes_show_as_rows_with_their_names_and_a_shorter_list_hides_the_rest()
    {
        var assets = new AssetSystem(SampleContent.Root(), AnimationTypes.Register(UIRegistration.RegisterAssetTypes(new AssetTypeRegistry())), Cache.Path) { ExceptionHandler = (_, e) => Failures.Add(e) };
        AssetSystem.Current = assets;
        // The sample page has a Lua-operated button and animated tips.
        SceneLoadContext.Default = new SceneLoadContext(AnimationTypes.Register(LuaSceneTypes.Register(Types(new SceneTypeRegistry()))), new CatalogueSceneAssets(assets));
        AsMainThread();
        OnlineServer.Game.Host = "127.0.0.1";
        OnlineServer.Game.Port = server.Port;
        OnlineServer.Game.Connect();
        // Being connected is not enough: server.Latest must be set too, because both pushes below
        // go through it.
        Assert.True(StepUntil(() => OnlineServer.Game.Connected && server.Latest is not null), "no connection");
        var page = Open("heroes");
        Assert.True(page is not null, string.Join("\n", Failures));
        var list = page.SceneObject.GetChild(1).GetComponent<ListItemCountBinding>()!;

        // The push is not awaited; the StepUntil below keeps stepping until its effect shows in
        // the rows.
        _ = server.Latest!.PushAsync("dbase_update", new Dictionary<string, object?>
        {
            ["Heroes"] = Envelope.List(Hero("A"), Hero("B"), Hero("C")),
            ["Hero"] = new Dictionary<string, object?> { ["gold"] = 1234567, ["rest"] = 30, ["xp"] = 3, ["xpMax"] = 4, ["icon"] = "star" },
        });
        Assert.True(StepUntil(() => Rows(list) == "Row_1:A,Row_2:B,Row_3:C"), Rows(list));
        Assert.Equal("1,234,567 gold", Label(page, "Gold"));
        // xp 3 of xpMax 4 gives 0.75.
        Assert.Equal(0.75f, page.SceneObject.GetChild(4).GetComponent<Slider>()!.Value);
        Assert.True(StepUntil(() => page.SceneObject.GetChild(5).GetComponent<Image>()!.Sprite?.Name == "star"));
        Assert.Equal("29", Label(page, "Timer"));

        _ = server.Latest.PushAsync("dbase_update", new Dictionary<string, object?> { ["Heroes"] = Envelope.List(Hero("A")) });
        Assert.True(StepUntil(() => Rows(list) == "Row_1:A"), Rows(list));
        // The list still holds three items after the shorter push: the two surplus rows are
        // deactivated, not removed.
        Assert.Equal([true, false, false], list.Items.Select(i => i.IsActiveSelf));
        Assert.Empty(Failures);
        Assert.Empty(Errors);
    }

    private static Dictionary<string, object?> Hero(string name) => new() { ["name"] = name };

    /// <summary>
    /// Lists the active rows as name:text, so a hidden row drops out of the string. The label is
    /// read from each row's first child.
    /// </summary>
    private static string Rows(ListItemCountBinding list) =>
        string.Join(",", list.Items.Where(i => i.IsActiveSelf).Select(i => i.Name + ":" + i.GetChild(0).GetComponent<TextLabel>()!.Text));

    private static string Label(UIPage page, string name) =>
        page.SceneObject.Children.Single(c => c.Name == name).GetComponent<TextLabel>()!.Text;
}
