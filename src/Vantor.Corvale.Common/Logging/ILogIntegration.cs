namespace Vantor.Corvale.Common;

/// <summary>Takes plain entries in place of the outputs (the engine console bridge).</summary>
public interface ILogIntegration
{
    void Write(LogLevel level, string category, object? context, string message);

    /// <summary>Receives the log's own output list, not a copy; the integration may remove entries from it.</summary>
    void SetOutputList(List<ILogOutput> outputList);
}
