/*
 * Checks how scripts see host objects: calls with overloads, properties, fields, statics, events,
 * enums and value types. Most tests start from a state in which `g` is a Gadget and `F` the table
 * of fixture types, then evaluate a short chunk and compare the converted result or the error
 * text. Some fixtures keep static data shared by the whole process, so tests that use it reset it
 * or unsubscribe themselves.
 */
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaHostObjectTests
{
    private const string Ns = "Vantor.Corvale.Platform.Tests.Lua.Fixtures";

    /// <summary>
    /// Gives back the same Gadget that `g` refers to, so a test can compare it by reference.
    /// Creating it runs the constructor, which matters to tests that look at static counts.
    /// </summary>
    private static LuaState WithGadget(out Gadget gadget)
    {
        var state = TestLua.New();
        gadget = new Gadget("g");
        state.SetGlobal("g", gadget);
        state.DoString("F = " + TestLua.Fixtures, "fixtures");
        return state;
    }

    /// <summary>
    /// Integers are expected as long whatever the member's own type. Describe(2) and Describe(2.5)
    /// show that Lua's integer and float subtypes pick different overloads. With Green 2 and Blue
    /// 4, `Red | Blue` gives 5, so enum values combine as flags. The string 'a\0b' has size 3, so a
    /// zero byte does not end it.
    /// </summary>
    [Theory]
    [InlineData("return g:Add(2, 3)", 5L)]
    [InlineData("return g:Add(1, 2, 3)", 6L)]
    [InlineData("return g:Describe(2)", "int 2")]
    [InlineData("return g:Describe(2.5)", "double 2.5")]
    [InlineData("return g:Describe('x')", "string x")]
    [InlineData("return g:Describe(g)", "gadget g")]
    [InlineData("return g:Greet()", "hi world;")]
    [InlineData("return g:Greet('you', 2)", "hi you;hi you;")]
    [InlineData("return g.Name", "g")]
    [InlineData("g.Name = '新' return g.Name", "新")]
    [InlineData("g.Count = 4 return g.Count + 1", 5L)]
    [InlineData("return g.Fixed", 3L)]
    [InlineData("g:Raise(5) g:Raise(2) return g.Total", 7L)]
    [InlineData("return g.Missing", null)]
    [InlineData("return F.Gadget.Shout('hey')", "HEY")]
    [InlineData("return F.Gadget.Limit", 7L)]
    [InlineData("return F.Gadget('made').Name", "made")]
    [InlineData("return F.Gadget().Name", "gadget")]
    [InlineData("return tostring(g)", "Gadget(g)")]
    [InlineData("return g:Favourite(F.Shade.Green)", 2L)]
    [InlineData("return g:Favourite('Blue')", 4L)]
    [InlineData("return F.Shade.Red | F.Shade.Blue", 5L)]
    [InlineData("return g:Call(function(a, b) return a * b end, 6, 7)", 42L)]
    [InlineData("return g:Doubler()(21)", 42L)]
    [InlineData("return g:Sum({ 1, 2, 3 })", 6L)]
    [InlineData("return g:Size('a\\0b')", 3L)]
    [InlineData("return g:Maybe(nil) .. ',' .. g:Maybe(4)", "none,some 4")]
    [InlineData("return g:Kind(1) .. g:Kind(1.5) .. g:Kind('s') .. g:Kind({}) .. g:Kind(print) .. g:Kind(nil)", "Int64DoubleStringLuaTableLuaFunctionnull")]
    public void Members_are_called_read_and_written_with_overloads_chosen_by_Lua_types(string chunk, object? expected)
    {
        using var state = WithGadget(out _);

        Assert.Equal(expected, state.Eval(chunk));
    }

    /// <summary>
    /// Near misses for conversion: 2^40 is a float in Lua and, at 1099511627776, beyond int;
    /// `g.Add(1, 2)` with a dot puts 1 where self belongs. A null message marks the one row that
    /// raises nothing and evaluates to nil instead.
    /// </summary>
    [Theory]
    [InlineData("g:Add('a', 1)", "invalid arguments to " + Ns + ".Gadget.Add!")]
    [InlineData("g:Add(1)", "invalid arguments to " + Ns + ".Gadget.Add!")]
    [InlineData("g:Add(1.5, 2)", "invalid arguments to " + Ns + ".Gadget.Add!")]
    [InlineData("g:Add(2^40, 1)", "invalid arguments to " + Ns + ".Gadget.Add!")]
    [InlineData("g.Add(1, 2)", "invalid arguments to " + Ns + ".Gadget.Add!")]
    [InlineData("g:Describe(true)", "invalid arguments to " + Ns + ".Gadget.Describe!")]
    [InlineData("g:Greet(nil, 'x')", "invalid arguments to " + Ns + ".Gadget.Greet!")]
    [InlineData("g.Count = 'x'", "invalid arguments to " + Ns + ".Gadget.Count!")]
    [InlineData("F.Gadget(1, 2)", "invalid arguments to " + Ns + ".Gadget constructor!")]
    [InlineData("F.Singleton", null)]
    [InlineData("g:Fail('went wrong')", "host exception: went wrong")]
    [InlineData("g:Sum({ 1, 'x' })", "invalid arguments to " + Ns + ".Gadget.Sum!")]
    [InlineData("g:Favourite('Purple')", "invalid arguments to " + Ns + ".Gadget.Favourite!")]
    public void Wrong_arguments_and_host_exceptions_are_Lua_errors(string chunk, string? message)
    {
        using var state = WithGadget(out _);
        // `F.Singleton` is an expression, not a statement, so it needs a `return` and is checked
        // for nil rather than for an error.
        if (message is null)
        {
            Assert.Null(state.Eval("return " + chunk));
            return;
        }

        Assert.Equal(message, Assert.Throws<LuaException>(() => state.DoString(chunk, "wrong")).Message);
        // The text must be the same when a script catches the error, with nothing added for the
        // host.
        Assert.Equal(new object?[] { false, message }, state.DoString("return pcall(function() " + chunk + " end)", "caught"));
    }

    [Fact]
    public void A_host_exception_that_comes_back_through_Lua_keeps_the_original_exception()
    {
        using var state = WithGadget(out _);

        var error = Assert.Throws<LuaException>(() => state.DoString("g:Fail('original')", "inner"));

        // The message seen by scripts is flattened to text, but host callers can still reach the
        // thrown exception and its type.
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Equal("original", error.InnerException!.Message);
    }

    /// <summary>
    /// Covers three reasons for refusal on an instance, each naming the member, and a separate
    /// wording for statics.
    /// </summary>
    [Theory]
    [InlineData("g.Fixed = 1", "cannot set member 'Fixed'")]
    [InlineData("g.Total = 1", "cannot set member 'Total'")]
    [InlineData("g.Nothing = 1", "cannot set member 'Nothing'")]
    [InlineData("F.Gadget.Limit = 1", "cannot set static member 'Limit'")]
    public void Members_that_cannot_be_written_raise_a_Lua_error(string chunk, string part)
    {
        using var state = WithGadget(out _);

        Assert.Contains(part, Assert.Throws<LuaException>(() => state.DoString(chunk, "write")).Message);
    }

    [Fact]
    public void Statics_declared_on_a_generic_base_class_are_reached_through_the_derived_class()
    {
        // The singleton is static and shared across tests, so it is cleared before and after to
        // keep one test's instance out of another.
        Singleton<Session>.Reset();
        using var state = TestLua.New();

        var instance = state.Eval("return " + TestLua.Fixtures + ".Session.Instance");

        // Read from the host after the script has asked for it; both sides must see one object,
        // not one each.
        Assert.Same(Singleton<Session>.Instance, instance);
        Assert.Equal(5L, state.Eval("return " + TestLua.Fixtures + ".Session.Settings.Level"));
        Singleton<Session>.Reset();
    }

    [Fact]
    public void Static_fields_are_read_and_written()
    {
        using var state = WithGadget(out _);
        // Must follow WithGadget, whose own Gadget would otherwise be counted.
        Gadget.Created = 0;

        // Two constructions bring the count to 2, and the script writes back 2 * 10 = 20.
        state.DoString("F.Gadget() F.Gadget('x') F.Gadget.Created = F.Gadget.Created * 10", "statics");

        Assert.Equal(20, Gadget.Created);
    }

    [Fact]
    public void The_same_object_is_the_same_userdata_and_value_types_are_copies()
    {
        using var state = WithGadget(out var gadget);

        Assert.Equal(true, state.Eval("return rawequal(g, g:Self())"));
        Assert.Equal(false, state.Eval("return rawequal(g, g:Other())"));
        // Table keys compare by raw identity, so this works only if the same object is pushed as
        // the same userdata.
        Assert.Equal(true, state.Eval("local t = {} t[g] = 1 return t[g:Self()] == 1"));
        Assert.Equal(3L, state.Eval("return g:Where():Sum()"));
        // Where gives a copy with X 1 and Y 2. X is set to 10 and Move(1) makes it 11; q is the
        // same userdata as p, so writing q.Y = 12 shows in p. A fresh Where still has Y 2, so the
        // gadget's own value is untouched.
        Assert.Equal("11 12 2", state.Eval("local p = g:Where() p.X = 10 p:Move(1) local q = p q.Y = 12 return p.X .. ' ' .. p.Y .. ' ' .. g:Where().Y"));
        // Two separate copies compare equal by value here, unlike the `rawequal` checks on objects
        // above.
        Assert.Equal(true, state.Eval("return g:Where() == g:Where()"));
        Assert.Equal("3 4 0", state.Eval("local p, z = F.Point(3, 4), F.Point() return p.X .. ' ' .. p.Y .. ' ' .. z.X"));
        Assert.Same(gadget, state.GetGlobal<Gadget>("g"));
    }

    [Fact]
    public void Events_take_Lua_functions_by_plus_minus_and_Add_Remove()
    {
        Singleton<Session>.Reset();
        using var state = TestLua.New();
        // Subscribes one handler by `+` and assignment, the other by Add; they are expected to run
        // in that order.
        state.DoString("""
            G = {}
            local session = HOST.Session.Instance
            function on_ready(ready) G[#G + 1] = tostring(ready) end
            function twice(ready) G[#G + 1] = 'twice' end
            session.OnReady = session.OnReady + on_ready
            session.OnReady:Add(twice)
            """.Replace("HOST", TestLua.Fixtures), "events");

        Singleton<Session>.Instance.SetReady(true);
        // Removal works only if the same Lua function maps to the same delegate as when it was
        // added. on_ready is taken off and put back: had the minus missed, the next event would
        // log "false" twice.
        state.DoString("local session = HOST.Session.Instance session.OnReady:Remove(twice) session.OnReady = session.OnReady - on_ready session.OnReady:Add(on_ready)".Replace("HOST", TestLua.Fixtures), "remove");
        Singleton<Session>.Instance.SetReady(false);

        // The first event gives "true twice", the second just "false".
        Assert.Equal(new object?[] { "true twice false" }, state.DoString("return table.concat(G, ' ')", "read"));
        Singleton<Session>.Reset();
    }

    [Fact]
    public void Static_events_take_Lua_functions()
    {
        using var state = WithGadget(out _);
        state.DoString("pings = 0 function on_ping() pings = pings + 1 end F.Gadget.Pinged:Add(on_ping)", "static event");

        Gadget.Ping();
        // Taking the handler off also matters after the test: the event is static and outlives
        // this state.
        state.DoString("F.Gadget.Pinged:Remove(on_ping)", "remove");
        Gadget.Ping();

        // One of the two pings is counted, the one raised before the removal.
        Assert.Equal(1L, state.GetGlobal<long>("pings"));
    }

    [Fact]
    public void Typeof_gives_the_host_type_of_a_class_table()
    {
        using var state = TestLua.New();

        Assert.Equal(typeof(Gadget), state.Eval("return typeof(" + TestLua.Fixtures + ".Gadget)"));
        Assert.Equal(typeof(Session.Settings), state.Eval("return typeof(" + TestLua.Fixtures + ".Session.Settings)"));
        // An ordinary table stands for no host type and gives nil rather than an error.
        Assert.Null(state.Eval("return typeof({})"));
    }

    [Fact]
    public void An_object_dropped_by_Lua_is_released_by_the_collector()
    {
        using var state = TestLua.New();
        state.DoString("for i = 1, 100 do local g = " + TestLua.Fixtures + ".Gadget('tmp') end", "drop");
        // Taken after the loop; Lua may already have collected some of the hundred by then, so the
        // test asks for a drop and not for an exact count.
        var before = state.HostObjectCount;

        state.CollectGarbage();
        state.CollectGarbage();

        Assert.True(state.HostObjectCount < before, $"{state.HostObjectCount} objects still held of {before}");
    }
}
