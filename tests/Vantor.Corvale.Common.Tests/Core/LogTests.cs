/*
 * Checks the static Log: category filters, delivery to outputs or to an integration, survival of
 * broken formats and throwing receivers, and the text forms of levels. A test registers recording
 * receivers, writes through Log and compares what arrived. Log's registrations and filters are
 * static, so each test instance holds a LogScope from construction to Dispose. Once an integration
 * is registered, plain writes go to it and formatted writes still go to the outputs.
 */
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly LogScope scope = new();
    private readonly RecordingOutput first = new();
    private readonly RecordingOutput second = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// An entry passes when its level is no more verbose than the level set for its category, with
    /// None as the strictest setting. A null category sets nothing, so those rows show the default,
    /// which lets Warning through and drops Info. A level stored under the empty category also
    /// governs "Other", which has no level of its own.
    /// </summary>
    public static TheoryData<string?, LogLevel, string, LogLevel, bool> FilterCases => new()
    {
        // configured category, its level, written category, entry level, passes
        { null, LogLevel.Warning, "Lua", LogLevel.Info, false },
        { null, LogLevel.Warning, "Lua", LogLevel.Warning, true },
        { "Ect", LogLevel.Info, "Ect", LogLevel.Info, true },
        { "Ect", LogLevel.Info, "Lua", LogLevel.Info, false },
        { "", LogLevel.Error, "Other", LogLevel.Warning, false },
        { "", LogLevel.Error, "Other", LogLevel.Error, true },
        { "Net", LogLevel.None, "Net", LogLevel.Exception, false },
        { "Net", LogLevel.None, "Net", LogLevel.None, true },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Entries_pass_their_category_filter(string? category, LogLevel filter, string written, LogLevel level, bool passes)
    {
        if (category is not null)
        {
            Log.SetFilterLevel(filter, category);
        }

        Log.AddOutput(first);
        Log.Write(level, written, null, "text");

        Assert.Equal(passes ? 1 : 0, first.Entries.Count);
        // IsCategoryFilterBy answers true for an entry that is dropped, the reverse of passes,
        // hence the negation.
        Assert.Equal(!passes, Log.IsCategoryFilterBy(written, level));
    }

    [Fact]
    public void Plain_write_reaches_each_output_once_in_order_without_integration()
    {
        var order = new List<string>();
        first.OnOutput = () => order.Add("first");
        second.OnOutput = () => order.Add("second");
        Log.AddOutput(first);
        Log.AddOutput(second);
        // Adding the same output again must neither deliver the entry twice nor change the order.
        Log.AddOutput(first);

        Log.Warning("Lua", "hello");

        Assert.Equal(["first", "second"], order);
        // The cast gives the null a type, so that the expected tuple has the same type as the
        // recorded one.
        Assert.Equal((LogLevel.Warning, "Lua", (object?)null, "hello"), first.Entries.Single());
    }

    [Fact]
    public void With_an_integration_plain_writes_go_to_it_and_formatted_writes_go_to_the_outputs()
    {
        var integration = new RecordingIntegration();
        Log.AddOutput(first);
        Log.AddIntegration(integration);

        Log.Warning("Lua", "plain");
        Log.Warning("Lua", "formatted {0}", 7);

        // Single does double duty on these two lines: it also proves that the other write did not
        // arrive at this receiver.
        Assert.Equal("plain", integration.Entries.Single().Message);
        Assert.Equal("formatted 7", first.Entries.Single().Message);
    }

    [Fact]
    public void The_integration_receives_the_logs_own_output_list()
    {
        var integration = new RecordingIntegration();
        Log.AddOutput(first);
        Log.AddIntegration(integration);

        // Removing through the integration's reference must show up in Log.Outputs, which would
        // fail if the integration had been given a copy.
        integration.OutputList!.Remove(first);

        Assert.Empty(Log.Outputs);
    }

    [Fact]
    public void Exception_with_format_is_one_plain_entry_of_message_line_break_and_exception()
    {
        Log.AddOutput(first);
        // The exception is created but not thrown, so its text has no stack trace; the entry is
        // expected to end with that same text.
        var error = new InvalidOperationException("boom");

        Log.Exception(error, "Load lua global {0}", "g01_util");

        var entry = Assert.Single(first.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Equal("Except", entry.Category);
        Assert.Equal("Load lua global g01_util" + Environment.NewLine + error, entry.Message);
    }

    [Fact]
    public void Convenience_calls_use_their_fixed_categories()
    {
        Log.AddOutput(first);

        Log.Error("e1");
        Log.Error("e{0}", 2);
        Log.Exception(new InvalidOperationException("x"));

        Assert.Equal(["Error", "Error", "Except"], first.Entries.Select(e => e.Category));
        Assert.Equal("e2", first.Entries[1].Message);
    }

    [Fact]
    public void A_dropped_formatted_entry_never_evaluates_its_format()
    {
        Log.AddOutput(first);
        var probe = new ThrowingToString();

        // Info lies below the default level, so the entry is dropped. Formatting it would fail for
        // two reasons, the throwing ToString and the missing argument 5, and Called shows whether
        // the argument was touched.
        Log.Info("Lua", "{0} {5}", probe);

        Assert.Empty(first.Entries);
        Assert.False(probe.Called);
    }

    [Fact]
    public void A_broken_format_keeps_the_entry_with_the_raw_format_and_argument_texts()
    {
        Log.AddOutput(first);

        // Index 3 does not exist among two arguments, so formatting fails. The entry survives as
        // the raw format followed by the arguments in brackets, joined by a comma.
        Log.Warning("Lua", "value {0} and {3}", 42, "x");

        Assert.Equal("value {0} and {3} [42, x]", first.Entries.Single().Message);
    }

    [Fact]
    public void A_throwing_output_is_skipped_and_the_next_output_still_receives_the_entry()
    {
        var broken = new RecordingOutput { OnOutput = () => throw new IOException("disk gone") };
        // The broken output is registered ahead of the good one, so its exception comes before the
        // delivery that must still happen.
        Log.AddOutput(broken);
        Log.AddOutput(first);
        var integration = new RecordingIntegration { Throw = true };

        var error = Record.Exception(() =>
        {
            Log.Warning("Lua", "one");
            Log.Warning("Lua", "two {0}", 2);
            Log.AddIntegration(integration);
            // Goes to the throwing integration and is lost there without falling back to the
            // outputs, which is why only "one" and "two 2" are expected.
            Log.Warning("Lua", "three");
        });

        Assert.Null(error);
        Assert.Equal(["one", "two 2"], first.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Stop_closes_every_output_and_keeps_them_registered()
    {
        Log.AddOutput(first);
        Log.AddOutput(second);

        Log.Stop();

        Assert.True(first.Closed);
        Assert.True(second.Closed);
        Assert.Equal(2, Log.Outputs.Count);
    }

    /// <summary>
    /// Exception, Assert and Error share the letter E. None and a number outside the enum both give
    /// an empty text rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.None, "")]
    [InlineData(LogLevel.Exception, "E")]
    [InlineData(LogLevel.Assert, "E")]
    [InlineData(LogLevel.Error, "E")]
    [InlineData(LogLevel.Warning, "W")]
    [InlineData(LogLevel.Message, "M")]
    [InlineData(LogLevel.Info, "I")]
    [InlineData(LogLevel.Print, "P")]
    [InlineData((LogLevel)42, "")]
    public void Level_letters(LogLevel level, string letter) => Assert.Equal(letter, Log.ToBrieflyString(level));

    /// <summary>
    /// A value without a name, such as 42, travels as its digits and must come back as the same
    /// value.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "Warning")]
    [InlineData(LogLevel.None, "None")]
    [InlineData(LogLevel.Print, "Print")]
    [InlineData((LogLevel)42, "42")]
    public void Levels_travel_as_their_names(LogLevel level, string text)
    {
        var writer = new System.Buffers.ArrayBufferWriter<byte>();
        var msgpack = new MessagePackWriter(writer);
        LogLevelFormatter.Instance.Serialize(ref msgpack, level, MessagePackSerializerOptions.Standard);
        // The writer buffers what it is given; without the flush WrittenMemory would not yet hold
        // the bytes.
        msgpack.Flush();

        var reader = new MessagePackReader(writer.WrittenMemory);
        // Reads through a second reader, because reading advances the position and the first must
        // still stand at the start for Deserialize.
        Assert.Equal(text, new MessagePackReader(writer.WrittenMemory).ReadString());
        Assert.Equal(level, LogLevelFormatter.Instance.Deserialize(ref reader, MessagePackSerializerOptions.Standard));
    }

    [Fact]
    public void Trace_text_arrives_as_info_in_category_unknown()
    {
        // Trace text arrives as Info, which the default level would drop, so the category is
        // opened first.
        Log.SetCategoryLevel("Unknown", LogLevel.Info);
        Log.AddOutput(first);
        Log.Initialize();
        // Calling Initialize again must not hook up a second listener; the text would then arrive
        // twice and Single would fail.
        Log.Initialize();

        System.Diagnostics.Trace.WriteLine("from a library");

        Assert.Equal((LogLevel.Info, "Unknown", (object?)null, "from a library"), first.Entries.Single());
    }

    private sealed class ThrowingToString
    {
        public bool Called { get; private set; }

        public override string ToString()
        {
            // Set before the throw, so the call stays visible even if Log swallows the exception.
            Called = true;
            throw new InvalidOperationException();
        }
    }

    private sealed class RecordingIntegration : ILogIntegration
    {
        public List<(LogLevel Level, string Category, string Message)> Entries { get; } = new();

        public List<ILogOutput>? OutputList { get; private set; }

        public bool Throw { get; init; }

        public void Write(LogLevel level, string category, object? context, string message)
        {
            // Throws before recording, so a failed write leaves no entry.
            if (Throw)
            {
                throw new InvalidOperationException("bridge broken");
            }

            Entries.Add((level, category, message));
        }

        public void SetOutputList(List<ILogOutput> outputList) => OutputList = outputList;
    }
}
