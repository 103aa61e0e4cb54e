using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>One callable form of a method or constructor: how well the Lua arguments fit it, and its compiled call.</summary>
internal sealed class HostOverload
{
    private readonly MethodBase method;
    private readonly Type[] parameterTypes;
    private readonly int required;
    private readonly string errorName;
    private HostCall? call;

    public HostOverload(MethodBase method, string errorName)
    {
        this.method = method;
        this.errorName = errorName;
        var parameters = method.GetParameters();
        parameterTypes = Array.ConvertAll(parameters, p => p.ParameterType);
        required = parameters.Length;
        while (required > 0 && parameters[required - 1].HasDefaultValue)
        {
            required--;
        }
    }

    public HostCall Call => call ??= method is ConstructorInfo constructor
        ? HostCallCompiler.Constructor(constructor, errorName)
        : HostCallCompiler.Method((MethodInfo)method, errorName);

    public int Required => required;

    public int Count => parameterTypes.Length;

    public bool AcceptsCount(int count) => count >= required && count <= parameterTypes.Length;

    /// <summary>The cost of converting the arguments at <paramref name="first"/>.. (lower fits better), or -1.</summary>
    public int Score(LuaState state, IntPtr l, int first, int count)
    {
        if (!AcceptsCount(count))
        {
            return -1;
        }

        var total = 0;
        for (var i = 0; i < count; i++)
        {
            var cost = Cost(state, l, first + i, parameterTypes[i]);
            if (cost < 0)
            {
                return -1;
            }

            total += cost;
        }

        return total;
    }

    private static int Cost(LuaState state, IntPtr l, int index, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        var luaType = LuaNative.lua_type(l, index);
        if (luaType == LuaNative.TypeNil)
        {
            return !type.IsValueType || underlying is not null ? 1 : -1;
        }

        type = underlying ?? type;
        if (type == typeof(object))
        {
            return 3;
        }

        switch (luaType)
        {
            case LuaNative.TypeBoolean:
                return type == typeof(bool) ? 0 : -1;
            case LuaNative.TypeNumber:
                var integer = LuaNative.lua_isinteger(l, index) != 0;
                if (IsInteger(type))
                {
                    return integer ? (type == typeof(long) || type == typeof(int) ? 0 : 1) : 2;
                }

                if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
                {
                    return integer ? 1 : 0;
                }

                return type.IsEnum ? 1 : -1;
            case LuaNative.TypeString:
                return type == typeof(string) ? 0 : type == typeof(byte[]) || type == typeof(char) || type.IsEnum ? 1 : -1;
            case LuaNative.TypeTable:
                if (type == typeof(LuaTable))
                {
                    return 0;
                }

                if (type == typeof(Type))
                {
                    return state.ClassTableType(l, index) is null ? -1 : 0;
                }

                return type == typeof(LuaRef) || type.IsArray ? 1 : -1;
            case LuaNative.TypeFunction:
                return type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type) ? 0 : type == typeof(LuaRef) ? 1 : -1;
            case LuaNative.TypeUserData:
                if (!state.Objects.TryGet(l, index, out var host) || !type.IsInstanceOfType(host))
                {
                    return -1;
                }

                return host!.GetType() == type ? 0 : 1;
            default:
                return -1;
        }
    }

    private static bool IsInteger(Type type) => Type.GetTypeCode(type) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
        or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 && !type.IsEnum;
}
