/*
 * Feeds bound paths with values of the wrong kind and checks that the bindings recover. Write
 * stores one kind of bad value under Hero; each test starts from a good value, writes the bad one,
 * deletes it and writes a good one again. The final value must show, and no entry of category
 * Except may have been logged along the way. One test covers four scalar bindings on the same
 * path, the other a list driven by its count.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Server values of the wrong kind under a bound path: logged or ignored, and the next good value still shows.</summary>
public sealed class WrongValueTests : BindingTest
{
    /// <summary>
    /// Each name selects a branch in Write; "deleted" has none of its own and falls to the default.
    /// </summary>
    public static TheoryData<string> Wrong => ["text", "number text", "table", "bytes", "nan", "bool", "float", "huge", "deleted"];

    private static void Write(string path, string kind)
    {
        string[] at = ["Hero", path];
        switch (kind)
        {
            case "text": Db.Set<object>(at, "abc"); break;
            case "number text": Db.Set<object>(at, "12"); break;
            // Writes below the path instead of to it, so a table takes the place of the scalar.
            case "table": Db.Set(["Hero", path, "x"], 1L); break;
            case "bytes": Db.Set<object>(at, new byte[] { 0, 255 }); break;
            case "nan": Db.Set(at, float.NaN); break;
            case "bool": Db.Set(at, true); break;
            case "float": Db.Set(at, 2.5f); break;
            // The value is a valid long but far beyond an int.
            case "huge": Db.Set(at, long.MaxValue); break;
            default: Db.Delete(at); break;
        }
    }

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Value_bindings_survive_a_wrong_kind_and_show_the_next_good_value(string kind)
    {
        Db.Set(["Hero", "v"], 1L);
        var root = InactiveRoot();
        Context(root, Mode.Absolute, "Hero");
        var ints = new Recorder();
        var texts = new Recorder();
        var floats = new Recorder();
        var flags = new Recorder();
        // The four bindings watch one path as different types, so a value that suits one of them
        // is wrong for another.
        Bind<IntTextBinding>(Obj("I", root), "v", ints);
        Bind<StringValueBinding>(Obj("S", root), "v", texts);
        Bind<FloatValueBinding>(Obj("F", root), "v", floats);
        Bind<BoolValueBinding>(Obj("B", root), "v", flags);
        root.SetActive(true);

        Write("v", kind);
        // Removes whatever kind was left, so the good value arrives at an empty path.
        Db.Delete(["Hero", "v"]);
        Db.Set(["Hero", "v"], 7L);

        // Only the last value is compared, since what shows in between depends on the kind.
        Assert.Equal("7", ints.Values[^1]);
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }

    [Theory]
    [MemberData(nameof(Wrong))]
    public void A_count_of_the_wrong_kind_leaves_the_list_working(string kind)
    {
        Db.Set(["Hero", "Count"], 2L);
        var root = InactiveRoot();
        var container = Obj("List", root);
        Context(container, Mode.Absolute, "Hero");
        Obj("Row", container);
        var list = Bind<ListItemCountBinding>(container, "Count");
        root.SetActive(true);

        // For "huge" the list is asked for long.MaxValue rows and must not try to create them.
        Write("Count", kind);
        Db.Delete(["Hero", "Count"]);
        Db.Set(["Hero", "Count"], 3L);

        // Counts active items only, because rows the list no longer shows may still be held
        // inactive.
        Assert.Equal(3, list.Items.Count(i => i.IsActiveSelf));
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }
}
