using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>The sample pages of the shipped content, opened headless on an 800x600 screen and driven by clicks.</summary>
public sealed class DemoContentTests : PageTest
{
    [Fact]
    public void The_sample_page_opens_on_its_first_panel_and_its_tab_moves_the_focus()
    {
        var assets = new AssetSystem(SampleContent.Root(), UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()), Cache.Path) { ExceptionHandler = (_, e) => Failures.Add(e) };
        AssetSystem.Current = assets;
        SceneLoadContext.Default = new SceneLoadContext(Types(new SceneTypeRegistry()), new CatalogueSceneAssets(assets));
        AsMainThread();

        var page = Open("demo")!;
        Assert.Equal("Info", page.FocusPanel?.Name);
        Assert.Equal(new Vector2(800, 600), ((RectTransform)page.Transform).Rect.Size);

        // The Stats tab: 280x60, centred 160 right of the middle and 130 below the top.
        Host.Input.PointerPosition = new Vector2(560, 130);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        Host.Input.Release(PointerButton.Primary);
        Host.Run(3);

        Assert.Equal("Stats", page.FocusPanel?.Name);
        Assert.True(Panel(page, "Info").SceneObject.IsActiveSelf);
        Assert.True(Panel(page, "Stats").SceneObject.SiblingIndex > Panel(page, "Info").SceneObject.SiblingIndex);
        Assert.Empty(Failures);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_sample_carousel_snaps_the_card_a_drag_tends_to_and_fades_the_cards_beside_it()
    {
        var assets = new AssetSystem(SampleContent.Root(), UIRegistration.RegisterAssetTypes(new AssetTypeRegistry()), Cache.Path) { ExceptionHandler = (_, e) => Failures.Add(e) };
        AssetSystem.Current = assets;
        SceneLoadContext.Default = new SceneLoadContext(Types(new SceneTypeRegistry()), new CatalogueSceneAssets(assets));
        AsMainThread();
        var db = Singleton<DBase>.Instance;
        db.Reset();
        db.Set(["Heroes", "Count"], 5L);
        var page = Open("carousel")!;
        var snap = page.SceneObject.FindInSelfOrDescendants<ScrollSnap>()!;
        Host.Run(2);
        Assert.Equal(5, snap.Panels!.Length);

        // The 600-wide view is centred on the screen; card i lines up with the content at -300 i, so a drag of
        // 400 to the left leaves card 1 nearest and card 2 the next one in the drag's direction.
        Host.Input.PointerPosition = new Vector2(400, 300);
        Host.Step();
        Host.Input.Press(PointerButton.Primary);
        Host.Step();
        for (var i = 1; i <= 8; i++)
        {
            Host.Input.PointerPosition = new Vector2(400 - (50 * i), 300);
            Host.Step();
        }

        Host.Input.Release(PointerButton.Primary);
        Host.Run(3);

        Assert.Equal(2, snap.SnappedPanel);
        Assert.Equal(-600, snap.Content!.AnchoredPosition.X, 1);
        var alpha = snap.Panels.Select(p => p.SceneObject.GetComponent<CanvasGroup>()!.Alpha).ToArray();
        Assert.Equal(1f, alpha[2], 2);
        Assert.True(alpha[1] < 0.9f && alpha[3] < 0.9f && alpha[0] < alpha[1], string.Join(", ", alpha));
        db.Reset();
        Assert.Empty(Failures);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }
}
