/*
 * Pins down what one engine frame does: start hooks, the update pass, the late pass, then layout
 * and render handlers, and the quit path when one was requested. Probe components write lines such
 * as "O.Ticker:update" to the shared HookLog, and tests step the Host and compare the lines in
 * order. HookLog.Take returns the lines and empties the log, so a call with an unused result
 * discards set-up noise. A component's React callback lets a test act from inside a hook.
 */
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Frame;

public sealed class FrameLoopTests : EngineTest
{
    [Fact]
    public void Start_runs_once_before_the_first_update_and_updates_follow_execution_order()
    {
        var o = new SceneObject("O");
        // Added in the reverse of the expected order, so the result can only come from execution
        // order and not from the order of adding.
        o.AddComponent<LateTicker>();
        o.AddComponent<Ticker>();
        o.AddComponent<EarlyTicker>();
        HookLog.Take();

        // Two frames are needed to show that start is not repeated: the expected list has one
        // start group, then update and late groups twice.
        Host.Run(2);

        Assert.Equal(
            [
                "O.EarlyTicker:start", "O.Ticker:start", "O.LateTicker:start",
                "O.EarlyTicker:update", "O.Ticker:update", "O.LateTicker:update",
                "O.EarlyTicker:late", "O.Ticker:late", "O.LateTicker:late",
                "O.EarlyTicker:update", "O.Ticker:update", "O.LateTicker:update",
                "O.EarlyTicker:late", "O.Ticker:late", "O.LateTicker:late",
            ],
            HookLog.Take());
    }

