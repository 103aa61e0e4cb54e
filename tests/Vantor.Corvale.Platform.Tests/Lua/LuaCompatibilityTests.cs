/*
 * Checks functions from older Lua versions that the state still offers: the bit32 library,
 * math.pow and the __ipairs metamethod. Each test makes its own state, evaluates a short script
 * and compares the result or the error text.
 */
namespace Vantor.Corvale.Platform.Tests.Lua;

public class LuaCompatibilityTests
{
    /// <summary>
    /// Operands wrap to 32 bits and results are unsigned, so -1 counts as 4294967295 and 2^32 + 3.7
    /// as 3. Shifting by 32 gives 0, and a negative shift goes the other way: rshift(1, -2) is 4.
    /// arshift copies a set top bit downwards, so 0x80000000 by 4 is 0xF8000000, or 4160749568.
    /// band with no operands leaves all bits set.
    /// </summary>
    [Theory]
    [InlineData("bit32.band(0xFF, 0x0F)", 15L)]
    [InlineData("bit32.band()", 4294967295L)]
    [InlineData("bit32.bor(1, 2, 4)", 7L)]
    [InlineData("bit32.bxor(5, 3)", 6L)]
    [InlineData("bit32.bnot(0)", 4294967295L)]
    [InlineData("bit32.band(-1, 0xFFFFFFFF)", 4294967295L)]
    [InlineData("bit32.lshift(1, 31)", 2147483648L)]
    [InlineData("bit32.lshift(1, 32)", 0L)]
    [InlineData("bit32.lshift(0xFFFFFFFF, 4)", 4294967280L)]
    [InlineData("bit32.rshift(0x80000000, 31)", 1L)]
    [InlineData("bit32.rshift(1, -2)", 4L)]
    [InlineData("bit32.arshift(0x80000000, 4)", 4160749568L)]
    [InlineData("bit32.arshift(0x80000000, 40)", 4294967295L)]
    [InlineData("bit32.arshift(16, 2)", 4L)]
    [InlineData("bit32.lrotate(0x80000001, 1)", 3L)]
    [InlineData("bit32.rrotate(3, 1)", 2147483649L)]
    [InlineData("bit32.extract(0xF0, 4, 4)", 15L)]
    [InlineData("bit32.replace(0, 5, 8, 4)", 1280L)]
    [InlineData("bit32.btest(2, 3)", true)]
    [InlineData("bit32.btest(2, 1)", false)]
    [InlineData("bit32.band(2^32 + 3.7, 7)", 3L)]
    [InlineData("math.pow(2, 10)", 1024.0)]
    public void The_bit32_shim_and_math_pow_behave_as_in_Lua_5_3(string expression, object expected)
    {
        using var state = TestLua.New();

        Assert.Equal(expected, state.Eval("return " + expression));
        Assert.Equal(true, state.Eval("return require('bit32') == bit32"));
    }

    /// <summary>
    /// The extract case asks for bits 30 to 33, past the highest bit, 31.
    /// </summary>
    [Theory]
    [InlineData("bit32.band('x')", "bad argument #1 (number expected, got string)")]
    [InlineData("bit32.extract(1, 30, 4)", "trying to access non-existent bits")]
    [InlineData("bit32.band(math.huge)", "number has no integer representation")]
    public void Bad_bit32_arguments_are_Lua_errors(string expression, string part)
    {
        using var state = TestLua.New();

        Assert.Contains(part, Assert.Throws<Vantor.Corvale.Platform.Lua.LuaException>(() => state.DoString("return " + expression, "bit")).Message);
    }

    [Fact]
    public void Ipairs_honours_an_ipairs_metamethod_and_otherwise_reads_through_index()
    {
        using var state = TestLua.New();

        // Both tables are empty themselves, so the values can only come from the metamethods. In
        // the second case the loop ends at index 3, where __index gives nil.
        Assert.Equal("a,b", state.Eval("local r = {} for _, v in ipairs(setmetatable({}, { __ipairs = function(t) return ipairs({ 'a', 'b' }) end })) do r[#r + 1] = v end return table.concat(r, ',')"));
        Assert.Equal("x,y", state.Eval("local r = {} for _, v in ipairs(setmetatable({}, { __index = { 'x', 'y' } })) do r[#r + 1] = v end return table.concat(r, ',')"));
    }
}
