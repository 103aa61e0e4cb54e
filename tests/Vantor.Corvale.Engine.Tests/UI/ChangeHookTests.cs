/*
 * Checks which events UIRectChangeHook and TransformChangeHook raise when a RectTransform changes,
 * and in which frame. Adding the rect hook also adds a transform hook if the object has none.
 * Watched subscribes to both and writes event names into raised, which the tests read after
 * stepping the host. A test first steps without changes, so that the starting placement is
 * settled, then changes something and steps again to collect the events.
 */
using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

public sealed class ChangeHookTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<string> raised = [];
    private readonly SceneObject parent;

    public ChangeHookTests() => parent = new SceneObject("Parent", null, new RectTransform());

    /// <summary>
    /// One change can concern both hooks: a move raises position events on each and the rect's
    /// anchor event too, while a pivot change is reported by the rect hook alone.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "move", ["transform.Position", "rect.Position", "rect.Anchor"] },
        { "rotate", ["transform.Rotation"] },
        { "scale", ["transform.Scale"] },
        { "pivot", ["rect.Position"] },
        { "size", ["rect.Size"] },
        { "stretched, unchanged", [] },
        { "below tolerance", [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_placement_change_raises_its_own_events_once_in_the_frame_it_happens(string change, string[] expected)
    {
        var (o, rect) = Watched(stretched: change.StartsWith("stretched", StringComparison.Ordinal));
        Host.Run(2);
        Assert.Empty(raised);

        // "stretched, unchanged" has no case: it only checks that a stretched rect left alone
        // stays silent.
        switch (change)
        {
            case "move": rect.AnchoredPosition += new Vector2(10, 0); break;
            case "rotate": rect.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "scale": rect.LocalScale = new Vector3(2, 2, 1); break;
            case "pivot": rect.Pivot = new Vector2(0, 0); break;
            case "size": rect.SizeDelta += new Vector2(0, 5); break;
            // Gives about 100.00001, a different float from 100 but only about one part in ten
            // million away.
            case "below tolerance": rect.AnchoredPosition = new Vector2(100f * (1 + 1e-7f), 0); break;
        }

        Host.Step();
        // Both sides are sorted because the order of events does not matter; an event raised twice
        // would still fail.
        Assert.Equal(expected.Order(), raised.Order());
        raised.Clear();
        Host.Run(2);
        Assert.Empty(raised);
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void A_slow_drift_of_steps_below_the_tolerance_is_never_reported()
    {
        var (_, rect) = Watched(stretched: false);
        Host.Step();
        for (var i = 0; i < 50; i++)
        {
            // Each step moves the rect by roughly 0.00005. Fifty of them come to more than 0.002
            // and still raise nothing, so small steps are not added up towards an event.
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X * (1 + 5e-7f), 0);
            Host.Step();
        }

        // Guards the test itself: had the steps been lost to float rounding, the silence would
        // prove nothing.
        Assert.NotEqual(100f, rect.AnchoredPosition.X);
        Assert.Empty(raised);
    }

    [Fact]
    public void Changes_made_while_disabled_raise_nothing_at_the_next_enable()
    {
        var (o, rect) = Watched(stretched: false);
        var hook = o.GetComponent<UIRectChangeHook>()!;
        Host.Step();

        hook.Enabled = false;
        Assert.False(o.GetComponent<TransformChangeHook>()!.Enabled);
        // Moved while both hooks are off. Enabling must take the placement found then as the new
        // starting point, or this move would be reported late.
        rect.AnchoredPosition += new Vector2(7, 7);
        Host.Step();
        hook.Enabled = true;
        Host.Run(2);

        Assert.True(o.GetComponent<TransformChangeHook>()!.Enabled);
        Assert.Empty(raised);
    }

    [Fact]
    public void A_destroyed_rect_hook_takes_the_transform_hook_it_added_and_stops_relaying_from_one_it_found()
    {
        var added = new SceneObject("Added", parent, new RectTransform());
        added.AddComponent<UIRectChangeHook>().Destroy();
        var found = new SceneObject("Found", parent, new RectTransform());
        // This transform hook was there first, so the rect hook only listens to it. Destroying the
        // rect hook must end the listening but leave this one alive, unlike the one it added
        // itself above.
        var own = found.AddComponent<TransformChangeHook>();
        var hook = found.AddComponent<UIRectChangeHook>();
        hook.PositionChanged.AddListener(() => raised.Add("relayed"));
        Host.Step();

        hook.Destroy();
        Host.Step();
        ((RectTransform)found.Transform).AnchoredPosition += new Vector2(5, 0);
        Host.Step();

        Assert.Null(added.GetComponent<TransformChangeHook>());
        Assert.False(own.IsDestroyed);
        Assert.Empty(raised);
    }

    [Fact]
    public void Dimensions_change_forwards_the_engines_notice()
    {
        var o = new SceneObject("Sized", parent, new RectTransform());
        var relay = o.AddComponent<DimensionsChange>();
        relay.OnDimensionsChange.AddListener(() => raised.Add("dimensions"));

        ((RectTransform)o.Transform).SizeDelta = new Vector2(20, 20);
        Host.Step();

        // Checks only that the notice arrives, not how often.
        Assert.Contains("dimensions", raised);
    }

    private (SceneObject Object, RectTransform Rect) Watched(bool stretched)
    {
        var o = new SceneObject("Watched", parent, new RectTransform());
        var rect = (RectTransform)o.Transform;
        rect.AnchoredPosition = new Vector2(100, 0);
        rect.SizeDelta = new Vector2(50, 20);
        // Anchors in opposite corners make the size depend on the parent. This is set before the
        // hook is added, so it does not count as a change.
        if (stretched)
        {
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(1, 1);
        }

        var hook = o.AddComponent<UIRectChangeHook>();
        // Present without being added here, because the rect hook brings it along.
        var t = o.GetComponent<TransformChangeHook>()!;
        t.PositionChanged.AddListener(() => raised.Add("transform.Position"));
        t.RotationChanged.AddListener(() => raised.Add("transform.Rotation"));
        t.ScaleChanged.AddListener(() => raised.Add("transform.Scale"));
        hook.PositionChanged.AddListener(() => raised.Add("rect.Position"));
        hook.AnchorChanged.AddListener(() => raised.Add("rect.Anchor"));
        hook.SizeDeltaChanged.AddListener(() => raised.Add("rect.Size"));
        return (o, rect);
    }
}
