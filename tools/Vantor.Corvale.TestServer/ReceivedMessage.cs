namespace Vantor.Corvale.TestServer;

/// <summary>One frame the server received: its envelope's name, whole body and header stamp.</summary>
public sealed record ReceivedMessage(string? Name, byte[] Body, int PayloadOffset, uint Stamp)
{
    /// <summary>The bytes after the name.</summary>
    public ReadOnlyMemory<byte> Payload => Body.AsMemory(PayloadOffset);
}
