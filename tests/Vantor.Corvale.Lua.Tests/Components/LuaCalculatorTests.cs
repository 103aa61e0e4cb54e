/*
 * Checks the Lua calculators, which collect named variables, run a script once the listed ones
 * have arrived and push its result to their targets. Calculator builds one on an inactive object
 * with the shared recorder as its target; after activation, variables come in through SetScriptVar
 * directly or from tree writes through a LongFeed. The recorder keeps each push as text, so its
 * list shows both the results and how often they were pushed.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests.Components;

public sealed class LuaCalculatorTests : LuaSceneTest
{
    /// <summary>
    /// Collects what the calculator under test pushes; a result that is not pushed leaves no entry.
    /// </summary>
    private readonly ValueRecorder shown = new();

    /// <summary>
    /// Leaves the object inactive, so a test can set a variable before activation or hand the
    /// component to a feed first.
    /// </summary>
    private T Calculator<T, TV>(string? code, params string[] varNames)
        where T : LuaBindingCalculator<TV>, new()
    {
        var c = Inactive("Calc").AddComponent<T>();
        c.luaScript = new LuaValueConverter { code = code };
        c.varNames = [.. varNames];
        c.Targets = [shown];
        return c;
    }

    private LuaBindingMulti2String Active(string code, params string[] varNames)
    {
        var c = Calculator<LuaBindingMulti2String, string>(code, varNames);
        c.SceneObject.SetActive(true);
        return c;
    }

    /// <summary>
    /// The first last_a is whatever the name a gave before its first update: nil normally, or the
    /// global's "g" when one exists, since the environment falls back to the globals.
    /// </summary>
    [Theory]
    [InlineData(null, "1/2/nil")]
    [InlineData("g", "1/2/g")]
    public void The_script_waits_for_every_listed_variable_and_sees_each_one_before_its_latest_update(string? globalA, string first)
    {
        Run(globalA is null ? "" : "_G.a = '" + globalA + "'");
        var c = Calculator<LuaBindingMulti2String, string>("return tostring(a) .. '/' .. tostring(b) .. '/' .. tostring(last_a)", "a", "b");
        // Set before activation, this 0 is ignored; otherwise the first result would end in 0.
        c.SetScriptVar("a", 0L);
        c.SceneObject.SetActive(true);

        c.SetScriptVar("a", 1L);
        // Only a has arrived, so the script has not run. Setting b completes the list and gives
        // 1/2, then a = 3 runs it again with last_a at 1.
        Assert.Empty(shown.Values);
        c.SetScriptVar("b", 2L);
        c.SetScriptVar("a", 3L);

        Assert.Equal([first, "3/2/1"], shown.Values);
    }

    [Fact]
    public void An_equal_result_is_pushed_once()
    {
        var c = Calculator<LuaBindingMulti2Bool, bool>("return a > 0", "a");
        c.SceneObject.SetActive(true);

        // The inputs 1, 2 and 3 all give true, which is pushed once; -1 turns the result to false
        // and is pushed.
        foreach (var a in new long[] { 1, 2, 3, -1 })
        {
            c.SetScriptVar("a", a);
        }

        Assert.Equal(["true", "false"], shown.Values);
    }

    /// <summary>
    /// The data is static, so each row holds a function that builds its calculator once the test
    /// instance is there. The text is the recorder's form of the type's default value.
    /// </summary>
    public static TheoryData<Func<LuaCalculatorTests, Component>, string> FailingFirstRuns => new()
    {
        { t => t.Calculator<LuaBindingMulti2Bool, bool>("error('bad')", "a"), "false" },
        { t => t.Calculator<LuaBindingMulti2Int, long>("error('bad')", "a"), "0" },
        { t => t.Calculator<LuaBindingMulti2Float, float>("error('bad')", "a"), "0" },
        { t => t.Calculator<LuaBindingMulti2String, string>("error('bad')", "a"), "null" },
        { t => t.Calculator<LuaBindingMulti2Vector2, System.Numerics.Vector2>("error('bad')", "a"), "<0, 0>" },
        { t => t.Calculator<LuaBindingMulti2Vector3, System.Numerics.Vector3>("error('bad')", "a"), "<0, 0, 0>" },
        { t => t.Calculator<LuaBindingMulti2Color, Color>("error('bad')", "a"), "(0, 0, 0, 0)" },
    };

    [Theory]
    [MemberData(nameof(FailingFirstRuns))]
    public void A_failing_run_pushes_the_default_of_the_result_type_and_logs_class_and_path(Func<LuaCalculatorTests, Component> make, string expected)
    {
        var c = make(this);
        c.SceneObject.SetActive(true);

        ((ILuaBindingCalculator)c).SetScriptVar("a", 1L);
        ((ILuaBindingCalculator)c).SetScriptVar("a", 2L);

        // Both runs fail and both are logged, but the second default equals the first and is not
        // pushed again.
        Assert.Equal([expected], shown.Values);
        Assert.Equal(2, Logged.At(LogLevel.Error).Count(e => e == "Exception on " + c.GetType().Name + " Root/Calc"));
        Assert.Contains(Logged.At(LogLevel.Exception), e => e.Contains("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Disable_and_enable_wait_for_every_variable_again_and_push_an_equal_result_again()
    {
        // kept counts the runs made in one environment. It is back at 1 after the disable, and
        // last_a is nil again, so stored names do not survive.
        var c = Active("kept = (kept or 0) + 1 return tostring(a + b) .. '#' .. kept .. '/' .. tostring(last_a)", "a", "b");
        c.SetScriptVar("a", 1L);
        c.SetScriptVar("b", 2L);

        c.Enabled = false;
        c.Enabled = true;
        c.SetScriptVar("a", 1L);
        // The b from before the disable no longer counts: a alone does not run the script.
        Assert.Single(shown.Values);
        c.SetScriptVar("b", 2L);

        // The second push equals the first, so the disable has also cleared the result that new
        // ones are compared with.
        Assert.Equal(["3#1/nil", "3#1/nil"], shown.Values);
    }

    [Fact]
    public void Without_listed_variables_any_variable_runs_the_script()
    {
        var c = Active("return tostring(z) .. tostring(last_z)");

        c.SetScriptVar("z", "q");

        Assert.Equal(["qnil"], shown.Values);
    }

    [Fact]
    public void A_compile_error_is_logged_once_and_later_tree_writes_still_reach_every_holder()
    {
        var broken = Calculator<LuaBindingMulti2Int, long>("return +", "hp");
        // The recorder comes after the broken calculator in the feed's targets, so it gets values
        // only if the failure does not break off the write.
        var sibling = new ValueRecorder();
        var feed = LongFeed.On(Inactive("Feed"), "!.Hero.hp", new BindingTargetLuaCalculator { VarName = "hp", Component = broken }, sibling);
        broken.SceneObject.SetActive(true);
        feed.SceneObject.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 1);
        Db.Set<long>(["Hero", "hp"], 2);

        Assert.Equal(["1", "2"], sibling.Values);
        // Two writes reach the broken calculator, yet the default 0 is pushed once because it does
        // not change.
        Assert.Equal(["0"], shown.Values);
        Assert.Equal(["Exception on LuaBindingMulti2Int Root/Calc"], Logged.At(LogLevel.Error));
        Assert.Single(Logged.At(LogLevel.Exception));
    }

    [Fact]
    public void Tree_writes_feed_named_variables_through_the_holder()
    {
        var c = Calculator<LuaBindingMulti2Int, long>("return hp * 100 + level", "hp", "level");
        var hp = LongFeed.On(Inactive("Hp"), "!.Hero.hp", new BindingTargetLuaCalculator { VarName = "hp", Component = c });
        var level = LongFeed.On(Inactive("Level"), "!.Hero.level", new BindingTargetLuaCalculator { VarName = "level", Component = c });
        // The calculator is activated ahead of its feeds, since a variable set before activation
        // would be lost.
        c.SceneObject.SetActive(true);
        hp.SceneObject.SetActive(true);
        level.SceneObject.SetActive(true);

        Db.Set<long>(["Hero", "hp"], 3);
        Db.Set<long>(["Hero", "level"], 7);
        Db.Set<long>(["Hero", "hp"], 4);

        // The first hp write pushes nothing, as level is still missing. Then 3 * 100 + 7 gives
        // 307, and hp = 4 gives 407.
        Assert.Equal(["307", "407"], shown.Values);
    }
}
