using System.Diagnostics;

namespace Vantor.Corvale.Platform.Tests.Rendering;

/// <summary>
/// Seeded damage to the shipped font, loaded and drawn in a child process: native code reads the font, so a
/// crash must show as a failed test naming the mutation, not end the test run.
/// </summary>
public sealed class DamagedFontTests
{
    [Theory]
    [InlineData("reported", 1, 1)] // the cmap's encoding-record count raised from 5 to 56,325
    [InlineData("cmap-table", 11, 300)]
    [InlineData("cmap-counts", 12, 300)]
    [InlineData("cmap-record", 13, 200)]
    [InlineData("directory", 14, 200)]
    [InlineData("metric-tables", 15, 200)]
    [InlineData("truncated", 16, 100)]
    public void Every_damaged_font_is_refused_with_a_clear_message_or_draws(string family, int seed, int count)
    {
        var (exitCode, lines, errors) = RunProbe(family, seed, count);

        Assert.True(exitCode == 0 && lines.Length == count,
            $"mutation {lines.Length} of \"{family}\" (seed {seed}) ended the process with exit code {exitCode}: {errors}");
        for (var i = 0; i < count; i++)
        {
            var result = lines[i][(lines[i].IndexOf(' ') + 1)..];
            Assert.True(result == "ok" || result.StartsWith("refused mutated.ttf: ", StringComparison.Ordinal), $"mutation {i} of \"{family}\" (seed {seed}): {result}");
        }
    }

    private static (int ExitCode, string[] Lines, string Errors) RunProbe(string family, int seed, int count)
    {
        // The probe is built beside this project, in the same configuration and framework.
        var built = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var probe = Path.Combine(RepositoryPath.Find(Path.Combine("tests", "Vantor.Corvale.FontProbe")), "bin", built.Parent!.Name, built.Name, "Vantor.Corvale.FontProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { probe, CanvasRenderingTests.FontPath(), family, seed.ToString(), count.ToString() })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var exited = process.WaitForExit(TimeSpan.FromMinutes(2));
        if (!exited)
        {
            process.Kill();
        }

        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(exited, $"the font probe hung after {lines.Length} mutations of \"{family}\" (seed {seed})");
        return (process.ExitCode, lines, errors.Result);
    }
}
