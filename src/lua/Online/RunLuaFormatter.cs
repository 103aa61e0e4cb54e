using MessagePack;
using MessagePack.Formatters;

namespace Vantor.Corvale.Gameplay;

/// <summary>"run_lua" as [Name, Script]; elements after the second are skipped.</summary>
public sealed class RunLuaFormatter : IMessagePackFormatter<RunLua>
{
    public void Serialize(ref MessagePackWriter writer, RunLua value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        writer.Write(value.Name);
        writer.Write(value.Script);
    }

    public RunLua Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var count = reader.ReadArrayHeader();
        var value = new RunLua();
        if (count > 0)
            value.Name = reader.ReadString();
        if (count > 1)
            value.Script = reader.ReadString();
        for (var i = 2; i < count; i++)
            reader.Skip();
        return value;
    }
}
