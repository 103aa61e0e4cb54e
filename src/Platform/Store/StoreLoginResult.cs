namespace Vantor.Corvale.Platform.Store;

/// <summary>How an interactive login ended: a user, the platform's error, or no platform to sign in to.</summary>
public sealed class StoreLoginResult
{
    private StoreLoginResult(StoreUser? user, StoreError? error)
    {
        User = user;
        Error = error;
    }

    /// <summary>The result where the platform is absent: neither a user nor a platform error.</summary>
    public static StoreLoginResult Unavailable { get; } = new(null, null);

    public StoreUser? User { get; }

    public StoreError? Error { get; }

    public bool Succeeded => User is not null;

    public static StoreLoginResult Success(StoreUser user) => new(user ?? throw new ArgumentNullException(nameof(user)), null);

    public static StoreLoginResult Failure(StoreError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));
}
