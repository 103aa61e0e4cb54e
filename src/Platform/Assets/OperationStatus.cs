/*
 * Gives the outcome of an operation; None is the default value.
 */
namespace Vantor.Corvale.Platform.Assets;

public enum OperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
