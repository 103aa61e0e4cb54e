using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Engine;

/// <summary>A Lua script of the content (catalogue type "LuaScript"): its text and the chunk name it runs under.</summary>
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

    /// <summary>The chunk name the script is compiled under: its catalogue key.</summary>
#pragma warning disable SA1307, IDE1006 // The authored field names.
    public string assetPath;

    public TextAsset asset;

    /// <summary>The compiled chunk of the last behaviour that compiled the asset.</summary>
    public LuaFunction? function;
#pragma warning restore SA1307, IDE1006

    public static AssetTypeRegistry Register(AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Register(TypeName, d => new LuaAsset(d.Name, d.Key, new TextAsset(d.Name, d.Bytes)));
        return types;
    }

    public override string ToString() => Name;
}
