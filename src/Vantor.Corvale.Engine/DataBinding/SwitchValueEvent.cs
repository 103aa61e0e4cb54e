using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>Raises the case at the bound index; an index outside the cases raises nothing.</summary>
public sealed class SwitchValueEvent : Component, IBindingTarget<int>, IBindingTarget<long>
{
    public List<EngineEvent> Cases = [];

    public void UpdateValue(int value) => UpdateValue((long)value);

    // The whole 64-bit value is range-checked: cut to 32 bits first, 2^32 would raise case 0.
    public void UpdateValue(long value)
    {
        if (value >= 0 && value < Cases.Count)
        {
            Cases[(int)value]?.Invoke();
        }
    }
}
