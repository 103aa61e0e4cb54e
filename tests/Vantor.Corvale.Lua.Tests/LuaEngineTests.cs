/*
 * Tests what LuaEngine.Init adds to the shared Lua state: the UIManager global, the template
 * parser behind string bindings, and the Current, Current2 and Context proxies through which a
 * script reads the binding contexts around its scene object. The constructor points the resource
 * root at a temporary folder with a small hero schema, and Dispose undoes this and the Lua
 * globals. Tests call Init, fill the tree, then either watch the texts a template binding shows or
 * evaluate an expression on behalf of a scene object.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using static Vantor.Corvale.Engine.DataBinding.BindingContext;

namespace Vantor.Corvale.Lua.Tests;

public sealed class LuaEngineTests : LuaFixture
{
    private const string HeroSchema = """
        [Heroes._Index_]
        _Current_ = "Hero"
        level = true
        """;

    private readonly HeadlessHost host = new();
    private readonly TempFolder resources = new();
    /// <summary>
    /// The root is process-wide, so the value found at the start is kept for Dispose to put back.
    /// </summary>
    private readonly string oldResourceRoot = EngineResources.Root;
    private IDisposable? registration;

    public LuaEngineTests()
    {
        // The schema must be in the folder and the root must point there before LoadConfig reads
        // it.
        resources.Write(BindingHelper.RESOURCE_PATH, HeroSchema);
        EngineResources.Root = resources.Path;
        BindingHelper.Instance.LoadConfig();
    }

    public override void Dispose()
    {
        registration?.Dispose();
        // Has to come before base.Dispose, which releases the environment that Run uses. Clearing
        // both preload and loaded makes the next require find the real expander again.
        Run("package.preload['lua.expand'] = nil; package.loaded['lua.expand'] = nil; _G.set_fraction_digits = nil");
        host.Dispose();
        EngineResources.Root = oldResourceRoot;
        base.Dispose();
        // Reloads the configuration after the root is restored, so the test schema does not stay
        // behind for later tests.
        BindingHelper.Instance.LoadConfig();
        resources.Dispose();
    }

    [Fact]
    public void Init_publishes_the_page_manager_and_expands_templates_by_their_pattern()
    {
        Init();
        Db.Set<object>(["Hero", "name"], "Mira");
        Db.Set<long>(["Hero", "level"], 3);
        Db.Set<object>(["System", "zone"], "盐滩");

        // name and level are read from the Hero context and !.System.zone from the root of the
        // tree. "$ {x}" has a space after the dollar sign, so it stays as text.
        var shown = Template("${name} Lv ${level} @ ${!.System.zone}; plain $ {x}");

        Assert.Same(UIManager.Instance, Eval("UIManager"));
        Assert.Equal(["Mira Lv 3 @ 盐滩; plain $ {x}"], shown.Values);
    }

    [Fact]
    public void A_variable_used_twice_is_watched_once()
    {
        Init();
        Db.Set<long>(["Hero", "hp"], 4);
        var shown = Template("${hp}/${hp}");

        Db.Delete(["Hero", "hp"]);

        // One delete adds exactly one text, although the variable stands in the template twice.
        Assert.Equal(["4/4", "/"], shown.Values);
    }

    [Fact]
    public void A_variable_that_appears_after_the_text_was_set_shows()
    {
        Init();
        var shown = Template("Hp ${hp}");

        Db.Set<long>(["Hero", "hp"], 5);

        // A missing variable expands to nothing, yet it is watched, so its first value brings a
        // second text.
        Assert.Equal(["Hp ", "Hp 5"], shown.Values);
    }

    [Fact]
    public void Templates_read_the_tree_as_it_is_after_a_reset()
    {
        Init();
        Db.ResetTree();
        Db.Set<object>(["Hero", "name"], "Mira");

        var shown = Template("Hi ${name}");
        Db.Set<object>(["Hero", "name"], "Ode");
        Db.Delete(["Hero", "name"]);
        Db.Set<object>(["Hero", "name"], "Ode");

        // Overwriting Mira with Ode adds no entry; the delete and the set that follows it do.
        Assert.Equal(["Hi Mira", "Hi ", "Hi Ode"], shown.Values);
    }

    [Theory]
    [InlineData("error('module broken')", "module broken")]
    [InlineData("return { findvar = function() end }", "expand")]
    public void A_broken_expander_is_logged_and_registers_no_parser(string module, string logged)
    {
        // The loaded entry is cleared first because require would return the cached module and
        // never look at preload. The second case loads well but lacks expand, which has to be
        // refused too.
        Run("package.loaded['lua.expand'] = nil; package.preload['lua.expand'] = function() " + module + " end");

        registration = LuaEngine.Init();

        Assert.Null(registration);
        Assert.Contains(Logged.At(LogLevel.Exception), m => m.Contains(logged, StringComparison.Ordinal));
        Assert.Same(UIManager.Instance, Eval("UIManager"));
        // Without a parser the binding shows the raw text, variable included.
        Assert.Equal(["Hp ${hp}"], Template("Hp ${hp}").Values);
    }

    [Fact]
    public void Fraction_digits_reach_a_global_set_fraction_digits_only()
    {
        Init();
        // No global set_fraction_digits exists yet, so this call must pass quietly. The one with 3
        // comes after the function is defined and is the one that arrives.
        LuaEngine.SetTemplateStringFractionDigits(4);
        Run("_G.set_fraction_digits = function(n) _G.digits_seen = n end");
        Init();

        LuaEngine.SetTemplateStringFractionDigits(3);

        Assert.Equal(3L, Eval("digits_seen"));
    }

    // Heroes.1 > Heroes.2 (disabled: Heroes.9) > Heroes.3 on the reader itself, which also has Bag.
    [Theory]
    [InlineData("Current.Hero.level", 2L)]
    [InlineData("Current2.Hero.level", 1L)]
    [InlineData("Current.Item", null)]
    [InlineData("Current[1]", null)]
    [InlineData("Context.gold", 30L)]
    [InlineData("Context[1]", null)]
    public void Scene_object_scripts_read_their_contexts_through_the_proxies(string expression, object? expected)
    {
        Init();
        Db.Set<long>(["Heroes", "1", "level"], 1);
        Db.Set<long>(["Heroes", "2", "level"], 2);
        Db.Set<long>(["Heroes", "3", "level"], 3);
        Db.Set<long>(["Heroes", "9", "level"], 9);
        Db.Set<long>(["Bag", "gold"], 30);
        var outer = new SceneObject("Outer");
        Context(outer, "Heroes", 1);
        var middle = new SceneObject("Middle", outer);
        Context(middle, "Heroes", 2);
        var disabled = new SceneObject("Disabled", middle);
        Context(disabled, "Heroes", 9).Enabled = false;
        var reader = new SceneObject("Reader", disabled);
        Context(reader, "Heroes", 3).Enabled = false;
        var own = new SceneObject("Own", reader);
        Context(own, "Bag");

        // The script runs on Own, whose Bag answers Context. Current starts above Own and passes
        // the disabled contexts on Reader and Disabled, so it finds Heroes.2 on Middle and reads
        // 2; Current2 goes one context further, to Heroes.1 on Outer, and reads 1.
        Assert.Equal(expected, Read(own, expression));
    }

    [Fact]
    public void Current_skips_the_readers_own_context_and_Context_passes_over_an_inactive_object()
    {
        Init();
        Db.Set<long>(["Heroes", "1", "level"], 1);
        Db.Set<long>(["Heroes", "3", "level"], 3);
        var outer = new SceneObject("Outer");
        Context(outer, "Heroes", 1);
        var reader = new SceneObject("Reader", outer);
        Context(reader, "Heroes", 3);
        var hidden = new SceneObject("Hidden", reader);
        Context(hidden, "Heroes", 9);
        hidden.SetActive(false);

        // From Reader, Current gives 1 from Outer, Context gives its own 3, and Current2 finds no
        // second context above. From the inactive Hidden, Context passes over Heroes.9 and gives
        // Reader's 3.
        Assert.Equal([1L, 3L, null, 3L], [Read(reader, "Current.Hero.level"), Read(reader, "Context.level"), Read(reader, "Current2.Hero"), Read(hidden, "Context.level")]);
    }

    [Theory]
    [InlineData("Current.Hero")]
    [InlineData("Current2.Hero")]
    [InlineData("Context.level")]
    public void A_script_without_a_scene_object_reads_nothing(string expression)
    {
        Init();
        Db.Set<long>(["Heroes", "1", "level"], 1);
        Context(new SceneObject("Outer"), "Heroes", 1);

        // Eval loads its chunk without a scene object, so there is no place to search from, even
        // though a context exists.
        Assert.Null(Eval(expression));
    }

    [Theory]
    [InlineData("Current")]
    [InlineData("Current2")]
    [InlineData("Context")]
    public void A_write_to_a_proxy_is_refused_so_it_never_shadows_the_lookup_for_every_script(string proxy)
    {
        Init();
        var reader = new SceneObject("Reader");
        Context(reader, "Bag");
        Db.Set<long>(["Bag", "gold"], 5);

        Assert.Contains("read-only", ErrorOf(proxy + ".gold = 1"), StringComparison.Ordinal);
        // rawget looks past the metatable. A key stored in the proxy itself would be found first,
        // and the lookup would no longer run for that name.
        Assert.Equal(false, Eval("rawget(" + proxy + ", 'gold') ~= nil"));
        Assert.Equal(5L, Read(reader, "Context.gold"));
    }

    [Fact]
    public void The_proxies_follow_a_reset_tree()
    {
        Init();
        var reader = new SceneObject("Reader");
        Context(reader, "Bag");
        Db.Set<long>(["Bag", "gold"], 1);
        Assert.Equal(1L, Read(reader, "Context.gold"));

        Db.ResetTree();
        Db.Set<long>(["Bag", "gold"], 2);

        Assert.Equal(2L, Read(reader, "Context.gold"));
    }

    /// <summary>
    /// Drops the previous registration first, so a test may call this again without leaving two
    /// behind.
    /// </summary>
    private void Init()
    {
        registration?.Dispose();
        registration = LuaEngine.Init();
        Assert.NotNull(registration);
    }

    private static object? Read(SceneObject obj, string expression)
    {
        using var read = Manager.LoadString("return " + expression, obj);
        var results = read.Call();
        return results.Length > 0 ? results[0] : null;
    }

    /// <summary>
    /// Integers become index nodes and strings become name nodes with index -1, so ("Heroes", 1)
    /// addresses the first hero. The override nodes are updated after the path is assigned.
    /// </summary>
    private static BindingContext Context(SceneObject o, params object[] nodes)
    {
        var c = o.AddComponent<BindingContext>();
        c.bindingMode = Mode.Absolute;
        c.pathNodes = nodes.Select(n => n is int i ? new PathNode(i, null) : new PathNode(-1, (string)n)).ToList();
        c.UpdateOverridePathNodes();
        return c;
    }

    /// <summary>A template binding on Hero.title, which holds <paramref name="text"/>, below a context on Hero.</summary>
    private static ShownTexts Template(string text)
    {
        Db.Set<object>(["Hero", "title"], text);
        var root = new SceneObject("Root");
        // Kept inactive until the context, path and target are all set, so the binding starts with
        // everything in place and the first recorded text is the complete one.
        root.SetActive(false);
        Context(root, "Hero");
        var shown = new ShownTexts();
        var binding = root.AddComponent<StringTemplateValueBinding>();
        binding.PathDatum = new DBasePathDatum { Datum = [new DBasePathData("title")] };
        binding.Targets = [shown];
        root.SetActive(true);
        return shown;
    }

    private sealed class ShownTexts : CommonBindingTarget, IBindingTarget<string>
    {
        public List<string> Values { get; } = [];

        public void UpdateValue(string value) => Values.Add(value ?? "null");
    }
}
