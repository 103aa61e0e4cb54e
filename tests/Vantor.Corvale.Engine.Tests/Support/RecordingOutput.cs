using Vantor.Corvale.Common;

namespace Vantor.Corvale.Engine.Tests.Support;

/// <summary>A log output that keeps what it receives; <see cref="OnOutput"/> lets a test misbehave inside it.</summary>
internal sealed class RecordingOutput : ILogOutput
{
    public List<(LogLevel Level, string Category, string Message)> Entries { get; } = [];

    public Action<string>? OnOutput { get; set; }

    public void Output(LogLevel level, string category, object? context, string message)
    {
        lock (Entries)
        {
            Entries.Add((level, category, message));
        }

        OnOutput?.Invoke(message);
    }

    public void Close()
    {
    }
}
