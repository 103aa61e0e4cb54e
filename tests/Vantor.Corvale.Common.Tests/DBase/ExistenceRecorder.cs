/*
 * Turns existence and child events into short texts, such as "Created" or "m:True", in one list,
 * with an optional prefix to tell recorders apart.
 */
using static Vantor.Corvale.Common.DBase;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>Records every callback a subscription receives, in order.</summary>
internal sealed class ExistenceRecorder
{
    public List<string> Calls { get; } = new();

    public Action<DataExistence> Existence { get; }

    public Action<string, bool> Child { get; }

    public ExistenceRecorder(string name = "")
    {
        Existence = e => Calls.Add(name + e);
        Child = (k, b) => Calls.Add(name + k + ":" + b);
    }
}
