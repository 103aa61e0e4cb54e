/*
 * Checks single nodes of the tree: lookup, identity, paths, typed reads, links and reset. Creating
 * a node and giving it data are separate steps here: Node only makes the path, while SetData and
 * Db.Set store values. Node objects are pooled, so one that was removed can come back as the same
 * object under another parent. A kept reference therefore does not prove a place in the tree.
 */
using System.Numerics;
using static Vantor.Corvale.Common.DBase;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class TreeNodeTests : TreeFixture
{
    [Fact]
    public void Lookup_EmptyPathIsTheNode_MissingPathCreatesNothing()
    {
        var a = Node("a");
        Assert.Same(a, a.EnsureNode([]));
        Assert.Null(Root.QueryNode(["x", "y"], false));
        // The failed lookup must not leave "x" behind as a half-built path.
        Assert.False(Root.ContainsKey("x"));
        var c = Node("a", "b", "c");
        Assert.Equal(3, c.Depth);
        Assert.Same(a, c.Parent!.Parent);
    }

    [Fact]
    public void SeqID_IsUniqueAndSurvivesReuse()
    {
        var a = Node("a");
        var b = Node("b");
        Assert.NotEqual(a.SeqID, b.SeqID);
        var id = a.SeqID;
        a.Parent!.Remove("a");
        a.Retain();
        // Removal took away the node's place, so depth, parent and name are blank; only SeqID
        // stays with the object.
        Assert.Equal(0, a.Depth);
        Assert.Null(a.Parent);
        Assert.Null(a.name);
        Assert.Equal(id, a.SeqID);
    }

    /// <summary>
    /// Walks remember the child found last and the sibling walked to after each child; a released child that the
    /// pool hands back under another parent, with the same name, must not be found through either.
    /// </summary>
    [Fact]
    public void Lookup_AfterAChildWalkedToWasReleasedAndMadeAgainElsewhere_FindsTheLiveChild()
    {
        var tree = Singleton<DBase>.Instance;
        // The "z" children keep "a" and "c" populated while "b" comes and goes, and give the walk
        // a sibling to pass through.
        tree.Set(["c", "z"], 0L);
        tree.Set(["a", "z"], 0L);
        tree.Set(["a", "b"], 1L);
        var released = Node("a", "b");
        tree.Delete(["a", "b"]);
        tree.Set(["c", "b"], 2L);
        // The rest of the test depends on this: the pool must have handed the very same object to
        // "c", or a stale hint could not be caught.
        Assert.Same(released, Root["c"]["b"]);
        // "b" was the child found last, then the sibling walked to after "z".
        Assert.Null(Root["a"].QueryNode("b", false));
        // Finding "z" replaces "b" as the child found last, so the next lookup of "b" has to go by
        // the sibling hint.
        Assert.NotNull(Root["a"].QueryNode("z", false));
        Assert.Null(Root["a"].QueryNode("b", false));
        tree.Set(["a", "b"], 3L);
        Assert.NotSame(released, Root["a"]["b"]);
        Assert.True(tree.Query<long>(["a", "b"], out var ab) && ab == 3);
        Assert.True(tree.Query<long>(["c", "b"], out var cb) && cb == 2);
        // A name spelt by another text of the same characters finds the same child, by either hint.
        Assert.Same(Root["a"]["b"], Root["a"].QueryNode(new string("b".AsSpan()), false));
        Assert.NotNull(Root["a"].QueryNode("z", false));
        Assert.Same(Root["a"]["b"], Root["a"].QueryNode(new string("b".AsSpan()), false));
    }

    [Fact]
    public void ToString_IsTheDottedPath()
    {
        Assert.Equal("a", Node("a").ToString());
        Assert.Equal("a.b", Node("a", "b").ToString());
        Assert.Equal("System.Privacy.Agree", Node("System", "Privacy", "Agree").ToString());
    }

    [Fact]
    public void FullPath_HoldsTheNamesAndTheKey()
    {
        // The path is disposed at the end of the using, so its span is copied out before that.
        using (var path = Node("a", "b").FullPath("k"))
            Assert.Equal(["a", "b", "k"], path.Span.ToArray());
        // The root has no name to add and a null key adds nothing, which leaves zero parts.
        using (var empty = Root.FullPath(null))
            Assert.Equal(0, empty.Span.Length);
    }

    [Fact]
    public void EnqueueAllDescendantNodes_IsPostOrder()
    {
        Node("a", "b", "c");
        Node("a", "d");
        var queue = new Queue<TreeNode>();
        Find("a")!.EnqueueAllDescendantNodes(queue);
        // Children come before their parent, and the starting node "a" is not queued itself.
        Assert.Equal(["a.b.c", "a.b", "a.d"], queue.Select(n => n.ToString()));
    }

    [Fact]
    public void GetData_NeverConvertsTypes()
    {
        Node("n").SetData(5L);
        Assert.False(Find("n")!.GetData<int>(out var i));
        Assert.Equal(0, i);
        Assert.False(Find("n")!.GetData<bool>(out _));
        // Even object does not match a stored long; a failed read gives the default of the type
        // asked for.
        Assert.False(Find("n")!.GetData<object>(out var o));
        Assert.Null(o);
        Assert.True(Find("n")!.GetData<long>(out var l));
        Assert.Equal(5L, l);
    }

    [Fact]
    public void CanGet_KeyWithoutOwnValue_DoesNotCountChildrenOnly()
    {
        Db.Set(["a", "b", "c"], 1L);
        // "b" has a child but no value of its own. The false flag ignores that child and the true
        // flag counts it.
        Assert.False(Find("a")!.CanGet("b", false));
        Assert.True(Find("a")!.CanGet("b", true));
        Assert.True(Find("a", "b")!.CanGet("c", false));
    }

    [Fact]
    public void CanGet_AndHasSelfData_SeeContentThroughALinkAbove()
    {
        Db.Set(["t", "x"], 1L);
        Db.Link(["l"], ["t"]);
        // This node lies under the link and stores nothing itself; its content is that of t.x.
        var below = Node("l", "x");
        Assert.True(below.HasSelfData);
        Assert.True(below.HasData2);
        // HasSelfData2 leaves the link out and looks at the node alone, unlike the two properties
        // above.
        Assert.False(below.HasSelfData2);
    }

    [Fact]
    public void Reset_DropsSubscribersWithoutCallbacks()
    {
        var calls = new ExistenceRecorder();
        Db.Set(["a"], 1L);
        Db.SubscribeExistence(["a"], calls.Existence);
        Db.SubscribeChild([], calls.Child);
        // Subscribing may already have called back, so the list is emptied to leave only what the
        // reset would cause.
        calls.Calls.Clear();
        Db.ResetTree();
        Assert.Empty(calls.Calls);
        Assert.Empty(Root);
        Assert.False(Db.Query<long>(["a"], out _));
    }

    [Fact]
    public void Vector2Values_ReadByExactType()
    {
        var node = Node("v");
        node.SetData(new Vector2(1, 2));
        Assert.True(node.GetData<Vector2>(out var v));
        Assert.Equal(new Vector2(1, 2), v);
        // The component type of the vector is no match either.
        Assert.False(node.GetData<float>(out _));
    }
}
