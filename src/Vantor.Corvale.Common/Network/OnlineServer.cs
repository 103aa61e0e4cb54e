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

    readonly Dictionary<string, Action<ReadOnlyMemory<byte>>> messageHandles = new();
    readonly Dictionary<string, Action<ReadOnlyMemory<byte>>>.AlternateLookup<ReadOnlySpan<char>> handleLookup;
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
        handleLookup = messageHandles.GetAlternateLookup<ReadOnlySpan<char>>();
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
        if (messageHandles.TryGetValue(name, out var existing))
            messageHandles[name] = (existing - handler) + handler;
        else
            messageHandles.Add(name, handler);
    }

    public void RegisterMessageHandle<T>(Action<ReadOnlyMemory<byte>> handler) =>
        RegisterMessageHandle(GetMessageName<T>() ?? throw NoWireName<T>(), handler);

    public void RegisterMessageType<T>() where T : IAutoProcessMessage =>
        RegisterMessageHandle(GetMessageName<T>() ?? throw NoWireName<T>(), DeserializeHandle<T>);

    public void RegisterMessageType<T>(string name) where T : IAutoProcessMessage =>
        RegisterMessageHandle(name, DeserializeHandle<T>);

    /// <summary>Reads and processes one pushed message; a payload of the wrong shape is the server's fault, logged and dropped.</summary>
    public static void DeserializeHandle<T>(ReadOnlyMemory<byte> payload) where T : IAutoProcessMessage
    {
        T message;
        try
        {
            message = MessagePackSerializer.Deserialize<T>(payload, MessagePackSerializer.DefaultOptions);
        }
        catch (MessagePackSerializationException e)
        {
            Log.Warning("OnlineServer", "Message {0} could not be read and was dropped: {1}", typeof(T).Name, (e.InnerException ?? e).Message);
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
        var reader = new MessagePackReader(bytes);
        reader.ReadArrayHeader();
        if (reader.TryReadNil())
            throw new InvalidDataException("A message without a name cannot be dispatched");
        if (!reader.TryReadStringSpan(out var nameBytes))
            throw new InvalidDataException("A message name must be one contiguous string");
        var payload = bytes[(int)reader.Consumed..];

        string name;
        Action<ReadOnlyMemory<byte>>? handlers;
        if (nameBytes.Length <= NameBufferSize)
        {
            Span<char> chars = stackalloc char[NameBufferSize];
            int count = Encoding.UTF8.GetChars(nameBytes, chars);
            if (!handleLookup.TryGetValue(chars[..count], out var stored, out handlers))
            {
                Log.Warning("OnlineServer", "Recieved an unknown message : {0}", new string(chars[..count]));
                return;
            }
            name = stored;
        }
        else
        {
            name = Encoding.UTF8.GetString(nameBytes);
            if (!messageHandles.TryGetValue(name, out handlers))
            {
                Log.Warning("OnlineServer", "Recieved an unknown message : {0}", name);
                return;
            }
        }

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

    static InvalidOperationException NoWireName<T>() =>
        new($"Message type {typeof(T)} has no wire name");
}
