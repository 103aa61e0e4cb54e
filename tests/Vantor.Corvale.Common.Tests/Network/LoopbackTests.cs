/*
 * Runs a real session against the loopback test server and checks the byte stream in both
 * directions: outgoing commands are read back from what the server recorded, incoming pushes from
 * the values they leave in the tree. Connect brings the session up to an accepted token, and from
 * then on the tests move the client by pumping frames through Until. Server calls are started
 * without being awaited, because the test thread has to keep pumping. The number of server
 * connections tells whether the client kept its stream or gave it up and reconnected.
 */
using MessagePack;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>The connection against the test server, which also misbehaves on purpose.</summary>
public sealed class LoopbackTests : SessionFixture
{
    [MessageName("unformattable")]
    public struct Unformattable
    {
        /// <summary>
        /// A delegate cannot be serialized, so sending this struct throws while its body is being
        /// written, although it has a wire name.
        /// </summary>
        public Action? Callback;
    }

    /// <summary>
    /// The sequence number identifies an entry in the assertions, and the category lets Entries
    /// pick it out again.
    /// </summary>
    static ClientLogEntry Entry(int n, string message = "") => new() { SeqNo = n, Category = "frame", Message = message };

    /// <summary>
    /// Decodes the server's record anew on each call, so a polled condition sees what has arrived
    /// since. Log entries of another category are left out and cannot upset the counts.
    /// </summary>
    List<ClientLogEntry> Entries() => Server.Received
        .Where(m => m.Name == "client_log_entry")
        .Select(m => MessagePackSerializer.Deserialize<ClientLogEntry>(m.Payload))
        .Where(e => e.Category == "frame")
        .ToList();

    void Connect()
    {
        Session.Setup();
        Until(() => Session.IsAuthenticated, "the connection");
    }

    [Fact]
    public void Small_sends_arrive_as_whole_frames_in_order_and_sends_before_open_are_dropped()
    {
        // Sent before Setup, so there is no connection yet. The sequence 0 to 9 expected below
        // shows that entry -1 was neither queued nor sent later.
        OnlineServer.Game.SendCommand(Entry(-1));
        Connect();
        for (int i = 0; i < 10; i++)
            OnlineServer.Game.SendCommand(Entry(i));
        Until(() => Entries().Count == 10, "ten frames");

        Assert.Equal(Enumerable.Range(0, 10), Entries().Select(e => e.SeqNo));
        Assert.All(Server.Received, m => Assert.Equal(0u, m.Stamp));
        // Entry 3 is serialized again on its own and compared byte for byte with the received
        // bodies, so framing may neither add nor lose anything.
        var expected = new System.Buffers.ArrayBufferWriter<byte>();
        OnlineServer.Serialize(expected, Entry(3));
        Assert.Contains(Server.Received, m => m.Body.AsSpan().SequenceEqual(expected.WrittenSpan));
    }

    [Fact]
    public void A_failed_or_oversized_send_leaves_the_stream_whole()
    {
        Connect();
        Assert.ThrowsAny<Exception>(() => OnlineServer.Game.SendCommand(new Unformattable()));
        // 300,000 characters must be refused and the 200,000 of the next send must pass, so the
        // size limit lies between the two.
        Assert.Throws<InvalidOperationException>(() => OnlineServer.Game.SendCommand(Entry(0, new string('x', 300_000))));
        OnlineServer.Game.SendCommand(Entry(1, new string('y', 200_000)));
        OnlineServer.Game.SendCommand(Entry(2));
        Until(() => Entries().Count == 2, "the two good frames");

        Assert.Equal([1, 2], Entries().Select(e => e.SeqNo));
        // A partial frame left behind by either failure would have spoilt the frames after it. One
        // connection means that the stream was never reset.
        Assert.Single(Server.Connections);
    }

    [Fact]
    public void A_request_whose_send_fails_is_not_left_pending()
    {
        Connect();
        // Compared with the count before the send rather than with zero, so a request of the
        // session's own would not matter.
        int pending = OnlineServer.Game.Requests.PendingCount;
        Assert.ThrowsAny<Exception>(() => OnlineServer.Game.SendRequest<Unformattable, bool>(new Unformattable(), _ => { }, () => { }));

        Assert.Equal(pending, OnlineServer.Game.Requests.PendingCount);
    }

