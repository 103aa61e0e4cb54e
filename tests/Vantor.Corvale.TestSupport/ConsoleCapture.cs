/*
 * Swaps the engine console's two static streams for one in-memory writer and subscribes to its
 * messages. Messages are stored with their kind, and the query methods filter that list under the
 * same lock the handler takes. Disposing unsubscribes and puts back the streams that the field
 * initialisers saved before the constructor replaced them.
 */
namespace Vantor.Corvale.TestSupport;

/// <summary>Collects console notifications and keeps the console's lines off the test output for one test.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter oldOut = EngineConsole.Out;
    private readonly TextWriter oldError = EngineConsole.Error;
    private readonly StringWriter written = new();

    public ConsoleCapture()
    {
        // Both streams share one synchronized wrapper, so writes from several threads take turns
        // and land in a single text.
        EngineConsole.Out = TextWriter.Synchronized(written);
        EngineConsole.Error = EngineConsole.Out;
        EngineConsole.MessageReceived += OnMessage;
    }

    public List<(string Message, string StackTrace, ConsoleMessageKind Kind)> Messages { get; } = [];

    /// <summary>Everything written to the console streams, stack traces included.</summary>
    public string Written => written.ToString();

    public IEnumerable<string> Of(ConsoleMessageKind kind)
    {
        lock (Messages)
        {
            // ToList runs the query while the lock is held; a lazy result would walk the list
            // after its release.
            return Messages.Where(m => m.Kind == kind).Select(m => m.Message).ToList();
        }
    }

    public bool Has(ConsoleMessageKind kind, string fragment) => Of(kind).Any(m => m.Contains(fragment, StringComparison.Ordinal));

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
