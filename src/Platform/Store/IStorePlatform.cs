namespace Vantor.Corvale.Platform.Store;

/// <summary>The store platform's SDK as the start-up uses it: initialisation, sign-in, display language and play time.</summary>
public interface IStorePlatform
{
    /// <summary>Initialises the SDK; false (reported on the console, values not shown) when the settings are incomplete.</summary>
    bool Initialize(StoreSettings settings);

    /// <summary>The user already signed in, if any.</summary>
    StoreUser? CurrentUser { get; }

    /// <summary>Shows the platform's login; completes with the user or the platform's error.</summary>
    Task<StoreLoginResult> LoginAsync();

    StoreLanguage DisplayLanguage { get; set; }

    IPlayTimeService PlayTime { get; }
}
