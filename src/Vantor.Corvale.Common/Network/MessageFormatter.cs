using MessagePack;
using MessagePack.Formatters;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// Decodes pushed messages of one type with the formatter of the default options, resolved once per options
/// instance rather than through the resolver's generic look-up for every message.
/// </summary>
internal static class MessageFormatter<T>
{
    sealed record Resolved(MessagePackSerializerOptions Options, IMessagePackFormatter<T> Formatter);

    static Resolved? resolved;

    public static T Deserialize(ReadOnlyMemory<byte> payload)
    {
        var options = MessagePackSerializer.DefaultOptions;
        // Compressed bodies are unpacked by the library's own path.
        if (options.Compression != MessagePackCompression.None)
            return MessagePackSerializer.Deserialize<T>(payload, options);
        var current = resolved;
        if (current == null || !ReferenceEquals(current.Options, options))
            resolved = current = new Resolved(options, options.Resolver.GetFormatterWithVerify<T>());
        var reader = new MessagePackReader(payload);
        try
        {
            return current.Formatter.Deserialize(ref reader, options);
        }
        catch (Exception e) when (e is not MessagePackSerializationException)
        {
            // Reported as the library reports a failed decode.
            throw new MessagePackSerializationException($"Failed to deserialize {typeof(T).FullName} value.", e);
        }
    }
}
