using BenchmarkDotNet.Attributes;
using MessagePack;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>
/// One receive pass over a batch of small frames: cut, decode and dispatch into DBase, beside the library's
/// own decode of the same bodies. Each operation is one frame. A pass fails unless it consumed every byte fed and
/// its last frame reached the tree.
/// </summary>
[MemoryDiagnoser]
public class ReceivePassBenchmarks
{
    const int Frames = 1000;

    NetworkConnection connection = null!;
    byte[] updates = null!;
    byte[] syncTimes = null!;
    byte[][] updateBodies = null!;
    byte[][] syncPayloads = null!;
    byte[] drops = null!;
    byte[][] dropPayloads = null!;

    [GlobalSetup]
    public void Setup()
    {
        connection = BenchConnections.ReceivingGameMessages();
        updateBodies = Enumerable.Range(0, Frames)
            .Select(i => Envelope.Of("dbase_update", new Dictionary<string, object?>
            {
                ["Player"] = new Dictionary<string, object?> { ["hp"] = i, ["gold"] = i * 3 },
            }))
            .ToArray();
        var syncBodies = Enumerable.Range(0, Frames).Select(i => Envelope.Of("sync_time", Envelope.List(i * 0.5))).ToArray();
        syncPayloads = syncBodies.Select(b => b[11..]).ToArray();
        // Drops of an unknown record id: decode and dispatch with next to nothing behind them.
        var dropBodies = Enumerable.Range(0, Frames).Select(i => Envelope.Of("drop", Envelope.List(i, "rid", "gone"))).ToArray();
        dropPayloads = dropBodies.Select(b => b[6..]).ToArray();
        drops = dropBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        updates = updateBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        syncTimes = syncBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        DBase.Instance.SubscribeData<long>(["Player", "hp"], static (_, _) => { });
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DbaseUpdateReceivePass()
    {
        DBase.Instance.Set<long>(["Player", "gold"], -1);
        Pass(updates);
        Require(["Player", "gold"], (Frames - 1) * 3L);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public object? DbaseUpdateLibraryDecode()
    {
        object? last = null;
        foreach (var body in updateBodies)
            last = MessagePackSerializer.Deserialize<object>(body);
        return last;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TypedSyncTimeReceivePass()
    {
        DBase.Instance.Set<long>(SyncTimeServer, -1);
        Pass(syncTimes);
        Require(SyncTimeServer, (long)((Frames - 1) * 0.5 * 1000));
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public double TypedSyncTimeLibraryDecode()
    {
        double sum = 0;
        foreach (var payload in syncPayloads)
            sum += MessagePackSerializer.Deserialize<SyncServerTime>(payload).time;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TypedDropReceivePass() => Pass(drops);

    static readonly string[] SyncTimeServer = ["System", "SyncTimeServer"];

    void Pass(byte[] frames)
    {
        if (!connection.Accept(connection.Generation, frames))
            throw new InvalidOperationException("the connection refused the frames");
        connection.HandleRecvMessage();
        if (connection.ReceiveBacklog != 0)
            throw new InvalidOperationException($"{connection.ReceiveBacklog} bytes were left uncut by the pass");
    }

    static void Require(string[] path, long expected)
    {
        if (!DBase.Instance.Query<long>(path, out var value) || value != expected)
            throw new InvalidOperationException($"{string.Join(".", path)} holds {value}, not {expected}: the frames did not all arrive");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int TypedDropLibraryDecode()
    {
        int sum = 0;
        foreach (var payload in dropPayloads)
            sum += MessagePackSerializer.Deserialize<DropEntity>(payload).ClassID;
        return sum;
    }
}
