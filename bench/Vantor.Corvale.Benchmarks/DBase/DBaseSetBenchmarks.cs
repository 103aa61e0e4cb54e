using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>One write of an existing node with one data subscriber, published at once.</summary>
[MemoryDiagnoser]
public class DBaseSetBenchmarks
{
    private static readonly string[] Path = ["System", "Player", "Gold"];
    private Common.DBase db = null!;
    private long value;
    private long seen;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        db.Set(Path, 0L);
        db.SubscribeData<long>(Path, (v, _) => seen = v);
        for (var i = 0; i < 1000; i++)
            SetLong();
    }

    [Benchmark]
    public long SetLong()
    {
        db.Set<long>(Path, ++value);
        return seen;
    }
}
