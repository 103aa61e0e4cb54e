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

    /// <summary>The server's time as sent; the other "sync_time" handler records it.</summary>
    [Key(0)]
    public double time;

    /// <summary>The engine's unscaled time in seconds when this message was processed.</summary>
    [IgnoreMember]
    public float syncedTime;

    /// <summary>Whether a time-message step is registered now.</summary>
    public static bool HasStep => registeredStep is not null;

    public void Process()
    {
        syncedTime = FrameTime.UnscaledTime;
        Singleton<DBase>.Instance.Set<long>(SyncTimePath, (long)(syncedTime * 1000f));

        // The step is bound to a copy of this message, so it keeps this sync's time.
        var copy = this;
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
    public readonly void ProcessTimeMessage() => OnlineServer.Game.ProcessTimeMessage(FrameTime.UnscaledTime - syncedTime);

    /// <summary>Takes the step off the per-frame list (at quit).</summary>
    public static void RemoveStep()
    {
        if (registeredStep is { } step)
        {
            registeredStep = null;
            Singleton<ThreadManager>.Instance.UnregisterUpdateFromMain(step);
        }
    }
}
