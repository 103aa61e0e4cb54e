namespace Vantor.Corvale.Platform.Store;

/// <summary>
/// A store platform for tests: its logins succeed, are cancelled (code 80002) or fail as scripted, its
/// play-time checks answer with a scripted code, and it records every call in order.
/// </summary>
public sealed class ScriptedStorePlatform : IStorePlatform, IPlayTimeService
{
    /// <summary>The play-time service's "the player may play" code.</summary>
    public const int PlayAllowedCode = 500;

    public ScriptedLoginOutcome NextLogin { get; set; } = ScriptedLoginOutcome.Success;

    public StoreUser LoginUser { get; set; } = new("user-object-1", "Test Player");

    public StoreError LoginError { get; set; } = new(40001, "login failed");

    /// <summary>The code the play-time check answers with when initialised.</summary>
    public int PlayTimeCode { get; set; } = PlayAllowedCode;

    public StoreUser? CurrentUser { get; set; }

    public StoreSettings? Settings { get; private set; }

    public List<string> Calls { get; } = new();

    public StoreLanguage DisplayLanguage
    {
        get;
        set
        {
            field = value;
            Calls.Add("DisplayLanguage " + value);
        }
    }

    public IPlayTimeService PlayTime => this;

    public bool Initialize(StoreSettings settings)
    {
        Settings = settings;
        Calls.Add("Initialize " + settings.Region);
        return settings.IsComplete;
    }

    public Task<StoreLoginResult> LoginAsync()
    {
        Calls.Add("Login " + NextLogin);
        var result = NextLogin switch
        {
            ScriptedLoginOutcome.Success => StoreLoginResult.Success(LoginUser),
            ScriptedLoginOutcome.Cancel => StoreLoginResult.Failure(new StoreError(StoreError.CancelledCode, "login cancelled")),
            _ => StoreLoginResult.Failure(LoginError),
        };
        if (result.Succeeded)
        {
            CurrentUser = result.User;
        }

        return Task.FromResult(result);
    }

    void IPlayTimeService.Initialize(string gameId, bool hideSwitchAccount, Action<int, string> onResult)
    {
        Calls.Add("PlayTime.Initialize " + gameId + " " + hideSwitchAccount);
        onResult(PlayTimeCode, PlayTimeCode == PlayAllowedCode ? "" : "play time refused");
    }

    void IPlayTimeService.Start(string userObjectId, bool isPlatformUser) => Calls.Add("PlayTime.Start " + userObjectId + " " + isPlatformUser);

    void IPlayTimeService.EnterGame() => Calls.Add("PlayTime.EnterGame");

    void IPlayTimeService.LeaveGame() => Calls.Add("PlayTime.LeaveGame");

    void IPlayTimeService.Exit() => Calls.Add("PlayTime.Exit");
}
