/*
 * Checks how LuaBehaviour runs a script chunk in an environment of its own, takes lifecycle hooks
 * from it and accepts calls and variables afterwards. Tests build the component on an inactive
 * object, set its fields and then activate it, which runs the chunk and awake; stepping the host
 * brings start and update. Scripts report through add, and the order and content of Trace are what
 * gets compared.
 */
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Lua.Tests.Components;

public sealed class LuaBehaviourTests : LuaSceneTest
{
    private const string AllHooks = """
        function awake() add('awake') end
        function onenable() add('onenable') end
        function start() add('start') end
        function update() add('update') end
        function ondisable() add('ondisable') end
        function ondestroy() add('ondestroy') end
        """;

    /// <summary>
    /// The object stays inactive, so a test can still set injections or globals that the chunk
    /// should find when activation runs it.
    /// </summary>
    private LuaBehaviour Behaviour(string script, string name = "Behaviour")
    {
        var o = Inactive(name);
        var b = o.AddComponent<LuaBehaviour>();
        b.luaScript = Script(script);
        return b;
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order()
    {
        var b = Behaviour(AllHooks);
        b.SceneObject.SetActive(true);
        // Two frames give one start and two updates. Disabling first accounts for ondisable, so
        // the later destroy adds ondestroy alone.
        Host.Run(2);
        b.Enabled = false;
        Host.Step();
        b.Destroy();
        Host.Step();

        Assert.Equal(["awake", "onenable", "start", "update", "update", "ondisable", "ondestroy"], Trace);
    }

    /// <summary>
    /// Each row holds the script, a chunk of globals run before it, and the trace expected after
    /// two frames.
    /// </summary>
    public static TheoryData<string, string, string[]> UpdateHooks => new()
    {
        // Hooks are read once, after the chunk ran: one assigned later is not used.
        { "function awake() add('awake') update = function() add('late') end end", "", ["awake"] },
        // A script without an update of its own takes the global one.
        { "function awake() add('awake') end", "_G.update = function() add('global') end", ["awake", "global", "global"] },
        // A failing synchronous update is reported and runs again next frame.
        { "n = 0 function update() n = n + 1 add('u' .. n) error('boom') end", "", ["u1", "u2"] },
    };

    [Theory]
    [MemberData(nameof(UpdateHooks))]
    public void The_update_hook_is_the_one_read_after_the_chunk_ran(string script, string globals, string[] expected)
    {
        // The globals have to exist before activation, because the update hook is looked up right
        // after the chunk has run.
        Run(globals);
        var b = Behaviour(script);
        b.SceneObject.SetActive(true);
        Host.Run(2);

        Assert.Equal(expected, Trace);
    }

    [Fact]
    public void A_failing_update_reaches_the_engine_console()
    {
        Behaviour("function update() error('boom') end").SceneObject.SetActive(true);
        Host.Step();

        Assert.True(Console.Has(ConsoleMessageKind.Exception, "boom"), Console.Written);
    }

    [Fact]
    public void CallBehaviour_reads_the_environment_at_each_call()
    {
        // The function later is only defined once awake runs, so it can be found only by a lookup
        // at the time of the call.
        var b = Behaviour("function awake() function later() add('later') end end");
        b.SceneObject.SetActive(true);

        b.CallBehaviour("later");
        // A name that is not in the environment is passed over without an error: the trace gets no
        // entry for it.
        b.CallBehaviour("missing");
        // The same call made from Lua goes through a temporary global, which is removed again so
        // that it does not stay behind in the shared environment.
        Run("_G.from_lua = function(b) b:CallBehaviour('later') end");
        using (var fromLua = (LuaFunction)Eval("from_lua")!)
            fromLua.Call(b);
        Run("_G.from_lua = nil");

        Assert.Equal(["later", "later"], Trace);
    }

    [Fact]
    public void Script_variables_before_creation_are_ignored_and_later_ones_reach_onsetvar()
    {
        // By the time onsetvar runs, the new value is already stored: reading _ENV[name] inside it
        // gives 7 for hp.
        var b = Behaviour("""
            function awake() add('hp=' .. tostring(hp)) end
            function onsetvar(name) add(name .. '=' .. tostring(_ENV[name])) end
            """);
        // The environment does not exist before activation, so this 5 is dropped and awake sees hp
        // as nil.
        b.SetScriptVar("hp", 5L);
        b.SceneObject.SetActive(true);

        b.SetScriptVar("hp", 7L);
        b.SetScriptVar("name", "Ann");

        Assert.Equal(["hp=nil", "hp=7", "name=Ann"], Trace);
    }

    [Fact]
    public void Without_onsetvar_a_variable_is_only_stored()
    {
        var b = Behaviour("function update() add('hp=' .. tostring(hp)) end");
        b.SceneObject.SetActive(true);

        b.SetScriptVar("hp", 3L);
        Host.Step();

        Assert.Equal(["hp=3"], Trace);
    }

    [Fact]
    public void Injections_and_self_are_in_the_environment_before_the_chunk_runs()
    {
        // The chunk itself reads both names, without any hook. Had marker been written later,
        // indexing it would raise an error and leave the trace empty.
        var b = Behaviour("add(tostring(self ~= nil) .. ',' .. marker.Name)");
        b.injections = [new LuaBehaviour.Injection { name = "marker", value = Inactive("Marker") }];
        b.SceneObject.SetActive(true);

        Assert.Equal(["true,Marker"], Trace);
    }

    [Fact]
    public void Behaviours_sharing_an_asset_each_run_it_in_their_own_environment()
    {
        // In a shared environment the second behaviour would find count at 1 and report Second=2.
        var first = Behaviour("count = (count or 0) + 1 add(gameObject.Name .. '=' .. count)", "First");
        var second = Inactive("Second").AddComponent<LuaBehaviour>();
        second.luaScript = first.luaScript;
        first.SceneObject.SetActive(true);
        var firstChunk = first.scriptFunc;
        second.SceneObject.SetActive(true);

        Assert.Equal(["First=1", "Second=1"], Trace);
        Assert.NotNull(second.scriptFunc);
        // Sharing the asset does not mean sharing the loaded chunk: each behaviour holds a
        // function of its own, bound to its own environment.
        Assert.NotSame(firstChunk, second.scriptFunc);
    }

    [Fact]
    public void A_behaviour_without_a_script_removes_itself()
    {
        var o = Inactive("Empty");
        var b = o.AddComponent<LuaBehaviour>();
        o.SetActive(true);
        Host.Step();

        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Bound_values_are_not_taken_directly()
    {
        var b = Behaviour("");
        // Values reach a behaviour by name through SetScriptVar; UpdateValue carries no name and
        // throws.
        Assert.Throws<NotImplementedException>(() => b.UpdateValue(1L));
    }
}
