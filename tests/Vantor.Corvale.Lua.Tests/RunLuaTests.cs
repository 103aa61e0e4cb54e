using MessagePack;
using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests;

public sealed class RunLuaTests : OnlineFixture
{
    [Fact]
    public void A_pushed_script_runs_once_authenticated_in_a_fresh_environment()
    {
        Authenticate();

        _ = Server.Latest!.RunLuaAsync("push/one", "leaked = 1; GameServer.command('ran', tostring(ScriptContext))");

        Assert.Equal("92 a3 72 61 6e 91 a3 6e 69 6c", Hex(Await("ran").Body));
        Assert.Null(Eval("leaked"));
        Assert.Empty(Received(""));
    }

    [Fact]
    public void A_script_pushed_before_the_token_is_not_run()
    {
        Server.Token = null;
        Session.Setup();
        Until(() => Server.Latest != null && Game.Connected, "the connection");

        _ = Server.Latest!.RunLuaAsync("early", "GameServer.command('ran')");
        Pump(50);

        Assert.False(Session.IsAuthenticated);
        Assert.Empty(Received("ran"));
        Assert.Empty(Received(""));
    }

    [Fact]
    public void After_a_reconnect_scripts_wait_for_the_new_token()
    {
        Authenticate();
        var first = Server.Latest!;
        Server.Token = null;
        first.Close();
        Until(() => Server.Connections.Count == 2 && Game.Connected, "the reconnect");

        _ = Server.Latest!.RunLuaAsync("stale", "GameServer.command('ran')");
        Pump(50);

        Assert.Empty(Received("ran"));
    }

    [Fact]
    public void Switched_off_pushed_scripts_never_run()
    {
        Session.Settings.RunPushedScripts = false;
        Authenticate();

        _ = Server.Latest!.RunLuaAsync("off", "GameServer.command('ran')");
        Pump(50);

        Assert.Empty(Received("ran"));
        Assert.Empty(Received(""));
    }

    [Theory]
    [InlineData("syntax", "return end", "syntax")]
    [InlineData("runtime", "local x = nil; return x.y", "runtime")]
    [InlineData("binary", "\u001bLua", "binary")]
    public void A_failing_script_answers_its_error_under_the_empty_name(string name, string script, string chunkShown)
    {
        Authenticate();

        _ = Server.Latest!.RunLuaAsync(name, script);
        var reply = Await("");
        Run("GameServer.command('still', 'alive')");
        Await("still");

        var reader = new MessagePackReader(reply.Payload);
        Assert.Equal(1, reader.ReadArrayHeader());
        var text = reader.ReadString()!;
        Assert.Contains(chunkShown, text, StringComparison.Ordinal);
        Assert.Contains("LuaException", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    public void A_runaway_script_is_ended_at_its_limit_answered_and_the_client_goes_on(string script)
    {
        Session.Settings.PushedScriptTimeLimit = TimeSpan.FromMilliseconds(100);
        Authenticate();

        _ = Server.Latest!.RunLuaAsync("push/runaway", script);
        var reply = Await("");
        _ = Server.Latest!.RunLuaAsync("push/after", "GameServer.command('after', 7)");

        Assert.Equal("92 a5 61 66 74 65 72 91 07", Hex(Await("after").Body));
        var reader = new MessagePackReader(reply.Payload);
        Assert.Equal(1, reader.ReadArrayHeader());
        Assert.Contains("script ran longer than 100 ms", reader.ReadString()!, StringComparison.Ordinal);
        Assert.Single(Received(""));
        Assert.Contains(Logged.At(LogLevel.Warning), m => m.Contains("push/runaway", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_script_within_its_limit_is_not_reported_as_ended()
    {
        Authenticate();

        _ = Server.Latest!.RunLuaAsync("push/fails", "error('own')");
        Await("");

        Assert.DoesNotContain(Logged.At(LogLevel.Warning), m => m.Contains("push/fails", StringComparison.Ordinal));
    }
}
