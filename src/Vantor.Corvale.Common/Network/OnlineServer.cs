using System.Text;
using MessagePack;
using Vantor.Corvale.Common;
using Vantor.Corvale.Network;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// The game-server message layer: turns the frames of one connection into named messages, dispatches them to
/// handlers, unpacks batches, holds time-keyed messages and writes commands and requests. Main thread only.
/// </summary>
public sealed partial class OnlineServer
{
    /// <summary>Deepest nesting of batches and time-keyed messages inside one frame that is dispatched.</summary>
    public const int MaxNestingDepth = 16;
    const int NameBufferSize = 128;

    static readonly byte[] MessageNameBuffer = new byte[NameBufferSize];

    public static readonly OnlineServer Game = CreateGameServer();

    // Keyed by the names' UTF-8 bytes, as they arrive; each entry keeps its name for the override and the log.
    readonly Dictionary<byte[], (string Name, Action<ReadOnlyMemory<byte>> Handlers)> messageHandles = new(Utf8NameComparer.Instance);
    readonly Dictionary<byte[], (string Name, Action<ReadOnlyMemory<byte>> Handlers)>.AlternateLookup<ReadOnlySpan<byte>> handleLookup;
    readonly RequestManager requestManager;
    readonly Action<string?> onConnectionOpen;
    readonly Action<string> onConnectionClose;
    readonly Action<string> onConnectionError;
    readonly Action<ReadOnlyMemory<byte>> onConnectionMessage;
    readonly Action onConnectionPostFrame;
    NetworkConnection? connection;
    Action<string, ReadOnlyMemory<byte>>? messageHandleOverride;
    Action? postFrameMessagesCallback;
    int nestingDepth;

    public OnlineServer()
    {
        handleLookup = messageHandles.GetAlternateLookup<ReadOnlySpan<byte>>();
        onConnectionOpen = _ => { Connected = true; OnOpen.SafeInvoke(); };
        onConnectionClose = _ => { Connected = false; LastError = ""; OnClose.SafeInvoke(); };
        onConnectionError = name => { Connected = false; LastError = name; OnError.SafeInvoke(); };
        onConnectionMessage = OnMessageProcess;
        onConnectionPostFrame = () => postFrameMessagesCallback.SafeInvoke();
        Connected = false;
        requestManager = new RequestManager(this);
        RegisterMessageHandle("batch_msg", OnBatchMessageProcess);
        RegisterMessageHandle("time_msg", OnTimeMessageProcess);
    }

    public event Action? OnOpen;
    public event Action? OnClose;
    public event Action? OnError;

    public string Host { get; set; } = "";
    public int Port { get; set; }
    public string LastError { get; private set; } = "";
    public bool Connected { get; private set; }
    public NetworkConnection? Connection => connection;
    public RequestManager Requests => requestManager;

    static OnlineServer CreateGameServer()
    {
        var server = new OnlineServer();
        server.InitConnection("game");
        server.RegisterMessageHandle("entity_init", EntityManager.ProcessEntityInit);
        server.RegisterMessageHandle("field_update", EntityManager.ProcessFieldUpdate);
        server.RegisterMessageHandle("show_tip_code", TipManager.Process);
        server.RegisterMessageHandle("dbase_keys", DbaseKeyIndex.Process);
        server.RegisterMessageHandle("dbase_update", DBaseValue.ProcessSet);
        server.RegisterMessageType<SyncServerTime>();
        server.RegisterMessageType<LoginOk>();
        server.RegisterMessageType<DropEntity>();
        server.RegisterPostFrameMessages(DBaseValue.PostFrameMessageProcessed);
        // Also once per frame without a receive pass: a push released by a time message must not stay unpublished.
        ThreadManager.Instance.RegisterUpdateOnMain(EndDeferredPublication);
        return server;
    }

