using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Joins the log and the engine console both ways: plain log entries are shown on the console, and every
/// console line (the system's own and the engine's) goes to the log outputs under "ENGINE". The console raises
/// no line from inside its own notification, so an output that logs or writes to the console cannot bring the
/// echo back here.
/// </summary>
public sealed class EngineLogIntegration : Singleton<EngineLogIntegration>, ILogIntegration
{
    public const string CategoryName = "ENGINE";

    private readonly int mainThreadId;
    private List<ILogOutput> outputList = [];

    /// <summary>Made on the main thread; from then on hears every console line.</summary>
    public EngineLogIntegration()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        EngineConsole.MessageReceived += handleEngineLog;
    }

    public void SetOutputList(List<ILogOutput> outputList)
    {
        this.outputList = outputList;

        // The console is this bridge's own side: a console output among the outputs would show every line twice.
        outputList.RemoveAll(o => o is EngineOutput);
    }

    /// <summary>Any thread.</summary>
    public void Write(LogLevel level, string category, object? context, string message)
    {
        var thread = Thread.CurrentThread;
        var onMain = !thread.IsThreadPoolThread && !thread.IsBackground && thread.ManagedThreadId == mainThreadId;
        var kind = (onMain && level == LogLevel.Exception ? LogLevel.Error : level).ToEngineLogType();
        ConsoleLine.Show(kind, ConsoleLine.Prefix(onMain, millisecondsOffMain: false) + message, context);
    }

    /// <summary>Stops hearing the console; for a bridge that is replaced (tests).</summary>
    internal void Detach() => EngineConsole.MessageReceived -= handleEngineLog;

    private void handleEngineLog(string message, string stackTrace, ConsoleMessageKind kind)
    {
        var text = kind is ConsoleMessageKind.Warning or ConsoleMessageKind.Log ? message : message + stackTrace;
        var level = kind.ToLogLevel();
        for (var i = 0; i < outputList.Count; i++)
        {
            var output = outputList[i];
            if (output is EngineOutput)
            {
                continue;
            }

            try
            {
                output.Output(level, CategoryName, null, text);
            }
            catch (Exception e)
            {
                // Not to the console: that is where this line came from. The other outputs still get the line.
                try { EngineConsole.Error.WriteLine("log output failed on a console line: " + e); } catch (IOException) { }
            }
        }
    }
}
