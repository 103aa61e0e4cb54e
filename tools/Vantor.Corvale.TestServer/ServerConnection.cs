/*
 * Speaks a framed protocol on one accepted socket: a big-endian header of magic (2 bytes), stamp
 * (4) and body length (4), then a MessagePack array that starts with a name. RunAsync reads one
 * frame after another and passes each to OnFrame, which records it here and on the server and
 * answers it if it is a request. All sending goes through SendRawAsync, whose lock keeps the bytes
 * of concurrent frames from mixing. Whichever path calls Close first shuts the socket, and later
 * calls return at once.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using MessagePack;

namespace Vantor.Corvale.TestServer;

/// <summary>
/// The server's side of one client connection: reads and records frames, answers requests, pushes messages
/// and misbehaves on request.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    public const ushort Magic = 0x5A4D;
    public const int HeaderSize = 10;

    readonly Socket socket;
    readonly GameTestServer server;
    readonly SemaphoreSlim sendLock = new(1, 1);
    readonly List<ReceivedMessage> received = new();
    /// <summary>
    /// Null while reading is allowed; otherwise the read loop awaits it. Volatile, because other
    /// threads set and clear it.
    /// </summary>
    volatile TaskCompletionSource? readingGate;
    int closed;

    internal ServerConnection(GameTestServer server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
    }

    /// <summary>Sends every later frame one byte at a time.</summary>
    public bool SplitFrames { get; set; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    public IReadOnlyList<ReceivedMessage> Received
    {
        get
        {
            lock (received)
                return received.ToArray();
        }
    }

    /// <summary>
    /// Overriding the magic or the length gives a deliberately broken frame. A 3-byte body normally
    /// makes 13 bytes: magic at 0, stamp at 2, length 3 at 6 and the body at 10.
    /// </summary>
    public static byte[] Frame(ReadOnlySpan<byte> body, ushort magic = Magic, uint? length = null, uint stamp = 0)
    {
        var frame = new byte[HeaderSize + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, magic);
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(2), stamp);
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(6), length ?? (uint)body.Length);
        body.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    public Task SendBodyAsync(byte[] body) => SendRawAsync(Frame(body));

    public Task PushAsync(string name, params object?[] payload) => SendBodyAsync(Envelope.Of(name, payload));

    public Task RunLuaAsync(string name, string script) => SendBodyAsync(Envelope.RunLua(name, script));

    public Task DbaseUpdateAsync(System.Collections.IDictionary map) => SendBodyAsync(Envelope.DbaseUpdate(map));

    /// <summary>
    /// A failed send is not reported to the caller: it closes the connection and the task completes
    /// normally.
    /// </summary>
    public async Task SendRawAsync(byte[] bytes)
    {
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (SplitFrames)
            {
                // The server sets NoDelay on the socket, so the single bytes are not held back to
                // be merged.
                for (int i = 0; i < bytes.Length; i++)
                    await socket.SendAsync(bytes.AsMemory(i, 1), SocketFlags.None).ConfigureAwait(false);
            }
            else
            {
                int sent = 0;
                // A send may take fewer bytes than offered, so the loop continues from the count
                // already sent.
                while (sent < bytes.Length)
                    sent += await socket.SendAsync(bytes.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>A frame whose header carries a wrong magic.</summary>
    public Task SendBadMagicAsync(byte[] body) => SendRawAsync(Frame(body, magic: 0x1234));

    /// <summary>A header announcing a body larger than any client accepts.</summary>
    public Task SendOversizedLengthAsync(uint length = 262145) => SendRawAsync(Frame([], length: length));

    /// <summary>
    /// No header is put in front, so the client meets random bytes where it expects the magic.
    /// </summary>
    public Task SendGarbageAsync(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return SendRawAsync(bytes);
    }

    /// <summary>Sends the header and half the body of a frame, then closes.</summary>
    public async Task CloseMidFrameAsync(byte[] body)
    {
        var frame = Frame(body);
        // For a 7-byte body 7 / 2 is 3, so 13 bytes go out while the header still announces 7.
        await SendRawAsync(frame[..(HeaderSize + body.Length / 2)]).ConfigureAwait(false);
        Close();
    }

    /// <summary>Stops taking bytes from the socket, so that the client's sends back up.</summary>
    public void StopReading() => readingGate ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void ResumeReading()
    {
        var gate = readingGate;
        // Cleared before the gate is released, so the woken loop does not find the old gate again.
        readingGate = null;
        gate?.TrySetResult();
    }

    internal async Task RunAsync()
    {
        var header = new byte[HeaderSize];
        try
        {
            while (true)
            {
                if (!await ReadExactly(header).ConfigureAwait(false))
                    break;
                if (BinaryPrimitives.ReadUInt16BigEndian(header) != Magic)
                    break;
                uint length = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(6));
                // Checked before the array is allocated. A body of exactly MaxBodySize is
                // accepted.
                if (length > GameTestServer.MaxBodySize)
                    break;
                var body = new byte[length];
                if (!await ReadExactly(body).ConfigureAwait(false))
                    break;
                // Awaited, so replies leave in the order of the requests and the next frame is
                // read only after this one is handled.
                await OnFrame(body, BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(2))).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or MessagePackSerializationException or InvalidOperationException or EndOfStreamException)
        {
            // A broken client or stream ends this connection only.
        }
        Close();
    }

    /// <summary>
    /// Returns false when the peer closes before the buffer is full. An empty buffer gives true
    /// without touching the socket.
    /// </summary>
    async Task<bool> ReadExactly(byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            // Looked at before each receive, so a receive already waiting still completes after
            // StopReading.
            var gate = readingGate;
            if (gate != null)
                await gate.Task.ConfigureAwait(false);
            int count = await socket.ReceiveAsync(buffer.AsMemory(read), SocketFlags.None).ConfigureAwait(false);
            if (count == 0)
                return false;
            read += count;
        }
        return true;
    }

    async Task OnFrame(byte[] body, uint stamp)
    {
        var reader = new MessagePackReader(body);
        reader.ReadArrayHeader();
        var name = reader.ReadString();
        // The reader now stands just behind the name, so its position is the payload's offset.
        var message = new ReceivedMessage(name, body, (int)reader.Consumed, stamp);
        lock (received)
            received.Add(message);
        server.Record(message);
        if (name != "request")
            return;
        reader.ReadArrayHeader();
        int cookie = reader.ReadInt32();
        var cmd = reader.ReadString();
        var request = new ServerRequest(this, cookie, cmd, body.AsMemory((int)reader.Consumed));
        var reply = server.Answer(request);
        if (reply.Send)
            await SendBodyAsync(Envelope.Reply(cookie, cmd, reply.Value, reply.HasValue)).ConfigureAwait(false);
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        // A loop paused by StopReading would otherwise wait forever. Once released, it meets the
        // closed socket and ends.
        ResumeReading();
        // Shutdown throws when the peer is already gone; the socket must be disposed all the same.
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        socket.Dispose();
    }

    public void Dispose() => Close();
}
