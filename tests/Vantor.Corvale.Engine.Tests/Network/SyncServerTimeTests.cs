/*
 * Checks how time-keyed messages wait for the server clock that a sync_time message starts. Sync
 * and Timed hand messages straight to OnlineServer.Game with no connection, and Host.Step moves
 * time on by a chosen amount, so the release frame can be worked out exactly. A released message
 * reaches OnTimed, which adds its number to Released. The server, the step and that list are
 * static, so the constructor and Dispose clear them around each test.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Engine.Tests.Network;

public sealed class SyncServerTimeTests : EngineTest
{
    private static readonly List<long> Released = [];
    private static readonly string[] SyncTimePath = ["System", "SyncTime"];

    public SyncServerTimeTests()
    {
        Released.Clear();
        MessageResolvers.Install(null, EngineMessages.Resolver);
        OnlineServer.Game.RegisterMessageType<SyncServerTime>();
        OnlineServer.Game.RegisterMessageHandle("timed", OnTimed);
        EngineMainUpdate.Instance.Init();

        // Start from a clock that has run a while, as a game would.
        Host.Step(10f);
    }

    public override void Dispose()
    {
        // With the step gone, processing up to the largest time flushes messages still waiting, so
        // none is released during a later test.
        SyncServerTime.RemoveStep();
        OnlineServer.Game.ProcessTimeMessage(float.MaxValue);
        base.Dispose();
    }

    [Fact]
    public void Each_sync_replaces_the_step_so_time_is_measured_from_the_latest()
    {
        Sync(100.0);
        Host.Step(1f);
        Sync(101.0);
        // Due 0.5 s after the second sync: 0.4 s is too early and 0.6 s is enough. Counted from
        // the first sync, the clock would already show 1.4 s at the first check.
        Timed(0.5f, 1);

        Host.Step(0.4f);
        Assert.Empty(Released);

        Host.Step(0.2f);
        Assert.Equal([1], Released);
        Assert.True(SyncServerTime.HasStep);
    }

    [Fact]
    public void A_time_keyed_message_right_after_a_new_sync_in_the_same_pass_waits_by_the_new_clock()
    {
        // Stands for the receive pass, which comes before the earlier sync's step in the frame's handler list.
        Action? received = null;
        Action receivePass = () =>
        {
            // The action is taken out before it runs, so it runs in one pass only.
            var frame = received;
            received = null;
            frame?.Invoke();
        };
        // Must come before the first Sync, as handlers run in the order they were added.
        ThreadManager.Instance.RegisterUpdateOnMain(receivePass);
        try
        {
            Sync(50.0);
            Host.Step(5f);

            received = () =>
            {
                Sync(100.0);
                Timed(1f, 3);
            };
            // The old clock would read 5.5 s here and release the message, due at 1 s, at once.
            // The new clock starts in this frame without counting its 0.5 s: the next step gives
            // 0.9 s, still too early, and the last one 1.1 s.
            Host.Step(0.5f);
            Assert.Empty(Released);

            Host.Step(0.9f);
            Assert.Empty(Released);

            Host.Step(0.2f);
            Assert.Equal([3], Released);
        }
        finally
        {
            ThreadManager.Instance.UnregisterUpdateFromMain(receivePass);
        }
    }

    [Fact]
    public void A_time_keyed_message_is_released_in_the_first_frame_at_or_after_its_time()
    {
        Sync(100.0);
        Timed(2.5f, 7);

        var frames = 0;
        // The limit of 20 frames ends the loop if the message never comes. Five steps of 0.5 s
        // make exactly 2.5 s, so a time equal to the clock counts as due.
        while (Released.Count == 0 && frames < 20)
        {
            Host.Step(0.5f);
            frames++;
        }

        Assert.Equal([7], Released);
        Assert.Equal(5, frames);
    }

    [Fact]
    public void The_sync_records_the_clock_in_whole_milliseconds()
    {
        // A new host leaves out the 10 s stepped in the constructor. 12.3456 s is 12345.6 ms, and
        // the fraction is cut off, not rounded up to 12346.
        using var host = Restart();
        host.Step(12.3456f);

        Sync(5.0);

        Assert.True(Singleton<DBase>.Instance.Query<long>(SyncTimePath, out var millis));
        Assert.Equal(12345, millis);
    }

    [Fact]
    public void Quitting_removes_the_step_once_whatever_the_number_of_syncs()
    {
        Sync(1.0);
        Sync(2.0);
        Sync(3.0);
        Assert.True(SyncServerTime.HasStep);
        // Three syncs leave one quit handler; a handler for each sync would give three.
        Assert.Equal(1, QuitHandlerCount());

        Application.Quit();
        Host.Step();

        Assert.False(SyncServerTime.HasStep);
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
    }

    private static int QuitHandlerCount()
    {
        // An event's subscribers cannot be read from outside its class, so this reads the private
        // static field of the same name behind it. A missing field or an event without handlers
        // counts as 0.
        var field = typeof(Application).GetField(nameof(Application.Quitting), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);
        return (field?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    private static void Sync(double serverTime) => OnlineServer.Game.OnMessageProcess(Envelope.Of("sync_time", Envelope.List(serverTime)));

    private static void Timed(float time, long value) => OnlineServer.Game.OnMessageProcess(Envelope.TimeMsg(time, Envelope.Of("timed", value)));

    private static void OnTimed(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePack.MessagePackReader(payload);
        Released.Add(reader.ReadInt64());
    }

    /// <summary>
    /// Ends the host made by the base class before starting another; the caller must dispose of the
    /// new one.
    /// </summary>
    private Platform.Frame.HeadlessHost Restart()
    {
        Host.Dispose();
        return new Platform.Frame.HeadlessHost();
    }
}
