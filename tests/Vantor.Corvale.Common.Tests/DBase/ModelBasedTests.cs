/*
 * Runs one random sequence of operations against the real tree and a plain model side by side and
 * fails at the first difference. RunOne draws an operation, applies it to Db and then to the
 * model, and returns a text whose first word tells the loop whether a publication can have
 * followed. Check then compares the pending queues, typed reads of fixed paths and what each live
 * subscription has been told. Nothing is checked while deferral is on, because subscribers lag
 * behind the model until the batch ends. A failure carries the seed, the step and the recent
 * operations, so the same run can be repeated.
 */
using MessagePack;
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>
/// A seeded random run of writes, deletes, links, a list view, imports, subscriptions and deferral, checked
/// after every publication against <see cref="TreeModel"/>. Set DBASE_MODEL_SEED and DBASE_MODEL_STEPS to run
/// other or longer sequences by hand.
/// </summary>
public class ModelBasedTests : TreeFixture
{
    /// <summary>
    /// Parents and children are both written, so a node such as "d/a" can hold a value of its own,
    /// children, both or neither.
    /// </summary>
    private static readonly string[] Plain = ["d/a", "d/b", "d/c", "d/a/x", "d/a/y", "d/b/x", "d/c/y"];
    /// <summary>
    /// "t/p" is also the source of the list view at "v", and "t/p/z" has the key which that view's
    /// filter tests for.
    /// </summary>
    private static readonly string[] Targets = ["t/p", "t/q", "t/p/x", "t/p/y", "t/p/z", "t/q/x", "t/q/y"];
    /// <summary>
    /// Targets of writes only in the small 52 to 54 range of RunOne; otherwise these nodes are just
    /// linked, and paths such as "l/m/x" are reached through the link.
    /// </summary>
    private static readonly string[] LinkNodes = ["l/m", "l/n"];
    /// <summary>
    /// Locale entries: imports of "$$a", "$$b" and "$$e" below "d" link to them; "$$b" starts without data, "$$e" is
    /// watched and never written, "$$c" is never there.
    /// </summary>
    private static readonly string[] LocaleEntries = ["loc/$$a", "loc/$$b"];
    /// <summary>
    /// Paths for data and existence subscriptions: written nodes, list elements and counts, link
    /// nodes and children seen only through a link.
    /// </summary>
    private static readonly string[] Watched =
        ["arr/1", "arr/Count", "d/a", "d/a/x", "d/b/x", "t/p/x", "t/q", "l/m", "l/m/x", "l/m/y", "l/n", "l/n/x", "v/0", "v/1", "v/Count", "loc/$$b"];
    private static readonly string[] ChildWatched = ["d", "d/a", "t/p", "v", "arr"];
    /// <summary>
    /// Reads also go where nothing should be: an imported array has at most four elements, so
    /// "arr/4" is never one of them.
    /// </summary>
    private static readonly string[] Checked =
        [.. Plain, .. Targets, .. LinkNodes, .. LocaleEntries, "l/m/x", "l/m/y", "l/n/x", "v/0", "v/1", "v/2", "v/3", "v/Count", "v/0/x",
         "arr/0", "arr/1", "arr/2", "arr/3", "arr/4", "arr/Count"];

    private readonly TreeModel model = new();
    private readonly Random random;
    /// <summary>
    /// Subscriptions that are live in the tree; a refused one is not added, so it is neither
    /// checked nor unsubscribed.
    /// </summary>
    private readonly List<Subscription> subscriptions = new();
    private readonly List<string> history = new();
    private readonly int seed;
    /// <summary>
    /// Mirrors the deferral flag last given to Db.
    /// </summary>
    private bool deferred;
    /// <summary>
    /// True from an unsubscription until the next operation that publishes; meanwhile Check leaves
    /// out the test for empty queues.
    /// </summary>
    private bool unpublished;

    public ModelBasedTests()
    {
        // A missing or unparsable variable falls back to the fixed seed, so an ordinary run
        // repeats the same sequence.
        seed = int.TryParse(Environment.GetEnvironmentVariable("DBASE_MODEL_SEED"), out var s) ? s : 20261229;
        random = new Random(seed);
    }

    private static int HistoryShown => int.TryParse(Environment.GetEnvironmentVariable("DBASE_MODEL_HISTORY"), out var n) ? n : 25;