    [Fact]
    public void Equal_orders_update_in_hierarchy_pre_order_and_disabled_components_skip_updates()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a);
        var c = new SceneObject("C");
        // With A inactive, its own Ticker and that of its child B are added while off and come on
        // together at SetActive(true). C's Ticker is disabled on its own and so is missing from
        // the first frame.
        a.SetActive(false);
        a.AddComponent<Ticker>();
        b.AddComponent<Ticker>();
        c.AddComponent<Ticker>().Enabled = false;
        a.SetActive(true);
        HookLog.Take();

        Host.Step();
        Assert.Equal(["A.Ticker:start", "B.Ticker:start", "A.Ticker:update", "B.Ticker:update", "A.Ticker:late", "B.Ticker:late"], HookLog.Take());

        b.GetComponent<Ticker>()!.Enabled = false;
        c.GetComponent<Ticker>()!.Enabled = true;
        HookLog.Take();
        Host.Step();
        // C gets its start only now, in the first frame in which it is enabled, and ahead of A's
        // update. B is absent from both passes.
        Assert.Equal(["C.Ticker:start", "A.Ticker:update", "C.Ticker:update", "A.Ticker:late", "C.Ticker:late"], HookLog.Take());
    }

    [Fact]
    public void Components_switched_on_again_during_the_update_pass_wait_for_the_next_frame()
    {
        var o = new SceneObject("O");
        var trigger = o.AddComponent<EarlyTicker>();
        var late = o.AddComponent<LateTicker>();
        var other = new SceneObject("P").AddComponent<HighProbeTicker>();
        // This frame uses up the start hooks, so they cannot appear in the log checked below.
        Host.Step();
        late.Enabled = false;
        other.Enabled = false;
        // EarlyTicker is updated first, so both components come on while the update pass is
        // running and before their own turn in it. They still miss that pass, but the late pass of
        // the same frame already includes them.
        trigger.React = (_, hook) =>
        {
            if (hook == "update")
            {
                late.Enabled = true;
                other.Enabled = true;
            }
        };
        HookLog.Take();

        Host.Step();

        Assert.Equal(
            ["O.EarlyTicker:update", "O.LateTicker:enabled", "P.HighProbeTicker:enabled", "O.EarlyTicker:late", "O.LateTicker:late", "P.HighProbeTicker:late"],
            HookLog.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var t = new SceneObject("O").AddComponent<Ticker>();
        t.Enabled = false;
        // No start is due in this frame because the component is disabled; the start stays pending
        // until it is enabled again.
        Host.Step();
        HookLog.Take();

        t.Enabled = true;
        Host.Step();

        Assert.Equal(["O.Ticker:enabled", "O.Ticker:start", "O.Ticker:update", "O.Ticker:late"], HookLog.Take());
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_others_and_the_frame_go_on()
    {
        var o = new SceneObject("O");
        var bad = o.AddComponent<EarlyTicker>();
        o.AddComponent<Ticker>();
        // Throws in both frames. The same component still gets its late hook each time, so an
        // exception neither disables it nor ends the frame, and two reports result.
        bad.React = (_, hook) =>
        {
            if (hook == "update")
            {
                throw new InvalidOperationException("boom in update");
            }
        };
        HookLog.Take();

        Host.Run(2);

        Assert.Equal(2, HookLog.Lines.Count(l => l == "O.Ticker:update"));
        Assert.Equal(2, HookLog.Lines.Count(l => l == "O.EarlyTicker:late"));
        var reports = Console.Messages.Where(m => m.Kind == ConsoleMessageKind.Exception).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains("boom in update", reports[0].Message);
        Assert.Contains(nameof(Probe), reports[0].StackTrace);
    }

    [Fact]
    public void Quit_is_honoured_at_the_end_of_the_frame_then_quit_hooks_the_notification_and_teardown()
    {
        var o = new SceneObject("O");
        var first = o.AddComponent<EarlyTicker>();
        o.AddComponent<Ticker>();
        // Disabled, so it gets neither the quit nor the disabled hook, yet it is still destroyed
        // with the rest.
        o.AddComponent<HighProbe>().Enabled = false;
        var quittingSeen = new List<string>();
        // Counts the quit lines logged so far, which proves that the event comes after both quit
        // hooks.
        Application.Quitting += () => quittingSeen.Add("quitting after " + HookLog.Lines.Count(l => l.EndsWith(":quit")) + " quit hooks");
        Host.Step();
        // Quit is asked for in the first update of the frame. Ticker's update and both late hooks
        // still follow, because the request is acted on only when the frame is over.
        first.React = (_, hook) =>
        {
            if (hook == "update")
            {
                Application.Quit();
            }
        };
        HookLog.Take();

        var running = Host.Step();

        Assert.False(running);
        Assert.Equal(
            [
                "O.EarlyTicker:update", "O.Ticker:update", "O.EarlyTicker:late", "O.Ticker:late",
                "O.EarlyTicker:quit", "O.Ticker:quit",
                "O.EarlyTicker:disabled", "O.Ticker:disabled", "O.EarlyTicker:destroyed", "O.Ticker:destroyed", "O.HighProbe:destroyed",
            ],
            HookLog.Take());
        Assert.Equal(["quitting after 2 quit hooks"], quittingSeen);
        Assert.True(Application.IsQuitting);
        // Stepping after the quit is allowed: it returns false and runs no hooks.
        Assert.False(Host.Step());
        Assert.Empty(HookLog.Take());
    }

    [Fact]
    public void Time_values_follow_the_clock_and_the_time_scale()
    {
        // The first frame reports a delta of 0 although the clock moved by 0.5. UnscaledTime does
        // count that half second, which is why it reads 0.75 after the next step of 0.25.
        Host.Step(0.5f);
        Assert.Equal(1, FrameTime.FrameCount);
        Assert.Equal(0f, FrameTime.DeltaTime);

        Host.Step(0.25f);
        Assert.Equal(2, FrameTime.FrameCount);
        Assert.Equal(0.25f, FrameTime.UnscaledDeltaTime, 5);
        Assert.Equal(0.75f, FrameTime.UnscaledTime, 5);

        FrameTime.TimeScale = 2f;
        Host.Step(0.25f);
        Assert.Equal(0.5f, FrameTime.DeltaTime, 5);
        // ScaledTime adds up the scaled deltas: 0 from the first frame, 0.25 at scale 1, then 0.25
        // times 2, giving 0.75.
        Assert.Equal(0.75f, FrameTime.ScaledTime, 5);
        Assert.Equal(1f, FrameTime.UnscaledTime, 5);

        // Moves the clock without running a frame. UnscaledTime stays at its frame value of 1,
        // while RealSecondsSinceStart reads the clock directly and gives 2.
        Host.Clock.Advance(1);
        Assert.Equal(1f, FrameTime.UnscaledTime, 5);
        Assert.Equal(2f, FrameTime.RealSecondsSinceStart, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTime.TimeScale = float.NaN);
    }

    [Fact]
    public void Hooks_run_with_the_main_thread_context_while_the_caller_keeps_its_own()
    {
        // Remembered so that the last assertion can show that Step puts the caller's context back
        // after running the hooks with the engine's.
        var outer = SynchronizationContext.Current;
        SynchronizationContext? inHook = null;
        new SceneObject("O").AddComponent<Ticker>().React = (_, hook) =>
        {
            if (hook == "update")
            {
                inHook = SynchronizationContext.Current;
            }
        };

        Host.Step();

        Assert.Same(Host.Engine.MainThreadContext, inHook);
        Assert.Same(outer, SynchronizationContext.Current);
    }

    [Fact]
    public void Layout_and_render_handlers_run_after_the_late_update()
    {
        new SceneObject("O").AddComponent<Ticker>();
        // Render is registered before Layout, so the expected order must come from the phase and
        // not from registration.
        Host.Engine.AddPhaseHandler(FramePhase.Render, () => HookLog.Add("render"));
        Host.Engine.AddPhaseHandler(FramePhase.Layout, () => HookLog.Add("layout"));
        HookLog.Take();

        Host.Step();

        Assert.Equal(["O.Ticker:start", "O.Ticker:update", "O.Ticker:late", "layout", "render"], HookLog.Take());
    }
}
