using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Corvale.TestSupport;

/// <summary>
/// One of our programs (a dll copied next to the tests) run as a child process with its standard input
/// already at its end, as under nohup or in the background; its output is collected. Killed on dispose.
/// </summary>
public sealed partial class ChildProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(500);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    private ChildProcess(string program, string[] args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
    }

    public string Output => Read(output);

    public string Error => Read(error);

    /// <summary>Starts <paramref name="program"/>; an environment value of null removes the variable.</summary>
    public static ChildProcess Start(string program, string[] args, IReadOnlyDictionary<string, string?>? environment = null) =>
        new(program, args, environment);

    /// <summary>Runs <paramref name="program"/> to its end: its exit code and what it wrote.</summary>
    public static (int Exit, string Output, string Error) Run(string program, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var child = Start(program, args, environment);
        var exit = child.WaitForExit();
        return (exit, child.Output, child.Error);
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; that line.</summary>
    public string WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        var ended = false;
        lock (output)
        {
            while (true)
            {
                var line = output.ToString().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
                if (line is not null)
                {
                    return line;
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || ended)
                {
                    Assert.Fail("no line with \"" + text + "\"; output:\n" + output + "\nerrors:\n" + Error);
                }

                // Woken by each new line; once the program has ended, one more wait lets its last lines arrive.
                ended = process.HasExited;
                Monitor.Wait(output, left < Slice ? left : Slice);
            }
        }
    }

    /// <summary>The exit code; fails the test when the program is still running after a generous wait.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the program did not end; output:\n" + Output + "\nerrors:\n" + Error);
        process.WaitForExit(); // the output is read to its end
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public int Id => process.Id;

    /// <summary>Sends a POSIX signal (SIGINT, SIGTERM) to the program.</summary>
    public void Signal(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "only SIGINT and SIGTERM"),
        };
        Assert.Equal(0, Kill(process.Id, number));
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static partial int Kill(int pid, int signal);

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.Append(line).Append('\n');
            Monitor.PulseAll(text);
        }
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
