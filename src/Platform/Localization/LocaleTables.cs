using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Platform.Localization;

/// <summary>
/// Every string table of one locale: the content asset of type "StringTables" whose key is the locale's
/// culture name. File form: <c>{"locale": "zh", "tables": {"UI": {"greeting": "你好，{name}！"}}}</c>.
/// </summary>
public sealed class LocaleTables
{
    public const string TypeName = "StringTables";

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    private readonly Dictionary<string, StringTable> tables;

    public LocaleTables(string localeIdentifier, IEnumerable<StringTable> tables)
    {
        LocaleIdentifier = localeIdentifier;
        this.tables = tables.ToDictionary(t => t.Name, StringComparer.Ordinal);
    }

    public string LocaleIdentifier { get; }

    public IEnumerable<StringTable> Tables => tables.Values;

    public StringTable? GetTable(string name) => tables.GetValueOrDefault(name);

    /// <summary>The asset loader: the file's locale, when given, must be the asset's key.</summary>
    internal static LocaleTables Load(AssetData data)
    {
        FileForm? file;
        try
        {
            file = JsonSerializer.Deserialize<FileForm>(data.Bytes, jsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("string tables \"" + data.Key + "\" are not valid JSON: " + e.Message, e);
        }

        if (file is null)
        {
            throw new InvalidDataException("string tables \"" + data.Key + "\" are empty");
        }

        var locale = string.IsNullOrEmpty(file.Locale) ? data.Key : file.Locale;
        if (locale != data.Key)
        {
            throw new InvalidDataException("string tables \"" + data.Key + "\" say they are for locale \"" + locale + "\"");
        }

        var tables = (file.Tables ?? new()).Select(t => new StringTable(t.Key, locale, RemoveNulls(t.Value)));
        return new LocaleTables(locale, tables);
    }

    private static Dictionary<string, string> RemoveNulls(Dictionary<string, string?>? entries)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in entries ?? new())
        {
            if (text is not null)
            {
                result[key] = text;
            }
        }

        return result;
    }

    private sealed class FileForm
    {
        [JsonPropertyName("locale")]
        public string? Locale { get; set; }

        [JsonPropertyName("tables")]
        public Dictionary<string, Dictionary<string, string?>?>? Tables { get; set; }
    }
}
