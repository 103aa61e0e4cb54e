/*
 * Pins down when component hooks run and in which order as scene objects are switched, cloned,
 * loaded, moved and destroyed. Probe components write "Object.Component:hook" lines to HookLog,
 * and a test compares what HookLog.Take returns with the expected list. Take also empties the log,
 * so tests call it once after the setup to drop those lines. A probe's React callback runs inside
 * its hooks, which lets a test switch, move or destroy objects in the middle of a batch. Host.Step
 * runs one frame, and queued destruction is carried out within it.
 */
using System.Text.Json.Nodes;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Scene;

public sealed class ActivationOrderTests : EngineTest
{
    // The batch every scenario activates: orders 20/0 on Root, -100/0 on Child, inherited -100 on Grandchild.
    private static readonly string[] BatchOrder =
    [
        "Child.LowProbe:created", "Child.LowProbe:enabled",
        "Grandchild.InheritedProbe:created", "Grandchild.InheritedProbe:enabled",
        "Root.Probe:created", "Root.Probe:enabled",
        "Child.Probe:created", "Child.Probe:enabled",
        "Root.HighProbe:created", "Root.HighProbe:enabled",
    ];

    /// <summary>
    /// These names select the cases of the switch below; a name without a case would activate
    /// nothing and fail on an empty log.
    /// </summary>
    public static TheoryData<string> Activations => ["subtree switched on", "clone of a template", "scene load", "parent switched on"];

    /// <summary>
    /// Four ways of activating the same tree must give one order. Lower execution orders run first
    /// across the whole tree, and equal ones go parent before child: LowProbe on Child comes before
    /// InheritedProbe on Grandchild, both at -100. A component is enabled right after it is
    /// created, before the next one is created.
    /// </summary>
    [Theory]
    [MemberData(nameof(Activations))]
    public void Batch_runs_created_and_enabled_in_execution_order_with_pre_order_ties(string activation)
    {
        switch (activation)
        {
            case "subtree switched on":
                var root = BuildTree(SceneObject.CreateDetached("Holder"));
                // The tree is switched off before it joins the scene, so its components are still
                // uncreated when SetActive(true) runs. Otherwise the created lines would be
                // missing from the measured part.
                root.SetActive(false);
                root.SetParent(null);
                root.SetParent(new SceneObject("Scene"));
                HookLog.Take();
                root.SetActive(true);
                break;
            case "clone of a template":
                // The template is detached and runs no hooks of its own, so the logged lines come
                // from the clone.
                BuildTree(SceneObject.CreateDetached("Holder")).Clone(null);
                break;
            case "scene load":
                var registry = new SceneTypeRegistry().Register<Probe>().Register<LowProbe>().Register<InheritedProbe>().Register<HighProbe>();
                var text = SceneFile.SaveTemplate(BuildTree(SceneObject.CreateDetached("Holder")), new SceneLoadContext(registry));
                var path = Path.Combine(Path.GetTempPath(), "corvale-batch-" + Guid.NewGuid().ToString("N") + ".json");
                var tree = JsonNode.Parse(text)!.AsObject();
                // A template is saved with one object under "root", while the scene load is given
                // an array under "roots". The node is deep-cloned because a JsonNode can have only
                // one parent.
                tree["roots"] = new JsonArray(tree["root"]!.DeepClone());
                tree.Remove("root");
                File.WriteAllText(path, tree.ToJsonString());
                try
                {
                    SceneManager.Load(path, new SceneLoadContext(registry));
                }
                finally
                {
                    // The file goes even when loading throws, and the Guid in its name keeps
                    // parallel runs apart.
                    File.Delete(path);
                }

                break;
            case "parent switched on":
                var parent = new SceneObject("Parent");
                parent.SetActive(false);
                BuildTree(SceneObject.CreateDetached("Holder")).SetParent(parent, false);
                // Joining an inactive parent must run no hook, not even created, so the whole
                // batch is left for the switch below.
                Assert.Empty(HookLog.Take());
                parent.SetActive(true);
                break;
        }

        // Lines about parent and child changes depend on how the tree was put together, so they
        // are left out of the comparison.
        Assert.Equal(BatchOrder, HookLog.Take().Where(l => !l.EndsWith(":parent") && !l.EndsWith(":children")));
    }

