using Vantor.Corvale.Common;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>Damaged "run_lua" pushes through the real receive pass: the client logs or answers each and goes on.</summary>
public sealed class RunLuaFuzzTests : OnlineFixture
{
    private static readonly string[] Names = ["push/a", "GameServer.command('x')", "return 1", "\u001bLua"];

    /// <summary>Arrays nested to nearly the most a frame can carry.</summary>
    private static RawMsgPack DeepArrays(int levels) => new([.. Enumerable.Repeat((byte)0x91, levels), 0xc0]);

    public static TheoryData<string, object?> Shapes => new()
    {
        { "a number for the name", Envelope.List(7, "GameServer.command('x')") },
        { "a map for the script", Envelope.List("n", new Dictionary<string, object?> { ["a"] = 1 }) },
        { "not an array", "GameServer.command('x')" },
        { "nil", null },
        { "deep arrays after the script", Envelope.List("n", "return 1", DeepArrays(200_000)) },
        { "deep arrays as the script", Envelope.List("n", DeepArrays(200_000)) },
        { "a huge script", Envelope.List("n", "return '" + new string('x', 200_000) + "'") },
        { "binary-looking bytes", Envelope.List("n", "\0\u00ff\u00feLua\u0001") },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_damaged_push_is_dropped_or_answered_and_the_next_script_runs(string what, object? payload)
    {
        Authenticate();

        _ = Server.Latest!.SendBodyAsync(Envelope.Of("run_lua", payload));
        _ = Server.Latest.RunLuaAsync("push/after", "GameServer.command('after', 1)");
        Await("after");

        Assert.True(Game.Connected, what);
        Assert.Empty(Logged.At(LogLevel.Exception));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Seeded_damaged_pushes_in_one_pass_never_stop_the_client(int seed)
    {
        Authenticate();
        var random = new Random(seed);

        for (var i = 0; i < 30; i++)
            _ = Server.Latest!.SendBodyAsync(Envelope.Of("run_lua", random.Next(4) == 0 ? HostileValues.Any(random, Names) : HostileValues.List(random, Names)));
        _ = Server.Latest!.RunLuaAsync("push/after", "GameServer.command('after', 1)");
        Await("after");

        Assert.True(Game.Connected);
        Assert.Empty(Logged.At(LogLevel.Exception));
    }
}
