/*
 * Builds the JSON tree of a scene or template in passes over the same objects. Prepare first gives
 * each live object and component an empty node, claims authored ids and runs the save callbacks.
 * WriteObject then fills those nodes, with WriteValue choosing a form for each field and
 * WriteReference turning links into ids, which IdOf generates on demand. Last, Write puts the
 * collected ids on their nodes. The node and id tables are shared by all passes and never cleared,
 * so ids taken in one Write still count as used in a later one.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Writes scene objects as the scene file tree. References inside the written subtrees become ids
/// (authored ids where unique, generated "~n" ids otherwise); references outside go through the naming.
/// </summary>
internal sealed class SceneWriter(SceneNaming naming)
{
    public const string Format = "corvale-scene";
    public const int Version = 1;
    /// <summary>
    /// Bounds the recursion through nested holders, which would not end if a holder led back to
    /// itself.
    /// </summary>
    private const int MaxHolderDepth = 32;
    /// <summary>
    /// 2^53 = 9007199254740992. From there on a double can no longer hold every integer, so
    /// WritePrimitive writes such values as text.
    /// </summary>
    private const long MaxExactInJson = 1L << 53;

    /// <summary>
    /// Doubles as the record of what is being saved: WriteReference accepts a scene object or
    /// component only if it has a node here. Keys compare by identity, so an overridden Equals
    /// cannot merge two targets.
    /// </summary>
    private readonly Dictionary<object, JsonObject> nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
    private int nextId;
    /// <summary>
    /// Path of the object being written, kept only for the text of Error.
    /// </summary>
    private string objectPath = string.Empty;

    /// <summary>One root as "root" (a template), or several as "roots" (a scene).</summary>
    public JsonObject Write(IReadOnlyList<SceneObject> roots, string? sceneName, bool asTemplate)
    {
        // All roots are prepared before any is written, because a field in the first root may
        // refer to an object in the last.
        foreach (var root in roots)
        {
            Prepare(root);
        }

        var file = new JsonObject { ["format"] = Format, ["version"] = Version };
        if (sceneName is not null)
        {
            file["name"] = sceneName;
        }

        if (asTemplate)
        {
            // Only roots[0] is written in this mode, so a template needs a list with exactly one
            // root.
            file["root"] = WriteObject(roots[0], roots[0].Name);
        }
        else
        {
            var array = new JsonArray();
            foreach (var root in roots)
            {
                array.Add(WriteObject(root, root.Name));
            }

            file["roots"] = array;
        }

        // Ids go on last because a reference can give an id to an object whose node was finished
        // long before. Each target has a node: Claim gets prepared ones only, and IdOf is called
        // after a check of the node table.
        foreach (var (target, id) in ids)
        {
            nodes[target]["id"] = id;
        }

        return file;
    }

    private static JsonArray Floats(params ReadOnlySpan<float> values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(FloatNode(v));
        }

        return array;
    }

    // Floats keep their shortest float text, so saving what was loaded gives the same file.
    private static JsonNode FloatNode(float v) =>
        float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");

    private static JsonNode DoubleNode(double v) =>
        double.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");

    // Authored ids are claimed first, so generated ones never collide with them.
    private void Prepare(SceneObject o)
    {
        nodes[o] = [];
        Claim(o, o.Id);
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            nodes[c] = [];
            Claim(c, c.Id);
            if (c is IBeforeSave before)
            {
                // Runs before any field is read, so values the callback stores in the component
                // are the ones saved.
                CallBack(before);
            }
        }

        foreach (var child in o.Children)
        {
            if (!child.IsDestroyed)
            {
                Prepare(child);
            }
        }
    }

    private void Claim(object target, string? id)
    {
        // The first holder of an id in visiting order keeps it. If two objects carry "door", the
        // second gets a generated id, and only if something refers to it. The "~" prefix is
        // reserved for generated ids, so an authored one is ignored.
        if (!string.IsNullOrEmpty(id) && !id.StartsWith('~') && usedIds.Add(id))
        {
            ids[target] = id;
        }
    }

    private string IdOf(object target)
    {
        if (ids.TryGetValue(target, out var id))
        {
            return id;
        }

        do
        {
            id = "~" + nextId++.ToString(CultureInfo.InvariantCulture);
        }
        while (!usedIds.Add(id));

        ids[target] = id;
        return id;
    }

    private JsonObject WriteObject(SceneObject o, string path)
    {
        var saved = objectPath;
        objectPath = path;
        var node = nodes[o];
        node["name"] = o.Name;
        node["active"] = o.IsActiveSelf;
        node["transform"] = WriteTransform(o.Transform);
        var components = new JsonArray();
        foreach (var c in o.Components)
        {
            // Tested again after Prepare, since a save callback may have destroyed the component
            // in between.
            if (!c.IsDestroyed)
            {
                components.Add(WriteComponent(c));
            }
        }

        if (components.Count > 0)
        {
            node["components"] = components;
        }

        var children = new JsonArray();
        foreach (var child in o.Children)
        {
            if (!child.IsDestroyed)
            {
                children.Add(WriteObject(child, path + "/" + child.Name));
            }
        }

        if (children.Count > 0)
        {
            node["children"] = children;
        }

        // Restores the parent's path, as the recursion into children overwrites it.
        objectPath = saved;
        return node;
    }

    private JsonObject WriteTransform(Transform t)
    {
        var node = new JsonObject();
        if (t.GetType() != typeof(Transform))
        {
            node["kind"] = naming.TypeName(t.GetType());
        }

        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        node["localPosition"] = Floats(p.X, p.Y, p.Z);
        node["localRotation"] = Floats(r.X, r.Y, r.Z, r.W);
        node["localScale"] = Floats(s.X, s.Y, s.Z);
        // A transform's own fields land beside the entries above, so a field named like one of
        // them, such as "localScale", would replace it. Component fields avoid this by having a
        // node of their own.
        WriteFields(t, node, 0, string.Empty);
        return node;
    }

    private JsonObject WriteComponent(Component c)
    {
        var node = nodes[c];
        node["type"] = naming.TypeName(c.GetType());
        if (!c.Enabled)
        {
            node["enabled"] = false;
        }

        var fields = new JsonObject();
        WriteFields(c, fields, 0, string.Empty);
        if (fields.Count > 0)
        {
            node["fields"] = fields;
        }

        return node;
    }

    /// <summary>
    /// Takes the fields of the runtime type, so those of a subclass are saved too. The prefix
    /// builds names such as "items[2].target" for error messages.
    /// </summary>
    private void WriteFields(object owner, JsonObject into, int depth, string prefix)
    {
        foreach (var f in AuthoredFields.Of(owner.GetType()))
        {
            into[f.Name] = WriteValue(f.GetValue(owner), f.FieldType, depth, prefix + f.Name);
        }
    }

    private JsonNode? WriteValue(object? value, Type declared, int depth, string field)
    {
        if (value is null)
        {
            return null;
        }

        // The form follows the declared type of the field, not the value's own type.
        switch (AuthoredFields.KindOf(declared))
        {
            case ValueKind.Primitive:
                return WritePrimitive(value);
            case ValueKind.Enum:
                var text = value.ToString()!;
                // An enum value without a name prints as its number, such as "7" or "-1", and is
                // stored as a number. Names cannot start with a digit or a minus, so the first
                // character tells them apart.
                return char.IsDigit(text[0]) || text[0] == '-' ? JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)) : JsonValue.Create(text);
            case ValueKind.Vector:
                return WriteVector(value);
            case ValueKind.Event:
                return WriteEvent((EngineEventBase)value, depth, field);
            case ValueKind.List:
                var element = AuthoredFields.ElementOf(declared);
                var array = new JsonArray();
                var i = 0;
                foreach (var item in (System.Collections.IEnumerable)value)
                {
                    // Null items are written as null, which keeps the later ones at their index.
                    // Lists do not add to the depth; holders do.
                    array.Add(WriteValue(item, element, depth, field + "[" + i++.ToString(CultureInfo.InvariantCulture) + "]"));
                }

                return array;
            default:
                return WriteObjectValue(value, declared, depth, field);
        }
    }

    /// <summary>
    /// The long and ulong cases with a limit must precede the general ones: 9007199254740991 stays
    /// a number, while 9007199254740992 becomes a string. Smaller integer types reach the last
    /// case.
    /// </summary>
    private static JsonNode WritePrimitive(object value) => value switch
    {
        bool b => JsonValue.Create(b),
        string s => JsonValue.Create(s),
        char ch => JsonValue.Create(ch.ToString()),
        float f => FloatNode(f),
        double d => DoubleNode(d),
        decimal m => JsonValue.Create(m),
        long l when l >= MaxExactInJson || l <= -MaxExactInJson => JsonValue.Create(l.ToString(CultureInfo.InvariantCulture)),
        ulong u when u >= MaxExactInJson => JsonValue.Create(u.ToString(CultureInfo.InvariantCulture)),
        ulong u => JsonValue.Create(u),
        _ => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
    };

    private static JsonArray WriteVector(object value) => value switch
    {
        Vector2 v => Floats(v.X, v.Y),
        Vector3 v => Floats(v.X, v.Y, v.Z),
        Vector4 v => Floats(v.X, v.Y, v.Z, v.W),
        Quaternion q => Floats(q.X, q.Y, q.Z, q.W),
        Color c => Floats(c.R, c.G, c.B, c.A),
        Color32 c => [c.R, c.G, c.B, c.A],
        _ => throw new InvalidOperationException("Not a vector: " + value.GetType()),
    };

    private JsonObject WriteEvent(EngineEventBase e, int depth, string field)
    {
        var listeners = new JsonArray();
        var i = 0;
        foreach (var l in e.AuthoredListeners)
        {
            // Names the listener in errors, for example "onClick.listeners[0]". A listener whose
            // target is destroyed is still written, with a null target.
            var where = field + ".listeners[" + i++.ToString(CultureInfo.InvariantCulture) + "]";
            var node = new JsonObject
            {
                ["target"] = WriteReference(l.Target, where),
                ["method"] = l.Method.Name,
            };
            if (l.Forward)
            {
                node["dynamic"] = true;
            }
            else if (l.HasArgument)
            {
                // The argument is written by the type of the method's first parameter, so a
                // listener with an argument needs a method that takes one.
                node["arg"] = WriteValue(l.Argument, l.Method.GetParameters()[0].ParameterType, depth + 1, where + ".arg");
            }

            listeners.Add(node);
        }

        return new JsonObject { ["listeners"] = listeners };
    }

    private JsonNode? WriteObjectValue(object value, Type declared, int depth, string field)
    {
        // Tested before the holder path, so scene objects and assets are linked and never expanded
        // in place. Holders are written out wherever they occur, so one shared by two fields is
        // saved twice.
        if (value is SceneObject or Transform or Component or ISceneAsset)
        {
            return WriteReference(value, field);
        }

        // Depth starts at 0, so 32 nested holders pass and the next one throws.
        if (depth >= MaxHolderDepth)
        {
            throw Error(field, "holders nest too deep (a cycle?)");
        }

        if (value is IBeforeSave before)
        {
            CallBack(before);
        }

        var node = new JsonObject();
        if (value.GetType() != declared)
        {
            node["$type"] = naming.TypeName(value.GetType());
        }

        WriteFields(value, node, depth + 1, field + ".");
        return node;
    }

    private JsonNode? WriteReference(object target, string field)
    {
        // The destroyed case comes first, so such a link is saved as null instead of failing. Live
        // objects outside the saved trees match no case and reach the error at the end, as does an
        // asset when the naming has no resolver.
        switch (target)
        {
            case SceneObject { IsDestroyed: true } or Component { IsDestroyed: true }:
                return null;
            case Transform t:
                // A transform is stored as a link to its object; SceneReferences.Resolve turns
                // that back into the transform when the field asks for one.
                return WriteReference(t.SceneObject, field);
            case SceneObject o when nodes.ContainsKey(o):
                return new JsonObject { ["go"] = "#" + IdOf(o) };
            case Component c when nodes.ContainsKey(c):
                return new JsonObject { ["component"] = "#" + IdOf(c) };
            case ISceneAsset asset when naming.Assets is { } assets:
                if (assets.TryGetKey(asset, out var key))
                {
                    return new JsonObject { ["asset"] = key, ["type"] = naming.TypeName(asset.GetType()) };
                }

                throw Error(field, "the asset resolver knows no key for " + asset);
        }

        throw Error(field, "refers to " + target + ", which is outside the saved objects");
    }

    private void CallBack(IBeforeSave target)
    {
        try
        {
            target.OnBeforeSave();
        }
        catch (Exception e)
        {
            // A failing callback is logged and the save goes on with the target's fields as they
            // then are.
            EngineConsole.LogException(e, target);
        }
    }

    private InvalidOperationException Error(string field, string problem) =>
        new("Cannot save object '" + objectPath + "', field '" + field + "': " + problem);
}
