using MessagePack;

namespace Vantor.Corvale.Engine;

/// <summary>The generated formatters of this assembly's message types, to chain after the common ones.</summary>
public static class EngineMessages
{
    public static IFormatterResolver Resolver => GeneratedMessagePackResolver.Instance;
}