    [Fact]
    public void Frames_split_at_every_byte_all_arrive()
    {
        Connect();
        // Must be set before the pushes. The sync_time push goes last, so once its value is in the
        // tree the two before it have been handled as well.
        Server.Latest!.SplitFrames = true;
        _ = Server.Latest.PushAsync("login_ok", Envelope.List("rid", "server"));
        _ = Server.Latest.PushAsync("dbase_update", new Dictionary<string, object?> { ["split"] = 3 });
        _ = Server.Latest.PushAsync("sync_time", Envelope.List(2.0));
        Until(() => Has<long>("System", "SyncTimeServer"), "the last push");

        Assert.Equal("rid", Get<object>("System", "user_rid"));
        Assert.Equal(3L, Get<long>("split"));
    }

    public static TheoryData<string> Breakages => ["bad magic", "oversized length", "garbage", "close mid-frame", "close"];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_stream_reconnects_and_later_pushes_arrive(string breakage)
    {
        Connect();
        var first = Server.Latest!;
        // Carried by the bad magic and cut-off frames only. Its key must never reach the tree,
        // which the check for "lost" proves.
        var push = Envelope.Of("dbase_update", new Dictionary<string, object?> { ["lost"] = 1 });
        _ = breakage switch
        {
            "bad magic" => first.SendBadMagicAsync(push),
            "oversized length" => first.SendOversizedLengthAsync(uint.MaxValue),
            "garbage" => first.SendGarbageAsync(5000, seed: 3),
            "close mid-frame" => first.CloseMidFrameAsync(push),
            _ => Task.Run(first.Close),
        };
        // Both conditions are needed: just after the break the session may still count as
        // authenticated from the first connection.
        Until(() => Server.Connections.Count == 2 && Session.IsAuthenticated, "a new authenticated connection");
        _ = Server.Latest!.PushAsync("dbase_update", new Dictionary<string, object?> { ["after"] = 2 });
        Until(() => Has<long>("after"), "the push on the new connection");

        Assert.False(Has<long>("lost"));
        Until(() => first.IsClosed, "the old connection to be closed");
    }

    [Fact]
    public void A_huge_nested_batch_costs_one_warning_and_the_connection_stays()
    {
        Connect();
        var inner = Envelope.Of("dbase_update", new Dictionary<string, object?> { ["deep"] = 1 });
        // The depth of 10,000 is far past the limit, so the inner update is never applied. The
        // refusal costs one warning, not one for each level, and the push behind the batch is
        // still handled.
        _ = Server.Latest!.SendBodyAsync(Envelope.NestedBatch(10_000, inner));
        _ = Server.Latest.PushAsync("dbase_update", new Dictionary<string, object?> { ["after"] = 2 });
        Until(() => Has<long>("after"), "the push behind the batch");

        Assert.False(Has<long>("deep"));
        Assert.Single(Server.Connections);
        Assert.Single(Recorded.Entries, e => e.Category == "OnlineServer" && e.Message.Contains("nested deeper"));
    }

    [Fact]
    public void A_server_that_stops_reading_is_given_up_and_the_session_reconnects()
    {
        Connect();
        Server.Latest!.StopReading();
        var big = Entry(0, new string('z', 60_000));
        // The condition does the sending itself: PumpUntil evaluates it before each frame, so
        // about 1.2 MB (20 times 60,000 characters) is queued per frame while connected. As the
        // server no longer reads, the data piles up on the client until it gives up. The limit is
        // 20 seconds instead of the usual five.
        Assert.True(MainLoop.PumpUntil(() =>
        {
            if (OnlineServer.Game.Connected)
            {
                for (int i = 0; i < 20; i++)
                    OnlineServer.Game.SendCommand(big);
            }
            return Server.Connections.Count == 2;
        }, 20_000), "the client never gave the silent server up");

        Assert.Contains(Recorded.Entries, e => e.Category == "Network" && e.Message.Contains("Send cache"));
        Until(() => Session.IsAuthenticated, "authenticated again");
    }
}
