using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>
/// A Lua script of the content (catalogue type "LuaScript"): its text and the chunk name it runs under. Behaviours
/// compile it; the launch runs the global and game scripts in the order of their names.
/// </summary>
public sealed class LuaAsset : ISceneAsset
{
    public const string TypeName = "LuaScript";

    public LuaAsset(string name, string assetPath, TextAsset asset)
    {
        Name = name;
        this.assetPath = assetPath;
        this.asset = asset;
    }

    public string Name { get; }

#pragma warning disable SA1307, IDE1006 // The authored field names.
    /// <summary>The chunk name of the script: its catalogue key.</summary>
    public readonly string assetPath;

    public readonly TextAsset asset;

    /// <summary>The chunk compiled by the last behaviour created with this asset.</summary>
    public LuaFunction? function;
#pragma warning restore SA1307, IDE1006

    /// <summary>Lets catalogues hold Lua scripts; called before content loads.</summary>
    public static AssetTypeRegistry RegisterAssetType(AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(TypeName, d => new LuaAsset(d.Name, d.Key, new TextAsset(d.Name, d.Bytes)));
        return types;
    }

    public override string ToString() => assetPath;
}
