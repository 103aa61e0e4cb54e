using System.Collections.Concurrent;
using System.Reflection;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// Named messages: a public instance method of that name with no parameter, or with one that accepts the
/// argument. Only live components (enabled, object active) receive them.
/// </summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    public static void Send(SceneObject target, string method, object? argument, bool upwards)
    {
        ArgumentNullException.ThrowIfNull(method);
        for (var o = target; o is not null; o = upwards ? o.Parent : null)
        {
            // A receiver may add or remove components; walk a copy.
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsActiveAndEnabled)
                {
                    Deliver(c, method, argument);
                }
            }
        }
    }

    private static void Deliver(Component c, string method, object? argument)
    {
        foreach (var m in Methods.GetOrAdd((c.GetType(), method), static k => Find(k.Item1, k.Item2)))
        {
            var ps = m.GetParameters();
            object?[]? args;
            if (ps.Length == 0)
            {
                args = null;
            }
            else if (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))
            {
                args = [argument];
            }
            else
            {
                continue;
            }

            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e)
            {
                EngineConsole.LogException(e.InnerException ?? e, c);
            }

            return;
        }
    }

    // One-parameter overloads first, so that a message with an argument reaches the method that takes it.
    private static MethodInfo[] Find(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray();
}
