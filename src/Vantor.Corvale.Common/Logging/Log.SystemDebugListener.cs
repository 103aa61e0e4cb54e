using System.Diagnostics;

namespace Vantor.Corvale.Common;

public static partial class Log
{
    /// <summary>Trace text written by libraries arrives as Info entries of category "Unknown".</summary>
    public sealed class SystemDebugListener : TraceListener
    {
        public override void Write(string? message) => Log.Write(LogLevel.Info, "Unknown", null, message ?? string.Empty);

        public override void WriteLine(string? message) => Log.Write(LogLevel.Info, "Unknown", null, message ?? string.Empty);
    }
}
