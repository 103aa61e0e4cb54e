namespace Vantor.Corvale.Platform.Store;

/// <summary>
/// How the game identifies itself to the store platform. The values come from the settings only (there are
/// no built-in ones); the client token is a secret and never appears in a log text.
/// </summary>
public sealed class StoreSettings
{
    public string ClientId { get; set; } = "";

    public string ClientToken { get; set; } = "";

    public string ServerAddress { get; set; } = "";

    public StoreRegion Region { get; set; } = StoreRegion.China;

    /// <summary>Whether every value needed to initialise the platform is there.</summary>
    public bool IsComplete => ClientId.Length > 0 && ClientToken.Length > 0 && ServerAddress.Length > 0;

    /// <summary>Names the configuration without its values: the id and token must not reach logs.</summary>
    public override string ToString() => "store settings (" + Region + ", " + (IsComplete ? "complete" : "incomplete") + ")";
}
