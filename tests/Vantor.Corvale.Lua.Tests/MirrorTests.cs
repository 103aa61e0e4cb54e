using Vantor.Corvale.Common;

namespace Vantor.Corvale.Lua.Tests;

public sealed class MirrorTests : LuaFixture
{
    [Fact]
    public void A_write_creates_the_tables_on_its_way_and_reads_at_once()
    {
        Db.Set<object>(["System", "Version"], "1.2");

        Assert.Equal("1.2", Eval("Dbase.System.Version"));
        Assert.Equal("System", Eval("Dbase.System.__name"));
        Assert.Equal(true, Eval("Dbase.System.parent == Dbase"));
        Assert.Equal(true, Eval("rawget(Dbase, 'System') ~= nil"));
    }

    [Fact]
    public void Deleting_the_last_value_removes_the_key_and_the_emptied_table_in_one_publication()
    {
        Db.Set<object>(["System", "Version"], "1.2");
        Run("captured = Dbase.System");
        var seen = new List<(Common.DBase.DataExistence, object?)>();
        Db.SubscribeExistence(["System"], e => seen.Add((e, Eval("rawget(Dbase, 'System')"))));

        Db.Delete(["System", "Version"]);

        Assert.Null(Eval("Dbase.System"));
        Assert.Null(Eval("captured.Version"));
        // The publication that announces the deletion already shows the mirror without the table.
        Assert.Equal((Common.DBase.DataExistence.Deleted, null), seen[^1]);
    }

    [Theory]
    [InlineData(7L, "number")]
    [InlineData(true, "boolean")]
    [InlineData(2.5f, "number")]
    [InlineData("中文", "string")]
    [InlineData(12, "number")]
    [InlineData((byte)200, "number")]
    public void Values_keep_their_Lua_type(object value, string luaType)
    {
        switch (value)
        {
            case long l: Db.Set(["A", "v"], l); break;
            case bool b: Db.Set(["A", "v"], b); break;
            case float f: Db.Set(["A", "v"], f); break;
            case int i: Db.Set(["A", "v"], i); break;
            case byte b: Db.Set(["A", "v"], b); break;
            default: Db.Set(["A", "v"], value); break;
        }

        Assert.Equal(luaType, Eval("type(Dbase.A.v)"));
        Assert.Equal(value switch { float f => (double)f, int i => (long)i, byte b => (long)b, _ => value }, Eval("Dbase.A.v"));
    }

    [Fact]
    public void A_time_value_reaches_the_mirror_as_a_host_object()
    {
        var time = new DateTime(2026, 12, 30, 1, 2, 3, DateTimeKind.Utc);

        Db.Set(["A", "when"], time);

        Assert.Equal("userdata", Eval("type(Dbase.A.when)"));
        Assert.Equal(time, Eval("Dbase.A.when"));
    }

    [Fact]
    public void Locale_texts_enter_the_table_on_first_read()
    {
        Db.Set<object>(["_locale_", "hello"], "你好");

        Assert.Null(Eval("rawget(Dbase._locale_, 'hello')"));
        Assert.Equal("你好", Eval("Dbase._locale_.hello"));
        Assert.Equal("你好", Eval("rawget(Dbase._locale_, 'hello')"));
        Assert.Null(Eval("Dbase._locale_.missing"));
    }

    [Fact]
    public void A_number_changed_where_it_is_reaches_the_table_and_a_locale_one_on_its_next_read()
    {
        Db.Set(["A", "n"], 1L);
        Db.Set(["_locale_", "n"], 1L);
        Assert.Equal(1L, Eval("Dbase.A.n + Dbase._locale_.n - 1"));

        Db.Set(["A", "n"], 2L);
        Db.Set(["_locale_", "n"], 3L);

        Assert.Equal(2L, Eval("rawget(Dbase.A, 'n')"));
        Assert.Null(Eval("rawget(Dbase._locale_, 'n')"));
        Assert.Equal(3L, Eval("Dbase._locale_.n"));
    }

