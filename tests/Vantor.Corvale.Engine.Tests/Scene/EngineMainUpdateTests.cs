/*
 * Checks where EngineMainUpdate runs the handlers registered with ThreadManager: after components
 * of order 0, before those of order 17, and in the order they were added. Handlers and components
 * write their names to the static Calls list, whose sequence is then compared. The second handler
 * can be armed to throw, which shows how far a failure reaches. Another test queues work from a
 * second thread and checks which thread runs it.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Scene;

public sealed class EngineMainUpdateTests : EngineTest
{
    private static readonly List<string> Calls = [];
    /// <summary>
    /// The handlers are kept in fields because Dispose must unregister the same delegates that were
    /// registered.
    /// </summary>
    private readonly Action first = () => Calls.Add("first");
    private readonly Action second;
    private readonly Action third = () => Calls.Add("third");
    /// <summary>
    /// Makes the next call of the second handler throw; the handler clears it first, so later calls
    /// succeed.
    /// </summary>
    private bool throwOnce = true;

    public EngineMainUpdateTests()
    {
        Calls.Clear();
        second = () =>
        {
            Calls.Add("second");
            if (throwOnce)
            {
                throwOnce = false;
                throw new InvalidOperationException("handler failed");
            }
        };
    }

    public override void Dispose()
    {
        ThreadManager.Instance.UnregisterUpdateFromMain(first);
        ThreadManager.Instance.UnregisterUpdateFromMain(second);
        ThreadManager.Instance.UnregisterUpdateFromMain(third);
        base.Dispose();
    }

    [Fact]
    public void Handlers_run_in_the_order_added_between_order_0_and_order_17_and_a_throw_skips_the_rest_of_that_frame_only()
    {
        new SceneObject("Early").AddComponent<EarlyComponent>();
        new SceneObject("Late").AddComponent<LateComponent>();
        EngineMainUpdate.Instance.Init();
        ThreadManager.Instance.RegisterUpdateOnMain(first);
        ThreadManager.Instance.RegisterUpdateOnMain(second);
        ThreadManager.Instance.RegisterUpdateOnMain(third);
        // This first frame uses up the initial throw, so its calls are dropped and the flag is set
        // again for the frame under test.
        Host.Step();
        Calls.Clear();

        throwOnce = true;
        Host.Step();
        // The throw costs only the third handler its turn. The late component still runs, because
        // it is updated separately from the handlers.
        Assert.Equal(["early", "first", "second", "late"], Calls);
        Assert.Contains(Console.Of(ConsoleMessageKind.Exception), m => m.Contains("handler failed"));

        Calls.Clear();
        Host.Step();
        Assert.Equal(["early", "first", "second", "third", "late"], Calls);
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        // The test's own thread steps the frames, so it is the main thread here.
        var mainThread = Environment.CurrentManagedThreadId;
        EngineMainUpdate.Instance.Init();
        var ranOn = -1;

        var socketThread = new Thread(() => ThreadManager.Instance.EnqueueOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        socketThread.Start();
        // Joining first makes sure the work is queued before the frame runs.
        Assert.True(socketThread.Join(TimeSpan.FromSeconds(5)));
        Host.Step();

        Assert.Equal(mainThread, ranOn);
    }

    [ExecutionOrder(0)]
    public sealed class EarlyComponent : Component
    {
        protected override void OnUpdate() => Calls.Add("early");
    }

    [ExecutionOrder(17)]
    public sealed class LateComponent : Component
    {
        protected override void OnUpdate() => Calls.Add("late");
    }
}
