using System.Diagnostics;

namespace Vantor.Corvale.Platform;

/// <summary>
/// Hands web addresses to the system's browser. Only absolute http and https addresses pass, and the
/// browser is started directly with the address as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    // Characters a shell or a browser launcher could read as syntax; none is needed in an address we open.
    private const string Forbidden = "`$;|<>\"'\\^{}";

    /// <summary>Starts the process; tests replace it to see what would be launched.</summary>
    internal static Func<ProcessStartInfo, bool> Starter { get; set; } = StartProcess;

    /// <summary>The address as it will be opened, or null when it is refused.</summary>
    public static Uri? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096)
        {
            return null;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || Forbidden.Contains(c))
            {
                return null;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }

        return uri;
    }

    public static bool Open(string? url)
    {
        var uri = Validate(url);
        if (uri is null)
        {
            EngineConsole.LogWarning("Refused to open a web address that is not an absolute http or https address.");
            return false;
        }

        var start = new ProcessStartInfo { FileName = LauncherFor(), UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return Starter(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineConsole.LogWarning("Could not start the browser: " + e.Message);
            return false;
        }
    }

    private static string LauncherFor()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
