/*
 * Pins when subscribers hear of a change, in which order and how often. A Db write publishes at
 * once unless deferral is on; a node write stays queued until a publication is asked for. A pass
 * takes the queued nodes into PublishingNode in the order of CompareNodeByDepth, and what
 * callbacks write meanwhile is published after it. Tests that call PreparePublishingNodes
 * themselves must empty PublishingNode again, as no publication does it for them. Others check
 * that exceptions, resets and endless writes leave the publisher usable.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class PublicationTests : TreeFixture
{
    [Fact]
    public void DeferredWrites_ArePublishedInOnePass_DeepestFirst()
    {
        var order = new List<string>();
        var paths = new List<string[]>();
        for (var i = 0; i < 10; i++)
        {
            // Gives depths from 1 to 4 in turn. The index in each name keeps the ten paths apart,
            // so no two share an ancestor.
            var path = Enumerable.Range(0, i % 4 + 1).Select(d => "n" + i + "_" + d).ToArray();
            paths.Add(path);
            Db.Set(path, 1L);
            var name = string.Join(".", path);
            Db.SubscribeExistence(path, e => order.Add(path.Length + ":" + e));
        }
        order.Clear();
        Assert.True(Db.EnableDeferredPublish(true));
        foreach (var path in paths)
            Db.Set(path, 2L);
        Assert.Empty(order);
        Assert.True(Db.EnableDeferredPublish(false));
        // One call per path although all were written in one batch, and the depths must never rise
        // along the list.
        Assert.Equal(10, order.Count);
        Assert.All(order, o => Assert.EndsWith("Updated", o));
        var depths = order.Select(o => int.Parse(o.Split(':')[0])).ToList();
        Assert.Equal(depths.OrderByDescending(d => d), depths);
    }

    [Fact]
    public void SwitchingDeferralOnTwice_KeepsTheOuterBatchWhole()
    {
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["a"], calls.Existence);
        Assert.True(Db.EnableDeferredPublish(true));
        // False says that this call did not start the deferral, so the inner code knows that
        // ending it is not its task.
        var inner = Db.EnableDeferredPublish(true);
        Assert.False(inner);
        Db.Set(["a"], 1L);
        Assert.Empty(calls.Calls);
        Assert.True(Db.EnableDeferredPublish(false));
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void LeavingDeferralWithoutARequest_KeepsChangesForTheNextPublication()
    {
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["a"], calls.Existence);
        Db.EnableDeferredPublish(true);
        // A node write makes no request to publish, unlike Db.Set, so leaving deferral finds
        // nothing asked for and the change waits for the explicit call.
        Node("a").SetData(1L);
        Db.EnableDeferredPublish(false);
        Assert.Empty(calls.Calls);
        TreeNode.PublishAllUpdates();
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void ACallbackThatWrites_CausesASecondPass_AndItsPublishReturnsAtOnce()
    {
        var calls = new ExistenceRecorder("b");
        Db.SubscribeExistence(["b"], calls.Existence);
        // Starts at -1 so that a callback which never ran cannot be mistaken for the expected 0.
        var depthInCallback = -1;
        Db.SubscribeExistence(["a"], e =>
        {
            Node("b").SetData(1L);
            // Called inside a running pass this returns without publishing, so "b" has heard
            // nothing when its calls are counted; it hears once the callback is over.
            TreeNode.PublishAllUpdates();
            depthInCallback = calls.Calls.Count;
        });
        Db.Set(["a"], 1L);
        Assert.Equal(0, depthInCallback);
        Assert.Equal(["bCreated"], calls.Calls);
    }

    [Fact]
    public void CreatedAndDeletedInOneBatch_IsNotAnnounced_ButItsParentIsDeleted()
    {
        var child = new ExistenceRecorder("c");
        var parent = new ExistenceRecorder("p");
        Db.SubscribeExistence(["p", "c"], child.Existence);
        Db.SubscribeExistence(["p"], parent.Existence);
        Db.EnableDeferredPublish(true);
        // Creation and deletion cancel out for the child, which was never announced. The parent
        // still hears Deleted, without a Created before it.
        Db.Set(["p", "c"], 1L);
        Db.Delete(["p", "c"]);
        Db.EnableDeferredPublish(false);
        Assert.Empty(child.Calls);
        Assert.Equal(["pDeleted"], parent.Calls);
    }

    [Fact]
    public void ValueChangeIsUpdated_LastChildGoneIsDeleted()
    {
        Db.Set(["a"], 5L);
        Db.Set(["p", "c"], 1L);
        var a = new ExistenceRecorder("a");
        var p = new ExistenceRecorder("p");
        Db.SubscribeExistence(["a"], a.Existence);
        Db.SubscribeExistence(["p"], p.Existence);
        a.Calls.Clear();
        p.Calls.Clear();
        Db.Set(["a"], 6L);
        // "p" has no value and exists only through "c", so losing it is a deletion for the parent
        // too.
        Db.Delete(["p", "c"]);
        Assert.Equal(["aUpdated"], a.Calls);
        Assert.Equal(["pDeleted"], p.Calls);
    }

    [Fact]
    public void ALinkIsPublishedAfterItsTarget_AndUnderscoreNamesAfterTheirPeers()
    {
        Db.Set(["t"], 1L);
        Db.Link(["l"], ["t"]);
        Db.Set(["x", "__temp__"], 1L);
        Db.Set(["x", "plain"], 1L);
        var order = new List<string>();
        foreach (var path in new[] { new[] { "l" }, ["t"], ["x", "__temp__"], ["x", "plain"] })
            Db.SubscribeExistence(path, e => order.Add(string.Join(".", path)));
        order.Clear();
        Db.EnableDeferredPublish(true);
        Db.Set(["t"], 2L);
        Db.Set(["x", "__temp__"], 2L);
        Db.Set(["x", "plain"], 2L);
        Db.EnableDeferredPublish(false);
        // Depth cannot decide between the nodes compared here, so the link rule and the underscore
        // rule have to.
        Assert.True(order.IndexOf("t") < order.IndexOf("l"));
        Assert.True(order.IndexOf("x.plain") < order.IndexOf("x.__temp__"));
    }

    [Fact]
    public void AValueAtTheRoot_IsStoredButNeverAnnounced()
    {
        var calls = new ExistenceRecorder();
        Root.SubscribeExistence(calls.Existence, false);
        // The empty path addresses the root itself.
        Db.Set([], 3L);
        Assert.Equal(3L, Long());
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void AThrowingSubscriber_DoesNotStopLaterPublications()
    {
        Db.SubscribeExistence(["bad"], _ => throw new InvalidOperationException("boom"));
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["good"], calls.Existence);
        // The exception reaches the writer. The publishing mark and the node list must still be
        // cleared, or the next write would be taken for one inside a running pass and announce
        // nothing.
        Assert.Throws<InvalidOperationException>(() => Db.Set(["bad"], 1L));
        Assert.False(TreeNode.IsPublishing);
        Assert.Empty(PublishingNode);
        Db.Set(["good"], 1L);
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void ACallbackThatResetsTheTree_EndsThePassCleanly()
    {
        // The deeper node is published first and resets the tree under the rest of the pass.
        Db.SubscribeExistence(["a", "b", "c"], _ => Db.Reset());
        // "a.b.c" is the deepest of the three writes, so "a.x" and "y" are still waiting in the
        // pass when the tree goes away.
        Db.EnableDeferredPublish(true);
        Db.Set(["a", "b", "c"], 1L);
        Db.Set(["a", "x"], 1L);
        Db.Set(["y"], 1L);
        Db.EnableDeferredPublish(false);
        Assert.False(TreeNode.IsPublishing);
        Assert.Empty(PublishingNode);
        Assert.Empty(CachedNodeData);
        Assert.Null(Find("a"));
        // A new subscription and write show that publication still works after the interrupted
        // pass.
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["z"], calls.Existence);
        Db.Set(["z"], 2L);
        Assert.Equal(["Created"], calls.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AThrowWhileLeavingDeferral_StillEndsDeferral_AndKeepsTheRestQueued()
    {
        Db.SubscribeExistence(["a", "bad"], _ => throw new InvalidOperationException("boom"));
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["good"], calls.Existence);
        Db.EnableDeferredPublish(true);
        // "a.bad" lies deeper than "good", so it is published first and throws before "good" has
        // been told.
        Db.Set(["a", "bad"], 1L);
        Db.Set(["good"], 1L);
        Assert.Throws<InvalidOperationException>(() => Db.EnableDeferredPublish(false));
        // Deferral has to end despite the exception, or later writes would stay silent; "good" is
        // still queued and is announced by the next publication.
        Assert.False(DeferredPublish);
        TreeNode.PublishAllUpdates();
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void AValueChangeTogetherWithAChildDataChange_IsStillAnnounced()
    {
        Db.Set(["a"], 5L);
        Db.Set(["a", "c"], 1L);
        var calls = new ExistenceRecorder();
        var values = new List<long>();
        Db.SubscribeExistence(["a"], calls.Existence);
        Db.SubscribeData<long>(["a"], (v, _) => values.Add(v));
        calls.Calls.Clear();
        values.Clear();
        Db.EnableDeferredPublish(true);
        Db.Set(["a"], 6L);
        // The lost child queues a second kind of change for the same node. It must not displace
        // the value change, and the two together give a single Updated.
        Db.Delete(["a", "c"]);
        Db.EnableDeferredPublish(false);
        Assert.Equal(["Updated"], calls.Calls);
        Assert.Equal([6L], values);
    }

    /// <summary>
    /// A published write over a value already announced is told at once, with the new value, and so is what its
    /// callbacks write; an equal value tells nobody.
    /// </summary>
    [Fact]
    public void AWriteOverAnAnnouncedValue_IsToldAtOnce_AndSoIsWhatItsCallbacksWrite()
    {
        Db.Set(["a"], 1L);
        Db.Set(["b"], 1L);
        var heard = new List<string>();
        Db.SubscribeData<long>(["a"], (v, exists) =>
        {
            heard.Add("a=" + v + (exists ? "" : "?"));
            Db.Set(["b"], v * 10);
        });
        Db.SubscribeExistence(["a"], e => heard.Add("a:" + e));
        Db.SubscribeData<long>(["b"], (v, _) => heard.Add("b=" + v));
        // Removes what the subscriptions themselves caused.
        heard.Clear();
        Db.Set(["a"], 2L);
        // What a callback writes waits for the running publication to end.
        Assert.Equal(["a=2", "a:Updated", "b=20"], heard);
        heard.Clear();
        Db.Set(["a"], 2L);
        // The equal value does not call the subscriber of "a", so "b" is not written again either
        // and keeps 20.
        Assert.Empty(heard);
        Assert.True(Db.Query<long>(["b"], out var b) && b == 20);
        Assert.Empty(CachedNodeData);
    }

    [Fact]
    public void TheSortLog_IsCapped()
    {
        for (var i = 0; i < 200; i++)
            Node("n" + i).SetData((long)i);
        // A link to a node of the pass makes it a full sort, whose comparisons the log keeps.
        Node("l").SetLink(Node("n0"), true);
        // Builds the pass without publishing it, so that the comparisons of its sort can be
        // inspected.
        Assert.True(PreparePublishingNodes() > 1);
        Assert.True(CompareDebugData.Count <= 256);
        var log = SortLog();
        Assert.StartsWith("PublishingNode sort log\n", log);
        // Splitting at the marker gives one piece more than there are comparisons, hence the minus
        // one: the text shows 1 to 32 of them and sums up the rest.
        Assert.InRange(log.Split("Compare:").Length - 1, 1, 32);
        Assert.Contains("more comparisons", log);
        // Drops the pass prepared by hand before a regular publication runs.
        PublishingNode.Clear();
        TreeNode.PublishAllUpdates();
    }

    /// <summary>
    /// Seeded batches over nodes of several depths, with "__" names and (in the small ones) links whose targets
    /// change in the same batch: wherever the publication comparer is a consistent order for the batch, the pass is
    /// sorted by it.
    /// </summary>
    [Theory]
    [InlineData(1, 6, true)]
    [InlineData(2, 10, true)]
    [InlineData(3, 40, false)]
    [InlineData(4, 300, false)]
    public void APass_IsSortedByThePublicationOrder(int seed, int nodes, bool links)
    {
        var random = new Random(seed);
        var names = new[] { "a", "b", "__c", "d", "__e" };
        var sorted = 0;
        for (var batch = 0; batch < 60; batch++)
        {
            Db.Reset();
            var paths = new List<string[]>();
            // Each path has zero to three shared parents and a last name that carries its number.
            // Parent names have no number, so no path equals another or lies above it.
            for (var i = 0; i < nodes; i++)
                paths.Add(Enumerable.Range(0, random.Next(0, 4)).Select(_ => names[random.Next(names.Length)]).Append((random.Next(3) == 0 ? "__n" : "n") + i).ToArray());
            foreach (var path in paths)
                Db.Set(path, 0L);
            Db.EnableDeferredPublish(true);
            foreach (var path in paths)
            {
                // The target may be the node itself or another link, which is how inconsistent
                // orders can arise.
                if (links && random.Next(4) == 0)
                    Db.Link(path, paths[random.Next(paths.Count)]);
                else if (random.Next(3) > 0)
                    Db.Set(path, 1L);
            }

            // The pass is copied and cleared before deferral ends, since ending it publishes and
            // needs the list empty.
            PreparePublishingNodes();
            var pass = PublishingNode.ToList();
            PublishingNode.Clear();
            Db.EnableDeferredPublish(false);

            Assert.Equal(pass.Count, pass.Distinct().Count());
            // Only batches with links are excused; without links the comparer has to hold for the
            // whole batch.
            if (links && !IsConsistentOrder(pass))
                continue;
            sorted++;
            // Compares all pairs and not just neighbours, so a node far from its place is found
            // even if each neighbouring pair looks right.
            for (var i = 0; i < pass.Count; i++)
            {
                for (var j = i + 1; j < pass.Count; j++)
                    Assert.True(CompareNodeByDepth(pass[i], pass[j]) <= 0, $"seed {seed}, batch {batch}: {pass[j]} belongs before {pass[i]}");
            }
        }
        // A run whose batches all had an inconsistent order would check nothing.
        Assert.True(sorted > 10, $"seed {seed}: only {sorted} batches had a consistent order");
    }

    /// <summary>Whether the comparer is a strict weak order on these nodes, so that a sorted order exists.</summary>
    private static bool IsConsistentOrder(List<TreeNode> nodes)
    {
        // Only the sign of a comparison has meaning, so it is reduced to -1, 0 or 1 before being
        // negated and compared.
        int Cmp(int x, int y) => Math.Sign(CompareNodeByDepth(nodes[x], nodes[y]));
        for (var x = 0; x < nodes.Count; x++)
        {
            for (var y = 0; y < nodes.Count; y++)
            {
                // Swapping the nodes must reverse the sign; for x equal to y this also demands 0.
                if (Cmp(x, y) != -Cmp(y, x))
                    return false;
                // Looks for x not after y and y not after z while x comes after z. The work grows
                // with the cube of the node count, which is bearable because only the small link
                // batches come here.
                for (var z = 0; z < nodes.Count; z++)
                {
                    if (Cmp(x, y) <= 0 && Cmp(y, z) <= 0 && Cmp(x, z) > 0)
                        return false;
                }
            }
        }
        return true;
    }

    [Fact]
    public void CallbacksThatNeverStopWriting_EndThePublication()
    {
        var n = 0L;
        // Each call writes a number not used before, so there is always another change to publish;
        // only the limit on passes ends it, with a warning instead of an exception.
        Db.SubscribeData<long>(["a"], (v, _) => Node("a").SetData(++n));
        Db.Set(["a"], 0L);
        Assert.Contains(Warnings, w => w.StartsWith("Publication stopped after"));
        Assert.False(TreeNode.IsPublishing);
    }
}
