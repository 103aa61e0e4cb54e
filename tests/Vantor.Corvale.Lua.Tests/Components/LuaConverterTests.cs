/*
 * Checks the Lua converters, which run a script on each single input and push the result to their
 * targets. Converter builds and activates one with the shared recorder as its target, then inputs
 * arrive through UpdateValue or from a tree write. Unlike a calculator, a converter pushes for
 * every input, even when the result is the same as before. Failing or missing scripts push the
 * default of the target type.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

public sealed class LuaConverterTests : LuaSceneTest
{
    private readonly ValueRecorder shown = new();

    /// <summary>
    /// Activates the component before returning it, so inputs can be given at once; the script must
    /// therefore be passed in here.
    /// </summary>
    private T Converter<T, TS, TD>(string? code)
        where T : LuaBindingConverter<TS, TD>, new()
    {
        var c = Inactive("Conv").AddComponent<T>();
        c.luaScript = new LuaValueConverter { code = code };
        c.Targets = [shown];
        c.SceneObject.SetActive(true);
        return c;
    }

    [Fact]
    public void Every_input_is_converted_and_pushed_with_the_input_before_it_as_last_value()
    {
        var c = Converter<LuaBindingInt2String, long, string>("return tostring(value * 2) .. ':' .. tostring(last_value)");

        c.UpdateValue(5L);
        c.UpdateValue(5L);

        // The same input twice gives two pushes. Only last_value differs: nil on the first run, 5
        // on the second.
        Assert.Equal(["10:nil", "10:5"], shown.Values);
    }

    [Fact]
    public void An_int_arrives_as_a_64_bit_integer()
    {
        // Both converters push into the same recorder, so the order of the calls decides the order
        // of the texts.
        var relay = Converter<LuaBindingIntRelay, long, long>("return value * 2");
        var text = Converter<LuaBindingInt2String, long, string>("return math.type(value) .. ' ' .. value");

        // Doubling int.MaxValue gives 4294967294, which does not fit in 32 bits; a narrower
        // integer would have wrapped.
        relay.UpdateValue(int.MaxValue);
        text.UpdateValue(7);

        Assert.Equal(["4294967294", "integer 7"], shown.Values);
    }

    /// <summary>
    /// The outer function takes the test instance and the inner one builds the converter and feeds
    /// it, so nothing runs while the static data is being listed.
    /// </summary>
    public static TheoryData<Func<LuaConverterTests, Action>, string> FailingRuns => new()
    {
        { t => () => t.Converter<LuaBindingBool2Color, bool, Color>("error('bad')").UpdateValue(true), "(0, 0, 0, 0)" },
        { t => () => t.Converter<LuaBindingBool2String, bool, string>("error('bad')").UpdateValue(true), "null" },
        { t => () => t.Converter<LuaBindingFloat2Bool, float, bool>("error('bad')").UpdateValue(1f), "false" },
        { t => () => t.Converter<LuaBindingString2Int, string, long>("error('bad')").UpdateValue("x"), "0" },
        { t => () => t.Converter<LuaBindingInt2Float, long, float>("error('bad')").UpdateValue(1L), "0" },
        { t => () => t.Converter<LuaBindingInt2Vector2, long, System.Numerics.Vector2>("error('bad')").UpdateValue(1L), "<0, 0>" },
    };

    [Theory]
    [MemberData(nameof(FailingRuns))]
    public void A_failing_run_pushes_the_default_of_the_target_type_and_logs_the_error(Func<LuaConverterTests, Action> run, string expected)
    {
        run(this)();

        Assert.Equal([expected], shown.Values);
        Assert.Contains(Logged.At(LogLevel.Exception), e => e.Contains("bad", StringComparison.Ordinal));
        // A run that fails is logged only as an exception. The error line with class and path
        // belongs to a script that does not compile.
        Assert.Empty(Logged.At(LogLevel.Error));
    }

    /// <summary>
    /// A null script is no error and logs nothing, while one that does not compile is logged once,
    /// not once per input.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("return value +", 1)]
    public void Without_a_working_script_every_input_pushes_the_default_and_a_compile_error_is_logged_once(string? code, int logged)
    {
        var c = Converter<LuaBindingIntRelay, long, long>(code);

        c.UpdateValue(4L);
        c.UpdateValue(5L);

        // The default is pushed for both inputs although it does not change.
        Assert.Equal(["0", "0"], shown.Values);
        Assert.Equal(logged, Logged.At(LogLevel.Exception).Count);
        Assert.Equal(logged == 0 ? [] : ["Exception on LuaBindingIntRelay Root/Conv"], Logged.At(LogLevel.Error));
    }

    [Fact]
    public void After_a_disable_the_previous_input_and_stored_names_are_gone()
    {
        // last_value shows the previous input and kept the number of runs in this environment.
        // After the disable, input 3 gives nil#1, not 2#3, so both have been reset.
        var c = Converter<LuaBindingInt2String, long, string>("kept = (kept or 0) + 1 return tostring(last_value) .. '#' .. kept");

        c.UpdateValue(1L);
        c.UpdateValue(2L);
        c.Enabled = false;
        c.Enabled = true;
        c.UpdateValue(3L);

        Assert.Equal(["nil#1", "1#2", "nil#1"], shown.Values);
    }

    [Fact]
    public void A_tree_write_reaches_the_converter_through_its_binding()
    {
        // 12 reaches the limit of 10 and gives true, 3 gives false; the feed hands each written
        // value on as the converter's input.
        var c = Converter<LuaBindingInt2Bool, long, bool>("return value >= 10");
        LongFeed.On(Inactive("Feed"), "!.Hero.gold", new BindingTargetComponent { Component = c }).SceneObject.SetActive(true);

        Db.Set<long>(["Hero", "gold"], 12);
        Db.Set<long>(["Hero", "gold"], 3);

        Assert.Equal(["true", "false"], shown.Values);
    }
}
