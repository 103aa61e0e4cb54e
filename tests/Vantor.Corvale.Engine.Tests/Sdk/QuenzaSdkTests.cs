/*
 * Checks QuenzaSdk in both directions: C# calls that become Java method calls, and Java answers
 * that come back to C# callbacks. NewSdk makes an initialised SDK over a RecordingJavaBridge,
 * whose Calls list shows what was asked of Java. FromJava plays an answer from another thread and
 * steps one frame to deliver it. The SDK instance, its bridge and the synchronization context
 * outlive a test, so they are reset around each one.
 */
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Bridges;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.Tests.Sdk;

public sealed class QuenzaSdkTests : EngineTest
{
    /// <summary>
    /// The expected target of the calls: the activity held in a static field of the player class.
    /// </summary>
    private const string Activity = QuenzaSdkAndroid.PlayerClassName + ".currentActivity";

    private readonly SynchronizationContext? oldContext = SynchronizationContext.Current;
    /// <summary>
    /// Unset until NewSdk or a test assigns it; the desktop test does without it.
    /// </summary>
    private RecordingJavaBridge bridge = null!;

    public QuenzaSdkTests() => QuenzaSdk.Reset();

    public override void Dispose()
    {
        // The instance is dropped along with its recording bridge, then the desktop bridge returns
        // as the default. The old context is restored before the base class ends the host that
        // owns the test's context.
        QuenzaSdk.Reset();
        QuenzaSdk.JavaBridge = new DesktopJavaBridge();
        SynchronizationContext.SetSynchronizationContext(oldContext);
        base.Dispose();
    }

    /// <summary>
    /// Each row holds the name Invoke switches on, the Java method expected and the arguments
    /// expected. Helper is called without arguments, yet Java must receive three empty strings,
    /// which the SDK fills in.
    /// </summary>
    public static TheoryData<string, string, string[]> Operations => new()
    {
        { "Login", "Login", [] },
        { "QQLogin", "QQLogin", [] },
        { "WxLogin", "WxLogin", [] },
        { "AccountCenter", "AccountCenter", [] },
        { "SwitchAccount", "SwitchAccount", [] },
        { "Pay", "Pay", ["{\"sku\":1}"] },
        { "Logout", "Logout", [] },
        { "Quit", "Quit", [] },
        { "Helper", "Helper", ["", "", ""] },
        { "ShowHelpPage", "ShowHelpPage", [] },
        { "CreateRoleReport", "CreateRoleReport", ["r"] },
        { "LevelUpReport", "LevelUpReport", ["l"] },
        { "LoginReport", "LoginReport", ["i"] },
        { "EventReport", "EventReport", ["plug", "key", "value"] },
        { "ShowWebView", "ShowWebView", ["p"] },
        { "Start", "Start", ["plug", "p", "cb"] },
        { "ShowPermissionTip", "ShowPermissionTip", ["p", "cb"] },
        { "GetChannelExtInfo", "GetChannelExtInfo", ["plug", "p", "cb"] },
        { "QuitGame", "QuitGame", [] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_its_named_java_method_run_on_the_ui_thread(string operation, string method, string[] args)
    {
        var sdk = NewSdk();

        Invoke(sdk, operation, args);

        // Init has already made a Java call, so the one under test is the last in the list.
        var call = bridge.Calls[^1];
        Assert.Equal((Activity, method, true), (call.Target, call.Method, call.OnUiThread));
        Assert.Equal(args, call.Args);
    }

    [Fact]
    public void Text_results_are_synchronous_and_the_platform_needs_no_java_call()
    {
        var sdk = NewSdk();
        // The recording bridge looks up its answer by method name, so both forms of GetDeviceInfo
        // get the same text.
        bridge.Results["GetDeviceInfo"] = "{\"model\":\"x\"}";
        bridge.Results["GetProperties"] = "imei-1";

        Assert.Equal("{\"model\":\"x\"}", sdk.GetDeviceInfo("utf8"));
        Assert.Equal("{\"model\":\"x\"}", sdk.GetDeviceInfo());
        Assert.Equal("imei-1", sdk.GetProperties(PropEnum.imei));
        // Skips the call made by Init.
        var calls = bridge.Calls.Skip(1).ToArray();
        Assert.Equal(["GetDeviceInfo(utf8)", "GetDeviceInfo()", "GetProperties(imei)"], calls.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")"));
        // A text result must be there when the method returns, so these calls are not passed to
        // the UI thread as the operations are.
        Assert.All(calls, c => Assert.False(c.OnUiThread));

        // The three calls that follow are answered without Java, so the count must stay the same.
        var before = bridge.Calls.Count;
        Assert.Equal("Android", sdk.GetDevicePlatform());
        Assert.Null(sdk.GetPhoneBindMessage());
        sdk.ShowStoreReview();
        Assert.Equal(before, bridge.Calls.Count);
    }

    [Fact]
    public void The_latest_login_callback_gets_the_result_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var sdk = NewSdk();
        var first = new List<string>();
        var latest = new List<(string Data, int Thread)>();

        sdk.Login(first.Add);
        // Replaces the first callback, which therefore stays empty. The thread is recorded because
        // the answer starts on another one and must be moved to the main thread.
        sdk.Login(data => latest.Add((data, Environment.CurrentManagedThreadId)));
        FromJava("LoginCallBack", "{\"uid\":7}");

        Assert.Empty(first);
        Assert.Equal([("{\"uid\":7}", mainThread)], latest);
    }

