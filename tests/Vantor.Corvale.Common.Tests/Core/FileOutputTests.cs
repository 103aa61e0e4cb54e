/*
 * Runs the file log output against real files in a temporary directory that belongs to one test
 * instance and is deleted on dispose. The usual path is to get an output for a base path, queue
 * lines, close it and read the file back through ReadLines. The first line of a log file is the
 * banner, so entries start at index 1 and expected line counts are one higher than the number of
 * entries.
 */
using System.Text;
using System.Text.RegularExpressions;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed partial class FileOutputTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("corvale-log-").FullName;

    public void Dispose()
    {
        // An IOException, for example from a file that is still open, only leaves the directory
        // behind; letting it escape would fail a test whose assertions had passed.
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    private string BasePath(string name = "log") => Path.Combine(directory, name);

    private static string[] ReadLines(FileOutput output)
    {
        // FilePath can still be null when a test gets here, so it is polled in 10 ms steps for up
        // to five seconds. The NotNull check below then turns a timeout into a clear failure.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (output.FilePath is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        Assert.NotNull(output.FilePath);
        // Sharing read and write lets the file be opened even while a writer still holds it.
        using var stream = new FileStream(output.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_have_the_fixed_forms_and_close_flushes_what_was_queued()
    {
        var output = FileOutput.Get(BasePath());
        output.Output(LogLevel.Warning, "Lua", null, "script 世界 failed");
        output.Output(LogLevel.Info, "Net", "conn-1", "connected");
        output.Output(LogLevel.Info, "Net", 42, "non-text context is ignored");
        output.Close();
        // Written after Close, so it must not reach the file: the count of 4 below is the banner
        // plus the three earlier entries.
        output.Output(LogLevel.Warning, "Lua", null, "after close");

        var lines = ReadLines(output);

        Assert.Matches(BannerPattern(), lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[W\] Lua   : script 世界 failed$", lines[1]);
        // The category is padded to six characters and a string context to eight, which gives
        // "Net" three spaces and "conn-1" two. A string context also removes the space after the
        // level tag, while the number 42 leaves the line in the form without context.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[I\]Net   \|conn-1  : connected$", lines[2]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[I\] Net   : non-text context is ignored$", lines[3]);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void The_file_is_named_by_base_process_and_hour_and_is_utf8_without_bom()
    {
        var output = FileOutput.Get(BasePath());
        output.Output(LogLevel.Warning, "Lua", null, "x");
        output.Close();
        ReadLines(output);

        var name = Path.GetFileName(output.FilePath!);
        Assert.Matches($@"^log_{Environment.ProcessId}_\d\d_\d\d_\d\d\.txt$", name);
        var bytes = File.ReadAllBytes(output.FilePath!);
        // A UTF-8 byte order mark would start with 0xEF; without one the first byte is the
        // banner's equals sign.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void Error_entries_carry_the_call_stack_on_the_following_lines()
    {
        var output = FileOutput.Get(BasePath());
        using (new LogScope())
        {
            // This entry goes through the static Log rather than straight to the output, because
            // Log.Error supplies the "Error" category checked below.
            Log.AddOutput(output);
            Log.Error("bad");
        }

        output.Close();

        var lines = ReadLines(output);

        Assert.Matches(@"\[E\] Error : bad$", lines[1]);
        // The stack has no line of its own to match exactly, so it is enough that this method's
        // name shows up somewhere after the banner and the entry.
        Assert.Contains(lines.Skip(2), l => l.Contains(nameof(Error_entries_carry_the_call_stack_on_the_following_lines), StringComparison.Ordinal));
    }

    [Fact]
    public void Two_gets_for_one_base_path_share_one_output()
    {
        var first = FileOutput.Get(BasePath("shared"));
        var second = FileOutput.Get(BasePath("shared"));
        first.Output(LogLevel.Warning, "A", null, "one");
        second.Output(LogLevel.Warning, "B", null, "two");
        // One Close is enough for both variables since they hold the same object; three lines are
        // one banner and two entries.
        first.Close();

        Assert.Same(first, second);
        var lines = ReadLines(first);
        Assert.Single(lines, l => BannerPattern().IsMatch(l));
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void Old_log_files_of_this_output_are_swept_when_the_writer_starts()
    {
        // Each file after the first differs in one respect that should save it: age, base name or
        // extension. The 8 and 6 day ages place the limit between them. The files have to exist
        // before the output starts, because the sweep happens then.
        var eightDays = Touch("sweep_1_01_01_01.txt", TimeSpan.FromDays(8));
        var sixDays = Touch("sweep_2_01_01_01.txt", TimeSpan.FromDays(6));
        var otherName = Touch("other_1_01_01_01.txt", TimeSpan.FromDays(30));
        var otherExtension = Touch("sweep_1_01_01_01.log", TimeSpan.FromDays(30));

        var output = FileOutput.Get(BasePath("sweep"));
        output.Output(LogLevel.Warning, "A", null, "x");
        output.Close();
        ReadLines(output);

        Assert.False(File.Exists(eightDays));
        Assert.True(File.Exists(sixDays));
        Assert.True(File.Exists(otherName));
        Assert.True(File.Exists(otherExtension));
    }

    [Fact]
    public void A_writer_that_cannot_open_its_file_drops_later_lines_instead_of_queueing_them()
    {
        var blocker = Path.Combine(directory, "blocked");
        File.WriteAllText(blocker, "a file where a directory should be");
        // The base path runs through a regular file, so no log file can be created below it.
        // Neither the 1000 writes nor Close may throw, and FilePath has to stay null.
        var output = FileOutput.Get(Path.Combine(blocker, "log"));

        var error = Record.Exception(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                output.Output(LogLevel.Warning, "A", null, "line");
            }

            output.Close();
        });

        Assert.Null(error);
        Assert.Null(output.FilePath);
    }

    private string Touch(string name, TimeSpan age)
    {
        var path = Path.Combine(directory, name);
        File.WriteAllText(path, "old");
        // Backdating comes after the write, since writing the text sets the last write time to
        // now.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
        return path;
    }

    [GeneratedRegex(@"^============================ \[[A-Z][a-z]{2}/\d\d/\d{4} \d\d:\d\d:\d\d\] ============================$")]
    private static partial Regex BannerPattern();
}
