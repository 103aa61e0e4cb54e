using System.Reflection;

namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// Adds or removes a Lua function as a handler of one event: Lua passes (object or nil, function). The same
/// function gives the same delegate, so a removal finds the handler that was added.
/// </summary>
internal sealed class EventFunction : HostFunction
{
    private readonly EventInfo info;
    private readonly bool add;
    private readonly string errorName;

    public EventFunction(LuaState state, EventInfo info, string errorName, bool add)
        : base(state)
    {
        this.info = info;
        this.errorName = errorName;
        this.add = add;
    }

    public override int Invoke(IntPtr l)
    {
        object? target = null;
        var isStatic = info.AddMethod!.IsStatic;
        if (!isStatic && !State.Objects.TryGet(l, 1, out target))
        {
            throw HostCallCompiler.Mismatch(errorName);
        }

        if (LuaNative.lua_type(l, 2) != LuaNative.TypeFunction)
        {
            throw HostCallCompiler.Mismatch(errorName);
        }

        var handler = State.DelegateFor(l, 2, info.EventHandlerType!);
        if (add)
        {
            info.AddEventHandler(target, handler);
        }
        else
        {
            info.RemoveEventHandler(target, handler);
        }

        return 0;
    }
}
