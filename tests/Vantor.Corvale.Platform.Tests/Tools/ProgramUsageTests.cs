/*
 * Runs the demo and the content tool as child processes and checks exit code, error text and usage
 * text for a set of command lines. Each data row gives the program, its arguments and what is
 * expected, and the single test method compares them with what the process returned.
 */
namespace Vantor.Corvale.Platform.Tests.Tools;

/// <summary>The demo and the content tool: --help prints the usage; a bad argument is an error with it.</summary>
public sealed class ProgramUsageTests
{
    [Theory]
    [InlineData("Vantor.Corvale.Demo", new[] { "--help" }, 0, "", "--screenshot <file.png>")]
    [InlineData("Vantor.Corvale.Demo", new[] { "--fullscreen" }, 2, "unexpected argument \"--fullscreen\"", "usage:")]
    [InlineData("Vantor.Corvale.Demo", new[] { "a.json", "b.json" }, 2, "unexpected argument \"b.json\"", "usage:")]
    [InlineData("Vantor.Corvale.Demo", new[] { "--screenshot" }, 2, "unexpected argument \"--screenshot\"", "usage:")]
    [InlineData("Vantor.Corvale.Demo", new[] { "a.json", "--page" }, 2, "unexpected argument \"--page\"", "--page <key>")]
    [InlineData("Vantor.Corvale.Demo", new string[0], 2, "no scene file given", "usage:")]
    [InlineData("Vantor.Corvale.ContentTool", new[] { "--help" }, 0, "", "--check")]
    [InlineData("Vantor.Corvale.ContentTool", new[] { "--dry-run" }, 2, "unexpected argument \"--dry-run\"", "usage:")]
    [InlineData("Vantor.Corvale.ContentTool", new string[0], 2, "no content folder given", "usage:")]
    public void Help_prints_the_usage_and_a_bad_argument_is_an_error_with_it(string program, string[] args, int exit, string error, string usage)
    {
        var (code, output, errors) = ChildProcess.Run(program, args);

        Assert.Equal(exit, code);
        Assert.Contains(error, errors);
        // Help was asked for when the exit code is 0, so the usage belongs on standard output;
        // with exit code 2 it follows the error on the error stream.
        Assert.Contains(usage, exit == 0 ? output : errors);
    }
}
