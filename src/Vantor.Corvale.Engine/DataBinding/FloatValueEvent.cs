using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises an event with each bound float.</summary>
public sealed class FloatValueEvent : Component, IBindingTarget<float>
{
    public EngineEvent<float> OnValueChanged = new();

    public void UpdateValue(float value) => OnValueChanged.Invoke(value);
}
