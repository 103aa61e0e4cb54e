/*
 * Checks how tips get their slots. A test sends show_tip_code messages through the game server's
 * handlers, or calls TipManager.New directly, and then reads two results: the announcements
 * collected in announced and the records under "Tip" in the data tree. The base constructor
 * restarts the manager first, and only then does this constructor register the callback and the
 * held.Contains predicate. The manager asks that predicate whether a taken slot is still in use,
 * so a test keeps a slot occupied by adding its id to held; otherwise the next tip may take the
 * slot over.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

using DBase = Vantor.Corvale.Common.DBase;

public sealed class TipTests : TreeFixture
{
    readonly List<(string Code, string? Owner, string Id)> announced = new();
    readonly HashSet<string> held = new();

    public TipTests()
    {
        // held.Contains is bound to the live set, so ids added later in a test count from the next
        // tip on.
        TipManager.OnTip((code, owner, id) => announced.Add((code, owner, id)), held.Contains);
    }

    /// <summary>
    /// The payload order is code, owner, params. Leaving out trailing arguments sends a shorter
    /// list, which is how the tests express a missing owner or missing params.
    /// </summary>
    static byte[] Show(params object?[] payload) => Envelope.Of("show_tip_code", Envelope.List(payload));

    [Fact]
    public void Server_tips_take_the_lowest_free_slot_and_count_their_sequence()
    {
        Pass(Show("reward", "me", new Dictionary<string, object?> { ["gold"] = 5 }));
        // Keeps slot 0 in use, so the second tip has to move on to slot 1.
        held.Add("0");
        Pass(Show("reward", "", new Dictionary<string, object?>()));

        Assert.Equal([("reward", "me", "0"), ("reward", null, "1")], announced);
        Assert.Equal(5L, Get<long>("Tip", "0", "gold"));
        // The sequence counts messages, not slots: 1 for the first tip, 2 for the second.
        Assert.Equal(1L, Get<long>("Tip", "0", "_seq_"));
        Assert.Equal(2L, Get<long>("Tip", "1", "_seq_"));
        Assert.False(Has<object>("Tip", "1", "_owner_"));
    }

    [Fact]
    public void A_tip_without_owner_element_has_no_owner_and_the_code_beats_a_parameter()
    {
        // With two elements, the dictionary sits where an owner would be and must still be read as
        // the params. Its own "_code_" loses to the message's code.
        Pass(Show("notice", new Dictionary<string, object?> { ["_code_"] = "fake", ["text"] = "hi" }));

        Assert.Equal([("notice", null, "0")], announced);
        Assert.Equal("notice", Get<object>("Tip", "0", "_code_"));
    }

    [Fact]
    public void A_finished_slot_is_reused_after_its_old_record_is_deleted()
    {
        Pass(Show("first", null, new Dictionary<string, object?> { ["old"] = 1 }));
        // Deletes the record at once; no further pass is needed before the check below.
        TipManager.NotifyTipDone("0");
        Assert.False(Has<long>("Tip", "0", "old"));

        Pass(Show("second", null, new Dictionary<string, object?> { ["new"] = 2 }));
        Assert.Equal(["0", "0"], announced.Select(a => a.Id));
        Assert.Equal(2L, Get<long>("Tip", "0", "new"));
    }

    [Fact]
    public void A_slot_freed_lazily_inside_a_deferred_pass_is_still_announced()
    {
        Pass(Show("first", null, new Dictionary<string, object?>()));
        // Both bodies share one pass, so the end-of-pass publish runs only after the second tip
        // has taken slot 0 over from the first.
        Pass(Envelope.Of("dbase_update", new Dictionary<string, object?> { ["x"] = 1 }), Show("second", null, new Dictionary<string, object?>()));

        Assert.Equal([("first", null, "0"), ("second", null, "0")], announced);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_tip_without_a_code_is_dropped_and_keeps_no_slot(string? code)
    {
        Pass(Show(code, null, new Dictionary<string, object?> { ["x"] = 1 }));
        Pass(Show("real", null, new Dictionary<string, object?>()));

        Assert.Equal([("real", null, "0")], announced);
        Assert.Contains(Recorded.Entries, e => e.Category == "Tip" && e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Client_tips_write_their_pairs_then_the_code_and_are_announced_at_once()
    {
        // The flat list is read in pairs: Reason=banned and Data=d are written, 5 is no usable
        // name so its pair is skipped, and a null value leaves no entry.
        TipManager.New("login_failed", ["Reason", "banned", "Data", "d", 5, "skipped", "Nothing", null]);

        Assert.Equal([("login_failed", null, "0")], announced);
        Assert.Equal("banned", Get<object>("Tip", "0", "Reason"));
        Assert.Equal("d", Get<object>("Tip", "0", "Data"));
        Assert.False(Has<object>("Tip", "0", "Nothing"));
        Assert.False(Has<long>("Tip", "0", "_seq_"));
    }

    [Fact]
    public void When_every_slot_is_held_a_new_tip_is_dropped_with_a_warning()
    {
        for (int i = 0; i < 1024; i++)
        {
            // Holding the id stops the next tip from reusing this slot, so the loop fills all
            // 1024. A held id does not bar a slot that no tip has taken yet.
            held.Add(DBase.IndexPathString[i]);
            TipManager.New("t", []);
        }
        TipManager.New("overflow", []);

        Assert.Equal(1024, announced.Count);
        Assert.Contains(Recorded.Entries, e => e.Category == "Tip" && e.Message.StartsWith("All 1024 tip slots", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_tip_message_keeps_no_slot()
    {
        // The code must be a string, so 42 makes the whole message invalid.
        Pass(Show(42, null, new Dictionary<string, object?>()));
        Pass(Show("good", null, new Dictionary<string, object?>()));

        Assert.Equal("0", Assert.Single(announced).Id);
        Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("A show_tip_code that is not [code, owner, params] was dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three shapes of absent params: an explicit null, a list that ends after the owner, and a
    /// list with the code alone.
    /// </summary>
    public static TheoryData<byte[], string?> WithoutParameters => new()
    {
        { Show("bare", "me", null), "me" },
        { Show("bare", null), null },
        { Show("bare"), null },
    };

    [Theory]
    [MemberData(nameof(WithoutParameters))]
    public void A_tip_without_parameters_is_announced_complete_and_logs_nothing(byte[] message, string? owner)
    {
        Pass(message);

        Assert.Equal([("bare", owner, "0")], announced);
        Assert.Equal(1L, Get<long>("Tip", "0", "_seq_"));
        Assert.DoesNotContain(Recorded.Entries, e => e.Level <= LogLevel.Warning);
    }
}
