/*
 * Loads the demo's widget scene from the real content folder and checks that it holds the expected
 * widgets, lays out correctly and reacts to a click. Both tests begin with LoadDemo, which
 * prepares the assets, loads the scene and runs one frame so that layout is done before anything
 * is measured.
 */
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Sprites;
using Vantor.Corvale.Platform.Tests.Rendering;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class DemoSceneTests : CanvasTest
{
    [Fact]
    public void The_demo_scene_loads_from_the_content_folder_with_every_widget_and_lays_out()
    {
        LoadDemo();

        foreach (var type in new[] { typeof(Canvas), typeof(Image), typeof(TextLabel), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider),
            typeof(ScrollView), typeof(RectMask), typeof(CutoutMask), typeof(GridLayoutGroup), typeof(ContentSizeFitter), typeof(SpriteRenderer) })
        {
            Assert.True(FindAny(type), type.Name + " is in the demo");
        }

        var grid = SceneManager.FindFirst<GridLayoutGroup>()!;
        // Six rows of 60, five gaps of 10 and a padding of 8 at top and bottom make 426.
        Assert.Equal(8 + (6 * 60) + (5 * 10) + 8, ((RectTransform)grid.Transform).Rect.Height, 3); // 18 cells in 3 columns, fitted
        Assert.Single(SceneManager.FindFirst<ToggleGroup>()!.ActiveToggles());
        var knob = SceneManager.FindFirst<Slider>()!.HandleRect!.Rect;
        Assert.Equal(knob.Width, knob.Height, 3); // the round knob is not stretched into an oval
        Assert.DoesNotContain(Console.Messages, m => m.Kind != ConsoleMessageKind.Log);
    }

    [Fact]
    public void The_green_mark_beside_a_toggle_follows_the_toggle_that_is_on()
    {
        LoadDemo();
        var toggles = SceneManager.FindRoot("Canvas")!.FindInSelfOrDescendants<ToggleGroup>()!.SceneObject;
        // Relies on the order in the scene file: the first toggle is the one that starts on, and
        // the second is clicked.
        var red = toggles.Children[0];
        var green = toggles.Children[1];
        Assert.True(Note(red).IsActiveSelf);
        Assert.False(Note(green).IsActiveSelf);

        Host.Input.PointerPosition = ScreenPoint((RectTransform)green.Transform);
        // Gives the moved pointer a frame of its own before the press, and the release gets
        // another.
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Step();

        Assert.True(green.GetComponent<Toggle>()!.IsOn);
        Assert.False(Note(red).IsActiveSelf);
        Assert.True(Note(green).IsActiveSelf);
    }

    /// <summary>
    /// Throws unless the toggle has exactly one direct child of that name.
    /// </summary>
    private static SceneObject Note(SceneObject toggle) => toggle.Children.Single(c => c.Name == "Note");

    private void LoadDemo()
    {
        // The font lies one folder below the content root, so two steps up from its path give the
        // root.
        var content = Path.GetDirectoryName(Path.GetDirectoryName(CanvasRenderingTests.FontPath()))!;
        var assets = new AssetSystem(content, UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()));
        // Must succeed before the scene is loaded, since the scene takes its assets from this
        // system.
        Assert.True(InitializeHere(assets));
        var context = new SceneLoadContext(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()), new CatalogueSceneAssets(assets));

        SceneManager.Load(Path.Combine(content, "scenes", "widgets.json"), context);
        Host.Step();
    }

    /// <summary>Initialises on this thread: the engine's scene calls must stay on the thread that made the host.</summary>
    private static bool InitializeHere(AssetSystem assets)
    {
        var init = assets.InitializeAsync();
        // Blocks for at most ten seconds; a timeout gives false, so the caller's assertion fails
        // instead of the test hanging.
        return init.Task.Wait(TimeSpan.FromSeconds(10)) && init.Result;
    }

    /// <summary>
    /// Inactive objects count too, so a widget that is hidden when the scene opens is still found.
    /// </summary>
    private static bool FindAny(Type type) =>
        SceneManager.ActiveScene.Roots.Any(r => r.FindInSelfOrDescendants(type, includeInactive: true) is not null);
}
