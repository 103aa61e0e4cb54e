using Vantor.Corvale.Common;

namespace Vantor.Corvale.Lua.Tests;

public sealed class ApiTests : LuaFixture
{
    private const string Instance = "Host.Vantor.Corvale.Common.LuaDBase.Instance";
    private const string Api = "local db = " + Instance + "\n";

    [Fact]
    public void A_typed_write_creates_the_node_publishes_and_shows_in_the_mirror()
    {
        Db.Set(["System", "Version"], 1L);
        var published = new List<long>();
        Db.SubscribeData<long>(["System", "quit_input"], (v, _) => published.Add(v));

        Run(Api + "db:UpdateDataInt(Dbase.System, 'quit_input', 3)");

        Assert.Equal(3L, Long("System", "quit_input"));
        Assert.Equal(3L, Eval("Dbase.System.quit_input"));
        Assert.Equal([3L], published);
    }

    [Theory]
    [InlineData("db:UpdateDataBool(Dbase.A, 'x.y.z', true)", "x.y.z", true)]
    [InlineData("db:UpdateDataString(Dbase.A, 's', '中文')", "s", "中文")]
    [InlineData("db:UpdateDataFloat(Dbase.A, 'f', 0.1)", "f", 0.1f)]
    [InlineData("db:UpdateDataInt(Dbase.A, '', 4)", "", 4L)]
    public void Typed_writes_store_their_type(string call, string key, object expected)
    {
        Db.Set(["A", "seed"], 0L);

        Run(Api + call);

        var path = new[] { "A" }.Concat(key.Split('.')).ToArray();
        object? stored = expected switch
        {
            bool => Db.Query<bool>(path, out var b) ? b : null,
            float => Db.Query<float>(path, out var f) ? f : null,
            long => Db.Query<long>(path, out var l) ? l : null,
            _ => Db.Query<object>(path, out var o) ? o : null,
        };
        Assert.Equal(expected, stored);
    }

