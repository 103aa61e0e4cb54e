/*
 * Pins down how values cross between Lua and the host, in both directions. Evaluated results
 * arrive in a natural host form, a typed delegate converts them to the type it asks for, and
 * globals carry host values into Lua. Tables arrive as LuaTable references, which are tested for
 * raw and metamethod access, equality and refused keys. Each test has a state of its own.
 */
using System.Text;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Tests.Lua.Fixtures;

namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaConversionTests
{
    /// <summary>
    /// Integers arrive as long and floats as double, and the Lua operator decides which: 7 // 2 is
    /// the integer 3, 7 / 2 the float 3.5, and 2^53 a float although it is whole.
    /// </summary>
    public static TheoryData<string, object?> NaturalForms => new()
    {
        { "return 3", 3L },
        { "return 2^53", 9007199254740992.0 },
        { "return 7 // 2", 3L },
        { "return 7 / 2", 3.5 },
        { "return 'text'", "text" },
        { "return true", true },
        { "return nil", null },
        { "return math.maxinteger", long.MaxValue },
    };

    [Theory]
    [MemberData(nameof(NaturalForms))]
    public void Lua_values_arrive_in_their_natural_host_form(string chunk, object? expected)
    {
        using var state = TestLua.New();

        Assert.Equal(expected, state.Eval(chunk));
    }

    /// <summary>
    /// The byte array holds 5 + 1 + 2 = 8 bytes, so the length in "8string" shows that the zero
    /// byte does not cut it short. The uint stays positive, 2.0f stays a float, and an enum arrives
    /// as its number.
    /// </summary>
    public static TheoryData<object?, string, string> HostForms => new()
    {
        { 5, "math.type(v)", "integer" },
        { 5L, "math.type(v)", "integer" },
        { (byte)200, "tostring(v)", "200" },
        { uint.MaxValue, "tostring(v)", "4294967295" },
        { 2.5, "math.type(v)", "float" },
        { 2.0f, "tostring(v)", "2.0" },
        { "中", "v", "中" },
        { Encoding.UTF8.GetBytes("bytes\0in"), "#v .. type(v)", "8string" },
        { Shade.Blue, "math.type(v) .. v", "integer4" },
        { null, "type(v)", "nil" },
        { true, "tostring(v)", "true" },
    };

    [Theory]
    [MemberData(nameof(HostForms))]
    public void Host_values_arrive_in_Lua_as_documented(object? value, string expression, string expected)
    {
        using var state = TestLua.New();
        state.SetGlobal("v", value);

        Assert.Equal(expected, state.Eval("return " + expression + ""));
    }

    /// <summary>
    /// A number becomes an int only if it is whole and in range: 3.0 gives 3, but 3.5 and 2^40 give
    /// 0. Truth follows Lua, so 0 is true and nil is false. An enum is accepted by name or by
    /// number, and a number is not turned into a string.
    /// </summary>
    [Theory]
    [InlineData("return 3", typeof(int), 3)]
    [InlineData("return 3.0", typeof(int), 3)]
    [InlineData("return 3.5", typeof(int), 0)]
    [InlineData("return 2^40", typeof(int), 0)]
    [InlineData("return 'x'", typeof(int), 0)]
    [InlineData("return 3", typeof(double), 3.0)]
    [InlineData("return 2.5", typeof(float), 2.5f)]
    [InlineData("return 3", typeof(string), null)]
    [InlineData("return nil", typeof(bool), false)]
    [InlineData("return 0", typeof(bool), true)]
    [InlineData("return 'Green'", typeof(Shade), Shade.Green)]
    [InlineData("return 4", typeof(Shade), Shade.Blue)]
    public void Results_of_the_wrong_type_give_the_default(string chunk, Type type, object? expected)
    {
        using var state = TestLua.New();
        var function = state.Compile(chunk, "result");

        // The type is known only at run time, so the generic helper is closed over it by
        // reflection.
        var method = typeof(LuaConversionTests).GetMethod(nameof(ResultAs), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var actual = method.MakeGenericMethod(type).Invoke(null, [function]);

        // A null expectation means the default of the type, which for string is null itself.
        Assert.Equal(expected ?? (type.IsValueType ? Activator.CreateInstance(type) : null), actual);
    }

    /// <summary>
    /// The conversion under test happens in the typed delegate, when it is called.
    /// </summary>
    private static T ResultAs<T>(LuaFunction function) => function.ToDelegate<Func<T>>()();

    [Fact]
    public void Tables_come_as_references_with_raw_and_metamethod_access()
    {
        using var state = TestLua.New();
        // The __index function answers for every absent key, so "meta absent" against null tells
        // ordinary access from raw access.
        var table = (LuaTable)state.Eval("return setmetatable({ 10, 20, 30, name = 'n' }, { __index = function(_, k) return 'meta ' .. k end })")!;

        Assert.Equal(3L, table.Length);
        Assert.Equal(20L, table[2L]);
        Assert.Equal("meta absent", table.Get<string>("absent"));
        Assert.Null(table.RawGet<string>("absent"));
        Assert.True(table.ContainsRawKey("name"));
        Assert.False(table.ContainsRawKey("absent"));
        // Lua promises no order for its pairs, so they are sorted before comparing.
        Assert.Equal(
            new[] { "1=10", "2=20", "3=30", "name=n" },
            table.Pairs().Select(p => p.Key + "=" + p.Value).Order(StringComparer.Ordinal));
        Assert.NotNull(table.Metatable);
    }

    [Fact]
    public void References_to_the_same_Lua_value_are_equal_and_hash_alike()
    {
        using var state = TestLua.New();
        state.DoString("shared = {} other = {}", "refs");

        var a = state.GetGlobal<LuaTable>("shared")!;
        var b = state.GetGlobal<LuaTable>("shared")!;
        // This table is as empty as the other one, so the inequality shows that identity counts
        // and not contents.
        var c = state.GetGlobal<LuaTable>("other")!;

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, c);
        Assert.Single(new HashSet<LuaTable> { a, b });
    }

    [Fact]
    public void A_typed_string_key_write_of_a_primitive_lands_in_the_table()
    {
        using var state = TestLua.New();
        using var table = state.NewTable();

        table.RawSet("count", 3L);
        table.RawSet("ratio", 0.5f);
        table.Set("flag", true);
        table.RawSet("name", "中");
        state.SetGlobal("t", table);

        // The flag needs tostring because Lua does not concatenate booleans.
        Assert.Equal("3 0.5 true 中", state.Eval("return t.count .. ' ' .. t.ratio .. ' ' .. tostring(t.flag) .. ' ' .. t.name"));
    }

    [Fact]
    public void A_nil_or_NaN_raw_key_is_refused_before_it_reaches_Lua()
    {
        using var state = TestLua.New();
        using var table = state.NewTable();

        // The bare null picks the overload with a string key, and the cast on the next line the
        // one with an object key; both must refuse it.
        Assert.Throws<ArgumentNullException>(() => table.RawSet<object?>(null!, 1));
        Assert.Throws<ArgumentNullException>(() => table.RawSet<object?>((object)null!, 1));
        Assert.Throws<ArgumentException>(() => table.RawSet<object?>(double.NaN, 1));
        // Set, unlike RawSet, lets Lua itself raise the error, so it arrives as a LuaException.
        Assert.Contains("index is NaN", Assert.Throws<LuaException>(() => table.Set<object?>(double.NaN, 1)).Message);
        Assert.Equal(0L, table.Length);
    }
}
