/*
 * Tests links in the DBase tree, where a linked node shows the data and children of its target,
 * and fixes which links must be refused. It goes from random operations to exact pairs of crossing
 * links, links into a node's own line, links made from locale texts, and the deletion of a target
 * shown twice. A refusal shows as a warning containing "refused", while the node's earlier data,
 * or the plain text in the case of SetLocale, shows what was left in its place. Several tests end
 * with Db.Reset and an empty Errors list, so that clearing the tree is checked as well.
 */
using MessagePack;
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>
/// Seeded runs of writes, deletes, links and subscriptions over a few paths whose links point into each other's
/// subtrees: every operation must finish, however the links cross. Seed 5 once grew the tree without end; links
/// that cross are refused now, so no seed fans out.
/// </summary>
public class CrossedLinkTests : TreeFixture
{
    /// <summary>
    /// The paths lie inside one another so that random pairs cross easily: with a/b linked to b and
    /// b/a linked to a, the path a/b/a/b would go on without end.
    /// </summary>
    private static readonly string[] Paths = ["a", "a/b", "a/b/c", "b", "b/c", "b/c/a", "c", "a/c", "c/a/b", "b/a"];

    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomCrossedLinks_NeverRunAway(int seed)
    {
        // The seed fixes the sequence of operations, so a failing case can be run again by its
        // number.
        var random = new Random(seed);
        // The callbacks are kept with their paths because unsubscribing needs the same delegate
        // that was subscribed.
        var data = new List<(string[] Path, Action<long, bool> Callback)>();
        var children = new List<(string[] Path, Action<string, bool> Callback)>();
        string[] Pick() => Paths[random.Next(Paths.Length)].Split('/');
        for (var step = 0; step < 300; step++)
        {
            var path = Pick();
            // Of the seven draws two write, one deletes, two link, one subscribes to data and one
            // to children. Values run only from 0 to 2, so a write often repeats the value already
            // there.
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    Db.Set(path, (long)random.Next(3));
                    break;
                case 2:
                    Db.Delete(path);
                    break;
                case 3:
                case 4:
                    // Both ends are drawn from the same list, so a node may also be linked to
                    // itself, its ancestor or its descendant.
                    Db.Link(path, Pick());
                    break;
                case 5:
                    Action<long, bool> onValue = (_, _) => { };
                    data.Add((path, onValue));
                    Db.SubscribeData(path, onValue);
                    break;
                default:
                    Action<string, bool> onChild = (_, _) => { };
                    children.Add((path, onChild));
                    Db.SubscribeChild(path, onChild);
                    break;
            }
            // Reading all paths after every step walks through whatever links now stand. The
            // results are ignored, because only finishing matters here.
            foreach (var read in Paths)
                Db.Query<long>(read.Split('/'), out _);
        }
        // The subscriptions are removed while the links of the last step still stand, so this path
        // through the tree is tried too before Reset.
        foreach (var (path, callback) in data)
            Db.UnsubscribeData(path, callback);
        foreach (var (path, callback) in children)
            Db.UnsubscribeChild(path, callback);
        Db.Reset();
        Assert.Empty(Errors);
    }

    /// <summary>Two links in the order set: the second crosses the first and must be refused.</summary>
    public static TheoryData<string, string, string, string, bool> CrossedShapes => new()
    {
        { "a/k", "b", "b/k", "a", false },
        { "a/k", "b", "b/k", "a", true },
        { "a/b/c", "b/c/a", "b", "a/b", false },
        { "a/b/c", "b/c/a", "b", "a/b", true },
        { "b", "a/b", "a/b/c", "b/c/a", false },
        { "b", "a/b", "a/b/c", "b/c/a", true },
        { "a", "b", "b/x", "a", false },
    };

    /// <summary>
    /// With a/k showing b, a link from b/k to a would let a/k/k/k go on for ever, so the second
    /// link is refused. The flag places the child subscription on the second node before both links
    /// or after them, since the refusal must hold with and without a watcher.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrossedShapes))]
    public void ALinkCrossingAnother_IsRefusedAndTheNodeKeepsWhatItHad(string first, string firstTarget, string second, string secondTarget, bool subscribeFirst)
    {
        // Values at or below the ends of the links give the nodes something to show and something
        // to lose.
        foreach (var path in new[] { "a/k", "b/k", "a/b/c/x", "b/c/a/y", "b/x" })
            Db.Set(path.Split('/'), 7L);
        var calls = new ExistenceRecorder();
        if (subscribeFirst)
            Db.SubscribeChild(second.Split('/'), calls.Child);
        Db.Link(first.Split('/'), firstTarget.Split('/'));
        Assert.Empty(Warnings);
        // Taken after the first link, which may itself change what the second path leads to. The
        // data may be null, and then it must still be null after the refusal.
        var before = Find(second.Split('/'))?.Data;
        var secondValue = Long(second.Split('/'));
        Db.Link(second.Split('/'), secondTarget.Split('/'));
        Assert.Contains(Warnings, w => w.Contains("refused"));
        Assert.Same(before, Find(second.Split('/'))?.Data);
        Assert.Equal(secondValue, Long(second.Split('/')));
        if (!subscribeFirst)
            Db.SubscribeChild(second.Split('/'), calls.Child);
        // A write after the refusal sends a change through the link that was kept; it has to
        // finish without an error.
        Db.Set(["a", "b", "c", "x"], 8L);
        Db.Reset();
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three rows are an ancestor, a descendant and the node itself as target. Linking a/b to a
    /// would make a/b/b show a/b again, and linking a to a/b/c would replace the children through
    /// which the target is reached.
    /// </summary>
    [Theory]
    [InlineData("a/b", "a")]
    [InlineData("a", "a/b/c")]
    [InlineData("a/b", "a/b")]
    public void ALinkIntoItsOwnLine_IsRefused(string node, string target)
    {
        Db.Set(["a", "b", "c", "x"], 7L);
        Db.Set(["a", "b", "y"], 7L);
        var before = Find(node.Split('/'))!.Data;
        Db.Link(node.Split('/'), target.Split('/'));
        Assert.Contains(Warnings, w => w.Contains("refused"));
        Assert.Same(before, Find(node.Split('/'))!.Data);
        Assert.Equal(7L, Long("a", "b", "c", "x"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LocaleEntriesLinkingIntoEachOther_FromTheServer_AreRefused(bool update)
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$a", "t"], "a");
        Db.Set(["_locale_", "$$b", "t"], "b");
        var bytes = MessagePackSerializer.Serialize(new Dictionary<string, object>
        {
            ["_locale_"] = new Dictionary<string, object>
            {
                ["$$a"] = new Dictionary<string, object> { ["k"] = "$$b" },
                ["$$b"] = new Dictionary<string, object> { ["k"] = "$$a" },
            },
        });
        // The second push meets the link made by the first, and must end in the same state instead
        // of turning the refusal round.
        for (var push = 0; push < 2; push++)
        {
            if (update)
                Db.Update([], bytes);
            else
                Db.Import([], bytes, false);
        }
        // The first entry links to the second; the second keeps nothing, as before the push.
        Assert.True(Find("_locale_", "$$a", "k")!.Data is LinkData);
        Assert.Null(Find("_locale_", "$$b", "k")?.Data);
        Assert.Equal("b", Text("_locale_", "$$a", "k", "t"));
        Assert.Contains(Warnings, w => w.Contains("refused"));
        Db.SubscribeChild(["_locale_", "$$a", "k"], new ExistenceRecorder().Child);
        Db.Reset();
        Assert.Empty(Errors);
    }

    /// <summary>
    /// SetLocale falls back to storing "$$a" as plain text when its link is refused, whereas a
    /// pushed entry in the same position is left without data.
    /// </summary>
    [Fact]
    public void SetLocale_CrossingALink_StoresTheText()
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$b", "t"], "hello");
        Db.SetLocale(["_locale_", "$$a", "k"], "$$b");
        Assert.True(Find("_locale_", "$$a", "k")!.Data is LinkData);
        Db.SetLocale(["_locale_", "$$b", "k"], "$$a");
        Assert.Equal("$$a", Text("_locale_", "$$b", "k"));
        Assert.Contains(Warnings, w => w.Contains("refused"));
    }

    /// <summary>
    /// This makes a chain of two links, from ui/other through ui/title to the locale entry. A chain
    /// that ends in a leaf does not cross itself, so the text comes through with no warning.
    /// </summary>
    [Fact]
    public void ALocaleLinkToALeafText_IsStillSet()
    {
        Db.SetLocaleRoot(["_locale_"]);
        Db.Set(["_locale_", "$$hi"], "hello");
        Db.SetLocale(["ui", "title"], "$$hi");
        Db.Link(["ui", "other"], ["ui", "title"]);
        Assert.Equal("hello", Text("ui", "other"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void DeletingATargetShownByALinkAndByAnotherBelowIt_RemovesBothWithoutFault()
    {
        // Deleting c's link removes c/a/b's link while b's deletion is still telling its watchers; the links set
        // and dropped first leave the pool in the state where the removed link was already handed back.
        Db.Set(["b"], 1L);
        Db.Link(["a", "b", "c"], ["b"]);
        Db.Link(["a"], ["b"]);
        Db.Delete(["a", "b", "c"]);
        Db.Set(["a"], 0L);
        Db.Set(["b", "a"], 1L);
        Db.Link(["c", "a", "b"], ["b"]);
        Db.Link(["c"], ["b"]);
        Db.Delete(["b"]);
        Assert.Null(Find("c")?.Data);
        Assert.Null(Long("c", "a", "b", "a"));
        // A new value at b must not show up at c: the link went with the deleted target and does
        // not come back with the path.
        Db.Set(["b"], 2L);
        Assert.Null(Long("c"));
        Db.Reset();
        Assert.Empty(Errors);
    }
}
