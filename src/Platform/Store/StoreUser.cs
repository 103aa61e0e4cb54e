namespace Vantor.Corvale.Platform.Store;

/// <summary>A signed-in store platform user.</summary>
public sealed class StoreUser
{
    public StoreUser(string objectId, string displayName)
    {
        ObjectId = objectId;
        DisplayName = displayName;
    }

    /// <summary>The platform's identifier of the user (passed to the play-time service).</summary>
    public string ObjectId { get; }

    public string DisplayName { get; }

    public override string ToString() => DisplayName + " (" + ObjectId + ")";
}
