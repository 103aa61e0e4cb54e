/*
 * Compares lists updated change by change with lists rebuilt wholly, and with a small model of the
 * target kept in ordinary collections. Each step marks "full" for a rebuild, lets RunOne apply one
 * random operation, publishes and calls Check; while a batch is open, publishing and checking
 * wait. Every write to "t" has to be mirrored through Record, Forget or a removal, because
 * ExpectedKeys works from children and appeared alone. Rules supplies the callbacks for both
 * views, and history goes into the failure message.
 */
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>
/// A seeded random run of changes to the children of one target: watched field changes with many ties, new and
/// deleted children, filter flips, writes nobody watches, changes of mapped nodes, policy swaps and batches. Two
/// views show the target with the same policy: "inc" places each change, "full" is rebuilt wholly every time.
/// After every publication both must agree element by element, and where the policy's order is simple enough
/// to write down, with that order too (children that compare equal in the order they appeared). Set
/// LIST_MODEL_SEED and LIST_MODEL_STEPS to run other or longer sequences by hand.
/// </summary>
public class ListViewModelTests : TreeFixture
{
    /// <summary>
    /// Mapped parses the digits after the first character, so every key must keep this form.
    /// </summary>
    private static readonly string[] Keys = Enumerable.Range(0, 12).Select(i => "k" + i).ToArray();

    private readonly Random random;
    private readonly int seed;
    private readonly List<string> history = new();

    /// <summary>The fields of every existing child of "t" as the test wrote them.</summary>
    private readonly Dictionary<string, Dictionary<string, object>> children = new();

    /// <summary>Existing children in the order they appeared.</summary>
    private readonly List<string> appeared = new();

    /// <summary>
    /// Keyed by list and path, such as "inc/0/rank". Only the last callback is kept, so the views
    /// are compared by what subscribers ended up with and not by how often they were called.
    /// </summary>
    private readonly Dictionary<string, (long Value, bool Exists)> seen = new();
    private Rules rules = null!;
    /// <summary>
    /// True while publication is held back. The views lag behind the target then and must not be
    /// checked.
    /// </summary>
    private bool deferred;

    public ListViewModelTests()
    {
        // Without a parsable variable the seed is fixed, so a plain run repeats the same sequence.
        // Check prints the seed on failure.
        seed = int.TryParse(Environment.GetEnvironmentVariable("LIST_MODEL_SEED"), out var s) ? s : 20261230;
        random = new Random(seed);
    }

    /// <summary>
    /// How many of the latest operations a failure message lists.
    /// </summary>
    private static int HistoryShown => int.TryParse(Environment.GetEnvironmentVariable("LIST_MODEL_HISTORY"), out var n) ? n : 25;

    private static int Steps => int.TryParse(Environment.GetEnvironmentVariable("LIST_MODEL_STEPS"), out var n) ? n : 3000;

    /// <summary>
    /// A missing node, a missing field and a value that is no long all give 0. RankOf in
    /// ExpectedKeys uses the same default, and the two must agree.
    /// </summary>
    private static long Rank(TreeNode? node) => node != null && node.TryGetValue("rank", out var r) && r.GetData<long>(out var v) ? v : 0;

    /// <summary>
    /// Only a stored false hides a child; a missing field counts as on, as it does in ExpectedKeys.
    /// </summary>
    private static bool IsOn(TreeNode? node) => node == null || !node.TryGetValue("on", out var o) || !o.GetData<bool>(out var on) || on;

    /// <summary>The node a mapped policy shows for key: its own node under "m" for even numbers, else the child itself.</summary>
    private static TreeNode? Mapped(string key) => int.Parse(key[1..]) % 2 == 0 ? Node("m", key) : null;

    /// <summary>
    /// With mapping, k2 is judged by "m/k2" and k3 by its own node under "t".
    /// </summary>
    private static TreeNode? ShownBy(Rules rules, TreeNode child) => rules.Mapping ? Mapped(child.name!) ?? child : child;

    /// <summary>One policy, written twice: as callbacks that read the tree and as the order the test expects.</summary>
    private sealed class Rules
    {
        public string Name = "";
        public int Limit = -1;
        public int InitCount;
        public bool ByKeyDescending;
        public bool NoK0;
        public bool K3AtOne;
        public bool Mapping;

        /// <summary>Simple enough to compute the expected list from the test's own record.</summary>
        public bool Modelled => !K3AtOne && !Mapping;

