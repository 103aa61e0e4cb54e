using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Store;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Client.Tests;

/// <summary>
/// The client as the program starts it, headless: a fresh data folder, a content folder the test fills, the
/// test game server as the configured server, the scripted store platform, and a recording log.
/// </summary>
public abstract class ClientFixture : IDisposable
{
    public const string Digest = "TESTDIGEST1";

    private readonly LogScope logScope = new();

    static ClientFixture()
    {
        LuaModule.Integrate();
        LuaModule.Init();

        // What the bootstrap registers; made here too, so a test that never starts it still has the session type.
        Singleton<Gameplay.Gameplay>.RegisterInstanceType<GameplayOnline>();
    }

    protected ClientFixture()
    {
        Log.AddOutput(Logged);
        AppEnvironment.DataDirectoryOverride = Data.Path;
        Preferences.Store = new PreferenceStore(Data.Path);
        Bootstrap.Settings = new ClientSettings { ServerHost = "127.0.0.1", ServerPort = Server.Port, Gameplay = { PasswordDigest = Digest } };
        Bootstrap.StorePlatform = Store;
        Session.Account = "";
        Session.DeviceId = "";
        Db.EnableDeferredPublish(false);
        Db.ImportMode = false;
        Db.Reset();
    }

    protected TempFolder Data { get; } = new();

    protected ContentFolder Content { get; } = new();

    protected GameTestServer Server { get; } = GameTestServer.Start();

    protected ScriptedStorePlatform Store { get; } = new() { NextLogin = ScriptedLoginOutcome.Error };

    protected HeadlessHost? Host { get; private set; }

    protected ConsoleCapture Console { get; } = new();

    protected LogRecorder Logged { get; } = new();

    protected static DBase Db => Singleton<DBase>.Instance;

    protected static GameplayOnline Session => (GameplayOnline)Singleton<Gameplay.Gameplay>.Instance;

    /// <summary>Writes the catalogue, starts the engine over it and starts the bootstrap, as the start hook does.</summary>
    protected Bootstrap Start(string? catalogueText = null, IContentSource? remote = null)
    {
        Content.WriteCatalogue();
        if (catalogueText is not null)
        {
            Content.Overwrite(ContentCatalogue.FileName, catalogueText);
        }

        AssetSystem.Current = new AssetSystem(Content.Path, ClientTypes.RegisterAssetTypes(new AssetTypeRegistry()), Data.Combine("cache"), remote);
        Host = new HeadlessHost();
        Host.Boot();
        Bootstrap.Initialize();
        return Bootstrap.Instance;
    }

    /// <summary>Runs frames in real time (the connection works on other threads) until the condition holds.</summary>
    protected bool StepUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs || !Host!.Step())
            {
                return condition();
            }

            Thread.Sleep(1);
        }

        return true;
    }

    protected static bool? Agreed => Db.Query<bool>(Bootstrap.AgreePath, out var v) ? v : null;

    public virtual void Dispose()
    {
        Host?.Dispose();
        Session.Shutdown();
        Server.Dispose();
        OnlineServer.Game.Close();
        Db.EnableDeferredPublish(false);
        Db.ImportMode = false;
        Db.Reset();
        AssetSystem.Current = null;
        Platform.Localization.LocalizationTables.Current = null;
        Bootstrap.StorePlatform = new DesktopStorePlatform();
        Bootstrap.Settings = new ClientSettings();
        AppEnvironment.DataDirectoryOverride = null;
        Console.Dispose();
        Content.Dispose();
        Data.Dispose();
        logScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
