using System.Diagnostics.CodeAnalysis;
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

    /// <summary>
    /// Reads one message; false with what the library would report when the body cannot be read. One protected
    /// region for the whole decode: a second one around it, in the caller, made every decode markedly slower.
    /// </summary>
    public static bool TryDeserialize(ReadOnlyMemory<byte> payload, [MaybeNullWhen(false)] out T value, [NotNullWhen(false)] out Exception? failure)
    {
        bool formatting = false;
        try
        {
            var options = MessagePackSerializer.DefaultOptions;
            // Compressed bodies are unpacked by the library's own path.
            if (options.Compression != MessagePackCompression.None)
            {
                value = MessagePackSerializer.Deserialize<T>(payload, options);
            }
            else
            {
                var current = resolved;
                if (current == null || !ReferenceEquals(current.Options, options))
                    resolved = current = new Resolved(options, options.Resolver.GetFormatterWithVerify<T>());
                var reader = new MessagePackReader(payload);
                formatting = true;
                value = current.Formatter.Deserialize(ref reader, options);
            }
            failure = null;
            return true;
        }
        catch (Exception e) when (formatting || e is MessagePackSerializationException)
        {
            // Whatever the formatter throws is a failed decode, as the library reports it.
            failure = e as MessagePackSerializationException
                ?? new MessagePackSerializationException($"Failed to deserialize {typeof(T).FullName} value.", e);
            value = default;
            return false;
        }
    }
}
