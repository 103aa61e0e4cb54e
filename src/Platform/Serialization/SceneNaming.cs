using System.Text.Json.Nodes;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// How types, methods and outside references are named in a written tree. Files go through the allow-list;
/// an in-memory clone names the live objects' own types and keeps outside references as they are.
/// </summary>
internal abstract class SceneNaming
{
    public abstract ISceneAssetResolver? Assets { get; }

    public abstract string TypeName(Type type);

    public abstract Type? ResolveType(string name);

    public abstract bool IsMethodAllowed(Type target, string method);

    /// <summary>A reference to something outside the tree being written; null when the format cannot hold it.</summary>
    public abstract JsonNode? WriteOutside(object target);

    public abstract object? ReadOutside(int index);
}
