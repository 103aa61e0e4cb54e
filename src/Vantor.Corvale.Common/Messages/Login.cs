using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>The login request; its reply value is a <see cref="Reply"/>.</summary>
[MessageName("login")]
[MessagePackObject]
public partial struct Login
{
    [Key(0)] public LoginData Ld;
}
