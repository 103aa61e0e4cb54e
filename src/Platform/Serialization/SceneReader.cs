/*
 * Turns a parsed scene or template document into detached objects in three passes. Build walks the
 * tree, constructs objects, transforms and components and records their ids, while field values
 * are only queued. SetFields then works through that queue, so a reference can point forward to
 * anything in the file. Last come the queued after-load callbacks, which see fully set fields. The
 * passes share the id table, the root list, both queues and the current object path used in
 * errors. These pile up over a run, so a reader serves one Read call, made while the JsonDocument
 * is still open.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Reads the scene file tree into detached objects: construct every object and component, set their
/// fields (references resolve against the objects already built), then run the after-load callbacks.
/// Nothing is attached to a scene here. Any problem is a <see cref="SceneLoadException"/>.
/// </summary>
internal sealed class SceneReader
{
    /// <summary>
    /// Holders may nest 32 deep below a component: a component's own fields are read at depth 0,
    /// and a holder met at depth 32 is refused. This bounds the recursion between SetFields,
    /// ReadValue and ReadObject.
    /// </summary>
    private const int MaxHolderDepth = 32;

    /// <summary>
    /// One id space for objects and components together, compared case-sensitively; a component
    /// cannot reuse the id of an object in the same file.
    /// </summary>
    private readonly Dictionary<string, object> ids = new(StringComparer.Ordinal);
    private readonly List<SceneObject> roots = [];
    private readonly SceneReferences references;
    /// <summary>
    /// Filled by Build and BuildComponent in document order, with a transform ahead of its object's
    /// components and parents ahead of children. The elements are views into the JsonDocument, so
    /// they must be used up before it is disposed.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path)> pendingFields = [];
    /// <summary>
    /// Run in the order queued: components without fields enter during building, the rest as their
    /// fields are completed.
    /// </summary>
    private readonly List<(IAfterLoad Target, string Path)> afterLoad = [];
    /// <summary>
    /// The object that Error names. Each pass has to set it before calling code that can fail; it
    /// serves messages only, so siblings with equal names sharing a path do no harm.
    /// </summary>
    private string objectPath = string.Empty;

    private readonly string file;
    private readonly SceneNaming naming;

    public SceneReader(string file, SceneNaming naming)
    {
        this.file = file;
        this.naming = naming;
        // Handed over while still empty. Build fills the list and the dictionary before the field
        // pass makes the first Resolve call.
        references = new SceneReferences(naming, roots, ids);
    }

    public SceneFileContent Read(JsonElement document, string? path)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            throw Error(string.Empty, "the file is not a JSON object");
        }

        // A missing "format" or "version" is accepted; only a present one is checked, and the
        // version must lie between 1 and SceneWriter.Version.
        if (document.TryGetProperty("format", out var format) && (format.ValueKind != JsonValueKind.String || format.GetString() != SceneWriter.Format))
        {
            throw Error("format", "not a scene file (format must be \"" + SceneWriter.Format + "\")");
        }

        if (document.TryGetProperty("version", out var version) && (!ScalarReader.TryInt(version, out var v) || v < 1 || v > SceneWriter.Version))
        {
            throw Error("version", "unsupported version " + version.GetRawText());
        }

        // Without a text "name" the file name stands in, so "levels/Intro.json" gives "Intro". An
        // empty "name" is kept as it is.
        var name = document.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : System.IO.Path.GetFileNameWithoutExtension(file);

        // "root" wins when both keys are present, and "roots" is then not looked at.
        if (document.TryGetProperty("root", out var root))
        {
            references.Template = true;
            roots.Add(Build(root, null, string.Empty, "root"));
        }
        else if (document.TryGetProperty("roots", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw Expected("roots", "an array of objects", list);
            }

            var i = 0;
            foreach (var r in list.EnumerateArray())
            {
                roots.Add(Build(r, null, string.Empty, Indexed("roots", i++)));
            }
        }
        else
        {
            throw Error("root", "the file has neither \"root\" nor \"roots\"");
        }

        // Starts only when every object exists. SetFields may add to afterLoad but must not add to
        // pendingFields, as changing a list while it is enumerated throws.
        foreach (var (target, fields, objPath) in pendingFields)
        {
            objectPath = objPath;
            SetFields(target, fields, 0, string.Empty);
        }

        foreach (var (target, objPath) in afterLoad)
        {
            try
            {
                target.OnAfterLoad();
            }
            catch (Exception e)
            {
                // A failing callback is logged, not thrown, so the remaining callbacks still run
                // and the load succeeds. It is the one problem here that does not stop the load.
                EngineConsole.LogException(new SceneLoadException(file, objPath, string.Empty, "after-load callback failed", e), target);
            }
        }

        return new SceneFileContent(name, path, roots);
    }

    /// <summary>One object and everything below it; <paramref name="entry"/> names its place in the parent's list, for errors.</summary>
    private SceneObject Build(JsonElement node, SceneObject? parent, string parentPath, string entry)
    {
        // An entry that is no object has no name of its own, so the error is placed on the parent,
        // with the entry such as "children[2]" as the field.
        if (node.ValueKind != JsonValueKind.Object)
        {
            objectPath = parentPath;
            throw Error(entry, "an object entry must be a JSON object");
        }

        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
        // Set before anything below can fail. A child "Hand" under "Root/Arm" becomes
        // "Root/Arm/Hand"; a missing or non-text name counts as empty.
        objectPath = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var path = objectPath;
        // Comes first because CreateDetached takes the finished transform, whose class "kind" may
        // choose.
        var transform = BuildTransform(node);
        var o = SceneObject.CreateDetached(name, transform);
        if (node.TryGetProperty("active", out var active))
        {
            o.SetActiveSelfLoaded(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error("active", "expects true or false, found " + ScalarReader.Describe(active)),
            });
        }

        ClaimId(node, "id", o, name => o.Id = name);
        parent?.AddChildLoaded(o);
        if (node.TryGetProperty("transform", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            // Placement holds plain numbers and can be applied at once. The same element is queued
            // as well, for the other fields a transform class may have, since those can contain
            // references.
            ReadPlacement(transform, t);
            pendingFields.Add((transform, t, path));
        }

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw Error("components", "expects an array");
            }

            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                BuildComponent(o, c, i++);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Error("children", "expects an array");
            }

            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                Build(child, o, path, Indexed("children", i++));
                // The recursive call moved objectPath to the child or deeper; this brings it back
                // to the object being built.
                objectPath = path;
            }
        }

        return o;
    }

    /// <summary>
    /// Gives a plain Transform unless "transform" is an object with a "kind". A kind that is
    /// present must resolve to a concrete Transform class; it is never replaced by the default.
    /// </summary>
    private Transform BuildTransform(JsonElement node)
    {
        if (!node.TryGetProperty("transform", out var t) || t.ValueKind != JsonValueKind.Object || !t.TryGetProperty("kind", out var kind))
        {
            return new Transform();
        }

        var type = kind.ValueKind == JsonValueKind.String ? naming.ResolveType(kind.GetString()!) : null;
        if (type is null || !typeof(Transform).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw Error("transform.kind", "unknown transform kind " + kind.GetRawText());
        }

        return (Transform)Construct(type, "transform");
    }

    /// <summary>
    /// Keys that are absent leave the transform's initial value alone. "localRotation" takes
    /// precedence, and "localEuler" is read only without it.
    /// </summary>
    private void ReadPlacement(Transform transform, JsonElement t)
    {
        if (t.TryGetProperty("localPosition", out var p))
        {
            transform.LocalPosition = (Vector3)Scalar(static (e, t) => ScalarReader.Vector(e, t), p, typeof(Vector3), "transform.localPosition");
        }

        if (t.TryGetProperty("localRotation", out var r))
        {
            transform.LocalRotation = (Quaternion)Scalar(static (e, t) => ScalarReader.Vector(e, t), r, typeof(Quaternion), "transform.localRotation");
        }
        else if (t.TryGetProperty("localEuler", out var e))
        {
            transform.LocalEulerAngles = (Vector3)Scalar(static (e, t) => ScalarReader.Vector(e, t), e, typeof(Vector3), "transform.localEuler");
        }

        if (t.TryGetProperty("localScale", out var s))
        {
            transform.LocalScale = (Vector3)Scalar(static (e, t) => ScalarReader.Vector(e, t), s, typeof(Vector3), "transform.localScale");
        }
    }

    private void BuildComponent(SceneObject o, JsonElement node, int index)
    {
        var where = Indexed("components", index);
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw Error(where, "a component needs a \"type\"");
        }

        var type = naming.ResolveType(typeName.GetString()!);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw Error(where, "unknown component type \"" + typeName.GetString() + "\"");
        }

        var c = (Component)Construct(type, where);
        o.AttachLoaded(c);
        if (node.TryGetProperty("enabled", out var enabled))
        {
            c.Enabled = enabled.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(where + ".enabled", "expects true or false, found " + ScalarReader.Describe(enabled)),
            };
        }

        ClaimId(node, where + ".id", c, id => c.Id = id);
        // Values wait for the field pass, because a reference may name an object further down the
        // file.
        if (node.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw Error(where + ".fields", "expects an object");
            }

            pendingFields.Add((c, fields, objectPath));
        }
        else if (c is IAfterLoad after)
        {
            // SetFields queues the callback for components that have "fields", even an empty one.
            // A component without them never gets there, so it is queued here; each component is
            // queued once.
            afterLoad.Add((after, objectPath));
        }
    }

    /// <summary>
    /// Registers an optional id so that references can find the target. Ids starting with "~" are
    /// registered too, but not passed to keep.
    /// </summary>
    private void ClaimId(JsonElement node, string field, object target, Action<string> keep)
    {
        if (!node.TryGetProperty("id", out var idNode))
        {
            return;
        }

        if (idNode.ValueKind != JsonValueKind.String || idNode.GetString() is not { Length: > 0 } id)
        {
            throw Error(field, "an id must be a non-empty text");
        }

        if (!ids.TryAdd(id, target))
        {
            throw Error(field, "the id \"" + id + "\" is used twice in the file");
        }

        if (!id.StartsWith('~'))
        {
            keep(id); // "~n" ids are made by saving and mean nothing to the objects
        }
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor. An exception from inside the constructor
    /// arrives wrapped in TargetInvocationException, so the message is taken from the inner one.
    /// </summary>
    private object Construct(Type type, string field)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw Error(field, "cannot construct " + type.Name + ": " + (e.InnerException ?? e).Message, e);
        }
    }

    /// <summary>
    /// Fields missing from the JSON keep what the constructor gave them, and of a repeated name the
    /// last value stays. The prefix carries the way through holders, so an inner field is reported
    /// as "Targets[1].targetGO".
    /// </summary>
    private void SetFields(object target, JsonElement fields, int depth, string prefix)
    {
        var known = AuthoredFields.Of(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // ReadPlacement and BuildTransform have used these keys already; without the skip they
            // could be reported as unknown fields. The test covers transforms only, so a component
            // may have a field called "kind".
            if (target is Transform && property.Name is "kind" or "localPosition" or "localRotation" or "localEuler" or "localScale")
            {
                continue;
            }

            // Inside a holder "$type" was consumed by ReadObject. At depth 0 it is treated like
            // any other name.
            if (depth > 0 && property.Name == "$type")
            {
                continue;
            }

            var field = Array.Find(known, f => f.Name == property.Name);
            var where = prefix + property.Name;
            if (field is null && AuthoredFields.IsIgnored(target.GetType(), property.Name))
            {
                continue;
            }

            if (field is null)
            {
                // Editor-only and retired fields are accepted; say so, as a typo would lose the value.
                EngineConsole.LogWarning(file + ", object '" + objectPath + "', field '" + where + "': no such field on " + target.GetType().Name + "; ignored");
                continue;
            }

            var value = ReadValue(property.Value, field.FieldType, depth, where);
            try
            {
                field.SetValue(target, value);
            }
            catch (ArgumentException e)
            {
                throw Error(where, e.Message, e);
            }
        }

        // Queued after the loop, so a holder nested in a field is queued, and later called, before
        // its owner.
        if (target is IAfterLoad after)
        {
            afterLoad.Add((after, objectPath));
        }
    }

    private object? ReadValue(JsonElement e, Type type, int depth, string field)
    {
        var kind = AuthoredFields.KindOf(type);
        // Decided before the kind: null suits any reference type but no value type, and that
        // includes Nullable types such as int?.
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Error(field, "expects a value of " + type.Name + ", found null") : null;
        }

        return kind switch
        {
            ValueKind.Primitive => Scalar(static (e, t) => ScalarReader.Primitive(e, t), e, type, field),
            ValueKind.Enum => Scalar(static (e, t) => ScalarReader.EnumValue(e, t), e, type, field),
            ValueKind.Vector => Scalar(static (e, t) => ScalarReader.Vector(e, t), e, type, field),
            ValueKind.Event => ReadEvent(e, type, depth, field),
            ValueKind.List => ReadList(e, type, depth, field),
            ValueKind.Object => ReadObject(e, type, depth, field),
            _ => throw Error(field, "the type " + type.Name + " cannot be stored in a scene file"),
        };
    }

    /// <summary>
    /// Collects into a List of the element type first and copies to an array only if the field is
    /// one. Lists do not add to depth; only holders and listener arguments do.
    /// </summary>
    private object ReadList(JsonElement e, Type type, int depth, string field)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field, "an array", e);
        }

        var element = AuthoredFields.ElementOf(type);
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(ReadValue(item, element, depth, Indexed(field, i++)));
        }

        if (!type.IsArray)
        {
            return list;
        }

        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private EngineEventBase ReadEvent(JsonElement e, Type type, int depth, string field)
    {
        var result = (EngineEventBase)Construct(type, field);
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(field, "an event object with \"listeners\"", e);
        }

        // An event without "listeners" is valid and comes back empty.
        if (!e.TryGetProperty("listeners", out var listeners))
        {
            return result;
        }

        if (listeners.ValueKind != JsonValueKind.Array)
        {
            throw Expected(field + ".listeners", "an array", listeners);
        }

        var i = 0;
        foreach (var l in listeners.EnumerateArray())
        {
            var where = Indexed(field + ".listeners", i++);
            result.AddAuthoredListener(ReadListener(l, result, depth, where));
        }

        return result;
    }

    /// <summary>
    /// Binds a listener to one method overload, in one of three ways: "dynamic" passes on the
    /// event's own arguments, "arg" supplies a fixed one, and with neither a method without
    /// parameters is called.
    /// </summary>
    private AuthoredListener ReadListener(JsonElement l, EngineEventBase owner, int depth, string where)
    {
        if (l.ValueKind != JsonValueKind.Object || !l.TryGetProperty("target", out var targetNode) || !l.TryGetProperty("method", out var methodNode)
            || methodNode.ValueKind != JsonValueKind.String)
        {
            throw Error(where, "a listener needs a \"target\" and a \"method\"");
        }

        var target = ReadReference(targetNode, typeof(object), where + ".target") ?? throw Error(where + ".target", "the target is null");
        // A reference to a transform stands for its object, so the allow check and the method
        // search below use the SceneObject's type.
        if (target is Transform t)
        {
            target = t.SceneObject;
        }

        var name = methodNode.GetString()!;
        // Checked by runtime type and name before overloads are looked at, so the answer covers
        // all overloads of that name.
        if (!naming.IsMethodAllowed(target.GetType(), name))
        {
            throw Error(where + ".method", "the method " + target.GetType().Name + "." + name + " may not be called from a scene file");
        }

        // Only a literal true switches forwarding on, and "arg" is then ignored.
        var forward = l.TryGetProperty("dynamic", out var dyn) && dyn.ValueKind == JsonValueKind.True;
        var hasArg = l.TryGetProperty("arg", out var arg);
        var candidates = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name && !m.IsGenericMethodDefinition);
        if (forward)
        {
            var want = owner.ArgumentTypes;
            var m = candidates.FirstOrDefault(m => Matches(m.GetParameters(), want))
                ?? throw Error(where + ".method", name + " has no overload taking the event's arguments (" + string.Join(", ", want.Select(x => x.Name)) + ")");
            return new AuthoredListener(target, m, forward: true, null, hasArgument: false);
        }

        // Tests presence, not value: "arg": null still selects an overload with one parameter and
        // passes null.
        if (!hasArg)
        {
            var m = candidates.FirstOrDefault(m => m.GetParameters().Length == 0) ?? throw Error(where + ".method", name + " has no overload without parameters");
            return new AuthoredListener(target, m, forward: false, null, hasArgument: false);
        }

        // Tries the one-parameter overloads until the argument decodes, string first, so a text
        // goes to a string parameter before, say, an enum one. Each failure is kept and the next
        // overload tried; if none fits, the last failure is thrown.
        SceneLoadException? last = null;
        foreach (var m in candidates.Where(m => m.GetParameters().Length == 1).OrderBy(m => m.GetParameters()[0].ParameterType == typeof(string) ? 0 : 1))
        {
            var p = m.GetParameters()[0].ParameterType;
            // Such parameters cannot be filled from "arg". If no other overload exists, last stays
            // null and the general error below is thrown.
            if (AuthoredFields.KindOf(p) is ValueKind.Unsupported or ValueKind.Event)
            {
                continue;
            }

            try
            {
                return new AuthoredListener(target, m, forward: false, ReadValue(arg, p, depth + 1, where + ".arg"), hasArgument: true);
            }
            catch (SceneLoadException x)
            {
                last = x;
            }
        }

        throw last ?? Error(where + ".method", name + " has no overload taking one argument");
    }

    /// <summary>
    /// Counts must be equal and each parameter must accept the event's type: a string argument fits
    /// an object parameter, but int does not fit long, as no numeric conversion is made.
    /// </summary>
    private static bool Matches(ParameterInfo[] ps, Type[] want)
    {
        if (ps.Length != want.Length)
        {
            return false;
        }

        for (var i = 0; i < ps.Length; i++)
        {
            if (!ps[i].ParameterType.IsAssignableFrom(want[i]))
            {
                return false;
            }
        }

        return true;
    }

    private object? ReadObject(JsonElement e, Type type, int depth, string field)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(field, "an object or a reference", e);
        }

        // Any of these keys makes the element a reference, whatever the declared type, so a holder
        // class cannot have its own stored field under these names.
        if (e.TryGetProperty("go", out _) || e.TryGetProperty("component", out _) || e.TryGetProperty("asset", out _))
        {
            return ReadReference(e, type, field);
        }

        if (AuthoredFields.IsReference(type))
        {
            throw Expected(field, "a reference", e);
        }

        if (depth >= MaxHolderDepth)
        {
            throw Error(field, "holders nest too deep");
        }

        var holderType = type;
        // Lets a field declared as a base class or interface hold a derived holder. Without
        // "$type" the declared type itself is built and must be concrete.
        if (e.TryGetProperty("$type", out var typeName))
        {
            holderType = (typeName.ValueKind == JsonValueKind.String ? naming.ResolveType(typeName.GetString()!) : null)
                ?? throw Error(field, "unknown holder type " + typeName.GetRawText());
        }

        // Components and transforms are refused because they belong to an object and are built in
        // the first pass; a field can only refer to them.
        if (!type.IsAssignableFrom(holderType) || holderType.IsAbstract || holderType.IsInterface || typeof(Component).IsAssignableFrom(holderType)
            || typeof(Transform).IsAssignableFrom(holderType) || AuthoredFields.KindOf(holderType) != ValueKind.Object)
        {
            throw Error(field, "the holder type " + holderType.Name + " cannot be stored in a field of " + type.Name);
        }

        var holder = Construct(holderType, field);
        SetFields(holder, e, depth + 1, field + ".");
        return holder;
    }

    /// <summary>
    /// Resolve reports only what is wrong; the catch adds file, object path and field. Call it only
    /// once all objects are built.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type, string field)
    {
        try
        {
            return references.Resolve(e, type);
        }
        catch (ValueProblemException x)
        {
            throw Error(field, x.Message, x.InnerException);
        }
    }

    /// <summary>
    /// Decodes one value and gives its errors a place, as ReadReference does. The result is boxed
    /// as the requested type, which the casts in ReadPlacement rely on.
    /// </summary>
    private object Scalar(Func<JsonElement, Type, object> decode, JsonElement e, Type type, string field)
    {
        try
        {
            return decode(e, type);
        }
        catch (ValueProblemException x)
        {
            throw Error(field, x.Message, x.InnerException);
        }
    }

    private static string Indexed(string list, int index) => list + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    private SceneLoadException Expected(string field, string what, JsonElement found) => Error(field, "expects " + what + ", found " + ScalarReader.Describe(found));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside switch arms
    /// and after "??".
    /// </summary>
    private SceneLoadException Error(string field, string problem, Exception? inner = null) => new(file, objectPath, field, problem, inner);
}
