using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed after a login: the player's record id and the server id.</summary>
[MessageName("login_ok")]
[MessagePackObject]
public partial struct LoginOk : IAutoProcessMessage
{
    [Key(0)] public string? Rid;
    [Key(1)] public string? ServerId;

    public readonly void Process()
    {
    }
}
