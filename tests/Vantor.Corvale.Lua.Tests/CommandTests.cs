using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests;

public sealed class CommandTests : OnlineFixture
{
    public CommandTests() => Authenticate();

    public static TheoryData<string, string> Payloads => new()
    {
        { "", "90" },
        { "1, 2.5, 's', true, nil", "95 01 cb 40 04 00 00 00 00 00 00 a1 73 c3 c0" },
        { "{ a = 1, [1] = 5 }", "91 81 a1 61 01" },
        { "{ 10, 20, 30 }", "91 93 0a 14 1e" },
        { "{}", "91 90" },
        { "{ [1.5] = true }", "91 81 a3 31 2e 35 c3" },
        { "'中文'", "91 a6 e4 b8 ad e6 96 87" },
        { "-1, 300, 2^53", "93 ff cd 01 2c cb 43 40 00 00 00 00 00 00" },
        { "{ { { } } }", "91 91 91 90" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Command_arguments_are_written_byte_for_byte(string arguments, string payloadHex)
    {
        var returned = Eval($"GameServer.command('echo'{(arguments.Length > 0 ? ", " + arguments : "")})");

        var body = Await("echo").Body;
        Assert.Equal(true, returned);
        Assert.Equal("92 a4 65 63 68 6f " + payloadHex, Hex(body));
    }

    [Theory]
    [InlineData(15, "9f")]
    [InlineData(16, "dc 00 10")]
    public void Array_headers_take_their_smallest_form(int count, string header)
    {
        Run($"local t = {{}} for i = 1, {count} do t[i] = i end GameServer.command('many', t)");

        var body = Await("many").Body;
        Assert.StartsWith("92 a4 6d 61 6e 79 91 " + header + " 01 02", Hex(body), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "GameServer.command('bad', 1, function() end)", "invalid message parameter type:LUA_TFUNCTION" },
        { "GameServer.command('bad', { x = { coroutine.create(print) } })", "invalid message parameter type:LUA_TTHREAD" },
        { "GameServer.command('bad', Host.Vantor.Corvale.Common.LuaDBase.Instance)", "invalid message parameter type:LUA_TUSERDATA" },
        { "local t = {} t.self = t GameServer.command('bad', t)", "invalid message parameter type:" },
        { "local t = {} for i = 1, 100 do t = { t } end GameServer.command('bad', t)", "invalid message parameter type:" },
        { "GameServer.command(42, 1)", "host exception:" },
        { "GameServer.command(nil, 1)", "host exception:" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_command_sends_nothing_and_the_next_frame_is_intact(string chunk, string error)
    {
        var message = ErrorOf(chunk);
        Run("GameServer.command('after', 'ok')");

        var after = Await("after").Body;
        Assert.StartsWith(error, message, StringComparison.Ordinal);
        Assert.Empty(Received("bad"));
        Assert.Equal("92 a5 61 66 74 65 72 91 a2 6f 6b", Hex(after));
    }

    [Fact]
    public void Requests_inside_an_asynchronous_run_wait_for_their_replies()
    {
        Server.Handlers["no"] = _ => ServerReply.With(false);
        Run("""
            local util = require('lua.util')
            results = {}
            util.coroutine_call(function()
                util.coroutine_set('run_async', true)
                results[1] = GameServer.command('ask', 1)
                results[2] = GameServer.command('no', 2)
                results[3] = 'done'
            end)
            """);

        Until(() => Eval("results[3]") != null, "both replies");

        Assert.Equal(true, Eval("results[1]"));
        Assert.Equal(false, Eval("results[2]"));
        var cookies = Received("request").Select(Cookie).ToList();
        Assert.Equal(cookies[^2] + 1, cookies[^1]);
    }

    [Fact]
    public void A_script_failing_after_its_reply_is_logged_and_later_replies_still_arrive()
    {
        Run("""
            local util = require('lua.util')
            for i = 1, 2 do
                util.coroutine_call(function()
                    util.coroutine_set('run_async', true)
                    GameServer.command('ask', i)
                    if i == 1 then error('after the reply') end
                    second = true
                end)
            end
            """);

        Until(() => Eval("second") != null, "the second reply");

        Assert.Contains(Logged.At(Common.LogLevel.Exception), e => e.Contains("after the reply", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_without_a_reply_gives_false_at_its_deadline()
    {
        Server.Handlers["silent"] = _ => ServerReply.Silence;
        Run("""
            local util = require('lua.util')
            util.coroutine_call(function()
                util.coroutine_set('run_async', true)
                answer = tostring(GameServer.command('silent'))
            end)
            """);

        Pump(5);
        Assert.Null(Eval("answer"));
        Until(() => Eval("answer") != null, "the time-out", timeoutMs: 6000);

        Assert.Equal("false", Eval("answer"));
    }

    [Fact]
    public void A_request_while_not_connected_answers_false_at_once()
    {
        Session.Shutdown();
        Game.Close();
        Pump(2);

        var answer = Eval("""
            (function()
                local util = require('lua.util')
                local got
                util.coroutine_call(function()
                    util.coroutine_set('run_async', true)
                    got = GameServer.command('offline')
                end)
                return got
            end)()
            """);

        Assert.Equal(false, answer);
    }

    [Theory]
    [InlineData("print", "invalid message parameter type:LUA_TFUNCTION")]
    [InlineData("string.rep('x', 300000)", "host exception:")]
    public void A_request_whose_send_fails_is_not_left_pending(string argument, string error)
    {
        var before = Game.Requests.PendingCount;

        var message = ErrorOf($$"""
            local util = require('lua.util')
            local co = coroutine.create(function()
                util.coroutine_set('run_async', true)
                GameServer.command('bad', {{argument}})
            end)
            local ok, err = coroutine.resume(co)
            if not ok then error(err, 0) end
            """);
        Run("GameServer.command('after', 'ok')");

        Assert.StartsWith(error, message, StringComparison.Ordinal);
        Assert.Equal(before, Game.Requests.PendingCount);
        Assert.Equal("92 a5 61 66 74 65 72 91 a2 6f 6b", Hex(Await("after").Body));
        Assert.DoesNotContain(Received("request"), r => r.Body.Length > 1000);
    }

    private static int Cookie(ReceivedMessage message)
    {
        var reader = new MessagePack.MessagePackReader(message.Payload);
        reader.ReadArrayHeader();
        return reader.ReadInt32();
    }
}
