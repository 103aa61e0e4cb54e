using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// Whether a desktop window can open here. Asked before the native window library is touched: without a
/// display it does not fail, it takes the process down.
/// </summary>
public static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can open; otherwise why not, as a sentence for the person who started the program.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have a window system in a desktop session; on the other Unix systems it is a server that may be absent.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The native window library speaks X11 only; a Wayland session serves it through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs an X display (XWayland)";
        }

        return XDisplayProblem(display);
    }

    /// <summary>
    /// The message and exit code of a program that cannot open its window; <paramref name="headlessOption"/> names the
    /// program's option for running without one, if it has one.
    /// </summary>
    public static int Refuse(string program, string problem, string? headlessOption = null)
    {
        Console.Error.WriteLine(program + ": cannot open a window: " + problem + ".");
        Console.Error.WriteLine(headlessOption is null
            ? "Run it in a desktop session, or under a virtual display (xvfb-run -a ...)."
            : "Run it in a desktop session, under a virtual display (xvfb-run -a ...), or without a window (" + headlessOption + ").");
        return 1;
    }

    // Opening the display is the only sure test: a set DISPLAY may name a server that is gone or refuses us.
    // The library stays loaded: the window library loads it again anyway.
    private static unsafe string? XDisplayProblem(string display)
    {
        if (!NativeLibrary.TryLoad(X11Library, out var x11))
        {
            return "the X11 client library (" + X11Library + ") is not installed";
        }

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* text = name)
        {
            connection = open(text);
        }

        if (connection == 0)
        {
            return "the X display \"" + display + "\" cannot be reached";
        }

        close(connection);
        return null;
    }
}
