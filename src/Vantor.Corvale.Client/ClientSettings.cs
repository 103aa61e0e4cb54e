using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Store;

namespace Vantor.Corvale.Client;

/// <summary>
/// The client's settings, read from the TOML resource "Settings/Client". Secrets (the store token, the password
/// digest) live only here and are never written to a log.
/// </summary>
public sealed class ClientSettings
{
    public const string ResourcePath = "Settings/Client";

    public const int DefaultPort = 5002;

    public string Title { get; set; } = "Corvale";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The window's icon: a PNG in the content folder; empty keeps the system's.</summary>
    public string Icon { get; set; } = "";

    public bool Resizable { get; set; } = true;

    /// <summary>The game server's host; empty starts the embedded sample server.</summary>
    public string ServerHost { get; set; } = "";

    public int ServerPort { get; set; } = DefaultPort;

    /// <summary>The content folder, relative to the working folder or beside the program.</summary>
    public string ContentFolder { get; set; } = "content";

    /// <summary>The first scene, a file of the content folder.</summary>
    public string FirstScene { get; set; } = "scenes/main.json";

    /// <summary>The locale to select; empty takes the operating system's culture.</summary>
    public string Locale { get; set; } = "";

    /// <summary>The store platform's client id, token and service address; none are shipped.</summary>
    public StoreSettings Store { get; set; } = new();

    /// <summary>The minors' play-time service's identifier of this game.</summary>
    public string GameIdentifier { get; set; } = "";

    public SessionSettings Gameplay { get; set; } = new();

    /// <summary>The settings resource, or the defaults when there is none.</summary>
    public static ClientSettings Load() => EngineResources.Load<ClientSettings>(ResourcePath) ?? new ClientSettings();

    /// <summary>Names the settings without their secrets.</summary>
    public override string ToString() => "client settings (" + Title + ", " + Width + "x" + Height + ", server " + (ServerHost.Length == 0 ? "embedded" : ServerHost + ":" + ServerPort) + ")";

    /// <summary>What the session takes from the settings.</summary>
    public sealed class SessionSettings
    {
        /// <summary>The digest sent with the default authentication request. A secret: never logged.</summary>
        public string PasswordDigest { get; set; } = "";

        public override string ToString() => "session settings";
    }
}
