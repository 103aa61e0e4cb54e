using Vantor.Corvale.Common;

namespace Vantor.Corvale.TestSupport;

/// <summary>Gives a test a clean log configuration and restores an empty one afterwards.</summary>
public sealed class LogScope : IDisposable
{
    public LogScope()
    {
        Reset();
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        Log.Outputs.Clear();
        Log.Integrations.Clear();
        Log.CategoryFilterLevels = new Dictionary<string, LogLevel>(20);
        Log.DefaultFilterLevel = LogLevel.Warning;
    }
}
