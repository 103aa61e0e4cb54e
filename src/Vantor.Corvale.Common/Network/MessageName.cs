using System.Reflection;

namespace Vantor.Corvale.Gameplay;

/// <summary>Wire name of a message type, looked up once per type.</summary>
internal static class MessageName<T>
{
    public static readonly string? Value = typeof(T).GetCustomAttribute<MessageNameAttribute>()?.Name;

    public static readonly bool NamesItself = typeof(OnlineServer.INamedCommand).IsAssignableFrom(typeof(T));
}
