/// <summary>The result slots of the publisher's SDK: each takes the SDK's one text (as a rule JSON).</summary>
public class QuenzaEvent
{
    /// <summary>
    /// The fields are protected so that a subclass can fill the slots whose properties have no
    /// setter. Each stays null until something is assigned.
    /// </summary>
    protected Action<string>? payEvent;
    protected Action<string>? loginEvent;
    protected Action<string>? logoutEvent;
    protected Action<string>? quitEvent;
    protected Action<string>? bindIdcardEvent;
    protected Action<string>? dismissGMContractEvent;
    protected Action<string>? locateEvent;
    protected Action<string>? redeemEvent;

    /// <summary>
    /// Plain assignment replaces the handlers already in the slot; += keeps them, by reading the
    /// delegate, combining and writing it back.
    /// </summary>
    public Action<string>? PayEvent
    {
        get => payEvent;
        set => payEvent = value;
    }

    public Action<string>? LoginEvent
    {
        get => loginEvent;
        set => loginEvent = value;
    }

    public Action<string>? LogoutEvent
    {
        get => logoutEvent;
        set => logoutEvent = value;
    }

    public Action<string>? QuitEvent
    {
        get => quitEvent;
        set => quitEvent = value;
    }

    /// <summary>
    /// With no setter, this slot can be filled only through the protected field, by this class or a
    /// subclass; callers must expect null.
    /// </summary>
    public Action<string>? BindIdcardEvent => bindIdcardEvent;

    public Action<string>? DismissGMContractEvent => dismissGMContractEvent;

    public Action<string>? LocateEvent => locateEvent;

    public Action<string>? RedeemEvent => redeemEvent;
}
