/*
 * Tells apart the failures ObjectPool raises: Request on an empty pool, or a repeated Release.
 */
namespace Orv.CommonUtils;

public enum PoolExceptionType
{
    Others = 0,
    NoEnoughItems = 1,
    DuplicateRelease = 2,
}
