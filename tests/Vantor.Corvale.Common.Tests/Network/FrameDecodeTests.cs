/*
 * Hands raw bytes to a NetworkConnection as a socket would and checks which message bodies come
 * out. Feed queues bytes under the connection's current generation, and HandleRecvMessage then
 * runs a receive pass that cuts them into frames. The listeners set up in the constructor collect
 * bodies and errors and count finished passes. A broken header gives up the stream: an error is
 * raised, the generation moves on, and the next bytes must start with a new header.
 */
using Vantor.Corvale.Common.Tests.Core;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>The receive pass over bytes handed in as the socket would.</summary>
public sealed class FrameDecodeTests : IDisposable
{
    readonly LogScope scope = new();
    readonly RecordingOutput log = new();
    readonly NetworkConnection connection = new("decode-test");
    readonly List<byte[]> bodies = new();
    readonly List<string> errors = new();
    int passes;

    public FrameDecodeTests()
    {
        MainLoop.EnsureStarted();
        Log.AddOutput(log);
        connection.Init();
        // Copied so that later checks do not depend on what the connection does with its buffer
        // after the callback.
        connection.OnMessage += body => bodies.Add(body.ToArray());
        connection.OnError += errors.Add;
        connection.PostFrameMessages += () => passes++;
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Generation is read on each call, so feeding goes on working after a reset has changed it.
    /// </summary>
    void Feed(ReadOnlySpan<byte> bytes) => Assert.True(connection.Accept(connection.Generation, bytes));

    [Fact]
    public void Header_is_magic_stamp_and_length_big_endian()
    {
        var frame = ServerConnection.Frame([0x91, 0xA1, (byte)'x'], stamp: 0x01020304);
        // The header takes ten bytes: two of magic, four of stamp and four of length, here 3,
        // which counts the body only.
        Assert.Equal(new byte[] { 0x5A, 0x4D, 0x01, 0x02, 0x03, 0x04, 0x00, 0x00, 0x00, 0x03, 0x91, 0xA1, (byte)'x' }, frame);

        Feed(frame);
        connection.HandleRecvMessage();

        Assert.Equal(new byte[] { 0x91, 0xA1, (byte)'x' }, Assert.Single(bodies));
    }

    [Fact]
    public void Two_frames_split_at_every_byte_are_dispatched_in_order_once_whole()
    {
        var first = ServerConnection.Frame(Envelope.Of("a", 1));
        var second = ServerConnection.Frame(Envelope.Of("bb", "text"));
        var stream = first.Concat(second).ToArray();
        // Runs from 0 to the full length inclusive, so the cut also falls before the first byte
        // and after the last. The same connection serves all rounds, so a byte left over from one
        // would spoil the next.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            bodies.Clear();
            Feed(stream.AsSpan(0, cut));
            connection.HandleRecvMessage();
            // A cut inside the second frame gives one body, and one inside the first gives none:
            // part of a frame waits for the rest and is not dispatched.
            int expected = cut >= stream.Length ? 2 : cut >= first.Length ? 1 : 0;
            Assert.Equal(expected, bodies.Count);
            // At the last cut this is empty, which must be accepted and add nothing.
            Feed(stream.AsSpan(cut));
            connection.HandleRecvMessage();
            Assert.Equal(2, bodies.Count);
            Assert.Equal(Envelope.Of("a", 1), bodies[0]);
            Assert.Equal(Envelope.Of("bb", "text"), bodies[1]);
        }
    }

    [Fact]
    public void Several_frames_in_one_read_all_go_out_in_one_pass()
    {
        var bytes = Enumerable.Range(0, 10).SelectMany(i => ServerConnection.Frame(Envelope.Of("m", i))).ToArray();
        Feed(bytes);
        connection.HandleRecvMessage();

        Assert.Equal(10, bodies.Count);
        // The end-of-pass event comes once for the pass, not once for each of the ten frames.
        Assert.Equal(1, passes);
        Assert.Equal(Envelope.Of("m", 9), bodies[^1]);
    }

