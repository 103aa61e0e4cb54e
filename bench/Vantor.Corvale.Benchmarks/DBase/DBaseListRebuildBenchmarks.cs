using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using TreeNode = Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Benchmarks.DataTree;

/// <summary>
/// A list view over the children of "bag" that leaves out a quarter of them and sorts the rest by a watched
/// field: one child's field changes by one step (the view moves it past at most a neighbour), the same change
/// with the view rebuilt wholly, and a change that moves the child from one end of the list to the other.
/// </summary>
[MemoryDiagnoser]
public class DBaseListRebuildBenchmarks
{
    private static readonly string[] ChangedRank = ["bag", "i42", "rank"];
    private Common.DBase db = null!;
    private TreeNode view = null!;
    private TreeNode count = null!;
    private long rank;
    private bool atFront;

    [Params(1_000, 10_000, 100_000)]
    public int Children { get; set; }

    /// <summary>Children of kind 3 are left out.</summary>
    private int Listed => Children - (Children / 4);

    [GlobalSetup]
    public void Setup()
    {
        db = Singleton<Common.DBase>.Instance;
        db.Reset();
        db.EnableDeferredPublish(true);
        for (var i = 0; i < Children; i++)
        {
            db.Set(["bag", "i" + i, "rank"], (long)((i * 7919L) % Children));
            db.Set(["bag", "i" + i, "kind"], (long)(i % 4));
        }
        db.EnableDeferredPublish(false);
        var target = db.Root.QueryNode(["bag"], false)!;
        var policy = new Common.DBase.ListFactory(new Dictionary<string, Delegate>
        {
            ["Filter"] = (Func<string, bool>)(key => Read(target[key], "kind") != 3),
            ["Compare"] = (Func<TreeNode, TreeNode, int>)((x, y) => Read(x, "rank").CompareTo(Read(y, "rank"))),
        });
        view = db.Root.EnsureNode(["view"]);
        view.SetList(target, policy, ["rank", "kind"]);
        db.PublishAllUpdates();
        count = view["Count"];
        CheckView();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckView();
        db.Reset();
    }

    private static long Read(TreeNode child, string field)
    {
        child[field].GetData<long>(out var value);
        return value;
    }

    [Benchmark]
    public void OneWatchedChange()
    {
        db.Set(ChangedRank, ++rank % Children);
        CheckCount();
    }

    [Benchmark(Baseline = true)]
    public void OneWatchedChangeRebuiltWholly()
    {
        db.EnableDeferredPublish(true);
        db.Set(ChangedRank, ++rank % Children);
        view.RefreshList();
        db.EnableDeferredPublish(false);
        CheckCount();
    }

    [Benchmark]
    public void MoveAcrossTheList()
    {
        atFront = !atFront;
        db.Set(ChangedRank, atFront ? -1L : Children);
        CheckCount();
    }

    private void CheckCount()
    {
        if (!count.GetData<long>(out var listed) || listed != Listed)
            throw new InvalidOperationException($"The view lists {listed} children instead of {Listed}");
    }

    /// <summary>Every listed child once, in rank order: the figures are only worth something for a right view.</summary>
    private void CheckView()
    {
        CheckCount();
        var previous = long.MinValue;
        for (var i = 0; i < Listed; i++)
        {
            if (!db.Query<long>(["view", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "rank"], out var r) || r < previous)
                throw new InvalidOperationException($"Element {i} of the view is missing or out of order");
            previous = r;
        }
    }
}
