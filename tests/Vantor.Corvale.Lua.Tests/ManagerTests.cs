/*
 * Covers how LuaManager loads and runs scripts: each chunk gets an environment of its own that
 * falls back to the globals, optionally tied to a context value or a scene object. DoScript runs
 * at once and hands the environment to a callback, while LoadString only compiles and returns
 * something to call later. Further tests cover BindingData, the replaced print, the module reset
 * and access to globals. The Lua state is shared by the process, so tests that alter globals
 * restore them in a finally block or at their end.
 */
using System.Text.RegularExpressions;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Lua;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Lua.Tests;

public sealed class ManagerTests : LuaFixture
{
    [Fact]
    public void What_a_script_defines_stays_in_its_environment()
    {
        Manager.DoScript("x = 1; function f() return 2 end; print_seen = print ~= nil", "one", null, null);
        // Starts as "unset" so that a callback that never ran cannot pass for a script that read
        // nil.
        object? seenX = "unset";
        Manager.DoScript("y = x", "two", env => seenX = env["y"], null);

        Assert.Null(seenX);
        Assert.Null(Eval("x"));
        Assert.Null(Eval("f"));
    }

    [Fact]
    public void A_script_that_shadows_a_global_shadows_it_for_itself_only()
    {
        object? mine = null;
        object? own = null;
        Manager.DoScript("function print() return 'mine' end; mine = print()", "shadow", env =>
        {
            mine = env["mine"];
            own = env["print"];
        }, null);

        Assert.Equal("mine", mine);
        Assert.NotNull(own);
        Assert.Equal(false, Eval("_G.print == nil"));
        // The script's environment holds its own print, while the one in _G is still there and is
        // a different function.
        Assert.NotEqual(own, Eval("_G.print"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("context", false)]
    public void ScriptContext_is_the_context_and_absent_without_one(string? context, bool absent)
    {
        // The global makes the fallback visible: without a context the raw lookup gives nil but a
        // plain read gives "global"; with one, both give "context".
        Run("_G.ScriptContext = 'global'");
        try
        {
            object? raw = null;
            object? read = null;
            Manager.DoScript("read = ScriptContext; raw = rawget(_ENV, 'ScriptContext')", "ctx", env =>
            {
                raw = env["raw"];
                read = env["read"];
            }, context);

            Assert.Equal(absent ? null : context, raw);
            Assert.Equal(absent ? "global" : context, read);
        }
        finally
        {
            Run("_G.ScriptContext = nil");
        }
    }

    [Fact]
    public void A_failing_script_throws_under_its_chunk_name_and_skips_the_callback()
    {
        var called = false;

        var error = Assert.Throws<LuaException>(() => Manager.DoScript("local a = nil; return a.b", "my/chunk", _ => called = true, null));

        Assert.False(called);
        Assert.Contains("my/chunk", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("error('in the chunk')", false, "in the chunk")]
    [InlineData("ok = true", true, "in the callback")]
    public void A_failing_DoScript_releases_its_environment(string chunk, bool callbackFails, string failure)
    {
        // With weak keys the table does not keep an environment alive, so an entry that survives
        // the collection means something still holds a reference.
        Run("_G.seen_envs = setmetatable({}, { __mode = 'k' })");
        Action<Platform.Lua.LuaTable> callback = callbackFails ? _ => throw new InvalidOperationException("in the callback") : _ => { };

        // The failing chunk raises a Lua error and the failing callback an
        // InvalidOperationException, and Assert.Throws would accept only one exact type.
        var error = Assert.ThrowsAny<Exception>(() => Manager.DoScript("seen_envs[_ENV] = true; " + chunk, "failing", callback, null));
        State.CollectGarbage();

        Assert.Contains(failure, error.Message, StringComparison.Ordinal);
        Assert.Equal(false, Eval("next(seen_envs) ~= nil"));
        Run("_G.seen_envs = nil");
    }

    [Fact]
    public void A_compile_error_throws_and_nothing_runs()
    {
        // The assignment before the stray end is valid, but a chunk compiles as a whole or not at
        // all.
        var error = Assert.Throws<LuaException>(() => Manager.LoadString("ran = true; end end", "broken", null));

        Assert.Contains("broken", error.Message, StringComparison.Ordinal);
        Assert.Null(Eval("ran"));
    }

    [Fact]
    public void A_strict_global_metatable_gives_an_error_not_a_crash()
    {
        // A name missing from a script's environment is looked up in _G, so this handler raises
        // its error in the middle of that lookup.
        Run("setmetatable(_G, { __index = function(_, k) error('undeclared ' .. tostring(k), 2) end })");
        try
        {
            var error = Assert.Throws<LuaException>(() => Manager.DoScript("return missing_name", "strict", null, null));

            Assert.Contains("undeclared missing_name", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Run("setmetatable(_G, nil)");
        }
        // The state has to stay usable after an error raised inside a metamethod.
        Manager.DoScript("ok = true", "after", null, null);
    }

    [Fact]
    public void LoadString_compiles_without_running_and_LoadTable_returns_the_table()
    {
        using var chunk = Manager.LoadString("hits = (hits or 0) + 1; return hits", "compiled", null);
        using var table = Manager.LoadTable("return { answer = 42 }", "table", null);

        Assert.Null(Eval("hits"));
        // A result of 1 shows that loading did not run the chunk; otherwise this call would return
        // 2.
        Assert.Equal(1L, chunk.Call()[0]);
        Assert.Equal(42L, table!["answer"]);
    }

    [Fact]
    public void A_compiled_chunk_becomes_a_typed_delegate_keeping_its_own_environment()
    {
        LuaTable? env = null;
        // The environment goes in as null and comes back through the reference. Both calls count
        // in it, 1 and then 2, and the test owns it and disposes it at the end.
        var next = Manager.LoadString<Func<long>>("counter = (counter or 0) + 1; return counter"u8.ToArray(), "counter", ref env);

        Assert.Equal(1L, next());
        Assert.Equal(2L, next());
        Assert.Equal(2L, env!["counter"]);
        Assert.Null(Eval("counter"));
        env.Dispose();
    }

    [Fact]
    public void A_scene_object_environment_knows_its_object_and_has_no_binding_data_without_a_context()
    {
        var obj = SceneObject.CreateDetached("Root");
        var child = new SceneObject("Button", obj);

        // No chunk name is given here, and the error below carries the object's path, Root/Button.
        var seen = Manager.LoadString<Func<string>>("return gameObject.Name .. ':' .. tostring(BindingData)", child)();
        var error = Assert.Throws<LuaException>(() => Manager.LoadString<Action>("error('boom')", child)());

        Assert.Equal("Button:nil", seen);
        Assert.Contains("Root/Button", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string?, string?, bool, string> BindingDataCases => new()
    {
        // context on the root, context on the child, child active, what BindingData.level reads
        { null, null, true, "none" },
        { "Heroes.ayla", null, true, "12" },
        { null, "Heroes.ayla", false, "12" },
        { "Heroes.ayla", null, false, "12" },
        { "Heroes.bram", "Heroes.ayla", true, "12" },
        { "Heroes.cato", null, true, "none" },
        { "Missing.ayla", null, true, "none" },
        { "Heroes.ayla.level.deeper", null, true, "none" },
        { "Heroes.ayla.level", null, true, "none" },
        { "Heroes.list.1", null, true, "3" },
    };

    [Theory]
    [MemberData(nameof(BindingDataCases))]
    public void BindingData_is_the_mirror_table_of_the_nearest_context_above_or_nil(string? rootPath, string? childPath, bool childActive, string expected)
    {
        Db.Set<long>(["Heroes", "ayla", "level"], 12);
        Db.Set<long>(["Heroes", "bram", "level"], 30);
        Db.Set<long>(["Heroes", "list", "1", "level"], 3);
        var root = SceneObject.CreateDetached("Root");
        var child = new SceneObject("Panel", root);
        var button = new SceneObject("Button", child);
        AddContext(root, rootPath);
        AddContext(child, childPath);
        child.SetActive(childActive);

        // The search climbs from the button, so ayla on the panel wins over bram on the root, and
        // it counts even when the panel is inactive. A path that is missing (cato) or ends at a
        // plain number (Heroes.ayla.level) gives nil and therefore "none".
        var seen = Manager.LoadString<Func<string>>("return BindingData and tostring(BindingData.level) or 'none'", button)();

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void BindingData_follows_the_tree_after_a_reset()
    {
        Db.Set<long>(["Heroes", "ayla", "level"], 12);
        var root = SceneObject.CreateDetached("Root");
        AddContext(root, "Heroes.ayla");
        // The same delegate is called before and after the reset, so BindingData has to be looked
        // up at each read; a table kept from the old tree would not give 13.
        var read = Manager.LoadString<Func<long>>("return BindingData and BindingData.level or -1", root);
        Assert.Equal(12L, read());

        Db.Reset();
        Db.Set<long>(["Heroes", "ayla", "level"], 13);

        Assert.Equal(13L, read());
    }

    /// <summary>
    /// A null path adds no context. Each part between dots becomes a name node, digits included, so
    /// "Heroes.list.1" looks up the key "1".
    /// </summary>
    private static void AddContext(SceneObject obj, string? path)
    {
        if (path is null)
            return;
        var context = obj.AddComponent<BindingContext>();
        context.bindingMode = BindingContext.Mode.Absolute;
        context.pathNodes = path.Split('.').Select(n => new BindingContext.PathNode(-1, n)).ToList();
    }

    [Fact]
    public void Print_writes_the_time_frame_and_tab_joined_texts()
    {
        using var console = new ConsoleCapture();

        Run("print(1, nil, 'a')");

        var line = Assert.Single(console.Of(ConsoleMessageKind.Log));
        // The frame number may be padded with up to three spaces, and nil is printed as a word
        // instead of ending the line.
        Assert.Matches(new Regex(@"^\[\d\d:\d\d:\d\d\.\d{3}/ {0,3}\d+\] LUA: 1\tnil\ta$"), line);
    }

    [Fact]
    public void Print_without_tostring_raises_its_error()
    {
        // The original is parked in the test's own environment, which lasts across Run calls, so
        // the finally block can put it back. print needs the global at the time of the call.
        Run("saved_tostring = tostring; _G.tostring = nil");
        try
        {
            Assert.Contains("can not get tostring in print:", ErrorOf("print('x')"), StringComparison.Ordinal);
        }
        finally
        {
            Run("_G.tostring = saved_tostring");
        }
    }

    [Fact]
    public void The_subsystem_registration_forgets_modules_loaded_since_the_state_was_made()
    {
        Run("package.loaded['late.module'] = { }; require('lua.util')");

        LuaManager.OnSubsystemRegistration();
        // Both entries are read before LuaModule.Init, because that call loads lua.util again and
        // would hide that it had been forgotten.
        var late = Eval("package.loaded['late.module']");
        var util = Eval("package.loaded['lua.util']");
        // The command module loads its utilities again, as when the hooks run in their order.
        LuaModule.Init();

        Assert.Null(late);
        Assert.Null(util);
        // Modules of the standard library must survive the reset.
        Assert.Equal("table", Eval("type(package.loaded.string)"));
    }

    [Fact]
    public void Globals_are_set_read_and_deleted()
    {
        Manager.SetGlobal("answer", 42L);
        Assert.Equal(42L, Manager.GetGlobal<long>("answer"));

        Manager.DeleteGlobal("answer");

        Assert.Null(Eval("answer"));
    }
}
