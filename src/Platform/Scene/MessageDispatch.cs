using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// Named messages: a public instance method of that name with no parameter, or with one that accepts the
/// argument. Only live components (enabled, object active) receive them. Main thread only.
/// </summary>
internal static class MessageDispatch
{
    // Compiled once per (type, name), so a message costs a dictionary look-up and a direct call.
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> receivers = new();

    // Snapshots of component lists, reused; a receiver may send again, so more than one can be live.
    private static readonly Stack<List<Component>> snapshots = new();

    public static void Send(SceneObject target, string method, object? argument, bool upwards)
    {
        ArgumentNullException.ThrowIfNull(method);
        var snapshot = snapshots.Count > 0 ? snapshots.Pop() : new List<Component>();
        try
        {
            for (var o = target; o is not null; o = upwards ? o.Parent : null)
            {
                // A receiver may add or remove components; walk a copy.
                snapshot.Clear();
                snapshot.AddRange(o.Components);
                for (var i = 0; i < snapshot.Count; i++)
                {
                    var c = snapshot[i];
                    if (c.IsActiveAndEnabled)
                    {
                        Deliver(c, method, argument);
                    }
                }
            }
        }
        finally
        {
            snapshot.Clear();
            snapshots.Push(snapshot);
        }
    }

    private static void Deliver(Component c, string method, object? argument)
    {
        var candidates = receivers.GetOrAdd((c.GetType(), method), static k => Find(k.Item1, k.Item2));
        for (var i = 0; i < candidates.Length; i++)
        {
            var receiver = candidates[i];
            if (!receiver.Accepts(argument))
            {
                continue;
            }

            try
            {
                receiver.Invoke(c, argument);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, c);
            }

            return;
        }
    }

    // One-parameter overloads first, so that a message with an argument reaches the method that takes it.
    private static Receiver[] Find(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && CanReceive(m))
            .OrderByDescending(m => m.GetParameters().Length)
            .Select(Receiver.Compile)
            .ToArray();

    // A message carries a plain value: ref, pointer and span parameters or returns cannot be called with it.
    private static bool CanReceive(MethodInfo method) =>
        !IsUncallable(method.ReturnType) && method.GetParameters().All(p => !IsUncallable(p.ParameterType));

    private static bool IsUncallable(Type t) => t.IsByRef || t.IsPointer || t.IsByRefLike;

    private sealed class Receiver
    {
        private readonly Type? parameterType;
        private readonly Action<Component, object?> call;

        private Receiver(Type? parameterType, Action<Component, object?> call)
        {
            this.parameterType = parameterType;
            this.call = call;
        }

        public static Receiver Compile(MethodInfo method)
        {
            var component = Expression.Parameter(typeof(Component), "component");
            var argument = Expression.Parameter(typeof(object), "argument");
            var target = Expression.Convert(component, method.DeclaringType!);
            var parameters = method.GetParameters();
            var invoke = parameters.Length == 0
                ? Expression.Call(target, method)
                : Expression.Call(target, method, Expression.Convert(argument, parameters[0].ParameterType));
            var call = Expression.Lambda<Action<Component, object?>>(invoke, component, argument).Compile();
            return new Receiver(parameters.Length == 0 ? null : parameters[0].ParameterType, call);
        }

        public bool Accepts(object? argument) =>
            parameterType is null
            || (argument is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(argument));

        public void Invoke(Component c, object? argument) => call(c, argument);
    }
}