    /// <summary>
    /// The bodies are the texts "ping" and "pong", and a cut one whose A4 promises four characters
    /// where only three follow. All three are dropped without an error, and the end-of-pass event
    /// is still raised with nothing dispatched.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xA4, (byte)'p', (byte)'i', (byte)'n', (byte)'g' })]
    [InlineData(new byte[] { 0xA4, (byte)'p', (byte)'o', (byte)'n', (byte)'g' })]
    [InlineData(new byte[] { 0xA4, (byte)'p', (byte)'i', (byte)'n' })]
    public void Keep_alive_bodies_are_dropped_but_the_pass_still_ends(byte[] body)
    {
        Feed(ServerConnection.Frame(body));
        connection.HandleRecvMessage();

        Assert.Empty(bodies);
        Assert.Equal(1, passes);
    }

    [Fact]
    public void Bad_magic_warns_once_and_resets_the_stream()
    {
        Feed(ServerConnection.Frame(Envelope.Of("lost"), magic: 0x1234));
        // This frame is well formed but is lost with the broken one ahead of it, since the whole
        // backlog is discarded. The second pass then shows that the error is not raised again;
        // 4660 in the log is 0x1234.
        Feed(ServerConnection.Frame(Envelope.Of("behind")));
        connection.HandleRecvMessage();
        connection.HandleRecvMessage();

        Assert.Empty(bodies);
        Assert.Equal(["ProtocolType"], errors);
        Assert.Single(log.Entries, e => e.Category == "Network.Decode" && e.Message == "Magic number wrong: 4660");
    }

    // Whole frames ahead of a broken header still go out, in order, before the stream is given up.
    [Theory]
    [InlineData((ushort)0x1234, 3u, "ProtocolType")]
    [InlineData((ushort)0, 3u, "ProtocolType")]
    [InlineData(NetworkConnection.MAGIC_HEADER, 262145u, "MessageSize")]
    public void Frames_before_a_bad_header_are_dispatched_then_the_stream_is_reset(ushort magic, uint length, string error)
    {
        Feed(ServerConnection.Frame(Envelope.Of("a", 1)));
        Feed(ServerConnection.Frame(Envelope.Of("b", 2)));
        // Each case breaks one header field only. Two have a wrong magic with the true length of
        // 3; the third has the right magic but claims 262145 bytes, and must be refused from the
        // header alone, as only three bytes follow.
        Feed(ServerConnection.Frame([0x91, 0xA1, (byte)'x'], magic: magic, length: length));
        connection.HandleRecvMessage();

        Assert.Equal([Envelope.Of("a", 1), Envelope.Of("b", 2)], bodies);
        Assert.Equal([error], errors);
        Assert.Equal(0, connection.ReceiveBacklog);
    }

    [Fact]
    public void Largest_bodies_back_to_back_are_each_dispatched_whole()
    {
        // The first and last bytes are marked, so a body that was cut short or shifted would not
        // compare equal. Small frames on both sides check that the stream stays aligned around two
        // of the largest bodies.
        var body = new byte[NetworkConnection.MaxBodySize];
        body[0] = 0x91;
        body[^1] = 0x7F;
        Feed(ServerConnection.Frame(Envelope.Of("small", 1)));
        Feed(ServerConnection.Frame(body));
        Feed(ServerConnection.Frame(body));
        Feed(ServerConnection.Frame(Envelope.Of("small", 2)));
        connection.HandleRecvMessage();

        Assert.Equal(4, bodies.Count);
        Assert.Equal(Envelope.Of("small", 1), bodies[0]);
        Assert.Equal(body, bodies[1]);
        Assert.Equal(body, bodies[2]);
        Assert.Equal(Envelope.Of("small", 2), bodies[3]);
        Assert.Equal(1, passes);
    }

