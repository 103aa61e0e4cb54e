using Vantor.Corvale.Common;

namespace Vantor.Corvale.Engine;

/// <summary>The log output that shows the entries reaching it on the engine console; any thread.</summary>
public sealed class EngineOutput : Singleton<EngineOutput>, ILogOutput
{
    public void Output(LogLevel level, string category, object? context, string message)
    {
        var thread = Thread.CurrentThread;
        var onMain = !thread.IsThreadPoolThread && !thread.IsBackground && thread.ManagedThreadId == 1;
        var kind = (onMain && level == LogLevel.Exception ? LogLevel.Error : level).ToEngineLogType();
        ConsoleLine.Show(kind, ConsoleLine.Prefix(onMain, millisecondsOffMain: true) + message, context);
    }

    public void Close()
    {
    }
}
