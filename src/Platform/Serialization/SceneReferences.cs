/*
 * Turns one JSON reference node into the live object, component, transform or asset it names.
 * Resolve picks the route by the key present, the private finders walk paths, look up ids or load
 * assets, and the result is then checked against the field's type. The roots and ids come from the
 * caller and are only read here, so a target must be in them before a reference to it is resolved.
 * A reference that cannot be met throws ValueProblemException, which tells the problem but not the
 * place.
 */
using System.Globalization;
using System.Text.Json;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Resolves the references of one file against the objects already built: <c>{"go": path | "#id"}</c>,
/// <c>{"component": "#id"}</c> or <c>{"component": path, "type": name, "index": k}</c>,
/// <c>{"asset": key, "type": name}</c>.
/// Paths start at the template's root ("." is the root), or at a root's name in a scene file.
/// </summary>
internal sealed class SceneReferences(SceneNaming naming, List<SceneObject> roots, Dictionary<string, object> ids)
{
    /// <summary>
    /// Decides how FindObject reads paths, so it must be set before the first Resolve. When true,
    /// segments name children below roots[0], which must exist; when false, the first segment picks
    /// a root by name.
    /// </summary>
    public bool Template { get; set; }

    /// <summary>The referenced object, component, transform or asset, checked against <paramref name="type"/>.</summary>
    public object? Resolve(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        object? found;
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected("a reference", e);
        }

        if (e.TryGetProperty("go", out var go))
        {
            var o = FindObject(go);
            // A "go" reference serves both object and transform fields. A field of a Transform
            // subclass also gets the object's transform, and the type check at the end rejects one
            // of another kind.
            found = typeof(Transform).IsAssignableFrom(type) ? o.Transform : o;
        }
        else if (e.TryGetProperty("component", out var component))
        {
            found = FindComponent(component, e, type);
        }
        else if (e.TryGetProperty("asset", out var asset))
        {
            found = LoadAsset(asset, e, type);
        }
        else
        {
            throw Expected("a reference", e);
        }

        return found is null || type.IsInstanceOfType(found)
            ? found
            : throw new ValueProblemException("expects " + type.Name + ", the reference is a " + found.GetType().Name);
    }

    private static ValueProblemException Expected(string what, JsonElement found) => new("expects " + what + ", found " + ScalarReader.Describe(found));

    private SceneObject FindObject(JsonElement go)
    {
        var text = go.ValueKind == JsonValueKind.String ? go.GetString()! : throw Expected("an object path or \"#id\"", go);
        if (text.StartsWith('#'))
        {
            // An id that belongs to a component fails the cast and is reported like an unknown id.
            return ids.GetValueOrDefault(text[1..]) as SceneObject ?? throw new ValueProblemException("no object with the id \"" + text[1..] + "\"");
        }

        SceneObject? o;
        var segments = text.Split('/');
        var start = 0;
        if (Template)
        {
            o = roots[0];
            if (text == ".")
            {
                return o;
            }
        }
        else
        {
            o = roots.Find(r => r.Name == segments[0]);
            start = 1;
        }

        // In a template "Body/Arm" starts at segment 0 and finds child Body, then its child Arm.
        // In a scene "Level/Body" has used up segment 0 on the root Level, so the walk starts at
        // 1. Among siblings of one name the first wins, and a missing step ends the loop with
        // null.
        for (var i = start; i < segments.Length && o is not null; i++)
        {
            var name = segments[i];
            o = name == "." ? o : o.Children.FirstOrDefault(c => c.Name == name);
        }

        return o ?? throw new ValueProblemException("no object at the path \"" + text + "\"");
    }

    private Component FindComponent(JsonElement component, JsonElement reference, Type declared)
    {
        var text = component.ValueKind == JsonValueKind.String ? component.GetString()! : throw Expected("a component path or \"#id\"", component);
        if (text.StartsWith('#'))
        {
            return ids.GetValueOrDefault(text[1..]) as Component ?? throw new ValueProblemException("no component with the id \"" + text[1..] + "\"");
        }

        var o = FindObject(component);
        var type = NamedType(reference, declared, "component");
        var index = 0;
        if (reference.TryGetProperty("index", out var indexNode) && (!ScalarReader.TryInt(indexNode, out index) || index < 0))
        {
            throw Expected("an index of 0 or more", indexNode);
        }

        // The index counts only components that fit the type, subclasses included, not all
        // components of the object. With two matches, index 1 gives the second and index 2 throws.
        var matches = o.Components.Where(type.IsInstanceOfType).ToList();
        return index < matches.Count
            ? matches[index]
            : throw new ValueProblemException("no " + type.Name + " number " + index.ToString(CultureInfo.InvariantCulture) + " on \"" + text + "\"");
    }

    private ISceneAsset? LoadAsset(JsonElement asset, JsonElement reference, Type declared)
    {
        var key = asset.ValueKind == JsonValueKind.String ? asset.GetString()! : throw Expected("an asset key", asset);
        var type = NamedType(reference, declared, "asset");
        if (!typeof(ISceneAsset).IsAssignableFrom(type))
        {
            throw new ValueProblemException(type.Name + " is not an asset type");
        }

        var assets = naming.Assets ?? throw new ValueProblemException("asset references need an asset resolver");
        try
        {
            return assets.Load(key, type);
        }
        catch (Exception x)
        {
            // Rethrown as a value problem so that a loader's failure is reported like other bad
            // values; the cause stays as the inner exception.
            throw new ValueProblemException("the asset \"" + key + "\" failed to load: " + x.Message, x);
        }
    }

    private Type NamedType(JsonElement reference, Type declared, string what)
    {
        if (!reference.TryGetProperty("type", out var typeName))
        {
            return declared;
        }

        return (typeName.ValueKind == JsonValueKind.String ? naming.ResolveType(typeName.GetString()!) : null)
            ?? throw new ValueProblemException("unknown " + what + " type " + typeName.GetRawText());
    }
}
