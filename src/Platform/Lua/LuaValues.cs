/*
 * Moves values between host code and the Lua stack. Going in, Push picks a native call from the
 * static type and hands what it doesn't know to PushObject, which looks at the runtime type.
 * Coming out, ReadResult relies on TryRead, which falls back to TryReadAs for less common types,
 * and arrays recurse through it element by element. Host objects, delegates and class tables are
 * left to the LuaState passed in. Callers such as LuaTable count stack slots, so a push must add
 * one value and a read must leave the stack height as it was.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Conversions between Lua stack values and host values. The generic forms fold to one native call for the
/// primitive types, so host calls with primitive arguments and results neither box nor allocate.
/// Argument reads are strict (<see cref="TryRead{T}"/> says false for a value of the wrong Lua type); result reads
/// are lenient (<see cref="ReadResult{T}"/> gives the default for it).
/// </summary>
internal static unsafe class LuaValues
{
    /// <summary>
    /// Shared boxes, so that reading a Lua boolean as an object doesn't allocate a new one each
    /// time.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>
    /// Null becomes nil, not an empty string. The text is encoded as UTF-8, and a lone surrogate
    /// turns into the replacement character, so arbitrary binary data has to go through the byte[]
    /// case of PushObject instead.
    /// </summary>
    public static void PushString(IntPtr l, string? text)
    {
        if (text is null)
        {
            LuaNative.lua_pushnil(l);
            return;
        }

        // The worst case is reckoned from the length alone, without scanning the text: (length +
        // 1) * 3 bytes. 169 characters give 510 and use the stack buffer; 170 give 513 and rent an
        // array.
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            Span<byte> buffer = stackalloc byte[max];
            var length = Encoding.UTF8.GetBytes(text, buffer);
            LuaNative.PushString(l, buffer[..length]);
            return;
        }

        // Rent may hand out an array longer than asked for and with old content, so only the
        // encoded length is pushed. The finally block gives the array back even if encoding or the
        // push throws.
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var length = Encoding.UTF8.GetBytes(text, rented);
            LuaNative.PushString(l, rented.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The text of the string at <paramref name="index"/> (only call it on a Lua string).</summary>
    public static string ReadString(IntPtr l, int index) => Encoding.UTF8.GetString(LuaNative.StringBytes(l, index));

    /// <summary>A short text for any value, without running metamethods (error messages, panics).</summary>
    public static string Describe(IntPtr l, int index) => LuaNative.lua_type(l, index) switch
    {
        LuaNative.TypeString => ReadString(l, index),
        LuaNative.TypeNumber => LuaNative.lua_isinteger(l, index) != 0
            ? LuaNative.lua_tointegerx(l, index, null).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : LuaNative.lua_tonumberx(l, index, null).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => LuaNative.lua_toboolean(l, index) != 0 ? "true" : "false",
        var type => "(error object is a " + TypeName(type) + " value)",
    };

    /// <summary>
    /// Both kinds of userdata share one name, as in Lua itself, and a code not listed comes out as
    /// "thread".
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserData or LuaNative.TypeUserData => "userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        _ => "thread",
    };

    /// <summary>
    /// The typeof tests are constants for the JIT when T is a value type, so one branch is left,
    /// and Unsafe.As reinterprets the value without the boxing that a cast through object would
    /// need. Types not listed, such as char and nullables, reach PushObject, where an empty
    /// nullable boxes to null and so becomes nil. A type added here needs the same result in
    /// PushObject, or a value would convert differently when it is passed as object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState state, IntPtr l, T value)
    {
        if (typeof(T) == typeof(int)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, int>(ref value)); }
        else if (typeof(T) == typeof(long)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, long>(ref value)); }
        else if (typeof(T) == typeof(double)) { LuaNative.lua_pushnumber(l, Unsafe.As<T, double>(ref value)); }
        else if (typeof(T) == typeof(float)) { LuaNative.lua_pushnumber(l, Unsafe.As<T, float>(ref value)); }
        else if (typeof(T) == typeof(bool)) { LuaNative.lua_pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0); }
        else if (typeof(T) == typeof(byte)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, byte>(ref value)); }
        else if (typeof(T) == typeof(sbyte)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, sbyte>(ref value)); }
        else if (typeof(T) == typeof(short)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, short>(ref value)); }
        else if (typeof(T) == typeof(ushort)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, ushort>(ref value)); }
        else if (typeof(T) == typeof(uint)) { LuaNative.lua_pushinteger(l, Unsafe.As<T, uint>(ref value)); }
        else if (typeof(T) == typeof(ulong)) { PushUnsigned(l, Unsafe.As<T, ulong>(ref value)); }
        else if (typeof(T) == typeof(string)) { PushString(l, Unsafe.As<T, string>(ref value)); }
        else if (typeof(T).IsEnum) { LuaNative.lua_pushinteger(l, EnumBits<T>.ToInt64(value)); }
        else { PushObject(state, l, value); }
    }

    /// <summary>
    /// Lua integers are signed 64-bit. A value above long.MaxValue is pushed as a float, which
    /// keeps its magnitude but not every digit, where a plain cast would make it negative:
    /// ulong.MaxValue would become -1.
    /// </summary>
    private static void PushUnsigned(IntPtr l, ulong value)
    {
        if (value <= long.MaxValue)
        {
            LuaNative.lua_pushinteger(l, (long)value);
        }
        else
        {
            LuaNative.lua_pushnumber(l, value);
        }
    }

    /// <summary>
    /// Chooses by runtime type, for arguments known only as object and for types that Push doesn't
    /// handle itself. A byte[] goes in as a Lua string with its bytes unchanged. The default case
    /// hands over anything else as a host object, so a type that needs its own conversion must have
    /// a case above it.
    /// </summary>
    public static void PushObject(LuaState state, IntPtr l, object? value)
    {
        switch (value)
        {
            case null: LuaNative.lua_pushnil(l); break;
            case string s: PushString(l, s); break;
            case bool b: LuaNative.lua_pushboolean(l, b ? 1 : 0); break;
            case int i: LuaNative.lua_pushinteger(l, i); break;
            case long i: LuaNative.lua_pushinteger(l, i); break;
            case double d: LuaNative.lua_pushnumber(l, d); break;
            case float f: LuaNative.lua_pushnumber(l, f); break;
            case byte i: LuaNative.lua_pushinteger(l, i); break;
            case sbyte i: LuaNative.lua_pushinteger(l, i); break;
            case short i: LuaNative.lua_pushinteger(l, i); break;
            case ushort i: LuaNative.lua_pushinteger(l, i); break;
            case uint i: LuaNative.lua_pushinteger(l, i); break;
            case ulong i: PushUnsigned(l, i); break;
            case char c: PushString(l, c.ToString()); break;
            case byte[] bytes: LuaNative.PushString(l, bytes); break;
            // A boxed enum doesn't match the integer cases above, so without this one it would be
            // pushed as a host object.
            case Enum e: LuaNative.lua_pushinteger(l, EnumToInt64(e)); break;
            case LuaRef r: r.PushOnto(state, l); break;
            case Delegate d: state.PushDelegate(l, d); break;
            default: state.Objects.Push(l, value); break;
        }
    }

    /// <summary>
    /// Convert.ToInt64 throws for an unsigned value above long.MaxValue, so ulong enums have their
    /// bits reinterpreted: a member equal to ulong.MaxValue is pushed as -1, and Enum.ToObject in
    /// TryReadEnum turns -1 back into that member. EnumBits gives the same numbers for the generic
    /// path.
    /// </summary>
    private static long EnumToInt64(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture))
            : Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The value at <paramref name="index"/> in its natural host form (integer: long, float: double).</summary>
    public static object? ReadObject(LuaState state, IntPtr l, int index)
    {
        switch (LuaNative.lua_type(l, index))
        {
            case LuaNative.TypeBoolean: return LuaNative.lua_toboolean(l, index) != 0 ? BoxedTrue : BoxedFalse;
            case LuaNative.TypeNumber:
                return LuaNative.lua_isinteger(l, index) != 0
                    ? (object)LuaNative.lua_tointegerx(l, index, null)
                    : (object)LuaNative.lua_tonumberx(l, index, null);
            // Text is read only once the type is known to be a string. Lua's own string conversion
            // changes a number in place, and on a key that would confuse the lua_next walk in
            // LuaTable.Pairs.
            case LuaNative.TypeString: return ReadString(l, index);
            case LuaNative.TypeTable: return new LuaTable(state, l, index);
            case LuaNative.TypeFunction: return new LuaFunction(state, l, index);
            // Userdata that the state's object store doesn't recognise reads as null, as do
            // threads and light userdata in the default case.
            case LuaNative.TypeUserData: return state.Objects.TryGet(l, index, out var o) ? o : null;
            default: return null;
        }
    }

    /// <summary>
    /// The common types are read here without boxing and the rest go through TryReadAs. On false,
    /// value is the default. Strict means by Lua type: the string "5" is refused for an int,
    /// although Lua itself would convert it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryRead<T>(LuaState state, IntPtr l, int index, out T value)
    {
        value = default!;
        if (typeof(T) == typeof(int))
        {
            // Out-of-range integers are refused, not cut: 3000000000 is a valid Lua integer but
            // gives false for an int.
            if (!TryInteger(l, index, out var n) || n < int.MinValue || n > int.MaxValue) { return false; }
            Unsafe.As<T, int>(ref value) = (int)n;
            return true;
        }

        if (typeof(T) == typeof(long))
        {
            if (!TryInteger(l, index, out var n)) { return false; }
            Unsafe.As<T, long>(ref value) = n;
            return true;
        }

        if (typeof(T) == typeof(double))
        {
            if (LuaNative.lua_type(l, index) != LuaNative.TypeNumber) { return false; }
            Unsafe.As<T, double>(ref value) = LuaNative.lua_tonumberx(l, index, null);
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            if (LuaNative.lua_type(l, index) != LuaNative.TypeNumber) { return false; }
            Unsafe.As<T, float>(ref value) = (float)LuaNative.lua_tonumberx(l, index, null);
            return true;
        }

        if (typeof(T) == typeof(bool))
        {
            if (LuaNative.lua_type(l, index) != LuaNative.TypeBoolean) { return false; }
            Unsafe.As<T, bool>(ref value) = LuaNative.lua_toboolean(l, index) != 0;
            return true;
        }

        if (typeof(T) == typeof(string))
        {
            switch (LuaNative.lua_type(l, index))
            {
                case LuaNative.TypeString: Unsafe.As<T, string>(ref value) = ReadString(l, index); return true;
                // Nil or a missing argument is a valid null string, so this succeeds with value
                // still null.
                case LuaNative.TypeNil or LuaNative.TypeNone: return true;
                default: return false;
            }
        }

        if (!TryReadAs(state, l, index, typeof(T), out var boxed))
        {
            return false;
        }

        // A null box arises only where T can hold null, since TryReadAs refuses nil for plain
        // value types; value then keeps its default.
        if (boxed is not null)
        {
            value = (T)boxed;
        }

        return true;
    }

    /// <summary>A Lua function's result as <typeparamref name="T"/>: the default for a value of the wrong type; a boolean takes Lua truth.</summary>
    public static T ReadResult<T>(LuaState state, IntPtr l, int index)
    {
        // Only plain bool follows Lua truth: nil, false and a missing value are false, while 0 and
        // the empty string are true. A nullable bool goes through TryRead, so a number gives null
        // there.
        if (typeof(T) == typeof(bool))
        {
            var truth = LuaNative.lua_toboolean(l, index) != 0;
            return Unsafe.As<bool, T>(ref truth);
        }

        return TryRead<T>(state, l, index, out var value) ? value : default!;
    }

    /// <summary>
    /// The type check comes first because lua_tointegerx would also accept numeric strings. A float
    /// with an exact integer value passes, so 3.0 reads as 3, while 3.5 clears isInteger and fails.
    /// </summary>
    private static bool TryInteger(IntPtr l, int index, out long value)
    {
        value = 0;
        if (LuaNative.lua_type(l, index) != LuaNative.TypeNumber)
        {
            return false;
        }

        int isInteger;
        value = LuaNative.lua_tointegerx(l, index, &isInteger);
        return isInteger != 0;
    }

    /// <summary>Strict read of any supported host type; nil reads as null for references and nullables.</summary>
    public static bool TryReadAs(LuaState state, IntPtr l, int index, Type type, out object? value)
    {
        value = null;
        var luaType = LuaNative.lua_type(l, index);
        var underlying = Nullable.GetUnderlyingType(type);
        if (luaType is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            // Nil suits reference types and nullables; for a plain value type such as int it is a
            // failed read, not zero.
            return !type.IsValueType || underlying is not null;
        }

        // From here on a nullable is read as its underlying type, which works because a boxed int
        // unboxes to int? as well.
        type = underlying ?? type;
        if (type == typeof(object))
        {
            value = ReadObject(state, l, index);
            return true;
        }

        // Enums must be handled before the switch, because Type.GetTypeCode reports an enum's
        // underlying integer type and names given as strings would then be refused.
        if (type.IsEnum)
        {
            return TryReadEnum(l, index, luaType, type, out value);
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                if (luaType != LuaNative.TypeBoolean) { return false; }
                value = LuaNative.lua_toboolean(l, index) != 0 ? BoxedTrue : BoxedFalse;
                return true;
            case TypeCode.String:
                if (luaType != LuaNative.TypeString) { return false; }
                value = ReadString(l, index);
                return true;
            case TypeCode.Char:
                if (luaType != LuaNative.TypeString) { return false; }
                var text = ReadString(l, index);
                // Length counts UTF-16 units, so "é" as a single code point is accepted, but an
                // emoji outside the basic plane takes two units and is refused.
                if (text.Length != 1) { return false; }
                value = text[0];
                return true;
            case TypeCode.Double:
            case TypeCode.Single:
            case TypeCode.Decimal:
                if (luaType != LuaNative.TypeNumber) { return false; }
                value = Convert.ChangeType(LuaNative.lua_tonumberx(l, index, null), type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                return TryIntegerAs(l, index, type, out value);
        }

        if (type == typeof(byte[]))
        {
            if (luaType != LuaNative.TypeString) { return false; }
            value = LuaNative.StringBytes(l, index).ToArray();
            return true;
        }

        // A LuaRef parameter takes a table here or a function below, whichever is on the stack;
        // the inner type check matters only when LuaTable itself was asked for.
        if (type == typeof(LuaTable) || type == typeof(LuaRef) && luaType == LuaNative.TypeTable)
        {
            if (luaType != LuaNative.TypeTable) { return false; }
            value = new LuaTable(state, l, index);
            return true;
        }

        if (type == typeof(LuaFunction) || type == typeof(LuaRef) && luaType == LuaNative.TypeFunction)
        {
            if (luaType != LuaNative.TypeFunction) { return false; }
            value = new LuaFunction(state, l, index);
            return true;
        }

        // A Lua function can be wrapped only for a concrete delegate type, whose signature is
        // known; the two abstract base types are left out.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            if (luaType != LuaNative.TypeFunction) { return false; }
            value = state.DelegateFor(l, index, type);
            return true;
        }

        // A host type may be given as its class table. A table that isn't one yields null and
        // fails the read, while a Type object held as userdata is picked up further down.
        if (type == typeof(Type) && luaType == LuaNative.TypeTable)
        {
            value = state.ClassTableType(l, index);
            return value is not null;
        }

        // Only tables are copied into a new array. A host array held as userdata passes on to the
        // next check and comes back as the same object.
        if (type.IsArray && type.GetArrayRank() == 1 && luaType == LuaNative.TypeTable)
        {
            return TryReadArray(state, l, index, type.GetElementType()!, out value);
        }

        if (luaType == LuaNative.TypeUserData && state.Objects.TryGet(l, index, out var host) && type.IsInstanceOfType(host))
        {
            value = host;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Narrows a Lua integer to the asked type. Convert.ChangeType throws when the number doesn't
    /// fit, such as 300 for a byte, and that becomes false. For ulong the cast comes first and the
    /// sign is tested after it, so -1 fails with value already set; callers go by the result.
    /// </summary>
    private static bool TryIntegerAs(IntPtr l, int index, Type type, out object? value)
    {
        value = null;
        if (!TryInteger(l, index, out var n))
        {
            return false;
        }

        try
        {
            value = type == typeof(ulong) ? (ulong)n : Convert.ChangeType(n, type, System.Globalization.CultureInfo.InvariantCulture);
            return type != typeof(ulong) || n >= 0;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Takes a member name in its exact case, or an integer. The integer isn't compared with the
    /// declared members, so combined flags can be read.
    /// </summary>
    private static bool TryReadEnum(IntPtr l, int index, int luaType, Type type, out object? value)
    {
        value = null;
        if (luaType == LuaNative.TypeString)
        {
            return Enum.TryParse(type, ReadString(l, index), ignoreCase: false, out value);
        }

        if (!TryInteger(l, index, out var n))
        {
            return false;
        }

        value = Enum.ToObject(type, n);
        return true;
    }

    /// <summary>
    /// Copies elements 1 to the raw length, without metamethods. One element that can't be read
    /// fails the whole array, and value stays null until all are converted. A nil gap becomes null
    /// in a string[] but fails an int[]. Nested arrays such as int[][] recurse through TryReadAs.
    /// </summary>
    private static bool TryReadArray(LuaState state, IntPtr l, int index, Type elementType, out object? value)
    {
        // Pushing an element shifts what a negative index refers to: with the table at -1, the
        // next rawgeti would look into the element instead of the table.
        index = LuaNative.lua_absindex(l, index);
        var length = (int)LuaNative.lua_rawlen(l, index);
        var array = Array.CreateInstance(elementType, length);
        value = null;
        for (var i = 0; i < length; i++)
        {
            LuaNative.lua_rawgeti(l, index, i + 1);
            var ok = TryReadAs(state, l, -1, elementType, out var element);
            // The element is popped before its result is checked, so the early return leaves the
            // stack balanced too.
            LuaNative.Pop(l, 1);
            if (!ok)
            {
                return false;
            }

            array.SetValue(element, i);
        }

        value = array;
        return true;
    }

    /// <summary>The bits of an enum value as a long, without boxing.</summary>
    private static class EnumBits<T>
    {
        /// <summary>
        /// Worked out once per enum type. IsEnum is tested first because Enum.GetUnderlyingType
        /// throws for any other type.
        /// </summary>
        private static readonly bool Unsigned =
            typeof(T).IsEnum && Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

        /// <summary>
        /// The size gives the width to read and Unsigned decides how it widens: the byte 200 stays
        /// 200, where reading it as sbyte would give -56. Eight-byte enums need no such choice, as
        /// the bits are kept either way, so large ulong members come out negative as in
        /// EnumToInt64.
        /// </summary>
        public static long ToInt64(T value) => Unsafe.SizeOf<T>() switch
        {
            1 => Unsigned ? Unsafe.As<T, byte>(ref value) : Unsafe.As<T, sbyte>(ref value),
            2 => Unsigned ? Unsafe.As<T, ushort>(ref value) : Unsafe.As<T, short>(ref value),
            4 => Unsigned ? Unsafe.As<T, uint>(ref value) : Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
    }
}
