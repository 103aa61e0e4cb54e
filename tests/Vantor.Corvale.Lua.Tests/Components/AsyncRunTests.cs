/*
 * Runs Lua behaviours, operations and calculators whose scripts suspend on a server command and
 * resume once the reply is pumped. A test authenticates, builds its component on an inactive
 * object so that RunAsync, the script and the listener are in place before activation, and then
 * starts a run. Stepping scene.Host advances frames without delivering replies, while Until and
 * Pump let them land, so the trace can be read on both sides of the suspend. OnFinished listeners
 * share one counter, and the script's own entries in the trace show how far it got.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding.UI;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Lua.Tests.Components;

/// <summary>Asynchronous runs against the test game server: frames are stepped without the receive pass, so replies land only when pumped.</summary>
public sealed class AsyncRunTests : OnlineFixture
{
    /// <summary>
    /// The count n goes up when an update begins, and the reply entry is added after the suspend. A
    /// second update begun too early would therefore put start2 ahead of reply1.
    /// </summary>
    private const string AskingUpdate = """
        n = 0
        function update()
            n = n + 1
            add('start' .. n)
            add('reply' .. n .. '=' .. tostring(GameServer.command('ask', n)))
        end
        """;

    private readonly LuaScene scene = new();

    private int finished;

    private LuaBehaviour AsyncBehaviour(string script)
    {
        var b = scene.Inactive("Async").AddComponent<LuaBehaviour>();
        b.RunAsync = true;
        b.luaScript = LuaScene.Script(script);
        b.OnFinished.AddListener(() => finished++);
        return b;
    }

    /// <summary>
    /// Activates the object itself, since an operation only runs on a call or a value.
    /// AsyncBehaviour leaves activation to the test, because updates follow from it.
    /// </summary>
    private LuaOperation AsyncOperation(string script)
    {
        var op = scene.Inactive("Op").AddComponent<LuaOperation>();
        op.RunAsync = true;
        op.luaScript = script;
        op.OnFinished.AddListener(() => finished++);
        op.SceneObject.SetActive(true);
        return op;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_asynchronous_update_waits_for_its_reply_or_time_out_then_finishes_and_runs_again(bool answered)
    {
        // With no reply at all the command has to time out, and the script then gets false instead
        // of true.
        if (!answered)
        {
            Server.Handlers["ask"] = _ => ServerReply.Silence;
        }

        Authenticate();
        AsyncBehaviour(AskingUpdate).SceneObject.SetActive(true);

        // Three frames leave a single start1: a suspended update is not begun again while its
        // reply is outstanding.
        scene.Host.Run(3);
        Assert.Equal(["start1"], scene.Trace);
        Assert.Equal(0, finished);

        Until(() => finished == 1, "the run to finish", timeoutMs: 6000);
        // One more frame begins the second update, which adds start2 and suspends in turn, so no
        // reply2 follows.
        scene.Host.Step();

        Assert.Equal(["start1", "reply1=" + (answered ? "true" : "false"), "start2"], scene.Trace);
    }

    [Fact]
    public void A_run_that_outlives_its_behaviour_ends_without_finishing_it()
    {
        Authenticate();
        var b = AsyncBehaviour(AskingUpdate);
        b.SceneObject.SetActive(true);
        // This frame starts the update and sends the command, so the behaviour is destroyed while
        // its run is suspended.
        scene.Host.Step();
        b.Destroy();
        scene.Host.Step();

        // The second entry is reply1, so the script does resume after the destroy. The extra
        // pumping then gives a wrong OnFinished or a logged error time to show up.
        Until(() => scene.Trace.Count == 2, "the reply to reach the script");
        Pump(2);

        Assert.Equal(0, finished);
        Assert.Empty(Logged.At(LogLevel.Error));
        Assert.Empty(Logged.At(LogLevel.Exception));
    }

    [Fact]
    public void A_run_that_outlives_its_operation_ends_without_finishing_it()
    {
        Authenticate();
        var op = AsyncOperation("GameServer.command('ask') add('after')");
        op.CallOperation();
        scene.Host.Step();
        op.Destroy();
        scene.Host.Step();

        Until(() => scene.Trace.Count == 1, "the reply to reach the script");
        Pump(2);

        Assert.Equal(0, finished);
        Assert.Empty(Logged.At(LogLevel.Error));
        Assert.Empty(Logged.At(LogLevel.Exception));
    }

    [Fact]
    public void Each_asynchronous_operation_run_keeps_its_argument_and_loses_value_at_its_first_suspend()
    {
        Authenticate();
        var op = AsyncOperation("""
            add('before:' .. tostring(value))
            GameServer.command('ask')
            add('after:' .. tostring(value) .. ':' .. tostring(...))
            """);

        // Both runs are in flight together. Each reads its value before suspending, but afterwards
        // value is nil and only the vararg, which belongs to the run, still tells 3 from 4.
        op.UpdateValue(3);
        op.UpdateValue(4);
        Until(() => finished == 2, "both runs to finish");

        Assert.Equal(["before:3", "before:4", "after:nil:3", "after:nil:4"], scene.Trace);
    }

    [Fact]
    public void An_error_inside_an_asynchronous_run_is_logged_with_a_traceback_and_the_run_still_finishes()
    {
        Authenticate();
        var op = AsyncOperation("GameServer.command('ask') error('late failure')");

        // The error is raised after the reply, thus in the resumed part of the run and not inside
        // CallOperation.
        op.CallOperation();
        Until(() => finished == 1, "the run to finish");

        var error = Assert.Single(Logged.At(LogLevel.Error));
        Assert.Contains("late failure", error, StringComparison.Ordinal);
        Assert.Contains("stack traceback", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_asynchronous_calculator_finishes_each_run_after_its_reply()
    {
        Authenticate();
        var c = scene.Inactive("Calc").AddComponent<LuaBindingMulti2Int>();
        c.RunAsync = true;
        c.luaScript = new LuaValueConverter { code = "add('asked ' .. a) add('answer ' .. tostring(GameServer.command('ask', a)))" };
        c.varNames = ["a"];
        c.OnFinished.AddListener(() => finished++);
        c.SceneObject.SetActive(true);

        c.SetScriptVar("a", 1L);
        c.SetScriptVar("a", 2L);
        // Each SetScriptVar call started its run at once and left it suspended; the second did not
        // wait for the first.
        Assert.Equal(["asked 1", "asked 2"], scene.Trace);
        Until(() => finished == 2, "both runs to finish");

        Assert.Equal(["asked 1", "asked 2", "answer true", "answer true"], scene.Trace);
    }

    public override void Dispose()
    {
        scene.Dispose();
        base.Dispose();
    }
}
