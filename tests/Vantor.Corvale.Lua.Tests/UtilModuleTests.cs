namespace Vantor.Corvale.Lua.Tests;

public sealed class UtilModuleTests : LuaFixture
{
    private const string Util = "local util = require('lua.util')\n";

    [Fact]
    public void Coroutine_variables_belong_to_their_coroutine()
    {
        var result = Run(Util + """
            util.coroutine_set('v', 'main')
            local inner
            util.coroutine_call(function()
                inner = tostring(util.coroutine_get('v'))
                util.coroutine_set('v', 'co')
            end)
            local after = util.coroutine_get('v')
            util.coroutine_del('v')
            return inner, after, util.coroutine_get('v')
            """);

        Assert.Equal(["nil", "main", null], result);
    }

    [Fact]
    public void Coroutine_call_raises_an_error_before_the_first_yield_with_its_traceback()
    {
        var error = ErrorOf(Util + "util.coroutine_call(function() error('inside') end)");

        Assert.Contains("inside", error, StringComparison.Ordinal);
        Assert.Contains("traceback", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("later", "suspended", "42")]
    [InlineData("at once", "dead", "42")]
    public void Async_to_sync_returns_the_callback_result_whenever_it_fires(string when, string statusBeforeFire, string result)
    {
        var outcome = Run(Util + $$"""
            local pending
            local function start(cb, x)
                if '{{when}}' == 'at once' then cb(x * 2) else pending = function() cb(x * 2) end end
            end
            local got
            local co = util.coroutine_call(function() got = util.async_to_sync(start, 1)(21) end)
            local status = coroutine.status(co)
            if pending then pending() end
            return status, tostring(got)
            """);

        Assert.Equal(statusBeforeFire, outcome[0]);
        Assert.Equal(result, outcome[1]);
    }

    [Fact]
    public void A_second_or_late_callback_is_ignored()
    {
        var outcome = Run(Util + """
            local saved
            local results = {}
            local co = util.coroutine_call(function()
                results[#results + 1] = util.async_to_sync(function(cb) saved = cb end, 1)()
                results[#results + 1] = 'after'
            end)
            saved('first')
            saved('second')
            return table.concat(results, ','), coroutine.status(co)
            """);

        Assert.Equal(["first,after", "dead"], outcome);
    }

    [Fact]
    public void Async_to_sync_outside_a_coroutine_is_an_error()
    {
        Assert.Contains("inside a coroutine", ErrorOf(Util + "util.async_to_sync(function(cb) cb() end, 1)()"), StringComparison.Ordinal);
    }
}
