/*
 * Covers asynchronous work tied to the frame loop: awaiting the next frame, continuations from
 * other threads, faults nobody awaits, routines that advance frame by frame, and Send from a
 * worker. The test thread acts as the main thread, so nothing queued for it runs until the test
 * calls Host.Step or a method that steps. Tests therefore start the work, step frames and then
 * check frame numbers, thread ids or console reports. Where an await must come back through the
 * engine, AsMainThread has to be called first.
 */
using System.Collections;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Frame;

public sealed class MainThreadAsyncTests : EngineTest
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    // The test body plays the main thread between frames (the test runner installs a context of its own).

    [Fact]
    public void Awaiting_the_next_frame_resumes_once_per_frame_on_the_main_thread()
    {
        var frames = new List<int>();
        // Runs up to its first await within the call, so it records frame 0 before any step. Three
        // awaits then add 1, 2 and 3.
        async Task Sequence()
        {
            frames.Add(FrameTime.FrameCount);
            for (var i = 0; i < 3; i++)
            {
                await EngineAsync.NextFrame();
                Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
                frames.Add(FrameTime.FrameCount);
            }
        }

        var task = Sequence();

        Assert.True(Host.RunUntil(() => task.IsCompleted, maxFrames: 10));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([0, 1, 2, 3], frames);
    }

    [Fact]
    public void Continuations_of_work_finished_on_other_threads_run_in_the_frame_pump()
    {
        var resumedOn = -1;
        var resumedInFrame = -1;
        async Task Load()
        {
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = FrameTime.FrameCount;
        }

        // An await captures the current context when it suspends, so this must come before Load is
        // called. Otherwise the continuation would not be queued for the frame pump.
        AsMainThread();
        var task = Load();
        // Each round pumps one frame and gives the worker a millisecond. The bound of 2000 rounds
        // makes a lost continuation fail the test instead of hanging it.
        for (var i = 0; i < 2000 && !task.IsCompleted; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(task.IsCompletedSuccessfully);

        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedInFrame >= 1);
    }

    [Fact]
    public void A_task_that_completes_synchronously_never_waits_for_a_frame()
    {
        static async Task<int> Open(bool loaded)
        {
            if (!loaded)
            {
                await EngineAsync.NextFrame();
            }

            return 7;
        }

        // No frame is stepped in this test, so the task can be complete only if Open never
        // suspended.
        var task = Open(loaded: true);

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Faults_of_async_void_methods_and_forgotten_tasks_reach_the_console_with_their_stack_trace()
    {
        // An async void method has no task to hold its fault; the runtime posts the exception to
        // the context that was current at the call. That is why AsMainThread comes before Clicked.
        async void Clicked()
        {
            await EngineAsync.NextFrame();
            ThrowFromHandler();
        }

        async Task Forgotten()
        {
            await EngineAsync.NextFrame();
            throw new InvalidOperationException("forgotten task failed");
        }

        AsMainThread();
        Clicked();
        Forgotten().Forget();
        Host.Run(3);

        var reports = Console.Messages.Where(m => m.Kind == ConsoleMessageKind.Exception).ToList();
        Assert.Contains(reports, r => r.Message.Contains("handler failed") && r.StackTrace.Contains(nameof(ThrowFromHandler)));
        Assert.Contains(reports, r => r.Message.Contains("forgotten task failed") && r.StackTrace.Length > 0);
    }

    [Fact]
    public void An_unobserved_task_fault_is_reported_when_the_collector_finds_it()
    {
        // The task is created in a function of its own so that no local of the test keeps it
        // alive, since the fault is raised only once the task is collected.
        static void Abandon() => _ = Task.Run(() => throw new InvalidOperationException("nobody awaited this"));
        Abandon();
        // Gives the task time to fault; one that is still running could not be collected.
        Thread.Sleep(50);

        // The report comes from a finalizer, so each round collects and then waits for finalizers.
        // One pass may not be enough, hence up to 20.
        for (var i = 0; i < 20 && !Console.Of(ConsoleMessageKind.Exception).Any(m => m.Contains("nobody awaited this")); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(10);
        }

        Assert.Contains(Console.Of(ConsoleMessageKind.Exception), m => m.Contains("nobody awaited this"));
    }

    [Fact]
    public void Routines_run_their_first_step_at_once_then_one_step_per_frame_nested_and_awaiting()
    {
        var owner = new SceneObject("O").AddComponent<Probe>();
        var gate = new TaskCompletionSource();
        var wait = new ManualWait();
        var steps = new List<string>();

        IEnumerator Inner()
        {
            steps.Add("inner " + FrameTime.FrameCount);
            yield return null;
            steps.Add("inner done " + FrameTime.FrameCount);
        }

        IEnumerator Steps()
        {
            steps.Add("first " + FrameTime.FrameCount);
            yield return null;
            steps.Add("second " + FrameTime.FrameCount);
            yield return Inner();
            yield return gate.Task;
            steps.Add("after task " + FrameTime.FrameCount);
            yield return wait;
            steps.Add("after wait " + FrameTime.FrameCount);
        }

        // The first step runs inside StartRoutine, in frame 0. Frame 1 resumes the outer routine
        // and also enters Inner, which ends in frame 2. The gate opens after frame 4, so frame 5
        // passes it. Frame 6 finds the wait not done, and frame 7 gets past it.
        var routine = owner.StartRoutine(Steps());
        Assert.Equal(["first 0"], steps);

        Host.Run(4);
        gate.SetResult();
        Host.Step();
        Host.Step();
        wait.IsDone = true;
        Host.Step();

        Assert.Equal(["first 0", "second 1", "inner 1", "inner done 2", "after task 5", "after wait 7"], steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_end_when_their_object_goes_inactive_a_step_or_wait_throws_or_they_nest_without_end()
    {
        var o = new SceneObject("O");
        var owner = o.AddComponent<Probe>();
        var count = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine step failed");
        }

        IEnumerator OnBrokenWait()
        {
            yield return new BrokenWait();
        }

        // Each level yields another one without end, so only the engine's nesting limit stops it,
        // with an error on the console instead of a stack overflow.
        IEnumerator Deeper()
        {
            yield return Deeper();
        }

        var forever = owner.StartRoutine(Forever());
        var failing = owner.StartRoutine(Failing());
        var broken = owner.StartRoutine(OnBrokenWait());
        var deep = owner.StartRoutine(Deeper());
        Host.Run(2);
        Assert.False(broken.IsRunning || deep.IsRunning || failing.IsRunning);
        Assert.True(forever.IsRunning);
        o.SetActive(false);
        Host.Run(2);

        // One step at the start and one in each of the two frames make 3; the frames after
        // SetActive(false) add none.
        Assert.Equal(3, count);
        Assert.False(forever.IsRunning);
        Assert.Contains(Console.Of(ConsoleMessageKind.Exception), m => m.Contains("routine step failed"));
        Assert.Contains(Console.Of(ConsoleMessageKind.Exception), m => m.Contains("cannot tell"));
        Assert.Contains(Console.Of(ConsoleMessageKind.Error), m => m.Contains("nests more than"));
    }

    [Fact]
    public void Send_from_a_worker_runs_on_the_main_thread_and_fails_instead_of_hanging_once_the_engine_stops()
    {
        var context = Host.Engine.MainThreadContext;
        var ranOn = -1;
        // Send blocks its caller until the callback has run, so it is called from a worker while
        // the test thread keeps stepping frames to serve it.
        var worker = Task.Run(() => context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        for (var i = 0; i < 2000 && !worker.IsCompleted; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(worker.IsCompletedSuccessfully);
        Assert.Equal(mainThread, ranOn);

        // No frame is stepped after this, so nothing serves the call and only Dispose can end it.
        // The short sleep gives it time to start waiting.
        var late = Task.Run(() => context.Send(_ => { }, null));
        Thread.Sleep(20);
        Host.Dispose();
        // The time limit turns a Send that hangs for good into a failed assertion.
        Assert.True(SpinWait.SpinUntil(() => late.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.IsType<InvalidOperationException>(late.Exception?.InnerException);
    }

    private void AsMainThread() => SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThreadContext);

    private static void ThrowFromHandler() => throw new InvalidOperationException("handler failed");

    private sealed class ManualWait : IRoutineWait
    {
        public bool IsDone { get; set; }
    }

    private sealed class BrokenWait : IRoutineWait
    {
        public bool IsDone => throw new InvalidOperationException("cannot tell");
    }
}
