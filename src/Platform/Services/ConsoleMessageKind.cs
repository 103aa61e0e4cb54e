namespace Vantor.Corvale.Platform;

/// <summary>The kind of a console line, as the message notification reports it.</summary>
public enum ConsoleMessageKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
