/*
 * Translates between log levels and console message kinds, one method for each direction of the
 * traffic between log and console. Exception, Assert, Error and Warning survive a round trip;
 * other values fall to the plain kind on either side.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Engine;

/// <summary>Log levels to and from the engine console's message kinds.</summary>
public static class LogEngineEx
{
    /// <summary>
    /// A level without its own arm becomes Log, so converting it back yields Message, whichever
    /// level it was.
    /// </summary>
    public static ConsoleMessageKind ToEngineLogType(this LogLevel level) => level switch
    {
        LogLevel.Exception => ConsoleMessageKind.Exception,
        LogLevel.Assert => ConsoleMessageKind.Assert,
        LogLevel.Error => ConsoleMessageKind.Error,
        LogLevel.Warning => ConsoleMessageKind.Warning,
        _ => ConsoleMessageKind.Log,
    };

    /// <summary>
    /// Log has no arm of its own and reaches Message through the default, as an undefined kind
    /// would.
    /// </summary>
    public static LogLevel ToLogLevel(this ConsoleMessageKind kind) => kind switch
    {
        ConsoleMessageKind.Error => LogLevel.Error,
        ConsoleMessageKind.Assert => LogLevel.Assert,
        ConsoleMessageKind.Warning => LogLevel.Warning,
        ConsoleMessageKind.Exception => LogLevel.Exception,
        _ => LogLevel.Message,
    };
}