    private static int Steps => int.TryParse(Environment.GetEnvironmentVariable("DBASE_MODEL_STEPS"), out var n) ? n : 4000;

    private static string[] Split(string path) => path.Split('/');

    [Fact]
    public void RandomOperations_MatchThePlainModel()
    {
        // Ordinal comparison puts "x" before "y", so with both present "v/0" shows x and "v/1"
        // shows y.
        var byKey = new ListFactory(new Dictionary<string, Delegate>
        {
            ["Compare"] = (Func<string, string, int>)string.CompareOrdinal,
            ["Filter"] = (Func<string, bool>)(key => key != "z"),
        });
        Node("v").SetList(Node("t", "p"), byKey, null);
        Db.SetLocaleRoot(["loc"]);
        // Creates the node without data: Find then returns it, which is enough for an import to
        // link to it.
        Node("loc", "$$b");
        Node("loc", "$$e").SubscribeExistence(_ => { }, false);
        // The set-up's own changes have to be out before step 0, as Check expects empty queues.
        Db.PublishAllUpdates();
        for (var step = 0; step < Steps; step++)
        {
            var op = RunOne();
            // Recorded before the check, so a failure message includes the operation that caused
            // it.
            history.Add(op);
            // Unsubscribing publishes nothing: a dependent link it removes stays pending until the next publication.
            if (op.StartsWith("unsubscribe", StringComparison.Ordinal))
                unpublished = true;
            else if (!deferred && !op.StartsWith("skip", StringComparison.Ordinal) && !op.StartsWith("refused", StringComparison.Ordinal))
                unpublished = false;
            // Inside a batch the model is already ahead of what subscribers were told, so
            // comparing would fail for no reason.
            if (!deferred)
                Check(step, !unpublished);
        }
        // The run can end in the middle of a batch; ending deferral publishes the rest so that the
        // last check can compare everything.
        if (deferred)
            Db.EnableDeferredPublish(false);
        Check(Steps, true);
    }

    /// <summary>
    /// Needs a non-empty list: with no items the index 0 is out of range and throws. RunOne tests
    /// the subscription count first for that reason.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    /// <summary>
    /// Each type has only two or three values, so rewriting an equal value, and restoring an
    /// earlier one within a batch, happen often.
    /// </summary>
    private object RandomValue() => random.Next(4) switch
    {
        0 => (long)random.Next(3),
        1 => "s" + random.Next(3),
        2 => random.Next(2) == 0,
        _ => random.Next(3) * 0.5f,
    };

    /// <summary>
    /// The argument's static type decides the value type that is stored, so a boxed long, bool or
    /// float is unwrapped first. Texts go in as object, the type under which CheckRead asks for
    /// them.
    /// </summary>
    private static void SetTyped(string[] path, object value)
    {
        switch (value)
        {
            case long l:
                Db.Set(path, l);
                break;
            case bool b:
                Db.Set(path, b);
                break;
            case float f:
                Db.Set(path, f);
                break;
            default:
                Db.Set(path, value);
                break;
        }
    }

