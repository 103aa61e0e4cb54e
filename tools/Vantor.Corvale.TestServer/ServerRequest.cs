namespace Vantor.Corvale.TestServer;

/// <summary>A "request" as received: [cookie, cmd, command]; <see cref="Command"/> is the command's raw value.</summary>
public sealed record ServerRequest(ServerConnection Connection, int Cookie, string? Cmd, ReadOnlyMemory<byte> Command);
