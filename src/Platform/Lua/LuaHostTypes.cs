using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// The allow-list of host types that scripts reach: class tables under <c>Host</c> exist only for these, and an
/// object's members are visible only through the nearest allowed type in its base chain. Reflection, file, process
/// and interop types stay out even when a whole namespace is allowed. Nothing here loads an assembly.
/// </summary>
public sealed class LuaHostTypes
{
    private static readonly string[] DeniedNamespaces =
    [
        "System.Reflection", "System.IO", "System.Runtime", "System.Diagnostics", "System.Security",
        "System.Net", "System.Threading", "System.CodeDom", "System.Resources", "Microsoft.Win32",
    ];

    private static readonly Type[] DeniedTypes =
    [
        typeof(Type), typeof(Assembly), typeof(AppDomain), typeof(Activator), typeof(Environment), typeof(GC),
    ];

    private readonly HashSet<Type> types = [];
    private readonly List<(Assembly Assembly, string Namespace)> namespaces = [];
    private readonly Dictionary<Type, IReadOnlyDictionary<string, LuaHostFunction>> handWritten = [];
    private readonly Dictionary<Type, IReadOnlyDictionary<string, LuaHostFunction>> overrides = [];
    private Dictionary<string, Type>? byName;
    private HashSet<string>? namespaceNames;

    public LuaHostTypes Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        types.Add(type);
        byName = null;
        return this;
    }

    public LuaHostTypes Allow<T>() => Allow(typeof(T));

    /// <summary>Allows the public types of <paramref name="assembly"/> in <paramref name="ns"/> and the namespaces below it.</summary>
    public LuaHostTypes AllowNamespace(Assembly assembly, string ns)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentException.ThrowIfNullOrEmpty(ns);
        namespaces.Add((assembly, ns));
        byName = null;
        return this;
    }

    /// <summary>
    /// Allows <paramref name="type"/> with exactly these hand-written methods as its members (called with the
    /// object as stack value 1); nothing else of the type is visible.
    /// </summary>
    public LuaHostTypes AllowWithMethods(Type type, IReadOnlyDictionary<string, LuaHostFunction> methods)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(methods);
        handWritten[type] = methods;
        return Allow(type);
    }

    /// <summary>
    /// Allows <paramref name="type"/> with its members as usual, except that these hand-written methods (called with
    /// the object as stack value 1) stand in for the instance methods of the same names: they get those methods'
    /// wrappers (a method with one parameter count passes exactly that many values) and return at most one result.
    /// </summary>
    public LuaHostTypes AllowWithOverrides(Type type, IReadOnlyDictionary<string, LuaHostFunction> methods)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(methods);
        overrides[type] = methods;
        return Allow(type);
    }

    internal static bool IsDenied(Type type)
    {
        foreach (var denied in DeniedTypes)
        {
            if (denied.IsAssignableFrom(type))
            {
                return true;
            }
        }

        var ns = type.Namespace ?? string.Empty;
        foreach (var prefix in DeniedNamespaces)
        {
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    internal bool IsAllowed(Type type)
    {
        if (IsDenied(type) || type.ContainsGenericParameters)
        {
            return false;
        }

        if (types.Contains(type))
        {
            return true;
        }

        var visible = type.IsPublic || (type.IsNestedPublic && IsAllowed(type.DeclaringType!));
        if (!visible)
        {
            return false;
        }

        var ns = type.Namespace ?? string.Empty;
        foreach (var (assembly, allowed) in namespaces)
        {
            if (type.Assembly == assembly && (ns == allowed || ns.StartsWith(allowed + ".", StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    internal IReadOnlyDictionary<string, LuaHostFunction>? HandWrittenMethods(Type type) =>
        handWritten.TryGetValue(type, out var methods) ? methods : null;

    internal IReadOnlyDictionary<string, LuaHostFunction>? OverriddenMethods(Type type) =>
        overrides.TryGetValue(type, out var methods) ? methods : null;

    /// <summary>The allowed top-level type named <paramref name="fullName"/>, if any.</summary>
    internal Type? Find(string fullName)
    {
        Index();
        return byName!.TryGetValue(fullName, out var type) ? type : null;
    }

    internal bool IsNamespace(string name)
    {
        Index();
        return namespaceNames!.Contains(name);
    }

    private void Index()
    {
        if (byName is not null)
        {
            return;
        }

        byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        namespaceNames = new HashSet<string>(StringComparer.Ordinal);
        var candidates = new List<Type>(types);
        foreach (var (assembly, _) in namespaces)
        {
            candidates.AddRange(assembly.GetExportedTypes());
        }

        foreach (var type in candidates)
        {
            if (type.IsNested || type.FullName is null || !IsAllowed(type))
            {
                continue;
            }

            byName[type.FullName] = type;
            var ns = type.Namespace;
            while (!string.IsNullOrEmpty(ns))
            {
                namespaceNames.Add(ns);
                var dot = ns.LastIndexOf('.');
                ns = dot < 0 ? null : ns[..dot];
            }
        }
    }
}
