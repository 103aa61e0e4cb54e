using System.Diagnostics;

namespace Vantor.Corvale.Platform;

/// <summary>
/// The engine console: every line goes to stdout or stderr and raises <see cref="MessageReceived"/>
/// synchronously on the calling thread (any thread may log).
/// </summary>
public static class EngineConsole
{
    /// <summary>(message, stack trace, kind) for every console line.</summary>
    public static event Action<string, string, ConsoleMessageKind>? MessageReceived;

    // Lines logged by a handler while it runs are printed but not raised again, so a handler that logs cannot recurse.
    [ThreadStatic] private static bool raising;

    public static TextWriter Out { get; set; } = System.Console.Out;
    public static TextWriter Error { get; set; } = System.Console.Error;

    public static void Log(object? message, object? context = null) => Emit(ConsoleMessageKind.Log, Text(message), context, null);

    public static void LogWarning(object? message, object? context = null) => Emit(ConsoleMessageKind.Warning, Text(message), context, null);

    public static void LogError(object? message, object? context = null) => Emit(ConsoleMessageKind.Error, Text(message), context, CaptureStack());

    public static void LogAssertion(object? message, object? context = null) => Emit(ConsoleMessageKind.Assert, Text(message), context, CaptureStack());

    public static void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Emit(ConsoleMessageKind.Exception, Describe(exception), context, StackOf(exception));
    }

    // Wrappers (type initialisers, reflection calls, load errors) carry the cause inside: name it and keep its stack.
    private static string Describe(Exception exception)
    {
        var text = exception.GetType().FullName + ": " + exception.Message;
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            text += " ---> " + inner.GetType().FullName + ": " + inner.Message;
        }

        return text;
    }

    private static string StackOf(Exception exception)
    {
        var own = exception.StackTrace ?? string.Empty;
        if (exception.InnerException is null)
        {
            return own;
        }

        var stack = StackOf(exception.InnerException) + Environment.NewLine + "   --- End of inner exception stack trace ---";
        return own.Length == 0 ? stack : stack + Environment.NewLine + own;
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string CaptureStack() => new StackTrace(2, true).ToString();

    private static void Emit(ConsoleMessageKind kind, string message, object? context, string? stackTrace)
    {
        var line = context is null ? message : message + " (" + context + ")";
        try
        {
            var writer = kind == ConsoleMessageKind.Log ? Out : Error;
            writer.WriteLine(string.IsNullOrEmpty(stackTrace) ? line : line + Environment.NewLine + stackTrace);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A broken or closed standard stream must not take the caller down.
        }

        var handlers = MessageReceived;
        if (handlers is null || raising)
        {
            return;
        }

        raising = true;
        try
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string, string, ConsoleMessageKind>)handler)(message, stackTrace ?? string.Empty, kind);
                }
                catch (Exception e)
                {
                    // Never back into the console: that is where the failure came from.
                    try { Error.WriteLine("console handler failed: " + e); } catch (Exception w) when (w is IOException or ObjectDisposedException) { }
                }
            }
        }
        finally
        {
            raising = false;
        }
    }
}
