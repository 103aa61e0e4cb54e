/*
 * Swaps both EngineConsole writers for one in-memory writer and records each message raised until
 * Dispose puts the old writers back. Those are saved when the object is built, so nested captures
 * must be disposed in reverse order.
 */
namespace Vantor.Corvale.Platform.Tests.Services;

/// <summary>Collects every console line (and keeps them off the test output) while alive.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter oldOut = EngineConsole.Out;
    private readonly TextWriter oldError = EngineConsole.Error;
    private readonly StringWriter written = new();

    public ConsoleCapture()
    {
        EngineConsole.Out = TextWriter.Synchronized(written);
        // One synchronized writer serves both streams, so output and errors land in the same text
        // in the order they were written.
        EngineConsole.Error = EngineConsole.Out;
        EngineConsole.MessageReceived += OnMessage;
    }

    public List<(string Message, ConsoleMessageKind Kind)> Lines { get; } = new();

    /// <summary>Everything written to the console streams, stack traces included.</summary>
    public string Written => written.ToString();

    public bool Has(ConsoleMessageKind kind, string fragment)
    {
        lock (Lines)
        {
            return Lines.Any(l => l.Kind == kind && l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        EngineConsole.MessageReceived -= OnMessage;
        EngineConsole.Out = oldOut;
        EngineConsole.Error = oldError;
    }

    private void OnMessage(string message, string stackTrace, ConsoleMessageKind kind)
    {
        // Has searches the list under the same lock, so a message from another thread cannot
        // change it midway.
        lock (Lines)
        {
            Lines.Add((message, kind));
        }
    }
}
