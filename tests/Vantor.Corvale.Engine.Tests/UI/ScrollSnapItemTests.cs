/*
 * Exercises the items that sit on a carousel's panels and the transition effects that restyle a
 * panel by its displacement. SnapCarouselTest supplies the view, content and scroll snap;
 * Carousel's callback puts components on the panels before the scroll snap exists. Item tests
 * register, jump or stash through the item and read the outcome from Snap.Panels, the content's
 * position or the item's events. Effect tests call OnTransition directly with a panel and a
 * displacement, except one that wires an effect to the scroll snap's event and lets frames drive
 * it.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class ScrollSnapItemTests : SnapCarouselTest
{
    public static TheoryData<int[]> EnableOrders => new()
    {
        new[] { 0, 1, 2, 3 },
        new[] { 3, 2, 1, 0 },
        new[] { 2, 0, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(EnableOrders))]
    public void Items_enabled_in_any_order_become_panels_in_the_contents_child_order(int[] order)
    {
        // Each panel is switched off before the scroll snap is added, so the loop below decides
        // the order of registration. No frame runs before the check, which means enabling has to
        // register at once.
        Carousel(4, s => s.snapPanel = SnapObjectSource.Registered, o =>
        {
            o.AddComponent<ScrollSnapItem>();
            o.SetActive(false);
        });

        foreach (var i in order)
        {
            Panel(i).SetActive(true);
        }

        Assert.Equal(Enumerable.Range(0, 4).Select(i => Panel(i).Transform), Snap.Panels!);
    }

    [Fact]
    public void A_snapped_item_that_moves_inside_the_content_is_lined_up_again_at_once()
    {
        Carousel(5, onPanel: o => o.AddComponent<ScrollSnapItem>());
        Host.Step();
        Panel(2).GetComponent<ScrollSnapItem>()!.JumptoHere();
        // Centring panel 2 takes 50 - 100 * 2 = -150. Moving the panel 30 to the right puts its
        // centre at 280, so the next frame must bring the content to 100 - 280 = -180.
        Assert.Equal(-150, Content.AnchoredPosition.X, 2);

        ((RectTransform)Panel(2).Transform).AnchoredPosition += new Vector2(30, 0);
        Host.Step();

        Assert.Equal(-180, Content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void An_item_hears_its_selection_and_a_snap_from_a_panel_without_an_item_or_past_the_end_names_no_item()
    {
        Carousel(3, onPanel: o =>
        {
            if (o.Name != "Panel0")
            {
                o.AddComponent<ScrollSnapItem>();
            }
        });
        Host.Step();
        var item = Panel(1).GetComponent<ScrollSnapItem>()!;
        var heard = new List<string>();
        item.onSelected.AddListener(() => heard.Add("selected"));
        item.onDeselected.AddListener(() => heard.Add("deselected"));
        item.onSnapped.AddListener(from => heard.Add("snapped from " + (from?.SceneObject.Name ?? "none")));

        item.JumptoHere();
        item.OnItemSnapped(7);
        Panel(2).GetComponent<ScrollSnapItem>()!.GotoHere();

        // The jump gives the first two entries; the panel snapped before it is panel 0, which has
        // no item, so from is null. Index 7 is past the three panels and gives the third entry,
        // again without an item. Selecting panel 2 then deselects this item with no further frame.
        Assert.Equal(["selected", "snapped from none", "snapped from none", "deselected"], heard);
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    [Fact]
    public void A_list_item_joins_the_scroll_snap_when_recalled_and_leaves_it_when_stashed()
    {
        Carousel(3, s => s.snapPanel = SnapObjectSource.Registered, o => o.AddComponent<ScrollSnapListItem>());
        Host.Step();
        Assert.Null(Snap.Panels); // enabling registers nothing: the list decides

        // Recalling from 2 down to 0 makes the order of arrival the reverse of the child order, so
        // the ascending list expected below cannot come from plain appending.
        for (var i = 2; i >= 0; i--)
        {
            Panel(i).GetComponent<ScrollSnapListItem>()!.OnRecall(i, null);
        }

        Assert.Equal(Enumerable.Range(0, 3).Select(i => Panel(i).Transform), Snap.Panels!);

        // Stashing the middle item closes the gap between its neighbours and sets its own Index to
        // -1.
        Panel(1).GetComponent<ScrollSnapListItem>()!.OnStash(1, null);
        Assert.Equal(new[] { Panel(0).Transform, Panel(2).Transform }, Snap.Panels!);
        Assert.Equal(-1, Panel(1).GetComponent<ScrollSnapListItem>()!.Index);
    }

    /// <summary>
    /// With the default range of -1000 to 1000 alpha is (displacement + 1000) / 2000, held between
    /// 0 and 1: -500 gives 500 / 2000 = 0.25, and 5000 gives 1 and not 3.
    /// </summary>
    public static TheoryData<float, float> FadeCases => new()
    {
        { 0, 0.5f },
        { -1000, 0 },
        { -500, 0.25f },
        { 1000, 1 },
        { 5000, 1 },
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Fade_maps_the_default_displacement_range_onto_alpha(float displacement, float alpha)
    {
        var panel = Rect(CanvasObject, "Panel", new Vector2(10, 10)).SceneObject;
        var group = panel.AddComponent<CanvasGroup>();
        // The effect sits on the canvas object, so it has to find the CanvasGroup on the panel
        // passed to OnTransition and not on its own object.
        var fade = CanvasObject.AddComponent<Fade>();

        fade.OnTransition(panel, displacement);

        Assert.Equal(alpha, group.Alpha, 4);
    }

    [Fact]
    public void A_wired_effect_follows_each_panels_displacement_and_skips_panels_without_its_component()
    {
        Carousel(4, onPanel: o =>
        {
            if (o.Name != "Panel3")
            {
                o.AddComponent<CanvasGroup>();
            }
        });
        var fade = View.SceneObject.AddComponent<Fade>();
        fade.minMaxDisplacement = new MinMax(-200, 200);
        var method = typeof(Fade).GetMethod(nameof(Fade.OnTransition), [typeof(SceneObject), typeof(float)])!;
        // The listener holds no argument of its own; with forward set, the event's panel and
        // displacement reach the overload picked above.
        Snap.OnTransitionEffects.AddAuthoredListener(new AuthoredListener(fade, method, forward: true, null, hasArgument: false));
        Host.Step();

        // panel centres -200, -100, 0 and 100 from the viewport's; the content's start clamps the first to -150
        Content.AnchoredPosition = new Vector2(-150, 0);
        Host.Step();

        // Over -200 to 200 alpha is (displacement + 200) / 400: -150 gives 0.125, -100 gives 0.25
        // and 0 gives 0.5. Panel 3 has no CanvasGroup to read, so for it the check is that no
        // exception was logged.
        Assert.Equal(0.125f, Panel(0).GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0.25f, Panel(1).GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0.5f, Panel(2).GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    public static TheoryData<string, float, Vector3, Vector3, Vector3> TransformCases => new()
    {
        // effect, value; then the expected local Euler angles, scale and position z (with the defaults range 0..1 at 0: 0.5)
        { nameof(RotateZ), 0, new Vector3(0, 0, 0.5f), Vector3.One, Vector3.Zero },
        { nameof(Vantor.Corvale.Engine.UI.Scale), 0, Vector3.Zero, new Vector3(0.5f), Vector3.Zero },
        { nameof(ScaleY), 0, Vector3.Zero, new Vector3(1, 0.5f, 1), Vector3.Zero },
        { nameof(TranslateZ), 0, Vector3.Zero, Vector3.One, new Vector3(0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Transform_effects_set_one_part_of_the_panels_placement(string effect, float displacement, Vector3 euler, Vector3 scale, Vector3 position)
    {
        var panel = Rect(CanvasObject, "Panel", new Vector2(10, 10)).SceneObject;
        // The type is found by name in the assembly that holds Fade, and GetType returns null for
        // an unknown name, so a new row needs an effect from this same namespace.
        var type = typeof(Fade).Assembly.GetType("Vantor.Corvale.Engine.UI." + effect)!;
        var component = (TransitionEffectBase<RectTransform>)CanvasObject.AddComponent(type);

        component.OnTransition(panel, displacement);

        // Rotation and scale are compared whole in every row, so an effect that also touched
        // another of these parts would fail. Of the position only z is compared.
        VectorAssert.Near(euler, panel.Transform.LocalEulerAngles);
        VectorAssert.Near(scale, panel.Transform.LocalScale);
        Assert.Equal(position.Z, panel.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void Recolour_effects_replace_one_channel_of_the_graphics_colour()
    {
        var panel = Rect(CanvasObject, "Panel", new Vector2(10, 10)).SceneObject;
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        // A displacement of 1000 is the top of the default range and gives green 1. The other
        // channels start with different values, so writing to the wrong one, or to the whole
        // colour, would show.
        CanvasObject.AddComponent<RecolourGreen>().OnTransition(panel, 1000);

        Assert.Equal(new Color(0.2f, 1f, 0.6f, 0.8f), image.Color);
    }
}
