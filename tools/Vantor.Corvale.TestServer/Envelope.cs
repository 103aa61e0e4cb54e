using System.Buffers;
using System.Collections;
using MessagePack;

namespace Vantor.Corvale.TestServer;

/// <summary>Builds frame bodies the way the game server writes them.</summary>
public static class Envelope
{
    /// <summary>[name, payload...]: every payload element is written in order after the name.</summary>
    public static byte[] Of(string? name, params object?[] payload) => Write((ref MessagePackWriter writer) =>
    {
        writer.WriteArrayHeader(1 + payload.Length);
        WriteValue(ref writer, name);
        foreach (var element in payload)
            WriteValue(ref writer, element);
    });

    public static byte[] Batch(params byte[][] envelopes) =>
        Of("batch_msg", envelopes.Select(e => (object?)new RawMsgPack(e)).ToList());

    public static byte[] TimeMsg(float time, byte[] envelope) => Of("time_msg", time, new RawMsgPack(envelope));

    /// <summary>["reply", [cookie, cmd, value]]; without a value the array has two elements.</summary>
    public static byte[] Reply(int cookie, string? cmd, object? value, bool hasValue = true) =>
        Of("reply", hasValue ? List(cookie, cmd, value) : List(cookie, cmd));

    /// <summary>["run_lua", [name, script]]: Lua text for the client to run under the chunk name.</summary>
    public static byte[] RunLua(string name, string script) => Of("run_lua", List(name, script));

    /// <summary>["dbase_update", map]: the map is written into the client's tree from its root.</summary>
    public static byte[] DbaseUpdate(IDictionary map) => Of("dbase_update", map);

    /// <summary>A MessagePack array of the items (an array argument alone would spread into a payload).</summary>
    public static List<object?> List(params object?[] items) => [.. items];

    /// <summary>A batch nested <paramref name="depth"/> times around one inner envelope.</summary>
    public static byte[] NestedBatch(int depth, byte[] inner)
    {
        var body = inner;
        for (int i = 0; i < depth; i++)
            body = Batch(body);
        return body;
    }

    /// <summary>One MessagePack value of a plain object graph (null, bool, numbers, strings, bytes, maps, lists).</summary>
    public static byte[] Value(object? value) => Write((ref MessagePackWriter writer) => WriteValue(ref writer, value));

    delegate void WriteBody(ref MessagePackWriter writer);

    static byte[] Write(WriteBody body)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        body(ref writer);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static void WriteValue(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case RawMsgPack raw: writer.WriteRaw(raw.Bytes); break;
            case bool b: writer.Write(b); break;
            case string s: writer.Write(s); break;
            case byte[] bytes: writer.Write(bytes); break;
            case float f: writer.Write(f); break;
            case double d: writer.Write(d); break;
            case int i: writer.Write(i); break;
            case long l: writer.Write(l); break;
            case uint u: writer.Write(u); break;
            case ulong ul: writer.Write(ul); break;
            case short sh: writer.Write(sh); break;
            case byte by: writer.Write(by); break;
            case IDictionary map:
                writer.WriteMapHeader(map.Count);
                foreach (DictionaryEntry entry in map)
                {
                    WriteValue(ref writer, entry.Key);
                    WriteValue(ref writer, entry.Value);
                }
                break;
            case IList list:
                writer.WriteArrayHeader(list.Count);
                foreach (var element in list)
                    WriteValue(ref writer, element);
                break;
            default:
                throw new ArgumentException($"Cannot write a {value.GetType()} as MessagePack", nameof(value));
        }
    }
}
