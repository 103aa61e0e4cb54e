/*
 * Compiles, through expression trees, one factory for a delegate type and caches it; running the
 * factory with a Lua function yields a delegate bound to that function. A call of the delegate
 * runs BeginCall, pushes the arguments in order and finishes with EndCall, which also supplies the
 * result. The LuaFunction and LuaValues methods are found by reflection, so changing their names,
 * visibility or overloads can break this code without a compile error.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Makes host delegates over Lua functions. One factory is compiled per delegate type; the delegate it makes pushes
/// each argument by its declared type and reads the first result by the return type, without boxing.
/// </summary>
internal static class DelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    private static readonly MethodInfo Begin = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginCall), BindingFlags.NonPublic | BindingFlags.Instance)!;
    /// <summary>
    /// Single throws unless exactly one non-generic and one generic non-public EndCall exist, so a
    /// further overload would break type initialisation.
    /// </summary>
    private static readonly MethodInfo EndVoid = typeof(LuaFunction).GetMethods(BindingFlags.NonPublic | BindingFlags.Instance).Single(m => m.Name == nameof(LuaFunction.EndCall) && !m.IsGenericMethod);
    private static readonly MethodInfo EndResult = typeof(LuaFunction).GetMethods(BindingFlags.NonPublic | BindingFlags.Instance).Single(m => m.Name == nameof(LuaFunction.EndCall) && m.IsGenericMethod);
    private static readonly MethodInfo Push = typeof(LuaValues).GetMethod(nameof(LuaValues.Push))!;
    private static readonly PropertyInfo StateProperty = typeof(LuaRef).GetProperty(nameof(LuaRef.State))!;

    /// <summary>
    /// Threads racing on a new type may each compile it, but one factory is kept; a type that
    /// Compile rejects is not cached and throws again.
    /// </summary>
    public static Delegate Create(Type delegateType, LuaFunction function) => Factories.GetOrAdd(delegateType, Compile)(function);

    private static Func<LuaFunction, Delegate> Compile(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException("not a delegate type", nameof(delegateType));
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef) || invoke.ReturnType.IsByRef)
        {
            throw new NotSupportedException("a Lua function cannot stand for " + delegateType + ": ref and out parameters are not supported");
        }

        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var l = Expression.Variable(typeof(IntPtr), "l");
        var top = Expression.Variable(typeof(int), "top");
        var state = Expression.Property(function, StateProperty);
        // BeginCall has to come first, since it yields the l that the pushes and EndCall work on.
        var body = new List<Expression>
        {
            Expression.Assign(l, Expression.Call(function, Begin, Expression.Constant(arguments.Length), top)),
        };
        // For Action<int, string> this adds Push<int>, then Push<string>, and the count below is
        // 2.
        foreach (var argument in arguments)
        {
            body.Add(Expression.Call(Push.MakeGenericMethod(argument.Type), state, l, argument));
        }

        var count = Expression.Constant(arguments.Length);
        body.Add(invoke.ReturnType == typeof(void)
            ? Expression.Call(function, EndVoid, l, top, count)
            : Expression.Call(function, EndResult.MakeGenericMethod(invoke.ReturnType), l, top, count));
        // The inner lambda closes over function, so one compilation serves many Lua functions.
        var inner = Expression.Lambda(delegateType, Expression.Block(invoke.ReturnType, [l, top], body), arguments);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
