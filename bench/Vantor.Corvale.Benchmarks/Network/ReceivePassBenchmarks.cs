/*
 * Prepares three batches of 1,000 messages once, then times each batch in two ways. The receive
 * benchmarks pass one joined byte array to a connection that is never opened and let
 * HandleRecvMessage work through it; the library benchmarks loop over the same messages without
 * their frames and only deserialize them. Setup derives both forms from the same bodies, so the
 * pairs stay comparable as long as a change to a message goes through those bodies.
 */
using BenchmarkDotNet.Attributes;
using MessagePack;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Benchmarks.Network;

/// <summary>
/// One receive pass over a batch of small frames: cut, decode and dispatch into DBase, beside the library's
/// own decode of the same bodies. Each operation is one frame.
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
        // Neighbouring updates differ in both fields (update 2 has hp 2 and gold 6, update 3 has 3
        // and 9), and a repeated pass goes from hp 999 back to 0, so each update after the first
        // changes the tree.
        updateBodies = Enumerable.Range(0, Frames)
            .Select(i => Envelope.Of("dbase_update", new Dictionary<string, object?>
            {
                ["Player"] = new Dictionary<string, object?> { ["hp"] = i, ["gold"] = i * 3 },
            }))
            .ToArray();
        var syncBodies = Enumerable.Range(0, Frames).Select(i => Envelope.Of("sync_time", Envelope.List(i * 0.5))).ToArray();
        // Cuts the envelope's start so that the rest decodes as SyncServerTime by itself. The
        // offset is tied to the message name: nine characters and two more bytes make 11, so
        // another name needs another offset.
        syncPayloads = syncBodies.Select(b => b[11..]).ToArray();
        // Drops of an unknown record id: decode and dispatch with next to nothing behind them.
        var dropBodies = Enumerable.Range(0, Frames).Select(i => Envelope.Of("drop", Envelope.List(i, "rid", "gone"))).ToArray();
        // The same cut for the four characters of "drop": 4 + 2 = 6.
        dropPayloads = dropBodies.Select(b => b[6..]).ToArray();
        drops = dropBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        updates = updateBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        syncTimes = syncBodies.SelectMany(b => ServerConnection.Frame(b)).ToArray();
        // Gives the hp writes a subscriber, so the pass includes publishing to an empty callback.
        DBase.Instance.SubscribeData<long>(["Player", "hp"], static (_, _) => { });
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DbaseUpdateReceivePass()
    {
        connection.Accept(connection.Generation, updates);
        connection.HandleRecvMessage();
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
        connection.Accept(connection.Generation, syncTimes);
        connection.HandleRecvMessage();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public double TypedSyncTimeLibraryDecode()
    {
        double sum = 0;
        foreach (var payload in syncPayloads)
            sum += MessagePackSerializer.Deserialize<SyncServerTime>(payload).time;
        // The sum is returned so that the decoded values are used and the work cannot be optimized
        // away.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TypedDropReceivePass()
    {
        connection.Accept(connection.Generation, drops);
        connection.HandleRecvMessage();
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
