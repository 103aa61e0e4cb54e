namespace Vantor.Corvale.Platform.Tests.Lua.Fixtures;

/// <summary>A generic base whose statics scripts reach through the derived class.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();

    public static void Reset() => instance = null;
}
