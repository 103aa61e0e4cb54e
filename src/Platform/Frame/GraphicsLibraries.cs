using System.Runtime.InteropServices;

namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. The window library unloads them when a
/// window closes; a second window in the same process could then call through pointers into unmapped code.
/// </summary>
public static class GraphicsLibraries
{
    private static readonly string[] Linux =
    [
        "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so",
    ];

    private static int pinned;

    /// <summary>Loads each library that exists once more and never frees it; what is missing is skipped.</summary>
    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref pinned, 1) == 1)
        {
            return;
        }

        foreach (var name in Linux)
        {
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
