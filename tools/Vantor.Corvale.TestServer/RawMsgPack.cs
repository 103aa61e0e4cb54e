namespace Vantor.Corvale.TestServer;

/// <summary>Bytes that are already one MessagePack value, written as they are.</summary>
public sealed record RawMsgPack(byte[] Bytes);