    [Fact]
    public void Callbacks_without_a_handler_unknown_names_and_other_objects_only_write_to_the_console()
    {
        var sdk = NewSdk();
        var paid = new List<string>();
        sdk.Pay("order", paid.Add);

        // Of these six messages only the last reaches a handler. Two have no callback set,
        // StartCallBack just writes its text, Destroy is not a known callback name, and one is
        // addressed to another object.
        FromJava("BindIdCallBack", "x");
        FromJava("LogoutCallBack", "x");
        FromJava("StartCallBack", "started");
        FromJava("Destroy", "x");
        FromJava("PayCallBack", "ok", objectName: "Other");
        FromJava("PayCallBack", "ok");

        Assert.Equal(["ok"], paid);
        var lines = Console.Of(ConsoleMessageKind.Log).ToArray();
        Assert.Contains("BindIdcardEvent object is null", lines);
        Assert.Contains("LogoutEvent object is null", lines);
        Assert.Contains("StartCallBack started", lines);
        Assert.Contains(Console.Of(ConsoleMessageKind.Warning), w => w.Contains("Unknown SDK callback \"Destroy\""));
        // The name Destroy must be treated as an unknown callback and not end the receiving
        // object.
        Assert.False(SceneManager.FindRoot(QuenzaSdkCallBack.ObjectName)!.IsDestroyed);
    }

    [Fact]
    public void The_instance_is_made_once_with_one_receiving_object()
    {
        AsMainThread();
        QuenzaSdk.JavaBridge = bridge = new RecordingJavaBridge();

        var first = QuenzaSdk.Instance;
        var second = QuenzaSdk.Instance;
        // Getting the instance has already made the receiving object; another Init must add
        // neither a second object nor a second component.
        QuenzaSdkCallBack.Init();

        Assert.Same(first, second);
        Assert.IsType<QuenzaSdkAndroid>(first);
        var holder = Assert.Single(SceneManager.PersistentScene.Roots, r => r.Name == "QuenzaSdk");
        Assert.Single(holder.Components);
    }

    [Fact]
    public void Before_init_a_call_only_writes_why_on_the_console()
    {
        AsMainThread();
        QuenzaSdk.JavaBridge = bridge = new RecordingJavaBridge();
        // Init is left out on purpose here.
        var sdk = QuenzaSdk.Instance;

        sdk.Login(_ => { });
        Assert.Null(sdk.GetDeviceInfo("utf8"));

        Assert.Empty(bridge.Calls);
        // One line for each of the two calls, and the one with a result gives null.
        Assert.Equal(2, Console.Of(ConsoleMessageKind.Log).Count(m => m.Contains("not initialised")));
    }

