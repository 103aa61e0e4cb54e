using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>A typed command framed into the send buffer of a live loopback connection whose peer only reads.</summary>
[MemoryDiagnoser]
public class CommandSendBenchmarks
{
    Socket listener = null!;
    Socket? peer;
    NetworkConnection connection = null!;
    ClientLogEntry entry = new() { SeqNo = 1, Time = 2, Level = LogLevel.Warning, Category = "Bench", Message = "a typical log line" };

    [GlobalSetup]
    public void Setup()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        _ = Drain();
        connection = NetworkManager.Instance.AssureConnection("bench-send");
        connection.ConnectServer("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (connection.State != NetworkConnection.ConnectionState.Connected && DateTime.UtcNow < until)
        {
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
        if (connection.State != NetworkConnection.ConnectionState.Connected)
            throw new InvalidOperationException("no loopback connection");
    }

    // The peer takes every byte into one buffer and discards it.
    async Task Drain()
    {
        peer = await listener.AcceptAsync();
        var buffer = new byte[1 << 16];
        while (await peer.ReceiveAsync(buffer, SocketFlags.None) > 0)
        {
        }
    }

    [Benchmark]
    public void SendCommand() => connection.Send(entry, OnlineServer.Serialize);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// connection state after the run: {connection.State}");
        connection.Close(1000, "No reason");
        peer?.Dispose();
        listener.Dispose();
    }
}
