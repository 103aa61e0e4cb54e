using Vantor.Corvale.Platform.Bridges;

/// <summary>
/// The publisher's account and payment SDK: its operations become Java calls on the current activity, and its
/// results come back as messages to the scene object "QuenzaSdk". Only scripts use it. Main thread.
/// </summary>
public abstract class QuenzaSdk : QuenzaEvent
{
    private static QuenzaSdk? _instance;

    /// <summary>The bridge the SDK reaches Java through; the desktop's (no Java side) unless set before first use.</summary>
    public static IJavaBridge JavaBridge { get; set; } = new DesktopJavaBridge();

    /// <summary>Made on first use, with the receiving scene object; <see cref="Init"/> is the caller's.</summary>
    public static QuenzaSdk Instance
    {
        get
        {
            if (_instance is null)
            {
                QuenzaSdkCallBack.Init();
                _instance = new QuenzaSdkAndroid(JavaBridge);
            }

            return _instance;
        }
    }

    public abstract void Init();

    public virtual void InitWithZoneId(string zoneId)
    {
    }

    public virtual void InitWithBlock()
    {
    }

    public abstract void Login(Action<string>? callback);

    public abstract void Pay(string data, Action<string>? callback);

    public abstract void Logout(Action<string>? callback);

    public abstract void Quit(Action<string>? callback);

    public virtual void QQLogin(Action<string>? callback)
    {
    }

    public virtual void WxLogin(Action<string>? callback)
    {
    }

    public abstract void AccountCenter();

    public abstract void SwitchAccount();

    public virtual void SwitchAccountWithType(string type)
    {
    }

    public abstract void Helper();

    public abstract string? GetDeviceInfo(string encode);

    public virtual string? GetDeviceInfo() => "";

    public abstract void ShowHelpPage();

    public virtual string? GetPhoneBindMessage() => null;

    public virtual void CreateRoleReport(string data)
    {
    }

    public virtual void LevelUpReport(string data)
    {
    }

    public virtual void LoginReport(string data)
    {
    }

    public virtual void EventReport(string plugName, string eventKey, string eventValue)
    {
    }

    public abstract string GetDevicePlatform();

    public abstract string? GetProperties(PropEnum prop);

    public virtual void ShowStoreReview()
    {
    }

    public virtual void GetChannelExtInfo(string plugName, string param, string callback)
    {
    }

    public virtual void ShowWebView(string param)
    {
    }

    public virtual void Start(string plugName, string param, string callback)
    {
    }

    public virtual void ShowPermissionTip(string param, string callback)
    {
    }

    public virtual void QuitGame()
    {
    }

    /// <summary>Forgets the instance, so the next use makes a new one over the bridge then set (a new engine run, tests).</summary>
    internal static void Reset() => _instance = null;
}
