namespace Vantor.Corvale.Platform.Assets;

/// <summary>One loadable asset as a lookup found it: its address, type, name and where its bytes are.</summary>
public sealed class AssetLocation
{
    private readonly AssetTypeRegistry types;

    internal AssetLocation(CatalogueEntry entry, string? filePath, AssetTypeRegistry types)
    {
        Entry = entry;
        FilePath = filePath;
        this.types = types;
        Keys = new HashSet<string>(entry.Labels.Where(l => !string.IsNullOrEmpty(l)).Append(entry.Key), StringComparer.Ordinal);
    }

    public string PrimaryKey => Entry.Key;

    public string TypeName => Entry.Type;

    /// <summary>The asset's own name (the key unless the catalogue gives one).</summary>
    public string Name => Entry.DisplayName;

    public IReadOnlyList<string> Labels => Entry.Labels;

    /// <summary>The class the asset loads as; null while its type name is not registered.</summary>
    public Type? ResourceType => types.TryGet(Entry.Type, out var type) ? type.ResourceType : null;

    internal CatalogueEntry Entry { get; }

    /// <summary>The verified-on-load file with the asset's bytes; null when the content is not downloaded yet.</summary>
    internal string? FilePath { get; }

    /// <summary>The key and every label.</summary>
    internal HashSet<string> Keys { get; }

    public override string ToString() => PrimaryKey + " (" + TypeName + ")";
}
