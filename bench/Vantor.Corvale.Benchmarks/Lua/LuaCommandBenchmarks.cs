using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Benchmarks.Network;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// GameServer.command('bench', {1, 2, 3, 4, 5}) from Lua, encoded straight into the send buffer of a live
/// loopback connection whose peer only reads. Each operation is one command.
/// </summary>
[MemoryDiagnoser]
public class LuaCommandBenchmarks
{
    private const int Commands = 100;

    private Socket listener = null!;
    private Socket? peer;
    private Action<long> commands = null!;

    [GlobalSetup]
    public void Setup()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        LuaModule.Integrate();
        LuaModule.Init();
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        _ = Drain();
        BenchConnections.ConnectGame(((IPEndPoint)listener.LocalEndPoint!).Port);
        using var chunk = LuaManager.Instance.SharedEnv.Compile("""
            local t = { 1, 2, 3, 4, 5 }
            return function(count)
                for i = 1, count do
                    GameServer.command('bench', t)
                end
            end
            """, "bench");
        using var loop = (LuaFunction)chunk.Call()[0]!;
        commands = loop.ToDelegate<Action<long>>();
    }

    // The peer takes every byte into one buffer and discards it.
    private async Task Drain()
    {
        peer = await listener.AcceptAsync();
        var buffer = new byte[1 << 16];
        while (await peer.ReceiveAsync(buffer, SocketFlags.None) > 0)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = Commands)]
    public void CommandWithFiveElementTable()
    {
        commands(Commands);
        // A full send buffer drops the connection: the figures would then measure dropped sends.
        if (!OnlineServer.Game.Connected)
            throw new InvalidOperationException("the connection closed during the run");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        OnlineServer.Game.Close();
        peer?.Dispose();
        listener.Dispose();
    }
}
