using MessagePack;
using MessagePack.Resolvers;

namespace Vantor.Corvale.Gameplay;

/// <summary>The serializer options of every message: the client's resolver, the generated formatters, then the standard ones.</summary>
public static class MessageResolvers
{
    public static MessagePackSerializerOptions Create(IFormatterResolver? client = null)
    {
        var resolver = client == null
            ? CompositeResolver.Create(GeneratedMessagePackResolver.Instance, StandardResolver.Instance)
            : CompositeResolver.Create(client, GeneratedMessagePackResolver.Instance, StandardResolver.Instance);
        return MessagePackSerializerOptions.Standard.WithResolver(resolver).WithSecurity(MessagePackSecurity.UntrustedData);
    }

    /// <summary>Makes <see cref="Create"/>'s options the serializer's default.</summary>
    public static void Install(IFormatterResolver? client = null) => MessagePackSerializer.DefaultOptions = Create(client);
}