    /// <summary>
    /// The first word of the result is a contract with the main loop: "unsubscribe", "skip" and
    /// "refused" mean that nothing was published. Each draw moves the shared generator on, so
    /// adding, removing or reordering one changes the rest of the sequence for a given seed.
    /// </summary>
    private string RunOne()
    {
        // The bounds are cumulative percentages: below 30 is a write (30%), 30 to 41 a delete
        // (12%), 42 to 51 a link (10%), and so on up to the deferral switch.
        var roll = random.Next(100);
        if (roll < 30)
        {
            var path = Pick(WrittenPaths());
            var value = RandomValue();
            SetTyped(Split(path), value);
            model.Set(path, value);
            return $"set {path} {value}";
        }
        if (roll < 42)
        {
            var path = Pick(WrittenPaths());
            Db.Delete(Split(path));
            model.Delete(path);
            return $"delete {path}";
        }
        if (roll < 52)
        {
            var path = Pick(LinkNodes);
            // One link in eight aims at a node that is never written and one in eight at a link
            // node, so links to nothing, to themselves and in a circle all occur.
            var target = random.Next(8) switch
            {
                0 => "t/none",
                1 => Pick(LinkNodes),
                _ => Pick(Targets),
            };
            Db.Link(Split(path), Split(target));
            model.Link(path, target);
            return $"link {path} {target}";
        }
        // Deletes a link node or writes a value over it, which covers the change from link to
        // value and back.
        if (roll < 55)
        {
            var path = Pick(LinkNodes);
            if (random.Next(2) == 0)
            {
                Db.Delete(Split(path));
                model.Delete(path);
                return $"delete {path}";
            }
            var value = RandomValue();
            SetTyped(Split(path), value);
            model.Set(path, value);
            return $"set {path} {value}";
        }
        if (roll < 58)
            return Import();
        if (roll < 61)
            return random.Next(2) == 0 ? ImportArray() : DeleteElement();
        if (roll < 72)
            return SubscribeData();
        if (roll < 78)
            return SubscribeExistence();
        if (roll < 83)
            return SubscribeChild();
        // Without a live subscription these rolls fall through to the deferral switch, raising its
        // share from 8 to 17 percent.
        if (roll < 92 && subscriptions.Count > 0)
        {
            var sub = Pick(subscriptions);
            subscriptions.Remove(sub);
            sub.Unsubscribe();
            return $"unsubscribe {sub}";
        }
        // Switching off publishes what the batch gathered, so the check after this step covers all
        // of it.
        deferred = !deferred;
        Db.EnableDeferredPublish(deferred);
        return deferred ? "defer" : "publish";
    }

    /// <summary>
    /// The weights are 3, 3 and 2 in 8. With two locale entries against seven plain paths, one
    /// locale entry is drawn in 1 of 8 calls and one plain path in 3 of 56.
    /// </summary>
    private string[] WrittenPaths() => random.Next(8) switch
    {
        < 3 => Plain,
        < 6 => Targets,
        _ => LocaleEntries,
    };

