using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// Runs the engine: the load phases once, then frames. A frame is: time and input, due start hooks, update
/// (by execution order), main-thread continuations and routines, late update, layout, render, then the
/// destruction queue and a requested quit. One host at a time, driven from the thread that created it,
/// which becomes the main thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly World world = new();
    private readonly InputState input = new();
    private readonly FrameSynchronizationContext context;
    private readonly NextFrameQueue nextFrames = new();
    private readonly List<Action> layoutHandlers = [];
    private readonly List<Action> renderHandlers = [];
    private bool booted;
    private bool disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        if (Current is not null)
        {
            throw new InvalidOperationException("An engine host is already running.");
        }

        Options = options ?? new EngineHostOptions();
        context = new FrameSynchronizationContext(Environment.CurrentManagedThreadId);
        Current = this;
        World.Current = world;
        FrameTime.Reset(Options.Clock);
        Application.Reset();
        EngineInput.State = input;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public static EngineHost? Current { get; private set; }

    public EngineHostOptions Options { get; }

    /// <summary>True after a quit has been carried out (or the host disposed); no more frames run.</summary>
    public bool IsStopped { get; private set; }

    public FrameSynchronizationContext MainThreadContext => context;

    internal Action? BeginRender { get; set; }

    internal Action? EndRender { get; set; }

    /// <summary>Runs the five load phases, loading the first scene between the last two. Done by the first frame if not called.</summary>
    public void Boot()
    {
        if (booted)
        {
            return;
        }

        booted = true;
        world.AssertMainThread();
        var outer = EnterMainThreadContext();
        try
        {
            RunLoadPhases();
        }
        finally
        {
            System.Threading.SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void RunLoadPhases()
    {
        var assemblies = Options.StartupAssemblies;
        LoadPhaseRunner.Run(assemblies, LoadPhase.SubsystemRegistration);
        LoadPhaseRunner.Run(assemblies, LoadPhase.AfterAssembliesLoaded);
        LoadPhaseRunner.Run(assemblies, LoadPhase.BeforeSplashScreen);
        LoadPhaseRunner.Run(assemblies, LoadPhase.BeforeFirstScene);
        if (Options.FirstScene is { } first)
        {
            try
            {
                SceneManager.Load(first, Options.SceneContext);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }

        LoadPhaseRunner.Run(assemblies, LoadPhase.AfterFirstScene);
    }

    /// <summary>Runs one frame; false once the application has quit.</summary>
    public bool RunFrame()
    {
        if (IsStopped)
        {
            return false;
        }

        world.AssertMainThread();
        Boot();
        var outer = EnterMainThreadContext();
        try
        {
            RunPhases();
            if (Application.IsQuitRequested)
            {
                QuitNow();
            }
        }
        finally
        {
            System.Threading.SynchronizationContext.SetSynchronizationContext(outer);
        }

        return !IsStopped;
    }

    private void RunPhases()
    {
        FrameTime.BeginFrame();
        var frame = FrameTime.FrameCount;
        input.BeginFrame();
        try
        {
            Options.Input?.Poll(input);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }

        world.RunStarts();
        world.Updates.Run();
        context.Pump();
        nextFrames.Run(frame);
        world.Routines.Run(frame);
        world.LateUpdates.Run();
        RunHandlers(layoutHandlers);
        BeginRender?.Invoke();
        RunHandlers(renderHandlers);
        EndRender?.Invoke();
        world.RunDestroys();
    }

    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        HandlersOf(phase).Add(handler);
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler) => HandlersOf(phase).Remove(handler);

    /// <summary>Ends the run without the quit sequence (objects are still destroyed with their hooks).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!IsStopped)
        {
            IsStopped = true;
            world.DestroyAll();
        }

        context.Close();

        // Tasks that failed with nobody awaiting them are reported when collected: collect now, before the run ends.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        if (World.Current == world)
        {
            World.Current = null;
        }

        EngineInput.State = new InputState();
        Current = null;
    }

    internal void QueueNextFrame(Action continuation) => nextFrames.Add(continuation, FrameTime.FrameCount);

    // Hooks and load phases run with the main-thread context installed, so their awaits resume in the frame
    // pump; between frames the thread keeps whatever context its owner (a test runner, say) had.
    private SynchronizationContext? EnterMainThreadContext()
    {
        var outer = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(context);
        return outer;
    }

    private static void RunHandlers(List<Action> handlers)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // Thread boundary: raised on the finalizer thread; the console may be used from any thread.
        foreach (var inner in e.Exception.InnerExceptions)
        {
            EngineConsole.LogException(inner);
        }

        e.SetObserved();
    }

    private List<Action> HandlersOf(FramePhase phase) => phase == FramePhase.Layout ? layoutHandlers : renderHandlers;

    /// <summary>Quit hooks of every running (enabled, active) component, the quitting notification, then teardown.</summary>
    private void QuitNow()
    {
        var batch = Activation.Rent();
        try
        {
            world.CollectLive(batch);
            foreach (var e in batch)
            {
                if (e.C.Live)
                {
                    e.C.RunHook(ComponentHook.ApplicationQuit);
                }
            }
        }
        finally
        {
            Activation.Return(batch);
        }

        Application.RaiseQuitting();
        IsStopped = true;
        world.DestroyAll();
    }
}
