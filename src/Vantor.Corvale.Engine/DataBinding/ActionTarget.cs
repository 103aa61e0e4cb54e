/*
 * Funnels the typed update calls of a binding into a single event, so one listener can serve
 * bindings of different value types.
 */
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises one event with the bound value as an object; numbers keep their own width.</summary>
[ExecutionOrder(20)]
public sealed class ActionTarget : Component, IBindingTarget<int>, IBindingTarget<long>, IBindingTarget<string>, IBindingTarget<float>, IBindingTarget<bool>, IBindingTarget<object>
{
    /// <summary>
    /// Value types arrive boxed, so a listener must unbox to the exact type: 5 sent as an int fails
    /// a direct cast to long.
    /// </summary>
    public EngineEvent<object?> onValueChanged = new();

    public void UpdateValue(int value) => onValueChanged.Invoke(value);

    public void UpdateValue(long value) => onValueChanged.Invoke(value);

    public void UpdateValue(string value) => onValueChanged.Invoke(value);

    public void UpdateValue(float value) => onValueChanged.Invoke(value);

    public void UpdateValue(bool value) => onValueChanged.Invoke(value);

    public void UpdateValue(object value) => onValueChanged.Invoke(value);
}
