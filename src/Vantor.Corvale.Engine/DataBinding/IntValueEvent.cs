using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises an event with each bound integer, widened to 64 bits.</summary>
public sealed class IntValueEvent : Component, IBindingTarget<int>, IBindingTarget<long>
{
    public EngineEvent<long> OnValueChanged = new();

    public void UpdateValue(int value) => OnValueChanged.Invoke(value);

    public void UpdateValue(long value) => OnValueChanged.Invoke(value);
}
