/*
 * Sets entity fields from MessagePack values through tables registered per type. SetField asks the
 * type's table for a type code and setter, reads the value accordingly, sets it and then fires the
 * field's change hook. Hooks are kept apart from the entities, by field name and then by entity,
 * and GetFieldData creates them. Register must run before the first SetField for a type, which
 * otherwise throws.
 */
using System.Runtime.CompilerServices;
using MessagePack;

namespace Vantor.Corvale.Gameplay;

/// <summary>Field tables of entity types: how a pushed value is read and set, and who hears of the change.</summary>
public static partial class UpdatableHelper
{
    /// <summary>
    /// Keyed by exact runtime type: a subclass is not served by its base class's entry.
    /// </summary>
    static readonly Dictionary<Type, Func<string?, string?, UpdatableFieldInfo>> infoMap = new();
    static readonly Dictionary<Type, Action<EntityObject, string?>> clearMap = new();
    /// <summary>
    /// The weak tables do not keep an entity alive; its hooks can be collected with it.
    /// </summary>
    static readonly Dictionary<string, ConditionalWeakTable<EntityObject, _PData>> data = new();

    public static void Register(Type entityType, Func<string?, string?, UpdatableFieldInfo> fieldTable,
        Action<EntityObject, string?>? clear = null)
    {
        infoMap[entityType] = fieldTable;
        if (clear != null)
            clearMap[entityType] = clear;
    }

    /// <summary>The change hook of <paramref name="field"/> of <paramref name="entity"/>, made on first ask.</summary>
    public static _PData GetFieldData(EntityObject entity, string field)
    {
        if (!data.TryGetValue(field, out var table))
            data[field] = table = new ConditionalWeakTable<EntityObject, _PData>();
        return table.GetValue(entity, static _ => new _PData());
    }

    public static void SetField(EntityObject entity, string? field, string? key, ref MessagePackReader reader)
    {
        var type = entity.GetType();
        if (!infoMap.TryGetValue(type, out var fieldTable))
            throw new InvalidOperationException($"Type {type} is an unregister IUpdatableObject type");
        var info = fieldTable(field, key);
        object? value;
        switch (info.Type)
        {
            case TypeCode.Boolean: value = reader.ReadBoolean(); break;
            case TypeCode.Char: value = reader.ReadChar(); break;
            case TypeCode.Byte: value = reader.ReadByte(); break;
            case TypeCode.Int16: value = reader.ReadInt16(); break;
            case TypeCode.Int32: value = reader.ReadInt32(); break;
            case TypeCode.Int64: value = reader.ReadInt64(); break;
            case TypeCode.Single: value = reader.ReadSingle(); break;
            case TypeCode.Double: value = reader.ReadDouble(); break;
            case TypeCode.String: value = reader.ReadString(); break;
            default:
                // The value must still be consumed, or the next read would start in the middle of
                // it. The hook fires although no setter ran.
                reader.Skip();
                Fire(entity, field);
                return;
        }
        info.Set(entity, value);
        Fire(entity, field);
    }

    /// <summary>
    /// Does nothing for a type without a clear action, and fires no hook itself.
    /// </summary>
    public static void ClearField(EntityObject entity, string? field)
    {
        if (clearMap.TryGetValue(entity.GetType(), out var clear))
            clear(entity, field);
    }

    /// <summary>
    /// Looks hooks up without creating them, so fields nobody asked about cost no record.
    /// </summary>
    static void Fire(EntityObject entity, string? field)
    {
        if (field != null && data.TryGetValue(field, out var table) && table.TryGetValue(entity, out var record))
            record.Fire();
    }
}
