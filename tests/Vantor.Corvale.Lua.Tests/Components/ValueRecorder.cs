/*
 * Turns values of several types pushed by a binding into one ordered list of strings, so a test
 * can compare a whole history at once. Numbers and vectors share one culture-independent
 * formatter, while booleans, strings and colors take their own route.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>A target holder that keeps every value it is given as invariant text ("null" for no text).</summary>
public sealed class ValueRecorder : CommonBindingTarget,
    IBindingTarget<long>, IBindingTarget<bool>, IBindingTarget<string>, IBindingTarget<float>,
    IBindingTarget<Vector2>, IBindingTarget<Vector3>, IBindingTarget<Color>
{
    public List<string> Values { get; } = [];

    public void UpdateValue(long value) => Add(value);

    /// <summary>
    /// Written out because bool is not IFormattable and its own text would be "True" or "False".
    /// </summary>
    public void UpdateValue(bool value) => Values.Add(value ? "true" : "false");

    public void UpdateValue(string value) => Values.Add(value ?? "null");

    public void UpdateValue(float value) => Add(value);

    public void UpdateValue(Vector2 value) => Add(value);

    public void UpdateValue(Vector3 value) => Add(value);

    public void UpdateValue(Color value) => Add(value);

    private void Add(IFormattable value) => Values.Add(value.ToString(null, CultureInfo.InvariantCulture));

    /// <summary>
    /// The exact parameter type makes overload resolution pick this one for colors.
    /// </summary>
    private void Add(Color value) => Values.Add(FormattableString.Invariant($"({value.R}, {value.G}, {value.B}, {value.A})"));
}
