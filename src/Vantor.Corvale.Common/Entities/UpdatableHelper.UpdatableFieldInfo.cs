namespace Vantor.Corvale.Gameplay;

public static partial class UpdatableHelper
{
    /// <summary>How one field is read from the wire (its type code) and set on an entity.</summary>
    public readonly record struct UpdatableFieldInfo(TypeCode Type, Action<EntityObject, object?> Set);
}
