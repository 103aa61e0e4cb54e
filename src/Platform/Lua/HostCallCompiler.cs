using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Compiles one <see cref="HostCall"/> per member: arguments are read straight from the Lua stack by their
/// declared types and the result is pushed by its declared type, so nothing is boxed and no argument array is
/// made. Compiled calls are shared by every state.
/// </summary>
internal static class HostCallCompiler
{
    private static readonly ConcurrentDictionary<(MemberInfo Member, string Kind, string ErrorName), HostCall> Cache = new();

    private static readonly ParameterExpression State = Expression.Parameter(typeof(LuaState), "state");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");
    private static readonly ParameterExpression First = Expression.Parameter(typeof(int), "first");
    private static readonly ParameterExpression Target = Expression.Parameter(typeof(object), "target");

    private static readonly MethodInfo ArgMethod = typeof(HostCallCompiler).GetMethod(nameof(Arg), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MismatchMethod = typeof(HostCallCompiler).GetMethod(nameof(Mismatch))!;
    private static readonly MethodInfo BoxMethod = typeof(HostCallCompiler).GetMethod(nameof(Box), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo PushMethod = typeof(LuaValues).GetMethod(nameof(LuaValues.Push))!;
    private static readonly MethodInfo TopMethod = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;

    public static HostCall Method(MethodInfo method, string errorName) =>
        Cache.GetOrAdd((method, "call", errorName), key => Compile((MethodInfo)key.Member, key.ErrorName));

    public static HostCall Constructor(ConstructorInfo constructor, string errorName) =>
        Cache.GetOrAdd((constructor, "new", errorName), key => CompileConstructor((ConstructorInfo)key.Member, key.ErrorName));

    public static HostCall Getter(MemberInfo member, string errorName) =>
        Cache.GetOrAdd((member, "get", errorName), key => CompileGetter(key.Member, key.ErrorName));

    public static HostCall Setter(MemberInfo member, string errorName) =>
        Cache.GetOrAdd((member, "set", errorName), key => CompileSetter(key.Member, key.ErrorName));

    /// <summary>Calls a host delegate of type <paramref name="delegateType"/> given as the target.</summary>
    public static HostCall Invoke(Type delegateType) =>
        Cache.GetOrAdd((delegateType, "invoke", "delegate " + delegateType.FullName), key =>
            Compile(((Type)key.Member).GetMethod("Invoke")!, key.ErrorName));

    /// <summary>Whether a member with these parameters and this result can be called from Lua at all.</summary>
    public static bool IsSupported(MethodBase method)
    {
        if (method.ContainsGenericParameters)
        {
            return false;
        }

        foreach (var parameter in method.GetParameters())
        {
            if (!IsSupported(parameter.ParameterType) || parameter.IsOut)
            {
                return false;
            }
        }

        return method is not MethodInfo info || info.ReturnType == typeof(void) || IsSupported(info.ReturnType);
    }

    public static bool IsSupported(Type type) => !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters;

    private static HostCall Compile(MethodInfo method, string errorName)
    {
        var parameters = method.GetParameters();
        var (variables, reads) = ReadArguments(parameters, errorName);
        var instance = method.IsStatic ? null : SelfExpression(method.DeclaringType!, errorName);
        var call = Expression.Call(instance, method, variables);
        return Finish(variables, reads, call, method.ReturnType);
    }

    private static HostCall CompileConstructor(ConstructorInfo constructor, string errorName)
    {
        var parameters = constructor.GetParameters();
        var (variables, reads) = ReadArguments(parameters, errorName);
        return Finish(variables, reads, Expression.New(constructor, variables), constructor.DeclaringType!);
    }

    private static HostCall CompileGetter(MemberInfo member, string errorName)
    {
        var (isStatic, type) = Describe(member);
        var instance = isStatic ? null : SelfExpression(member.DeclaringType!, errorName);
        Expression read = member switch
        {
            FieldInfo { IsLiteral: true } literal => Expression.Constant(literal.GetValue(null), type),
            FieldInfo field => Expression.Field(instance, field),
            _ => Expression.Property(instance, (PropertyInfo)member),
        };
        return Finish([], [], read, type);
    }

    private static HostCall CompileSetter(MemberInfo member, string errorName)
    {
        var (isStatic, type) = Describe(member);
        var instance = isStatic ? null : SelfExpression(member.DeclaringType!, errorName);
        var value = Expression.Variable(type, "value");
        var read = Expression.Assign(value, Expression.Call(ArgMethod.MakeGenericMethod(type), State, L, First, Expression.Constant(errorName)));
        Expression target = member is FieldInfo field ? Expression.Field(instance, field) : Expression.Property(instance, (PropertyInfo)member);
        return Finish([value], [read], Expression.Assign(target, value), typeof(void));
    }

    private static (bool IsStatic, Type Type) Describe(MemberInfo member) => member switch
    {
        FieldInfo field => (field.IsStatic, field.FieldType),
        PropertyInfo property => ((property.GetMethod ?? property.SetMethod)!.IsStatic, property.PropertyType),
        _ => throw new ArgumentException("not a field or property", nameof(member)),
    };

    private static (ParameterExpression[] Variables, Expression[] Reads) ReadArguments(ParameterInfo[] parameters, string errorName)
    {
        var variables = new ParameterExpression[parameters.Length];
        var reads = new Expression[parameters.Length];
        var top = Expression.Call(TopMethod, L);
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            variables[i] = Expression.Variable(type, parameters[i].Name);
            var index = Expression.Add(First, Expression.Constant(i));
            Expression read = Expression.Call(ArgMethod.MakeGenericMethod(type), State, L, index, Expression.Constant(errorName));
            if (parameters[i].HasDefaultValue)
            {
                // Left out (not nil): the declared default.
                var fallback = Expression.Constant(DefaultOf(parameters[i]), type);
                read = Expression.Condition(Expression.GreaterThan(index, top), fallback, read);
            }

            reads[i] = Expression.Assign(variables[i], read);
        }

        return (variables, reads);
    }

    private static object? DefaultOf(ParameterInfo parameter)
    {
        var value = parameter.DefaultValue;
        if (value is null or DBNull)
        {
            return parameter.ParameterType.IsValueType && Nullable.GetUnderlyingType(parameter.ParameterType) is null
                ? Activator.CreateInstance(parameter.ParameterType)
                : null;
        }

        var type = Nullable.GetUnderlyingType(parameter.ParameterType) ?? parameter.ParameterType;
        return type.IsEnum ? Enum.ToObject(type, value) : value;
    }

    private static Expression SelfExpression(Type declaringType, string errorName)
    {
        if (declaringType.IsValueType)
        {
            // A value type is changed in its box, so setters and mutating methods act on the copy Lua holds.
            var box = Expression.Call(BoxMethod, Target, Expression.Constant(declaringType), Expression.Constant(errorName));
            return Expression.Unbox(box, declaringType);
        }

        // Type test and cast inline: a generic helper would look the type up at run time for reference types.
        var mismatch = Expression.Throw(Expression.Call(MismatchMethod, Expression.Constant(errorName)), declaringType);
        return Expression.Condition(Expression.TypeIs(Target, declaringType), Expression.Convert(Target, declaringType), mismatch);
    }

    private static HostCall Finish(ParameterExpression[] variables, Expression[] reads, Expression call, Type resultType)
    {
        var body = new List<Expression>(reads);
        if (resultType == typeof(void))
        {
            body.Add(call);
            body.Add(Expression.Constant(0));
        }
        else
        {
            body.Add(Expression.Call(PushMethod.MakeGenericMethod(resultType), State, L, call));
            body.Add(Expression.Constant(1));
        }

        var block = Expression.Block(typeof(int), variables, body);
        return Expression.Lambda<HostCall>(block, State, L, First, Target).Compile();
    }

    private static T Arg<T>(LuaState state, IntPtr l, int index, string errorName) =>
        LuaValues.TryRead<T>(state, l, index, out var value) ? value : throw Mismatch(errorName);

    private static object Box(object? target, Type type, string errorName) =>
        target is not null && target.GetType() == type ? target : throw Mismatch(errorName);

    public static LuaScriptError Mismatch(string errorName) => new("invalid arguments to " + errorName + "!");
}
