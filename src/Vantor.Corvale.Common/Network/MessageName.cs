using System.Reflection;

namespace Vantor.Corvale.Gameplay;

/// <summary>Wire name of a message type, looked up once per type.</summary>
internal static class MessageName<T>
{
    public static readonly string? Value = typeof(T).GetCustomAttribute<MessageNameAttribute>()?.Name;

    public static readonly bool NamesItself = typeof(OnlineServer.INamedCommand).IsAssignableFrom(typeof(T));

    /// <summary>Reads a self-naming command's name through a constrained call, so a value type is never boxed.</summary>
    public static readonly Func<T, string>? NameOf = NamesItself ? CreateNameOf() : null;

    static Func<T, string> CreateNameOf() => typeof(MessageName<T>)
        .GetMethod(nameof(ReadName), BindingFlags.NonPublic | BindingFlags.Static)!
        .MakeGenericMethod(typeof(T))
        .CreateDelegate<Func<T, string>>();

    static string ReadName<U>(U value) where U : OnlineServer.INamedCommand => value.Name;
}