    // A per-frame handler that throws ends the frame's pass: a failing subscriber is logged here instead.
    static void EndDeferredPublication()
    {
        try
        {
            DBaseValue.PostFrameMessageProcessed();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Takes the named connection and hooks this layer to it; a previous connection is unhooked first.</summary>
    public void InitConnection(string name)
    {
        if (connection != null)
        {
            connection.OnOpen -= onConnectionOpen;
            connection.OnClose -= onConnectionClose;
            connection.OnError -= onConnectionError;
            connection.OnMessage -= onConnectionMessage;
            connection.PostFrameMessages -= onConnectionPostFrame;
        }
        connection = NetworkManager.Instance.AssureConnection(name);
        connection.OnOpen += onConnectionOpen;
        connection.OnClose += onConnectionClose;
        connection.OnError += onConnectionError;
        connection.OnMessage += onConnectionMessage;
        connection.PostFrameMessages += onConnectionPostFrame;
        Connected = false;
    }

    public void Connect()
    {
        if (!Connected)
            connection!.ConnectServer(Host, Port);
    }

    /// <summary>Closes the connection (1000, "No reason") and takes a fresh one of the same name.</summary>
    public void Close()
    {
        var name = connection!.ServerName;
        connection.Close(1000, "No reason");
        InitConnection(name);
    }

    public void RegisterMessageHandle(string name, Action<ReadOnlyMemory<byte>> handler)
    {
        var key = Encoding.UTF8.GetBytes(name);
        if (messageHandles.TryGetValue(key, out var existing))
            messageHandles[key] = (existing.Name, (existing.Handlers - handler) + handler);
        else
            messageHandles.Add(key, (name, handler));
    }

    public void RegisterMessageHandle<T>(Action<ReadOnlyMemory<byte>> handler) =>
        RegisterMessageHandle(GetMessageName<T>() ?? throw NoWireName<T>(), handler);

    public void RegisterMessageType<T>() where T : IAutoProcessMessage =>
        RegisterMessageType<T>(GetMessageName<T>() ?? throw NoWireName<T>());

    // The lambda is one cached instance per type, so registering a type again still replaces it; unlike the static
    // method itself it is called without the argument-shuffling stub of a static delegate.
    public void RegisterMessageType<T>(string name) where T : IAutoProcessMessage =>
        RegisterMessageHandle(name, static payload => DeserializeHandle<T>(payload));

    /// <summary>Reads and processes one pushed message; a payload of the wrong shape is the server's fault, logged and dropped.</summary>
    public static void DeserializeHandle<T>(ReadOnlyMemory<byte> payload) where T : IAutoProcessMessage
    {
        if (!MessageFormatter<T>.TryDeserialize(payload, out var message, out var failure))
        {
            Log.Warning("OnlineServer", "Message {0} could not be read and was dropped: {1}", typeof(T).Name, (failure.InnerException ?? failure).Message);
            return;
        }
        message.Process();
    }

    public void RegisterPostFrameMessages(Action callback) => postFrameMessagesCallback += callback;

    public void SetMessageHandleOverride(Action<string, ReadOnlyMemory<byte>> callback) => messageHandleOverride = callback;

    public void RemoveMessageHandleOverride() => messageHandleOverride = null;

    /// <summary>Dispatches one envelope [name, payload...]; a handler's exception reaches the caller.</summary>
    public void OnMessageProcess(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        int payloadStart = SplitEnvelope(span, bytes, out var nameStart);
        var nameBytes = span[nameStart..payloadStart];
        var payload = bytes[payloadStart..];

        if (!handleLookup.TryGetValue(nameBytes, out var entry))
        {
            Log.Warning("OnlineServer", "Recieved an unknown message : {0}", Encoding.UTF8.GetString(nameBytes));
            return;
        }
        var (name, handlers) = entry;

        if (nestingDepth >= MaxNestingDepth)
        {
            Log.Warning("OnlineServer", "Message {0} nested deeper than {1} levels, dropped", name, MaxNestingDepth);
            return;
        }
        nestingDepth++;
        try
        {
            if (messageHandleOverride != null)
                messageHandleOverride(name, payload);
            else
                handlers(payload);
        }
        finally
        {
            nestingDepth--;
        }
    }

    // ["batch_msg", [envelope, ...]]: each element is measured first and dispatched from its own bytes only.
    void OnBatchMessageProcess(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        int count = reader.ReadArrayHeader();
        for (int i = 0; i < count; i++)
        {
            int start = (int)reader.Consumed;
            reader.Skip();
            var element = payload[start..(int)reader.Consumed];
            try
            {
                OnMessageProcess(element);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // Where the name of an envelope starts and ends. A well-formed head is read from the bytes directly, the usual
    // short array and short name first; anything else goes through the reader, which refuses it.
    static int SplitEnvelope(ReadOnlySpan<byte> span, ReadOnlyMemory<byte> bytes, out int nameStart)
    {
        if (span.Length >= 2 && (span[0] & 0xF0) == 0x90 && (span[1] & 0xE0) == 0xA0)
        {
            int elements = span[0] & 0x0F;
            int length = span[1] & 0x1F;
            if (elements <= span.Length - 1 && length <= span.Length - 2)
            {
                nameStart = 2;
                return 2 + length;
            }
        }
        if (MessagePackPrimitives.TryReadArrayHeader(span, out uint count, out int arrayToken) == MessagePackPrimitives.DecodeResult.Success
            && count <= (uint)(span.Length - arrayToken)
            && MessagePackPrimitives.TryReadStringHeader(span[arrayToken..], out uint nameLength, out int nameToken) == MessagePackPrimitives.DecodeResult.Success
            && nameLength <= (uint)(span.Length - arrayToken - nameToken))
        {
            nameStart = arrayToken + nameToken;
            return nameStart + (int)nameLength;
        }
        return SplitEnvelopeStrictly(bytes, out nameStart);
    }

    static int SplitEnvelopeStrictly(ReadOnlyMemory<byte> bytes, out int nameStart)
    {
        var reader = new MessagePackReader(bytes);
        reader.ReadArrayHeader();
        if (reader.TryReadNil())
            throw new InvalidDataException("A message without a name cannot be dispatched");
        if (!reader.TryReadStringSpan(out var nameBytes))
            throw new InvalidDataException("A message name must be one contiguous string");
        int end = (int)reader.Consumed;
        nameStart = end - nameBytes.Length;
        return end;
    }

    static InvalidOperationException NoWireName<T>() =>
        new($"Message type {typeof(T)} has no wire name");
}
