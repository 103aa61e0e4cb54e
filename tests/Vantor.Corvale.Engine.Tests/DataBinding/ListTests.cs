/*
 * Exercises lists that build their items from a template, either by direct calls on `ListItem` or
 * from a count in the database through `ListItemCountBinding`. Trees are built under an inactive
 * root and activated once the template, context and bindings are in place. `ItemHooks` on the
 * template reveals which items were made, recalled or stashed, while `CountList` supplies the
 * usual count-driven tree.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

public sealed class ListTests : BindingTest
{
    /// <summary>
    /// The hook list is static and would otherwise carry entries over from an earlier test.
    /// </summary>
    public ListTests() => ItemHooks.Heard.Clear();

    [Theory]
    [InlineData(false, "Before,List,After", "Row,Row_1,Row_u77")]
    [InlineData(true, "Before,List,Row_1,Row_u77,After", "Row")]
    public void A_plain_list_names_items_after_the_template_and_places_them_by_index(bool asSibling, string outer, string inner)
    {
        var root = InactiveRoot();
        Obj("Before", root);
        var container = Obj("List", root);
        Obj("After", root);
        Obj("Row", container).AddComponent<ItemHooks>();
        var list = container.AddComponent<ListItem>();
        // As siblings, items land right after the container and before "After"; otherwise they
        // follow the template inside the container.
        list.ItemAsSibling = asSibling;
        root.SetActive(true);

        var first = list.InstantiateItem(0);
        var named = list.InstantiateItem(1, "u77");

        // Without a name the suffix is the index plus one, so index 0 gives Row_1; a given name
        // replaces the number.
        Assert.Equal(["Row_1", "Row_u77"], new[] { first.Name, named.Name });
        Assert.Equal(outer, string.Join(",", root.Children.Select(c => c.Name)));
        Assert.Equal(inner, string.Join(",", container.Children.Select(c => c.Name)));
        Assert.Contains("made Row_u77 1 u77", ItemHooks.Heard);
        Assert.Contains("recall Row_1 0 null", ItemHooks.Heard);
    }

    [Fact]
    public void Recycling_reports_the_index_from_the_name_or_else_from_the_position_and_pooled_items_come_back()
    {
        var root = InactiveRoot();
        Obj("Row", root).AddComponent<ItemHooks>();
        var list = root.AddComponent<ListItem>();
        root.SetActive(true);
        list.InstantiateItem(0);
        list.InstantiateItem(1);
        var third = list.InstantiateItem(2);
        var named = list.InstantiateItem(3, "u77");

        list.RecycleItem(third);
        list.RecycleItem(named);
        var again = list.InstantiateItem(5, "u9");

        // The item called Row_3 reports 2, its suffix less one. "u77" is no number, so there the
        // position supplies the 3. Both bear the template's plain name again by the time the hook
        // runs.
        Assert.Contains("stash Row 2 3", ItemHooks.Heard);
        Assert.Contains("stash Row 3 u77", ItemHooks.Heard);
        // Two items are pooled at this point; the one recycled first comes back, renamed and
        // active.
        Assert.Same(third, again);
        Assert.Equal("Row_u9", again.Name);
        Assert.True(again.IsActiveSelf);
    }

    [Fact]
    public void A_count_shows_that_many_items_and_a_smaller_count_hides_and_stashes_the_rest()
    {
        var (root, list) = CountList("Heroes");
        root.SetActive(true);
        Assert.Empty(list.Items);

        Db.Set(["Heroes", "Count"], 3L);
        Assert.Equal(["Row_1", "Row_2", "Row_3"], list.Items.Select(i => i.Name));
        ItemHooks.Heard.Clear();
        Db.Set(["Heroes", "Count"], 1L);

        // Surplus items stay in `Items`, merely inactive, and keep their numbered names, unlike
        // items passed to `RecycleItem`.
        Assert.Equal([true, false, false], list.Items.Select(i => i.IsActiveSelf));
        Assert.Equal(["stash Row_2 1 null", "stash Row_3 2 null"], ItemHooks.Heard);
    }

    /// <summary>
    /// 1L &lt;&lt; 32 would become 0 if cut to 32 bits, so showing 10 items proves that the limit
    /// is applied to the full 64-bit count.
    /// </summary>
    [Theory]
    [InlineData(-5L, 0, false)]
    [InlineData(4L, 4, false)]
    [InlineData(1L << 32, 10, true)]
    [InlineData(11L, 10, true)]
    public void A_negative_count_shows_none_and_a_count_above_the_limit_is_clamped_with_a_warning(long count, int shown, bool warned)
    {
        // The limit is static, so it is put back in the finally block even when an assertion
        // fails.
        var old = ListItemCountBinding.MaxCount;
        ListItemCountBinding.MaxCount = 10;
        try
        {
            Db.Set(["Heroes", "Count"], count);
            var (root, list) = CountList("Heroes");
            root.SetActive(true);

            Assert.Equal(shown, list.Items.Count(i => i.IsActiveSelf));
            Assert.Equal(warned, Logged.Entries.Any(e => e.Message.Contains("is above 10", StringComparison.Ordinal)));
        }
        finally
        {
            ListItemCountBinding.MaxCount = old;
        }
    }

    [Fact]
    public void Item_paths_extend_the_list_path_and_rows_show_their_own_elements()
    {
        Db.Set(["Heroes", "0", "name"], "A");
        Db.Set(["Heroes", "1", "name"], "B");
        var (root, list) = CountList("Heroes");
        // The first child of the root is the container, and its first child is the row template.
        // What is added here is copied into the items.
        var row = root.GetChild(0).GetChild(0);
        row.AddComponent<TextLabel>();
        Bind<StringTextBinding>(row, "name", new TextStringTarget { targetGO = row });
        Db.Set(["Heroes", "Count"], 2L);

        root.SetActive(true);

        Assert.Equal(["A", "B"], list.Items.Select(i => i.GetComponent<TextLabel>()!.Text));
        // The item's own context holds just its index relative to the list, so "name" in the
        // second row resolves to Heroes, 1, name.
        Assert.Equal(["Heroes", "1"], Path(list.Items[1].GetComponent<BindingContext>()!));
        Assert.Equal(Mode.Relative, list.Items[1].GetComponent<BindingContext>()!.bindingMode);
    }

    [Fact]
    public void A_count_list_inside_a_row_of_another_lists_each_rows_own_elements()
    {
        Db.Set(["Heroes", "Count"], 2L);
        Db.Set(["Heroes", "0", "Skills", "Count"], 1L);
        Db.Set(["Heroes", "1", "Skills", "Count"], 3L);
        var (root, outer) = CountList("Heroes");
        var row = root.GetChild(0).GetChild(0);
        var skills = Obj("Skills", row);
        Obj("Skill", skills);
        // Being relative, this context hangs below the row's own: the copy in row 1 reads its
        // count from Heroes, 1, Skills, Count.
        Context(skills, Mode.Relative, "Skills");
        Bind<ListItemCountBinding>(skills, "Count");

        root.SetActive(true);

        var inner = outer.Items.Select(r => r.GetChild(0).GetComponent<ListItemCountBinding>()!).ToArray();
        Assert.Equal([1, 3], inner.Select(l => l.Items.Count(i => i.IsActiveSelf)));
        Assert.Equal(["Heroes", "1", "Skills", "2"], Path(inner[1].Items[2].GetComponent<BindingContext>()!));
        // The nested template must stay hidden in each row, or it would show as an extra skill.
        Assert.All(inner, l => Assert.False(l.itemTemplate!.IsActiveSelf));
    }

    [Fact]
    public void A_count_list_of_toggles_keeps_its_group_valid()
    {
        var root = InactiveRoot();
        var group = root.AddComponent<ToggleGroup>();
        var container = Obj("List", root);
        Context(container, Mode.Absolute, "Tabs");
        var tab = Obj("Tab", container);
        tab.AddComponent<Toggle>().Group = group;
        Bind<ListItemCountBinding>(container, "Count");
        Db.Set(["Tabs", "Count"], 3L);

        root.SetActive(true);

        // Three copies of one toggle share the group, which must still end up with exactly one
        // switched on.
        Assert.Single(group.ActiveToggles());
    }

    /// <summary>
    /// Returns the root still inactive, so a caller can extend the row template or store data first
    /// and must activate it to start the binding.
    /// </summary>
    private (SceneObject Root, ListItemCountBinding List) CountList(string path)
    {
        var root = InactiveRoot();
        var container = Obj("List", root);
        Context(container, Mode.Absolute, path);
        Obj("Row", container).AddComponent<ItemHooks>();
        return (root, Bind<ListItemCountBinding>(container, "Count"));
    }
}