    [Fact]
    public void On_the_desktop_every_call_reports_that_java_is_not_available_and_returns_its_default()
    {
        // Runs on the desktop bridge, as no recording bridge is set.
        var sdk = QuenzaSdk.Instance;

        sdk.Init();
        sdk.Login(_ => { });
        sdk.Pay("order", null);
        Assert.Null(sdk.GetDeviceInfo());
        Assert.Null(sdk.GetProperties(PropEnum.osVer));

        // Five calls need Java: Init, Login, Pay, GetDeviceInfo and GetProperties. Each one writes
        // the message of the exception instead of letting it out.
        Assert.Equal(5, Console.Of(ConsoleMessageKind.Log).Count(m => m == new JavaBridgeUnavailableException().Message));
        Assert.Empty(Console.Of(ConsoleMessageKind.Exception));
        Assert.Equal("Android", sdk.GetDevicePlatform());
    }

    /// <summary>
    /// The context and the bridge are set before Instance is first read, and Init comes last
    /// because calls before it are refused.
    /// </summary>
    private QuenzaSdk NewSdk()
    {
        AsMainThread();
        QuenzaSdk.JavaBridge = bridge = new RecordingJavaBridge();
        var sdk = QuenzaSdk.Instance;
        sdk.Init();
        return sdk;
    }

    /// <summary>
    /// Work posted to this context waits for the next Host.Step, so a test that expects an answer
    /// must step a frame.
    /// </summary>
    private void AsMainThread() => SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThreadContext);

    /// <summary>The Java side answers from a thread of its own; the message reaches the object in the next frame.</summary>
    private void FromJava(string method, string data, string objectName = QuenzaSdkCallBack.ObjectName)
    {
        var java = new Thread(() => bridge.DeliverMessage(objectName, method, data));
        java.Start();
        // The Java thread has to finish first, so that its message is already waiting when the
        // frame runs.
        Assert.True(java.Join(TimeSpan.FromSeconds(5)));
        Host.Step();
    }

    /// <summary>
    /// Callbacks are passed as null, since only the outgoing call is checked. A new row in
    /// Operations needs a case here, because an unlisted name falls through to QuitGame.
    /// </summary>
    private static void Invoke(QuenzaSdk sdk, string operation, string[] args)
    {
        switch (operation)
        {
            case "Login": sdk.Login(null); break;
            case "QQLogin": sdk.QQLogin(null); break;
            case "WxLogin": sdk.WxLogin(null); break;
            case "AccountCenter": sdk.AccountCenter(); break;
            case "SwitchAccount": sdk.SwitchAccount(); break;
            case "Pay": sdk.Pay(args[0], null); break;
            case "Logout": sdk.Logout(null); break;
            case "Quit": sdk.Quit(null); break;
            case "Helper": sdk.Helper(); break;
            case "ShowHelpPage": sdk.ShowHelpPage(); break;
            case "CreateRoleReport": sdk.CreateRoleReport(args[0]); break;
            case "LevelUpReport": sdk.LevelUpReport(args[0]); break;
            case "LoginReport": sdk.LoginReport(args[0]); break;
            case "EventReport": sdk.EventReport(args[0], args[1], args[2]); break;
            case "ShowWebView": sdk.ShowWebView(args[0]); break;
            case "Start": sdk.Start(args[0], args[1], args[2]); break;
            case "ShowPermissionTip": sdk.ShowPermissionTip(args[0], args[1]); break;
            case "GetChannelExtInfo": sdk.GetChannelExtInfo(args[0], args[1], args[2]); break;
            default: sdk.QuitGame(); break;
        }
    }
}
