/*
 * Checks the Lua template expander directly, without any binding: findvar, which lists the
 * variable paths in a text, and expand, which replaces them with values from the mirrored data
 * tree.
 */
namespace Vantor.Corvale.Lua.Tests;

public sealed class ExpandModuleTests : LuaFixture
{
    [Fact]
    public void Findvar_reports_each_path_once_in_order()
    {
        var found = Eval("""
            (function()
                local seen = {}
                require('lua.expand').findvar('${a.b} and ${!.c} then ${a.b} ${}', function(p) seen[#seen + 1] = '[' .. p .. ']' end)
                return table.concat(seen)
            end)()
            """);

        // The second ${a.b} is dropped as a repeat, while ${} still counts and reports an empty
        // path.
        Assert.Equal("[a.b][!.c][]", found);
    }

    [Theory]
    [InlineData("HP ${Hero.hp}/${!.Max.hp}", "HP 7/10")]
    [InlineData("${Hero.name}: ${Hero.missing}", "勇者: ")]
    [InlineData("${Hero.rate} ${Hero.whole}", "0.25 3")]
    [InlineData("${Hero.alive} $ {x} $5", "true $ {x} $5")]
    [InlineData("${!}", "")]
    public void Expand_reads_relative_paths_from_the_context_and_absolute_ones_from_the_root(string template, string expected)
    {
        Db.Set(["Ctx", "Hero", "hp"], 7L);
        Db.Set<object>(["Ctx", "Hero", "name"], "勇者");
        Db.Set(["Ctx", "Hero", "rate"], 0.25f);
        Db.Set(["Ctx", "Hero", "whole"], 3.0f);
        Db.Set(["Ctx", "Hero", "alive"], true);
        Db.Set(["Max", "hp"], 10L);

        // With Dbase.Ctx as context, ${Hero.hp} gives 7 and ${!.Max.hp} starts at Dbase and gives
        // 10. The long brackets keep Lua from treating anything in the template as an escape.
        var text = Eval($"require('lua.expand').expand([[{template}]], Dbase, Dbase.Ctx)");

        Assert.Equal(expected, text);
    }
}
