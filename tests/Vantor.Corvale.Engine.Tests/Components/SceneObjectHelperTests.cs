/*
 * Checks small helpers around scene objects and events: full names, active sibling indices,
 * component reuse, single listener registration, vector validity and a component that reorders
 * siblings. The tests share no state: one that needs objects builds a small tree in memory, calls
 * the helper and reads the result straight back. Only the last one goes through the authoring
 * path, in which types are registered, a JSON template is parsed and a clone of it is worked on.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine.Tests.Components;

public sealed class SceneObjectHelperTests : EngineTest
{
    [Fact]
    public void Full_names_join_the_names_from_the_root()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a);
        var c = new SceneObject("C", b);

        Assert.Equal("A", a.GetFullName());
        Assert.Equal("A/B", b.GetFullName());
        Assert.Equal("A/B/C", c.GetFullName());
    }

    /// <summary>
    /// An inactive object still gets an index: First has no active sibling before it and gives 0.
    /// Second also gives 0 because First is skipped, and Third gives 1 because only Second counts.
    /// A root has no siblings to be counted among and gives -1.
    /// </summary>
    [Fact]
    public void The_active_sibling_index_counts_earlier_siblings_that_are_active_themselves()
    {
        var root = new SceneObject("Root");
        var first = new SceneObject("First", root);
        var second = new SceneObject("Second", root);
        var third = new SceneObject("Third", root);
        first.SetActive(false);

        Assert.Equal(0, first.Transform.GetActiveSiblingIndex());
        Assert.Equal(0, second.Transform.GetActiveSiblingIndex());
        Assert.Equal(1, third.Transform.GetActiveSiblingIndex());
        Assert.Equal(-1, root.Transform.GetActiveSiblingIndex());
    }

    [Fact]
    public void Get_or_add_keeps_an_existing_component()
    {
        var o = new SceneObject("O");

        var added = SceneObjectExt.GetOrAddComponent<NonPickable>(o);
        var again = SceneObjectExt.GetOrAddComponent<NonPickable>(o);

        Assert.Same(added, again);
        Assert.Single(o.Components);
    }

    /// <summary>
    /// The three events share one counter, so 3 means one call per event; keeping the duplicates
    /// would give 6.
    /// </summary>
    [Fact]
    public void A_listener_added_once_twice_is_called_once()
    {
        var calls = 0;
        void Handler() => calls++;
        var plain = new EngineEvent();
        var one = new EngineEvent<int>();
        var two = new EngineEvent<int, string>();
        Action<int> handler1 = _ => calls++;
        Action<int, string> handler2 = (_, _) => calls++;

        // Handler is converted to a new delegate in both calls, so the duplicate has to be found
        // by delegate equality, not by reference.
        plain.AddListenerOnce(Handler);
        plain.AddListenerOnce(Handler);
        one.AddListenerOnce(handler1);
        one.AddListenerOnce(handler1);
        two.AddListenerOnce(handler2);
        two.AddListenerOnce(handler2);
        plain.Invoke();
        one.Invoke(1);
        two.Invoke(1, "x");

        Assert.Equal(3, calls);
    }

    /// <summary>
    /// The sum decides, not the single parts: positive plus negative infinity is NaN and so
    /// invalid, while two positive infinities add up to infinity and pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(float.NaN, 0f, 0f, false)]
    [InlineData(0f, 0f, float.NaN, false)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 0f, false)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, 0f, true)]
    public void A_vector_is_valid_unless_its_sum_is_not_a_number(float x, float y, float z, bool valid) =>
        Assert.Equal(valid, new Vector3(x, y, z).IsValid());

    [Fact]
    public void An_authored_event_moves_the_parent_of_the_component_to_the_last_sibling()
    {
        var types = EngineSceneTypes.Register(new SceneTypeRegistry());
        var template = SceneFile.ParseTemplate(
            """
            { "root": { "name": "List", "children": [
              { "name": "Card", "children": [ { "name": "Button", "components": [
                { "type": "SiblingUpdateComponent", "id": "mover" },
                { "type": "NonPickable", "fields": { "IncludeDescendants": true } } ] } ] },
              { "name": "Other" } ] } }
            """,
            "list.json",
            new SceneLoadContext(types));
        var list = template.Clone(null);
        // The first child is Card and its first child is Button, which carries the mover.
        var button = list.GetChild(0).GetChild(0);

        button.GetComponent<SiblingUpdateComponent>()!.MoveToLastSibling();

        // The call on Button moves its parent Card behind Other; Button's own place under Card is
        // not what changes.
        Assert.Equal(["Other", "Card"], list.Children.Select(c => c.Name));
        Assert.True(button.GetComponent<NonPickable>()!.IncludeDescendants);
        list.AddComponent<SiblingUpdateComponent>().MoveToLastSibling(); // a root: nothing happens
        Assert.Null(list.Parent);
    }
}
