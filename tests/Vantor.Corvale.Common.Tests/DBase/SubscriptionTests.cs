/*
 * Checks who is called, when, and with which values once callbacks are attached to tree nodes and
 * data then changes. Existence, typed data and child callbacks are covered, all on the
 * process-wide tree that TreeFixture resets for each test. The batch tests share one pattern:
 * EnableDeferredPublish(true) opens a batch, writes and subscriptions follow, and
 * EnableDeferredPublish(false) publishes them. Assertions before and after that last call
 * therefore separate what a subscriber gets at once from what waits.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class SubscriptionTests : TreeFixture
{
    [Fact]
    public void TheSameUserCallbackTwice_IsDuplicate_AndCalledOncePerChange()
    {
        var calls = new ExistenceRecorder();
        var node = Node("a");
        Assert.Equal(SubscribeResult.Success, node.SubscribeExistence(calls.Existence, true));
        Assert.Equal(SubscribeResult.Duplicate, node.SubscribeExistence(calls.Existence, true));
        Db.Set(["a"], 1L);
        // The refused second subscription added no entry, so one write yields one Created and not
        // two.
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void InternalAndUserSubscriptions_AreIndependent()
    {
        var node = Node("a");
        var user = new ExistenceRecorder();
        // The two-parameter form also receives the node and picks a different overload from the
        // one-parameter user callback. It is held in a local because unsubscribing must pass an
        // equal delegate.
        Action<DataExistence, TreeNode> internalCallback = (_, _) => { };
        Assert.Equal(SubscribeResult.Success, node.SubscribeExistence(user.Existence, false));
        Assert.Equal(SubscribeResult.Success, node.SubscribeExistence(internalCallback, false));
        Assert.Equal(SubscribeResult.Success, node.UnsubscribeExistence(internalCallback));
        // The user callback is still attached, so removing the internal one must not make the node
        // report itself unsubscribed.
        Assert.True(node.HasSubscribe(SubscribeType.Existence));
        // The second removal finds nothing of its own kind and must not fall back to the user
        // callback.
        Assert.Equal(SubscribeResult.NotExist, node.UnsubscribeExistence(internalCallback));
    }

    [Fact]
    public void UserExistence_OnANodeWrittenInThisBatch_WaitsForThePublication()
    {
        Db.EnableDeferredPublish(true);
        Db.Set(["a"], 1L);
        var calls = new ExistenceRecorder();
        Find("a")!.SubscribeExistence(calls.Existence, true);
        Assert.Empty(calls.Calls);
        Db.EnableDeferredPublish(false);
        // One Created in total: the subscription made inside the batch does not add a call of its
        // own to the one sent at publication.
        Assert.Equal(["Created"], calls.Calls);
    }

    [Fact]
    public void DataSubscription_OnANodeWrittenInThisBatch_IsCalledAtOnceAndAgain()
    {
        // Writing before the batch makes the node already published. That is what lets the
        // subscriber below be called at once, where a node first written inside the batch stays
        // silent.
        Db.Set(["a"], 1L);
        Db.EnableDeferredPublish(true);
        Db.Set(["a"], 2L);
        var values = new List<(long, bool)>();
        Find("a")!.Subscribe<long>((v, e) => values.Add((v, e)), true);
        // The immediate call carries the current value 2, not the last published value 1.
        Assert.Equal([(2L, true)], values);
        Db.EnableDeferredPublish(false);
        // The change from 1 to 2 was still pending, so publication repeats 2 to a subscriber that
        // already had it.
        Assert.Equal([(2L, true), (2L, true)], values);
    }

    [Fact]
    public void DataSubscription_DuringABatchThatRestoresTheValue_EndsWithTheRightValue()
    {
        Db.Set(["a"], 1L);
        Db.EnableDeferredPublish(true);
        Db.Set(["a"], 2L);
        var values = new List<(long, bool)>();
        Find("a")!.Subscribe<long>((v, e) => values.Add((v, e)), true);
        // This puts back the value published before the batch, so the net change is none. The
        // subscriber has already been told 2, however, and skipping the publication would leave it
        // with a wrong value.
        Db.Set(["a"], 1L);
        Db.EnableDeferredPublish(false);
        Assert.Equal([(2L, true), (1L, true)], values);
    }

    [Fact]
    public void DataSubscription_OnANodeNotPublishedYet_WaitsForItsCreation()
    {
        Db.EnableDeferredPublish(true);
        Db.Set(["a"], 2L);
        var values = new List<(long, bool)>();
        // Find returns the node before its creation is published, so a node being reachable does
        // not mean its subscribers may be called.
        Find("a")!.Subscribe<long>((v, e) => values.Add((v, e)), true);
        Assert.Empty(values);
        Db.EnableDeferredPublish(false);
        Assert.Equal([(2L, true)], values);
    }

    [Fact]
    public void AnotherDataType_IsTypeMisMatch_EvenAfterTheFirstTypeLeft()
    {
        Db.Set(["a"], 1L);
        var node = Find("a")!;
        Action<bool, bool> onBool = (_, _) => { };
        Action<long, bool> onLong = (_, _) => { };
        // The node holds a long, yet a bool callback is accepted: the first data subscriber fixes
        // the type, not the stored value.
        Assert.Equal(SubscribeResult.Success, node.Subscribe(onBool, false));
        Assert.Equal(SubscribeResult.TypeMisMatch, node.Subscribe(onLong, false));
        Assert.Equal(SubscribeResult.Success, node.Unsubscribe(onBool));
        // No data subscriber is left here, but the node stays bound to bool.
        Assert.Equal(SubscribeResult.TypeMisMatch, node.Subscribe(onLong, false));
    }

    [Fact]
    public void AValueOfAnotherType_IsDeliveredAsDefault_WithTheTypeWarning()
    {
        var values = new List<(bool, bool)>();
        Db.SubscribeData<bool>(["sys", "flag"], (v, e) => values.Add((v, e)));
        Db.Set(["sys", "flag"], 3L);
        // 3L cannot be read as bool, so the value falls back to false while the flag stays true.
        // The flag says that data exists, not that the value matched the type.
        Assert.Equal([(false, true)], values);
        Assert.Contains("订阅节点 sys.flag 数据类型(Boolean)错误", Warnings);
    }

    [Fact]
    public void Deletion_IsRelayedAsDefaultAndFalse()
    {
        Db.Set(["a"], 4L);
        var values = new List<(long, bool)>();
        Db.SubscribeData<long>(["a"], (v, e) => values.Add((v, e)));
        Db.Delete(["a"]);
        // The first entry comes from subscribing, the second from the deletion. Only the flag
        // tells a deleted node from one that stores 0.
        Assert.Equal([(4L, true), (0L, false)], values);
    }

    [Fact]
    public void TheLastUnsubscription_PrunesTheLeafAndItsEmptyAncestors()
    {
        var calls = new ExistenceRecorder();
        Db.Set(["keep"], 1L);
        Db.SubscribeExistence(["a", "b", "c"], calls.Existence);
        // The subscription alone made these three nodes; none of them holds data.
        Assert.NotNull(Find("a", "b", "c"));
        Db.UnsubscribeExistence(["a", "b", "c"], calls.Existence);
        // A missing "a" means "b" and "c" are gone as well, since they could only be reached
        // through it.
        Assert.Null(Find("a"));
        Assert.NotNull(Find("keep"));
    }

    [Fact]
    public void AUserCallbackThatDeletesItsNode_StopsTheOthersHearingCreated()
    {
        var heard = new List<string>();
        var node = Node("a");
        // The test for Created matters: this callback also hears the Deleted that its own deletion
        // raises, and must not delete again.
        node.SubscribeExistence(e => { heard.Add("first" + e); if (e == DataExistence.Created) Find("a")!.DeleteData(true, false); }, false);
        node.SubscribeExistence(e => heard.Add("second" + e), false);
        Db.Set(["a"], 1L);
        // The deletion runs inside the Created round, so both callbacks hear Deleted before that
        // round would reach the second one. Its Created is then dropped, and a subscriber can hear
        // Deleted without a Created before it.
        Assert.Equal(["firstCreated", "firstDeleted", "secondDeleted"], heard);
    }

    [Fact]
    public void ChildSubscription_ReportsOnlyPublishedChildrenToAUserCallback()
    {
        Db.Set(["p", "old"], 1L);
        Db.EnableDeferredPublish(true);
        Db.Set(["p", "new"], 1L);
        var user = new ExistenceRecorder();
        var internalKeys = new List<string>();
        Find("p")!.SubscribeChildExistence(user.Child, true);
        // The three-parameter form is the internal one. It sees the tree as it stands, so "new" is
        // listed before its creation is published.
        Find("p")!.SubscribeChildExistence((k, _, _) => internalKeys.Add(k), true);
        Assert.Equal(["old:True"], user.Calls);
        Assert.Equal(["old", "new"], internalKeys);
        Db.EnableDeferredPublish(false);
        // Publication adds only "new"; "old" is not reported again.
        Assert.Equal(["old:True", "new:True"], user.Calls);
    }

    [Fact]
    public void DeletingAnItemWithFields_TellsTheParentsChildSubscribers()
    {
        Db.Set(["items", "i1", "name"], "sword");
        Db.Set(["items", "i1", "count"], 2L);
        Db.Set(["items", "i2", "name"], "shield");
        var children = new ExistenceRecorder();
        Db.SubscribeChild(["items"], children.Child);
        // Drops the calls made on subscribing, so that only those caused by the deletion are
        // compared.
        children.Calls.Clear();
        Db.Delete(["items", "i1"]);
        // "i1" has no value of its own, only two fields, and still counts as one child: one call,
        // not one per field.
        Assert.Equal(["i1:False"], children.Calls);
        Assert.Null(Find("items", "i1"));
    }

    [Fact]
    public void HasSubscribe_HierarchyAsksTheChildren()
    {
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["a", "b"], calls.Existence);
        // The only subscription sits on "b", one level down. Seen from "a", Self and Hierarchy are
        // false while Any is true, so Any and Hierarchy cannot stand in for each other.
        Assert.False(Find("a")!.HasSubscribe(SubscribeType.Self));
        Assert.True(Find("a")!.HasSubscribe(SubscribeType.Any));
        Assert.False(Find("a")!.HasSubscribe(SubscribeType.Hierarchy));
    }
}
