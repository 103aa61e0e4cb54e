using MessagePack;
using MessagePack.Resolvers;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// The serializer options of every message: the client's resolver, the generated formatters (this assembly's,
/// then those of other assemblies that hold message types), then the standard ones.
/// </summary>
public static class MessageResolvers
{
    public static MessagePackSerializerOptions Create(IFormatterResolver? client = null, params IFormatterResolver[] otherGenerated)
    {
        var chain = new List<IFormatterResolver>(otherGenerated.Length + 3);
        if (client != null)
            chain.Add(client);
        chain.Add(GeneratedMessagePackResolver.Instance);
        chain.AddRange(otherGenerated);
        chain.Add(StandardResolver.Instance);
        return MessagePackSerializerOptions.Standard
            .WithResolver(CompositeResolver.Create(chain.ToArray()))
            .WithSecurity(MessagePackSecurity.UntrustedData);
    }

    /// <summary>Makes <see cref="Create"/>'s options the serializer's default.</summary>
    public static void Install(IFormatterResolver? client = null, params IFormatterResolver[] otherGenerated) =>
        MessagePackSerializer.DefaultOptions = Create(client, otherGenerated);
}
