namespace Vantor.Corvale.Platform.Tests.Support;

/// <summary>Collects console notifications and silences the console's standard streams for one test.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter oldOut = EngineConsole.Out;
    private readonly TextWriter oldError = EngineConsole.Error;

    public ConsoleCapture()
    {
        EngineConsole.Out = TextWriter.Null;
        EngineConsole.Error = TextWriter.Null;
        EngineConsole.MessageReceived += OnMessage;
    }

    public List<(string Message, string StackTrace, ConsoleMessageKind Kind)> Messages { get; } = [];

    public IEnumerable<string> Of(ConsoleMessageKind kind) => Messages.Where(m => m.Kind == kind).Select(m => m.Message);

    public void Dispose()
    {
        EngineConsole.MessageReceived -= OnMessage;
        EngineConsole.Out = oldOut;
        EngineConsole.Error = oldError;
    }

    private void OnMessage(string message, string stackTrace, ConsoleMessageKind kind)
    {
        lock (Messages)
        {
            Messages.Add((message, stackTrace, kind));
        }
    }
}
