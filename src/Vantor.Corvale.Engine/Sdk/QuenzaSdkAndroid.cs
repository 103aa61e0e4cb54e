using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Bridges;

/// <summary>
/// The SDK over the Java bridge: every operation is a named Java method of the current activity. Where the bridge
/// has no Java side (the desktop), or before <see cref="Init"/>, a call only writes why on the console and
/// returns its default.
/// </summary>
public sealed class QuenzaSdkAndroid : QuenzaSdk
{
    /// <summary>The Java class of the app's player activity.</summary>
    public const string PlayerClassName = "com.vantor.corvale.PlayerActivity";

    private readonly IJavaBridge bridge;
    private IJavaObject? jc;
    private IJavaObject? androidJavaObject;

    public QuenzaSdkAndroid(IJavaBridge bridge) => this.bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));

    public override void Init()
    {
        try
        {
            jc = bridge.FindClass(PlayerClassName);
            androidJavaObject = jc.GetStatic("currentActivity");
        }
        catch (Exception e)
        {
            EngineConsole.Log(e.Message);
        }
    }

    public override void Login(Action<string>? callback)
    {
        loginEvent = callback;
        Call("Login");
    }

    public override void QQLogin(Action<string>? callback)
    {
        loginEvent = callback;
        Call("QQLogin");
    }

    public override void WxLogin(Action<string>? callback)
    {
        loginEvent = callback;
        Call("WxLogin");
    }

    public override void AccountCenter() => Call("AccountCenter");

    public override void SwitchAccount() => Call("SwitchAccount");

    public override void Pay(string data, Action<string>? callback)
    {
        payEvent = callback;
        Call("Pay", data);
    }

    public override void Logout(Action<string>? callback)
    {
        logoutEvent = callback;
        Call("Logout");
    }

    public override void Quit(Action<string>? callback)
    {
        quitEvent = callback;
        Call("Quit");
    }

    public override void Helper() => Call("Helper", "", "", "");

    public override void ShowHelpPage() => Call("ShowHelpPage");

    public override void CreateRoleReport(string data) => Call("CreateRoleReport", data);

    public override void LevelUpReport(string data) => Call("LevelUpReport", data);

    public override void LoginReport(string data) => Call("LoginReport", data);

    public override void EventReport(string plugName, string eventKey, string eventValue) => Call("EventReport", plugName, eventKey, eventValue);

    public override void ShowWebView(string param) => Call("ShowWebView", param);

    public override void Start(string plugName, string param, string callback) => Call("Start", plugName, param, callback);

    public override void ShowPermissionTip(string param, string callback) => Call("ShowPermissionTip", param, callback);

    public override void GetChannelExtInfo(string plugName, string param, string callback) => Call("GetChannelExtInfo", plugName, param, callback);

    public override void QuitGame() => Call("QuitGame");

    public override string? GetDeviceInfo(string encode) => CallData("GetDeviceInfo", encode);

    public override string? GetDeviceInfo() => CallData("GetDeviceInfo");

    public override string? GetProperties(PropEnum prop) => CallData("GetProperties", prop.ToString());

    public override string GetDevicePlatform() => "Android";

    /// <summary>Asks the activity to run the method on its UI thread; returns at once.</summary>
    private void Call(string methodName, params string[] args)
    {
        try
        {
            var activity = Activity();

            // Thread boundary: the call runs on the Android UI thread, where a failure must not go unreported.
            activity.RunOnUiThread(() =>
            {
                try
                {
                    activity.Call(methodName, args);
                }
                catch (Exception e)
                {
                    EngineConsole.Log(e.Message);
                }
            });
        }
        catch (Exception e)
        {
            EngineConsole.Log(e.Message);
        }
    }

    /// <summary>Calls the method and waits for its text; none when it fails.</summary>
    private string? CallData(string methodName, params string[] args)
    {
        try
        {
            return Activity().CallString(methodName, args);
        }
        catch (Exception e)
        {
            EngineConsole.Log(e.Message);
            return null;
        }
    }

    private IJavaObject Activity()
    {
        if (androidJavaObject is { } activity)
        {
            return activity;
        }

        if (!bridge.IsAvailable)
        {
            throw new JavaBridgeUnavailableException();
        }

        throw new InvalidOperationException("QuenzaSdk is not initialised: call Init first.");
    }
}
