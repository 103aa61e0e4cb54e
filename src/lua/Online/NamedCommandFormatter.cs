using MessagePack;
using MessagePack.Formatters;

namespace Vantor.Corvale.Gameplay;

/// <summary>The error reply of a pushed script: [Msg]. Only ever sent.</summary>
public sealed class NamedCommandFormatter : IMessagePackFormatter<RunLua.NamedCommand>
{
    public void Serialize(ref MessagePackWriter writer, RunLua.NamedCommand value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(1);
        writer.Write(value.Msg);
    }

    public RunLua.NamedCommand Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        throw new InvalidCastException("The error reply of a pushed script is never received");
}
