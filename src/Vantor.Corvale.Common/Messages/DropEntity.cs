/*
 * Arrives as a three-element array, and Process passes RID to the entity manager's Drop.
 */
using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>Pushed: the server forgets an entity.</summary>
[MessageName("drop")]
[MessagePackObject]
public partial struct DropEntity : IAutoProcessMessage
{
    [Key(0)] public int ClassID;
    [Key(1)] public string? RID;
    [Key(2)] public string? Reason;

    public readonly void Process() => EntityManager.Instance.Drop(RID);
}
