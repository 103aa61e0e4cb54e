/*
 * Pushes values into targets that change a transform, a sprite renderer, an animator, an active
 * flag or a binding context, then reads the object back. Targets are created directly and pointed
 * at an object through `targetGO`, so no binding or frame step is involved. Vectors and floats are
 * compared as rounded text from the `Text` helpers, and `Animated` builds the two-state animator.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Sprites;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class ObjectTargetTests : BindingTest
{
    /// <summary>
    /// Expected texts are for an object starting at position 1,2,3 with no rotation and unit scale.
    /// A 2-vector sets z to 0, as in "7,8,0", whereas an axis target leaves the other two axes
    /// alone.
    /// </summary>
    private static readonly Dictionary<string, (Func<CommonBindingTarget> Holder, Action<CommonBindingTarget> Push, string Position, string Euler, string Scale)> TransformCases = new()
    {
        ["scale from a 2-vector"] = (() => new TransformLocalScaleTarget(), h => h.UpdateValue(new Vector2(2, 3)), "1,2,3", "0,0,0", "2,3,0"),
        ["scale from a 3-vector"] = (() => new TransformLocalScaleTarget(), h => h.UpdateValue(new Vector3(2, 3, 4)), "1,2,3", "0,0,0", "2,3,4"),
        ["position from a 2-vector"] = (() => new TransformLocalPosTarget(), h => h.UpdateValue(new Vector2(7, 8)), "7,8,0", "0,0,0", "1,1,1"),
        ["rotation from a 3-vector"] = (() => new TransformLocalRotateTarget(), h => h.UpdateValue(new Vector3(0, 0, 90)), "1,2,3", "0,0,90", "1,1,1"),
        ["position y from a long"] = (() => new TransformLocalYTarget(), h => h.UpdateValue(9L), "1,9,3", "0,0,0", "1,1,1"),
        ["position z from an int"] = (() => new TransformLocalZTarget(), h => h.UpdateValue(-4), "1,2,-4", "0,0,0", "1,1,1"),
        ["rotation z from a float"] = (() => new TransformLocalRotateZTarget(), h => h.UpdateValue(45f), "1,2,3", "0,0,45", "1,1,1"),
        ["scale x from a float"] = (() => new TransformLocalScaleXTarget(), h => h.UpdateValue(0.5f), "1,2,3", "0,0,0", "0.5,1,1"),
    };

    /// <summary>
    /// Only the names travel as theory data; the delegates are looked up in the table by name
    /// inside the test.
    /// </summary>
    public static TheoryData<string> TransformCaseNames => new(TransformCases.Keys);

    [Theory]
    [MemberData(nameof(TransformCaseNames))]
    public void A_transform_target_writes_its_vector_or_axis_and_keeps_the_rest(string name)
    {
        var (holder, push, position, euler, scale) = TransformCases[name];
        var o = Obj("Moved");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var target = holder();
        target.targetGO = o;

        push(target);

        Assert.Equal(position, Text(o.Transform.LocalPosition));
        Assert.Equal(euler, Text(o.Transform.LocalEulerAngles));
        Assert.Equal(scale, Text(o.Transform.LocalScale));
    }

    [Theory]
    [InlineData(SpriteDrawMode.Simple, "1,1")]
    [InlineData(SpriteDrawMode.Sliced, "5,1")]
    public void Slice_targets_change_the_drawn_size_only_in_the_sliced_mode(SpriteDrawMode mode, string expected)
    {
        var o = Obj("Panel");
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.DrawMode = SpriteDrawMode.Sliced;
        // The starting size is set, and later read, in sliced mode, so only the target's write
        // happens in the mode being examined.
        renderer.Size = Vector2.One;
        renderer.DrawMode = mode;

        new SpriteSliceWidthTarget { targetGO = o }.UpdateValue(5L);
        renderer.DrawMode = SpriteDrawMode.Sliced;

        Assert.Equal(expected, Text(renderer.Size.X) + "," + Text(renderer.Size.Y));
        // Ignoring the value in simple mode is not reported as an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_state_target_plays_a_state_only_where_it_is_not_already_current()
    {
        var animator = Animated(2f, out var o);
        var time = new AnimatorTimeTarget { targetGO = o };
        var state = new AnimatorStateTarget { targetGO = o };
        // One second into the two-second walk gives 0.5. Playing "walk" again from its start would
        // reset this to 0, which is how an unwanted replay would show.
        time.UpdateValue(1f);

        state.UpdateValue("walk");
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);

        state.UpdateValue("run");
        Assert.True(animator.GetCurrentStateInfo(0).IsName("run"));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// A negative time counts back from the end: 2 - 0.5 = 1.5 s, or 0.75 of the length. A time
    /// past the end wraps: 5 s leaves 1 s, or 0.5. A state of length zero yields 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, -0.5f, 0.75f)]
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(2f, 5f, 0.5f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    public void A_time_target_seeks_within_the_state_length_from_the_end_for_a_negative_time(float length, float seconds, float normalized)
    {
        var animator = Animated(length, out var o);
        // Moves off the start first, so that for a two-second state a result of 0 comes from the
        // seek and not from the initial position.
        new AnimatorTimeTarget { targetGO = o }.UpdateValue(0.2f);

        new AnimatorTimeTarget { targetGO = o }.UpdateValue(seconds);

        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("walk"));
        Assert.Equal(normalized, info.NormalizedTime, 3);
    }

    [Fact]
    public void An_active_target_follows_the_value_and_a_context_target_points_the_context_at_the_rid()
    {
        var o = Obj("Box");
        var child = Obj("Child", o);
        var context = Context(child, BindingContext.Mode.Absolute, "Hero");

        new SceneObjectActiveTarget { targetGO = child }.UpdateValue(false);
        Assert.False(child.IsActiveSelf);
        new SceneObjectActiveTarget { targetGO = child }.UpdateValue(true);
        // Replaces the whole path of the context: "Hero" gives way to the objects table followed
        // by the rid.
        new BindingContextObjectTarget { targetGO = child }.UpdateValue("u7");

        Assert.True(child.IsActiveSelf);
        Assert.Equal(["_objects_", "u7"], Path(context));
    }

    private static Animator Animated(float walkLength, out SceneObject o)
    {
        // The last argument makes "walk" the state the layer starts in; "run" is there as a state
        // to switch to.
        var layer = new AnimatorLayer("Base", [new AnimatorState("walk", new AnimationClip("walk", walkLength, loop: true)), new AnimatorState("run", new AnimationClip("run", 1f, loop: true))], "walk");
        o = Obj("Hero");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("hero", [layer]);
        return animator;
    }

    /// <summary>
    /// Rounding hides float noise from angle conversion, and adding 0 turns a negative zero into
    /// plain 0, which would otherwise print as "-0".
    /// </summary>
    private static string Text(float f) => (MathF.Round(f, 3) + 0f).ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector3 v) => Text(v.X) + "," + Text(v.Y) + "," + Text(v.Z);
}
