using System.Diagnostics;
using System.Globalization;

namespace Vantor.Corvale.TestSupport;

/// <summary>
/// A virtual display of one test's own, so that no other test's window can cover the one it clicks into. Without
/// Xvfb on the machine it is none, and the test uses the display it was given.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly Process? server;

    private PrivateDisplay(Process? server, string? name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>":N", or null when the test runs on the shared display.</summary>
    public string? Name { get; }

    /// <summary>The environment a child process gets to draw on this display (empty on the shared one).</summary>
    public IReadOnlyDictionary<string, string?> Environment =>
        Name is null ? new Dictionary<string, string?>() : new Dictionary<string, string?> { ["DISPLAY"] = Name };

    public static PrivateDisplay Start()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb"))
        {
            return new PrivateDisplay(null, null);
        }

        for (var number = 200 + (System.Environment.ProcessId % 50); number < 400; number++)
        {
            var socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(socket) || File.Exists("/tmp/.X" + number.ToString(CultureInfo.InvariantCulture) + "-lock"))
            {
                continue;
            }

            var name = ":" + number.ToString(CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { name, "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow + Patience;
            while (!process.HasExited && !File.Exists(socket) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            if (!process.HasExited && File.Exists(socket))
            {
                return new PrivateDisplay(process, name);
            }

            // Another server took the number first: try the next.
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }

        return new PrivateDisplay(null, null);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        // SIGTERM lets the server remove its socket and lock file; killed outright it would leave them behind.
        if (!server.HasExited && (ChildProcess.Kill(server.Id, 15) != 0 || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    private static bool OnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
