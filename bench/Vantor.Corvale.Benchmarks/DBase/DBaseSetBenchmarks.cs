using BenchmarkDotNet.Attributes;
using R3;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>
/// One write of an existing node with one data subscriber, published at once, beside a reactive property set
/// with one subscriber (R3) as the anchor. Both fail when the subscriber did not see the value written.
/// </summary>
[MemoryDiagnoser]
public class DBaseSetBenchmarks
{
    private static readonly string[] Path = ["System", "Player", "Gold"];
    private Common.DBase db = null!;
    private ReactiveProperty<long> property = null!;
    private IDisposable propertySubscription = null!;
    private long value;
    private long seen;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        db.Set(Path, 0L);
        db.SubscribeData<long>(Path, (v, _) => seen = v);
        property = new ReactiveProperty<long>(0);
        propertySubscription = property.Subscribe(v => seen = v);
        for (var i = 0; i < 1000; i++)
        {
            SetLong();
            ReactivePropertySet();
        }
    }

    [Benchmark]
    public long SetLong()
    {
        db.Set<long>(Path, ++value);
        return Seen();
    }

    [Benchmark(Baseline = true)]
    public long ReactivePropertySet()
    {
        property.Value = ++value;
        return Seen();
    }

    private long Seen()
    {
        if (seen != value)
            throw new InvalidOperationException($"the subscriber saw {seen}, not the {value} written");
        return seen;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        propertySubscription.Dispose();
        property.Dispose();
    }
}
