using Vantor.Corvale.Common;

namespace Vantor.Corvale.Network;

/// <summary>The live connections by server name. Main thread only.</summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    readonly Dictionary<string, NetworkConnection> connections = new();

    public NetworkConnection AssureConnection(string serverName)
    {
        if (connections.TryGetValue(serverName, out var existing))
            return existing;
        var connection = new NetworkConnection(serverName);
        connection.Init();
        connection.OnClose += _ => Forget(connection);
        connections.Add(serverName, connection);
        return connection;
    }

    public NetworkConnection GetConnection(string serverName) => AssureConnection(serverName);

    // A closed connection is finished; only that very object leaves the map, never a newer one of the same name.
    void Forget(NetworkConnection connection)
    {
        if (connections.TryGetValue(connection.ServerName, out var current) && ReferenceEquals(current, connection))
            connections.Remove(connection.ServerName);
    }
}
