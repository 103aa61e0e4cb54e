namespace Vantor.Corvale.Platform.Lua;

/// <summary>A <see cref="LuaHostFunction"/> given by the host, called with the raw stack.</summary>
internal sealed class HandWrittenFunction : HostFunction
{
    private readonly LuaHostFunction function;

    public HandWrittenFunction(LuaState state, LuaHostFunction function)
        : base(state)
    {
        this.function = function;
    }

    public override int Invoke(IntPtr l) => function(new LuaStack(State, l));
}