    [Fact]
    public void A_link_reads_its_target_and_pairs_lists_it_once()
    {
        Db.Set(["B", "x"], 5L);
        Db.Set(["Parent", "other"], 1L);
        Db.Link(["Parent", "A"], ["B"]);

        Assert.Equal(5L, Eval("Dbase.Parent.A.x"));
        var listed = Run("""
            local keys = {}
            for k, v in pairs(Dbase.Parent) do
                if k == "A" then keys[#keys + 1] = tostring(v.x) end
            end
            return #keys, keys[1]
            """);
        Assert.Equal(1L, listed[0]);
        Assert.Equal("5", listed[1]);

        Db.Delete(["Parent", "A"]);

        Assert.Null(Eval("Dbase.Parent.A"));
        Assert.Equal(false, Eval("(getmetatable(Dbase.Parent) or {}).lua_link_mt == true"));
    }

    [Fact]
    public void Pairs_over_a_linked_table_also_gives_its_own_keys_first()
    {
        Db.Set(["B", "x"], 5L);
        Db.Set(["Parent", "other"], 1L);
        Db.Link(["Parent", "A"], ["B"]);

        var keys = (string)Eval("""
            (function()
                local seen = {}
                for k in pairs(Dbase.Parent) do seen[#seen + 1] = tostring(k) end
                table.sort(seen)
                return table.concat(seen, ",")
            end)()
            """)!;

        Assert.Equal("A,__name,__node,other,parent", keys);
    }

    [Fact]
    public void A_list_view_shows_its_items_at_0_and_its_count()
    {
        Db.Set(["Items", "a", "n"], 1L);
        Db.Set(["Items", "b", "n"], 2L);
        Db.Root.EnsureNode(["View"]).SetList(Db.Root.EnsureNode(["Items"]), null, null);
        Db.PublishAllUpdates();

        Assert.Equal(2L, Eval("Dbase.View.Count"));
        Assert.Equal(1L, Eval("Dbase.View['0'].n"));
        Assert.Null(Eval("Dbase.View[0]"));
    }

    [Fact]
    public void Integer_keys_are_not_the_element_names()
    {
        Db.Set(["L", "0"], 10L);
        Db.Set(["L", "Count"], 1L);

        Assert.Equal(10L, Eval("Dbase.L['0']"));
        Assert.Null(Eval("Dbase.L[0]"));
        Assert.Null(Eval("Dbase.L[1]"));
    }

    [Fact]
    public void A_value_replacing_a_node_with_children_empties_its_table()
    {
        Db.Set(["A", "B", "c"], 1L);
        Run("capturedB = Dbase.A.B");

        Db.Set(["A", "B"], 9L);

        Assert.Equal(9L, Eval("Dbase.A.B"));
        Assert.Null(Eval("next(capturedB)"));
    }

    [Fact]
    public void ResetTree_binds_a_new_root_and_empties_captured_tables()
    {
        Db.Set(["System", "Version"], 3L);
        Run("oldRoot, oldSystem = Dbase, Dbase.System");

        Db.ResetTree();

        Assert.Equal(false, Eval("Dbase == oldRoot"));
        Assert.Null(Eval("next(oldRoot)"));
        Assert.Null(Eval("next(oldSystem)"));
        Assert.Null(Eval("getmetatable(oldSystem)"));
        Assert.Null(Eval("Dbase.System"));
        Assert.Equal("", Eval("Dbase.__name"));
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("__name")]
    [InlineData("__node")]
    public void A_child_named_like_an_own_key_never_overwrites_it(string name)
    {
        Db.Set(["A", "keep"], 1L);
        Db.Set(["A", name], 7L);
        Db.Set(["A", name, "deep"], 8L);

        Assert.Equal(true, Eval("Dbase.A.parent == Dbase"));
        Assert.Equal("A", Eval("Dbase.A.__name"));
        Assert.Equal("userdata", Eval("type(Dbase.A.__node)"));
        Assert.Equal(8L, Long("A", name, "deep"));
        Db.Delete(["A", name]);
        Assert.Equal(true, Eval("Dbase.A.parent == Dbase"));
        Assert.Single(Logged.At(LogLevel.Warning), w => w.Contains("named like a key", StringComparison.Ordinal));
    }

    [Fact]
    public void An_import_under_a_node_fills_the_mirror()
    {
        Db.Update(["Push"], MessagePack.MessagePackSerializer.Serialize(new Dictionary<string, object> { ["a"] = 1, ["b"] = new[] { 4, 5 } }));

        Assert.Equal(1L, Eval("Dbase.Push.a"));
        Assert.Equal(5L, Eval("Dbase.Push.b['1']"));
        Assert.Equal(2L, Eval("Dbase.Push.b.Count"));
    }
}
