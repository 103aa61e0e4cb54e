using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>A Lua script of the content (catalogue type "Lua"), compiled under its path by each behaviour that runs it.</summary>
public sealed class LuaAsset : ISceneAsset
{
    public const string TypeName = "Lua";

    public LuaAsset(string assetPath, TextAsset asset)
    {
        this.assetPath = assetPath;
        this.asset = asset;
    }

    /// <summary>The chunk name of the script.</summary>
    public readonly string assetPath;

    public readonly TextAsset asset;

    /// <summary>The chunk compiled by the last behaviour created with this asset.</summary>
    public LuaFunction? function;

    /// <summary>Lets catalogues hold Lua scripts; called by the bootstrap before content loads.</summary>
    public static void RegisterAssetType(AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(TypeName, d => new LuaAsset(d.Name, new TextAsset(d.Name, d.Bytes)));
    }

    public override string ToString() => assetPath;
}
