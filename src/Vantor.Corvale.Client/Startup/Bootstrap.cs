using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Store;

namespace Vantor.Corvale.Client;

/// <summary>
/// Starts the application: wires the subsystems in a fixed order, waits for the player's consent, starts the
/// session and the store platform, and marks itself done once the asset system is ready, which releases the
/// first scene's <see cref="Startup"/>. Counts escape presses into the tree and shuts the session and the log
/// down on quit. Main thread only.
/// </summary>
public sealed partial class Bootstrap : SingletonComponent<Bootstrap>
{
    public const string ReadPhoneStatePermission = "android.permission.READ_PHONE_STATE";

    /// <summary>The play-time service's "the player may play" code.</summary>
    public const int PlayAllowedCode = 500;

    public static readonly string[] QuitInputPath = ["System", "quit_input"];

    internal static readonly string[] VersionPath = ["System", "Version"];
    internal static readonly string[] AgreePath = ["System", "Privacy", "Agree"];

    private bool allEtcsLoaded;
    private bool allGlobalLuasLoaded;
    private bool allGameLuasLoaded;
    private AssetOperation<bool>? assetInitialization;

    // Kept for the whole run: the registration of the Lua template parser.
    private static IDisposable? templateParser;

    /// <summary>The client's settings; set by the program before the engine starts.</summary>
    public static ClientSettings Settings { get; set; } = new();

    /// <summary>The store platform; the desktop's stand-in unless a build or a test sets another.</summary>
    public static IStorePlatform StorePlatform { get; set; } = new DesktopStorePlatform();

    /// <summary>The play-time service's identifier of this game (a setting).</summary>
    public static string GameIdentifier => Settings.GameIdentifier;

    /// <summary>False until the asset system has finished initialising.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Start hook: makes the bootstrap's persistent object and starts the start sequence on it.</summary>
    [RunAtLoad(LoadPhase.BeforeFirstScene)]
    public static void Initialize()
    {
        Instance.RunStartSequence().Forget();
    }

    /// <summary>Start hook after the first scene: the page manager and the template parser join the Lua state.</summary>
    [RunAtLoad(LoadPhase.AfterFirstScene)]
    public static void InitLuaEngine() => templateParser ??= LuaEngine.Init();

    protected override void OnUpdate()
    {
        if (!EngineInput.WasPressed(Key.Escape))
        {
            return;
        }

        var db = Singleton<DBase>.Instance;
        if (!db.Query<long>(QuitInputPath, out var presses))
        {
            presses = 0;
        }

        db.Set<long>(QuitInputPath, presses + 1);
    }

    protected override void OnApplicationQuit()
    {
        if (AppEnvironment.IsPhone)
        {
            StorePlatform.PlayTime.LeaveGame();
            StorePlatform.PlayTime.Exit();
        }

        Singleton<Gameplay.Gameplay>.Instance.Shutdown();
        Log.Stop();
    }

    private async Task RunStartSequence()
    {
        try
        {
            await StartSequence();
        }
        catch (Exception e)
        {
            // The sequence ends at the failing step; IsDone stays as it was, so the start-up keeps waiting.
            EngineConsole.LogException(e);
        }
    }

    private async Task StartSequence()
    {
        LuaModule.Integrate();
        BindingHelper.Instance.LoadConfig();
        Singleton<Gameplay.Gameplay>.RegisterInstanceType<GameplayOnline>();
        var session = (GameplayOnline)Singleton<Gameplay.Gameplay>.Instance;
        if (AppEnvironment.HasUserAuthorizedPermission(ReadPhoneStatePermission))
        {
            EngineConsole.Log("HasUserAuthorizedPermission READ_PHONE_STATE");
        }

        EngineMainUpdate.Instance.Init();
        var assets = AssetSystem.Current ?? throw new InvalidOperationException("The application has no asset system.");
        assetInitialization = assets.InitializeAsync();
        session.SetOnlineServer(Settings.ServerHost, Settings.ServerPort);
        var db = Singleton<DBase>.Instance;
        db.Set<object>(VersionPath, AppEnvironment.Version);

        // The client has no message types of its own; its slot in the chain stays empty.
        MessageResolvers.Install(null, EngineMessages.Resolver);

        bool agreed;
        while (!db.Query<bool>(AgreePath, out agreed))
        {
            await EngineAsync.NextFrame();
        }

        if (!agreed)
        {
            Application.Quit();
            return;
        }

        SetUpSession(session);
        StorePlatform.Initialize(Settings.Store);
        if (AppEnvironment.IsPhone)
        {
            StorePlatform.PlayTime.Initialize(GameIdentifier, true, OnPlayTimeChecked);
        }

        LuaManager.Instance.SetGlobal<Action>("quit_game", Application.Quit);
        TipSceneObjectManager.Instance.Init();
        UIManager.Instance.Init();

        while (!assetInitialization.IsDone)
        {
            await EngineAsync.NextFrame();
        }

        ReportAssetInitialization(assetInitialization);
        IsDone = true;
        await EngineAsync.NextFrame();
        await SignIn();
    }

    private static void SetUpSession(GameplayOnline session)
    {
        var device = AppEnvironment.DeviceUniqueIdentifier;
        if (string.IsNullOrEmpty(session.Account))
        {
            session.Account = device;
        }

        session.DeviceId = device;
        session.Version = AppEnvironment.Version;
        session.Settings.PasswordDigest = Settings.Gameplay.PasswordDigest;
        session.Setup();
    }

    // A failed initialisation still ends the wait (the start-up then fails at its first load), but says why.
    private static void ReportAssetInitialization(AssetOperation<bool> operation)
    {
        if (operation.Status != OperationStatus.Succeeded || !operation.Result)
        {
            Log.Error("The asset system failed to initialise: {0}", operation.OperationException?.Message ?? "no content catalogue");
        }
    }

    private static void OnPlayTimeChecked(int code, string errorMessage)
    {
        if (code == PlayAllowedCode)
        {
            StorePlatform.PlayTime.EnterGame();
            EngineConsole.Log("玩家登录后判断当前玩家可以进行游戏");
            return;
        }

        EngineConsole.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "玩家防沉迷验证失败，code: {0}, errorMsg: {1}", code, errorMessage));
        Application.Quit();
    }

    private static async Task SignIn()
    {
        var platform = StorePlatform;
        var user = platform.CurrentUser;
        if (user is null)
        {
            var result = await platform.LoginAsync();
            if (result.Succeeded)
            {
                user = result.User!;
                EngineConsole.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "login sucess:{0}", user));
            }
            else if (result.Error is { } error)
            {
                EngineConsole.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "encounter exception:{0} message:{1}", error.Code, error.Message));
                if (error.IsCancelled)
                {
                    EngineConsole.Log("登录取消");
                    Application.Quit();
                    return;
                }
            }
        }

        if (user is not null && AppEnvironment.IsPhone)
        {
            platform.PlayTime.Start(user.ObjectId, true);
        }
    }
}
