using MessagePack;

namespace Vantor.Corvale.Client;

/// <summary>No fields; written as an empty array.</summary>
[MessagePackObject]
public partial struct AuthExtra
{
}
