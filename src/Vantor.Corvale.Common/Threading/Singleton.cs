namespace Vantor.Corvale.Common;

/// <summary>
/// The process-wide, lazily created instance of T. <see cref="RegisterInstanceType{U}"/> makes the instance
/// a derived U before anybody uses it.
/// </summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static Lazy<T> lazyInstance = new(CreateSingleton, LazyThreadSafetyMode.ExecutionAndPublication);
    private static T? registered;

    protected Singleton()
    {
    }

    public static T Instance => Volatile.Read(ref lazyInstance).Value;

    public static T CreateSingleton() => registered ?? new T();

    /// <summary>Constructs a U now (its constructor runs here) unless the live instance already is one.</summary>
    public static void RegisterInstanceType<U>()
        where U : T, new()
    {
        var current = Volatile.Read(ref lazyInstance);
        if (current.IsValueCreated)
        {
            if (current.Value is U)
            {
                return;
            }

            Volatile.Write(ref lazyInstance, new Lazy<T>(CreateSingleton, LazyThreadSafetyMode.ExecutionAndPublication));
        }

        registered = new U();
    }
}
