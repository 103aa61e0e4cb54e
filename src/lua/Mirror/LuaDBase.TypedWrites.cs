using System.Text;
using KeraLua;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Common;

// The typed writes are the members scripts call most: read straight from the Lua stack, they take the table's node
// from its "__node" field and find the child by the key's bytes, so a write of an existing node allocates nothing.
// They accept exactly what the reflected members accepted, with the same texts.
public partial class LuaDBase
{
    private const int StackKeyChars = 256;

    /// <summary>Gives scripts the stack forms of the typed writes in place of the reflected ones.</summary>
    public static void LuaIniterRegister(LuaHostTypes types) => types.AllowWithOverrides(typeof(LuaDBase), new Dictionary<string, LuaHostFunction>
    {
        [nameof(UpdateDataInt)] = stack => TypedWrite<long>(stack, "invalid arguments to Vantor.Corvale.Common.LuaDBase.UpdateDataInt!"),
        [nameof(UpdateDataBool)] = stack => TypedWrite<bool>(stack, "invalid arguments to Vantor.Corvale.Common.LuaDBase.UpdateDataBool!"),
        [nameof(UpdateDataString)] = StringWrite,
        [nameof(UpdateDataFloat)] = FloatWrite,
    });

    private static int TypedWrite<T>(LuaStack stack, string mismatch)
    {
        if (!stack.TryGet<T>(4, out var value))
            throw new LuaScriptError(mismatch);
        Write(stack, value, mismatch);
        return 0;
    }

    private static int FloatWrite(LuaStack stack)
    {
        const string mismatch = "invalid arguments to Vantor.Corvale.Common.LuaDBase.UpdateDataFloat!";
        if (!stack.TryGet<double>(4, out var value))
            throw new LuaScriptError(mismatch);
        Write(stack, (float)value, mismatch);
        return 0;
    }

    private static int StringWrite(LuaStack stack)
    {
        const string mismatch = "invalid arguments to Vantor.Corvale.Common.LuaDBase.UpdateDataString!";
        var type = stack.TypeOf(4);
        if (type is not (LuaType.String or LuaType.Nil or LuaType.None))
            throw new LuaScriptError(mismatch);
        Write<object>(stack, stack.ToText(4)!, mismatch);
        return 0;
    }

    /// <summary>Stack: the instance, the table, the key; the value is already read.</summary>
    private static void Write<T>(LuaStack stack, T value, string mismatch)
    {
        if (!stack.TryGet<LuaDBase>(1, out var db) || db == null)
            throw new LuaScriptError(mismatch);
        var tableType = stack.TypeOf(2);
        var keyType = stack.TypeOf(3);
        if (tableType is not (LuaType.Table or LuaType.Nil or LuaType.None) || keyType is not (LuaType.String or LuaType.Nil or LuaType.None))
            throw new LuaScriptError(mismatch);
        if (tableType != LuaType.Table)
            throw new ArgumentNullException("table");
        if (keyType != LuaType.String)
            return;
        stack.RawGetField(2, "__node"u8);
        var node = stack.ToHost<object>(-1) as TreeNode;
        stack.Pop(1);
        if (node == null)
            return;
        db.Write(Resolve(node, stack.ToUtf8(3)), value);
    }

    /// <summary>The node a dotted key of UTF-8 bytes names below node; long keys go through a string.</summary>
    private static TreeNode Resolve(TreeNode node, ReadOnlySpan<byte> key)
    {
        if (key.Length > StackKeyChars)
            return Resolve(node, Encoding.UTF8.GetString(key));
        Span<char> chars = stackalloc char[StackKeyChars];
        var length = Encoding.UTF8.GetChars(key, chars);
        return Resolve(node, chars[..length]);
    }
}
