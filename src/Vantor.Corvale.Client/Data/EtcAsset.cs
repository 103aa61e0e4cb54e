using MessagePack;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Client;

/// <summary>
/// One tree import blob (a MessagePack value): a data table, the entity or level-data blob, or a locale text.
/// Catalogue type "Etc" holds the MessagePack bytes; "EtcJson" is readable JSON packed when it loads.
/// </summary>
public sealed class EtcAsset : ISceneAsset
{
    public const string TypeName = "Etc";
    public const string JsonTypeName = "EtcJson";

    public EtcAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes;
    }

    public string Name { get; }

#pragma warning disable IDE1006 // The authored field name.
    public byte[] bytes;
#pragma warning restore IDE1006

    internal static EtcAsset FromJson(AssetData data)
    {
        var text = new TextAsset(data.Name, data.Bytes).Text;
        try
        {
            return new EtcAsset(data.Name, MessagePackSerializer.ConvertFromJson(text));
        }
        catch (Exception e) when (e is MessagePackSerializationException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException("\"" + data.Key + "\" is not valid JSON: " + e.Message, e);
        }
    }

    public override string ToString() => Name;
}
