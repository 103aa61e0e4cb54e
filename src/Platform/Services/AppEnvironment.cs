using System.Reflection;

namespace Vantor.Corvale.Platform;

/// <summary>
/// What the application knows about where it runs: platform, version, its per-user data folder, the device
/// identifier, browser hand-off and runtime permissions.
/// </summary>
public static class AppEnvironment
{
    /// <summary>Environment variable that moves the persistent data folder (tests point it at a temporary folder).</summary>
    public const string DataDirectoryVariable = "CORVALE_DATA_DIR";

    private static readonly object gate = new();
    private static string? dataDirectoryOverride;
    private static string? resolvedDataDirectory;
    private static string? deviceIdentifier;
    private static string? version;

    /// <summary>The device kind; desktop unless a test or a phone build poses as another.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public static bool IsPhone => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The application's version text: set from the settings, else the entry assembly's version.</summary>
    public static string Version
    {
        get => version ??= EntryAssemblyVersion();
        set => version = value;
    }

    /// <summary>
    /// The per-user folder for data that survives restarts (preferences, device identifier, content cache, log).
    /// Taken from <see cref="DataDirectoryOverride"/>, else <see cref="DataDirectoryVariable"/>, else the user's
    /// local application data folder; created on first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate)
            {
                if (resolvedDataDirectory is null)
                {
                    var path = dataDirectoryOverride;
                    if (string.IsNullOrWhiteSpace(path))
                    {
                        path = Environment.GetEnvironmentVariable(DataDirectoryVariable);
                    }

                    if (string.IsNullOrWhiteSpace(path))
                    {
                        path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Vantor", "Corvale");
                    }

                    resolvedDataDirectory = Path.GetFullPath(path);
                    Directory.CreateDirectory(resolvedDataDirectory);
                }

                return resolvedDataDirectory;
            }
        }
    }

    /// <summary>The data folder from the settings; setting it (also to null) makes the next use resolve the folder again.</summary>
    public static string? DataDirectoryOverride
    {
        get => dataDirectoryOverride;
        set
        {
            lock (gate)
            {
                dataDirectoryOverride = value;
                resolvedDataDirectory = null;
                deviceIdentifier = null;
            }
        }
    }

    /// <summary>A random identifier made on the first run and kept in the data folder; not derived from the hardware.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var path = PersistentDataPath;
            lock (gate)
            {
                return deviceIdentifier ??= DeviceIdentifier.LoadOrCreate(path);
            }
        }
    }

    /// <summary>Runtime permissions exist only on phones; the desktop never grants one.</summary>
    public static bool HasUserAuthorizedPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return false;
    }

    /// <summary>Opens an absolute http or https address in the system's browser; false when refused or not started.</summary>
    public static bool OpenUrl(string? url) => UrlOpener.Open(url);

    private static string EntryAssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(text))
        {
            return "0.0.0";
        }

        // The build appends "+<commit>"; players see the plain version.
        var plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}