    [Fact]
    public void Disable_hooks_see_the_object_already_inactive_and_run_in_order()
    {
        var root = BuildTree(new SceneObject("Scene"));
        var seen = new List<bool>();
        // The callbacks are set after the tree is active, so they see only what follows, and they
        // record the state that each disable hook finds.
        foreach (var p in Probes(root))
        {
            p.React = (probe, hook) =>
            {
                if (hook == "disabled")
                {
                    seen.Add(probe.SceneObject.IsActiveInHierarchy);
                }
            };
        }

        HookLog.Take();
        root.SetActive(false);

        // Disabling follows the same order as enabling, so the expected list is the enabled lines
        // with the word changed.
        Assert.Equal(BatchOrder.Where(l => l.EndsWith(":enabled")).Select(l => l.Replace(":enabled", ":disabled")), HookLog.Take());
        Assert.All(seen, Assert.False);
    }

    [Fact]
    public void Nested_activation_inside_an_enable_hook_runs_its_batch_at_once()
    {
        var scene = new SceneObject("Scene");
        var outer = new SceneObject("Outer", scene);
        outer.SetActive(false);
        var first = outer.AddComponent<Probe>();
        outer.AddComponent<HighProbe>();
        var item = new SceneObject("Item", scene);
        item.SetActive(false);
        item.AddComponent<LowProbe>();
        item.AddComponent<Probe>();
        first.React = (_, hook) =>
        {
            if (hook == "enabled")
            {
                // This call runs Item's whole batch before it returns, so Item's four lines come
                // between the enabling of Outer's Probe and the creation of its HighProbe.
                item.SetActive(true);
            }
        };

        outer.SetActive(true);

        Assert.Equal(
            [
                "Outer.Probe:created", "Outer.Probe:enabled",
                "Item.LowProbe:created", "Item.LowProbe:enabled", "Item.Probe:created", "Item.Probe:enabled",
                "Outer.HighProbe:created", "Outer.HighProbe:enabled",
            ],
            HookLog.Take());
    }

    public static TheoryData<string, string[]> SelfSwitches => new()
    {
        {
            // A page that hides itself while enabling: the later component of the same object is not even created.
            "off in own enable",
            ["A.Probe:created", "A.Probe:enabled", "A.Probe:disabled"]
        },
        {
            // Switching off and on again inside the hook enables each component once.
            "off and on in own enable",
            ["A.Probe:created", "A.Probe:enabled", "A.Probe:disabled", "A.Probe:enabled", "A.HighProbe:created", "A.HighProbe:enabled"]
        },
    };

    [Theory]
    [MemberData(nameof(SelfSwitches))]
    public void SetActive_from_a_hook_of_the_same_subtree_never_reruns_a_hook(string scenario, string[] expected)
    {
        var a = new SceneObject("A");
        a.SetActive(false);
        var p = a.AddComponent<Probe>();
        a.AddComponent<HighProbe>();
        // Switching back on runs the enabled hook again from inside itself. Without this flag the
        // callback would switch off and on without end.
        var once = false;
        p.React = (probe, hook) =>
        {
            if (hook != "enabled" || once)
            {
                return;
            }

            once = true;
            probe.SceneObject.SetActive(false);
            if (scenario == "off and on in own enable")
            {
                probe.SceneObject.SetActive(true);
            }
        };

        a.SetActive(true);

        // In the second scenario two activations cover HighProbe, yet it is created and enabled
        // only once.
        Assert.Equal(expected, HookLog.Take());
    }

