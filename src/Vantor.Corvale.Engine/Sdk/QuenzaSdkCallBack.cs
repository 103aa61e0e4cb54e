using Vantor.Corvale.Common;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Scene;

/// <summary>
/// Receives the SDK's results on the scene object "QuenzaSdk": messages from the Java side name one of the
/// callback methods below and carry one text. Only those names are dispatched. Main thread.
/// </summary>
public sealed class QuenzaSdkCallBack : Component
{
    public const string ObjectName = "QuenzaSdk";

    private static readonly object _lock = new();

    /// <summary>Makes sure the object "QuenzaSdk" exists with this component and outlives scene loads.</summary>
    public static void Init()
    {
        lock (_lock)
        {
            var holder = SceneManager.FindRoot(ObjectName) ?? new SceneObject(ObjectName);
            if (holder.GetComponent<QuenzaSdkCallBack>() is null)
            {
                holder.AddComponent<QuenzaSdkCallBack>();
            }

            holder.KeepAcrossSceneLoads();
        }
    }

    public void LoginCallBack(string data) => Deliver(QuenzaSdk.Instance.LoginEvent, "LoginEvent", data);

    public void PayCallBack(string data) => Deliver(QuenzaSdk.Instance.PayEvent, "PayEvent", data);

    public void LogoutCallBack(string data) => Deliver(QuenzaSdk.Instance.LogoutEvent, "LogoutEvent", data);

    public void QuitCallBack(string data) => Deliver(QuenzaSdk.Instance.QuitEvent, "QuitEvent", data);

    public void BindIdCallBack(string data) => Deliver(QuenzaSdk.Instance.BindIdcardEvent, "BindIdcardEvent", data);

    public void DisMisGMContractCallBack(string data) => Deliver(QuenzaSdk.Instance.DismissGMContractEvent, "DismissGMContractEvent", data);

    public void DidLocateUserCallBack(string data) => Deliver(QuenzaSdk.Instance.LocateEvent, "LocateEvent", data);

    public void RedeemCallBack(string data) => Deliver(QuenzaSdk.Instance.RedeemEvent, "RedeemEvent", data);

    public void GetChannelExtInfo(string data) => EngineConsole.Log("GetChannelExtInfo " + data);

    public void EventReportCallBack(string data) => EngineConsole.Log("EventReportCallBack " + data);

    public void StartCallBack(string data) => EngineConsole.Log("StartCallBack " + data);

    protected override void OnEnabled() => QuenzaSdk.JavaBridge.MessageReceived += OnJavaMessage;

    protected override void OnDisabled() => QuenzaSdk.JavaBridge.MessageReceived -= OnJavaMessage;

    private static void Deliver(Action<string>? slot, string slotName, string data)
    {
        if (slot is null)
        {
            EngineConsole.Log(slotName + " object is null");
            return;
        }

        // A failing script callback is logged; the SDK's next results still arrive.
        slot.SafeInvoke(data);
    }

    private void OnJavaMessage(string objectName, string methodName, string data)
    {
        if (objectName != ObjectName)
        {
            return;
        }

        // The Java side names the method: only the callbacks above may be reached.
        Action<string>? callback = methodName switch
        {
            nameof(LoginCallBack) => LoginCallBack,
            nameof(PayCallBack) => PayCallBack,
            nameof(LogoutCallBack) => LogoutCallBack,
            nameof(QuitCallBack) => QuitCallBack,
            nameof(BindIdCallBack) => BindIdCallBack,
            nameof(DisMisGMContractCallBack) => DisMisGMContractCallBack,
            nameof(DidLocateUserCallBack) => DidLocateUserCallBack,
            nameof(RedeemCallBack) => RedeemCallBack,
            nameof(GetChannelExtInfo) => GetChannelExtInfo,
            nameof(EventReportCallBack) => EventReportCallBack,
            nameof(StartCallBack) => StartCallBack,
            _ => null,
        };
        if (callback is null)
        {
            EngineConsole.LogWarning("Unknown SDK callback \"" + methodName + "\" ignored.", this);
            return;
        }

        callback(data ?? "");
    }
}
