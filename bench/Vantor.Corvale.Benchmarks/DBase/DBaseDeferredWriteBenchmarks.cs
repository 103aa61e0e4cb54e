using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>10,000 writes under deferred publication, then one publication; figures are per write.</summary>
[MemoryDiagnoser]
public class DBaseDeferredWriteBenchmarks
{
    private const int Writes = 10_000;
    private readonly string[][] paths = new string[Writes][];
    private Common.DBase db = null!;
    private long value;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        for (var i = 0; i < Writes; i++)
        {
            paths[i] = ["Bag", "Slot" + (i / 100), "Item" + (i % 100)];
            db.Set(paths[i], 0L);
        }
        for (var i = 0; i < 100; i++)
            db.SubscribeExistence(paths[i * 100], _ => { });
        WriteAndPublish();
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public void WriteAndPublish()
    {
        value++;
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Writes; i++)
            db.Set(paths[i], value);
        db.EnableDeferredPublish(false);
    }
}
