using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>The connections the network benchmarks start from.</summary>
internal static class BenchConnections
{
    /// <summary>A connection that is never opened; received bytes are handed to it and dispatched to the game server.</summary>
    public static NetworkConnection ReceivingGameMessages()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        var connection = new NetworkConnection("bench");
        connection.Init();
        connection.OnMessage += OnlineServer.Game.OnMessageProcess;
        connection.PostFrameMessages += DBaseValue.PostFrameMessageProcessed;
        return connection;
    }

    /// <summary>Connects the game server to a peer on loopback and pumps the main thread until it is open.</summary>
    public static void ConnectGame(int port)
    {
        var game = OnlineServer.Game;
        game.Host = "127.0.0.1";
        game.Port = port;
        game.Connect();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!game.Connected && DateTime.UtcNow < until)
        {
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
        if (!game.Connected)
            throw new InvalidOperationException("no loopback connection");
    }
}
