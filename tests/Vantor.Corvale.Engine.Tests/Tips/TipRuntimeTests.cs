/*
 * Drives tip agents frame by frame and checks which tips they show, for how long, and what becomes
 * of instances and records afterwards. Tests build agents with the inherited Agent helper, publish
 * tips with New or through the manager, step the host by Dt, then read Runnings, Shown and
 * HasRecord. Record ids count up from 0 and a freed id is given out again, so an expected string
 * such as "0:Ode" also proves that the earlier record was released. The last test instead loads
 * its agent from template text.
 */
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tweening;
using Vantor.Corvale.Platform.UI;
using Mode = Vantor.Corvale.Engine.TipAgent.RunMode;
using RunEvent = Vantor.Corvale.Engine.UI.Extension.UIEventOperation.RunEvent;

namespace Vantor.Corvale.Engine.Tests.Tips;

public sealed class TipRuntimeTests : TipTest
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up to 0.5 s or 1 s without rounding
    /// and the expected frame counts are exact.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// Pairs what the template carries with the frames a tip should last: 1 s at 0.25 s a frame is
    /// 4. With nothing to wait for a tip still lasts one frame, and with two layers the longer one
    /// decides.
    /// </summary>
    public static TheoryData<string, int> Runners => new()
    {
        { "nothing animated", 1 },
        { "an animator without Tipping", 1 },
        { "Tipping of 0.25 s", 1 },
        { "Tipping of 1 s", 4 },
        { "Tipping of 0.25 s and of 1 s on the second layer", 4 },
        { "a tween of 1 s", 4 },
    };

    [Theory]
    [MemberData(nameof(Runners))]
    public void A_tip_runs_while_something_of_it_plays_then_its_instance_is_pooled_and_its_record_freed(string runner, int frames)
    {
        var agent = Agent("reward", decorate: t =>
        {
            // "nothing animated" has no case on purpose: the template then keeps only its label
            // and binding.
            switch (runner)
            {
                case "an animator without Tipping": t.AddComponent<Platform.Animation.Animator>(); break;
                case "Tipping of 0.25 s": WithAnimator(t, Tipping(0.25f)); break;
                case "Tipping of 1 s": WithAnimator(t, Tipping(1f)); break;
                case "Tipping of 0.25 s and of 1 s on the second layer": WithAnimator(t, Tipping(0.25f, 1f)); break;
                case "a tween of 1 s":
                    var tween = t.AddComponent<TweenAnimation>();
                    tween.Duration = 1f;
                    // With this off the tween does not start merely because the instance comes on,
                    // so the four expected frames need the tip run itself to play it.
                    tween.PlayOnEnable = false;
                    break;
            }
        });
        Host.Step(); // the engine's first frame moves no time

        New("reward", "Mira");
        Assert.Equal(["0:Mira"], Shown(agent));
        // Kept now because agent.running turns null when the tip stops, and the pooled object is
        // checked after that.
        var instance = agent.running!.SceneObject;
        Assert.Equal("Toast.0", instance.Name);
        Assert.True(instance.IsActiveInHierarchy);

        var ran = 0;
        // The cap of 20 turns a tip that never stops into a wrong count instead of an endless
        // loop.
        while (agent.running is not null && ran < 20)
        {
            Host.Step(Dt);
            ran++;
        }

        Assert.Equal(frames, ran);
        Assert.False(instance.IsActiveSelf);
        Assert.False(HasRecord("0"));
        New("reward", "Ode");
        Assert.Same(instance, agent.running?.SceneObject);
        Assert.Equal(["0:Ode"], Shown(agent));
    }

    [Fact]
    public void Agents_show_the_tips_of_their_owner_and_ownerless_tips_only_on_agents_without_one()
    {
        var mine = Agent("reward", owner: "A", decorate: t => WithAnimator(t, Tipping(5f)), name: "Mine");
        // Parallel, so this agent would have room for another tip: when "9" does not appear here,
        // the owner is the reason and not a busy agent.
        var anyone = Agent("reward", mode: Mode.Parallel, decorate: t => WithAnimator(t, Tipping(5f)), name: "Anyone");
        var manager = TipSceneObjectManager.Instance;

        // These ids are passed straight to the manager and have no record behind them, so the
        // checks read tipID and not the label text.
        manager.ShowTip("reward", "A", "7");
        manager.ShowTip("reward", null, "8");
        manager.ShowTip("reward", "B", "9");

        Assert.Equal(["7"], mine.Runnings.Select(r => r.tipID));
        Assert.Equal(["8"], anyone.Runnings.Select(r => r.tipID));
    }

    [Fact]
    public void A_restart_agent_stops_the_running_tip_frees_its_record_and_reuses_the_instance_for_the_new_one()
    {
        var agent = Agent("news", Mode.Restart, decorate: t => WithAnimator(t, Tipping(5f)));
        New("news", "first");
        var instance = agent.running!.SceneObject;
        Host.Step(Dt);

        New("news", "second");

        Assert.Same(instance, agent.running!.SceneObject);
        // The same object is renamed for its new tip, as template name plus tip id. The id is 1
        // because record 0 was still held when the second tip was published.
        Assert.Equal("Toast.1", instance.Name);
        Assert.Equal(["1:second"], Shown(agent));
        Assert.False(HasRecord("0"));
        Assert.True(HasRecord("1"));
    }

    [Fact]
    public void A_busy_single_agent_shows_nothing_for_a_new_tip()
    {
        var agent = Agent("news", decorate: t => WithAnimator(t, Tipping(5f)));

        New("news", "first");
        New("news", "second");

        // In Single mode a running tip is neither replaced, as Restart would do, nor joined by a
        // second one, as in Parallel.
        Assert.Equal(["0:first"], Shown(agent));
        Assert.Single(agent.Runnings);
    }

    [Fact]
    public void Queued_tips_of_two_agents_sharing_a_queue_run_one_after_another_in_arrival_order()
    {
        // The shared queue name makes the two agents take turns. Each tip plays 0.5 s, or two
        // frames, so 20 frames leave ample room for three.
        var gold = Agent("gold", Mode.Queued, decorate: t => WithAnimator(t, Tipping(0.5f)), queue: "banner", name: "Gold");
        var gems = Agent("gems", Mode.Queued, decorate: t => WithAnimator(t, Tipping(0.5f)), queue: "banner", name: "Gems");

        New("gold", "first");
        New("gems", "second");
        New("gold", "third");

        var seen = new List<string>();
        for (var frame = 0; frame < 20; frame++)
        {
            // Runnings also holds instances that still wait in the queue; those are inactive, so
            // the filter leaves the tip that is really playing.
            var active = gold.Runnings.Concat(gems.Runnings).Where(r => r.SceneObject.IsActiveSelf).Select(r => r.SceneObject.GetComponent<TextLabel>()!.Text).ToList();
            Assert.True(active.Count <= 1, "two queued tips ran at once: " + string.Join(", ", active));
            // A tip stays up for several frames, so its text is noted only when it differs from
            // the last one.
            if (active.Count == 1 && (seen.Count == 0 || seen[^1] != active[0]))
            {
                seen.Add(active[0]);
            }

            // No step has run yet at frame 0: the first tip of an idle queue must start as soon as
            // it is published.
            if (frame == 0)
            {
                Assert.Equal(["first"], seen);
            }

            Host.Step(Dt);
        }

        Assert.Equal(["first", "second", "third"], seen);
        Assert.Empty(gold.Runnings);
        Assert.Empty(gems.Runnings);
        Assert.False(HasRecord("0") || HasRecord("1") || HasRecord("2"));
    }

    [Fact]
    public void A_queued_tip_that_announces_a_tip_of_a_new_queue_when_it_starts_leaves_the_pump_whole()
    {
        var gold = Agent("gold", Mode.Queued, name: "Gold", decorate: t =>
        {
            WithAnimator(t, Tipping(0.5f));
            var announce = t.AddComponent<AnnounceOnEnable>();
            // Instances are named after their tip id, so only the second gold tip matches. It
            // comes on when the queue starts it, which puts the gems announcement in the middle of
            // the pump.
            announce.When = "Toast.1";
            announce.Category = "gems";
        });
        var gems = Agent("gems", Mode.Queued, name: "Gems", decorate: t => WithAnimator(t, Tipping(5f)));
        Host.Step();

        New("gold", "first");
        New("gold", "second");
        Assert.True(Host.RunUntil(() => gems.running is not null, 20, Dt), "the chained tip was not shown");

        Assert.Equal(["0:chained"], Shown(gems)); // the first tip's slot was freed when it stopped
        // Adding to a collection while it is being enumerated typically throws in .NET; such a
        // failure in the pump would be looked for here.
        Assert.Empty(Console.Of(Platform.ConsoleMessageKind.Exception));
        Assert.True(Host.RunUntil(() => gold.running is null, 20, Dt));
    }

    [Fact]
    public void A_queued_instance_reused_before_the_next_pump_waits_behind_the_tip_that_was_already_waiting()
    {
        var gold = Agent("gold", Mode.Queued, decorate: t => WithAnimator(t, Tipping(0.5f)), queue: "banner", name: "Gold");
        var gems = Agent("gems", Mode.Queued, decorate: t => WithAnimator(t, Tipping(0.5f)), queue: "banner", name: "Gems");
        var seen = new List<string>();
        New("gold", "first");
        var first = gold.running!.SceneObject;
        New("gems", "second");
        Assert.True(Host.RunUntil(() => !first.IsActiveSelf, 20, Dt));

        // Published right after the first instance went off, so "third" gets that same object from
        // the pool. If the object kept its old place in the queue, it would run ahead of "second".
        New("gold", "third");
        Assert.Same(first, gold.running!.SceneObject);
        for (var frame = 0; frame < 12; frame++)
        {
            Host.Step(Dt);
            foreach (var r in gold.Runnings.Concat(gems.Runnings).Where(r => r.SceneObject.IsActiveSelf))
            {
                var text = r.SceneObject.GetComponent<TextLabel>()!.Text;
                if (seen.Count == 0 || seen[^1] != text)
                {
                    seen.Add(text);
                }
            }
        }

        Assert.Equal(["second", "third"], seen);
    }

    [Fact]
    public void Disabling_an_agent_mid_tip_recycles_and_reports_its_instances_and_unregisters_it()
    {
        var agent = Agent("news", Mode.Parallel, decorate: t => WithAnimator(t, Tipping(5f)));
        New("news", "first");
        New("news", "second");
        Assert.Equal(2, agent.Runnings.Count);

        agent.SceneObject.SetActive(false);

        Assert.Empty(agent.Runnings);
        Assert.False(HasRecord("0") || HasRecord("1"));
        // Published with no agent enabled, to show that the disabled one no longer receives tips.
        New("news", "third");
        Host.Step(Dt);
        Assert.Empty(agent.Runnings);
        // The category stays known after its last agent has left: "third" finds nobody to show it,
        // yet is not logged as unrecognised the way a category that never had an agent is.
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Tip" || e.Category == "Except");
    }

    [Fact]
    public void A_category_without_agents_is_logged_at_info_and_its_record_stays()
    {
        Agent("news");

        New("nope", "x");

        // The logged text says that the category is not recognised. The base constructor lowers
        // the "Tip" log level to Info for such entries. The record stays because no instance ever
        // ran that could free it on stopping.
        Assert.Contains((Common.LogLevel.Info, "Tip", "无法识别的 category nope"), Logged.Entries);
        Assert.True(HasRecord("0"));
    }

    [Fact]
    public void An_instance_destroyed_with_its_run_parent_is_not_handed_out_again()
    {
        var layer = new SceneObject("Layer", null, new RectTransform());
        var agent = Agent("news", decorate: t => WithAnimator(t, Tipping(5f)));
        // Instances now live under the layer and not under the agent, so they can be destroyed
        // while the agent goes on working.
        agent.RunParent = layer.Transform;
        New("news", "first");
        var first = agent.running!.SceneObject;
        Assert.Same(layer, first.Parent);

        layer.Destroy();
        Host.Step(Dt);
        Assert.True(first.IsDestroyed);
        Assert.Empty(agent.Runnings);

        New("news", "second");

        // Id 0 again: the record of the destroyed instance was freed although its tip never played
        // to its end.
        Assert.Equal(["0:second"], Shown(agent));
        Assert.NotSame(first, agent.running!.SceneObject);
        // RunParent still refers to the destroyed layer at this point, and the new instance must
        // come up active all the same.
        Assert.True(agent.running.SceneObject.IsActiveInHierarchy);
    }

    [Fact]
    public void An_agent_switched_on_while_a_tip_is_being_shown_takes_the_next_tip_only()
    {
        var late = Agent("news", Mode.Parallel, name: "Late", decorate: t => WithAnimator(t, Tipping(5f)));
        late.SceneObject.SetActive(false);
        Agent("news", Mode.Parallel, name: "Early", decorate: t =>
        {
            WithAnimator(t, Tipping(5f));
            // Showing the tip on Early switches Late on, so Late registers while the manager is
            // still handing out that same tip. It must neither receive it nor upset the hand-out.
            t.AddComponent<ActivateOnEnable>().Target = late.SceneObject;
        });

        New("news", "first");
        Assert.Empty(late.Runnings);
        New("news", "second");

        Assert.Equal(["1:second"], Shown(late));
        Assert.DoesNotContain(Logged.Entries, e => e.Category == "Except");
    }

    [Fact]
    public void Tip_agents_and_event_actions_load_from_a_template_file_by_their_field_names()
    {
        var types = EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(new SceneTypeRegistry()));
        // The "go" values are paths from the root. "Layer" comes after the agent that names it, so
        // references can be resolved only once the whole tree is known.
        var template = SceneFile.ParseTemplate("""
            { "root": { "name": "Hud",
                "components": [ { "type": "UIEventAction", "fields": { "RunOn": "OnEnable, OnClick" } } ],
                "children": [
                  { "name": "Agent", "components": [ { "type": "TipAgent", "fields": {
                      "Mode": "Queued", "QueueName": "banner", "Category": "reward", "Owner": "A",
                      "ContentTemplate": { "go": "Agent/Toast" }, "RunParent": { "go": "Layer" } } } ],
                    "children": [ { "name": "Toast", "active": false } ] },
                  { "name": "Layer", "transform": { "kind": "RectTransform" } } ] } }
            """, "hud.json", new SceneLoadContext(types));

        var hud = template.Clone(null);
        var agent = hud.GetChild(0).GetComponent<TipAgent>()!;

        Assert.Equal(RunEvent.OnEnable | RunEvent.OnClick, hud.GetComponent<UIEventAction>()!.RunOn);
        Assert.Equal((Mode.Queued, "banner", "reward", "A"), (agent.Mode, agent.QueueName, agent.Category, agent.Owner));
        // References must lead to the clone's own children, not to objects of the template it was
        // made from.
        Assert.Same(hud.GetChild(0).GetChild(0), agent.ContentTemplate);
        Assert.Same(hud.GetChild(1).Transform, agent.RunParent);
    }
}