    [Fact]
    public void A_pass_started_by_a_listener_leaves_the_frames_in_order()
    {
        var seen = new List<string>();
        connection.OnMessage += body =>
        {
            seen.Add(Convert.ToHexString(body.Span));
            // Only the first frame starts a nested pass. The order must hold all the same, and the
            // single end-of-pass event shows that the nested call does not announce an end of its
            // own.
            if (seen.Count == 1)
                connection.HandleRecvMessage();
        };
        var frames = Enumerable.Range(0, 3).Select(i => Envelope.Of("n", i)).ToArray();
        foreach (var frame in frames)
            Feed(ServerConnection.Frame(frame));
        connection.HandleRecvMessage();

        Assert.Equal(frames.Select(Convert.ToHexString), seen);
        Assert.Equal(1, passes);
    }

    [Theory]
    [InlineData(262145u)]
    [InlineData(uint.MaxValue)]
    public void Oversized_length_is_a_protocol_error_that_resets_the_stream(uint length)
    {
        // The header arrives without a body, so the claimed length alone must trigger the error.
        // uint.MaxValue would turn into -1 in a signed comparison and slip under the limit.
        Feed(ServerConnection.Frame([], length: length));
        Feed(ServerConnection.Frame(Envelope.Of("behind")));
        connection.HandleRecvMessage();

        Assert.Empty(bodies);
        Assert.Equal(["MessageSize"], errors);
        Assert.Contains(log.Entries, e => e.Category == "Network.Decode" && e.Level == LogLevel.Warning);
        // The connection drops to None, yet it still takes bytes for a new stream, as the rest of
        // the test shows.
        Assert.Equal(NetworkConnection.ConnectionState.None, connection.State);

        // Bytes of the old stream are gone; the new one starts with a header.
        Feed(ServerConnection.Frame(Envelope.Of("fresh")));
        connection.HandleRecvMessage();
        Assert.Equal(Envelope.Of("fresh"), Assert.Single(bodies));
    }

    [Fact]
    public void A_body_of_the_largest_size_is_accepted()
    {
        // The limit is inclusive: a body of exactly MaxBodySize goes through.
        var body = new byte[NetworkConnection.MaxBodySize];
        body[0] = 0x91;
        Feed(ServerConnection.Frame(body));
        connection.HandleRecvMessage();

        Assert.Equal(NetworkConnection.MaxBodySize, Assert.Single(bodies).Length);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_pass_goes_on()
    {
        // Listeners run in the order they were added, so the one from the constructor stores each
        // body before this one throws. That is why both bodies arrive and one exception is logged
        // for each frame.
        connection.OnMessage += _ => throw new InvalidOperationException("listener");
        Feed(ServerConnection.Frame(Envelope.Of("one")));
        Feed(ServerConnection.Frame(Envelope.Of("two")));
        connection.HandleRecvMessage();

        Assert.Equal(2, bodies.Count);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
        Assert.Equal(1, passes);
    }

    [Fact]
    public void Bytes_of_a_given_up_socket_are_refused()
    {
        // Taken before the oversized header resets the stream. Accept then returns false for the
        // old number, so late bytes of the earlier socket cannot mix with the new stream, where
        // "clean" arrives alone.
        int stale = connection.Generation;
        Feed(ServerConnection.Frame([], length: 300000));
        connection.HandleRecvMessage();

        Assert.False(connection.Accept(stale, ServerConnection.Frame(Envelope.Of("late"))));
        Feed(ServerConnection.Frame(Envelope.Of("clean")));
        connection.HandleRecvMessage();
        Assert.Equal(Envelope.Of("clean"), Assert.Single(bodies));
    }

    [Theory]
    [InlineData(new byte[] { 0xA4, 0x70, 0x69, 0x6E, 0x67 })]
    [InlineData(new byte[] { 0xA4, 0x70, 0x6F, 0x6E, 0x67 })]
    [InlineData(new byte[] { 0xA4, 0x70, 0x69, 0x6E })]
    public void Keep_alive_bodies_are_dropped_and_the_pass_still_ends(byte[] body)
    {
        Feed(ServerConnection.Frame(body));
        // A normal frame behind the keep-alive shows that dropping the one does not disturb the
        // next.
        Feed(ServerConnection.Frame(Envelope.Of("after")));
        connection.HandleRecvMessage();

        Assert.Equal(Envelope.Of("after"), Assert.Single(bodies));
        Assert.Equal(1, passes);
    }
}
