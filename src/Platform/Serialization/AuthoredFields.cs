using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>
/// The authored fields of a class: public instance fields and fields marked <see cref="AuthoredAttribute"/>,
/// minus <see cref="NotAuthoredAttribute"/> and fields of types a file cannot hold (dictionaries, delegates
/// and the like stay runtime state). Base class fields first, each class in declaration order.
/// </summary>
internal static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Find);

    public static ValueKind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    public static bool IsIgnored(Type type, string name) =>
        type.GetCustomAttribute<IgnoredFileFieldsAttribute>(inherit: true)?.Names.Contains(name) == true;

    /// <summary>The element type of an array or List&lt;T&gt;.</summary>
    public static Type ElementOf(Type listType) => listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];

    /// <summary>Types whose values a file refers to instead of holding: scene objects, transforms, components, assets.</summary>
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(ISceneAsset).IsAssignableFrom(t);

    private static FieldInfo[] Find(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
        {
            chain.Push(t);
        }

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var wanted = f.IsPublic ? !f.IsDefined(typeof(NotAuthoredAttribute)) : f.IsDefined(typeof(AuthoredAttribute));
                if (wanted && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && KindOf(f.FieldType) != ValueKind.Unsupported)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.OrderBy(f => f.MetadataToken).OrderBy(f => Depth(f.DeclaringType!)).ToArray();
    }

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            d++;
        }

        return d;
    }

    private static ValueKind Classify(Type t)
    {
        if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal))
        {
            return t == typeof(IntPtr) || t == typeof(UIntPtr) ? ValueKind.Unsupported : ValueKind.Primitive;
        }

        if (t.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32))
        {
            return ValueKind.Vector;
        }

        if (typeof(EngineEventBase).IsAssignableFrom(t))
        {
            return t.IsAbstract ? ValueKind.Unsupported : ValueKind.Event;
        }

        if ((t.IsArray && t.GetArrayRank() == 1) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = ElementOf(t);
            return KindOf(element) is ValueKind.Unsupported or ValueKind.List ? ValueKind.Unsupported : ValueKind.List;
        }

        if (IsReference(t))
        {
            return ValueKind.Object;
        }

        // Everything else from our own code is an owned holder; framework types (collections, delegates, tasks) are not stored.
        if (t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object) || t.ContainsGenericParameters
            || t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
                || ns.StartsWith("Microsoft.", StringComparison.Ordinal)))
        {
            return ValueKind.Unsupported;
        }

        return ValueKind.Object;
    }
}
