/*
 * Runs the launch component of the first scene against a content folder that each test fills, and
 * records the progress value once per frame. Content must be added before Launch(), which starts
 * the host, marks the agreement as given and adds the Startup component. A test then steps frames
 * until the launched flag or an expected console text appears. Failure tests go by the last
 * progress value, which tells the step where the launch stopped.
 */
using System.Globalization;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Localization;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The launch of the first scene: its progress values, the script order, and where it stops.</summary>
public sealed class StartupTests : ClientFixture
{
    /// <summary>
    /// One entry per sampled frame, so a value that stands for several frames is repeated; Distinct
    /// removes the repeats.
    /// </summary>
    private readonly List<long> progress = [];

    /// <summary>
    /// Tables climb from 20 to 60 in whole steps: five give 40 / 5 = 8, so 28, 36, 44, 52, 60;
    /// three give 13, so 33, 46, then 60. Global scripts add 8 / n each from 60: three give 2, so
    /// 62, 64, 66; one gives 8, so 68. Game scripts add 15 / n each from 80: with twenty the step
    /// is 0 and nothing shows between 80 and 95.
    /// </summary>
    public static TheoryData<string[], int, int, long[]> Launches => new()
    {
        { [], 0, 0, [5, 8, 60, 80, 95, 100] },
        { ["a", "b", "c", "d", "e"], 3, 20, [5, 8, 28, 36, 44, 52, 60, 62, 64, 66, 80, 95, 100] },

        // An entity asset among the tables counts in the step but gets none.
        { ["a", "entity_index", "b"], 1, 1, [5, 8, 33, 46, 60, 68, 80, 95, 100] },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_launch_reports_the_progress_of_every_step_and_ends_launched(string[] tables, int globals, int games, long[] expected)
    {
        EntityData.AddTo(Content);
        foreach (var table in tables)
        {
            Content.Add(table, EtcAsset.JsonTypeName, "tables/" + table + ".json", "{\"n\": 1}", ["etc"]);
        }

        // Two-digit numbers keep the order by name the same as the order by number, g02 before
        // g10.
        AddScripts(Bootstrap.GlobalLuaLabel, Enumerable.Range(0, globals).Select(i => ("g" + i.ToString("00", CultureInfo.InvariantCulture), "")));
        AddScripts(Bootstrap.GameLuaLabel, Enumerable.Range(0, games).Select(i => ("s" + i.ToString("00", CultureInfo.InvariantCulture), "")));

        Launch();

        Assert.True(StepUntil(() => Launched), Console.Written);
        Assert.Equal(expected, Distinct(progress));
        foreach (var table in tables.Where(t => t != "entity_index"))
        {
            Assert.True(Db.Query<long>(["_etc_", table, "n"], out var n) && n == 1, table);
        }

        // Import mode must be off again once the launch is over.
        Assert.False(Db.ImportMode);
    }

    [Fact]
    public void Scripts_run_in_culture_aware_name_order_and_a_global_scripts_functions_reach_the_game_scripts()
    {
        EntityData.AddTo(Content);
        // The "Load lua" lines are logged at Info, and the test reads the script order from them,
        // so the category has to let that level through.
        Log.SetCategoryLevel("Lua", LogLevel.Info);
        AddScripts(Bootstrap.GlobalLuaLabel, [("helpers", "function answer() return 42 end")]);
        // Added as b2, A1, c3 but expected as A1, b2, c3, so the order of adding does not count.
        // A1 calls a function that only the global script defines, so the global scripts must have
        // run before it.
        AddScripts(Bootstrap.GameLuaLabel, [("b2", ""), ("A1", Write("answer", "answer()")), ("c3", "")]);

        Launch();

        Assert.True(StepUntil(() => Launched), Console.Written);
        Assert.Equal(["Load lua global helpers", "Load lua game A1", "Load lua game b2", "Load lua game c3"], Logged.At(LogLevel.Info).Where(m => m.StartsWith("Load lua", StringComparison.Ordinal)));
        Assert.True(Db.Query<long>(["Test", "answer"], out var answer));
        Assert.Equal(42, answer);
    }

    [Fact]
    public void A_lua_error_stops_the_launch_at_its_script_and_the_engine_runs_on()
    {
        EntityData.AddTo(Content);
        AddScripts(Bootstrap.GameLuaLabel, [("a", ""), ("b", "error('the script is broken')"), ("c", Write("ran", "1"))]);

        Launch();

        Assert.True(StepUntil(() => Console.Written.Contains("the script is broken", StringComparison.Ordinal)), Console.Written);
        // Further frames give the launch the chance to go on wrongly, so the checks below do not
        // pass just because they come too early.
        Host!.Run(10);
        Assert.False(Launched);
        // Three game scripts give steps of 15 / 3 = 5. Only the first finished, so progress stays
        // at 80 + 5 = 85, and the third never writes its value.
        Assert.Equal(85, progress[^1]);
        Assert.False(Db.Query<long>(["Test", "ran"], out _));
        Assert.False(Host.Engine.IsStopped);
    }

    [Fact]
    public void A_failing_content_update_check_does_not_hold_up_the_launch()
    {
        EntityData.AddTo(Content);

        Launch(new UnreachableSource());

        Assert.True(StepUntil(() => Launched), Console.Written);
        Assert.Contains("update catalog failed", Console.Written, StringComparison.Ordinal);
        // The same values as a launch without tables or scripts: the failed check is reported on
        // the console but costs no step.
        Assert.Equal([5L, 8, 60, 80, 95, 100], Distinct(progress));
    }

    [Fact]
    public void A_failing_table_import_stops_the_launch_and_leaves_import_mode_off()
    {
        EntityData.AddTo(Content);
        // MessagePack never uses the byte 0xc1, so reading this table fails in the middle of the
        // import.
        Content.Add("broken", EtcAsset.TypeName, "etc/broken.bytes", [0xc1], ["etc"]);

        Launch();

        Assert.True(StepUntil(() => progress.Contains(8)));
        StepUntil(() => Console.Written.Contains("Exception", StringComparison.Ordinal));
        Host!.Run(5);
        Assert.False(Launched);
        // Import mode has to be switched off on the failure path as well, or the tree would stay
        // in it after the launch has stopped.
        Assert.False(Db.ImportMode, Console.Written);
        Assert.Equal(8, progress[^1]);
    }

    [Fact]
    public void Missing_entity_assets_stop_the_launch_before_any_table()
    {
        // No entity assets are added here, unlike in the other tests, so the launch must stop at
        // the first one it asks for and progress stays at 8.
        Launch();

        Assert.True(StepUntil(() => Console.Written.Contains("no EtcAsset", StringComparison.Ordinal)), Console.Written);
        Host!.Run(5);
        Assert.False(Launched);
        Assert.Equal(8, progress[^1]);
        Assert.Contains("no EtcAsset \"entity\"", Console.Written, StringComparison.Ordinal);
    }

    [Fact]
    public void The_locale_text_of_a_parent_culture_is_imported_and_a_locale_change_reads_the_new_one()
    {
        EntityData.AddTo(Content);
        Content.Add("zh", EtcAsset.JsonTypeName, "locale/zh.json", "{\"$$hi\": \"你好\"}", [Bootstrap.LocaleTextLabel])
            .Add("en", EtcAsset.JsonTypeName, "locale/en.json", "{\"$$hi\": \"Hello\"}", [Bootstrap.LocaleTextLabel]);
        // The selected locale is zh-CN but the content has only "zh" and "en", so the text has to
        // come from the parent culture "zh".
        var tables = new LocalizationTables([new LocaleTables("zh-CN", []), new LocaleTables("en", [])], "zh-CN");
        LocalizationTables.Current = tables;

        Launch();

        Assert.True(StepUntil(() => Launched));
        Assert.Equal("你好", Text("_locale_", "$$hi"));

        Assert.True(tables.SetSelectedLocale("en"));
        // The new text arrives some frames after the change, so the test steps until it is there.
        Assert.True(StepUntil(() => Text("_locale_", "$$hi") == "Hello"), Text("_locale_", "$$hi"));
        Assert.Equal(Platform.Store.StoreLanguage.English, Store.DisplayLanguage);
    }

    [Fact]
    public void A_second_call_of_a_loading_task_does_nothing()
    {
        EntityData.AddTo(Content);
        Log.SetCategoryLevel("Lua", LogLevel.Info);
        AddScripts(Bootstrap.GameLuaLabel, [("once", "")]);
        Launch();
        Assert.True(StepUntil(() => Launched));

        var again = Bootstrap.Instance.LoadAllGameLuas();
        Host!.Run(3);

        // The task must already be complete when it is handed back, and the log must still hold a
        // single line for the script: it did not run twice.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Single(Logged.At(LogLevel.Info), m => m == "Load lua game once");
    }

    /// <summary>
    /// False also while the path holds nothing, so it can be polled from the first frame on.
    /// </summary>
    private bool Launched => Db.Query<bool>(Startup.LaunchedPath, out var launched) && launched;

    private static string? Text(params string[] path) => Db.Query<object>(path, out var v) ? v as string : null;

    /// <summary>
    /// Builds a line of Lua that stores a whole number in the tree: Write("ran", "1") sets Test.ran
    /// to 1. A test can then read from the tree whether a script ran.
    /// </summary>
    private static string Write(string key, string expression) =>
        "Host.Vantor.Corvale.Common.LuaDBase.Instance:UpdateDataInt(Dbase, 'Test." + key + "', " + expression + ")";

    /// <summary>
    /// Drops only repeats that follow each other, so 5, 5, 8, 8 becomes 5, 8, while a value that
    /// fell back and returned would still show.
    /// </summary>
    private static long[] Distinct(List<long> values) => [.. values.Where((v, i) => i == 0 || values[i - 1] != v)];

    private void AddScripts(string label, IEnumerable<(string Name, string Text)> scripts)
    {
        foreach (var (name, text) in scripts)
        {
            Content.Add(label + "/" + name, LuaAsset.TypeName, "lua/" + label + "/" + name + ".lua", text, [label], name);
        }
    }

    // The first scene's launch component, with the progress sampled each frame: every value shows for a frame at least.
    private void Launch(Platform.Assets.IContentSource? remote = null)
    {
        Start(remote: remote);
        // Stands in for a click on the consent page, which these scenes do not contain.
        Db.Set(Bootstrap.AgreePath, true);
        new SceneObject("Launch").AddComponent<Startup>();
        Host!.Engine.AddPhaseHandler(FramePhase.Layout, () =>
        {
            // Until the first value is set the query fails and nothing is recorded, so the list
            // starts with the launch's first real value.
            if (Db.Query<long>(Bootstrap.LaunchProgressPath, out var value))
            {
                progress.Add(value);
            }
        });
    }

    private sealed class UnreachableSource : Platform.Assets.IContentSource
    {
        /// <summary>
        /// The failure comes as a faulted task and not as an exception from the call itself, so it
        /// surfaces where the caller awaits it.
        /// </summary>
        public Task<Stream> OpenReadAsync(string relativePath, CancellationToken cancellationToken) =>
            Task.FromException<Stream>(new IOException("the content server cannot be reached"));
    }
}
