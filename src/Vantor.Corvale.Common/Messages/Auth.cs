using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>The authentication request; its reply value is the token.</summary>
[MessageName("auth")]
[MessagePackObject]
public partial struct Auth
{
    [Key(0)] public string? Account;
    [Key(1)] public string? PasswordDigest;
}
