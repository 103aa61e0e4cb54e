/*
 * Exercises the crossing between Lua functions and host delegates in both directions. Scripts
 * compiled or run in a fresh state yield LuaFunction values, which are called directly or turned
 * into typed delegates; host delegates are stored as globals and called from script. Further tests
 * cover identity (one function and delegate type, one delegate), how errors cross the border, and
 * whether a delegate that Lua has dropped can be garbage collected.
 */
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

/// <summary>
/// A delegate type of the test's own, so conversion is tried beyond Func and Action. `parent` and
/// the result are nullable because nil crosses as null.
/// </summary>
public delegate LuaTable? ChildMaker(LuaTable? parent, string key, object node);

public class LuaFunctionTests
{
    [Fact]
    public void A_Lua_function_becomes_a_host_delegate_of_the_requested_type()
    {
        using var state = TestLua.New();
        // Calling the compiled chunk runs its `return function ...`, so the first result is the
        // inner function, not the chunk.
        var f = state.Compile("return function(a, b) return a .. ':' .. b end", "f").Call()[0] as LuaFunction;
        var count = state.Compile("return function(s) return #s end", "g").Call()[0] as LuaFunction;

        // The int arrives as a Lua integer, so concatenation gives "x:2"; as a float it would read
        // "x:2.0".
        Assert.Equal("x:2", f!.ToDelegate<Func<string, int, string>>()("x", 2));
        Assert.Equal(3, count!.ToDelegate<Func<string, int>>()("abc"));
    }

    [Fact]
    public void The_same_function_gives_the_same_delegate_per_delegate_type()
    {
        using var state = TestLua.New();
        state.DoString("function cb(exists, key) last = tostring(exists) .. tostring(key) end", "cb");
        // Two separate reads of the same global, so the identity checked below cannot come from
        // reusing one LuaFunction variable.
        var first = state.GetGlobal<LuaFunction>("cb")!;
        var second = state.GetGlobal<LuaFunction>("cb")!;

        var a = first.ToDelegate<Action<bool, string>>();
        var b = second.ToDelegate<Action<bool, string>>();
        // Nullable annotations on reference types do not exist at run time, so this is the same
        // delegate type as above and must give the same delegate.
        var other = first.ToDelegate<Action<bool, string?>>();
        var different = state.Compile("return function() end", "x").Call()[0] as LuaFunction;

        Assert.Same(a, b);
        Assert.Same(a, other);
        Assert.NotSame(a, different!.ToDelegate<Action<bool, string>>());
        Assert.NotSame((object)a, first.ToDelegate<Action<bool>>());
        // The shared delegate must also work: true and "k" are joined by the script into "truek".
        a(true, "k");
        Assert.Equal("truek", state.GetGlobal<string>("last"));
    }

    [Fact]
    public void A_delegate_with_a_custom_type_passes_tables_and_host_objects()
    {
        using var state = TestLua.New();
        state.DoString("function new_child(t, k, node) local c = { __name = k, __node = node, parent = t } if t then t[k] = c end return c end", "mirror");
        var make = state.GetGlobal<LuaFunction>("new_child")!.ToDelegate<ChildMaker>();
        var node = new Gadget("root node");

        // The null parent becomes nil, so the script's `if t` is skipped and the new table stands
        // alone as the root.
        var root = make(null, "", node)!;
        // The table returned by the first call goes back in as an argument, and the script stores
        // the child in it under "System".
        var child = make(root, "System", node)!;

        Assert.Same(node, child.RawGet<object>("__node"));
        // Compared by equality, not reference: the test asks that both wrappers stand for the same
        // Lua table, not that they are one object.
        Assert.Equal(child, root.RawGet<LuaTable>("System"));
        Assert.Equal("System", child.RawGet<string>("__name"));
    }

    [Fact]
    public void A_Lua_error_inside_a_delegate_throws_a_LuaException()
    {
        using var state = TestLua.New();
        // Level 0 makes `error` add no position, so the message can be compared whole as "bad 3".
        var f = state.Compile("return function(x) error('bad ' .. x, 0) end", "f").Call()[0] as LuaFunction;

        var error = Assert.Throws<LuaException>(() => f!.ToDelegate<Action<int>>()(3));

        Assert.Equal("bad 3", error.Message);
    }

