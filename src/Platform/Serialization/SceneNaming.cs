namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// How types and methods are named in a written tree, and where assets come from.
/// </summary>
internal abstract class SceneNaming
{
    public abstract ISceneAssetResolver? Assets { get; }

    public abstract string TypeName(Type type);

    public abstract Type? ResolveType(string name);

    public abstract bool IsMethodAllowed(Type target, string method);
}
