using System.Text.Json.Nodes;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// Naming for a clone of live objects: the tree never leaves the process, so types are the live objects'
/// own, methods are those already wired, and outside references (objects, components and assets not in the
/// copied subtree) are carried by index and kept as they are.
/// </summary>
internal sealed class CloneNaming : SceneNaming
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    private readonly List<object> outside = [];
    private readonly Dictionary<object, int> outsideIndex = new(ReferenceEqualityComparer.Instance);

    public override ISceneAssetResolver? Assets => null;

    public override string TypeName(Type type)
    {
        var name = type.AssemblyQualifiedName ?? type.FullName ?? type.Name;
        types[name] = type;
        return name;
    }

    public override Type? ResolveType(string name) => types.GetValueOrDefault(name);

    public override bool IsMethodAllowed(Type target, string method) => true;

    public override JsonNode? WriteOutside(object target)
    {
        if (!outsideIndex.TryGetValue(target, out var i))
        {
            i = outside.Count;
            outside.Add(target);
            outsideIndex[target] = i;
        }

        return new JsonObject { ["external"] = i };
    }

    public override object? ReadOutside(int index) => index >= 0 && index < outside.Count ? outside[index] : null;
}
