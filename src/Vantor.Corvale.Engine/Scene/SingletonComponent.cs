using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine;

/// <summary>
/// A component that exists once for the whole run: the first use of <see cref="Instance"/> makes a scene object
/// named after the type plus " (singleton)" that carries it and is kept across scene loads. Main thread only.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    private static T? lazyInstance;
    private static Type registered = typeof(T);

    /// <summary>The component, made on first use; made again if the last one was destroyed (its engine stopped, or its object removed).</summary>
    public static T Instance
    {
        get
        {
            if (lazyInstance is null || lazyInstance.IsDestroyed)
            {
                lazyInstance = CreateSingleton();
            }

            return lazyInstance;
        }
    }

    /// <summary>Whether the instance exists now (without making it).</summary>
    public static bool HasInstance => lazyInstance is { IsDestroyed: false };

    public static T CreateSingleton()
    {
        var holder = new SceneObject(typeof(T).Name + " (singleton)");
        holder.KeepAcrossSceneLoads();
        return (T)holder.AddComponent(registered);
    }

    /// <summary>Makes the instance a <typeparamref name="U"/>; no effect once the instance exists.</summary>
    public static void RegisterInstanceType<U>()
        where U : T, new()
    {
        if (!HasInstance)
        {
            registered = typeof(U);
        }
    }
}
