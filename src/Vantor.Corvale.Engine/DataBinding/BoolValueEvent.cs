using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises <see cref="OnTrue"/> or <see cref="OnFalse"/> for each bound boolean, repeated values included.</summary>
public sealed class BoolValueEvent : Component, IBindingTarget<bool>
{
    public EngineEvent OnTrue = new();

    public EngineEvent OnFalse = new();

    public void UpdateValue(bool value) => (value ? OnTrue : OnFalse).Invoke();
}