    [Fact]
    public void A_typed_write_with_a_nil_key_does_nothing_and_a_nil_table_fails()
    {
        Db.Set(["A", "seed"], 0L);

        Run(Api + "db:UpdateDataBool(Dbase.A, nil, true)");
        var error = ErrorOf(Api + "db:UpdateDataInt(nil, 'k', 1)");

        Assert.Equal(["seed"], Db.Root.EnsureNode(["A"]).Keys);
        Assert.StartsWith("host exception:", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("UpdateDataInt", "db:UpdateDataInt(Dbase.A, 1, 5)")]
    [InlineData("UpdateDataInt", "db:UpdateDataInt(Dbase.A, 'k', '5')")]
    [InlineData("UpdateDataInt", "db:UpdateDataInt(Dbase.A, 'k', 1.5)")]
    [InlineData("UpdateDataInt", "db:UpdateDataInt(Dbase.A, 'k')")]
    [InlineData("UpdateDataInt", "db:UpdateDataInt('A', 'k', 1)")]
    [InlineData("UpdateDataInt", "db.UpdateDataInt(Dbase.A, 'k', 1)")]
    [InlineData("UpdateDataInt", "db:UpdateDataInt(nil, 'k', 'x')")]
    [InlineData("UpdateDataBool", "db:UpdateDataBool(Dbase.A, 'k', 1)")]
    [InlineData("UpdateDataBool", "db:UpdateDataBool(Dbase.A, 'k', nil)")]
    [InlineData("UpdateDataString", "db:UpdateDataString(Dbase.A, 'k', 5)")]
    [InlineData("UpdateDataString", "db:UpdateDataString(Dbase.A, true, 's')")]
    [InlineData("UpdateDataFloat", "db:UpdateDataFloat(Dbase.A, 'k', '0.5')")]
    [InlineData("UpdateDataFloat", "db:UpdateDataFloat(print, 'k', 0.5)")]
    public void Typed_writes_refuse_arguments_of_another_type(string member, string call)
    {
        Db.Set(["A", "seed"], 0L);

        Assert.Equal($"invalid arguments to Vantor.Corvale.Common.LuaDBase.{member}!", ErrorOf(Api + call));
        Assert.Equal(["seed"], Db.Root.EnsureNode(["A"]).Keys);
    }

    [Theory]
    [InlineData("db:UpdateDataInt(Dbase.A, 'k', 3.0)", "k", 3L)]
    [InlineData("db:UpdateDataInt(Dbase.A, 'k', 3, 'extra')", "k", 3L)]
    [InlineData("db:UpdateDataFloat(Dbase.A, 'k', 2)", "k", 2f)]
    [InlineData("db:UpdateDataInt(Dbase.A, '金币.数', 9)", "金币.数", 9L)]
    [InlineData("db:UpdateDataInt(Dbase.A, 'seed', 6)", "seed", 6L)]
    public void Typed_writes_take_the_forms_they_took_before(string call, string key, object expected)
    {
        Db.Set(["A", "seed"], 0L);

        Run(Api + call);

        var path = new[] { "A" }.Concat(key.Split('.')).ToArray();
        object? stored = expected is float ? (Db.Query<float>(path, out var f) ? f : null) : Long(path);
        Assert.Equal(expected, stored);
        var mirrored = Eval("Dbase.A['" + key.Replace(".", "']['", StringComparison.Ordinal) + "']");
        Assert.Equal(expected, mirrored is double d ? (float)d : mirrored);
    }

    [Fact]
    public void Typed_writes_into_a_table_that_is_no_mirror_do_nothing_and_long_keys_still_resolve()
    {
        Db.Set(["A", "seed"], 0L);
        var longKey = string.Concat(Enumerable.Repeat("键", 200));

        Run(Api + "local t = {} db:UpdateDataInt(t, 'k', 1) db:UpdateDataInt(setmetatable({}, { __index = Dbase.A }), 'k', 1) assert(next(t) == nil)");
        Run(Api + $"db:UpdateDataInt(Dbase.A, '{longKey}.x', 2)");

        Assert.Equal(["seed", longKey], Db.Root.EnsureNode(["A"]).Keys);
        Assert.Equal(2L, Long("A", longKey, "x"));
    }

    [Theory]
    [InlineData("InsertKey", "db:InsertKey(Dbase.L, '0', 'two')")]
    [InlineData("InsertKey", "db:InsertKey(Dbase.L)")]
    [InlineData("InsertKey", "db:InsertKey(5, '0')")]
    [InlineData("DeleteData", "db:DeleteData(Dbase.L, '0')")]
    [InlineData("DeleteData", "db:DeleteData(Dbase.L, '0', 1)")]
    [InlineData("DeleteData", "db:DeleteData(Dbase.L, '0', true, 'yes')")]
    [InlineData("UpdateLink", "db:UpdateLink(Dbase.L, '0')")]
    [InlineData("UpdateLink", "db:UpdateLink(Dbase.L, 0, Dbase.L)")]
    [InlineData("UpdateLink", "db:UpdateLink(Dbase.L, 'x', Dbase.L, 'y', 1)")]
    [InlineData("RefreshList", "db:RefreshList()")]
    [InlineData("RefreshList", "db:RefreshList(Dbase.L, 1)")]
    [InlineData("UpdateList", "db:UpdateList(Dbase.L, 'v')")]
    [InlineData("UpdateList", "db:UpdateList(Dbase.L, 'v', Dbase.L, { Filter = 1 })")]
    [InlineData("UpdateList", "db:UpdateList(Dbase.L, 'v', Dbase.L, {}, { 1 })")]
    public void Arguments_that_fit_no_form_name_the_member(string member, string call)
    {
        Db.Set(["L", "0"], 1L);
        Db.Set(["L", "Count"], 1L);

        Assert.Equal($"invalid arguments to Vantor.Corvale.Common.LuaDBase.{member}!", ErrorOf(Api + call));
    }

    [Fact]
    public void The_constructor_is_refused_to_scripts()
    {
        var before = Db;

        Assert.Equal("invalid arguments to Vantor.Corvale.Common.LuaDBase constructor!", ErrorOf("Host.Vantor.Corvale.Common.LuaDBase()"));
        Assert.Equal("invalid arguments to Vantor.Corvale.Common.LuaDBase constructor!", ErrorOf("Host.Vantor.Corvale.Common.LuaDBase(1)"));
        Assert.Same(before, LuaDBase.Instance);
        Assert.Equal(true, Eval("Dbase == Host.Vantor.Corvale.Common.LuaDBase.Instance.RootTable"));
    }

    [Fact]
    public void DeleteData_with_parse_array_shifts_the_later_elements()
    {
        for (var i = 0; i < 3; i++)
            Db.Set(["L", i.ToString()], 10L * (i + 1));
        Db.Set(["L", "Count"], 3L);

        Run(Api + "db:DeleteData(Dbase.L, '1', true)");

        Assert.Equal([10L, 30L, null], new[] { Long("L", "0"), Long("L", "1"), Long("L", "2") });
        Assert.Equal(2L, Long("L", "Count"));
        Assert.Equal(30L, Eval("Dbase.L['1']"));
    }

    [Theory]
    [InlineData("db:DeleteData(Dbase, 'N', false)", null, null, null)]
    [InlineData("db:DeleteData(Dbase, 'N', false, true)", null, null, null)]
    [InlineData("db:DeleteData(Dbase, 'N', false, false)", null, 2L, 3L)]
    [InlineData("db:DeleteData(Dbase.N, nil, false, false)", null, 2L, 3L)]
    [InlineData("db:DeleteData(Dbase.N, '', false)", 1L, 2L, null)]
    public void DeleteData_takes_the_node_and_its_children_unless_told(string call, long? own, long? child, long? childNamedEmpty)
    {
        Db.Set(["N"], 1L);
        Db.Set(["N", "c"], 2L);
        Db.Set(["N", ""], 3L);

        Run(Api + call);

        Assert.Equal([own, child, childNamedEmpty], new[] { Long("N"), Long("N", "c"), Long("N", "") });
    }

    [Fact]
    public void InsertKey_opens_space_and_counts_it()
    {
        Db.Set(["L", "0"], 1L);
        Db.Set(["L", "1"], 2L);
        Db.Set(["L", "Count"], 2L);

        Run(Api + "db:InsertKey(Dbase.L, '0', 2) db:InsertKey(Dbase.L, '0')");
        Db.PublishAllUpdates();

        Assert.Equal(5L, Long("L", "Count"));
        Assert.Equal(1L, Long("L", "3"));
        Assert.Equal(2L, Long("L", "4"));
    }

    [Fact]
    public void UpdateLink_links_and_a_nil_target_removes_link_and_data()
    {
        Db.Set(["B", "x"], 5L);
        Db.Set(["P", "keep"], 1L);

        Run(Api + "db:UpdateLink(Dbase.P, 'A', Dbase, 'B')");
        Assert.Equal(5L, Eval("Dbase.P.A.x"));
        Assert.Equal(true, Eval(Instance + ":IsLinkNodeTo(Dbase.P.A, Dbase.B)"));

        Run(Api + "db:UpdateLink(Dbase.P, 'A', nil)");
        Assert.Null(Db.Root.QueryNode(["P", "A"], false)?.Data);
        Assert.Null(Eval("Dbase.P.A"));
    }

    [Fact]
    public void UpdateList_with_three_arguments_lists_every_child_in_default_order()
    {
        Db.Set(["Items", "b", "n"], 2L);
        Db.Set(["Items", "a", "n"], 1L);

        Run(Api + "db:UpdateList(Dbase, 'View', Dbase.Items)");

        // The target's own order: "b" was written first.
        Assert.Equal(2L, Long("View", "Count"));
        Assert.Equal(2L, Long("View", "0", "n"));
        Assert.Equal(1L, Eval("Dbase.View['1'].n"));
    }

    [Fact]
    public void A_Lua_list_policy_filters_and_maps()
    {
        Db.Set(["Items", "a", "n"], 1L);
        Db.Set(["Items", "b", "n"], 2L);
        Db.Set(["Other", "n"], 9L);

        Run(Api + """
            db:UpdateList(Dbase, 'View', Dbase.Items, {
                Filter = function(key) return key ~= 'a' end,
                Map = function(key) if key == 'b' then return Dbase.Other end end,
            }, { 'n' })
            """);

        Assert.Equal(1L, Long("View", "Count"));
        Assert.Equal(9L, Long("View", "0", "n"));
    }

    [Fact]
    public void Subscriptions_report_creation_change_and_deletion()
    {
        Db.Set(["System", "Launched"], true);
        Run(Api + """
            calls = {}
            watch = function(exists, key) calls[#calls + 1] = tostring(exists) .. ':' .. tostring(key) end
            db:LuaSubscribe('System' .. '.' .. 'Launched', watch)
            """);

        Db.Set(["System", "Launched"], false);
        Db.Delete(["System", "Launched"]);

        Assert.Equal("true:,true:nil,false:nil", Eval("table.concat(calls, ',')"));
        Assert.Equal(true, Eval(Instance + ":LuaUnsubscribe('', watch)"));
        Assert.Equal(false, Eval(Instance + ":LuaUnsubscribe('', watch)"));
    }

    [Fact]
    public void Child_subscriptions_report_each_child()
    {
        Run(Api + """
            calls = {}
            db:LuaSubscribeChild('Bag', function(exists, key) calls[#calls + 1] = tostring(exists) .. ':' .. key end)
            """);

        Db.Set(["Bag", "sword"], 1L);
        Db.Delete(["Bag", "sword"]);

        Assert.Equal("true:sword,false:sword", Eval("table.concat(calls, ',')"));
    }

    [Fact]
    public void A_second_subscription_of_one_function_fails_without_subscribing()
    {
        Run(Api + "count = 0; f = function() count = count + 1 end; db:LuaSubscribe('A', f)");

        var error = ErrorOf(Api + "db:LuaSubscribeChild('B', f)");
        Db.Set(["B", "x"], 1L);
        Run(Api + "db:LuaUnsubscribe('A', f)");
        Db.Set(["A"], 1L);

        Assert.StartsWith("host exception:", error, StringComparison.Ordinal);
        Assert.Equal(0L, Eval("count"));
    }

    [Fact]
    public void A_record_reused_during_one_publication_never_calls_the_new_function_for_the_old_change()
    {
        // Both watch the same node; the first to run swaps the other for a fresh function, which takes the
        // record just given back.
        LuaDBase.LuaSubNode.POOL.Clear();
        Run(Api + """
            calls = {}
            fresh = function(exists, key) calls[#calls + 1] = 'fresh' end
            second = function(exists, key) calls[#calls + 1] = 'second' end
            first = function(exists, key)
                if key == nil then
                    calls[#calls + 1] = 'first'
                    db:LuaUnsubscribe('', second)
                    db:LuaSubscribe('Other', fresh)
                end
            end
            db:LuaSubscribe('N', first)
            db:LuaSubscribe('N', second)
            """);
        Db.Set(["N"], 1L);
        Run("calls = {}");

        Db.Set(["N"], 2L);

        Assert.DoesNotContain("fresh", (string)Eval("table.concat(calls, ',')")!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_callback_that_keeps_writing_stops_at_the_publication_bound()
    {
        Run(Api + """
            db:LuaSubscribe('Loop', function(exists, key)
                db:UpdateDataInt(Dbase, 'Loop', (Dbase.Loop or 0) + 1)
            end)
            """);

        Run(Api + "db:UpdateDataInt(Dbase, 'Loop', 1)");

        Assert.Contains(Logged.At(LogLevel.Warning), w => w.Contains("Publication stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void Import_mode_writes_without_publishing_yet_fills_the_mirror()
    {
        var published = 0;
        Db.SubscribeExistence(["Etc", "hp"], _ => published++);
        Db.ImportMode = true;

        Run(Api + "db:UpdateDataInt(Dbase, 'Etc.hp', 7) db:UpdateDataString(Dbase, '_locale_.k', 'v')");

        Assert.Equal(0, published);
        Assert.Equal(7L, Eval("Dbase.Etc.hp"));
        Assert.Null(Eval("rawget(Dbase._locale_, 'k')"));
        Assert.Equal("v", Eval("Dbase._locale_.k"));
    }

    [Fact]
    public void Reset_forgets_the_subscriptions()
    {
        Run(Api + "hits = 0; db:LuaSubscribe('R', function() hits = hits + 1 end)");

        Run(Api + "db:Reset()");
        Db.Set(["R"], 1L);

        Assert.Equal(0L, Eval("hits"));
    }

    [Fact]
    public void A_failing_Lua_callback_is_logged_and_the_publication_goes_on()
    {
        var published = new List<long>();
        Run(Api + "db:LuaSubscribe('P', function() error('broken callback') end)");
        Db.SubscribeData<long>(["P"], (v, _) => published.Add(v));

        Db.Set(["P"], 5L);

        Assert.Contains(5L, published);
        Assert.Contains(Logged.At(LogLevel.Exception), e => e.Contains("broken callback", StringComparison.Ordinal));
    }

    [Fact]
    public void UpdateLink_in_import_mode_links_silently_and_unlinks_at_the_next_publication()
    {
        Db.Set(["B", "x"], 5L);
        Db.Set(["P", "keep"], 1L);
        var published = 0;
        Db.SubscribeExistence(["P", "A"], _ => published++);
        Db.ImportMode = true;

        Run(Api + "db:UpdateLink(Dbase.P, 'A', Dbase.B)");
        var linked = Eval("Dbase.P.A.x");
        var publishedWhileLinked = published;
        Run(Api + "db:UpdateLink(Dbase.P, 'A', nil)");
        Db.ImportMode = false;
        Db.PublishAllUpdates();

        Assert.Equal(5L, linked);
        Assert.Equal(0, publishedWhileLinked);
        Assert.Equal(1, published);
        Assert.Null(Eval("Dbase.P.A"));
    }

    [Fact]
    public void RefreshList_rebuilds_the_view_at_the_next_publication()
    {
        Db.Set(["Items", "a", "n"], 1L);
        Run(Api + "limit = 1; db:UpdateList(Dbase, 'View', Dbase.Items, { GetLimitCount = function() return limit end })");
        Db.Set(["Items", "b", "n"], 2L);
        Assert.Equal(1L, Long("View", "Count"));

        Run(Api + "limit = 5; db:RefreshList(Dbase.View) db:RefreshList(Dbase, 'View')");
        Db.PublishAllUpdates();

        Assert.Equal(2L, Long("View", "Count"));
    }

    [Theory]
    [InlineData("db:IsLinkNodeTo(nil, Dbase.B)")]
    [InlineData("db:IsLinkNodeTo(Dbase.B, Dbase.B)")]
    [InlineData("db:IsLinkNodeTo(Dbase.B, {})")]
    [InlineData("db:SetupLuaTableMember({}, 'x')")]
    [InlineData("db:SetupLuaTableMember(Dbase, 'missing')")]
    public void Questions_about_tables_without_an_answer_are_false(string call)
    {
        Db.Set(["B", "x"], 5L);

        Assert.Equal(false, Eval(call.Replace("db:", Instance + ":")));
    }

    [Fact]
    public void Integrate_from_a_script_keeps_the_instance()
    {
        var before = Db;

        Run("Host.Vantor.Corvale.Common.LuaDBase.Integrate()");

        Assert.Same(before, LuaDBase.Instance);
        Assert.Equal(true, Eval(Instance + " ~= nil"));
    }
}
