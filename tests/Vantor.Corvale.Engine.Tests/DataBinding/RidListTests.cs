/*
 * Tests a list that shows one item per distinct rid, whatever number of elements carry it. The
 * constructor builds a Party container with a Row template under an inactive root and then
 * activates it. Each test writes records to Db, announces element keys to the binding through
 * Element, and reads the names of the visible rows back through Shown. Once an element is
 * announced, later changes to its rid reach the binding from Db alone.
 */
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Scene;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Engine.Tests.DataBinding;

/// <summary>Nothing in the system writes the element pairs a rid list follows: the tests hand them over directly.</summary>
public sealed class RidListTests : BindingTest
{
    private readonly ListItem list;
    private readonly ListRidBinding rids;
    private readonly SceneObject container;

    public RidListTests()
    {
        // The root stays inactive until the context, the template row and the binding are in
        // place, so activation finds them complete.
        var root = InactiveRoot();
        container = Obj("Party", root);
        Context(container, Mode.Absolute, "Party");
        Obj("Row", container);
        list = container.AddComponent<ListItem>();
        rids = Bind<ListRidBinding, KeyValuePair<string, object>>(container, ["Count"]);
        root.SetActive(true);
    }

    [Fact]
    public void Elements_sharing_a_rid_make_one_item_that_goes_only_when_no_element_has_it()
    {
        Db.Set(["Party", "0", "rid"], "u1");
        Db.Set(["Party", "1", "rid"], "u1");
        Element("0");
        Element("1");
        // Count arrives as a pair like an element key, yet it must not produce an item.
        Element("Count");
        Assert.Equal(["Row_u1"], Shown());

        // Element 1 still holds u1, so losing element 0 must leave the item in place.
        Db.Delete(["Party", "0"]);
        Element("0", present: false);
        Assert.Equal(["Row_u1"], Shown());

        // No Element call follows, so the item can go only if the binding watches the rid itself.
        Db.Delete(["Party", "1", "rid"]);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_rid_that_changes_recycles_the_old_item_and_makes_one_at_the_elements_index()
    {
        Db.Set(["Party", "0", "rid"], "x");
        Db.Set(["Party", "2", "rid"], "a");
        Element("0");
        Element("2");

        Db.Set(["Party", "2", "rid"], "b");

        Assert.Equal(["Row_x", "Row_b"], Shown());
        // The item is second in the list, but its context must point at element key 2, not at list
        // position 1.
        Assert.Equal(["Party", "2"], Path(list.Items[1].GetComponent<BindingContext>()!));
        Assert.Single(list.PoolItems);
    }

    [Fact]
    public void A_rid_context_binding_pushes_the_objects_whose_record_has_the_rid_and_nothing_without_a_match()
    {
        Db.Set(["Party", "0", "rid"], "x");
        Db.Set(["Party", "1", "rid"], "y");
        Element("0");
        Element("1");
        var finder = container.AddComponent<RidContextBinding>();
        var found = new List<string>();
        finder.Targets = [new ObjectNames(found)];

        finder.UpdateValue("y");
        // No record has the rid z, so this push must add no name.
        finder.UpdateValue("z");

        Assert.Equal(["Row_y"], found);
    }

    /// <summary>
    /// A null value in the pair stands for an element that is gone; a present one carries its own
    /// key as value.
    /// </summary>
    private void Element(string key, bool present = true) => rids.UpdateValue(new KeyValuePair<string, object>(key, present ? key : null!));

    /// <summary>
    /// Pooled items are inactive and the template is skipped by name, which leaves the rows made
    /// for a rid.
    /// </summary>
    private string[] Shown() => container.Children.Where(c => c.IsActiveSelf && c.Name != "Row").Select(c => c.Name).ToArray();

    private sealed class ObjectNames(List<string> names) : CommonBindingTarget, IBindingTarget<SceneObject>
    {
        public void UpdateValue(SceneObject value) => names.Add(value.Name);
    }
}
