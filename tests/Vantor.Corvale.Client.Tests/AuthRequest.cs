using MessagePack;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The account and digest of an "auth" request as the server received it.</summary>
internal static class AuthRequest
{
    public static (string? Account, string? Digest) Read(ReceivedMessage request)
    {
        var reader = new MessagePackReader(request.Payload);
        reader.ReadArrayHeader();
        reader.ReadInt32();
        Assert.Equal("auth", reader.ReadString());
        reader.ReadArrayHeader();
        return (reader.ReadString(), reader.ReadString());
    }
}
