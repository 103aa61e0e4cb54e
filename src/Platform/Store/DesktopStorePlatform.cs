namespace Vantor.Corvale.Platform.Store;

/// <summary>The desktop has no store account: there is never a user, and login reports the platform as unavailable.</summary>
public sealed class DesktopStorePlatform : IStorePlatform, IPlayTimeService
{
    public StoreUser? CurrentUser => null;

    public StoreLanguage DisplayLanguage { get; set; } = StoreLanguage.English;

    public IPlayTimeService PlayTime => this;

    public bool Initialize(StoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EngineConsole.Log("Store platform: not available on the desktop; continuing without a store account.");
        return false;
    }

    public Task<StoreLoginResult> LoginAsync() => Task.FromResult(StoreLoginResult.Unavailable);

    // The play-time service exists only on phones; on the desktop its calls do nothing and no check result arrives.
    void IPlayTimeService.Initialize(string gameId, bool hideSwitchAccount, Action<int, string> onResult)
    {
    }

    void IPlayTimeService.Start(string userObjectId, bool isPlatformUser)
    {
    }

    void IPlayTimeService.EnterGame()
    {
    }

    void IPlayTimeService.LeaveGame()
    {
    }

    void IPlayTimeService.Exit()
    {
    }
}
