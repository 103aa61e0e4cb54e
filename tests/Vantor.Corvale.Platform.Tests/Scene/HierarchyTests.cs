/*
 * Checks how scene objects are ordered, reparented, searched, carried over or unloaded with
 * scenes, and messaged by name. The tests build small trees of `SceneObject`, change them, then
 * compare names, references or the shared `HookLog`. That log also collects hooks fired while a
 * tree is being built, so tests that compare it call `Take` just before the step they measure and
 * again after it. The entry probes give lookups an interface and a subclass to match, and the
 * nested `Receiver` records the messages that reach it.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Scene;

/// <summary>
/// Has no members, so tests that look components up by this type must cast the hits back to
/// `Component` to read their object.
/// </summary>
public interface IListEntry
{
}

public class EntryProbe : Probe, IListEntry
{
}

public class DerivedEntryProbe : EntryProbe
{
}

public sealed class HierarchyTests : EngineTest
{
    [Fact]
    public void Sibling_order_can_be_read_set_and_moved_to_the_end_and_parents_hear_of_it()
    {
        var list = new SceneObject("List");
        list.AddComponent<Probe>();
        var a = new SceneObject("A", list);
        var b = new SceneObject("B", list);
        var c = new SceneObject("C", list);
        HookLog.Take();

        // From A, B, C this call gives B, C, A and the next one C, B, A. Each move tells the
        // parent once, hence the two equal entries expected in the log.
        a.MoveToLast();
        c.SiblingIndex = 0;

        Assert.Equal(["C", "B", "A"], list.Children.Select(x => x.Name));
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(b, list.GetChild(1));
        Assert.Equal(["List.Probe:children", "List.Probe:children"], HookLog.Take());
    }

    [Fact]
    public void SetParent_keeps_world_or_local_placement_and_refuses_cycles()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var keepWorld = new SceneObject("KeepWorld");
        keepWorld.Transform.LocalPosition = new Vector3(1, 2, 3);
        var keepLocal = new SceneObject("KeepLocal");
        keepLocal.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Holding world (1, 2, 3) under a parent that is shifted, turned and doubled means
        // rewriting the local position, here to (-1.5, 1, -4.5).
        keepWorld.SetParent(parent, keepWorldPlacement: true);
        // Local (1, 2, 3) stays, so the object moves in the world: scaled to (2, 4, 6), turned to
        // (6, 4, -2), then shifted to (16, 4, -2).
        keepLocal.SetParent(parent, keepWorldPlacement: false);

        VectorAssert.Near(new Vector3(1, 2, 3), keepWorld.Transform.WorldPosition);
        VectorAssert.Near(new Vector3(1, 2, 3), keepLocal.Transform.LocalPosition);
        VectorAssert.Near(parent.Transform.LocalToWorldPoint(new Vector3(1, 2, 3)), keepLocal.Transform.WorldPosition);
        // `keepLocal` is a child of `parent` by now, so this call would close a loop; the next
        // line tries the shortest loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(keepLocal));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Parent_changes_reach_the_moved_subtree_and_both_parents()
    {
        var from = new SceneObject("From");
        from.AddComponent<Probe>();
        var to = new SceneObject("To");
        to.AddComponent<Probe>();
        var moved = new SceneObject("Moved", from);
        moved.AddComponent<Probe>();
        new SceneObject("Below", moved).AddComponent<Probe>();
        HookLog.Take();

        moved.SetParent(to);

        // The moved subtree hears first, from the top down, then the parent that lost the child,
        // then the one that gained it.
        Assert.Equal(["Moved.Probe:parent", "Below.Probe:parent", "From.Probe:children", "To.Probe:children"], HookLog.Take());
    }

    [Fact]
    public void Lookups_match_interfaces_and_subclasses_and_honour_the_inactive_flag()
    {
        var root = new SceneObject("Root");
        root.AddComponent<DerivedEntryProbe>();
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<EntryProbe>();
        var deep = new SceneObject("Deep", hidden);
        deep.AddComponent<LowProbe>();
        var visible = new SceneObject("Visible", root);
        visible.AddComponent<EntryProbe>();
        // `Deep` is not switched off itself, but an inactive parent makes it inactive in the
        // hierarchy, which is what the lookups below go by.
        hidden.SetActive(false);

        Assert.IsType<DerivedEntryProbe>(root.GetComponent<IListEntry>());
        // `Hidden` is nearer and has a match, yet it is skipped as inactive, so the walk goes on
        // to the root.
        Assert.Same(root.GetComponent<Probe>(), deep.FindInSelfOrAncestors<IListEntry>());
        Assert.Same(hidden.GetComponent<EntryProbe>(), deep.FindInSelfOrAncestors<IListEntry>(includeInactive: true));
        Assert.Same(hidden.GetComponent<EntryProbe>(), deep.FindInAncestors(typeof(EntryProbe), includeInactive: true));
        // The search starts on an object that is inactive through its parent, so even its own
        // component is no match until the flag is set.
        Assert.Null(deep.FindInSelfOrDescendants<LowProbe>());
        Assert.NotNull(deep.FindInSelfOrDescendants<LowProbe>(includeInactive: true));
        Assert.IsType<DerivedEntryProbe>(root.FindInSelfOrDescendants<EntryProbe>());
        Assert.Same(visible.GetComponent<EntryProbe>(), visible.FindInSelfOrDescendants(typeof(IListEntry)));

        var all = new List<IListEntry>();
        root.CollectInSubtree(all, includeInactive: true);
        Assert.Equal(["Root", "Hidden", "Visible"], all.Cast<Component>().Select(c => c.SceneObject.Name));
        // Emptied by hand, so the next check does not depend on whether collecting appends to the
        // list or replaces its content.
        all.Clear();
        root.CollectInSubtree(all);
        Assert.Equal(["Root", "Visible"], all.Cast<Component>().Select(c => c.SceneObject.Name));
        // Ancestors are collected from the object itself outwards, so the root comes last.
        var chain = new List<Probe>();
        deep.CollectInSelfAndAncestors(chain, includeInactive: true);
        Assert.Equal(["Deep", "Hidden", "Root"], chain.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Components_are_added_by_runtime_type_and_got_or_added_once()
    {
        var o = new SceneObject("O");

        var added = o.AddComponent(typeof(LowProbe));
        var first = o.GetOrAddComponent<HighProbe>();
        var second = o.GetOrAddComponent<HighProbe>();

        Assert.IsType<LowProbe>(added);
        Assert.Same(first, second);
        // Two requests for `HighProbe` add one component, which makes 2 with the `LowProbe`; the
        // transform does not count towards this list.
        Assert.Equal(2, o.Components.Count);
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
        // Being assignable to `Component` is not enough: the base type itself is refused, just
        // like an unrelated type.
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Component)));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_are_found_by_name()
    {
        var sdk = new SceneObject("QuenzaSdk");
        sdk.AddComponent<Probe>();
        sdk.KeepAcrossSceneLoads();
        var plain = new SceneObject("Plain");
        // The GUID keeps parallel or repeated runs from sharing a file in the temp folder.
        var path = Path.Combine(Path.GetTempPath(), "corvale-next-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{ "format": "corvale-scene", "roots": [ { "name": "Next" } ] }""");
        try
        {
            SceneManager.Load(path);
        }
        finally
        {
            // The file goes before the host steps, so `Load` must have read it completely by the
            // time it returns.
            File.Delete(path);
        }

        Host.Step();
        Assert.True(plain.IsDestroyed);
        Assert.False(sdk.IsDestroyed);
        Assert.True(sdk.IsActiveInHierarchy);
        Assert.Same(sdk, SceneManager.FindRoot("QuenzaSdk"));
        Assert.NotNull(SceneManager.FindRoot("Next"));
        Assert.Same(SceneManager.PersistentScene, sdk.Scene);
        // Neither `Plain` nor the loaded `Next` has a probe, so a hit proves that the search also
        // covers the persistent scene.
        Assert.Same(sdk.GetComponent<Probe>(), SceneManager.FindFirst<Probe>());
    }

    [Fact]
    public void Additive_scenes_keep_the_active_scene_are_searched_in_load_order_and_unload_with_their_hooks()
    {
        var path = Path.Combine(Path.GetTempPath(), "corvale-extra-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{ "name": "Extra", "roots": [ { "name": "Canvas", "components": [ { "type": "Probe" } ] } ] }""");
        var first = new SceneObject("Canvas");
        first.AddComponent<Probe>();
        GameScene extra;
        try
        {
            // The registry has to know `Probe`, because the file names its components by type
            // name.
            extra = SceneManager.LoadAdditive(path, new SceneLoadContext(new SceneTypeRegistry().Register<Probe>()));
        }
        finally
        {
            File.Delete(path);
        }

        Assert.NotSame(extra, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
        // Both scenes have a root called `Canvas`; the one loaded earlier wins, for roots and for
        // components alike.
        Assert.Same(first, SceneManager.FindRoot("Canvas"));
        Assert.Same(first.GetComponent<Probe>(), SceneManager.FindFirst<Probe>());
        // Fetched while the scene is still loaded, so that its destruction can be checked
        // afterwards.
        var second = extra.Roots[0];
        HookLog.Take();

        SceneManager.Unload(extra);

        // Both canvases would log under the same label, so exactly two entries, disabled before
        // destroyed, show that only one probe was taken down.
        Assert.Equal(["Canvas.Probe:disabled", "Canvas.Probe:destroyed"], HookLog.Take());
        Assert.True(second.IsDestroyed);
        Assert.False(extra.IsLoaded);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Named_messages_reach_live_components_up_the_parent_chain()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root);
        var top = root.AddComponent<Receiver>();
        var near = child.AddComponent<Receiver>();
        var off = child.AddComponent<Receiver>();
        off.Enabled = false;

        // Starts at the child and climbs to the root, so `near` and `top` each get the text once,
        // while the disabled `off` is passed over.
        child.SendUpParentChain("OnSdkCallback", "payload");
        // A name that no component answers to is ignored without an exception.
        child.SendUpParentChain("Nobody", "ignored");
        // Goes to the components of this one object, so `near` on the child gets no ping.
        root.SendToComponents("Ping");

        Assert.Equal(["payload"], near.Received);
        Assert.Equal(["payload", "ping"], top.Received);
        Assert.Empty(off.Received);
    }

    /// <summary>
    /// Methods here are found by name, so `Received` shows which overload ran and in what order the
    /// messages came.
    /// </summary>
    public sealed class Receiver : Component
    {
        public List<string> Received { get; } = [];

        public void OnSdkCallback(string text) => Received.Add(text);

        public void Ping() => Received.Add("ping");

        // Overloads a message cannot call: they are passed over, not a failure of the send.
        public void Ping(ref int count) => count++;

        /// <summary>
        /// A span cannot be boxed as a message argument; the prefix would give the call away if
        /// this overload were chosen.
        /// </summary>
        public void OnSdkCallback(ReadOnlySpan<char> text) => Received.Add("span " + text.ToString());
    }
}