    [Fact]
    public void Call_passes_and_returns_every_value()
    {
        using var state = TestLua.New();
        var f = state.Compile("return function(...) return select('#', ...), ... end", "f").Call()[0] as LuaFunction;

        // The leading 3 is the argument count seen by Lua, which shows that the null in the middle
        // was passed as nil and not dropped. The int 1 comes back as the long 1, the host form of
        // a Lua integer.
        Assert.Equal(new object?[] { 3L, 1L, null, "a" }, f!.Call(1, null, "a"));
    }

    [Fact]
    public void Host_delegates_are_Lua_functions_and_a_Lua_delegate_pushes_back_its_own_function()
    {
        using var state = TestLua.New();
        state.SetGlobal("twice", new Func<int, int>(x => x * 2));
        state.SetGlobal("join", new Func<string, string, string>((a, b) => a + b));
        state.DoString("function id(x) return x end", "id");
        // A delegate made from a Lua function is pushed back under a second name; `rawequal` holds
        // only if the function itself is pushed and not a host wrapper around it.
        var id = state.GetGlobal<LuaFunction>("id")!.ToDelegate<Func<object, object>>();
        state.SetGlobal("id_again", id);

        Assert.Equal(42L, state.Eval("return twice(21)"));
        Assert.Equal("ab", state.Eval("return join('a', 'b')"));
        Assert.Equal(true, state.Eval("return rawequal(id, id_again)"));
    }

    [Fact]
    public void Host_delegates_pushed_and_dropped_by_Lua_are_released()
    {
        using var state = TestLua.New();
        // Only a weak reference comes back, so this frame holds nothing that could keep the
        // delegate alive.
        var weak = PushAndDrop(state);

        // Lua has to let go first: while its state still refers to the delegate, the host
        // collection below cannot free it.
        state.CollectGarbage();
        state.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(weak.TryGetTarget(out _));
    }

    /// <summary>
    /// Inlined into the test, the locals here could stay reachable in the caller's frame and the
    /// weak reference would keep its target.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Func<int, int>> PushAndDrop(LuaState state)
    {
        // Captured so that the lambda gets a closure object of its own. A lambda that captures
        // nothing is cached in a static field and would not be collected.
        var offset = 5;
        Func<int, int> add = x => x + offset;
        state.SetGlobal("add", add);
        // The script calls the delegate once (1 + 5 = 6) and then clears the global, removing the
        // script's last named reference to it.
        Assert.Equal(6L, state.Eval("local r = add(1) add = nil return r"));
        return new WeakReference<Func<int, int>>(add);
    }

    /// <summary>
    /// The expected texts are prefixes because the full message goes on with the delegate's long
    /// type name. 1.5 is refused for an int parameter rather than rounded, and a missing argument
    /// is refused rather than taken as 0.
    /// </summary>
    [Theory]
    [InlineData("return twice('x')", "invalid arguments to delegate System.Func`2[[System.Int32")]
    [InlineData("return twice(1.5)", "invalid arguments to delegate")]
    [InlineData("return twice()", "invalid arguments to delegate")]
    [InlineData("return fails(1)", "host exception: failed with 1")]
    public void A_host_delegate_called_wrongly_or_throwing_raises_a_Lua_error(string chunk, string start)
    {
        using var state = TestLua.New();
        state.SetGlobal("twice", new Func<int, int>(x => x * 2));
        state.SetGlobal("fails", new Func<int, int>(x => throw new InvalidOperationException("failed with " + x)));

        var error = Assert.Throws<LuaException>(() => state.DoString(chunk, "call"));

        Assert.StartsWith(start, error.Message);
        // The same failure must be catchable inside Lua. The extra parentheses cut pcall's results
        // down to the first, the status.
        Assert.Equal(false, state.Eval("return (pcall(function() " + chunk + " end))"));
    }
}
