using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Services;

public sealed class EngineConsoleTests
{
    public static TheoryData<Action, ConsoleMessageKind, string, bool> Kinds => new()
    {
        // call, kind, message, has a stack trace
        { () => EngineConsole.Log("plain"), ConsoleMessageKind.Log, "plain", false },
        { () => EngineConsole.LogWarning("careful"), ConsoleMessageKind.Warning, "careful", false },
        { () => EngineConsole.LogError("broken"), ConsoleMessageKind.Error, "broken", true },
        { () => EngineConsole.LogAssertion("assumed"), ConsoleMessageKind.Assert, "assumed", true },
        { () => EngineConsole.Log(null), ConsoleMessageKind.Log, "Null", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_line_raises_the_notification_with_its_kind(Action call, ConsoleMessageKind kind, string message, bool stack)
    {
        using var console = new ConsoleCapture();

        call();

        var line = Assert.Single(console.Messages);
        Assert.Equal((message, kind), (line.Message, line.Kind));
        Assert.Equal(stack, line.StackTrace.Contains(nameof(EngineConsoleTests), StringComparison.Ordinal));
        Assert.Contains(message, console.Written, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_line_carries_the_exceptions_own_stack_trace()
    {
        using var console = new ConsoleCapture();
        Exception thrown;
        try
        {
            throw new InvalidOperationException("bad state");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        EngineConsole.LogException(thrown, "Loader");

        var line = Assert.Single(console.Messages);
        Assert.Equal(ConsoleMessageKind.Exception, line.Kind);
        Assert.Equal("System.InvalidOperationException: bad state", line.Message);
        Assert.Equal(thrown.StackTrace, line.StackTrace);
        Assert.Contains("(Loader)", console.Written, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_line_names_the_causes_inside_it_and_keeps_their_stack_traces()
    {
        using var console = new ConsoleCapture();
        Exception thrown;
        try
        {
            try
            {
                throw new FormatException("bad digit");
            }
            catch (FormatException e)
            {
                throw new InvalidOperationException("load failed", e);
            }
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        EngineConsole.LogException(thrown);

        var line = Assert.Single(console.Messages);
        Assert.Equal("System.InvalidOperationException: load failed ---> System.FormatException: bad digit", line.Message);
        Assert.StartsWith(thrown.InnerException!.StackTrace!, line.StackTrace, StringComparison.Ordinal);
        Assert.EndsWith(thrown.StackTrace!, line.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_handler_goes_to_stderr_and_the_other_handlers_still_run()
    {
        using var console = new ConsoleCapture();
        void Broken(string m, string s, ConsoleMessageKind k) => throw new InvalidOperationException("handler broke");
        EngineConsole.MessageReceived += Broken;
        try
        {
            EngineConsole.LogWarning("w");
        }
        finally
        {
            EngineConsole.MessageReceived -= Broken;
        }

        Assert.Single(console.Messages);
        Assert.Contains("console handler failed", console.Written, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_by_a_handler_are_printed_but_not_raised_again()
    {
        using var console = new ConsoleCapture();
        var depth = 0;
        void Echo(string m, string s, ConsoleMessageKind k)
        {
            depth++;
            EngineConsole.Log("echo of " + m);
        }

        EngineConsole.MessageReceived += Echo;
        try
        {
            EngineConsole.Log("first");
        }
        finally
        {
            EngineConsole.MessageReceived -= Echo;
        }

        Assert.Equal(1, depth);
        Assert.Equal(["first"], console.Messages.Select(m => m.Message));
        Assert.Contains("echo of first", console.Written, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_from_other_threads_raise_the_notification_on_their_own_thread()
    {
        using var console = new ConsoleCapture();
        var threads = new List<int>();
        void Record(string m, string s, ConsoleMessageKind k)
        {
            lock (threads)
            {
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        EngineConsole.MessageReceived += Record;
        try
        {
            var worker = new Thread(() => EngineConsole.Log("from a worker"));
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
            Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(threads));
        }
        finally
        {
            EngineConsole.MessageReceived -= Record;
        }
    }

    [Fact]
    public void A_closed_standard_stream_never_throws_into_the_caller()
    {
        using var console = new ConsoleCapture();
        var closed = new StringWriter();
        closed.Dispose();
        var oldOut = EngineConsole.Out;
        var oldError = EngineConsole.Error;
        EngineConsole.Out = closed;
        EngineConsole.Error = closed;
        try
        {
            Assert.Null(Record.Exception(() =>
            {
                EngineConsole.Log("still heard");
                EngineConsole.LogError("also heard");
            }));
        }
        finally
        {
            EngineConsole.Out = oldOut;
            EngineConsole.Error = oldError;
        }

        Assert.Equal(["still heard", "also heard"], console.Messages.Select(m => m.Message));
    }
}
