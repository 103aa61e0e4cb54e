/*
 * Holds a text file both as raw bytes and as a string decoded from them once, at construction.
 */
using System.Text;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.Assets;

/// <summary>A UTF-8 text file (catalogue type "Text").</summary>
public sealed class TextAsset : ISceneAsset
{
    public const string TypeName = "Text";

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        var text = Encoding.UTF8.GetString(bytes);
        // GetString keeps a leading byte order mark as a character, so it is cut here; Bytes still
        // contains it.
        Text = text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public string Name { get; }

    public string Text { get; }

    /// <summary>The file's bytes as stored.</summary>
    public byte[] Bytes { get; }

    public override string ToString() => Name;
}
