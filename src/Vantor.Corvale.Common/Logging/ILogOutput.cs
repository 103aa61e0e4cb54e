namespace Vantor.Corvale.Common;

/// <summary>A sink of log entries. <see cref="Output"/> may be called from any thread.</summary>
public interface ILogOutput
{
    void Output(LogLevel level, string category, object? context, string message);

    void Close();
}
