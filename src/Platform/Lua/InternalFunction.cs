namespace Vantor.Corvale.Platform.Lua;

/// <summary>A host function of the bridge itself (print, require, <c>Host</c> lookups, finalizers).</summary>
internal sealed class InternalFunction : HostFunction
{
    private readonly Func<IntPtr, int> body;

    public InternalFunction(LuaState state, Func<IntPtr, int> body)
        : base(state)
    {
        this.body = body;
    }

    public override int Invoke(IntPtr l) => body(l);
}
