/*
 * Pins down the MessagePack bytes of the message values in both directions. Forms pairs serialized
 * values with their expected hex, and the decode tests encode loose values with Envelope and read
 * them back as typed messages. The last tests cover OnlineServer.Serialize and SerializeRequest,
 * which wrap a value in its named envelope, and the length limit on command names.
 */
using MessagePack;
using Vantor.Corvale.Client;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

/// <summary>Wire forms of the catalogue's message values.</summary>
public sealed class FormatterTests
{
    /// <summary>
    /// A static constructor runs before the first use of a static member, so the main loop is
    /// started before Forms serializes anything.
    /// </summary>
    static FormatterTests() => MainLoop.EnsureStarted();

    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    static T Decode<T>(object? value) => MessagePackSerializer.Deserialize<T>(Envelope.Value(value));

    /// <summary>
    /// Messages are arrays of their fields without names, and a null text is written as nil, not
    /// left out: "92A26162C0" is an array of two, the text "ab" and nil. LoginData is the
    /// exception, a map with text keys, so its expected bytes come from an OrderedDictionary, which
    /// fixes the key order.
    /// </summary>
    public static TheoryData<string, byte[], string> Forms => new()
    {
        { "auth with a null digest", MessagePackSerializer.Serialize(new Auth { Account = "ab" }), "92A26162C0" },
        { "game auth", MessagePackSerializer.Serialize(new GameAuth { Account = "a", PasswordDigest = "b" }), "93A161A16290" },
        { "auth extra", MessagePackSerializer.Serialize(new AuthExtra()), "90" },
        { "login reply", MessagePackSerializer.Serialize(new Login.Reply { Result = true, Reason = "r" }), "93C3A172C0" },
        { "login ok", MessagePackSerializer.Serialize(new LoginOk { Rid = "r", ServerId = "s" }), "92A172A173" },
        { "sync time", MessagePackSerializer.Serialize(new SyncServerTime { time = 1.5 }), "91CB3FF8000000000000" },
        { "drop", MessagePackSerializer.Serialize(new DropEntity { ClassID = 300, RID = "x", Reason = null }), "93CD012CA178C0" },
        {
            "client log entry",
            MessagePackSerializer.Serialize(new ClientLogEntry { SeqNo = 1, Time = 2, Level = LogLevel.Error, Category = "c", Message = "m" }),
            "950102A54572726F72A163A16D"
        },
        {
            "login",
            MessagePackSerializer.Serialize(new Login { Ld = new LoginData { Account = "a", Token = "t" } }),
            "91" + Hex(Envelope.Value(new System.Collections.Specialized.OrderedDictionary
            {
                ["account"] = "a", ["account_id"] = null, ["version"] = null, ["device_id"] = null, ["token"] = "t",
            }))
        },
        {
            "login data",
            MessagePackSerializer.Serialize(new LoginData { Account = "a", AccountId = "b", Version = "c", DeviceId = "d", Token = null }),
            Hex(Envelope.Value(new System.Collections.Specialized.OrderedDictionary
            {
                ["account"] = "a", ["account_id"] = "b", ["version"] = "c", ["device_id"] = "d", ["token"] = null,
            }))
        },
    };

    /// <summary>
    /// To read one row: the drop's 93 is an array of three, CD012C is 300 as a 16-bit integer, A178
    /// is "x" and C0 is the null reason. A log level goes out as its name, such as "Error", not as
    /// a number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Values_are_written_field_by_field_in_order(string what, byte[] written, string expected)
    {
        // Compared by hand so that a failure names the form and prints all its bytes.
        Assert.True(expected == Hex(written), $"{what}: {Hex(written)}");
    }

    [Fact]
    public void Longer_arrays_are_read_in_part_and_shorter_ones_leave_defaults()
    {
        // The surplus 5 is passed over, so a message that gains fields at its end still decodes.
        var ok = Decode<LoginOk>(Envelope.List("r", "s", 5));
        Assert.Equal(("r", "s"), (ok.Rid, ok.ServerId));

        // With one item only Result is read, and Reason keeps its default of null.
        var reply = Decode<Login.Reply>(Envelope.List(true));
        Assert.True(reply.Result);
        Assert.Null(reply.Reason);
    }

    [Fact]
    public void Login_data_keys_in_any_order_with_extras_decode()
    {
        // Fields are matched by key, not by position, and the unknown "extra" is skipped along
        // with its value.
        var data = Decode<LoginData>(new Dictionary<string, object?>
        {
            ["token"] = "t", ["extra"] = 1, ["device_id"] = "d", ["account"] = "a", ["version"] = "v", ["account_id"] = "i",
        });

        Assert.Equal(("a", "i", "v", "d", "t"), (data.Account, data.AccountId, data.Version, data.DeviceId, data.Token));
    }

    [Fact]
    public void An_integer_time_reads_as_seconds()
    {
        // 12 is encoded as an integer, not as a float, and still has to read as 12.0.
        Assert.Equal(12.0, Decode<SyncServerTime>(Envelope.List(12)).time);
    }

    [Fact]
    public void Nil_in_place_of_a_value_is_refused()
    {
        // The serializer wraps what the formatter throws, so the text to check sits in the inner
        // exception.
        var e = Assert.Throws<MessagePackSerializationException>(() => Decode<DropEntity>(null));
        Assert.Equal("typecode is null, struct not supported", e.InnerException?.Message);
    }

    /// <summary>
    /// Builds a MessagePack short text: one byte of 0xA0 plus the length, then the bytes, so "auth"
    /// starts with A4. It holds for ASCII of at most 31 characters, since Length counts characters,
    /// not UTF-8 bytes.
    /// </summary>
    static string Text(string text) => Hex([(byte)(0xA0 + text.Length), .. System.Text.Encoding.UTF8.GetBytes(text)]);

    [Fact]
    public void Commands_and_requests_are_written_in_their_envelopes()
    {
        var command = new System.Buffers.ArrayBufferWriter<byte>();
        OnlineServer.Serialize(command, new ClientLogEntry { SeqNo = 1, Time = 2, Level = LogLevel.Error, Category = "c", Message = "m" });
        // 92 is the pair of name and payload, and B0 announces the 16 bytes of the name. The
        // payload is the same as in the table above.
        Assert.Equal("92B0" + Hex("client_log_entry"u8.ToArray()) + "950102A54572726F72A163A16D", Hex(command.WrittenSpan.ToArray()));

        var request = new System.Buffers.ArrayBufferWriter<byte>();
        OnlineServer.SerializeRequest(request, new OnlineServer.Request<Auth>
        {
            cookie = 300, cmd = "auth", command = new Auth { Account = "a", PasswordDigest = "b" },
        });
        // A request nests one level deeper: the name "request", then an array of three with the
        // cookie (CD012C is 300), the command name and the command itself.
        Assert.Equal("92" + Text("request") + "93CD012C" + Text("auth") + "92A161A162", Hex(request.WrittenSpan.ToArray()));
    }

    [Fact]
    public void A_name_over_128_bytes_of_utf8_cannot_be_sent()
    {
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        // Each of these characters takes three bytes in UTF-8, so 43 of them make 129 bytes, one
        // over the limit, though far fewer than 128 characters.
        var request = new OnlineServer.Request<Auth> { cookie = 1, cmd = new string('名', 43), command = new Auth() };

        Assert.Throws<InvalidOperationException>(() => OnlineServer.SerializeRequest(output, request));
        // Exactly 128 bytes are still allowed; the test fails if the call below throws.
        request.cmd = new string('x', 128);
        OnlineServer.SerializeRequest(output, request);
    }
}
