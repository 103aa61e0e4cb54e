using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Benchmarks.Engine;

/// <summary>One headless frame whose per-frame pump runs the action-queue drain and 100 per-frame handlers.</summary>
[MemoryDiagnoser]
public class EnginePumpBenchmarks
{
    private const int Handlers = 100;
    private readonly List<Action> handlers = [];
    private HeadlessHost? host;
    private int ticks;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        EngineMainUpdate.Instance.Init();
        for (var i = 0; i < Handlers; i++)
        {
            Action handler = () => ticks++;
            handlers.Add(handler);
            ThreadManager.Instance.RegisterUpdateOnMain(handler);
        }

        host.Run(3); // steady state from here
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var handler in handlers)
        {
            ThreadManager.Instance.UnregisterUpdateFromMain(handler);
        }

        host?.Dispose();
    }

    /// <summary>Mean is per handler: one frame divided by the handler count.</summary>
    [Benchmark(OperationsPerInvoke = Handlers)]
    public bool FramePerHandler() => host!.Step();
}
