namespace Vantor.Corvale.Platform.Store;

/// <summary>The store platform's service region.</summary>
public enum StoreRegion
{
    China = 0,
}
