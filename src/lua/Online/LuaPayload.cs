using System.Globalization;
using System.Text;
using KeraLua;
using MessagePack;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Gameplay;

/// <summary>
/// The Lua command payload: one MessagePack array of the stack values from a start index to the top. A table with
/// a string or non-integer number key is a map of exactly those keys (as text); any other table is the array of
/// its values 1..#t. Functions, userdata and threads cannot be sent, and neither can a table that contains itself
/// or nests deeper than <see cref="MaxDepth"/>: <see cref="Validate"/> refuses them before anything is written.
/// All table access is raw, so validating and writing see the same values.
/// </summary>
internal static class LuaPayload
{
    public const int MaxDepth = 64;

    // Each nesting level holds a key, a value and a converted key copy.
    private const int SlotsPerLevel = 3;

    // Main thread only, like every host call.
    private static readonly byte[] KeyText = new byte[32];

    public static void Validate(LuaStack stack, int start)
    {
        Span<IntPtr> path = stackalloc IntPtr[MaxDepth];
        var writer = default(MessagePackWriter);
        var top = stack.Top;
        for (var i = start; i <= top; i++)
            Visit(ref writer, write: false, stack, i, path, 0);
    }

    public static void Write(ref MessagePackWriter writer, LuaStack stack, int start)
    {
        Span<IntPtr> path = stackalloc IntPtr[MaxDepth];
        var top = stack.Top;
        writer.WriteArrayHeader((uint)Math.Max(0, top - start + 1));
        for (var i = start; i <= top; i++)
            Visit(ref writer, write: true, stack, i, path, 0);
    }

    private static void Visit(ref MessagePackWriter writer, bool write, LuaStack stack, int index, scoped Span<IntPtr> path, int depth)
    {
        switch (stack.TypeOf(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                if (write)
                    writer.WriteNil();
                break;
            case LuaType.Boolean:
                if (write)
                    writer.Write(stack.ToBoolean(index));
                break;
            case LuaType.Number:
                if (!write)
                    break;
                if (stack.IsInteger(index))
                    writer.Write(stack.ToInteger(index));
                else
                    writer.Write(stack.ToNumber(index));
                break;
            case LuaType.String:
                if (write)
                    writer.WriteString(stack.ToUtf8(index));
                break;
            case LuaType.Table:
                VisitTable(ref writer, write, stack, stack.AbsoluteIndex(index), path, depth);
                break;
            case LuaType.Function:
                throw Refused("LUA_TFUNCTION");
            case LuaType.LightUserData:
                throw Refused("LUA_TLIGHTUSERDATA");
            case LuaType.UserData:
                throw Refused("LUA_TUSERDATA");
            default:
                throw Refused("LUA_TTHREAD");
        }
    }

    // A refusal leaves the walk's values on the stack; the failing host call's results replace them.
    private static void VisitTable(ref MessagePackWriter writer, bool write, LuaStack stack, int table, scoped Span<IntPtr> path, int depth)
    {
        var identity = stack.Identity(table);
        if (depth >= MaxDepth)
            throw Refused($"LUA_TTABLE (nested deeper than {MaxDepth})");
        if (path[..depth].Contains(identity))
            throw Refused("LUA_TTABLE (a table that contains itself)");
        if (!stack.CheckStack(SlotsPerLevel))
            throw Refused("LUA_TTABLE (no stack space left)");
        path[depth] = identity;

        var keys = CountMapKeys(stack, table);
        if (keys > 0)
        {
            if (write)
                writer.WriteMapHeader(keys);
            stack.PushNil();
            while (stack.Next(table))
            {
                if (IsMapKey(stack, -2))
                {
                    if (write)
                        WriteKey(ref writer, stack);
                    Visit(ref writer, write, stack, stack.AbsoluteIndex(-1), path, depth + 1);
                }
                stack.Pop(1);
            }
            return;
        }

        var length = stack.RawLength(table);
        if (write)
            writer.WriteArrayHeader((uint)length);
        for (long i = 1; i <= length; i++)
        {
            stack.RawGetInteger(table, i);
            Visit(ref writer, write, stack, stack.AbsoluteIndex(-1), path, depth + 1);
            stack.Pop(1);
        }
    }

    private static int CountMapKeys(LuaStack stack, int table)
    {
        var count = 0;
        stack.PushNil();
        while (stack.Next(table))
        {
            if (IsMapKey(stack, -2))
                count++;
            stack.Pop(1);
        }
        return count;
    }

    private static bool IsMapKey(LuaStack stack, int index) => stack.TypeOf(index) switch
    {
        LuaType.String => true,
        LuaType.Number => !stack.IsInteger(index),
        _ => false,
    };

    // The key is at -2, its value at -1; the traversal's key itself is never converted.
    private static void WriteKey(ref MessagePackWriter writer, LuaStack stack)
    {
        if (stack.TypeOf(-2) == LuaType.String)
        {
            writer.WriteString(stack.ToUtf8(-2));
            return;
        }
        writer.WriteString(KeyText.AsSpan(0, NumberText(stack.ToNumber(-2), KeyText)));
    }

    /// <summary>A float key as Lua writes it ("%.14g"): 1.5, 1e+100, inf.</summary>
    private static int NumberText(double value, Span<byte> utf8)
    {
        if (double.IsInfinity(value))
            return Encoding.ASCII.GetBytes(value > 0 ? "inf" : "-inf", utf8);
        Span<char> chars = stackalloc char[32];
        value.TryFormat(chars, out var length, "G14", CultureInfo.InvariantCulture);
        for (var i = 0; i < length; i++)
            utf8[i] = chars[i] == 'E' ? (byte)'e' : (byte)chars[i];
        return length;
    }

    private static LuaScriptError Refused(string type) => new("invalid message parameter type:" + type);
}
