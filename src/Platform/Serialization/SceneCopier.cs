/*
 * Clones a subtree in an order that matters. BeforeSave first lets the source objects prepare and
 * collects their ids, then Build creates the whole tree of objects and components and records each
 * source with its counterpart in copies. Only then does Copy fill the authored fields, so that
 * Reference can map a link to an object anywhere in the subtree. The after-load callbacks come
 * last, when all fields are set, and still before SceneCloner attaches the result to a parent. One
 * instance serves one clone, since its collections and objectPath belong to that run.
 */
using System.Reflection;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Copies a live subtree object by object, giving what writing it as a scene file tree and reading that back gives
/// (see <see cref="SceneWriter"/> and <see cref="SceneReader"/>), without the tree: the same authored fields copied
/// deeply, references into the subtree mapped to the copy, references out of it kept, ids kept where they are unique,
/// before-save callbacks on the source and after-load callbacks on the copy in the reader's order.
/// </summary>
internal sealed class SceneCopier
{
    /// <summary>
    /// Holders are not tracked in copies, so a cycle among them would recurse without end. 32
    /// nested holders are accepted and the next one throws.
    /// </summary>
    private const int MaxHolderDepth = 32;

    /// <summary>
    /// Filled by Build, keyed by identity. It holds scene objects and components but no transforms,
    /// which Reference looks up through their scene object.
    /// </summary>
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Ids claimed by BeforeSave and not yet handed out; KeptId removes each one as it is given to
    /// a copy.
    /// </summary>
    private readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
    private readonly List<(object Source, object Copy, string Path)> pendingFields = [];
    private readonly List<(IAfterLoad Target, string Path)> afterLoad = [];
    private readonly string file;
    /// <summary>
    /// Path of the object being worked on, used only in error texts. Build and the field loop in
    /// Copy must set it before they construct or copy anything.
    /// </summary>
    private string objectPath = string.Empty;

    private SceneCopier(string file) => this.file = file;

    public static SceneObject Copy(SceneObject source)
    {
        var copier = new SceneCopier("clone of " + source.Name);
        copier.BeforeSave(source);
        var copy = copier.Build(source, null, string.Empty);
        // CopyFields adds to afterLoad but not to pendingFields, so this list does not change
        // while it is walked.
        foreach (var (from, to, path) in copier.pendingFields)
        {
            copier.objectPath = path;
            copier.CopyFields(from, to, 0, string.Empty);
        }

        foreach (var (target, path) in copier.afterLoad)
        {
            // A callback that throws is logged and the remaining ones still run, unlike errors in
            // Build or CopyFields, which abort the clone.
            try
            {
                target.OnAfterLoad();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(new SceneLoadException(copier.file, path, string.Empty, "after-load callback failed", e), target);
            }
        }

        return copy;
    }

    private static Component? Live(Component c) => c.IsDestroyed ? null : c;

    /// <summary>A fresh instance; <paramref name="index"/> (0 or more) names the entry of <paramref name="field"/> in an error.</summary>
    private object Construct(Type type, string field, int index = -1)
    {
        try
        {
            // A private parameterless constructor will do. If the constructor itself throws,
            // reflection wraps the exception, so the message below is taken from the inner one.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            var where = index < 0 ? field : field + "[" + index + "]";
            throw new SceneLoadException(file, objectPath, where, "cannot construct " + type.Name + ": " + (e.InnerException ?? e).Message, e);
        }
    }

    // Every before-save runs before anything is copied, as saving calls them before writing; unique ids are claimed in the same pass.
    private void BeforeSave(SceneObject o)
    {
        Claim(o.Id);
        foreach (var c in o.Components)
        {
            if (Live(c) is null)
            {
                continue;
            }

            Claim(c.Id);
            if (c is IBeforeSave before)
            {
                CallBack(before);
            }
        }

        foreach (var child in o.Children)
        {
            if (!child.IsDestroyed)
            {
                BeforeSave(child);
            }
        }
    }

    private void Claim(string? id)
    {
        if (!string.IsNullOrEmpty(id) && !id.StartsWith('~'))
        {
            usedIds.Add(id);
        }
    }

    // The first holder of an id keeps it; later ones are saved under generated ids, which the copy does not keep.
    private string? KeptId(string? id) => !string.IsNullOrEmpty(id) && !id.StartsWith('~') && usedIds.Remove(id) ? id : null;

