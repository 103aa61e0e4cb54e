/*
 * Tests the path-based calls of DBase as a user of the tree sees them: writing, reading,
 * subscribing, deleting and resetting, and the debug view over the root. Results are read back
 * through queries, recorded callbacks and the logged warnings. Several tests also check that a
 * call on a missing path creates no nodes.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class FacadeTests : TreeFixture
{
    [Fact]
    public void Set_CreatesThePath_AndChildSubscribersHearBeforeItReturns()
    {
        var calls = new ExistenceRecorder();
        Db.SubscribeChild(["System"], calls.Child);
        Db.Set(["System", "LaunchProgress"], 5L);
        Assert.Equal(["LaunchProgress:True"], calls.Calls);
        Assert.Equal(5L, Long("System", "LaunchProgress"));
    }

    /// <summary>
    /// The stored float is not converted to long: the query returns false and leaves v at its
    /// default of 0.
    /// </summary>
    [Fact]
    public void Query_OfAnotherTypeOrAMissingPath_IsFalseAndCreatesNothing()
    {
        Db.Set(["f"], 1.5f);
        Assert.False(Db.Query<long>(["f"], out var v));
        Assert.Equal(0, v);
        Assert.False(Db.Query<long>(["no", "where"], out _));
        Assert.Null(Find("no"));
    }

    /// <summary>
    /// The second onBool subscription is a duplicate and stays silent. The first bool subscription
    /// fixes the data type of a.b, so both long calls on it fail, and each later unsubscribe gives
    /// the warning listed in the same position.
    /// </summary>
    [Fact]
    public void SubscriptionResults_BecomeTheGivenWarnings()
    {
        Action<long, bool> onLong = (_, _) => { };
        Action<bool, bool> onBool = (_, _) => { };
        Db.SubscribeData(["a", "b"], onBool);
        Db.SubscribeData(["a", "b"], onBool);
        Assert.Empty(Warnings);
        Db.SubscribeData(["a", "b"], onLong);
        Db.UnsubscribeData(["a", "b"], onLong);
        Db.UnsubscribeData(["x", "y"], onLong);
        Db.UnsubscribeExistence(["a", "b"], _ => { });
        Db.UnsubscribeChild(["a", "b"], (_, _) => { });
        Assert.Equal(
        [
            "订阅节点 a.b 失败，该节点已经被不同数据类型订阅",
            "取消订阅节点 a.b 失败，该节点数据类型不匹配",
            "取消订阅节点 x.y 失败，节点没有任何订阅",
            "取消订阅节点 a.b 失败，可能是该订阅不存在",
            "取消订阅节点 a.b 失败，节点没有任何订阅",
        ], Warnings);
        Assert.Null(Find("x"));
    }

    /// <summary>
    /// Only NotExist produces text; the Duplicate call adds no warning, so the list holds one
    /// entry.
    /// </summary>
    [Fact]
    public void LogSubscribeResult_NotExist_HasItsText()
    {
        Common.DBase.LogSubscribeResult(SubscribeResult.NotExist, ["p", "q"]);
        Common.DBase.LogSubscribeResult(SubscribeResult.Duplicate, ["p", "q"]);
        Assert.Equal(["订阅节点 p.q 失败，可能是该订阅不存在"], Warnings);
    }

    /// <summary>
    /// Removing index 1 from 10, 11, 12 moves 12 down to index 1 and lowers Count from 3 to 2, so
    /// the third read finds null.
    /// </summary>
    [Fact]
    public void DeletingAListElement_ClosesTheGap()
    {
        MakeList(["inv"], 10, 11, 12);
        Db.Delete(["inv", "1"]);
        Assert.Equal([10, 12, null], ListValues(["inv"], 3));
        Assert.Equal(2L, Long("inv", "Count"));
        Db.Delete(["not", "there"]);
        Assert.Null(Find("not"));
    }

    [Fact]
    public void AfterReset_ThePathsAreGone_AndTheTreeWorksAsNew()
    {
        Db.Set(["a"], 1L);
        Db.AddPathName("n");
        Db.SetLocaleRoot(["_locale_"]);
        Db.EnableDeferredPublish(true);
        // IndexPathString is static and would carry this change into other tests if Reset did not
        // restore the entry.
        Common.DBase.IndexPathString[3] = "x";
        Db.Reset();
        Assert.Equal("3", Common.DBase.IndexPathString[3]);
        Assert.False(Db.Query<long>(["a"], out _));
        Assert.Empty(Db.PathNames);
        Assert.Null(Db.LocaleNode);
        Assert.False(DeferredPublish);
        var values = new List<long>();
        Db.SubscribeData<long>(["a"], (v, _) => values.Add(v));
        Db.Set(["a"], 2L);
        Assert.Equal([2L], values);
    }

    /// <summary>
    /// Open subscribes to the root's children and Collapse must take that subscription away again,
    /// which the last check reads from the root itself.
    /// </summary>
    [Fact]
    public void TheDebugView_FollowsTheRootsChildren()
    {
        var view = new NodeView(Root);
        var changes = new List<string>();
        view.OnChildrenChanged += (_, key, child) => changes.Add(key + (child == null ? "-" : "+"));
        view.Open();
        Db.Set(["a"], 1L);
        Db.Delete(["a"]);
        Assert.Equal(["a+", "a-"], changes);
        view.Collapse();
        Assert.False(Root.HasSubscribe(SubscribeType.Children));
    }
}