        public ListFactory Make()
        {
            // Filter and Compare read the node that is shown, so under a mapping policy a change
            // below "m" can move or hide an element although "t" stays the same.
            var parts = new Dictionary<string, Delegate>
            {
                ["Filter"] = (Func<string, bool>)(key => IsOn(ShownBy(this, Find("t", key)!))),
                ["GetLimitCount"] = (Func<int>)(() => Limit),
                ["GetInitCount"] = (Func<int>)(() => InitCount),
            };
            // Compare takes keys in one form and nodes in the other, so both kinds of callback are
            // exercised. Keys never tie, whereas ranks often do.
            if (ByKeyDescending)
                parts["Compare"] = (Func<string, string, int>)((x, y) => string.CompareOrdinal(y, x));
            else
                parts["Compare"] = (Func<TreeNode, TreeNode, int>)((x, y) => Rank(ShownBy(this, x)).CompareTo(Rank(ShownBy(this, y))));
            if (NoK0)
                parts["PreFilter"] = (Func<string, bool>)(key => key != "k0");
            // Minus one asks for no particular slot. k3 always asks for index 1, where it can meet
            // a key that the sort placed there.
            if (K3AtOne)
                parts["GetIndex"] = (Func<string, int>)(key => key == "k3" ? 1 : -1);
            if (Mapping)
                parts["Map"] = (Func<string, TreeNode?>)Mapped;
            return new ListFactory(parts);
        }

        public override string ToString() => Name;
    }

    private static readonly Rules[] AllRules =
    [
        new() { Name = "by rank" },
        new() { Name = "by rank, top 4", Limit = 4 },
        new() { Name = "by rank, 6 slots", InitCount = 6 },
        new() { Name = "by key descending, without k0", ByKeyDescending = true, NoK0 = true },
        new() { Name = "by rank, k3 at index 1", K3AtOne = true },
        new() { Name = "by rank, even keys mapped", Mapping = true },
    ];

    /// <summary>
    /// These name slots, not children, so a subscriber must also be told when another child moves
    /// into its slot.
    /// </summary>
    private static readonly string[] Subscribed = ["0/rank", "2/rank", "3/rank"];

    [Fact]
    public void RandomChanges_PlacedOneByOne_MatchAWholeRebuild()
    {
        // SetPolicy looks "t" up and needs it to exist, even without children.
        Node("t");
        rules = AllRules[0];
        SetPolicy(rules);
        foreach (var list in new[] { "inc", "full" })
        {
            foreach (var path in Subscribed)
            {
                // Declared inside the loop so that each callback captures its own key.
                var id = list + "/" + path;
                Db.SubscribeData<long>([list, .. path.Split('/')], (v, e) => seen[id] = (v, e));
            }
        }
        for (var step = 0; step < Steps; step++)
        {
            // Marked before the operation because the write may publish by itself; "full" is then
            // rebuilt in that same publication, while "inc" only receives the change.
            Find("full")!.RefreshList();
            history.Add(RunOne());
            if (deferred)
                continue;
            Db.PublishAllUpdates();
            Check(step);
        }
        // The run may end inside a batch, which has to be published before the last check.
        if (deferred)
        {
            Db.EnableDeferredPublish(false);
        }
        Find("full")!.RefreshList();
        Db.PublishAllUpdates();
        Check(Steps);
    }

    private static void SetPolicy(Rules policy)
    {
        // Make is called once for each view, so the two share no factory. Field "x" is not
        // watched, so writing it matters only when it creates a child.
        Node("inc").SetList(Find("t")!, policy.Make(), ["rank", "on"]);
        Node("full").SetList(Find("t")!, policy.Make(), ["rank", "on"]);
        Db.PublishAllUpdates();
    }

    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    private string RunOne()
    {
        // Drawn even for operations that use no key. Adding, removing or reordering draws changes
        // the sequence a given seed produces.
        var key = Pick(Keys);
        var roll = random.Next(100);
        if (roll < 32)
        {
            // Four possible ranks over twelve keys make ties common, which puts the order of
            // appearance to the test.
            var value = (long)random.Next(4);
            Db.Set(["t", key, "rank"], value);
            Record(key, "rank", value);
            return $"set {key}.rank {value}";
        }
        if (roll < 38)
        {
            Db.Delete(["t", key, "rank"]);
            Forget(key, "rank");
            return $"delete {key}.rank";
        }
        if (roll < 52)
        {
            var on = random.Next(3) > 0;
            Db.Set(["t", key, "on"], on);
            Record(key, "on", on);
            return $"set {key}.on {on}";
        }
        if (roll < 60)
        {
            Db.Set(["t", key, "x"], (long)random.Next(100));
            // The model only needs to know that the field exists, since that alone keeps the child
            // alive; its value affects no policy.
            Record(key, "x", 0L);
            return $"set {key}.x";
        }
        if (roll < 70)
        {
            Db.Delete(["t", key]);
            // The key may have no child at the moment; the order of appearance then stays as it
            // is.
            if (children.Remove(key))
                appeared.Remove(key);
            return $"delete {key}";
        }
        if (roll < 80)
        {
            // Changes below "m" are not recorded, because only the mapping policy reads them and
            // it is not modelled.
            switch (random.Next(3))
            {
                case 0:
                    Db.Set(["m", key, "rank"], (long)random.Next(4));
                    return $"set m.{key}.rank";
                case 1:
                    Db.Set(["m", key, "on"], random.Next(3) > 0);
                    return $"set m.{key}.on";
                default:
                    Db.Delete(["m", key]);
                    return $"delete m.{key}";
            }
        }
        if (roll < 83)
        {
            rules = Pick(AllRules);
            SetPolicy(rules);
            return $"policy {rules}";
        }
        deferred = !deferred;
        // Ending the batch publishes everything collected, so "full" must be marked before that
        // call.
        if (!deferred)
            Find("full")!.RefreshList();
        Db.EnableDeferredPublish(deferred);
        return deferred ? "defer" : "publish";
    }

