using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Vantor.Corvale.TestServer;

/// <summary>
/// A small game server on a loopback port for tests and for running the client by hand: answers "auth" with a
/// token and "login" with a result, answers other requests from <see cref="Handlers"/>, pushes messages and
/// records everything it receives.
/// </summary>
public sealed class GameTestServer : IDisposable
{
    public const int MaxBodySize = 262144;

    readonly Socket listener;
    readonly List<ServerConnection> connections = new();
    readonly List<ReceivedMessage> received = new();
    readonly CancellationTokenSource stopping = new();

    GameTestServer(Socket listener)
    {
        this.listener = listener;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string? Token { get; set; } = "test-token";

    public bool LoginResult { get; set; } = true;
    public string? LoginReason { get; set; } = "";
    public string? LoginData { get; set; } = "";

    /// <summary>Request handlers by cmd; they run on socket threads.</summary>
    public ConcurrentDictionary<string, Func<ServerRequest, ServerReply>> Handlers { get; } = new();

    public event Action<ServerConnection>? ClientConnected;

    public IReadOnlyList<ServerConnection> Connections
    {
        get
        {
            lock (connections)
                return connections.ToArray();
        }
    }

    public ServerConnection? Latest
    {
        get
        {
            lock (connections)
                return connections.Count > 0 ? connections[^1] : null;
        }
    }

    /// <summary>Every frame received on any connection, in arrival order.</summary>
    public IReadOnlyList<ReceivedMessage> Received
    {
        get
        {
            lock (received)
                return received.ToArray();
        }
    }

    /// <summary>Listens on 127.0.0.1; port 0 picks a free one.</summary>
    public static GameTestServer Start(int port = 0)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(16);
        var server = new GameTestServer(listener);
        _ = server.AcceptLoop();
        return server;
    }

    async Task AcceptLoop()
    {
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var socket = await listener.AcceptAsync(stopping.Token).ConfigureAwait(false);
                socket.NoDelay = true;
                var connection = new ServerConnection(this, socket);
                lock (connections)
                    connections.Add(connection);
                ClientConnected?.Invoke(connection);
                _ = connection.RunAsync();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // Stopped.
        }
    }

    internal void Record(ReceivedMessage message)
    {
        lock (received)
            received.Add(message);
    }

    internal ServerReply Answer(ServerRequest request)
    {
        if (request.Cmd != null && Handlers.TryGetValue(request.Cmd, out var handler))
            return handler(request);
        return request.Cmd switch
        {
            "auth" => ServerReply.With(Token),
            "login" => ServerReply.With(new object?[] { LoginResult, LoginReason, LoginData }),
            _ => ServerReply.With(true),
        };
    }

    /// <summary>Pushes one envelope to every open connection.</summary>
    public Task BroadcastAsync(byte[] body) =>
        Task.WhenAll(Connections.Where(c => !c.IsClosed).Select(c => c.SendBodyAsync(body)));

    public void Dispose()
    {
        stopping.Cancel();
        listener.Dispose();
        foreach (var connection in Connections)
            connection.Close();
    }
}
