/*
 * Gates NetworkConnection: connecting starts only from None, sending only in Connected.
 */
namespace Vantor.Corvale.Network;

public sealed partial class NetworkConnection
{
    public enum ConnectionState
    {
        None = 0,
        Connecting = 1,
        Connected = 2,
    }
}
