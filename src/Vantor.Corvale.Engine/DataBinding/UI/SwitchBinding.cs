using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Follows a boolean; <see cref="UpdateComponent"/> is there for events to call, raising one of two events.</summary>
public sealed class SwitchBinding : DBaseDataBinding<bool>
{
    public EngineEvent OnEvent = new();

    public EngineEvent OffEvent = new();

    public void UpdateComponent(bool value)
    {
        if (value)
        {
            OnEvent?.Invoke();
        }
        else
        {
            OffEvent?.Invoke();
        }
    }
}
