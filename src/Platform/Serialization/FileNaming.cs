/*
 * Passes type, method and asset questions on to the load context, where TypeName checks
 * registration before it asks for a name, so an unregistered type stops the write with an
 * InvalidOperationException.
 */
namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Naming for scene files: only what the allow-list holds.</summary>
internal sealed class FileNaming(SceneLoadContext context) : SceneNaming
{
    public override ISceneAssetResolver? Assets => context.Assets;

    public override string TypeName(Type type) =>
        context.Types.IsRegistered(type) ? context.Types.NameOf(type) : throw new InvalidOperationException("Type not registered for scene files: " + type.FullName);

    public override Type? ResolveType(string name) => context.Types.Resolve(name);

    public override bool IsMethodAllowed(Type target, string method) => context.Types.IsMethodAllowed(target, method);
}
