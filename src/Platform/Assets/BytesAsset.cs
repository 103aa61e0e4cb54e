using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>A file kept as its raw bytes (catalogue type "Bytes").</summary>
public sealed class BytesAsset : ISceneAsset
{
    public const string TypeName = "Bytes";

    public BytesAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public override string ToString() => Name;
}
