using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Vantor.Corvale.Common;
using Vantor.Corvale.Common.Endian;

namespace Vantor.Corvale.Network;

/// <summary>
/// One named TCP connection to a game server, cut into frames of a 10-byte big-endian header
/// (magic, stamp, body length) and a body. Listeners are only ever called on the main thread.
/// </summary>
public sealed partial class NetworkConnection
{
    public const ushort MAGIC_HEADER = 0x5A4D;
    public const int HeaderSize = 10;
    public const int MaxBodySize = 262144;
    /// <summary>A sent frame, header included, must fit in this many bytes.</summary>
    public const int MaxFrameSize = 262144;
    const int TransferSize = 16384;

    public static readonly byte[] PingArr = [0xA4, (byte)'p', (byte)'i', (byte)'n', (byte)'g'];
    public static readonly byte[] PongArr = [0xA4, (byte)'p', (byte)'o', (byte)'n', (byte)'g'];
    public const uint PING = 0xA470696E;
    public const uint PONG = 0xA4706F6E;

    readonly RingBuffer recvCache = new();
    readonly RingBuffer sendCache = new();
    readonly Action receivePass;
    // Main thread only: whole frames, headers included, moved out of the receive buffer under one lock and
    // dispatched from here without it.
    readonly byte[] frames = new byte[HeaderSize + MaxBodySize];
    bool receiving;
    ConnectionState state;
    Socket? socket;
    AsyncSignal? sendSignal;
    AsyncSignal? spaceSignal;
    bool waitingForSpace;
    bool receivePassRegistered;
    bool closed;
    // Bumped whenever the socket is given up: work of an older socket compares its own value and is dropped.
    int generation;

    public NetworkConnection(string serverName)
    {
        ServerName = serverName;
        receivePass = HandleRecvMessage;
    }

    public string ServerName { get; }
    public string Host { get; private set; } = "";
    public int Port { get; private set; }

    public ConnectionState State => state;

    /// <summary>How long a connect may take before it fails as "TimedOut" and the session retries.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Changes whenever the socket is given up; a reply or result of an older value is stale.</summary>
    public int Generation => Volatile.Read(ref generation);

    public event Action<string?> OnOpen = static _ => { };
    public event Action<string> OnClose = static _ => { };
    public event Action<string> OnError = static _ => { };
    // Raised through SafeInvoke, which skips an empty list: no placeholder handler, so one listener is a plain call.
    public event Action<ReadOnlyMemory<byte>>? OnMessage;
    public event Action? PostFrameMessages;

    public void Init()
    {
        state = ConnectionState.None;
        lock (recvCache)
        {
            recvCache.Reset();
            waitingForSpace = false;
        }
        lock (sendCache)
            sendCache.Reset();
    }

    public void ConnectServer(string host, int port)
    {
        Host = host;
        Port = port;
        if (state != ConnectionState.None)
        {
            Log.Info("Network", "Connecting to server[{0} {1}:{2}], processed", ServerName, Host, Port);
            return;
        }
        Log.Info("Network", "Connecting to server[{0} {1}:{2}], started", ServerName, Host, Port);
        state = ConnectionState.Connecting;
        int gen = generation;
        DNS.ResolveHost(host, () => OnHostResolved(gen, port));
    }

    void OnHostResolved(int gen, int port)
    {
        if (gen != generation)
            return;
        var address = DNS.LastResolvedIPAdress;
        if (address == null)
        {
            HandleError((int)SocketError.HostNotFound);
            return;
        }
        try
        {
            var created = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket = created;
            _ = ConnectAsync(created, new IPEndPoint(address, port), gen);
        }
        catch (Exception e)
        {
            HandleException(e);
        }
    }

