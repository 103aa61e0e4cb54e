using System.Text;
using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.TestSupport;

/// <summary>Builds a content folder (files plus a catalogue with sizes and hashes) in a temporary folder.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<CatalogueEntry> entries = new();

    public string Path => folder.Path;

    public string Id { get; set; } = "main";

    public ContentFolder Add(string key, string type, string file, string text, string[]? labels = null, string? name = null) =>
        Add(key, type, file, Encoding.UTF8.GetBytes(text), labels, name);

    public ContentFolder Add(string key, string type, string file, byte[] bytes, string[]? labels = null, string? name = null)
    {
        folder.Write(file, bytes);
        entries.Add(new CatalogueEntry
        {
            Key = key, Type = type, File = file, Labels = labels ?? [], Name = name,
            Size = bytes.Length, Sha256 = ContentCatalogue.Hash(bytes),
        });
        return this;
    }

    /// <summary>An entry written as given, with no file behind it unless the test makes one.</summary>
    public ContentFolder AddRaw(CatalogueEntry entry)
    {
        entries.Add(entry);
        return this;
    }

    /// <summary>Drops every entry under <paramref name="key"/> from the catalogue to come (the files stay).</summary>
    public ContentFolder Remove(string key)
    {
        entries.RemoveAll(e => e.Key == key);
        return this;
    }

    public ContentFolder WriteCatalogue()
    {
        var catalogue = new ContentCatalogue { Id = Id, Entries = entries };
        File.WriteAllBytes(folder.Combine(ContentCatalogue.FileName), catalogue.ToJson());
        return this;
    }

    public void Overwrite(string file, string text) => folder.Write(file, text);

    public void Dispose() => folder.Dispose();
}
