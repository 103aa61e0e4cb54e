/*
 * Feeds hand-built envelopes straight into OnMessageProcess, with no connection, and checks which
 * handlers run, in what order and with which bytes. An envelope is an array of a name and its
 * payload; batches and time messages wrap further envelopes. Handle registers a recorder under a
 * name, and the assertions then compare the shared list of calls. Time messages are held until
 * ProcessTimeMessage reaches their time. Failures show either as an exception from
 * OnMessageProcess or as entries in the recorded log, depending on where they happen.
 */
using MessagePack;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class MessageLayerTests : LayerFixture
{
    /// <summary>
    /// One "name:json" entry for each run of a recorder, in the order of the runs.
    /// </summary>
    readonly List<string> calls = new();

    /// <summary>
    /// ConvertToJson reads only the first value of the payload, so the envelope ("greet", 7, "x")
    /// is recorded as "greet:7".
    /// </summary>
    void Handle(string name) => Server.RegisterMessageHandle(name, p => calls.Add(name + ":" + MessagePackSerializer.ConvertToJson(p)));

    [Fact]
    public void A_handler_gets_the_bytes_after_the_name()
    {
        Handle("greet");
        Server.OnMessageProcess(Envelope.Of("greet", 7, "x"));

        Assert.Equal(["greet:7"], calls);
    }

    [Fact]
    public void An_unknown_name_warns_and_goes_nowhere_even_with_an_override()
    {
        var overridden = new List<string>();
        Handle("known");
        // The override takes the place of the registered handler, which is why calls stays empty.
        // It is asked only for names that have a handler, so "nobody" does not reach it.
        Server.SetMessageHandleOverride((name, _) => overridden.Add(name));

        Server.OnMessageProcess(Envelope.Of("nobody", 1));
        Server.OnMessageProcess(Envelope.Of("known", 1));

        Assert.Contains(Recorded.Entries, e => e.Category == "OnlineServer" && e.Message == "Recieved an unknown message : nobody");
        Assert.Equal(["known"], overridden);
        Assert.Empty(calls);
    }

    // Names are matched by their UTF-8 bytes: near misses in length or in the last byte, texts past eight bytes,
    // and names longer than the send-side name buffer.
    [Theory]
    [InlineData("同步时间", "同步时")]
    [InlineData("field_update", "field_updates")]
    [InlineData("field_update", "field_updatf")]
    [InlineData("ab", "ba")]
    public void A_name_reaches_only_its_own_handler(string registered, string other)
    {
        // Both names are registered, so a match on a prefix or on length alone would show up under
        // the wrong name. "同步时间" has 12 bytes and "同步时" is exactly its first 9.
        Handle(registered);
        Handle(other);
        Server.OnMessageProcess(Envelope.Of(registered, 1));
        Server.OnMessageProcess(Envelope.Of(other, 2));

        Assert.Equal([registered + ":1", other + ":2"], calls);
    }

    // The short head is read apart from the others: every head form of the same envelope reaches the same handler.
    [Theory]
    [InlineData("92A5677265657407")] // short array, short name
    [InlineData("DC0002A5677265657407")] // 16-bit array header
    [InlineData("92D905677265657407")] // 8-bit string header
    [InlineData("92DA0005677265657407")] // 16-bit string header
    [InlineData("DD00000002DB00000005677265657407")] // 32-bit headers
    public void Every_head_form_reaches_the_handler(string envelope)
    {
        Handle("greet");
        // The shortest form reads as 92 for an array of two, A5 for a text of five bytes, the five
        // bytes of "greet", then 07 as payload. The other forms change only the headers.
        Server.OnMessageProcess(Convert.FromHexString(envelope));

        Assert.Equal(["greet:7"], calls);
    }

    // A typed body of the wrong shape is dropped with what the library itself says of it.
    [Theory]
    [InlineData("91A474657874")] // a text for the time
    [InlineData("C0")] // nil for the message
    [InlineData("80")] // a map
    [InlineData("91CB0000")] // the time cut short
    public void A_typed_body_that_cannot_be_read_is_dropped_with_the_reason_the_library_gives(string payload)
    {
        var bytes = Convert.FromHexString(payload);
        // The library is asked first, so the expected warning is built from its own text: the
        // message of the inner exception if there is one, else that of the outer.
        var refused = Assert.Throws<MessagePackSerializationException>(() => MessagePackSerializer.Deserialize<SyncServerTime>(bytes));
        Server.RegisterMessageType<SyncServerTime>();
        // Puts the envelope together by hand, because the payload may be cut short: 0x92 opens an
        // array of two and 0xA9 announces the nine bytes of "sync_time".
        Server.OnMessageProcess((byte[])[0x92, 0xA9, .."sync_time"u8, .. bytes]);

        var warning = Assert.Single(Recorded.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal($"Message SyncServerTime could not be read and was dropped: {(refused.InnerException ?? refused).Message}", warning.Message);
    }

    // Counted by the warning each run of the handler gives for a body it cannot read.
    [Fact]
    public void A_type_registered_by_its_wire_name_and_again_by_name_runs_once()
    {
        Server.RegisterMessageType<SyncServerTime>();
        Server.RegisterMessageType<SyncServerTime>("sync_time");
        Server.OnMessageProcess(Envelope.Of("sync_time", "not a time"));

        Assert.Single(Recorded.Entries, e => e.Message.StartsWith("Message SyncServerTime could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_of_two_hundred_bytes_is_dispatched()
    {
        // Past the 31 bytes that a one-byte string header can announce, so the name needs a longer
        // header.
        var name = new string('n', 200);
        Handle(name);
        Server.OnMessageProcess(Envelope.Of(name, 3));

        Assert.Equal([name + ":3"], calls);
    }

    [Theory]
    [InlineData(new byte[] { 0x92, 0xA4, (byte)'g', (byte)'r' })] // the name runs past the end
    [InlineData(new byte[] { 0x92, 0x05, 0x01 })] // the name is a number
    [InlineData(new byte[] { 0xA5, (byte)'g', (byte)'r', (byte)'e', (byte)'e', (byte)'t' })] // no array
    [InlineData(new byte[] { 0x90 })] // an empty array
    public void A_malformed_head_fails_as_the_reader_fails(byte[] envelope)
    {
        Handle("greet");
        // The error leaves OnMessageProcess and reaches the caller, and no handler has run by
        // then.
        Assert.ThrowsAny<Exception>(() => Server.OnMessageProcess(envelope));
        Assert.Empty(calls);
    }

    [Fact]
    public void A_nil_name_fails_the_message()
    {
        Assert.Throws<InvalidDataException>(() => Server.OnMessageProcess(Envelope.Of(null, 1)));
    }

    [Fact]
    public void The_same_handler_registered_twice_runs_once()
    {
        int runs = 0;
        // Kept in a variable so that both registrations pass the same delegate. Two separate
        // lambdas would be two different handlers.
        Action<ReadOnlyMemory<byte>> handler = _ => runs++;
        Server.RegisterMessageHandle("twice", handler);
        Server.RegisterMessageHandle("twice", handler);
        Server.OnMessageProcess(Envelope.Of("twice"));

        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_batch_whose_second_handler_throws_still_runs_the_third()
    {
        Handle("a");
        Server.RegisterMessageHandle("boom", _ => throw new InvalidOperationException("boom"));
        Handle("c");
        // A throw inside a batch ends only its own element: it is logged once at Exception level
        // and the loop goes on, so "c" still runs.
        Server.OnMessageProcess(Envelope.Batch(Envelope.Of("a", 1), Envelope.Of("boom"), Envelope.Of("c", 3)));

        Assert.Equal(["a:1", "c:3"], calls);
        Assert.Equal(1, Count(LogLevel.Exception));
    }

    [Fact]
    public void Each_batch_element_is_read_from_its_own_bytes()
    {
        // The first element claims two payload values but carries one: its handler must not see the next element.
        Server.RegisterMessageHandle("short", p =>
        {
            // Once the single payload value is skipped the reader must be at its end. If the slice
            // reached into the following element, "overrun" would be recorded.
            var reader = new MessagePackReader(p);
            reader.Skip();
            calls.Add(reader.End ? "end" : "overrun");
        });
        Handle("next");
        var shortOne = Envelope.Value(new object?[] { "short", 1 });
        Server.OnMessageProcess(Envelope.Batch(shortOne, Envelope.Of("next", 2)));

        Assert.Equal(["end", "next:2"], calls);
    }

    [Fact]
    public void Nesting_beyond_the_limit_fails_that_element_with_one_warning()
    {
        Handle("deep");
        // 50 levels too many lose the inner message, while one level below the limit still
        // delivers it. The single warning shows that the outer levels do not report the same
        // failure again.
        Server.OnMessageProcess(Envelope.NestedBatch(OnlineServer.MaxNestingDepth + 50, Envelope.Of("deep", 1)));
        Server.OnMessageProcess(Envelope.NestedBatch(OnlineServer.MaxNestingDepth - 1, Envelope.Of("deep", 2)));

        Assert.Equal(["deep:2"], calls);
        Assert.Equal(1, Recorded.Entries.Count(e => e.Level == LogLevel.Warning && e.Category == "OnlineServer"));
    }

    [Fact]
    public void A_time_message_waits_for_its_time()
    {
        Handle("t");
        Server.OnMessageProcess(Envelope.TimeMsg(5, Envelope.Of("t", 5)));
        // A message is released once the processed time is equal to or past its own: 4.9 holds
        // back a message for 5, and 5 lets it go. It is then removed, so processing 6 does not run
        // it again.
        Server.ProcessTimeMessage(4.9f);
        Assert.Empty(calls);

        Server.ProcessTimeMessage(5);
        Assert.Equal(["t:5"], calls);
        Server.ProcessTimeMessage(6);
        Assert.Single(calls);
    }

    [Fact]
    public void Time_messages_of_one_time_run_in_arrival_order_and_a_processed_time_runs_at_once()
    {
        Handle("t");
        Server.OnMessageProcess(Envelope.TimeMsg(7, Envelope.Of("t", 1)));
        Server.OnMessageProcess(Envelope.TimeMsg(7, Envelope.Of("t", 2)));
        // Arrives last but has the earliest time, so it runs first. The two messages for 7 keep
        // their order of arrival.
        Server.OnMessageProcess(Envelope.TimeMsg(3, Envelope.Of("t", 0)));
        Server.ProcessTimeMessage(7);
        Assert.Equal(["t:0", "t:1", "t:2"], calls);

        // Time 7 has been processed, so messages for 7 and for 6 run inside OnMessageProcess
        // instead of being stored. Processing 8 afterwards adds nothing, which shows that they
        // were not stored as well.
        Server.OnMessageProcess(Envelope.TimeMsg(7, Envelope.Of("t", 3)));
        Assert.Equal("t:3", calls[^1]);
        Server.OnMessageProcess(Envelope.TimeMsg(6, Envelope.Of("t", 4)));
        Assert.Equal(4, calls.Count);
        Server.ProcessTimeMessage(8);
        Assert.Equal(["t:0", "t:1", "t:2", "t:3", "t:4"], calls);
    }

    [Fact]
    public void A_failing_envelope_does_not_drop_the_rest_of_its_time_group()
    {
        Handle("t");
        Server.RegisterMessageHandle("boom", _ => throw new InvalidOperationException("boom"));
        Server.OnMessageProcess(Envelope.TimeMsg(2, Envelope.Of("t", 1)));
        // Stands between two good messages of the same time. Its exception is logged, and the
        // release goes on with the third.
        Server.OnMessageProcess(Envelope.TimeMsg(2, Envelope.Of("boom")));
        Server.OnMessageProcess(Envelope.TimeMsg(2, Envelope.Of("t", 3)));
        Server.ProcessTimeMessage(2);

        Assert.Equal(["t:1", "t:3"], calls);
        Assert.Equal(1, Count(LogLevel.Exception));
    }

    [Fact]
    public void A_time_message_without_a_valid_time_is_dropped_and_holds_nothing_back()
    {
        Handle("t");
        // NaN is neither below nor above any number, so a stored one could never be ordered or
        // come due. The message is dropped, and the one for time 1 is released as usual.
        Server.OnMessageProcess(Envelope.TimeMsg(float.NaN, Envelope.Of("t", 0)));
        Server.OnMessageProcess(Envelope.TimeMsg(1, Envelope.Of("t", 1)));
        Server.ProcessTimeMessage(1);

        Assert.Equal(["t:1"], calls);
    }

    [Fact]
    public void Many_stored_messages_come_out_by_time_then_arrival_and_a_released_one_may_store_another()
    {
        Handle("t");
        // The times run from 100 down to 1 three times over, so each time gets three messages 100
        // apart: time 1 gets numbers 99, 199 and 299. That tests the order by time and the order
        // of arrival together.
        for (int i = 0; i < 300; i++)
            Server.OnMessageProcess(Envelope.TimeMsg(100 - i % 100, Envelope.Of("t", i)));
        // The released message is itself a time message, handled while ProcessTimeMessage(100) is
        // still at work. Its content for 0.75 must still come out before anything for time 1,
        // hence "t:-1" at the head of the expected list.
        Server.OnMessageProcess(Envelope.TimeMsg(0.5f, Envelope.TimeMsg(0.75f, Envelope.Of("t", -1))));
        Server.ProcessTimeMessage(100);

        var expected = new List<string> { "t:-1" };
        for (int time = 1; time <= 100; time++)
            expected.AddRange(Enumerable.Range(0, 300).Where(i => 100 - i % 100 == time).Select(i => "t:" + i));
        Assert.Equal(expected, calls);
    }
}
