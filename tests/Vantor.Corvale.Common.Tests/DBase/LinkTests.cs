/*
 * Checks link nodes: a node set by Db.Link answers reads and subscriptions with the state of its
 * target. Each test builds a small tree, changes a target or a link, and then compares the values
 * read with the callbacks recorded. Subscribing below a link creates dependent links, which follow
 * the matching nodes under the target and go away with the subscription. A plain Db.Set or
 * Db.Delete publishes before it returns, while removals made directly on a node or by
 * unsubscribing are published with PublishAllUpdates.
 */
using MessagePack;
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class LinkTests : TreeFixture
{
    [Fact]
    public void ReadsAtAndBelowALink_AreAnsweredByTheTarget()
    {
        Db.Set(["t"], 1L);
        Db.Set(["t", "x", "y"], "deep");
        Db.Link(["l"], ["t"]);
        Assert.Equal(1L, Long("l"));
        Assert.Equal("deep", Text("l", "x", "y"));
        Db.Set(["t", "x", "y"], "changed");
        Assert.Equal("changed", Text("l", "x", "y"));
    }

    [Fact]
    public void RelinkingToTheSameTarget_PublishesNothing_AnEmptyTargetDeletes()
    {
        Db.Set(["t"], 1L);
        Db.Link(["l"], ["t"]);
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["l"], calls.Existence);
        // Drops whatever the subscription itself reported, so the assertions see only events
        // caused by the calls that follow.
        calls.Calls.Clear();
        Db.Link(["l"], ["t"]);
        Assert.Empty(calls.Calls);
        // Nothing was ever stored at "missing", so the link has no value to show: subscribers hear
        // a deletion and a read gives null.
        Db.Link(["l"], ["missing"]);
        Assert.Equal(["Deleted"], calls.Calls);
        Assert.Null(Long("l"));
    }

    [Fact]
    public void ATargetValueChange_IsPublishedAsUpdatedOnTheLinkNode()
    {
        Db.Set(["t"], 1L);
        Db.Link(["l"], ["t"]);
        var values = new List<long>();
        var calls = new ExistenceRecorder();
        Db.SubscribeData<long>(["l"], (v, _) => values.Add(v));
        Db.SubscribeExistence(["l"], calls.Existence);
        calls.Calls.Clear();
        Db.Set(["t"], 2L);
        // The first value comes from subscribing, the second from the write to the target. The
        // node exists before and after that write, hence Updated.
        Assert.Equal([1L, 2L], values);
        Assert.Equal(["Updated"], calls.Calls);
    }

    [Fact]
    public void DeletingTheTargetOfAListElement_DeletesAndShiftsTheElement()
    {
        Db.Set(["t", "a"], 1L);
        Db.Set(["t", "b"], 2L);
        Db.Set(["t", "c"], 3L);
        Db.Link(["l", "0"], ["t", "a"]);
        Db.Link(["l", "1"], ["t", "b"]);
        Db.Link(["l", "2"], ["t", "c"]);
        // These links are placed by hand rather than by SetList, so Count must be written too. It
        // is what the deletion lowers from 3 to 2.
        Db.Set(["l", "Count"], 3L);
        Db.Delete(["t", "b"]);
        // Slot 1 lost its target, so the link in slot 2 moves down: 1, 2, 3 becomes 1, 3 and an
        // empty last slot.
        Assert.Equal([1L, 3L, null], ListValues(["l"], 3));
        Assert.Equal(2L, Long("l", "Count"));
    }

    [Fact]
    public void DeletingTheTargetOfADependentLink_RemovesOnlyThatLink()
    {
        MakeList(["t"], 1L, 2L);
        Db.Link(["l"], ["t"]);
        var heard = new List<string>();
        // Each subscription below "l" creates a dependent link, so "l/0" points to "t/0" and
        // "l/Count" to "t/Count".
        foreach (var key in new[] { "0", "1", "Count" })
            Db.SubscribeData<long>(["l", key], (v, e) => heard.Add($"{key}={v}:{e}"));
        Assert.True(Find("l", "0")!.IsLinkTo(Find("t", "0")!));
        heard.Clear();
        // Unlike Db.Delete in the test above, this removes the data of one node and shifts
        // nothing: "t/1" stays where it is and Count stays 2.
        Find("t", "0")!.DeleteData(false, false);
        Db.PublishAllUpdates();
        // A removed value reaches the subscriber as the default of its type with False for
        // existence.
        Assert.Equal(["0=0:False"], heard);
        Assert.True(Find("l", "1")!.IsLinkTo(Find("t", "1")!));
        Assert.Equal([null, 2L], ListValues(["l"], 2));
        Assert.Equal(2L, Long("l", "Count"));
    }

    [Fact]
    public void SubscribingBelowALink_MakesADependentLink_UnsubscribingRemovesIt()
    {
        Db.Set(["t", "a", "b"], 5L);
        Db.Link(["l"], ["t"]);
        var values = new List<long>();
        // Kept in a variable because UnsubscribeData must get the same delegate; a second lambda
        // with the same text would not compare equal.
        Action<long, bool> onValue = (v, _) => values.Add(v);
        Db.SubscribeData(["l", "a", "b"], onValue);
        // The new dependent link is not published yet: its creation brings the value.
        Assert.Equal([5L], values);
        var dependent = Find("l", "a", "b")!;
        Assert.True(dependent.IsLinkTo(Find("t", "a", "b")!));
        Assert.False(dependent.Data!.IsIndependent);
        Db.Set(["t", "a", "b"], 6L);
        Assert.Equal([5L, 6L], values);
        Db.UnsubscribeData(["l", "a", "b"], onValue);
        Assert.False(Find("l", "a", "b")!.Data is LinkData);
        // The removed link is still a pending change; the node goes once that is published.
        Db.PublishAllUpdates();
        Assert.Null(Find("l", "a"));
        // With the dependent link gone, the read is still resolved through "l" to "t/a/b".
        Assert.Equal(6L, Long("l", "a", "b"));
    }

    [Fact]
    public void ADependentLinkFollowsATargetNodeThatAppearsLater()
    {
        // Makes the target exist without "a" or "b", so the subscription starts with nothing to
        // report.
        Db.Set(["t", "other"], 1L);
        Db.Link(["l"], ["t"]);
        var values = new List<(long, bool)>();
        Db.SubscribeData<long>(["l", "a", "b"], (v, e) => values.Add((v, e)));
        Assert.Empty(values);
        Db.Set(["t", "a", "b"], 7L);
        Assert.Equal([(7L, true)], values);
        Db.Delete(["t", "a", "b"]);
        Assert.Equal([(7L, true), (0L, false)], values);
    }

    [Fact]
    public void ANodeBelowALinkWithItsOwnValue_IsNotReplaced()
    {
        Db.Set(["t", "x"], 1L);
        Db.Link(["l"], ["t"]);
        // Puts a value on the node itself. The subscription that follows would otherwise place a
        // dependent link to "t/x" there and hide the 9.
        Node("l", "x").SetData(9L);
        Db.SubscribeData<long>(["l", "x"], (_, _) => { });
        Assert.True(Find("l", "x")!.GetData<long>(out var own));
        Assert.Equal(9L, own);
        Assert.False(Find("l", "x")!.Data is LinkData);
    }

    [Fact]
    public void ChildSubscriptionOnALinkChain_ReportsEveryChildOnce()
    {
        Db.Set(["t2", "deep"], 1L);
        Db.Link(["t1"], ["t2"]);
        Db.Set(["t2", "shared"], 1L);
        Db.Link(["l"], ["t1"]);
        Db.Set(["l", "own"], 1L);
        var calls = new ExistenceRecorder();
        Db.SubscribeChild(["l"], calls.Child);
        // "deep" and "shared" are reached over two hops, "own" sits on the link node itself.
        // Sorting removes the dependence on callback order, and a child reported twice would make
        // the list too long.
        Assert.Equal(["deep:True", "own:True", "shared:True"], calls.Calls.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void ALinkThatWouldLeadBack_IsRefusedAndTheNodeKeepsItsValue(int chain)
    {
        // With chain 0 the last link points "n0" at itself. With chain 3 the links run n3, n2, n1,
        // n0, and linking n0 to n3 would close the ring.
        Db.Set(["n0"], 42L);
        for (var i = 1; i <= chain; i++)
        {
            Db.Set(["n" + i], 1L);
            Db.Link(["n" + i], ["n" + (i - 1)]);
        }
        Db.Link(["n0"], ["n" + chain]);
        Assert.Equal(42L, Long("n0"));
        Assert.False(Find("n0")!.Data is LinkData);
        Assert.Contains(Warnings, w => w.Contains("would lead back"));
        Assert.Equal(42L, Long("n" + chain));
    }

    [Fact]
    public void AChainGrownAtItsEnd_IsReadOnlyUpToTheHopLimit()
    {
        Db.Set(["n0"], 1L);
        Db.Link(["head"], ["n0"]);
        // Every step turns the last value node into a link to a new one, so the path from "head"
        // grows at its far end without ever forming a ring.
        for (var i = 1; i <= LinkData.MaxLinkHops + 10; i++)
        {
            Db.Set(["n" + i], (long)i);
            Db.Link(["n" + (i - 1)], ["n" + i]);
        }
        // Reading repeatedly shows that the warning is logged once and not on every read.
        for (var frame = 0; frame < 5; frame++)
            Assert.Null(Long("head"));
        Assert.Single(Warnings, w => w.Contains("is longer than"));
        Assert.Equal(LinkData.MaxLinkHops + 10L, Long("n60"));
    }

    [Fact]
    public void ALocaleSelfLinkFromTheServer_IsRefused()
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$x"], "placeholder");
        // The text "$$x" names the locale entry of the same key, so storing it as a link would
        // point the node at itself. Update and Import must both keep the old text.
        var bytes = MessagePackSerializer.Serialize(new Dictionary<string, object> { ["_locale_"] = new Dictionary<string, object> { ["$$x"] = "$$x" } });
        Db.Update([], bytes);
        Assert.Equal("placeholder", Text("_locale_", "$$x"));
        Db.Import([], bytes, false);
        Assert.Equal("placeholder", Text("_locale_", "$$x"));
        Assert.Contains(Warnings, w => w.Contains("would lead back"));
    }

    [Fact]
    public void SetLocale_ThatWouldLeadBack_StoresTheText()
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$x"], "hello");
        // Unlike the refused update above, SetLocale falls back to storing the key as text, so
        // "hello" is replaced. A key without an entry reads back as its own text as well.
        Db.SetLocale(["_locale_", "$$x"], "$$x");
        Assert.Equal("$$x", Text("_locale_", "$$x"));
        Db.SetLocale(["a"], "$$missing");
        Assert.Equal("$$missing", Text("a"));
    }

    [Fact]
    public void ResettingATreeWithLinks_LogsNoError()
    {
        Db.Set(["t"], 1L);
        Db.Link(["l"], ["t"]);
        Db.Reset();
        Assert.Empty(Errors);
    }

    [Fact]
    public void RetainingACommittedLink_IsStillAnError()
    {
        var link = LinkDataPool.Instance.Request();
        link.Node = Node("a");
        link.Target = Node("b");
        // Set by hand to bring about the state that Retain reports.
        link.Committed = true;
        link.Retain();
        Assert.Contains("Retaining a committed linkdata: \n\tNode = a\n\tTarget = b", Errors);
    }

    [Fact]
    public void ReplacingALinkByAValue_StopsFollowingTheTarget()
    {
        Db.Set(["t"], 1L);
        Db.Link(["l"], ["t"]);
        // Writing to the link node replaces the link instead of writing through to "t", so neither
        // the later change nor the deletion of "t" may reach it.
        Db.Set(["l"], 5L);
        Db.Set(["t"], 2L);
        Assert.Equal(5L, Long("l"));
        Db.Delete(["t"]);
        Assert.Equal(5L, Long("l"));
    }
}
