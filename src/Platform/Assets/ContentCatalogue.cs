using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>The catalogue file of a content folder: its id and its entries, in authored order.</summary>
public sealed class ContentCatalogue
{
    public const string FileName = "catalogue.json";
    public const string FormatName = "corvale-catalogue";

    /// <summary>Catalogues are small; a larger one from a remote source is refused rather than read.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    [JsonPropertyName("format")]
    public string Format { get; set; } = FormatName;

    [JsonPropertyName("version")]
    public int Version { get; set; } = 1;

    /// <summary>Names the catalogue in update checks.</summary>
    [JsonPropertyName("id")]
    public string Id { get; set; } = "main";

    [JsonPropertyName("entries")]
    public List<CatalogueEntry> Entries { get; set; } = new();

    /// <summary>Reads a catalogue; throws <see cref="InvalidDataException"/> when the bytes are not one.</summary>
    public static ContentCatalogue Parse(ReadOnlySpan<byte> json)
    {
        if (json.Length > MaxBytes)
        {
            throw new InvalidDataException("the catalogue is larger than " + MaxBytes + " bytes");
        }

        ContentCatalogue? catalogue;
        try
        {
            catalogue = JsonSerializer.Deserialize<ContentCatalogue>(json, jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the catalogue is not valid JSON: " + e.Message, e);
        }

        if (catalogue is null || catalogue.Format != FormatName || catalogue.Version != 1)
        {
            throw new InvalidDataException("the file is not a " + FormatName + " version 1 catalogue");
        }

        if (string.IsNullOrEmpty(catalogue.Id))
        {
            throw new InvalidDataException("the catalogue has no id");
        }

        catalogue.Entries ??= new();
        catalogue.Entries.RemoveAll(e => e is null);
        foreach (var entry in catalogue.Entries)
        {
            entry.Labels ??= [];
            entry.Key ??= "";
            entry.Type ??= "";
            entry.File ??= "";
        }

        return catalogue;
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, jsonOptions);

    /// <summary>Lower-case hexadecimal SHA-256, the form catalogues and the content cache use.</summary>
    public static string Hash(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}
