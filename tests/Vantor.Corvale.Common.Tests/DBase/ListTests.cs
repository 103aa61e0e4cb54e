/*
 * Checks list nodes, which SetList fills with numbered elements and a Count taken from the
 * children of a target node. Most tests fill "t", build "view" through MakeView with callbacks
 * packed by Policy, and read the result with Elements, which follows each element's link to the
 * child it shows. A change to the target's children or to a watched field updates the view in the
 * publication that Db.Set or Db.Delete triggers. SetList and RefreshList only take effect with the
 * next publication, so PublishAllUpdates follows them.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class ListTests : TreeFixture
{
    /// <summary>
    /// The names are the keys under which the factory finds its callbacks. The casts at the call
    /// sites fix the delegate type, such as Func&lt;string, int&gt; for GetIndex. A repeated name
    /// throws in ToDictionary.
    /// </summary>
    private static ListFactory Policy(params (string Name, Delegate Func)[] parts)
        => new(parts.ToDictionary(p => p.Name, p => p.Func));

    private static void Targets(params string[] keys)
    {
        // Stores the code of the key's first character, so "b" gets 98, and creates the children
        // in argument order, which the default policy keeps.
        foreach (var key in keys)
            Db.Set(["t", key, "v"], (long)key[0]);
    }

    private static void MakeView(IListFactory? factory = null, string[]? fields = null)
    {
        // "t" must already exist here. A null factory means the default policy, and null fields
        // mean that no child field is watched.
        Node("view").SetList(Find("t")!, factory, fields);
        Db.PublishAllUpdates();
    }

    private static string[] Elements(int count)
    {
        var shown = new string[count];
        for (var i = 0; i < count; i++)
        {
            var element = Find("view", i.ToString());
            // Names the child a slot links to. A missing node and a node without a link both give
            // "-", so a caller may ask for more slots than are filled.
            shown[i] = element?.Data is LinkData link ? link.Target!.name! : "-";
        }
        return shown;
    }

    [Fact]
    public void TheDefaultPolicy_ListsEveryChild()
    {
        Targets("a", "b", "c");
        MakeView();
        Assert.Equal(["a", "b", "c"], Elements(3));
        Assert.Equal(3L, Long("view", "Count"));
        Assert.Equal((long)'b', Long("view", "1", "v"));
    }

    [Fact]
    public void AnInitialCount_LeavesEmptySlots()
    {
        Targets("a", "b");
        // The initial count is a lower bound: two children fill slots 0 and 1, Count is still 5,
        // and no nodes are created for slots 2 to 4.
        MakeView(Policy(("GetInitCount", (Func<int>)(() => 5))));
        Assert.Equal(["a", "b", "-", "-", "-"], Elements(5));
        Assert.Equal(5L, Long("view", "Count"));
        Assert.Null(Find("view", "2"));
    }

    [Fact]
    public void AnExplicitIndex_PlacesTheElement()
    {
        Targets("a");
        MakeView(Policy(("GetIndex", (Func<string, int>)(_ => 7))));
        // Count is the highest index plus one, here 7 + 1, although slots 0 to 6 have no nodes.
        Assert.Equal(8L, Long("view", "Count"));
        Assert.Equal("a", Elements(8)[7]);
        Assert.Single(Find("view")!.Keys, k => k != "Count");
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    public void TheLimit_CutsTheSortedKeys(int limit, int listed)
    {
        // Added in reverse so that the cut shows it runs after the sort: limit 2 gives a, b and
        // not e, d. Zero and negative limits keep all five.
        Targets("e", "d", "c", "b", "a");
        MakeView(Policy(("GetLimitCount", (Func<int>)(() => limit)), ("Compare", (Func<string, string, int>)string.CompareOrdinal)));
        Assert.Equal(listed, Long("view", "Count"));
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }[..listed], Elements(listed));
    }

    [Fact]
    public void RemovingATargetChild_ShrinksTheList()
    {
        Targets("a", "b", "c");
        MakeView();
        Db.Delete(["t", "a"]);
        Assert.Equal(2L, Long("view", "Count"));
        Assert.Null(Find("view", "2"));
        // The later elements move down, b from 1 to 0 and c from 2 to 1, and the node of the last
        // slot goes away.
        Assert.Equal(["b", "c"], Elements(2));
    }

    [Fact]
    public void TwoKeysAtOneIndex_TheLaterKeyWins()
    {
        Targets("a", "b");
        // Both keys ask for slot 0. They are placed in sorted order, so b comes after a and takes
        // the slot, and Count covers only that one.
        MakeView(Policy(("GetIndex", (Func<string, int>)(_ => 0)), ("Compare", (Func<string, string, int>)string.CompareOrdinal)));
        Assert.Equal(["b"], Elements(1));
        Assert.Equal(1L, Long("view", "Count"));
    }

    [Fact]
    public void AWatchedFieldChange_ReSortsTheListInTheSamePublication()
    {
        Db.Set(["t", "a", "rank"], 2L);
        Db.Set(["t", "b", "rank"], 1L);
        // Looks the rank up by key under "t"; every child must have one, since a missing rank
        // would throw here.
        Func<string, string, int> byRank = (x, y) => Long("t", x, "rank")!.Value.CompareTo(Long("t", y, "rank")!.Value);
        MakeView(Policy(("Compare", byRank)), ["rank"]);
        Assert.Equal(["b", "a"], Elements(2));
        Db.Set(["t", "a", "rank"], 0L);
        Assert.Equal(["a", "b"], Elements(2));
    }

    [Fact]
    public void RemovedChildrensWatchedFields_AreUnsubscribed()
    {
        Db.Set(["t", "a", "rank"], 1L);
        Db.Set(["t", "a", "name"], "x");
        MakeView(null, ["rank", "missing"]);
        // Watching a field the child lacks creates a node just to hold the subscription. If that
        // subscription outlived the child, "t/a" could not disappear below.
        Assert.True(Find("t", "a", "missing")!.HasSubscribe(SubscribeType.Existence));
        Db.Delete(["t", "a"]);
        Assert.Null(Find("t", "a"));
        Assert.Null(Find("view", "0")?.Data);
    }

    [Fact]
    public void RefreshList_OnANodeThatIsNoList_DoesNothing()
    {
        Db.Set(["x"], 1L);
        Find("x")!.RefreshList();
        Assert.Empty(NodeData.AllDirtyData);
    }

    [Fact]
    public void SettingALinkOnTheListNode_ReplacesTheListAndDeletesItsElements()
    {
        Targets("a", "b");
        Db.Set(["other"], 1L);
        MakeView();
        Db.Link(["view"], ["other"]);
        Assert.Null(Find("view", "0")?.Data);
        Assert.Null(Find("view", "1")?.Data);
        Assert.Equal(1L, Long("view"));
        // A list still listening to "t" would add this child as a further element.
        Db.Set(["t", "c", "v"], 1L);
        Assert.Null(Find("view", "2"));
    }

    [Fact]
    public void APolicyThatWritesTheTree_DoesNotNestARebuild()
    {
        Targets("a", "b");
        Db.Set(["u", "x"], 1L);
        // A second list over "u", which the policy below changes while "view" is being rebuilt.
        Node("u2").SetList(Find("u")!, null, null);
        var calls = 0;
        var policy = Policy(("Begin", (Action)(() =>
        {
            calls++;
            Db.Set(["u", "y" + calls], 1L);
            // Asks for a publication inside a running one. Begin running once shows that no
            // rebuild was nested, and the Count of 2 in "u2", for x and y1, shows that the inner
            // write was still published.
            Db.PublishAllUpdates();
        })));
        MakeView(policy);
        Assert.Equal(["a", "b"], Elements(2));
        Assert.Equal(1, calls);
        Assert.Equal(2L, Long("u2", "Count"));
    }

    [Fact]
    public void APolicyThatGrowsItsTargetOnEveryRebuild_EndsThePublication()
    {
        Targets("a");
        var calls = 0;
        // Each rebuild adds k1, k2 and so on to the list's own target, which calls for another
        // rebuild. Only the limit on passes ends this.
        var policy = Policy(("Begin", (Action)(() => Db.Set(["t", "k" + ++calls], 1L))));
        MakeView(policy);
        Assert.Contains(Warnings, w => w.StartsWith("Publication stopped after"));
        Assert.InRange(calls, 2, MaxPublishPasses + 1);
        // Stopping early must also end the publishing state, so that later writes work as usual.
        Assert.False(IsPublishing);
        Db.Set(["other"], 1L);
        Assert.Equal(1L, Long("other"));
    }

    [Fact]
    public void AnIndexFarBeyondAnyList_IsLeftOutWithAWarning()
    {
        Targets("a", "b");
        // Count would have to be one above int.MaxValue for this element. Only "a" is left out;
        // "b" still gets slot 0.
        MakeView(Policy(("GetIndex", (Func<string, int>)(k => k == "a" ? int.MaxValue : 0))));
        Assert.Equal(["b"], Elements(1));
        Assert.Contains(Warnings, w => w.Contains("is above"));
    }

    [Fact]
    public void AListOfItself_IsRefused()
    {
        Db.Set(["view", "a"], 1L);
        // The elements would become children of the very node they are taken from, so the call
        // must leave no list data behind.
        Node("view").SetList(Find("view")!, null, null);
        Assert.Contains(Warnings, w => w.Contains("cannot show its own children"));
        Assert.False(Find("view")!.Data is ListData);
    }

    [Fact]
    public void AMapCallback_ChoosesTheShownNode()
    {
        Targets("a");
        Db.Set(["elsewhere", "v"], 99L);
        // The key still decides that there is an element, while Map decides which node it links
        // to: 99 is read instead of the 97 stored under "t/a".
        MakeView(Policy(("Map", (Func<string, TreeNode?>)(_ => Find("elsewhere")))));
        Assert.Equal(99L, Long("view", "0", "v"));
    }
    [Theory]
    [InlineData("b", 9L, "b", "a,c,b")]
    [InlineData("d", 0L, "d", "d,a,b,c")]
    [InlineData("a", null, "", "b,c")]
    public void OneChange_FiltersOnlyThatChildAgain(string key, long? rank, string asked, string listed)
    {
        Db.Set(["t", "a", "rank"], 1L);
        Db.Set(["t", "b", "rank"], 2L);
        Db.Set(["t", "c", "rank"], 3L);
        var filtered = new List<string>();
        MakeView(Policy(
            ("Filter", (Func<string, bool>)(k => { filtered.Add(k); return true; })),
            ("Compare", (Func<TreeNode, TreeNode, int>)((x, y) => Rank(x).CompareTo(Rank(y))))), ["rank"]);
        // Building the view asked the filter about every child; only the calls caused by the
        // single change below should count.
        filtered.Clear();
        // The list starts as a, b, c with ranks 1, 2, 3. Rank 9 moves b to the end, a new d with
        // rank 0 goes to the front, and null deletes a.
        if (rank is { } value)
            Db.Set(["t", key, "rank"], value);
        else
            Db.Delete(["t", key]);
        // A deletion asks the filter nothing. RemoveEmptyEntries turns the empty text into no
        // entries instead of one empty key.
        Assert.Equal(asked.Split(',', StringSplitOptions.RemoveEmptyEntries), filtered);
        var expected = listed.Split(',');
        Assert.Equal(expected, Elements(expected.Length));
        Assert.Equal(expected.Length, Long("view", "Count"));
        // The slot after the last must be empty, which matters when the list shrinks from three to
        // two.
        Assert.Null(Find("view", expected.Length.ToString())?.Data);
    }

    /// <summary>
    /// A rank that holds no long counts as 0.
    /// </summary>
    private static long Rank(TreeNode child) => child["rank"].GetData<long>(out var v) ? v : 0;

    [Fact]
    public void ACompareOfNodes_ReadsTheTargetChildren()
    {
        Db.Set(["t", "a", "rank"], 2L);
        Db.Set(["t", "b", "rank"], 1L);
        // Compare may take nodes instead of keys; it then receives the children of the target, so
        // fields can be read from them directly.
        MakeView(Policy(("Compare", (Func<TreeNode, TreeNode, int>)((x, y) => Rank(x).CompareTo(Rank(y))))), ["rank"]);
        Assert.Equal(["b", "a"], Elements(2));
        Db.Set(["t", "a", "rank"], 0L);
        Assert.Equal(["a", "b"], Elements(2));
    }

    [Fact]
    public void ChildrenThatCompareEqual_KeepTheOrderTheyAppearedIn()
    {
        Targets("a", "b", "c");
        MakeView();
        Db.Delete(["t", "a"]);
        // Deleting and writing "a" again makes it a new child, so it now comes after c.
        Db.Set(["t", "a", "v"], 1L);
        Db.Set(["t", "d", "v"], 1L);
        Assert.Equal(["b", "c", "a", "d"], Elements(4));
        // A refresh must give the same order as the single changes did.
        Find("view")!.RefreshList();
        Db.PublishAllUpdates();
        Assert.Equal(["b", "c", "a", "d"], Elements(4));
    }

    [Fact]
    public void AListLongerThanTheHighestIndex_DeletesEveryElementWhenItShrinks()
    {
        // The last index is MaxIndex + 10, so a list filled child by child may grow past the
        // highest index.
        const int children = ListData.MaxIndex + 11;
        // Collects the writes into one publication instead of one for each child.
        Db.EnableDeferredPublish(true);
        for (var i = 0; i < children; i++)
            Db.Set(["t", "k" + i], (long)i);
        Db.EnableDeferredPublish(false);
        var onlyFirst = false;
        MakeView(Policy(("Filter", (Func<string, bool>)(k => !onlyFirst || k == "k0"))));
        Assert.Equal(children, Long("view", "Count"));
        // The tree can't see a captured variable change, so the list has to be refreshed
        // explicitly.
        onlyFirst = true;
        Find("view")!.RefreshList();
        Db.PublishAllUpdates();
        Assert.Equal(1L, Long("view", "Count"));
        // Looks through all children of the view, so an element left at any index would be found.
        Assert.Equal(["0"], Find("view")!.Values.Where(c => c.Data != null && c.name != "Count").Select(c => c.name));
    }

    [Theory]
    [InlineData(ListData.MaxIndex + 1, true)]
    [InlineData(ListData.MaxIndex + 9_000, true)]
    [InlineData(int.MaxValue, false)]
    public void ElementNamesOfLongLists_AreSharedUnlessFarBeyondEveryList(int index, bool shared)
    {
        // A list as long as the highest index: names up to it and a reach beyond are shared from then on.
        DBase.ElementName(ListData.MaxIndex + 1);
        var text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var name = DBase.ElementName(index);
        Assert.Equal(text, name);
        // The same instance on a second call means the name was kept; far beyond the lists an
        // equal but new string is made each time.
        Assert.Equal(shared, ReferenceEquals(name, DBase.ElementName(index)));
    }

    [Fact]
    public void AReplacedList_StopsWatchingTheFields()
    {
        Db.Set(["t", "a", "rank"], 1L);
        Db.Set(["other"], 1L);
        MakeView(null, ["rank", "missing"]);
        Db.Link(["view"], ["other"]);
        // "rank" remains because of its value, so its subscription is checked directly; "missing"
        // existed only for the subscription and must vanish.
        Assert.False(Find("t", "a", "rank")!.HasSubscribe(SubscribeType.Existence));
        Assert.Null(Find("t", "a", "missing"));
    }
    [Fact]
    public void AComparisonThatFails_LeavesAListTheNextPublicationRebuildsRight()
    {
        Db.Set(["t", "a", "rank"], 1L);
        Db.Set(["t", "b", "rank"], 2L);
        Db.Set(["t", "c", "rank"], 3L);
        var fail = false;
        MakeView(Policy(("Compare", (Func<TreeNode, TreeNode, int>)((x, y)
            => fail ? throw new InvalidOperationException("policy failed") : Rank(x).CompareTo(Rank(y))))), ["rank"]);
        fail = true;
        // The exception leaves through Db.Set, but the rank of 9 has been written by then.
        Assert.Throws<InvalidOperationException>(() => Db.Set(["t", "a", "rank"], 9L));
        fail = false;
        Db.Set(["t", "b", "rank"], 0L);
        // The ranks are now b 0, c 3 and a 9, so the rebuild also takes in the change whose
        // publication failed.
        Assert.Equal(["b", "c", "a"], Elements(3));
        Assert.Equal(3L, Long("view", "Count"));
    }
}
