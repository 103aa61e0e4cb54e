namespace Orv.CommonUtils;

/// <summary>
/// An object that carries its own pool membership, so a pool refuses a second release by a flag instead of a
/// set look-up. Only pools set it.
/// </summary>
public interface IPoolItem
{
    bool InPool { get; set; }
}
