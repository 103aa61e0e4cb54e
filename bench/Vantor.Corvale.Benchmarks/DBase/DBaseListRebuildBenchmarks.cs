using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>A list view over 10,000 children with a filter and a sort, rebuilt after one child's watched field changes.</summary>
[MemoryDiagnoser]
public class DBaseListRebuildBenchmarks
{
    private const int Children = 10_000;
    private Common.DBase db = null!;
    private Common.DBase.TreeNode target = null!;
    private long rank;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Children; i++)
        {
            db.Set(["bag", "i" + i, "rank"], (long)((i * 7919) % Children));
            db.Set(["bag", "i" + i, "kind"], (long)(i % 4));
        }
        db.EnableDeferredPublish(false);
        target = db.Root.QueryNode(["bag"], false)!;
        var policy = new Common.DBase.ListFactory(new Dictionary<string, Delegate>
        {
            ["Filter"] = (Func<string, bool>)(key => Read(key, "kind") != 3),
            ["Compare"] = (Func<string, string, int>)((x, y) => Read(x, "rank").CompareTo(Read(y, "rank"))),
        });
        db.Root.EnsureNode(["view"]).SetList(target, policy, ["rank"]);
        db.PublishAllUpdates();
    }

    private long Read(string key, string field)
    {
        target[key][field].GetData<long>(out var value);
        return value;
    }

    [Benchmark]
    public void ChangeOneAndRebuild() => db.Set(["bag", "i42", "rank"], ++rank % Children);
}
