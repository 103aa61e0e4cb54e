/*
 * Checks how an animation curve turns keys and tangents into values, how it cleans up its key list
 * and how it survives scene loading and cloning. The numeric cases name a curve, which the Curve
 * helper builds afresh before the theory evaluates it at one time. The loading case goes through
 * the scene serializer instead, with CurveHolder as the component that owns the curve.
 */
using Vantor.Corvale.Platform.Animation;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Animation;

/// <summary>A component with an authored curve, as transition effects hold one.</summary>
public sealed class CurveHolder : Component
{
    /// <summary>
    /// The scene data addresses this field by its name, "function". The initial value is what a
    /// component keeps when no data sets the curve.
    /// </summary>
    public AnimationCurve function = AnimationCurve.Linear01();
}

public sealed class AnimationCurveTests : EngineTest
{
    /// <summary>
    /// Each row holds a curve name understood by Curve, a time and the expected value. For "steep"
    /// at 0.25 the start tangent adds 0.140625 * 2, the end tangent -0.046875 * 2 and the end value
    /// 0.15625, which gives 0.34375.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // the default line from (0, 0) to (1, 1), flat outside it
        { "linear", 0f, 0f },
        { "linear", 0.25f, 0.25f },
        { "linear", 0.5f, 0.5f },
        { "linear", 1f, 1f },
        { "linear", -3f, 0f },
        { "linear", 7f, 1f },
        { "linear", float.NaN, 0f },
        // flat tangents: smoothstep 3t^2 - 2t^3
        { "flat", 0.25f, 0.15625f },
        { "flat", 0.5f, 0.5f },
        { "flat", 0.75f, 0.84375f },
        // slope 2 leaving 0 and arriving at 1: the curve rises fast, then flattens
        { "steep", 0.5f, 0.5f },
        { "steep", 0.25f, 0.34375f },
        // three keys, the middle one a peak; past the last the end value holds
        { "peak", 1f, 4f },
        { "peak", 1.5f, 2f },
        { "peak", 2f, 0f },
        { "peak", 5f, 0f },
        // an infinite tangent makes a step that holds the left key's value
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        { "empty", 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_segments_by_tangents_and_holds_outside_the_keys(string curve, float time, float expected) =>
        Assert.Equal(expected, Curve(curve).Evaluate(time), 4);

    [Fact]
    public void Keys_are_kept_in_time_order_and_unusable_keys_are_dropped()
    {
        // One key has NaN as its time and another as its value, so both checks are exercised. The
        // two usable keys are given in reverse order and must come out as 0, 1.
        var curve = new AnimationCurve(new CurveKey(1f, 10f), new CurveKey(float.NaN, 3f), new CurveKey(0f, 0f), new CurveKey(2f, float.NaN));

        Assert.Equal([0f, 1f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("curve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_curve_is_authored_in_scene_data_and_its_keys_sorted_on_load()
    {
        const string json = """
            { "root": { "name": "Panel", "components": [ { "type": "CurveHolder", "fields": { "function": { "keys": [
              { "Time": 1, "Value": 2, "InTangent": 0, "OutTangent": 0 },
              { "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 0 } ] } } } ] } }
            """;
        // CurveHolder has to be registered, because the scene data refers to it by type name.
        var context = new SceneLoadContext(AnimationTypes.Register(new SceneTypeRegistry()).Register<CurveHolder>());

        var panel = SceneFile.ParseTemplate(json, "panel.json", context);
        var curve = panel.GetComponent<CurveHolder>()!.function;

        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
        Assert.Equal(2f, curve.Evaluate(3f));
        Assert.Equal(0.5f, new SceneObject("Fresh").AddComponent<CurveHolder>().function.Evaluate(0.5f)); // the default line
        Assert.Equal(curve.Evaluate(0.25f), panel.Clone(null).GetComponent<CurveHolder>()!.function.Evaluate(0.25f));
    }

    /// <summary>
    /// Keys given only a time and a value have zero tangents, which makes "flat" a smoothstep. An
    /// unlisted name, such as "empty", yields a curve without keys.
    /// </summary>
    private static AnimationCurve Curve(string name) => name switch
    {
        "linear" => AnimationCurve.Linear01(),
        "flat" => new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(1f, 1f)),
        "steep" => new AnimationCurve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 2f, 0f)),
        "peak" => new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(1f, 4f), new CurveKey(2f, 0f)),
        "step" => new AnimationCurve(new CurveKey(0f, 0f, 0f, float.PositiveInfinity), new CurveKey(1f, 1f)),
        _ => new AnimationCurve(),
    };
}
