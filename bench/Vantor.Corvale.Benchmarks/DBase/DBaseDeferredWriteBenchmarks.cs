using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>
/// A batch of writes under deferred publication, then its one publication; each operation is the whole batch,
/// so the allocation column is per publication. One node in a hundred has an existence subscriber; the batch
/// fails when a subscriber missed its update or the change cache is left with entries. The anchor finds the same
/// nodes by the same names and changes each value in place, publishing nothing: what the tree's size costs a walk
/// by path on this machine before any write work.
/// </summary>
[MemoryDiagnoser]
public class DBaseDeferredWriteBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Writes;

    private string[][] paths = null!;
    private Common.DBase db = null!;
    private long value;
    private int updated;

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        paths = new string[Writes][];
        // Names are shared texts, as the names in code and those decoded from the server are.
        var slots = Enumerable.Range(0, Writes / 100).Select(i => "Slot" + i).ToArray();
        var items = Enumerable.Range(0, 100).Select(i => "Item" + i).ToArray();
        for (var i = 0; i < Writes; i++)
        {
            paths[i] = ["Bag", slots[i / 100], items[i % 100]];
            db.Set(paths[i], 0L);
        }
        for (var i = 0; i < Writes / 100; i++)
            db.SubscribeExistence(paths[i * 100], e => updated += e == Common.DBase.DataExistence.Updated ? 1 : 0);
        WriteAndPublish();
    }

    [Benchmark(Baseline = true)]
    public long BareWalk()
    {
        value++;
        var root = db.Root;
        for (var i = 0; i < Writes; i++)
        {
            if (root.QueryNode(paths[i], false)?.Data is not Common.DBase.TreeNode.NodeData<long> data)
                throw new InvalidOperationException($"{string.Join(".", paths[i])} holds no number");
            data.Value = value;
        }
        return value;
    }

    [Benchmark]
    public void WriteAndPublish()
    {
        value++;
        updated = 0;
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Writes; i++)
            db.Set(paths[i], value);
        db.EnableDeferredPublish(false);
        if (updated != Writes / 100 || Common.DBase.TreeNode.CachedNodeData.Count != 0)
            throw new InvalidOperationException($"{updated} of {Writes / 100} subscribers updated, {Common.DBase.TreeNode.CachedNodeData.Count} changes left unpublished");
    }
}
