namespace Vantor.Corvale.Platform.Assets;

/// <summary>What a loader gets: the catalogue's description of the asset and the verified bytes of its file.</summary>
public readonly record struct AssetData(string Key, string Name, string TypeName, byte[] Bytes);
