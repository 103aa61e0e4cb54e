using Vantor.Corvale.Platform.Events;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>An event operation that raises <see cref="DoAction"/>, wired in the scene file.</summary>
public class UIEventAction : UIEventOperation
{
    public EngineEvent DoAction = new();

    protected override void RunOperation(RunEvent evt, object? arg) => DoAction?.Invoke();
}
