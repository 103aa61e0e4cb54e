/*
 * Checks how a BindingContext works out its path and what happens to the bindings below it when
 * that path changes. Most tests build an inactive tree, add contexts and bindings, activate the
 * root and then change a node, a parent or an anchor's content. Results are read from the resolved
 * path, from the values a Recorder received, or from the start and stop lines in BindingEvents.
 * Contexts come in three modes: absolute ones use their own nodes, relative ones extend the
 * context above, and dynamic ones can link to the content of a UIContentAnchor.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class BindingContextTests : BindingTest
{
    /// <summary>
    /// _Index_ stands for a list index, and _Current_ marks such an entry as the current object
    /// Hero. With a context at Heroes.3, Current.Hero.level can therefore lead to Heroes.3.level.
    /// </summary>
    private const string HeroSchema = """
        [Heroes._Index_]
        _Current_ = "Hero"
        level = true
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the event log is emptied before each one
    /// and the exact line counts below hold.
    /// </summary>
    public BindingContextTests() => BindingEvents.Lines.Clear();

    [Fact]
    public void Relative_contexts_follow_the_context_above_and_stand_alone_without_one()
    {
        var root = InactiveRoot();
        // A relative context with nothing above it uses its nodes as the whole path.
        var lone = Context(root, Mode.Relative, "Heroes");
        var child = Obj("Child", root);
        var relative = Context(child, Mode.Relative, 3);
        // Plain has no context, so the search upwards passes over it and Grand extends the path of
        // Child.
        var grandchild = Obj("Grand", Obj("Plain", child));
        var deeper = Context(grandchild, Mode.Relative, "level");
        root.SetActive(true);

        Assert.Equal(["Heroes"], Path(lone));
        Assert.Equal(["Heroes", "3"], Path(relative));
        Assert.Equal(["Heroes", "3", "level"], Path(deeper));
    }

    [Fact]
    public void A_dynamic_context_follows_the_content_of_its_anchor_and_returns_to_its_own_nodes_when_unlinked()
    {
        Schema(HeroSchema);
        Db.Set<long>(["Heroes", "3", "level"], 12);
        var opener = InactiveRoot("Opener");
        var hero = Context(opener, Mode.Absolute, "Heroes", 3);
        var page = InactiveRoot("Page");
        var anchor = page.AddComponent<UIContentAnchor>();
        var dynamic = Context(Obj("Panel", page), Mode.Dynamic, "Current", "Hero", "level");
        var shown = new Recorder();
        // A null path text binds to the path of the context itself, here the level node.
        Bind<LongBinding>(dynamic.SceneObject, null, shown);
        opener.SetActive(true);
        page.SetActive(true);
        Assert.Equal(["Current", "Hero", "level"], Path(dynamic));

        anchor.CurrentContent = hero;
        // Linking replaces the leading Current.Hero with the content's path Heroes.3 and keeps the
        // rest, level.
        Assert.Equal(["Heroes", "3", "level"], Path(dynamic));
        // Nothing was stored under Current.Hero.level, so 12 is the first value delivered and
        // comes from the rebind that the link causes.
        Assert.Equal(["12"], shown.Values);

        anchor.CurrentContent = null;
        Assert.Equal(["Current", "Hero", "level"], Path(dynamic));
    }

    [Fact]
    public void A_dynamic_context_takes_the_content_already_in_its_anchor_when_it_is_enabled()
    {
        Schema(HeroSchema);
        var hero = Context(InactiveRoot("Opener"), Mode.Absolute, "Heroes", 5);
        hero.SceneObject.SetActive(true);
        var page = InactiveRoot("Page");
        // The content is set while the page is still inactive, so the dynamic context has to pick
        // it up when it is enabled rather than from a later change.
        page.AddComponent<UIContentAnchor>().CurrentContent = hero;
        var dynamic = Context(Obj("Panel", page), Mode.Dynamic, "Current", "Hero", "level");

        page.SetActive(true);

        Assert.Equal(["Heroes", "5", "level"], Path(dynamic));
    }

    /// <summary>
    /// The schema marks only entries of Heroes as Hero. A context at Items.5 therefore offers
    /// nothing to link to, and the dynamic context keeps its own nodes.
    /// </summary>
    [Fact]
    public void A_context_that_holds_no_current_object_of_the_name_is_not_linked()
    {
        Schema(HeroSchema);
        var other = Context(InactiveRoot("Opener"), Mode.Absolute, "Items", 5);
        other.SceneObject.SetActive(true);
        var page = InactiveRoot("Page");
        var anchor = page.AddComponent<UIContentAnchor>();
        var dynamic = Context(Obj("Panel", page), Mode.Dynamic, "Current", "Hero", "level");
        page.SetActive(true);

        anchor.CurrentContent = other;

        Assert.Equal(["Current", "Hero", "level"], Path(dynamic));
    }

    [Fact]
    public void SetAsRoot_takes_names_and_indices_and_refuses_other_arguments()
    {
        var root = InactiveRoot();
        var context = Context(root, Mode.Absolute, "Old");
        var shown = new Recorder();
        Bind<LongBinding>(root, null, shown);
        Db.Set<long>(["Tip", "7"], 70);
        root.SetActive(true);

        // The new root takes effect at once: the binding, which has no path text of its own, moves
        // from Old to Tip.7 and delivers 70.
        context.SetAsRoot(["Tip", 7]);
        Assert.Equal(["Tip", "7"], Path(context));
        Assert.Equal(["70"], shown.Values);

        // A double is neither a name nor an index. The path ends before the refused argument, and
        // the error gives its position and value.
        context.SetAsRoot(["Tip", 7.5]);
        Assert.Equal(["Tip"], Path(context));
        Assert.Contains("Bad args[1]: 7.5", Errors);
    }

    [Fact]
    public void GetPathAt_reads_negative_indices_from_the_front_and_refuses_indices_past_the_path()
    {
        var context = Context(Obj("Root"), Mode.Absolute);
        context.pathNodes = Nodes("Heroes", 2);
        // Assigning pathNodes directly does not refresh the resolved path, so this call has to
        // follow before the path is read.
        context.UpdateOverridePathNodes();

        Assert.Equal(2, context.Depth);
        // Negative indices count from the front: -1 is the first node and -2 the second. This
        // differs from the common convention in which -1 means the last.
        Assert.Equal("Heroes", context.GetPathAt(-1));
        Assert.Equal("2", context.GetPathAt(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => context.GetPathAt(2));
        // For the same index past the end, GetPathValue returns false with a null name and index
        // -1 where GetPathAt throws.
        Assert.False(context.GetPathValue(2, out var name, out var index));
        Assert.Null(name);
        Assert.Equal(-1, index);
    }

    [Fact]
    public void A_runtime_object_rid_sets_the_path_once_and_the_own_nodes_return_when_the_context_is_enabled_again()
    {
        var root = InactiveRoot();
        var context = Context(root, Mode.Absolute, "Own");
        Bind<LongBinding>(root, "hp", new Recorder());
        root.SetActive(true);

        context.SetRuntimeObjectRid("42");
        Assert.Equal(["_objects_", "42"], Path(context));
        // The first start comes from activating the root; the stop and second start come from the
        // rebind to the new path. The 20 is the order of LongBinding.
        Assert.Equal(["start 20", "stop 20", "start 20"], BindingEvents.Lines);

        // Setting the same id again is no change, so no binding is stopped or started and the log
        // stays at three lines.
        context.SetRuntimeObjectRid("42");
        Assert.Equal(3, BindingEvents.Lines.Count);

        // The path from the id does not survive disabling: on enabling, the context goes back to
        // its authored nodes.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["Own"], Path(context));
    }

    [Fact]
    public void A_rebind_stops_bindings_highest_order_first_restarts_them_lowest_first_and_leaves_an_absolute_context_below_alone()
    {
        var root = InactiveRoot();
        var context = Context(root, Mode.Absolute, "A");
        var item = Obj("Item", root);
        // The bindings are added in the order 20, 18, 19, so the sorted log cannot come from the
        // order of adding.
        Bind<LongBinding>(item, "x");
        Bind<ExistsBinding18>(item, "y");
        Bind<TextBinding19>(item, "z");
        var nested = Obj("Nested", root);
        Context(nested, Mode.Absolute, "Other");
        Bind<LongBinding>(nested, "w");
        root.SetActive(true);
        // There are two starts of order 20 because the binding on Nested starts with the rest when
        // the root is activated.
        Assert.Equal(["start 18", "start 19", "start 20", "start 20"], BindingEvents.Lines);
        BindingEvents.Lines.Clear();

        context.UpdatePathNodeValue(0, "B", -1);

        // Only one pair of order 20 appears: Nested sits below its own absolute context, whose
        // path did not change, so its binding is left running.
        Assert.Equal(["stop 20", "stop 19", "stop 18", "start 18", "start 19", "start 20"], BindingEvents.Lines);
    }

    [Fact]
    public void A_rebind_reaches_relative_contexts_below_and_current_object_paths_behind_an_absolute_context()
    {
        Schema(HeroSchema);
        Db.Set<long>(["Heroes", "3", "level"], 30);
        Db.Set<long>(["Heroes", "4", "level"], 40);
        var root = InactiveRoot();
        var hero = Context(root, Mode.Absolute, "Heroes", 3);
        var relative = Obj("Stats", root);
        Context(relative, Mode.Relative, "level");
        var viaRelative = new Recorder();
        Bind<LongBinding>(Obj("Label", relative), null, viaRelative);
        var other = Obj("Other", root);
        Context(other, Mode.Absolute, "Elsewhere");
        var viaCurrent = new Recorder();
        // This path looks for a context that holds the current Hero. Elsewhere does not, so the
        // search goes on to Heroes.3 on the root, and the binding depends on a context beyond the
        // absolute one directly above it.
        Bind<LongBinding>(Obj("Label", other), "!.Current.Hero.level", viaCurrent);
        root.SetActive(true);

        // Node 1 changes from 3 to 4, so both bindings must move from Heroes.3.level to
        // Heroes.4.level and deliver 40 after 30.
        hero.UpdatePathNodeValue(1, null, 4);

        Assert.Equal(["30", "40"], viaRelative.Values);
        Assert.Equal(["30", "40"], viaCurrent.Values);
    }

    [Fact]
    public void A_relative_context_moved_under_another_context_rebinds_its_bindings()
    {
        Db.Set<long>(["A", "hp"], 1);
        Db.Set<long>(["B", "hp"], 2);
        var root = InactiveRoot();
        Context(Obj("First", root), Mode.Absolute, "A");
        var second = Obj("Second", root);
        Context(second, Mode.Absolute, "B");
        var item = Obj("Item", root.GetChild(0));
        Context(item, Mode.Relative, "hp");
        var shown = new Recorder();
        Bind<LongBinding>(item, null, shown);
        root.SetActive(true);

        // Changing the parent is enough: the context above becomes B instead of A, so the path
        // goes from A.hp to B.hp without an explicit rebind.
        item.SetParent(second);

        Assert.Equal(["1", "2"], shown.Values);
    }

    [Fact]
    public void A_rebind_does_not_start_a_disabled_binding()
    {
        var root = InactiveRoot();
        var context = Context(root, Mode.Absolute, "A");
        var shown = new Recorder();
        var binding = Bind<LongBinding>(root, "x", shown);
        root.SetActive(true);
        binding.Enabled = false;
        // A value waits at the new path, so a binding started by mistake would show up in the
        // recorder.
        Db.Set<long>(["B", "x"], 1);

        context.UpdatePathNodeValue(0, "B", -1);

        Assert.False(binding.IsBinding);
        Assert.Empty(shown.Values);
    }

    /// <summary>
    /// With a name present, index -1 and 0 count as equal while 2 and 0 do not; without names, -1
    /// and 0 differ. An empty name is the same as none, and a named node never equals an unnamed
    /// one, even with the same index.
    /// </summary>
    [Theory]
    [InlineData(0, null, -1, null, false)]
    [InlineData(0, null, 0, null, true)]
    [InlineData(3, null, 3, null, true)]
    [InlineData(-1, "a", 0, "a", true)]
    [InlineData(2, "a", 0, "a", false)]
    [InlineData(-1, "a", -1, "b", false)]
    [InlineData(-1, "", -1, null, true)]
    [InlineData(1, "a", 1, null, false)]
    public void Path_nodes_compare_by_name_and_unnamed_nodes_by_index(int index1, string? name1, int index2, string? name2, bool equal)
    {
        Assert.Equal(equal, new PathNode(index1, name1) == new PathNode(index2, name2));
    }

    [Fact]
    public void A_list_index_beyond_the_shared_index_names_resolves_to_its_decimal_text()
    {
        var context = Context(Obj("Root"), Mode.Absolute);
        context.pathNodes = Nodes("List", 1500);
        context.UpdateOverridePathNodes();

        Assert.Equal(["List", "1500", "hp"], Resolve(context.SceneObject, "hp"));
        Assert.Equal("1500", context.GetPathAt(1));
    }

    /// <summary>
    /// Forward from 4 of 5 wraps to 0, and backwards from 0 wraps to 4. A count of zero or less
    /// leaves the index as it is, since there is no range to wrap in.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 0)]
    [InlineData(0, 5, true, 4)]
    [InlineData(2, 5, false, 3)]
    [InlineData(2, 0, false, 2)]
    [InlineData(2, -3, true, 2)]
    public void MovePathIndex_steps_the_deepest_index_around_the_list_count(int index, long count, bool reverse, int expected)
    {
        // The length comes from the Count entry beside the indexed element, so it must be stored
        // under the same list.
        Db.Set<long>(["Heroes", "Count"], count);
        var root = InactiveRoot();
        // The index is not the last node; the step has to find it before level and leave level in
        // place.
        var context = Context(root, Mode.Absolute, "Heroes", index, "level");
        root.SetActive(true);

        context.MovePathIndex(reverse);

        Assert.Equal(["Heroes", expected.ToString(System.Globalization.CultureInfo.InvariantCulture), "level"], Path(context));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void MovePathIndex_of_a_linked_context_links_to_the_row_beside_its_link_target(bool reverse, int expected)
    {
        Schema(HeroSchema);
        Db.Set<long>(["Heroes", "Count"], 3);
        var list = InactiveRoot("List");
        Context(list, Mode.Absolute, "Heroes");
        // The rows extend the list's path to Heroes.0, Heroes.1 and Heroes.2, and the dynamic
        // context is later linked to the middle one.
        var rows = Enumerable.Range(0, 3).Select(i => Context(Obj("Row" + i, list), Mode.Relative, i)).ToArray();
        list.SetActive(true);
        var page = InactiveRoot("Page");
        var anchor = page.AddComponent<UIContentAnchor>();
        var dynamic = Context(Obj("Panel", page), Mode.Dynamic, "Current", "Hero");
        page.SetActive(true);
        anchor.CurrentContent = rows[1];

        dynamic.MovePathIndex(reverse);

        // The link itself moves to the neighbouring row's context; the path follows from the new
        // target instead of being edited in place.
        Assert.Same(rows[expected], dynamic.LinkTarget);
        Assert.Equal(["Heroes", expected.ToString(System.Globalization.CultureInfo.InvariantCulture)], Path(dynamic));
    }

    /// <summary>
    /// With _Any_ the schema accepts Bag.item7, so the name is used. A schema that knows only Count
    /// does not accept it, and the index 2 takes its place.
    /// </summary>
    [Theory]
    [InlineData("[Bag]\n_Any_ = true", new[] { "Bag", "item7" })]
    [InlineData("[Bag]\nCount = true", new[] { "Bag", "2" })]
    public void A_list_item_context_takes_the_item_name_where_the_schema_validates_it_else_the_index(string schema, string[] expected)
    {
        Schema(schema);
        var template = InactiveRoot("Row");
        var context = Context(template, Mode.Absolute, "Bag");

        context.OnInstantiateFromTemplate(template, template, template, 2, "item7");
        Assert.Equal(expected, Path(context));
    }
}
