namespace Vantor.Corvale.Platform.Lua;

/// <summary>A host delegate pushed to Lua as a function: its arguments are read by the delegate's parameter types.</summary>
internal sealed class DelegateFunction : HostFunction
{
    private readonly Delegate target;
    private readonly HostCall call;
    private readonly int parameterCount;
    private readonly string errorName;

    public DelegateFunction(LuaState state, Delegate target)
        : base(state)
    {
        this.target = target;
        call = HostCallCompiler.Invoke(target.GetType());
        parameterCount = target.GetType().GetMethod("Invoke")!.GetParameters().Length;
        errorName = "delegate " + target.GetType().FullName;
    }

    public int Arity => parameterCount <= 8 ? parameterCount : -1;

    public override int Invoke(IntPtr l) =>
        LuaNative.lua_gettop(l) <= parameterCount ? call(State, l, 1, target) : throw HostCallCompiler.Mismatch(errorName);
}
