/*
 * Throws random and damaged frames at a connection wired to the game server's message handler and
 * checks that no exception gets out of the receive pass. Mutate damages well-formed envelopes from
 * Seeds, while RandomBytes makes pure noise. After each hundred rounds the stream is reset and a
 * probe frame must still arrive.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

using DBase = Vantor.Corvale.Common.DBase;

/// <summary>Random and mutated frames and envelopes through the receive pass and the game server's handlers.</summary>
public sealed class FuzzTests : TreeFixture
{
    const int Rounds = 3000;

    /// <summary>
    /// Starting from valid envelopes lets damaged ones get past the first checks and into the
    /// handlers, which pure noise would rarely do.
    /// </summary>
    static readonly byte[][] Seeds =
    [
        Envelope.Of("dbase_update", new Dictionary<string, object?> { ["a"] = Envelope.List(1, "$$x", 2.5, null), ["b"] = new Dictionary<string, object?> { ["c"] = true } }),
        Envelope.Of("dbase_keys", Envelope.List("k0", null, "k2")),
        Envelope.Batch(Envelope.Of("sync_time", Envelope.List(3.0)), Envelope.Of("login_ok", Envelope.List("r", "s"))),
        Envelope.TimeMsg(2, Envelope.Of("dbase_update", new Dictionary<string, object?> { ["t"] = 1 })),
        Envelope.Reply(1, "auth", "token"),
        Envelope.Of("show_tip_code", Envelope.List("code", "owner", new Dictionary<string, object?> { ["p"] = 1 })),
        Envelope.Of("entity_init", Envelope.List("rid", 5, new Dictionary<string, object?> { ["f"] = 1 })),
        Envelope.Of("field_update", Envelope.List("rid", "f", "k", 2)),
        Envelope.Of("drop", Envelope.List(1, "rid", "why")),
        Envelope.NestedBatch(40, Envelope.Of("sync_time", Envelope.List(1.0))),
    ];

    static byte[] Mutate(Random random, byte[] seed)
    {
        var bytes = seed.ToList();
        // The upper bound is exclusive, so there are one to three edits.
        int edits = random.Next(1, 4);
        // A cut at position 0 empties the list, and a further edit would then have no byte to
        // change, hence the check on Count.
        for (int i = 0; i < edits && bytes.Count > 0; i++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.Insert(at, (byte)random.Next(256)); break;
                default: bytes[at] = (byte)(bytes[at] ^ (1 << random.Next(8))); break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Hostile_bytes_never_escape_the_receive_pass_and_the_stream_recovers()
    {
        // The fixed seed makes a run repeatable, so a failing round can be reached again.
        var random = new Random(20261229);
        var connection = new NetworkConnection("fuzz");
        connection.Init();
        connection.OnMessage += body => Game.OnMessageProcess(body);
        connection.PostFrameMessages += DBaseValue.PostFrameMessageProcessed;
        int good = 0;
        Game.RegisterMessageHandle("fuzz_probe", _ => good++);

        for (int round = 0; round < Rounds; round++)
        {
            // Out of ten rounds, about one sends noise without a header, one noise in a proper
            // frame, one a random length with no body, and seven a mutated seed.
            byte[] frame = random.Next(10) switch
            {
                0 => RandomBytes(random, random.Next(1, 64)),
                1 => ServerConnection.Frame(RandomBytes(random, random.Next(0, 64))),
                2 => ServerConnection.Frame([], length: (uint)random.Next()),
                _ => ServerConnection.Frame(Mutate(random, Seeds[random.Next(Seeds.Length)])),
            };
            connection.Accept(connection.Generation, frame);
            connection.HandleRecvMessage();
            // The time is 0 to 4, so messages held for time 2 are released in some rounds and keep
            // waiting in others.
            Game.ProcessTimeMessage(random.Next(5));

            // After whatever came before, a reset stream still delivers a well-formed frame.
            if (round % 100 == 99)
            {
                connection.Accept(connection.Generation, ServerConnection.Frame([], length: uint.MaxValue));
                connection.HandleRecvMessage();
                connection.Accept(connection.Generation, ServerConnection.Frame(Envelope.Of("fuzz_probe")));
                connection.HandleRecvMessage();
            }
        }

        // The probe goes out in rounds 99, 199 and so on up to 2999, which makes 30.
        Assert.Equal(Rounds / 100, good);
        // A flag still set here would mean that some failed message had left publishing held back.
        Assert.False(DBase.TreeNode.DeferredPublish);
    }

    static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
