namespace Vantor.Corvale.Platform.Assets;

/// <summary>A registered asset type: the catalogue's type name, the class it loads as, and its loader.</summary>
public sealed class AssetType
{
    internal AssetType(string name, Type resourceType, Func<AssetData, object> load)
    {
        Name = name;
        ResourceType = resourceType;
        Load = load;
    }

    public string Name { get; }

    /// <summary>The exact class of the objects the loader makes.</summary>
    public Type ResourceType { get; }

    internal Func<AssetData, object> Load { get; }
}
