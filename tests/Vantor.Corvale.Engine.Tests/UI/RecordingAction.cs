using Vantor.Corvale.Engine.UI.Extension;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>An open action that writes "label=value" into a shared list; it can be made to throw.</summary>
internal sealed class RecordingAction(string label, List<string> calls) : IOpenAction
{
    public bool Throws { get; set; }

    public void DoAction(bool value)
    {
        calls.Add(label + "=" + value);
        if (Throws)
        {
            throw new InvalidOperationException("action " + label + " failed");
        }
    }
}