    private void Record(string key, string field, object value)
    {
        // The first field brings the child into being and puts it last in the order; further
        // fields leave its place alone.
        if (!children.TryGetValue(key, out var fields))
        {
            children[key] = fields = new Dictionary<string, object>();
            appeared.Add(key);
        }
        fields[field] = value;
    }

    private void Forget(string key, string field)
    {
        // A child that loses its last field is gone from the tree as well. If k5 had only a rank,
        // deleting the rank forgets k5, and a later write puts it at the end.
        if (children.TryGetValue(key, out var fields) && fields.Remove(field) && fields.Count == 0)
        {
            children.Remove(key);
            appeared.Remove(key);
        }
    }

    private static string Describe(string list, int index)
    {
        // The index may lie past the end of the list. A linked slot gives the target's path, such
        // as "t.k3", so equal texts mean the same node is shown.
        var element = Find(list, index.ToString());
        return element?.Data switch
        {
            LinkData link => link.Target!.ToString(),
            null when element?.HasChildData == true => "children",
            null => "-",
            _ => "value",
        };
    }

    /// <summary>
    /// Minus one tells a missing Count from a Count of 0.
    /// </summary>
    private static long CountOf(string list) => Long(list, "Count") ?? -1;

    /// <summary>
    /// Covers every child with data, so an element left far outside the compared slots is found
    /// too. Sorting makes the order of Values irrelevant.
    /// </summary>
    private static IEnumerable<string> ChildrenWithData(string list)
        => Find(list)!.Values.Where(c => c.Data != null || c.HasChildData).Select(c => c.name!).Order(StringComparer.Ordinal);

    /// <summary>The keys the policy lists, in order, from the test's own record of the target.</summary>
    private List<string> ExpectedKeys()
    {
        long RankOf(string key) => children[key].TryGetValue("rank", out var r) ? (long)r : 0;
        // Hidden keys are dropped before sorting and limiting, so they never use up one of the
        // limited places.
        var keys = appeared
            .Where(k => !rules.NoK0 || k != "k0")
            .Where(k => !children[k].TryGetValue("on", out var on) || (bool)on);
        // OrderBy is stable: keys that compare equal stay in the order they appeared.
        var sorted = rules.ByKeyDescending ? keys.OrderByDescending(k => k, StringComparer.Ordinal) : keys.OrderBy(RankOf);
        return rules.Limit > 0 ? sorted.Take(rules.Limit).ToList() : sorted.ToList();
    }

    private void Check(int step)
    {
        try
        {
            // A finished publication must leave nothing waiting to be published.
            Assert.Empty(NodeData.AllDirtyData);
            Assert.Equal(CountOf("full"), CountOf("inc"));
            // Goes two slots past Count so that elements left over after shrinking are compared; a
            // missing Count is treated as 0.
            var slots = (int)Math.Max(CountOf("inc"), 0) + 2;
            Assert.Equal(Enumerable.Range(0, slots).Select(i => Describe("full", i)), Enumerable.Range(0, slots).Select(i => Describe("inc", i)));
            Assert.Equal(ChildrenWithData("full"), ChildrenWithData("inc"));
            // A subscriber that was never called counts as (0, False), the same as one told that
            // its value is gone.
            foreach (var path in Subscribed)
                Assert.True(seen.GetValueOrDefault("full/" + path) == seen.GetValueOrDefault("inc/" + path), $"subscriber of {path}: full {seen.GetValueOrDefault("full/" + path)}, inc {seen.GetValueOrDefault("inc/" + path)}");
            if (!rules.Modelled)
                return;
            var expected = ExpectedKeys();
            // InitCount is a lower bound: with 6 slots, three keys give a Count of 6 and nine keys
            // give 9.
            Assert.Equal(Math.Max(rules.InitCount, expected.Count), CountOf("inc"));
            Assert.Equal(expected.Select(k => "t." + k), Enumerable.Range(0, expected.Count).Select(i => Describe("inc", i)));
        }
        catch (Exception e)
        {
            // Failed assertions arrive here too and are thrown again with the seed, step, policy
            // and recent operations needed to repeat them. A history shorter than the number shown
            // is listed in full.
            var recent = string.Join("\n", history.Skip(Math.Max(0, history.Count - HistoryShown)));
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}, policy {rules}: {e.Message}\nlast operations:\n{recent}");
        }
    }
}
