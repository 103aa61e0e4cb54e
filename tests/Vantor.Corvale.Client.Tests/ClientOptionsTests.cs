/*
 * Pins down the client's command line at two levels. Most tests call ClientOptions.Parse directly:
 * good input gives an options object and a null problem, bad input gives null and a problem text
 * that opens with the reason. The rest start the built program as a child process and check its
 * exit code and printed text, since only a real run shows those.
 */
namespace Vantor.Corvale.Client.Tests;

/// <summary>The client's command line: what it takes, what it refuses, and the program's exit codes.</summary>
public sealed class ClientOptionsTests
{
    [Theory]
    [InlineData(new[] { "--server", "game.example:5002" }, "game.example", 5002)]
    [InlineData(new[] { "--server", "::1:7000" }, "::1", 7000)]
    [InlineData(new string[0], null, 0)]
    public void A_server_is_taken_as_host_and_port(string[] args, string? host, int port)
    {
        // In "::1:7000" the host itself holds colons, so the last colon is the one that parts host
        // from port. With no arguments the host stays null and the port 0, and that is no problem.
        var options = ClientOptions.Parse(args, out var problem)!;

        Assert.Null(problem);
        Assert.Equal(host, options.ServerHost);
        Assert.Equal(port, options.ServerPort);
    }

    [Fact]
    public void The_other_options_are_kept()
    {
        var options = ClientOptions.Parse(["--headless", "--frames", "12", "--locale", "zh-CN", "--data-dir", "d", "--screenshot", "s.png"], out _)!;

        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal("zh-CN", options.Locale);
        Assert.Equal(Path.GetFullPath("d"), options.DataDirectory);
        Assert.Equal(Path.GetFullPath("s.png"), options.ScreenshotPath);
    }

    /// <summary>
    /// Port 0 and port 70000 fall outside 1 to 65535 and get the same reason as a missing port; a
    /// frame count must be at least 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "nohost" }, "--server expects <host:port>")]
    [InlineData(new[] { "--server", "h:0" }, "--server expects <host:port>")]
    [InlineData(new[] { "--server", "h:70000" }, "--server expects <host:port>")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames expects a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--fullscreen" }, "unexpected argument \"--fullscreen\"")]
    public void Bad_arguments_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.Null(ClientOptions.Parse(args, out var problem));
        Assert.StartsWith(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "--headless")]
    [InlineData(new[] { "--frames", "x" }, 2, "usage:")]
    public void The_program_prints_its_usage_and_exits_with_its_code(string[] args, int code, string shown)
    {
        var (exit, output, errors) = ChildProcess.Run("Vantor.Corvale.Client", args);

        Assert.Equal(code, exit);
        // Both streams are joined, so the test does not fix which of them carries the usage text.
        Assert.Contains(shown, output + errors, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Without_a_display_the_program_says_why_and_suggests_running_headless()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is a server only on Linux");

        var (exit, _, errors) = ChildProcess.Run("Vantor.Corvale.Client", [], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, exit);
        Assert.Contains("cannot open a window", errors, StringComparison.Ordinal);
        Assert.Contains("--headless", errors, StringComparison.Ordinal);
    }
}