    private SceneObject Build(SceneObject source, SceneObject? parent, string parentPath)
    {
        var path = parentPath.Length == 0 ? source.Name : parentPath + "/" + source.Name;
        objectPath = path;
        var from = source.Transform;
        // Subclasses must be rebuilt as their own type, or their authored fields would have
        // nowhere to go.
        var transform = from.GetType() == typeof(Transform) ? new Transform() : (Transform)Construct(from.GetType(), "transform");
        var o = SceneObject.CreateDetached(source.Name, transform);
        o.SetActiveSelfLoaded(source.IsActiveSelf);
        o.Id = KeptId(source.Id);
        copies[source] = o;
        parent?.AddChildLoaded(o);
        // Placement is copied by hand because AuthoredFields stops at Transform in the base class
        // chain; the pending entry covers only what subclasses add.
        transform.LocalPosition = from.LocalPosition;
        transform.LocalRotation = from.LocalRotation;
        transform.LocalScale = from.LocalScale;
        pendingFields.Add((from, transform, path));
        // Counts live components only, so an index in an error skips destroyed ones.
        var index = 0;
        foreach (var c in source.Components)
        {
            if (Live(c) is null)
            {
                continue;
            }

            var copy = (Component)Construct(c.GetType(), "components", index++);
            o.AttachLoaded(copy);
            if (!c.Enabled)
            {
                copy.Enabled = false;
            }

            copy.Id = KeptId(c.Id);
            copies[c] = copy;
            // A component without authored fields has nothing to wait for and is queued for its
            // callback at once. It therefore runs before those with fields, which CopyFields
            // queues later.
            if (AuthoredFields.Of(c.GetType()).Length > 0)
            {
                pendingFields.Add((c, copy, path));
            }
            else if (copy is IAfterLoad after)
            {
                afterLoad.Add((after, path));
            }
        }

        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                Build(child, o, path);
                objectPath = path;
            }
        }

        return o;
    }

    private void CopyFields(object source, object copy, int depth, string prefix)
    {
        // A null in the source is written too, replacing whatever the constructor put there.
        // Nested holders finish their own CopyFields inside this loop, so they are queued for
        // after-load ahead of their owner.
        foreach (var f in AuthoredFields.Of(source.GetType()))
        {
            f.SetValue(copy, CopyValue(f.GetValue(source), f.FieldType, depth, prefix + f.Name));
        }

        if (copy is IAfterLoad after)
        {
            afterLoad.Add((after, objectPath));
        }
    }

    private object? CopyValue(object? value, Type declared, int depth, string field)
    {
        if (value is null)
        {
            return null;
        }

        // The declared type decides here, not the type of the value. Strings are immutable and the
        // other plain values are value types, so handing back the same box shares no changeable
        // state.
        switch (AuthoredFields.KindOf(declared))
        {
            case ValueKind.Primitive or ValueKind.Enum or ValueKind.Vector:
                return value;
            case ValueKind.Event:
                return CopyEvent((EngineEventBase)value, declared, depth, field);
            case ValueKind.List:
                return CopyList((System.Collections.IEnumerable)value, declared, depth, field);
            default:
                return CopyObject(value, declared, depth, field);
        }
    }

    private object CopyList(System.Collections.IEnumerable source, Type declared, int depth, string field)
    {
        var element = AuthoredFields.ElementOf(declared);
        // Arrays are gathered in a list first because the source is only enumerated and its length
        // is not known up front.
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var i = 0;
        foreach (var item in source)
        {
            list.Add(CopyValue(item, element, depth, field + "[" + i++ + "]"));
        }

        if (!declared.IsArray)
        {
            return list;
        }

        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private EngineEventBase CopyEvent(EngineEventBase source, Type declared, int depth, string field)
    {
        var copy = (EngineEventBase)Construct(declared, field);
        var i = 0;
        foreach (var l in source.AuthoredListeners)
        {
            var where = field + ".listeners[" + i++ + "]";
            // A destroyed target makes Reference return null, so a listener on one fails the whole
            // clone instead of being dropped.
            var target = Reference(l.Target, typeof(object), where) ?? throw Error(where + ".target", "the target is null");
            // The argument is copied by the type of the method's first parameter, so HasArgument
            // requires a method that has one.
            var argument = l.HasArgument ? CopyValue(l.Argument, l.Method.GetParameters()[0].ParameterType, depth + 1, where + ".arg") : null;
            copy.AddAuthoredListener(new AuthoredListener(target is Transform t ? t.SceneObject : target, l.Method, l.Forward, argument, l.HasArgument));
        }

        return copy;
    }

    private object? CopyObject(object value, Type declared, int depth, string field)
    {
        // Tested on the value, so a component held in a field declared as one of our own
        // interfaces is still linked, not copied as a holder.
        if (value is SceneObject or Transform or Component or ISceneAsset)
        {
            return Reference(value, declared, field);
        }

        if (depth >= MaxHolderDepth)
        {
            throw new InvalidOperationException("Cannot save object '" + objectPath + "', field '" + field + "': holders nest too deep (a cycle?)");
        }

        // Holders get their before-save call here, just before their fields are read, and not in
        // the BeforeSave pass.
        if (value is IBeforeSave before)
        {
            CallBack(before);
        }

        // The value's own type is built, so a subclass in a field of its base type survives. Two
        // fields sharing one holder end up with two separate copies.
        var holder = Construct(value.GetType(), field);
        CopyFields(value, holder, depth + 1, field + ".");
        return holder;
    }

    /// <summary>A reference as the copy holds it: into the subtree, the copy's counterpart; out of it, the same object.</summary>
    private object? Reference(object target, Type declared, string field)
    {
        // Links to destroyed objects become null, and a transform is replaced by its scene object,
        // the key that copies knows.
        var o = target switch
        {
            SceneObject { IsDestroyed: true } or Component { IsDestroyed: true } => null,
            Transform t => t.SceneObject.IsDestroyed ? null : t.SceneObject,
            _ => target,
        };
        if (o is null)
        {
            return null;
        }

        var found = copies.GetValueOrDefault(o) ?? o;
        // Turns the scene object back into its transform when the field wants one, so a transform
        // link ends at the copy's transform.
        if (found is SceneObject so && typeof(Transform).IsAssignableFrom(declared))
        {
            found = so.Transform;
        }

        return declared.IsInstanceOfType(found)
            ? found
            : throw Error(field, "expects " + declared.Name + ", the reference is a " + found.GetType().Name);
    }

    private void CallBack(IBeforeSave target)
    {
        // A failing before-save is logged and copying goes on with the fields as the callback left
        // them.
        try
        {
            target.OnBeforeSave();
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, target);
        }
    }

    private SceneLoadException Error(string field, string problem) => new(file, objectPath, field, problem);
}
