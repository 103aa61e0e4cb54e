/*
 * Calls the data tree and game server functions that scripts can reach with unsuitable values, one
 * argument position at a time. A Lua chunk is put together from the table of values, a small
 * wrapper around the tested member and a loop that counts failed calls under pcall. The test
 * passes when that loop runs to its end and both the Lua state and an unrelated tree value are as
 * before.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>Every member a script reaches, called with every argument kind a hostile script can make.</summary>
public sealed class HostileArgumentTests : OnlineFixture
{
    // Values a script can hand over; each stands in for every argument position in turn.
    private const string Kinds = """
        local trap = setmetatable({}, {
            __index = function() error('index trap') end,
            __newindex = function() error('newindex trap') end,
            __pairs = function() error('pairs trap') end,
            __len = function() error('len trap') end,
            __tostring = function() error('tostring trap') end,
            __eq = function() error('eq trap') end,
        })
        local nested = {}
        local cursor = nested
        for _ = 1, 200 do cursor.n = {} cursor = cursor.n end
        local looped = {} looped.self = looped
        kinds = {
            { 'nil', nil }, { 'function', print }, { 'host object', Host.Vantor.Corvale.Common.LuaDBase.Instance }, { 'thread', coroutine.create(print) },
            { 'trap', trap }, { 'nan', 0/0 }, { 'inf', math.huge }, { '-inf', -math.huge },
            { 'maxint', math.maxinteger }, { 'minint', math.mininteger }, { 'huge string', string.rep('x', 1 << 20) },
            { 'binary', '\0\255\254Lua' }, { 'nested', nested }, { 'looped', looped }, { 'mirror', Dbase.H },
            { 'empty', '' }, { 'dots', '..' }, { 'bang', '!' }, { 'negative', -1 }, { 'true', true },
        }
        """;

    /// <summary>
    /// The number is how many arguments are passed, not counting the receiver of the "db:" members.
    /// </summary>
    public static TheoryData<string, int> Calls => new()
    {
        { "db:UpdateDataInt", 3 }, { "db:UpdateDataBool", 3 }, { "db:UpdateDataString", 3 }, { "db:UpdateDataFloat", 3 },
        { "db:InsertKey", 3 }, { "db:DeleteData", 4 }, { "db:UpdateLink", 5 }, { "db:RefreshList", 2 },
        { "db:UpdateList", 5 }, { "db:IsLinkNodeTo", 2 }, { "db:LuaSubscribe", 2 }, { "db:LuaSubscribeChild", 2 },
        { "db:LuaUnsubscribe", 2 }, { "db:SetupLuaTableMember", 2 }, { "GameServer.command", 3 }, { "GameServer.request", 5 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_wrong_argument_is_a_catchable_error_and_the_client_goes_on(string member, int arity)
    {
        Authenticate();
        // The tree needs H before the chunk runs: Dbase.H is both the "mirror" kind and a valid
        // argument in the good list.
        Db.Set(["H", "v"], 1L);
        Db.Set(["H", "Count"], 1L);
        // "db:" members need a method call on the instance, so the three-character prefix is cut
        // off and the rest follows db: in the wrapper. The others are plain functions called by
        // their full name.
        var call = member.StartsWith("db:", StringComparison.Ordinal)
            ? "local db = Host.Vantor.Corvale.Common.LuaDBase.Instance\nlocal function call(...) return db:" + member[3..] + "(...) end\n"
            : "local function call(...) return " + member + "(...) end\n";

        // Each of the 20 kinds visits each position while the other arguments stay valid, so arity
        // 3 makes 60 calls. Both unpack calls name their bounds, because a nil in the middle would
        // otherwise leave the argument count undefined.
        var failures = Run(Kinds + "\n" + call + $$"""
            local good = { Dbase.H, 'v', 1, true, Dbase.H }
            local failed = 0
            for position = 1, {{arity}} do
                for _, kind in ipairs(kinds) do
                    local args = { table.unpack(good, 1, {{arity}}) }
                    args[position] = kind[2]
                    local ok = pcall(call, table.unpack(args, 1, {{arity}}))
                    if not ok then failed = failed + 1 end
                end
            end
            return failed
            """)[0];

        // A number comes back only if no error escaped pcall; how many calls failed is left open.
        Assert.IsType<long>(failures);
        Assert.Equal(2L, Eval("1 + 1"));
        Assert.Equal(1L, Long("H", "Count"));
    }
}
