using MessagePack;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Engine;

/// <summary>
/// Pushed "sync_time", the engine's side: records the client's unscaled clock at the sync and from then on
/// releases the server's time-keyed messages by the time passed since. Each sync replaces the step of the
/// previous one, so one step at most runs per frame. Main thread.
/// </summary>
[MessageName("sync_time")]
[MessagePackObject]
public partial struct SyncServerTime : IAutoProcessMessage
{
    private static readonly string[] SyncTimePath = ["System", "SyncTime"];
    private static readonly Action RemoveStepAction = RemoveStep;
    private static Action? registeredStep;

    // Bumped whenever the registered step changes. A frame's pass runs the handlers it started with, so a step
    // replaced by a sync earlier in that pass still runs once; by its stale generation it knows to do nothing.
    private static int stepGeneration;

    /// <summary>The server's time as sent; the other "sync_time" handler records it.</summary>
    [Key(0)]
    public double time;

    /// <summary>The engine's unscaled time in seconds when this message was processed.</summary>
    [IgnoreMember]
    public float syncedTime;

    private int generation;

    /// <summary>Whether a time-message step is registered now.</summary>
    public static bool HasStep => registeredStep is not null;

    public void Process()
    {
        syncedTime = FrameTime.UnscaledTime;
        Singleton<DBase>.Instance.Set<long>(SyncTimePath, (long)(syncedTime * 1000f));

        // The step is bound to a copy of this message, so it keeps this sync's time.
        var copy = this;
        copy.generation = ++stepGeneration;
        Action step = copy.ProcessTimeMessage;
        var manager = Singleton<ThreadManager>.Instance;
        if (registeredStep is { } previous)
        {
            manager.UnregisterUpdateFromMain(previous);
        }

        registeredStep = step;
        manager.RegisterUpdateOnMain(step);

        // Removing before adding keeps one quit hook, however many syncs arrive.
        Application.Quitting -= RemoveStepAction;
        Application.Quitting += RemoveStepAction;
    }

    /// <summary>The per-frame step: releases the time-keyed messages due by the time passed since this sync.</summary>
    public readonly void ProcessTimeMessage()
    {
        if (generation == stepGeneration)
        {
            OnlineServer.Game.ProcessTimeMessage(FrameTime.UnscaledTime - syncedTime);
        }
    }

    /// <summary>Takes the step off the per-frame list (at quit).</summary>
    public static void RemoveStep()
    {
        if (registeredStep is { } step)
        {
            registeredStep = null;
            stepGeneration++;
            Singleton<ThreadManager>.Instance.UnregisterUpdateFromMain(step);
        }
    }
}
