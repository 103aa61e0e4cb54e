/*
 * Turns server messages into entities. Registration calls fill the class tables; the two static
 * handlers then decode a payload, find the entity by record id in the singleton and hand each
 * value to UpdatableHelper.SetField. An init message creates the entity if its record id is
 * unknown, while a field update needs one that already exists. Classes and their field tables must
 * be registered before messages for them arrive, and reads must follow the wire order because the
 * reader only moves forward.
 */
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

/// <summary>The server's entities by record id, and the entity classes by class id. Main thread only.</summary>
public sealed class EntityManager : Singleton<EntityManager>
{
    readonly Dictionary<string, EntityObject> allRIDObjects = new();
    readonly Dictionary<string, Func<int, string?, EntityObject>> allCreates = new();
    readonly Dictionary<string, int> allClassIDAliases = new();
    /// <summary>
    /// Flat pairs: an even index holds the first class id of a range and the next index its last,
    /// so entries must be added two at a time.
    /// </summary>
    readonly List<(int ClassId, string TypeName)> allEntityTypes = new();
    readonly Dictionary<int, string> classIDToType = new();

    /// <summary>Registers an entity class: its factory and the closed class-id range it serves.</summary>
    public void RegisterClass(string typeName, int firstClassId, int lastClassId, Func<int, string?, EntityObject> factory)
    {
        allCreates[typeName] = factory;
        allEntityTypes.Add((firstClassId, typeName));
        allEntityTypes.Add((lastClassId, typeName));
    }

    /// <summary>Binds one class id to a type name; consulted before the ranges.</summary>
    public void RegisterClassId(int classId, string typeName) => classIDToType[classId] = typeName;

    public void RegisterClassIdAlias(string alias, int classId) => allClassIDAliases[alias] = classId;

    public EntityObject? GetObjectByRID(string? rid) =>
        rid != null && allRIDObjects.TryGetValue(rid, out var entity) ? entity : null;

    public string? GetClassType(int classID)
    {
        if (classIDToType.TryGetValue(classID, out var type))
            return type;
        // Ranges are tried in order of registration and include both ends: with 10-19 registered
        // before 15-30, id 17 gets the first type and id 20 the second.
        for (int i = 0; i + 1 < allEntityTypes.Count; i += 2)
        {
            if (classID >= allEntityTypes[i].ClassId && classID <= allEntityTypes[i + 1].ClassId)
                return allEntityTypes[i].TypeName;
        }
        return null;
    }

    /// <summary>
    /// Returns null when the class id has no type or the type has no factory. An entity with a null
    /// or empty record id is returned but not entered in the table.
    /// </summary>
    public EntityObject? CreateEntity(int classID, string? rid, string? ownerRID)
    {
        var type = GetClassType(classID);
        if (type == null || !allCreates.TryGetValue(type, out var factory))
            return null;
        var entity = factory(classID, rid);
        // Add throws on a record id already in use, so look it up first, as ProcessEntityInit
        // does.
        if (!string.IsNullOrEmpty(rid))
            allRIDObjects.Add(rid, entity);
        if (!string.IsNullOrEmpty(ownerRID))
            GetObjectByRID(ownerRID)?.AddChild(entity);
        return entity;
    }

    public void Drop(string? rid)
    {
        var entity = GetObjectByRID(rid);
        if (entity == null)
            return;
        entity.Owner?.RemoveChild(entity);
        allRIDObjects.Remove(rid!);
    }

    /// <summary>"entity_init": [rid, classId, {field: value or {key: value}}].</summary>
    public static void ProcessEntityInit(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        reader.ReadArrayHeader();
        var rid = reader.ReadString();
        int classId = reader.ReadInt32();
        var manager = Instance;
        var entity = manager.GetObjectByRID(rid);
        // A known record id keeps its entity; the class id in the message is then ignored.
        if (entity == null)
        {
            // The reader is a struct passed by value, so FindOwner runs ahead on a copy and the
            // field map is still unread for the loop below.
            entity = manager.CreateEntity(classId, rid, FindOwner(reader));
            if (entity == null)
            {
                Log.Warning("EntityInit", "Unknown entity class_id {0}, init entity failed", classId);
                return;
            }
        }
        if (entity is not IUpdatableObject updatable)
        {
            Log.Warning("EntityInit", "Init entity(ClassID: {0}, RID:{1}) failed, it isn't an IUpdatableObject", classId, entity.RID);
            return;
        }
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            var field = reader.ReadString();
            // A map is spread into one SetField call per key: {"bag": {"x": 1, "y": 2}} sets field
            // bag twice, with keys x and y.
            if (reader.NextMessagePackType == MessagePackType.Map)
            {
                int entries = reader.ReadMapHeader();
                for (int j = 0; j < entries; j++)
                {
                    var key = reader.ReadString();
                    UpdatableHelper.SetField(entity, field, key, ref reader);
                }
            }
            else
            {
                UpdatableHelper.SetField(entity, field, "", ref reader);
            }
        }
        updatable.FinishInit();
    }

    // Looks ahead in the field map without consuming it.
    static string? FindOwner(MessagePackReader reader)
    {
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            var key = reader.ReadString();
            if (key == "owner_rid")
                return reader.ReadString();
            reader.Skip();
        }
        return null;
    }

    /// <summary>"field_update": [rid, a, b, value]; a map value replaces the keyed field b.</summary>
    public static void ProcessFieldUpdate(ReadOnlyMemory<byte> payload)
    {
        var reader = new MessagePackReader(payload);
        reader.ReadArrayHeader();
        var rid = reader.ReadString();
        var entity = Instance.GetObjectByRID(rid);
        if (entity is not IUpdatableObject)
        {
            Log.Warning("EntityInit", "Try to init a not updatable object: {0}", rid);
            return;
        }
        var a = reader.ReadString();
        var b = reader.ReadString();
        if (reader.NextMessagePackType != MessagePackType.Map)
        {
            // With a nil, b names the field and the key is empty; with a = "bag" and b = "x",
            // entry x of field bag is set.
            UpdatableHelper.SetField(entity!, a ?? b, string.IsNullOrEmpty(a) ? "" : b, ref reader);
            return;
        }
        // Clearing comes first so that keys absent from the new map do not survive; it acts only
        // if the type registered a clear action.
        UpdatableHelper.ClearField(entity!, b);
        int entries = reader.ReadMapHeader();
        for (int i = 0; i < entries; i++)
        {
            var key = reader.ReadString();
            UpdatableHelper.SetField(entity!, b, key, ref reader);
        }
    }
}
