/*
 * Stores both pushed ids in DBase under "System", then raises the LoginOk flag there.
 */
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed after a login: the player's record id and the server id.</summary>
[MessageName("login_ok")]
[MessagePackObject]
public partial struct LoginOk : IAutoProcessMessage
{
    [Key(0)] public string? Rid;
    [Key(1)] public string? ServerId;

    static readonly string[] UserRidPath = ["System", "user_rid"];
    static readonly string[] ServerIdPath = ["System", "ServerId"];
    static readonly string[] LoginOkPath = ["System", "LoginOk"];

    public readonly void Process()
    {
        var db = DBase.Instance;
        db.Set<object>(UserRidPath, Rid!);
        db.Set<object>(ServerIdPath, ServerId!);
        // Set last, so code that sees the flag finds both ids already stored.
        db.Set(LoginOkPath, true);
    }
}