    [Fact]
    public void Deactivating_a_child_from_a_disable_hook_does_not_disable_twice()
    {
        var page = new SceneObject("Page");
        var focus = new SceneObject("Focus", page);
        var pageProbe = page.AddComponent<Probe>();
        focus.AddComponent<HighProbe>();
        pageProbe.React = (_, hook) =>
        {
            if (hook == "disabled")
            {
                focus.SetActive(false);
            }
        };
        // Both objects were active while being set up, so their created and enabled lines are
        // dropped here.
        HookLog.Take();

        page.SetActive(false);
        page.SetActive(true);

        // Focus is disabled once, though both its parent and the hook switch it off. The hook
        // cleared its own switch, so turning Page back on doesn't bring Focus back.
        Assert.Equal(["Page.Probe:disabled", "Focus.HighProbe:disabled", "Page.Probe:enabled"], HookLog.Take());
        Assert.False(focus.IsActiveSelf);
    }

    public static TheoryData<string, string[]> DisableReactions => new()
    {
        // A recycled tip deactivates itself from its own disable hook: nothing runs again.
        { "self off", ["Tip.Probe:disabled", "Tip.HighProbe:disabled"] },

        // Recycling into an active pool brings it straight back: the rest of the batch is not disabled.
        { "into active pool", ["Tip.Probe:disabled", "Tip.Probe:enabled", "Tip.Probe:parent", "Pool.Probe:children"] },
    };

