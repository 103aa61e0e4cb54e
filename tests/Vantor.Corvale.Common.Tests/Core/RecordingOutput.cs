/*
 * Records log entries in call order; OnOutput runs before the entry is stored, outside the lock,
 * so a callback that throws leaves nothing recorded.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

internal sealed class RecordingOutput : ILogOutput
{
    public List<(LogLevel Level, string Category, object? Context, string Message)> Entries { get; } = new();

    public Action? OnOutput { get; set; }

    public bool Closed { get; private set; }

    public void Output(LogLevel level, string category, object? context, string message)
    {
        OnOutput?.Invoke();
        lock (Entries)
        {
            Entries.Add((level, category, context, message));
        }
    }

    public void Close() => Closed = true;
}
