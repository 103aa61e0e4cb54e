using System.Text.Json.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>One asset of a content catalogue, as stored in the catalogue file.</summary>
public sealed class CatalogueEntry
{
    /// <summary>The address callers load the asset by.</summary>
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    /// <summary>Further addresses the asset is found under ("sprite", "game.lua", ...).</summary>
    [JsonPropertyName("labels")]
    public string[] Labels { get; set; } = [];

    /// <summary>The registered asset type that turns the file's bytes into the asset object.</summary>
    [JsonPropertyName("type")]
    public string Type { get; set; } = "";

    /// <summary>The asset's own name, separate from its address; the key when left out.</summary>
    [JsonPropertyName("name")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Name { get; set; }

    /// <summary>The file holding the asset, relative to the content root, with '/' separators.</summary>
    [JsonPropertyName("file")]
    public string File { get; set; } = "";

    /// <summary>The file's length in bytes, written by the content tool.</summary>
    [JsonPropertyName("size")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? Size { get; set; }

    /// <summary>The file's SHA-256 in lower-case hexadecimal, written by the content tool.</summary>
    [JsonPropertyName("sha256")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Sha256 { get; set; }

    [JsonIgnore]
    public string DisplayName => string.IsNullOrEmpty(Name) ? Key : Name;

    public override string ToString() => Key + " (" + Type + ")";
}
