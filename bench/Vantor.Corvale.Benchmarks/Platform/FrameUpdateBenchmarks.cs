using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Benchmarks.Platform;

/// <summary>One headless frame over 10,000 components that each have an update hook.</summary>
[MemoryDiagnoser]
public class FrameUpdateBenchmarks
{
    private const int Components = 10_000;
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("Root");
        for (var i = 0; i < Components; i++)
        {
            new SceneObject("Item", root).AddComponent<Counter>();
        }

        host.Run(3); // starts done, lists grown: steady state from here
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Mean is per component: one frame divided by the component count.</summary>
    [Benchmark(OperationsPerInvoke = Components)]
    public bool FramePerComponent() => host!.Step();

    private sealed class Counter : Component
    {
        private int ticks;

        protected override void OnUpdate() => ticks++;
    }
}
