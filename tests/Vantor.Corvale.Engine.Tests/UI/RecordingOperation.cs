using Vantor.Corvale.Engine.UI.Extension;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>A C# event operation: every run is recorded as "event:argument", through the base's operation call.</summary>
public sealed class RecordingOperation : UIEventOperation
{
    private RunEvent current;

    public List<string> Runs { get; } = [];

    protected override void PrepareOperation()
    {
        operation = arg => Runs.Add(current + ":" + (arg ?? "null"));
        base.PrepareOperation();
    }

    protected override void RunOperation(RunEvent evt, object? arg)
    {
        current = evt;
        base.RunOperation(evt, arg);
    }
}
