using System.Reflection;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// The allow-list of what scene files may name: component, transform, holder and asset types (by simple or
/// full name), and the methods event listeners may call. Nothing outside it is ever built or called from a
/// file. Register at start-up, before files load; reads may then come from any thread.
/// </summary>
public sealed class SceneTypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> types = [];
    private readonly HashSet<(Type, string)> methods = [];

    // Simple names two registered types share: only full names work for them, however many more come.
    private readonly HashSet<string> sharedNames = new(StringComparer.Ordinal);

    public SceneTypeRegistry()
    {
        Register<Transform>();
        Register<LocalizeStringEvent>();
        AllowMethod(typeof(SceneObject), nameof(SceneObject.SetActive));
        AllowMethod<LocalizeStringEvent>(nameof(LocalizeStringEvent.RefreshString));
    }

    /// <summary>Allows <typeparamref name="T"/> to be named in files.</summary>
    public SceneTypeRegistry Register<T>() => Register(typeof(T));

    public SceneTypeRegistry Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException("Open generic types cannot be registered; register a concrete subclass: " + type, nameof(type));
        }

        types.Add(type);
        byName[type.FullName ?? type.Name] = type;
        if (sharedNames.Contains(type.Name))
        {
            return this;
        }

        if (!byName.TryGetValue(type.Name, out var other) || other == type)
        {
            byName[type.Name] = type;
        }
        else
        {
            byName.Remove(type.Name);
            sharedNames.Add(type.Name);
        }

        return this;
    }

    /// <summary>A further name for a registered type (a short "kind" for transforms, a retired class name).</summary>
    public SceneTypeRegistry RegisterAlias(string alias, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        Register(type);
        byName[alias] = type;
        return this;
    }

    /// <summary>
    /// Allows listeners in files to call the public instance methods named <paramref name="method"/> of
    /// <paramref name="type"/> and its subclasses.
    /// </summary>
    public SceneTypeRegistry AllowMethod(Type type, string method)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (type.GetMethods(BindingFlags.Public | BindingFlags.Instance).All(m => m.Name != method))
        {
            throw new ArgumentException("No public instance method " + method + " on " + type, nameof(method));
        }

        methods.Add((type, method));
        return this;
    }

    public SceneTypeRegistry AllowMethod<T>(string method) => AllowMethod(typeof(T), method);

    public bool IsRegistered(Type type) => types.Contains(type);

    public Type? Resolve(string name) => byName.GetValueOrDefault(name);

    /// <summary>Whether a listener may call <paramref name="method"/> on an instance of <paramref name="targetType"/>.</summary>
    public bool IsMethodAllowed(Type targetType, string method)
    {
        for (var t = targetType; t is not null; t = t.BaseType)
        {
            if (methods.Contains((t, method)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The name files use for a registered type: the simple name when unambiguous.</summary>
    public string NameOf(Type type) => byName.TryGetValue(type.Name, out var t) && t == type ? type.Name : type.FullName ?? type.Name;
}
