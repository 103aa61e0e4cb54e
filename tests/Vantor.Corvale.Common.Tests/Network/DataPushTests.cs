/*
 * Sends MessagePack bodies down the network message path and checks what lands in the shared value
 * tree. Most tests build a body with Update and Map, hand it to the fixture's Pass and read leaves
 * back through Get and Has. The last three drive a connection or the game server directly, because
 * they check when subscribers are told, not only what is stored. Registered names pile up in
 * Db.PathNames, so tests that register some work from its current count instead of fixed numbers.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Network;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class DataPushTests : TreeFixture
{
    static byte[] Update(object map) => Envelope.Of("dbase_update", map);

    /// <summary>
    /// Keys are objects so that one map can mix text segments with registered key numbers.
    /// ToDictionary throws on a repeated key, so a push with duplicate keys cannot be built this
    /// way.
    /// </summary>
    static Dictionary<object, object?> Map(params (object Key, object? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    [Fact]
    public void Values_land_by_type()
    {
        Pass(Update(Map(("a", Map(("i", 7), ("b", true), ("f", 0.1), ("s", "text"), ("bytes", new byte[] { 1, 2 }))))));

        Assert.Equal(7L, Get<long>("a", "i"));
        Assert.True(Get<bool>("a", "b"));
        // The pushed literal is a double but is read back as a float, so the check compares with
        // 0.1f, not 0.1.
        Assert.Equal(0.1f, Get<float>("a", "f"));
        Assert.Equal("text", Get<object>("a", "s"));
        Assert.Equal(new byte[] { 1, 2 }, Get<object>("a", "bytes"));
        // The same leaf answered as long above; asked for as float it does not exist, so the type
        // is part of the lookup and integers are not converted.
        Assert.False(Has<float>("a", "i"));
    }

    [Fact]
    public void Registered_key_numbers_name_their_segments()
    {
        Pass(Envelope.Of("dbase_keys", Envelope.List("gold", "gems")));
        // The two names were just appended, so "gold" has the number Count - 2 and "gems" the one
        // after it, however many names were registered before.
        int first = Db.PathNames.Count - 2;
        Pass(Update(Map((first, 10), (first + 1, 20))));

        Assert.Equal(10L, Get<long>("gold"));
        Assert.Equal(20L, Get<long>("gems"));
    }

    [Fact]
    public void A_bad_or_cut_key_list_never_shifts_the_numbers_of_later_names()
    {
        int first = Db.PathNames.Count;
        // The 7 is no text, yet it must use up a number: "one" gets first, the 7 holds first + 1
        // and "three" gets first + 2.
        Pass(Envelope.Of("dbase_keys", Envelope.List("one", 7, "three")));
        var cut = Envelope.Of("dbase_keys", Envelope.List("lost", "names"));
        // Three bytes off the end cut into "names" while "lost" is still readable. The list must
        // add nothing at all: had "lost" been kept, "four" would move from first + 3 to first + 4.
        Pass(cut[..^3]);
        Pass(Envelope.Of("dbase_keys", Envelope.List("four")));
        Pass(Update(Map((first, 1), (first + 2, 3), (first + 3, 4))));

        Assert.Equal([1L, 3L, 4L], new[] { Get<long>("one"), Get<long>("three"), Get<long>("four") });
        Assert.Single(Recorded.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a text"));
    }

    [Fact]
    public void Integers_beyond_the_key_and_value_ranges_are_skipped_and_the_rest_lands()
    {
        // ulong.MaxValue does not fit a long as a value, and as a key it is out of range just like
        // 2147483648. The cast to long comes before the addition because int.MaxValue + 1 as an
        // int constant does not compile.
        Pass(Update(Map(("a", Map(("big", ulong.MaxValue), ("ok", 5))), (ulong.MaxValue, 1), ((long)int.MaxValue + 1, 2), ("b", 6))));

        Assert.False(Has<long>("a", "big"));
        Assert.Equal(5L, Get<long>("a", "ok"));
        Assert.Equal(6L, Get<long>("b"));
        Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("does not fit 64 bits"));
        Assert.Equal(2, Recorded.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("out of range")));
    }

    [Fact]
    public void Nil_deletes_the_node_and_everything_below()
    {
        Pass(Update(Map(("a", Map(("b", Map(("c", 1))), ("keep", 2))))));
        // Pushes merge into the tree: the null removes "b" together with "c" below it, while
        // "keep", which this push does not mention, stays.
        Pass(Update(Map(("a", Map(("b", null))))));

        Assert.False(Has<long>("a", "b", "c"));
        Assert.Equal(2L, Get<long>("a", "keep"));
    }

    [Fact]
    public void A_shorter_array_deletes_the_surplus_and_writes_count_last()
    {
        Pass(Update(Map(("list", Envelope.List(1, 2, 3)))));
        // An array is stored as children named "0", "1" and so on beside a "Count" leaf. Going
        // from three items to one therefore has to remove "1" and "2" as well as overwrite "0".
        Pass(Update(Map(("list", Envelope.List(9)))));

        Assert.Equal(9L, Get<long>("list", "0"));
        Assert.False(Has<long>("list", "1"));
        Assert.False(Has<long>("list", "2"));
        Assert.Equal(1L, Get<long>("list", "Count"));
    }

    [Fact]
    public void A_huge_pushed_count_does_not_turn_into_a_huge_loop()
    {
        // This plants a Count of long.MaxValue beside a single element. The empty array that
        // follows must remove "0" without stepping through each index up to that count, or the
        // test would not end.
        Pass(Update(Map(("list", Map(("Count", long.MaxValue), ("0", 5))))));
        Pass(Update(Map(("list", Envelope.List()))));

        Assert.Equal(0L, Get<long>("list", "Count"));
        Assert.False(Has<long>("list", "0"));
    }

    [Fact]
    public void A_dollar_text_becomes_a_locale_link()
    {
        Db.SetLocaleRoot(["_locale_"]);
        // The text is stored under the locale root with the "$$" as part of its key, so the pushed
        // "$$hello" matches the node's name and reading "greeting" gives that node's value.
        Db.Set<object>(["_locale_", "$$hello"], "Hello");
        Pass(Update(Map(("greeting", "$$hello"))));

        Assert.Equal("Hello", Get<object>("greeting"));
    }

    [Fact]
    public void Keys_without_a_name_skip_their_entry_and_the_push_goes_on()
    {
        // Written byte by byte because a Dictionary refuses a null key: 0x83 opens a map of three
        // pairs, "before" to 1, nil (0xC0) to 5 and "after" to 2.
        byte[] nilKeyMap = [0x83, .. Envelope.Value("before"), 0x01, 0xC0, 0x05, .. Envelope.Value("after"), 0x02];
        Pass(Envelope.Of("dbase_update", new RawMsgPack(nilKeyMap)), Update(Map((9999, Map(("x", 1))), ("z", 3))));

        Assert.Equal(1L, Get<long>("before"));
        Assert.Equal(2L, Get<long>("after"));
        Assert.Equal(3L, Get<long>("z"));
        Assert.Contains(Recorded.Entries, e => e.Message.StartsWith("Index 9999 for path name out of range", StringComparison.Ordinal));
        // One entry comes from the nil key, the other from 9999, which no name is registered for.
        // The map under 9999 must be stepped over whole, or "z" would be read from the wrong
        // place.
        Assert.Equal(2, Recorded.Entries.Count(e => e.Message.StartsWith("A pushed key without a name", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failure_keeps_earlier_entries_and_logs_the_dotted_path()
    {
        object deep = 1;
        for (int i = 0; i < 70; i++)
            deep = Map(("d", deep));
        // "c" leads to 70 nested maps, which is too deep and ends the push there. "a" and "b" were
        // already written and stay, while "e" comes after the failure and is lost.
        Pass(Update(Map(("a", 1), ("b", 2), ("c", deep), ("e", 5))));

        Assert.Equal(1L, Get<long>("a"));
        Assert.Equal(2L, Get<long>("b"));
        Assert.False(Has<long>("e"));
        Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("c.d.d", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tree_deeper_than_the_path_buffer_fails_that_push_only()
    {
        object deep = 1;
        for (int i = 0; i < 70; i++)
            deep = Map(("n", deep));
        // Both bodies go through one Pass: the first fails on its depth, and "fine" shows that the
        // failure does not reach the next body.
        Pass(Update(deep), Update(Map(("fine", 1))));

        Assert.Equal(1L, Get<long>("fine"));
        Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void Two_pushes_in_one_receive_pass_publish_once_after_it()
    {
        var seen = new List<long>();
        Db.SubscribeData<long>(["hp"], (v, _) => seen.Add(v));
        // Forgets anything reported on subscribing, so that only the pushes below count.
        seen.Clear();
        var connection = new NetworkConnection("push-pass");
        connection.Init();
        connection.OnMessage += body => Game.OnMessageProcess(body);
        connection.PostFrameMessages += () =>
        {
            // The -1 marks the end of the receive pass. Expecting -1 and then 2 shows that nothing
            // was published while frames were handled, and that the first push's 1 was overwritten
            // unseen.
            seen.Add(-1);
            DBaseValue.PostFrameMessageProcessed();
        };
        var bytes = ServerConnection.Frame(Update(Map(("hp", 1)))).Concat(ServerConnection.Frame(Update(Map(("hp", 2))))).ToArray();
        connection.Accept(connection.Generation, bytes);
        connection.HandleRecvMessage();

        Assert.Equal([-1, 2], seen);
    }

    [Fact]
    public void A_push_released_by_a_time_message_is_published_within_the_next_frame()
    {
        var seen = new List<long>();
        Db.SubscribeData<long>(["mp"], (v, _) => seen.Add(v));
        seen.Clear();
        // The inner push waits until ProcessTimeMessage reaches its time. It is then released
        // outside a receive pass, with no end-of-pass call to publish it, so the subscriber hears
        // of it only once the main loop runs a frame.
        Game.OnMessageProcess(Envelope.TimeMsg(1e9f, Update(Map(("mp", 4)))));
        Game.ProcessTimeMessage(1e9f);
        Assert.Empty(seen);

        MainLoop.Pump(1);
        Assert.Equal([4], seen);
    }

    [Fact]
    public void A_subscriber_that_throws_at_the_frame_end_is_logged_and_the_frame_goes_on()
    {
        Db.SubscribeData<long>(["sp"], (_, _) => throw new InvalidOperationException("subscriber"));
        int later = 0;
        // Kept in a variable so that the finally block unregisters the very delegate that was
        // registered; left in place, it would go on running in later tests' frames.
        Action after = () => later++;
        ThreadManager.Instance.RegisterUpdateOnMain(after);
        try
        {
            Game.OnMessageProcess(Envelope.TimeMsg(2e9f, Update(Map(("sp", 1)))));
            Game.ProcessTimeMessage(2e9f);

            MainLoop.Pump(1);

            Assert.Equal(1, later);
            Assert.Contains(Recorded.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("subscriber"));
        }
        finally
        {
            ThreadManager.Instance.UnregisterUpdateFromMain(after);
        }
    }
}