    [Theory]
    [MemberData(nameof(DisableReactions))]
    public void A_disable_hook_may_switch_or_move_its_own_object(string reaction, string[] expected)
    {
        var owner = new SceneObject("Owner");
        var pool = new SceneObject("Pool");
        pool.AddComponent<Probe>();
        var tip = new SceneObject("Tip", owner);
        var first = tip.AddComponent<Probe>();
        tip.AddComponent<HighProbe>();
        first.React = (probe, hook) =>
        {
            if (hook != "disabled")
            {
                return;
            }

            if (reaction == "self off")
            {
                probe.SceneObject.SetActive(false);
            }
            else if (probe.SceneObject.Parent != pool)
            {
                probe.SceneObject.SetParent(pool, keepWorldPlacement: true);
            }
        };
        HookLog.Take();

        owner.SetActive(false);

        var log = HookLog.Take();
        // In the pool case HighProbe's lines are taken out, and its final state is checked below
        // instead.
        Assert.Equal(expected, reaction == "self off" ? log : log.Where(l => !l.StartsWith("Tip.HighProbe")).ToArray());
        // Owner is off in both cases. The tip is active only when it has moved under the active
        // pool.
        Assert.Equal(reaction != "self off", tip.IsActiveInHierarchy);
        Assert.Equal(reaction != "self off", tip.GetComponent<HighProbe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_requests_made_by_destroy_hooks_finish_in_the_same_frame()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.AddComponent<Probe>().React = (_, hook) =>
        {
            if (hook == "destroyed")
            {
                // The request comes while the destroy hooks of a are already running, and the
                // single step below must still complete it.
                b.Destroy();
            }
        };
        b.AddComponent<Probe>();
        HookLog.Take();

        a.Destroy();
        Host.Step();

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("Parent");
        parent.AddComponent<Probe>();
        var doomed = new SceneObject("Doomed", parent);
        doomed.AddComponent<HighProbe>();
        new SceneObject("Leaf", doomed).AddComponent<LowProbe>();
        var trigger = new SceneObject("Trigger").AddComponent<Ticker>();
        var existedAfterRequest = false;
        var armed = false;
        // The first step runs unarmed to get first-frame hooks out of the log. In the second, the
        // request is made from an update hook and only once, as the queued check shows.
        trigger.React = (_, hook) =>
        {
            if (hook == "update" && armed && !doomed.DestroyQueuedForTest())
            {
                doomed.Destroy();
                // Destroy only queues the object: straight after the call it still exists and is
                // active.
                existedAfterRequest = !doomed.IsDestroyed && doomed.IsActiveInHierarchy;
            }
        };
        Host.Step();
        HookLog.Take();
        armed = true;

        Host.Step();

        Assert.True(existedAfterRequest);
        // The frame's update and late hooks finish first. Then the whole subtree is disabled
        // before any of it is destroyed, both in execution order, so Leaf's LowProbe comes before
        // its parent's HighProbe. The parent hears of the lost child last.
        Assert.Equal(
            [
                "Trigger.Ticker:update", "Trigger.Ticker:late",
                "Leaf.LowProbe:disabled", "Doomed.HighProbe:disabled",
                "Leaf.LowProbe:destroyed", "Doomed.HighProbe:destroyed",
                "Parent.Probe:children",
            ],
            HookLog.Take());
        Assert.True(doomed.IsDestroyed);
        // The destroyed object still gives access to its child, which shows that the leaf was
        // destroyed along with it.
        Assert.True(doomed.GetChild(0).IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_component_destroyed_from_its_creation_hook_is_gone_at_the_end_of_the_frame()
    {
        var o = new SceneObject("Host");
        // The object is switched off first so that the callback is in place before the created
        // hook runs.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.React = (probe, hook) =>
        {
            if (hook == "created")
            {
                probe.Destroy();
            }
        };

        o.SetActive(true);
        Host.Step();

        // Destroy from the created hook is put off to the end of the frame, so the component is
        // still enabled and started, then disabled and destroyed.
        Assert.Equal(["Host.Probe:created", "Host.Probe:enabled", "Host.Probe:start", "Host.Probe:disabled", "Host.Probe:destroyed"], HookLog.Take());
        Assert.True(p.IsDestroyed);
        Assert.Null(o.GetComponent<Probe>());
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_with_no_hooks_until_activated()
    {
        var template = SceneObject.CreateDetached("Row");
        template.AddComponent<Probe>();
        template.SetActive(false);
        var list = new SceneObject("List");

        var row = template.Clone(list);

        Assert.False(row.IsActiveSelf);
        // The clone keeps the template's name, so this prefix would catch hooks from either of
        // them.
        Assert.DoesNotContain(HookLog.Take(), l => l.StartsWith("Row."));
        row.SetActive(true);
        Assert.Equal(["Row.Probe:created", "Row.Probe:enabled"], HookLog.Take());
        // Activating the clone must leave its template detached and inactive.
        Assert.Null(template.Scene);
        Assert.False(template.IsActiveInHierarchy);
    }

    [Fact]
    public void Components_added_to_active_objects_are_created_and_enabled_at_once_and_disabled_ones_only_created()
    {
        var o = new SceneObject("O");
        o.AddComponent<Probe>();
        var off = SceneObject.CreateDetached("Off");
        off.AddComponent<HighProbe>().Enabled = false;
        off.SetParent(o);

        // Nothing is logged for Off until it joins O. Its disabled component is then created but
        // not enabled, and the parent and children lines follow.
        Assert.Equal(["O.Probe:created", "O.Probe:enabled", "Off.HighProbe:created", "Off.HighProbe:parent", "O.Probe:children"], HookLog.Take());
        off.GetComponent<HighProbe>()!.Enabled = true;
        Assert.Equal(["Off.HighProbe:enabled"], HookLog.Take());
    }

    /// <summary>
    /// Builds Root, Child and Grandchild from the given object, which is renamed to Root. HighProbe
    /// is added before Probe, so a batch that merely followed the order of adding would fail. With
    /// a holder in the scene the hooks already run while building, so callers empty the log before
    /// they measure.
    /// </summary>
    private static SceneObject BuildTree(SceneObject holder)
    {
        var root = holder;
        root.Name = "Root";
        root.AddComponent<HighProbe>();
        root.AddComponent<Probe>();
        var child = SceneObject.CreateDetached("Child");
        child.AddComponent<LowProbe>();
        child.AddComponent<Probe>();
        child.SetParent(root, false);
        var grandchild = SceneObject.CreateDetached("Grandchild");
        grandchild.AddComponent<InheritedProbe>();
        grandchild.SetParent(child, false);
        return root;
    }

    private static IEnumerable<Probe> Probes(SceneObject root)
    {
        var list = new List<Probe>();
        // Inactive objects are included, so the result doesn't depend on which parts of the tree
        // are switched on.
        root.CollectInSubtree(list, includeInactive: true);
        return list;
    }
}
