namespace Vantor.Corvale.Platform.Store;

/// <summary>The store platform's minors' play-time service.</summary>
public interface IPlayTimeService
{
    /// <summary>Starts the service for the game; <paramref name="onResult"/> gets (code, message) of each check.</summary>
    void Initialize(string gameId, bool hideSwitchAccount, Action<int, string> onResult);

    /// <summary>Starts the play-time session of a signed-in user.</summary>
    void Start(string userObjectId, bool isPlatformUser);

    void EnterGame();

    void LeaveGame();

    void Exit();
}
