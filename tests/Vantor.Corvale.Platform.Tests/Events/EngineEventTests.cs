/*
 * Exercises engine events with zero, one and two arguments, and their two kinds of listener:
 * runtime delegates and authored listeners bound to a method on a target. Each test registers
 * listeners, invokes the event and compares a list of calls, so order matters as much as content.
 * Listener failures are not thrown to the caller of Invoke; they are read back from the captured
 * Console. Destroying a target is followed by Host.Step before the next Invoke.
 */
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Events;

public sealed class EngineEventTests : EngineTest
{
    [Fact]
    public void Listeners_are_added_removed_and_called_in_order_with_their_arguments()
    {
        var calls = new List<string>();
        var e0 = new EngineEvent();
        var e1 = new EngineEvent<int>();
        var e2 = new EngineEvent<SceneObject, float>();
        Action a = () => calls.Add("a");
        e0.AddListener(a);
        e0.AddListener(() => calls.Add("b"));
        e0.AddListener(a);
        e1.AddListener(v => calls.Add("int " + v));
        e2.AddListener((o, f) => calls.Add(o.Name + " " + f));

        // The same delegate was added first and third. One removal takes away one registration,
        // the last: a, b, a becomes a, b. Removing the first would have given b, a.
        e0.RemoveListener(a);
        e0.Invoke();
        e1.Invoke(3);
        e2.Invoke(new SceneObject("Item"), 0.5f);

        Assert.Equal(["a", "b", "int 3", "Item 0.5"], calls);
        Assert.Equal(2, e0.RuntimeListenerCount);
        Assert.Equal(0, e0.AuthoredListenerCount);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_rest_still_run_even_when_one_removes_itself()
    {
        var calls = new List<string>();
        var e = new EngineEvent<bool>();
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<bool>? self = null;
        self = _ =>
        {
            calls.Add("once");
            e.RemoveListener(self!);
        };
        e.AddListener(self);
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(v => calls.Add("after " + v));

        // The first listener removes itself while the event is being raised, and the two behind it
        // must still get this call. The second Invoke finds only those two, so the throwing one is
        // reported twice in all.
        e.Invoke(true);
        e.Invoke(false);

        Assert.Equal(["once", "after True", "after False"], calls);
        Assert.Equal(2, Console.Of(ConsoleMessageKind.Exception).Count(m => m.Contains("listener failed")));
    }

    [Fact]
    public void Authored_listeners_count_apart_and_skip_destroyed_targets()
    {
        var target = new SceneObject("Panel");
        var e = new EngineEvent();
        e.AddAuthoredListener(new AuthoredListener(target, typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive))!, false, false, true));
        e.AddListener(() => { });

        Assert.Equal((1, 1), (e.AuthoredListenerCount, e.RuntimeListenerCount));
        // Clears only the runtime list; the authored listener stays, so the counts go from (1, 1)
        // to (1, 0).
        e.RemoveAllRuntimeListeners();
        Assert.Equal((1, 0), (e.AuthoredListenerCount, e.RuntimeListenerCount));

        target.Destroy();
        Host.Step();
        e.Invoke();
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    [Fact]
    public void Forwarding_authored_listeners_get_the_events_arguments_whatever_their_parameter_types()
    {
        var o = new SceneObject("Panel");
        var target = o.AddComponent<ForwardTarget>();
        var two = new EngineEvent<SceneObject, float>();
        // Fails is registered between the other two, so the "wider" entries show that a failure
        // does not stop the listeners after it.
        foreach (var name in new[] { nameof(ForwardTarget.Exact), nameof(ForwardTarget.Fails), nameof(ForwardTarget.Wider) })
        {
            two.AddAuthoredListener(new AuthoredListener(target, typeof(ForwardTarget).GetMethod(name)!, true, null, false));
        }

        var one = new EngineEvent<int>();
        one.AddAuthoredListener(new AuthoredListener(target, typeof(ForwardTarget).GetMethod(nameof(ForwardTarget.One))!, true, null, false));

        two.Invoke(o, 0.5f);
        two.Invoke(o, 2f);
        one.Invoke(7);

        Assert.Equal(["exact Panel 0.5", "wider Panel 0.5", "exact Panel 2", "wider Panel 2", "one 7"], target.Calls);
        Assert.Equal(2, Console.Of(ConsoleMessageKind.Exception).Count(m => m.Contains("forwarded listener failed")));

        o.Destroy();
        Host.Step();
        // The target is gone by now, so the list keeps the five entries from the earlier calls:
        // two exact, two wider and one from the int event.
        two.Invoke(o, 3f);
        Assert.Equal(5, target.Calls.Count);
    }

    [Fact]
    public void Listeners_that_raise_each_other_without_end_are_cut_off_instead_of_overflowing_the_stack()
    {
        var ping = new EngineEvent<int>();
        var pong = new EngineEvent<int>();
        var calls = 0;
        ping.AddListener(n => { calls++; pong.Invoke(n + 1); });
        pong.AddListener(n => ping.Invoke(n + 1));

        ping.Invoke(0);
        ping.Invoke(0);

        // Each outer Invoke lets ping's listener run 32 times before the chain is cut, and two of
        // them give 64. The second gets its full 32 because the depth has unwound by then. A depth
        // shared by both events would allow ping only about 16 runs per call.
        Assert.Equal(64, calls);
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), m => m.Contains("32 deep", StringComparison.Ordinal));
    }
}
