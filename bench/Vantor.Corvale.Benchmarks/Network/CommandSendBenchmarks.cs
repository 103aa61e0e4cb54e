using System.Buffers;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>
/// A batch of typed commands framed into the send buffer of a live loopback connection whose peer reads and counts
/// every byte. Each iteration starts with the previous batch delivered to the peer, so the buffer never fills and
/// every send is framed for real; the figures are per command, times <see cref="Batch"/> per batch.
/// </summary>
[MemoryDiagnoser]
public class CommandSendBenchmarks
{
    /// <summary>Commands per iteration: about a quarter of a megabyte, far below what the send buffer holds.</summary>
    public const int Batch = 4096;

    Socket listener = null!;
    Socket? peer;
    NetworkConnection connection = null!;
    readonly ClientLogEntry entry = new() { SeqNo = 1, Time = 2, Level = LogLevel.Warning, Category = "Bench", Message = "a typical log line" };
    int frameSize;
    long sentBytes;
    long receivedBytes;

    [GlobalSetup]
    public void Setup()
    {
        ThreadManager.Instance.InitOnMainThread();
        MessageResolvers.Install();
        var body = new ArrayBufferWriter<byte>();
        OnlineServer.Serialize(body, entry);
        frameSize = NetworkConnection.HeaderSize + body.WrittenCount;
        listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        _ = Drain();
        connection = NetworkManager.Instance.AssureConnection("bench-send");
        connection.ConnectServer("127.0.0.1", ((IPEndPoint)listener.LocalEndPoint!).Port);
        WaitFor(() => connection.State == NetworkConnection.ConnectionState.Connected, "the loopback connection to open");
    }

    // The peer takes every byte into one buffer, counts it and discards it.
    async Task Drain()
    {
        peer = await listener.AcceptAsync();
        var buffer = new byte[1 << 16];
        int read;
        while ((read = await peer.ReceiveAsync(buffer, SocketFlags.None)) > 0)
            Interlocked.Add(ref receivedBytes, read);
    }

    [IterationSetup]
    public void AwaitDelivery()
    {
        RequireOpen();
        WaitFor(() => Interlocked.Read(ref receivedBytes) == sentBytes, "the peer to receive every byte sent");
        if (connection.SendBacklog != 0)
            throw new InvalidOperationException($"{connection.SendBacklog} bytes still wait in the send buffer");
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    [InvocationCount(1)]
    public void SendCommand()
    {
        for (var i = 0; i < Batch; i++)
            connection.Send(entry, OnlineServer.Serialize);
        RequireOpen();
        sentBytes += (long)Batch * frameSize;
    }

    void RequireOpen()
    {
        if (connection.State != NetworkConnection.ConnectionState.Connected)
            throw new InvalidOperationException($"the connection is {connection.State}: the sends measured nothing");
    }

    void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new InvalidOperationException($"gave up waiting for {what} (connection {connection.State}, {Interlocked.Read(ref receivedBytes)} of {sentBytes} bytes received)");
            ThreadManager.Instance.UpdateOnMain();
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        connection.Close(1000, "No reason");
        peer?.Dispose();
        listener.Dispose();
    }
}
