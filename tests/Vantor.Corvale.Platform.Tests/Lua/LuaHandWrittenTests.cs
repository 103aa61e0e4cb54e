/*
 * Tests host functions written by hand against the raw Lua stack, in place of generated member
 * access. A Courier is exposed with three such functions, and scripts call them with mixed
 * arguments whose text form is collected in its Sent list. Each function reads its arguments from
 * index 1, where self stands, pushes its results and returns their count. The last test uses the
 * same function form to replace one method of a type whose other members stay reachable.
 */
using KeraLua;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaHandWrittenTests
{
    /// <summary>
    /// The dictionary is the whole surface that scripts get of the type; its other members read as
    /// nil. The caller owns the returned state and disposes it.
    /// </summary>
    private static LuaState WithCourier(Courier courier)
    {
        var methods = new Dictionary<string, LuaHostFunction>
        {
            ["Send"] = Send,
            ["Many"] = stack =>
            {
                // Pushes 0 to 18, so the script finds 18 at r[19] and the Point at r[20].
                for (var i = 0; i < 19; i++)
                {
                    stack.Push((long)i);
                }

                // A first push of this type builds its metatable on top of the nineteen values.
                stack.Push(new Point(1, 2));
                // The count tells how many values on top of the stack are results: nineteen
                // integers and the Point.
                return 20;
            },
            ["Pair"] = stack =>
            {
                stack.Push("first");
                stack.Push(2L);
                return 2;
            },
        };
        var state = new LuaState(new LuaStateOptions { HostTypes = new LuaHostTypes().AllowWithMethods(typeof(Courier), methods) });
        state.SetGlobal("courier", courier);
        return state;
    }

    // Reads (self, name, ...) straight from the stack, as a serialiser does.
    private static int Send(LuaStack stack)
    {
        // Top counts self, so `courier:Send()` arrives with 1 and is refused, while a call with
        // just a name has 2.
        if (stack.Top < 2)
        {
            // A LuaScriptError reaches the script with its text as it stands; other exceptions,
            // such as the two below, get "host exception: " put in front.
            throw new LuaScriptError("invalid arguments to Courier.Send!");
        }

        var courier = stack.ToHost<Courier>(1) ?? throw new InvalidOperationException("no courier");
        // The text is not converted from a number: `courier:Send(5)` gives null here and ends in
        // this exception.
        var name = stack.ToText(2) ?? throw new InvalidOperationException("the command has no name");
        var parts = new List<string> { name };
        for (var i = 3; i <= stack.Top; i++)
        {
            // The guarded integer arm has to come before the plain Number arm, which would
            // otherwise take integers too. Thus 1 becomes "i1" and 2.5 becomes "f2.5"; the
            // invariant culture keeps the decimal point on every machine.
            parts.Add(stack.TypeOf(i) switch
            {
                LuaType.Number when stack.IsInteger(i) => "i" + stack.ToInteger(i),
                LuaType.Number => "f" + stack.ToNumber(i).ToString(System.Globalization.CultureInfo.InvariantCulture),
                LuaType.String => "s" + System.Text.Encoding.UTF8.GetString(stack.ToUtf8(i)),
                LuaType.Boolean => stack.ToBoolean(i) ? "T" : "F",
                LuaType.Nil => "nil",
                LuaType.Table => "t" + Walk(stack, i),
                var other => throw new LuaScriptError("invalid message parameter type:" + other),
            });
        }

        // Added after all arguments are read, so a call that fails on an unsupported type leaves
        // the list empty.
        courier.Sent.Add(string.Join(",", parts));
        return 0;
    }

    /// <summary>
    /// Sums the values of the table at the given index, whatever their keys: { 1, 2, x = 3 } gives
    /// 6. The index must count from the bottom, since the pushes here would shift one counted from
    /// the top. The stack ends at its starting height, which the caller's loop over Top relies on.
    /// </summary>
    private static long Walk(LuaStack stack, int table)
    {
        long sum = 0;
        // A nil key asks Next for the first entry.
        stack.PushNil();
        while (stack.Next(table))
        {
            sum += stack.ToHost<long>(-1);
            // Drops the value but leaves the key, from which Next finds the following entry.
            stack.Pop(1);
        }

        return sum;
    }

    [Fact]
    public void Hand_written_functions_read_the_raw_stack_and_return_several_results()
    {
        var courier = new Courier();
        using var state = WithCourier(courier);

        // Covers each supported argument type in one call; the nil in the middle must be counted
        // as an argument and not end the list.
        state.DoString("courier:Send('echo', 1, 2.5, '中', true, nil, { 1, 2, x = 3 })", "send");

        Assert.Equal(["echo,i1,f2.5,s中,T,nil,t6"], courier.Sent);
        Assert.Equal(new object?[] { "first", 2L }, state.DoString("return courier:Pair()", "pair"));
    }

    [Fact]
    public void A_host_function_that_fills_its_stack_still_pushes_new_host_types()
    {
        using var state = WithCourier(new Courier());

        // Wrapping the call in a table keeps all results, so #r checks the count and r[20] that
        // the Point has a working metatable.
        Assert.Equal(new object?[] { 20L, 18L, "Vantor.Corvale.Platform.Tests.Lua.Fixtures.Point" }, state.DoString("local r = { courier:Many() } return #r, r[19], tostring(r[20])", "many"));
    }

    /// <summary>
    /// The first and third rows raise LuaScriptError, the second an ordinary exception, hence its
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("courier:Send()", "invalid arguments to Courier.Send!")]
    [InlineData("courier:Send(5)", "host exception: the command has no name")]
    [InlineData("courier:Send('x', print)", "invalid message parameter type:Function")]
    public void Hand_written_functions_raise_their_own_texts_or_host_exceptions(string chunk, string message)
    {
        var courier = new Courier();
        using var state = WithCourier(courier);

        Assert.Equal(message, Assert.Throws<LuaException>(() => state.DoString(chunk, "send")).Message);
        Assert.Empty(courier.Sent);
    }

    [Fact]
    public void Only_the_hand_written_functions_of_the_type_are_visible()
    {
        using var state = WithCourier(new Courier());

        Assert.Equal("nil nil function", state.Eval("return tostring(courier.Secret) .. ' ' .. tostring(courier.Sent) .. ' ' .. type(courier.Send)"));
    }

    [Fact]
    public void An_override_stands_in_for_one_method_with_its_arity_and_leaves_the_other_members()
    {
        var overrides = new Dictionary<string, LuaHostFunction>
        {
            ["Raise"] = stack =>
            {
                // Index 2 is the first real argument, as self takes index 1.
                if (!stack.TryGet<int>(2, out var value))
                {
                    throw new LuaScriptError("invalid arguments to Raise!");
                }

                // Encodes the stack height in the result: 2 * 100 + 5 = 205. For Raise(7, 8, 9)
                // the 207 shows that the surplus arguments were cut off before this ran.
                stack.Push(stack.Top * 100L + value);
                return 1;
            },
        };
        using var state = new LuaState(new LuaStateOptions { HostTypes = new LuaHostTypes().AllowWithOverrides(typeof(Gadget), overrides) });
        var gadget = new Gadget("g");
        state.SetGlobal("gadget", gadget);

        // Raise takes one value: the stand-in sees self and exactly one argument, however many are passed.
        Assert.Equal(new object?[] { 205L, 207L, "g", 5L }, state.DoString("return gadget:Raise(5), gadget:Raise(7, 8, 9), gadget.Name, gadget:Add(2, 3)", "override"));
        // The real Raise would have added to Total; 0 shows that the replacement ran in its place.
        Assert.Equal(0L, gadget.Total);
        Assert.Equal("invalid arguments to Raise!", Assert.Throws<LuaException>(() => state.DoString("gadget:Raise('x')", "override")).Message);
    }
}
