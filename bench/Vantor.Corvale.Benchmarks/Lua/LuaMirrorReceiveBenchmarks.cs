/*
 * Hands ready-made frames to a connection that is never opened and times one receive pass, from
 * raw bytes to the stored tree. Both setups share Setup, but the mirrored one calls
 * LuaModule.Integrate before anything here asks for DBase.Instance, and each setup checks that it
 * got the kind of tree its benchmark is named for. Pass then alternates between two prebuilt
 * frames.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Corvale.Benchmarks.Network;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Benchmarks.Lua;

/// <summary>
/// The receive pass of one "dbase_update" of 1,000 entries (every value changes) with the Lua mirror on, beside
/// the same pass on the plain tree. Each benchmark runs in a process of its own.
/// </summary>
[MemoryDiagnoser]
public class LuaMirrorReceiveBenchmarks
{
    private const int Entries = 1000;

    private NetworkConnection connection = null!;
    private byte[][] frames = null!;
    private int turn;

    [GlobalSetup(Target = nameof(MirrorOn))]
    public void SetupMirror()
    {
        LuaModule.Integrate();
        Setup();
        if (LuaManager.Instance.SharedEnv.DoString("return Dbase.Bag.item999.count", "check")[0] is not long)
            throw new InvalidOperationException("the push did not reach the mirror");
    }

    [GlobalSetup(Target = nameof(MirrorOff))]
    public void SetupPlain()
    {
        Setup();
        if (DBase.Instance is LuaDBase)
            throw new InvalidOperationException("the anchor must write the plain tree");
    }

    private void Setup()
    {
        connection = BenchConnections.ReceivingGameMessages();
        frames = [Frame(0), Frame(1)];
        DBase.Instance.SubscribeData<long>(["Bag", "item0", "count"], static (_, _) => { });
        // Two passes deliver both frames and bring turn back to 0. The tree then holds the values
        // of round 1, so the first measured pass, which sends round 0, already changes every
        // entry.
        Pass();
        Pass();
        if (!DBase.Instance.Query<long>(["Bag", "item999", "count"], out _))
            throw new InvalidOperationException("the push did not reach the tree");
    }

    private static byte[] Frame(int round)
    {
        var bag = new Dictionary<string, object?>();
        // Doubling the index keeps the rounds apart by parity: item3 counts 6 in round 0 and 7 in
        // round 1, so alternating frames never repeat an item's last value.
        for (var i = 0; i < Entries; i++)
            bag["item" + i] = new Dictionary<string, object?> { ["count"] = i * 2 + round };
        return ServerConnection.Frame(Envelope.DbaseUpdate(new Dictionary<string, object?> { ["Bag"] = bag }));
    }

    private void Pass()
    {
        connection.Accept(connection.Generation, frames[turn]);
        connection.HandleRecvMessage();
        turn ^= 1;
    }

    [Benchmark]
    public void MirrorOn() => Pass();

    [Benchmark(Baseline = true)]
    public void MirrorOff() => Pass();
}
