/*
 * Checks the two-way bridge between the log and the engine console: entries written to Log show on
 * the console, and console lines are echoed back to the log's outputs. The constructor makes the
 * integration on a dedicated thread, which then counts as the main thread, so a test picks its
 * side by calling through main.Run or not. ConsoleCapture holds what the console showed and
 * RecordingOutput what the outputs received, and the tests compare the two. Log and EngineConsole
 * are static, so Dispose has to undo the set-up after each test.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Engine.Tests.Logging;

public sealed class EngineLogBridgeTests : IDisposable
{
    /// <summary>
    /// The frame number is padded to four places, so frame 12 appears as two spaces and 12.
    /// </summary>
    private const string MainPrefix = @"^\[\d\d:\d\d:\d\d\.\d{3}/  12\] ";
    /// <summary>
    /// Away from the main thread the console prefix has dashes for the frame and no milliseconds.
    /// </summary>
    private const string OffMainPrefix = @"^\[\d\d:\d\d:\d\d/----\] ";
    /// <summary>
    /// The echo of a formatted entry has milliseconds and yet dashes for the frame, even when the
    /// call came from the main thread.
    /// </summary>
    private const string OffMainOutputPrefix = @"^\[\d\d:\d\d:\d\d\.\d{3}/----\] ";

    private readonly LogScope log = new();
    private readonly ConsoleCapture console = new();
    private readonly RecordingOutput file = new();
    private readonly HeadlessHost host = new();
    private readonly DedicatedThread main = new();
    private EngineLogIntegration? integration;

    public EngineLogBridgeTests()
    {
        // Frame 12, as in a running game; the bridge's main thread is the one that makes it.
        host.Run(12);
        main.Run(() => integration = new EngineLogIntegration());
        // The integration can be used here because main.Run returns only after its action has set
        // the field.
        Log.AddIntegration(integration!);
        Log.AddOutput(EngineOutput.Instance);
        Log.AddOutput(file);
        // Lets Info entries of this category through, which the formatted-entry test depends on.
        Log.SetCategoryLevel("Lua", LogLevel.Info);
    }

    public void Dispose()
    {
        // The bridge stops listening first, so nothing is echoed while the console capture and the
        // log scope are being taken down.
        integration!.Detach();
        main.Dispose();
        host.Dispose();
        console.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_plain_entry_reaches_the_console_with_the_frame_prefix_and_the_outputs_only_through_the_echo()
    {
        main.Run(() => Log.Error("x"));

        var shown = Assert.Single(console.Messages);
        Assert.Equal(ConsoleMessageKind.Error, shown.Kind);
        Assert.Matches(MainPrefix + "x$", shown.Message);
        // A single entry, under the integration's own category, proves that the plain call did not
        // also go straight to the outputs. Its text is the console message with the stack trace
        // joined on.
        var (level, category, message) = Assert.Single(file.Entries);
        Assert.Equal((LogLevel.Error, EngineLogIntegration.CategoryName), (level, category));
        Assert.Equal(shown.Message + shown.StackTrace, message);
        Assert.NotEmpty(shown.StackTrace);
    }

    [Fact]
    public void A_formatted_entry_reaches_the_outputs_directly_and_again_through_the_echo()
    {
        main.Run(() => Log.Info("Lua", "Load lua game {0}", "m01_main"));

        // One entry is the direct one, with its own category and level and no prefix. The other
        // went round through the console: Info became the kind Log, and Log comes back as Message,
        // so the echo has lost the original level.
        Assert.Equal(2, file.Entries.Count);
        Assert.Contains(file.Entries, e => e == (LogLevel.Info, "Lua", "Load lua game m01_main"));
        var echo = Assert.Single(file.Entries, e => e.Category == "ENGINE");
        Assert.Equal(LogLevel.Message, echo.Level);
        Assert.Matches(OffMainOutputPrefix + "Load lua game m01_main$", echo.Message);
    }

    [Fact]
    public async Task Off_the_main_thread_the_prefix_has_no_frame_and_exceptions_stay_exceptions()
    {
        // A pool thread is not the thread that made the integration, so both entries count as off
        // the main thread. The time limit turns a blocked call into a failure.
        await Task.Run(() =>
        {
            Log.Warning("Network", "socket closed");
            Log.Exception(new InvalidOperationException("boom"));
        }).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Collection(
            console.Messages,
            w =>
            {
                Assert.Equal(ConsoleMessageKind.Warning, w.Kind);
                Assert.Matches(OffMainPrefix + "socket closed$", w.Message);
            },
            e =>
            {
                // The console kind is Error, not Exception; only the text still tells the
                // exception's type and message. The pattern has no end anchor because more text
                // may follow.
                Assert.Equal(ConsoleMessageKind.Error, e.Kind);
                Assert.Matches(OffMainPrefix + "System.InvalidOperationException: boom", e.Message);
            });
    }

    [Fact]
    public void On_the_main_thread_an_exception_is_shown_as_an_error_and_asserts_are_not_shown()
    {
        main.Run(() =>
        {
            Log.Exception(new InvalidOperationException("boom"));
            Log.Write(LogLevel.Assert, "Lua", null, "checked");
        });

        // Two entries were written and one arrived, on the console as well as in the file output,
        // so the assert reached neither.
        var shown = Assert.Single(console.Messages);
        Assert.Equal(ConsoleMessageKind.Error, shown.Kind);
        Assert.Equal(LogLevel.Error, Assert.Single(file.Entries).Level);
    }

    [Fact]
    public void Engine_console_lines_reach_the_outputs_under_ENGINE_warnings_without_a_stack_trace()
    {
        EngineConsole.LogWarning("engine warning");
        EngineConsole.LogError("engine error");

        // The whole entry is compared, so a stack trace added to the warning would fail here. The
        // error below is checked by its start and length, because its trace varies.
        Assert.Equal(
            [(LogLevel.Warning, "ENGINE", "engine warning")],
            file.Entries.Where(e => e.Level == LogLevel.Warning));
        var error = Assert.Single(file.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("engine error", error.Message);
        Assert.True(error.Message.Length > "engine error".Length, "the stack trace follows the message");
    }

    [Fact]
    public void An_output_that_logs_or_throws_inside_the_echo_neither_recurses_nor_reaches_the_console_nor_stops_the_next_output()
    {
        var errors = new StringWriter();
        var oldError = EngineConsole.Error;
        var server = new RecordingOutput();
        // Added after the file output, so it gets the line only if the echo carries on past the
        // output that throws.
        Log.AddOutput(server);
        EngineConsole.Error = errors;
        // Tries the ways an output could start a loop, by logging and by writing to the console,
        // and then fails. The callback runs inside the echo of the one line below.
        file.OnOutput = message =>
        {
            Log.Error("output saw " + message);
            EngineConsole.LogWarning("output warning");
            throw new IOException("disk full");
        };
        try
        {
            EngineConsole.Log("hello");
        }
        finally
        {
            // The error writer is static and would otherwise stay replaced for later tests.
            EngineConsole.Error = oldError;
            file.OnOutput = null;
        }

        // Neither nested line appears in either output, so what is written during an echo is not
        // echoed again.
        Assert.Equal(["hello"], file.Entries.Select(e => e.Message));
        Assert.Equal(["hello"], server.Entries.Select(e => e.Message));
        // The output's failure is reported to the error writer alone; on the console it would be
        // one more line to echo.
        Assert.Contains("disk full", errors.ToString());
        Assert.DoesNotContain(console.Messages, m => m.Message.Contains("disk full"));
    }

    /// <summary>
    /// Several levels share the kind Log, so the mapping cannot be reversed without loss. The
    /// undefined level 99 shows that unknown values fall back to Log.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.None, ConsoleMessageKind.Log)]
    [InlineData(LogLevel.Exception, ConsoleMessageKind.Exception)]
    [InlineData(LogLevel.Assert, ConsoleMessageKind.Assert)]
    [InlineData(LogLevel.Error, ConsoleMessageKind.Error)]
    [InlineData(LogLevel.Warning, ConsoleMessageKind.Warning)]
    [InlineData(LogLevel.Message, ConsoleMessageKind.Log)]
    [InlineData(LogLevel.Info, ConsoleMessageKind.Log)]
    [InlineData(LogLevel.Print, ConsoleMessageKind.Log)]
    [InlineData((LogLevel)99, ConsoleMessageKind.Log)]
    public void Levels_map_to_console_kinds(LogLevel level, ConsoleMessageKind kind) => Assert.Equal(kind, level.ToEngineLogType());

    /// <summary>
    /// Log comes back as Message, whatever level it started from, and so does the undefined kind
    /// 42.
    /// </summary>
    [Theory]
    [InlineData(ConsoleMessageKind.Error, LogLevel.Error)]
    [InlineData(ConsoleMessageKind.Assert, LogLevel.Assert)]
    [InlineData(ConsoleMessageKind.Warning, LogLevel.Warning)]
    [InlineData(ConsoleMessageKind.Log, LogLevel.Message)]
    [InlineData(ConsoleMessageKind.Exception, LogLevel.Exception)]
    [InlineData((ConsoleMessageKind)42, LogLevel.Message)]
    public void Console_kinds_map_to_levels(ConsoleMessageKind kind, LogLevel level) => Assert.Equal(level, kind.ToLogLevel());

    [Fact]
    public void The_console_output_is_taken_out_of_the_list_an_integration_echoes_to()
    {
        var outputs = new List<ILogOutput> { EngineOutput.Instance, file };

        // The list passed in is itself changed. Were the console output left in it, echoing a
        // console line would write to the console again.
        integration!.SetOutputList(outputs);

        Assert.Equal([file], outputs);
        // Puts the integration back on the log's own list in place of the local one.
        integration.SetOutputList(Log.Outputs);
    }
}