    /// <summary>
    /// Sends a random map through Db.Update and repeats its effect on the model entry by entry.
    /// Keys left out and nil entries make no model call, so the model expects their nodes to stay
    /// as they were.
    /// </summary>
    private string Import()
    {
        var parent = Pick(new[] { "d/a", "d/b", "d/c", "t/p", "t/q" });
        var entries = new List<(string Key, object? Value)>();
        foreach (var key in new[] { "x", "y", "z" })
        {
            if (random.Next(2) == 0)
                entries.Add((key, random.Next(4) == 0 ? null : ImportedValue(parent)));
        }
        // Whether each named locale entry is there decides between a link and nothing, data or not.
        var present = entries.Select(e => e.Value is string text && IsLocaleText(text) && Find("loc", text) != null).ToList();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        // The header must state exactly the number of pairs that follow, nil entries included, or
        // the reader would lose its place.
        writer.WriteMapHeader(entries.Count);
        foreach (var (key, value) in entries)
        {
            writer.Write(key);
            switch (value)
            {
                case null:
                    writer.WriteNil();
                    break;
                case long l:
                    writer.Write(l);
                    break;
                case bool b:
                    writer.Write(b);
                    break;
                case float f:
                    writer.Write(f);
                    break;
                default:
                    writer.Write((string)value);
                    break;
            }
        }
        // The writer holds bytes back until it is flushed; without this WrittenMemory could be
        // incomplete.
        writer.Flush();
        Db.Update(Split(parent), buffer.WrittenMemory);
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            if (value is string text && IsLocaleText(text))
            {
                // With the parent "d/a", x="$$b" links "d/a/x" to "loc/$$b", while x="$$c" finds
                // no entry and leaves the model alone.
                if (present[i])
                    model.Link(parent + "/" + key, "loc/" + text);
            }
            else if (value != null)
            {
                model.Set(parent + "/" + key, value);
            }
        }
        return $"import {parent} {string.Join(",", entries.Select(e => e.Key + "=" + (e.Value ?? "nil")))}";
    }

    /// <summary>Below "d" an imported text may name a locale entry.</summary>
    private object ImportedValue(string parent)
        => parent.StartsWith("d/", StringComparison.Ordinal) && random.Next(3) == 0 ? "$$" + "abce"[random.Next(4)] : RandomValue();

    /// <summary>
    /// Cannot match an ordinary random text, since those start with "s".
    /// </summary>
    private static bool IsLocaleText(string text) => text.StartsWith("$$", StringComparison.Ordinal);

    /// <summary>
    /// Imports zero to four numbers. The model gets only the imported elements and the new count:
    /// after [1,2,0], importing [2] sets "arr/0" and "arr/Count" and makes no call for "arr/1" or
    /// "arr/2". An empty array makes no model call at all.
    /// </summary>
    private string ImportArray()
    {
        // ToArray fixes the numbers: a lazy sequence would draw new ones each time it was walked,
        // and tree and model would get different values.
        var values = Enumerable.Range(0, random.Next(5)).Select(_ => (long)random.Next(3)).ToArray();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(values.Length);
        foreach (var value in values)
            writer.Write(value);
        writer.Flush();
        Db.Update(["arr"], buffer.WrittenMemory);
        for (var i = 0; i < values.Length; i++)
            model.Set("arr/" + i, values[i]);
        if (values.Length > 0)
            model.Set("arr/Count", (long)values.Length);
        return $"import arr [{string.Join(",", values)}]";
    }

    /// <summary>
    /// The index runs from 0 to 4 whatever the array holds, so deletes past its end or before the
    /// first import are covered too.
    /// </summary>
    private string DeleteElement()
    {
        var index = random.Next(5);
        Db.Delete(["arr", index.ToString()]);
        model.DeleteElement("arr", index);
        return $"delete arr/{index}";
    }

    private string SubscribeData()
    {
        // A path has at most one live data subscription here; a second draw for it ends as "skip"
        // and changes nothing.
        var path = Pick(Watched);
        if (subscriptions.Any(s => s.Path == path && s is IDataSubscription))
            return "skip";
        // A refusal shows only as a new warning, so the count is taken before the subscription is
        // made and compared afterwards.
        var refusals = Warnings.Count();
        Subscription sub = random.Next(2) == 0 ? new DataSubscription<long>(path) : new DataSubscription<object>(path);
        // A node keeps the value type of its first data subscriber until it is pruned: another type is refused.
        if (Warnings.Count() > refusals)
            return $"refused {sub}";
        subscriptions.Add(sub);
        return $"subscribe {sub}";
    }

    private string SubscribeExistence()
    {
        var sub = new ExistenceSubscription(Pick(Watched));
        subscriptions.Add(sub);
        return $"subscribe {sub}";
    }

    private string SubscribeChild()
    {
        var sub = new ChildSubscription(Pick(ChildWatched));
        subscriptions.Add(sub);
        return $"subscribe {sub}";
    }

    /// <summary>
    /// With published false only the two pending queues go untested; reads and subscriptions are
    /// still compared.
    /// </summary>
    private void Check(int step, bool published)
    {
        try
        {
            if (published)
            {
                Assert.True(CachedNodeData.Count == 0, "pending values: " + string.Join(",", CachedNodeData));
                Assert.True(CachedNodeHasChildData.Count == 0, "pending child data: " + string.Join(",", CachedNodeHasChildData));
            }
            Assert.Empty(PublishingNode);
            Assert.Empty(NodeData.AllDirtyData);
            foreach (var path in Checked)
                CheckRead(path);
            foreach (var sub in subscriptions)
                sub.Check(model);
        }
        catch (Exception e)
        {
            var recent = string.Join("\n", history.Skip(Math.Max(0, history.Count - HistoryShown)));
            throw new Xunit.Sdk.XunitException($"seed {seed}, step {step}: {e.Message}\nlast operations:\n{recent}");
        }
    }

    /// <summary>
    /// Reads the path as each of the four types and expects success for the model's type alone. If
    /// the model holds 2 as a long, the long read must give 2 and the bool, text and float reads
    /// must fail.
    /// </summary>
    private void CheckRead(string path)
    {
        var expected = model.Read(path);
        var split = Split(path);
        Assert.True(Db.Query<long>(split, out var l) == expected is long && (expected is not long el || el == l), $"long at {path}: model {expected}, tree {l}");
        Assert.True(Db.Query<bool>(split, out var b) == expected is bool && (expected is not bool eb || eb == b), $"bool at {path}: model {expected}, tree {b}");
        Assert.True(Db.Query<object>(split, out var o) == expected is string && (expected is not string es || es == (string)o), $"text at {path}: model {expected}, tree {o}");
        var hasFloat = Root.GetData<float>(split, out var f);
        Assert.True(hasFloat == expected is float && (expected is not float ef || ef == f), $"float at {path}: model {expected}, tree {f}");
    }

    /// <summary>
    /// Marks data subscriptions of whatever value type, so that SubscribeData can find one on a
    /// path without knowing its type argument.
    /// </summary>
    private interface IDataSubscription
    {
    }

    /// <summary>
    /// Remembers what the tree told one subscriber, for comparison with the model. Derived classes
    /// subscribe in their constructors and keep the delegate in a field, since unsubscribing passes
    /// the same one again.
    /// </summary>
    private abstract class Subscription(string path)
    {
        public string Path { get; } = path;

        public abstract void Unsubscribe();

        public abstract void Check(TreeModel model);

        /// <summary>
        /// Cuts the arity mark off generic names: a long subscriber on "d/a" reads
        /// "DataSubscription&lt;Int64&gt; d/a", and a type without arguments shows empty brackets.
        /// </summary>
        public override string ToString() => GetType().Name.Split('`')[0] + "<" + string.Join(",", GetType().GetGenericArguments().Select(a => a.Name)) + "> " + Path;
    }

    private sealed class DataSubscription<T> : Subscription, IDataSubscription
    {
        private readonly Action<T, bool> callback;
        private readonly List<string> calls = new();
        private T last = default!;
        private bool exists;

        public DataSubscription(string path)
            : base(path)
        {
            // Assigned before subscribing, so a call made during the subscription itself is
            // recorded as well.
            callback = (v, e) => { last = v; exists = e; calls.Add($"({v},{e})"); };
            Db.SubscribeData(Split(path), callback);
        }

        public override void Unsubscribe() => Db.UnsubscribeData(Split(Path), callback);

        public override string ToString() => base.ToString() + " calls " + string.Join(" ", calls.TakeLast(6));

        /// <summary>
        /// Tests two cases: a value of the subscriber's type must have been told exactly, and a
        /// path missing from the model must have been told as gone. A node that exists with another
        /// type, or only through its children, is left open.
        /// </summary>
        public override void Check(TreeModel model)
        {
            var expected = model.Read(Path);
            // Object subscribers read texts only; a number is another value type to them.
            if (expected is T typed && (typeof(T) != typeof(object) || expected is string))
            {
                Assert.True(exists, $"{this}: told it does not exist, model holds {typed}");
                Assert.Equal(typed, last);
            }
            else if (!model.Exists(Path))
            {
                Assert.False(exists, $"{this}: told it exists with {last}, model has nothing");
            }
        }
    }

    private sealed class ExistenceSubscription : Subscription
    {
        private readonly Action<DataExistence> callback;
        private bool exists;

        public ExistenceSubscription(string path)
            : base(path)
        {
            // Created and Updated both count as existing; the starting value false fits a path
            // that is not there.
            callback = e => exists = e != DataExistence.Deleted;
            Db.SubscribeExistence(Split(path), callback);
        }

        public override void Unsubscribe() => Db.UnsubscribeExistence(Split(Path), callback);

        /// <summary>
        /// Stricter than the data check: told and modelled existence must agree in both directions.
        /// </summary>
        public override void Check(TreeModel model)
            => Assert.True(model.Exists(Path) == exists, $"{this}: told exists={exists}, model exists={model.Exists(Path)}");
    }

    private sealed class ChildSubscription : Subscription
    {
        private readonly Action<string, bool> callback;
        private readonly HashSet<string> children = new();
        private readonly List<string> calls = new();

        public ChildSubscription(string path)
            : base(path)
        {
            // The set holds the keys announced and not yet withdrawn, so hearing the same key
            // twice does no harm.
            callback = (k, e) => { if (e) children.Add(k); else children.Remove(k); calls.Add(k + ":" + e); };
            Db.SubscribeChild(Split(path), callback);
        }

        public override void Unsubscribe() => Db.UnsubscribeChild(Split(Path), callback);

        public override string ToString() => base.ToString() + " calls " + string.Join(" ", calls.TakeLast(6));

        public override void Check(TreeModel model)
        {
            // Both sides are sorted, because the order of the announcements is not part of what is
            // compared.
            var expected = model.ChildKeys(Path).Order().ToList();
            Assert.True(expected.SequenceEqual(children.Order()), $"{this}: told [{string.Join(",", children.Order())}], model [{string.Join(",", expected)}]");
        }
    }
}
