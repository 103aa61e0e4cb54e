/*
 * Hands each bound text to the event's listeners without comparing it with the previous one, so
 * repeats are raised too.
 */
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises an event with each bound text.</summary>
public sealed class StringValueEvent : Component, IBindingTarget<string>
{
    public EngineEvent<string> OnValueChanged = new();

    public void UpdateValue(string value) => OnValueChanged.Invoke(value);
}
