using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.TestSupport;

/// <summary>Base of tests that need a running engine: a fresh headless host per test, console captured.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        HookLog.Lines.Clear();
        Console = new ConsoleCapture();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected ConsoleCapture Console { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        Console.Dispose();
        HookLog.Lines.Clear();
        GC.SuppressFinalize(this);
    }
}
