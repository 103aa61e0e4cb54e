/*
 * Runs the test server as a child process and checks its lifetime and its command line. The
 * lifetime test moves forward by waiting for lines the server prints, so each wait also fixes the
 * order of events. The option test lets the process run to its end and compares the exit code and
 * both output streams.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Vantor.Corvale.Common.Tests.Tools;

/// <summary>The test server run by hand: it keeps serving with its standard input at an end and stops on a signal.</summary>
public sealed class TestServerProgramTests
{
    const string Program = "Vantor.Corvale.TestServer";

    [SkippableTheory]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    public void It_serves_after_its_input_ends_and_a_signal_stops_it_cleanly(PosixSignal signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        using var server = ChildProcess.Start(Program, ["--port", "0"]);
        var port = int.Parse(server.WaitForLine("listening on 127.0.0.1:").Split(':')[^1]);
        // Waiting here puts the connection below after the end of input.
        server.WaitForLine("standard input ended");

        using (var client = new TcpClient())
        {
            client.Connect("127.0.0.1", port);
        }
        server.WaitForLine("client connected");
        Assert.False(server.HasExited);

        server.Signal(signal);

        Assert.Equal(0, server.WaitForExit());
        Assert.Contains("stopped", server.Output);
        Assert.Empty(server.Error);
    }

    /// <summary>
    /// Help exits with 0 and a bad option with 2. 70000 is refused because ports end at 65535.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "", "--script FILE")]
    [InlineData(new[] { "--verbose" }, 2, "unknown option --verbose", "usage:")]
    [InlineData(new[] { "--port" }, 2, "--port needs a port number", "usage:")]
    [InlineData(new[] { "--port", "70000" }, 2, "--port needs a port number", "usage:")]
    [InlineData(new[] { "--port", "0", "--token" }, 2, "--token needs a value", "usage:")]
    [InlineData(new[] { "--script", "/nonexistent/commands.txt" }, 2, "no script file", "")]
    public void Help_prints_the_usage_and_a_bad_option_is_an_error_with_it(string[] args, int exit, string error, string usage)
    {
        var (code, output, errors) = ChildProcess.Run(Program, args);

        Assert.Equal(exit, code);
        Assert.Contains(error, errors);
        Assert.Contains(usage, exit == 0 ? output : errors);
    }
}
