namespace Orv.CommonUtils;

/// <summary>
/// An object that carries its own pool membership, so a pool refuses a second release by a flag instead of a
/// set look-up. Only pools change it.
/// </summary>
public interface IPoolItem
{
    /// <summary>Sets whether the item is pooled and returns whether it was.</summary>
    bool ExchangeInPool(bool inPool);
}