    async Task ConnectAsync(Socket connecting, IPEndPoint endPoint, int gen)
    {
        try
        {
            // An unreachable host otherwise holds the connection until the system gives up, minutes later.
            using var deadline = new CancellationTokenSource(ConnectTimeout);
            try
            {
                await connecting.ConnectAsync(endPoint, deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                PostError(gen, (int)SocketError.TimedOut);
                return;
            }

            if (state != ConnectionState.Connecting)
                Log.Error("连接状态错误！");
            // Thread boundary: connect completion (socket thread) -> main thread.
            PostToMain(gen, HandleConnectionOpen);
        }
        catch (SocketException e)
        {
            PostError(gen, (int)e.SocketErrorCode);
        }
        catch (Exception e) when (gen == Volatile.Read(ref generation))
        {
            HandleExceptionOffMain(gen, e);
        }
        catch (Exception)
        {
            // The socket was given up while connecting.
        }
    }

    void HandleConnectionOpen()
    {
        state = ConnectionState.Connected;
        OnOpen.SafeInvoke(null);
        StartReceive();
    }

    void StartReceive()
    {
        if (!receivePassRegistered)
        {
            receivePassRegistered = true;
            ThreadManager.Instance.RegisterUpdateOnMain(receivePass);
        }
        var connected = socket!;
        int gen = generation;
        sendSignal = new AsyncSignal();
        spaceSignal = new AsyncSignal();
        _ = ReceiveLoop(connected, gen, spaceSignal);
        _ = SendPump(connected, gen, sendSignal);
    }

    async Task ReceiveLoop(Socket connected, int gen, AsyncSignal space)
    {
        var buffer = new byte[TransferSize];
        try
        {
            while (true)
            {
                if (!await WaitForReceiveSpace(gen, space).ConfigureAwait(false))
                    return;
                int count = await connected.ReceiveAsync(buffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (count == 0)
                {
                    PostError(gen, (int)SocketError.ConnectionReset);
                    return;
                }
                if (!Accept(gen, buffer.AsSpan(0, count)))
                    return;
            }
        }
        catch (SocketException e)
        {
            PostError(gen, (int)e.SocketErrorCode);
        }
        catch (Exception e) when (gen == Volatile.Read(ref generation))
        {
            HandleExceptionOffMain(gen, e);
        }
        catch (Exception)
        {
            // The socket was given up under a pending receive.
        }
    }

    /// <summary>Bytes framed but not yet taken by the send pump (for benchmarks that must not outrun the socket).</summary>
    internal int SendBacklog
    {
        get
        {
            // Thread boundary: read under the send buffer's lock, which the pump takes to drain it.
            lock (sendCache)
                return sendCache.Available;
        }
    }

    /// <summary>Bytes received but not yet cut into frames by a receive pass.</summary>
    internal int ReceiveBacklog
    {
        get
        {
            // Thread boundary: read under the receive buffer's lock, which the socket thread takes to fill it.
            lock (recvCache)
                return recvCache.Available;
        }
    }

    /// <summary>Appends received bytes for the next receive pass; false when <paramref name="gen"/> is stale.</summary>
    internal bool Accept(int gen, ReadOnlySpan<byte> bytes)
    {
        // Thread boundary: socket completion thread -> receive buffer, under its lock; the main thread's pass reads it.
        lock (recvCache)
        {
            if (gen != generation)
                return false;
            bytes.CopyTo(recvCache.GetSpan(bytes.Length));
            recvCache.Advance(bytes.Length);
            return true;
        }
    }

    // Reading holds while the receive buffer could not take a whole transfer; the receive pass wakes it.
    async ValueTask<bool> WaitForReceiveSpace(int gen, AsyncSignal space)
    {
        while (true)
        {
            lock (recvCache)
            {
                if (gen != generation)
                    return false;
                if (recvCache.Space >= TransferSize)
                    return true;
                waitingForSpace = true;
            }
            await space.WaitAsync().ConfigureAwait(false);
        }
    }

    async Task SendPump(Socket connected, int gen, AsyncSignal signal)
    {
        var buffer = new byte[TransferSize];
        try
        {
            while (true)
            {
                int count;
                // Thread boundary: the pump (socket thread) drains the send buffer under its lock.
                lock (sendCache)
                {
                    if (gen != generation)
                        return;
                    count = sendCache.TransferTo(buffer);
                }
                if (count == 0)
                {
                    await signal.WaitAsync().ConfigureAwait(false);
                    continue;
                }
                int sent = 0;
                while (sent < count)
                    sent += await connected.SendAsync(buffer.AsMemory(sent, count - sent), SocketFlags.None).ConfigureAwait(false);
            }
        }
        catch (SocketException e)
        {
            PostError(gen, (int)e.SocketErrorCode);
        }
        catch (Exception e) when (gen == Volatile.Read(ref generation))
        {
            HandleExceptionOffMain(gen, e);
        }
        catch (Exception)
        {
            // The socket was given up under a pending send.
        }
    }

    /// <summary>
    /// Frames one message: <paramref name="serialize"/> writes its envelope straight into the send buffer.
    /// Dropped when not connected. A failing serialiser or an oversized frame leaves the buffer as it was.
    /// </summary>
    public void Send<T>(T data, Action<IBufferWriter<byte>, T> serialize)
    {
        if (state != ConnectionState.Connected)
            return;
        bool full;
        lock (sendCache)
        {
            // Thread boundary: main thread -> send buffer, under its lock; the pump moves it to the socket.
            full = sendCache.Space < MaxFrameSize;
            if (!full)
                WriteFrame(data, serialize);
        }
        if (full)
        {
            // The server has stopped reading: the message is dropped and the connection given up.
            Log.Warning("Network", "Send cache of {0} is full, reconnecting", ToString());
            HandleError((int)SocketError.NoBufferSpaceAvailable);
            return;
        }
        sendSignal?.Set();
    }

    // Under the sendCache lock.
    void WriteFrame<T>(T data, Action<IBufferWriter<byte>, T> serialize)
    {
        int start = sendCache.Available;
        var header = sendCache.GetSpan(MaxFrameSize);
        EndianBitConverter.BigEndian.ConvertToBytes(header, unchecked((short)MAGIC_HEADER));
        EndianBitConverter.BigEndian.ConvertToBytes(header[2..], 0);
        sendCache.Advance(HeaderSize);
        try
        {
            serialize(sendCache, data);
            int frame = sendCache.Available - start;
            if (frame > MaxFrameSize)
                throw new InvalidOperationException(
                    $"A frame of {frame} bytes exceeds the limit of {MaxFrameSize} bytes; it was not sent");
            // The buffer may have moved its bytes while the body was written: patch by offset, not by the old span.
            EndianBitConverter.BigEndian.ConvertToBytes(sendCache.Held(start + 6, 4), frame - HeaderSize);
        }
        catch
        {
            sendCache.Truncate(start);
            throw;
        }
    }

    /// <summary>The receive pass: dispatches every whole frame held, then raises <see cref="PostFrameMessages"/>.</summary>
    internal void HandleRecvMessage()
    {
        // A pass removed in this frame may still run once; a closed connection has nobody left to tell. A pass
        // started by a listener of this one leaves the frames to it, which keeps them in order.
        if (closed || receiving)
            return;
        int gen = generation;
        receiving = true;
        try
        {
            int staged;
            while ((staged = TakeFrames()) > 0)
            {
                for (int at = 0; at < staged;)
                {
                    // One protected region for the run of frames, not a call per frame; a listener that throws is
                    // logged as SafeInvoke logs it and the run goes on with the next frame.
                    try
                    {
                        while (at < staged)
                        {
                            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(frames.AsSpan(at + 6));
                            var body = new ReadOnlyMemory<byte>(frames, at + HeaderSize, length);
                            at += HeaderSize + length;
                            if (!IsKeepAlive(body.Span))
                                OnMessage?.Invoke(body);
                            // A listener may have closed or reset this connection: its pass ends here.
                            if (gen != generation)
                                return;
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, ActionExt.OneArgumentFailure);
                        if (gen != generation)
                            return;
                    }
                }
            }
        }
        finally
        {
            receiving = false;
        }
        PostFrameMessages.SafeInvoke();
    }

    static bool IsKeepAlive(ReadOnlySpan<byte> body)
    {
        if (body.Length < 4)
            return false;
        uint head = BinaryPrimitives.ReadUInt32BigEndian(body);
        return head == PING || head == PONG;
    }

    /// <summary>
    /// Moves every whole frame held that fits into <see cref="frames"/> and returns the bytes moved. A frame whose
    /// body has not all arrived stays, header and all, for a later pass; so does a bad header behind whole frames,
    /// which gives the connection up once those are dispatched.
    /// </summary>
    int TakeFrames()
    {
        bool bad = false;
        ushort badMagic = 0;
        uint badLength = 0;
        int staged = 0;
        lock (recvCache)
        {
            // The headers are read where they lie; the whole frames found then move out in one copy.
            var held = recvCache.Held(0, recvCache.Available);
            while (held.Length - staged >= HeaderSize)
            {
                var header = held.Slice(staged, HeaderSize);
                ushort magic = BinaryPrimitives.ReadUInt16BigEndian(header);
                uint length = BinaryPrimitives.ReadUInt32BigEndian(header[6..]);
                if (magic != MAGIC_HEADER || length > MaxBodySize)
                {
                    if (staged == 0)
                    {
                        bad = true;
                        badMagic = magic;
                        badLength = magic != MAGIC_HEADER ? 0 : length;
                    }
                    break;
                }
                int frame = HeaderSize + (int)length;
                if (held.Length - staged < frame || staged + frame > frames.Length)
                    break;
                staged += frame;
            }
            if (!bad)
            {
                if (staged > 0)
                {
                    recvCache.TransferTo(frames.AsSpan(0, staged));
                    WakeReceiver();
                }
                return staged;
            }
        }
        if (badLength == 0)
        {
            // The framing is lost: reading on would take body bytes for headers and might never realign.
            Log.Warning("Network.Decode", "Magic number wrong: {0}", badMagic);
            HandleError((int)SocketError.ProtocolType);
        }
        else
        {
            // The body cannot be stored, and skipping it would lose the stream's framing: give the connection up.
            Log.Warning("Network.Decode", "Frame length {0} over the limit of {1} bytes from {2}", badLength, MaxBodySize, ToString());
            HandleError((int)SocketError.MessageSize);
        }
        return 0;
    }

    // Under the recvCache lock.
    void WakeReceiver()
    {
        if (!waitingForSpace)
            return;
        waitingForSpace = false;
        spaceSignal?.Set();
    }

    public void Close(int code, string reason)
    {
        Log.Info("Network", "Socket closed {0} : {1}/{2}", ToString(), code, reason);
        OnClose.SafeInvoke(reason);
        state = ConnectionState.None;
        closed = true;
        Dispose();
    }

    void HandleError(int code)
    {
        Dispose();
        Init();
        OnError(((SocketError)code).ToString());
    }

    void HandleException(Exception e)
    {
        LogException(e);
        HandleError((int)SocketError.SocketError);
    }

    void HandleExceptionOffMain(int gen, Exception e)
    {
        LogException(e);
        PostError(gen, (int)SocketError.SocketError);
    }

    void LogException(Exception e) =>
        Log.Warning("Network", "连接[{0}/{1}:{2}]出现异常！\nMessage: {3}\nStackTrace: {4}",
            ServerName, Host, Port, e.Message, e.StackTrace);

    void PostError(int gen, int code) => PostToMain(gen, () => HandleError(code));

    // Thread boundary: socket threads hand every result to the main thread; work of a given-up socket is dropped there.
    void PostToMain(int gen, Action action)
    {
        if (gen != Volatile.Read(ref generation))
            return;
        ThreadManager.Instance.EnqueueOnMainThread(() =>
        {
            if (gen == generation)
                action();
        });
    }

    void Dispose()
    {
        Interlocked.Increment(ref generation);
        if (receivePassRegistered)
        {
            receivePassRegistered = false;
            ThreadManager.Instance.UnregisterUpdateFromMain(receivePass);
        }
        var closing = socket;
        socket = null;
        closing?.Dispose();
        sendSignal?.Set();
        sendSignal = null;
        spaceSignal?.Set();
        spaceSignal = null;
    }

    public override string ToString() => $"{ServerName}({Host}:{Port})";
}
