/*
 * Keeps each entry's level and message in arrival order, dropping category and context; writers
 * and readers lock the same list.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.TestSupport;

/// <summary>The log entries of one test, by level.</summary>
public sealed class LogRecorder : ILogOutput
{
    private readonly List<(LogLevel Level, string Message)> entries = [];

    public IReadOnlyList<string> At(LogLevel level)
    {
        // ToList copies inside the lock, so later entries don't alter a returned list.
        lock (entries)
            return entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public void Output(LogLevel level, string category, object? context, string message)
    {
        lock (entries)
            entries.Add((level, message));
    }

    public void Close()
    {
    }
}
