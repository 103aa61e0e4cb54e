using Vantor.Corvale.Platform.Frame;

namespace Vantor.Corvale.Platform.Tests.Tools;

/// <summary>Without a display the window is refused with the reason, instead of the native library taking the process down.</summary>
public sealed class DemoDisplayTests
{
    // No X server listens on this display number.
    const string Absent = ":60999";

    public static TheoryData<string?, string?, string> NoDisplay => new()
    {
        { null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { Absent, null, "the X display \"" + Absent + "\" cannot be reached" },
        { null, "wayland-0", "needs an X display (XWayland)" },
    };

    [SkippableTheory]
    [MemberData(nameof(NoDisplay))]
    public void The_demo_without_a_display_exits_with_the_reason(string? display, string? wayland, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is a server only on Linux");
        var scene = Path.Combine(ContentRoot(), "scenes", "widgets.json");

        var (code, output, errors) = ChildProcess.Run("Vantor.Corvale.Demo", [scene],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, code);
        Assert.Contains("cannot open a window", errors);
        Assert.Contains(reason, errors);
        Assert.Contains("xvfb-run", errors);
        Assert.Empty(output);
    }

    [SkippableFact]
    public void A_window_host_without_a_display_throws_before_touching_the_native_library()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is a server only on Linux");
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", Absent);
        try
        {
            using var window = new WindowHost();

            var e = Assert.Throws<InvalidOperationException>(() => window.Run(1));

            Assert.Contains("cannot be reached", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "scenes", "widgets.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
