/*
 * Times a single UpdateOnMain call on a manager initialised once in Setup, with handlers that only
 * increment a counter, so the figure is mostly the manager's own dispatch cost.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.Core;

/// <summary>One frame's pass over 8 per-frame handlers with an empty main-thread queue.</summary>
[MemoryDiagnoser]
public class ThreadManagerBenchmarks
{
    private readonly ThreadManager manager = new();
    private int ticks;

    [GlobalSetup]
    public void Setup()
    {
        manager.InitOnMainThread();
        for (var i = 0; i < 7; i++)
        {
            manager.RegisterUpdateOnMain(Tick);
        }
    }

    [Benchmark]
    public void UpdateOnMainEightHandlers() => manager.UpdateOnMain();

    private void Tick() => ticks++;
}
