/*
 * Checks how ThreadManager brings work onto one thread: actions queued from other threads and
 * update handlers, both run by UpdateOnMain, and the SafeInvoke extensions that log what a
 * delegate throws. xUnit builds a new instance of the class for each test, so the manager and the
 * recorded log start empty, and Dispose closes the log scope afterwards. Queue tests call
 * InitOnMainThread first, because a drain before it runs nothing; handler tests leave it out,
 * since handlers do not depend on it. One call to UpdateOnMain stands for one frame.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed class ThreadManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope is already open when the
    /// recorder is added to the static Log.
    /// </summary>
    private readonly LogScope scope = new();
    private readonly RecordingOutput log = new();
    private readonly ThreadManager manager = new();

    public ThreadManagerTests()
    {
        Log.AddOutput(log);
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Actions_from_another_thread_run_in_queue_order_and_the_drain_buffer_doubles()
    {
        manager.InitOnMainThread();
        var ran = new List<int>();
        var producer = new Thread(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                // The lambdas share the single loop variable i and run only after the loop has
                // ended, so without this copy they would all add 20.
                var n = i;
                manager.EnqueueOnMainThread(() => ran.Add(n));
            }
        });
        producer.Start();
        // Joining first puts all 20 actions in the queue before the drain; the time limit turns a
        // blocked producer into a failure instead of a hang.
        Assert.True(producer.Join(TimeSpan.FromSeconds(5)));

        Assert.Equal(16, manager.DrainBufferLength);
        manager.UpdateOnMain();

        Assert.Equal(Enumerable.Range(0, 20), ran);
        Assert.Equal(32, manager.DrainBufferLength);
    }

    /// <summary>
    /// The early UpdateOnMain must leave the action in the queue rather than drop it, since the
    /// same action has to run once InitOnMainThread has been called.
    /// </summary>
    [Fact]
    public void Actions_queued_before_the_pump_starts_wait_for_the_first_drain()
    {
        var ran = false;
        manager.EnqueueOnMainThread(() => ran = true);
        manager.UpdateOnMain();
        Assert.False(ran);

        manager.InitOnMainThread();
        manager.UpdateOnMain();

        Assert.True(ran);
    }

    /// <summary>
    /// The inner action enters the queue while the outer one is running, so the drain has to look
    /// at the queue again before the frame ends.
    /// </summary>
    [Fact]
    public void An_action_that_enqueues_another_runs_both_in_the_same_frame()
    {
        manager.InitOnMainThread();
        var ran = new List<string>();
        manager.EnqueueOnMainThread(() =>
        {
            ran.Add("outer");
            manager.EnqueueOnMainThread(() => ran.Add("inner"));
        });

        manager.UpdateOnMain();

        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_next_action_runs()
    {
        manager.InitOnMainThread();
        var ran = false;
        manager.EnqueueOnMainThread(() => throw new InvalidOperationException("bad action"));
        manager.EnqueueOnMainThread(() => ran = true);

        manager.UpdateOnMain();

        Assert.True(ran);
        var entry = Assert.Single(log.Entries);
        // The fixed text ends at the line break and the exception's own text follows, which is why
        // the two parts are checked separately.
        Assert.StartsWith("Execute action in mainUpdateActionQueue exception" + Environment.NewLine, entry.Message, StringComparison.Ordinal);
        Assert.Contains("bad action", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_added_during_a_pass_first_runs_in_the_next_frame()
    {
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Early()
        {
            calls.Add("early");
            // The guard holds only on the first call, so Late is registered once; otherwise the
            // second frame would register it again.
            if (calls.Count == 1)
            {
                manager.RegisterUpdateOnMain(Late);
            }
        }

        manager.RegisterUpdateOnMain(Early);
        manager.UpdateOnMain();
        Assert.Equal(["early"], calls);

        manager.UpdateOnMain();
        Assert.Equal(["early", "early", "late"], calls);
    }

    /// <summary>
    /// A pass works through the handlers it started with: frame one gives first, second and frame
    /// two only first. The repeated unregister in frame two finds nothing and must do no harm.
    /// </summary>
    [Fact]
    public void A_handler_removed_during_a_pass_still_runs_in_that_pass()
    {
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            manager.UnregisterUpdateFromMain(Second);
        }

        manager.RegisterUpdateOnMain(First);
        manager.RegisterUpdateOnMain(Second);
        manager.UpdateOnMain();
        manager.UpdateOnMain();

        Assert.Equal(["first", "second", "first"], calls);
    }

    /// <summary>
    /// Unlike a queued action, a handler's exception reaches the caller of UpdateOnMain. Frame one
    /// adds a and stops at the throw, so c is missed; frame two starts from the top and adds a and
    /// c.
    /// </summary>
    [Fact]
    public void A_throwing_handler_ends_the_pass_and_everything_runs_again_next_frame()
    {
        var calls = new List<string>();
        var throwNow = true;
        manager.RegisterUpdateOnMain(() => calls.Add("a"));
        manager.RegisterUpdateOnMain(() =>
        {
            if (throwNow)
            {
                throwNow = false;
                throw new InvalidOperationException();
            }
        });
        manager.RegisterUpdateOnMain(() => calls.Add("c"));

        Assert.Throws<InvalidOperationException>(manager.UpdateOnMain);
        manager.UpdateOnMain();

        Assert.Equal(["a", "a", "c"], calls);
    }

    /// <summary>
    /// Two registrations less one leave a single call in the first frame. The next unregister takes
    /// the last one and the one after finds none, so the second frame adds nothing and count stays
    /// 1.
    /// </summary>
    [Fact]
    public void Unregistering_a_handler_registered_twice_leaves_one()
    {
        var count = 0;
        void Handler() => count++;
        manager.RegisterUpdateOnMain(Handler);
        manager.RegisterUpdateOnMain(Handler);

        manager.UnregisterUpdateFromMain(Handler);
        manager.UpdateOnMain();
        manager.UnregisterUpdateFromMain(Handler);
        manager.UnregisterUpdateFromMain(Handler);
        manager.UpdateOnMain();

        Assert.Equal(1, count);
    }

    /// <summary>
    /// Each thread works with its own handler and gains one registration per round (two added, one
    /// removed), so 500 rounds leave 500. A lost update in the shared handler list would change
    /// some counter. The counters themselves need no lock, because the handlers run only in the
    /// single UpdateOnMain after the joins.
    /// </summary>
    [Fact]
    public void Concurrent_register_and_unregister_from_many_threads_lose_nothing()
    {
        var counters = new int[8];
        var handlers = Enumerable.Range(0, counters.Length).Select(i => (Action)(() => counters[i]++)).ToArray();
        var threads = handlers.Select(h => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                manager.RegisterUpdateOnMain(h);
                manager.RegisterUpdateOnMain(h);
                manager.UnregisterUpdateFromMain(h);
            }
        })).ToArray();

        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            Assert.True(t.Join(TimeSpan.FromSeconds(20)));
        }

        manager.UpdateOnMain();
        Assert.Equal(Enumerable.Repeat(500, counters.Length), counters);
    }

    /// <summary>
    /// One throwing delegate per overload; the expected text names the overload by its type
    /// parameters, so a call bound to the wrong one would fail.
    /// </summary>
    public static TheoryData<Action, string> SafeInvokeCases => new()
    {
        { () => ((Action)(() => throw new InvalidOperationException())).SafeInvoke(), "SafeInvoke() Exception" },
        { () => ((Action<ReadOnlyMemory<byte>>)(_ => throw new InvalidOperationException())).SafeInvoke(default), "SafeInvoke<T>() Exception" },
        { () => ((Action<int, string>)((_, _) => throw new InvalidOperationException())).SafeInvoke(1, "a"), "SafeInvoke<T1, T2>() Exception" },
        { () => ((Action<int, int, int>)((_, _, _) => throw new InvalidOperationException())).SafeInvoke(1, 2, 3), "SafeInvoke<T1, T2, T3>() Exception" },
    };

    [Theory]
    [MemberData(nameof(SafeInvokeCases))]
    public void SafeInvoke_logs_instead_of_propagating(Action call, string message)
    {
        Assert.Null(Record.Exception(call));
        Assert.StartsWith(message + Environment.NewLine, log.Entries.Single().Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An extension method can be called on a null delegate, so both calls reach SafeInvoke, which
    /// must neither throw nor log.
    /// </summary>
    [Fact]
    public void SafeInvoke_of_nothing_does_nothing()
    {
        ((Action?)null).SafeInvoke();
        ((Action<int>?)null).SafeInvoke(1);
        Assert.Empty(log.Entries);
    }
}
