/*
 * Shares the message name "auth" with Auth, keeping its first two positions and adding Args as the
 * third.
 */
using MessagePack;
using Vantor.Corvale.Gameplay;

namespace Vantor.Corvale.Client;

/// <summary>The authentication request with extra arguments.</summary>
[MessageName("auth")]
[MessagePackObject]
public partial struct GameAuth
{
    [Key(0)] public string? Account;
    [Key(1)] public string? PasswordDigest;
    [Key(2)] public AuthExtra Args;
}
