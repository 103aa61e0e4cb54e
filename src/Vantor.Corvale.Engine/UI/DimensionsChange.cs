using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI;

/// <summary>Raises <see cref="OnDimensionsChange"/> whenever the engine reports that the object's rect changed its dimensions.</summary>
public class DimensionsChange : Component
{
    public EngineEvent OnDimensionsChange = new();

    protected override void OnDimensionsChanged() => OnDimensionsChange.Invoke();
}
