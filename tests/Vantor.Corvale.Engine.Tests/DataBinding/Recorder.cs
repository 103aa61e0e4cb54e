using Vantor.Corvale.Engine.DataBinding;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>A target holder that keeps every value it is given, as text ("null" for none).</summary>
public sealed class Recorder : CommonBindingTarget, IBindingTarget<string>, IBindingTarget<long>, IBindingTarget<bool>, IBindingTarget<float>
{
    public List<string> Values { get; } = [];

    public void UpdateValue(string value) => Values.Add(value ?? "null");

    public void UpdateValue(long value) => Values.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void UpdateValue(bool value) => Values.Add(value ? "true" : "false");

    public void UpdateValue(float value) => Values.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A target holder that fails on every value.</summary>
public sealed class Thrower : CommonBindingTarget, IBindingTarget<string>, IBindingTarget<long>
{
    public void UpdateValue(string value) => throw new InvalidOperationException("broken target");

    public void UpdateValue(long value) => throw new InvalidOperationException("broken target");
}
