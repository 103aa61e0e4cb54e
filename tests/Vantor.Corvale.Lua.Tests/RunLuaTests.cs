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
}
