/*
 * Carries a typed reason beside the message, so a catcher can tell an empty pool from a duplicate
 * release.
 */
namespace Orv.CommonUtils;

public sealed class PoolException : Exception
{
    private readonly PoolExceptionType _type;

    public PoolException(PoolExceptionType type, string message)
        : base(message)
    {
        _type = type;
    }

    public PoolExceptionType Type => _type;
}
