namespace Vantor.Corvale.Platform.Lua;

/// <summary>
/// A method name (all its overloads), a constructor set or a delegate as one Lua function. With one form the
/// compiled call checks the arguments itself; with several the best-fitting form is chosen by the Lua types.
/// </summary>
internal sealed class MethodGroupFunction : HostFunction
{
    private readonly HostOverload[] overloads;
    private readonly string errorName;
    private readonly int first;
    private readonly bool hasSelf;
    private HostCall? single; // set once the one fixed-arity form has been called

    /// <param name="first">Stack index of the first argument: 2 after a self or a class table, else 1.</param>
    /// <param name="hasSelf">Whether index 1 is the host object the members are called on.</param>
    public MethodGroupFunction(LuaState state, HostOverload[] overloads, string errorName, int first, bool hasSelf)
        : base(state)
    {
        this.overloads = overloads;
        this.errorName = errorName;
        this.first = first;
        this.hasSelf = hasSelf;
    }

    /// <summary>The one argument count every form takes (self included), or -1 when forms differ or have defaults.</summary>
    public int Arity
    {
        get
        {
            var arity = -1;
            foreach (var overload in overloads)
            {
                if (overload.Required != overload.Count || (arity >= 0 && arity != overload.Count))
                {
                    return -1;
                }

                arity = overload.Count;
            }

            // The wrappers of fixed arity go up to eight values (bridge.lua).
            return arity < 0 || arity + first - 1 > 8 ? -1 : arity + first - 1;
        }
    }

    public override int Invoke(IntPtr l)
    {
        object? target = null;
        if (hasSelf && !State.Objects.TryGet(l, 1, out target))
        {
            throw HostCallCompiler.Mismatch(errorName);
        }

        if (single is not null)
        {
            // One form with one parameter count: its wrapper always passes exactly that many values.
            return single(State, l, first, target);
        }

        var count = LuaNative.lua_gettop(l) - first + 1;
        if (overloads.Length == 1)
        {
            var only = overloads[0];
            if (!only.AcceptsCount(count))
            {
                throw HostCallCompiler.Mismatch(errorName);
            }

            if (Arity >= 0)
            {
                single = only.Call;
            }

            return only.Call(State, l, first, target);
        }

        HostOverload? best = null;
        var bestScore = int.MaxValue;
        foreach (var overload in overloads)
        {
            var score = overload.Score(State, l, first, count);
            if (score >= 0 && score < bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }

        return best is null ? throw HostCallCompiler.Mismatch(errorName) : best.Call(State, l, first, target);
    }
}
