/*
 * Pins what writes, deletes, list operations and subtree copies do to stored values, cached
 * entries and callbacks. Db calls publish by themselves outside deferral, while node calls such as
 * SetData and DeleteData leave the change pending until PublishAllUpdates. Callbacks registered on
 * a node, which also receive the node, run with the change itself; those registered through Db
 * wait for the publication. In these tests a list is a node with the children "0", "1" and so on
 * and a "Count", and deleting or inserting an element has to keep names and count in step.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class MutationTests : TreeFixture
{
    /// <summary>"n" holding 5, with an existence subscriber that has heard nothing yet.</summary>
    private ExistenceRecorder WatchedNumber()
    {
        Db.Set(["n"], 5L);
        var calls = new ExistenceRecorder();
        Db.SubscribeExistence(["n"], calls.Existence);
        // Drops what the subscription itself reported, so later assertions see only what the test
        // causes.
        calls.Calls.Clear();
        return calls;
    }

    [Fact]
    public void RewritingTheSameValue_LeavesNoCacheEntryAndNoCallback()
    {
        Db.Set(["n"], 5L);
        var calls = new ExistenceRecorder();
        var node = Find("n")!;
        node.SubscribeExistence((e, _) => calls.Calls.Add("internal" + e), false);
        // No publication runs before the assertions, so the equal value must be recognised by the
        // write itself.
        node.SetData(5L);
        Assert.False(node.HasCachedData);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void RestoringThePreBatchValue_RemovesTheEntry_AndPublishesNothing()
    {
        var calls = WatchedNumber();
        var node = Find("n")!;
        // 5 becomes 6 and then 5 again: the second write matches the value from before the batch,
        // so the pending entry goes away and nothing is left to publish.
        node.SetData(6L);
        node.SetData(5L);
        Assert.False(node.HasCachedData);
        TreeNode.PublishAllUpdates();
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void ABatchThatChangesAValueInPlace_ThenItsType_ThenRestoresIt_PublishesNothing()
    {
        var calls = WatchedNumber();
        Db.EnableDeferredPublish(true);
        // The value goes 5, 6, "six", 7, 5. The last write has to be compared with the 5 from
        // before the batch, even though the node held a text in between.
        Db.Set(["n"], 6L);
        Db.Set(["n"], "six");
        Db.Set(["n"], 7L);
        Db.Set(["n"], 5L);
        // Asserted while deferral is still on, which shows that the last write removed the entry
        // and not the publication.
        Assert.False(Find("n")!.HasCachedData);
        Db.EnableDeferredPublish(false);
        Assert.Empty(calls.Calls);
        Assert.True(Db.Query(["n"], out long value));
        Assert.Equal(5L, value);
    }

    [Fact]
    public void InternalCallbacks_ParentHearsCreatedFirst()
    {
        var order = new List<string>();
        var a = Node("a");
        a.SubscribeExistence((e, n) => order.Add(n + ":" + e), false);
        var b = Node("a", "b");
        b.SubscribeExistence((e, n) => order.Add(n + ":" + e), false);
        // Writing "a.b" also brings "a" into existence, as it now has child data, and the parent's
        // callback must come before the child's.
        b.SetData(1L);
        Assert.Equal(["a:Created", "a.b:Created"], order);
    }

    [Fact]
    public void DeletingTheValueOfANodeWithChildren_IsUpdated()
    {
        Db.Set(["a"], 1L);
        Db.Set(["a", "b"], 2L);
        var seen = new List<DataExistence>();
        Find("a")!.SubscribeExistence((e, _) => seen.Add(e), false);
        // Removes only the node's own value. Its child "b" still keeps it in existence, so the
        // change is an update and not a deletion.
        Find("a")!.DeleteData(false, false);
        Assert.Equal([DataExistence.Updated], seen);
    }

    [Fact]
    public void LosingTheLastChild_KeepsANodeWithItsOwnValueAlive()
    {
        Db.Set(["a"], 1L);
        Db.Set(["a", "b"], 2L);
        var seen = new List<DataExistence>();
        Find("a")!.SubscribeExistence((e, _) => seen.Add(e), false);
        // The reverse case: the child goes, and the node's own value 1 keeps it alive.
        Db.Delete(["a", "b"]);
        Assert.Equal([DataExistence.Updated], seen);
        Assert.Equal(1L, Long("a"));
    }

    /// <summary>
    /// Each row gives the start values, the index to delete and the slots afterwards. Deleting
    /// index 2 moves 13 to slot 2 and 14 to slot 3; the closing null is the old last slot, now
    /// empty.
    /// </summary>
    public static TheoryData<long[], int, long?[]> Compactions => new()
    {
        { [10, 11, 12, 13, 14], 2, [10, 11, 13, 14, null] },
        { [10, 11, 12, 13, 14], 4, [10, 11, 12, 13, null] },
        { [10, 11, 12, 13, 14], 0, [11, 12, 13, 14, null] },
    };

    [Theory]
    [MemberData(nameof(Compactions))]
    public void DeletingAListElement_ShiftsTheRestDown(long[] values, int deleted, long?[] expected)
    {
        MakeList(["l"], values);
        Db.Delete(["l", deleted.ToString()]);
        Assert.Equal(expected, ListValues(["l"], values.Length));
        Assert.Equal(values.Length - 1, Long("l", "Count"));
    }

    [Fact]
    public void Compaction_MovesHolesToo_AndKeepsEverythingAfterThem()
    {
        MakeList(["l"], 10, 11, 12, 13, 14);
        // Empties slot 2 without compacting and leaves the count at 5. Deleting "0" then moves 11
        // to slot 0, the hole to 1, 13 to 2 and 14 to 3, and the count drops to 4.
        Find("l", "2")!.DeleteData(true, false);
        TreeNode.PublishAllUpdates();
        Db.Delete(["l", "0"]);
        Assert.Equal([11, null, 13, 14, null], ListValues(["l"], 5));
        Assert.Equal(4, Long("l", "Count"));
    }

    [Fact]
    public void Compaction_CopiesSubtreesOfElements()
    {
        Db.Set(["l", "0", "name"], "a");
        Db.Set(["l", "1", "name"], "b");
        Db.Set(["l", "1", "extra"], 1L);
        Db.Set(["l", "Count"], 2L);
        // Element 1 moves into slot 0 with everything below it: "b" replaces "a", "extra" comes
        // along and slot 1 disappears.
        Db.Delete(["l", "0"]);
        Assert.Equal("b", Text("l", "0", "name"));
        Assert.Equal(1L, Long("l", "0", "extra"));
        Assert.Null(Find("l", "1"));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("01")]
    [InlineData("+1")]
    public void DeletingANodeThatIsNoElement_DeletesOnlyIt(string name)
    {
        // "01" and "+1" would pass a lenient number parser as 1; taken for an element, they would
        // shift the list and lower its count.
        MakeList(["l"], 10, 11, 12);
        Db.Set(["l", name], 5L);
        Db.Delete(["l", name]);
        Assert.Equal([10, 11, 12], ListValues(["l"], 3));
        Assert.Equal(3, Long("l", "Count"));
    }

    [Fact]
    public void DeletingWithoutACount_DeletesOnlyThatNodeAndItsChildren()
    {
        // Without a "Count" beside them, numeric names are ordinary children.
        Db.Set(["l", "0"], 1L);
        Db.Set(["l", "1", "x"], 2L);
        Db.Delete(["l", "1"]);
        Assert.Equal(1L, Long("l", "0"));
        Assert.Null(Find("l", "1"));
    }

    [Fact]
    public void InsertIndexSpace_OpensEmptySlots()
    {
        MakeList(["l"], 10, 11, 12);
        // Opens one slot at index 1: 10 stays, 11 and 12 move up to 2 and 3, and the count grows
        // from 3 to 4.
        Assert.True(Find("l", "1")!.InsertIndexSpace(1));
        Assert.Equal([10, null, 11, 12], ListValues(["l"], 4));
        Assert.Equal(4, Long("l", "Count"));

        MakeList(["m"], 10, 11, 12);
        Assert.True(Find("m", "0")!.InsertIndexSpace(2));
        Assert.Equal([null, null, 10, 11, 12], ListValues(["m"], 5));
        Assert.Equal(5, Long("m", "Count"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void InsertIndexSpace_RefusesASpaceBelowOne(int space)
    {
        // Zero and negative spaces are refused with false and a warning, and the list stays as it
        // was.
        MakeList(["l"], 10, 11);
        Assert.False(Find("l", "0")!.InsertIndexSpace(space));
        Assert.Equal([10, 11], ListValues(["l"], 2));
        Assert.Contains(Warnings, w => w.Contains("InsertIndexSpace"));
    }

    [Fact]
    public void InsertIndexSpace_OutsideAList_IsFalse()
    {
        // Two separate grounds for false: "x" is no index name, and "0" has no "Count" beside it.
        Db.Set(["a", "x"], 1L);
        Assert.False(Find("a", "x")!.InsertIndexSpace(1));
        Db.Set(["b", "0"], 1L);
        Assert.False(Find("b", "0")!.InsertIndexSpace(1));
    }

    [Fact]
    public void AHugeCount_DoesNotMakeTheArrayOperationsWalkIt()
    {
        Db.Set(["l", "0"], 1L);
        Db.Set(["l", "1"], 2L);
        // A count of about 4.6e18 with two elements present: a loop up to the count would not
        // finish, so the test ends only if the work follows the nodes that exist.
        Db.Set(["l", "Count"], long.MaxValue / 2);
        Db.Delete(["l", "0"]);
        Assert.Equal(2L, Long("l", "0"));
        Assert.Null(Find("l", "1"));
    }

    [Fact]
    public void TheRootsChildDataFlag_IsNotChangedByWrites()
    {
        // Other nodes gain and lose child data with their children; the root's flag stays false
        // throughout.
        Db.Set(["a"], 1L);
        Assert.False(Root.HasChildData);
        Db.Delete(["a"]);
        Assert.False(Root.HasChildData);
    }

    [Fact]
    public void CloneNodeTreeData_ClearsTheDestinationsValueWhenTheSourceHasNone()
    {
        Db.Set(["from", "x"], 1L);
        Db.Set(["to"], 7L);
        Db.Set(["to", "y"], 2L);
        // "from" has a child but no value, so "to" must lose its 7 and its child "y" and gain "x"
        // with 1.
        CloneNodeTreeData(Find("from")!, Find("to")!);
        TreeNode.PublishAllUpdates();
        Assert.False(Db.Query<long>(["to"], out _));
        Assert.Equal(1L, Long("to", "x"));
        Assert.Null(Long("to", "y"));
    }

    [Fact]
    public void CloneNodeTreeData_CopiesIndependentLinks()
    {
        Db.Set(["t"], 3L);
        Db.Link(["from"], ["t"]);
        Db.Set(["to"], 7L);
        // The copy is a link to "t" and not a stored 3, so "to" reads 3 through it.
        CloneNodeTreeData(Find("from")!, Find("to")!);
        TreeNode.PublishAllUpdates();
        Assert.True(Find("to")!.IsLinkTo(Find("t")!));
        Assert.Equal(3L, Long("to"));
    }

    /// <summary>
    /// Accepted are plain digits without sign, spaces or leading zeros, up to 2147483647; a refused
    /// text leaves the index at 0.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("0", true, 0)]
    [InlineData("007", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData(" 7", false, 0)]
    public void IndexNames_AreParsedStrictly(string text, bool ok, int index)
    {
        Assert.Equal(ok, TryParseIndex(text, out var parsed));
        Assert.Equal(index, parsed);
    }
}
