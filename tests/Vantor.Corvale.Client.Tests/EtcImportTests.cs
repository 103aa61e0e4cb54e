/*
 * Feeds an EtcImportManager with the blobs from EntityData and checks what each load puts into the
 * shared data tree: entities under "_entity_", levels under "_level_data_". The constructor hands
 * over the data but imports nothing; a record enters the tree when a test asks for it by name or
 * by class id and level. The last tests build index assets that contradict themselves, which must
 * fail when constructed and not later during a lookup.
 */
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Lua;

namespace Vantor.Corvale.Client.Tests;

/// <summary>Entities and levels imported one at a time from the in-memory blobs, as the scripts ask for them.</summary>
public sealed class EtcImportTests : ClientFixture
{
    private readonly EtcImportManager manager = new();

    public EtcImportTests()
    {
        manager.SetEntityData(EntityData.EntityBlob().Blob, EntityData.Index(), EntityData.LevelBlob().Blob, EntityData.LevelIndex());
    }

    [Fact]
    public void An_entity_is_imported_once_and_a_second_call_keeps_what_the_tree_holds()
    {
        Assert.True(manager.LoadEntity("1001"));
        Assert.Equal(120, Long("_entity_", "1001", "hp"));
        // The changed value is a marker: a second import would put 120 back, so a 5 that survives
        // shows that the second call left the tree alone.
        Db.Set<long>(["_entity_", "1001", "hp"], 5);

        Assert.True(manager.LoadEntity("1001"));
        Assert.Equal(5, Long("_entity_", "1001", "hp"));
    }

    [Fact]
    public void An_alias_imports_its_entity_and_links_to_it()
    {
        Assert.True(manager.LoadEntity("mira"));
        Assert.Equal(120, Long("_entity_", "1001", "hp"));
        // The alias holds no record of its own; both paths must give the fields of entity 1001.
        Assert.Equal(120, Long("_entity_", "mira", "hp"));
        Assert.Equal(1001, Long("_entity_", "mira", "class_id"));
    }

    [Fact]
    public void Bindings_of_an_entity_hear_of_its_import()
    {
        var heard = new List<long>();
        // The binding is made while the path is still empty, and must then hear the imported value
        // exactly once.
        Db.SubscribeData<long>(["_entity_", "1002", "hp"], (v, _) => heard.Add(v));

        Assert.True(manager.LoadEntity("1002"));

        Assert.Equal([180L], heard);
    }

    /// <summary>
    /// Class 1001 has levels 0 to 2, so 2 is the last that loads and 3 and -1 fall outside. Class
    /// 1002 is an entity without levels, and 4242 is not known at all.
    /// </summary>
    [Theory]
    [InlineData(1001, 0, true)]
    [InlineData(1001, 2, true)]
    [InlineData(1001, 3, false)]
    [InlineData(1001, -1, false)]
    [InlineData(1002, 0, false)]
    [InlineData(4242, 0, false)]
    public void A_level_loads_only_for_a_known_class_id_within_its_levels(int classId, int level, bool loads)
    {
        Assert.Equal(loads, manager.LoadEntityLevel(classId, level));
        if (loads)
        {
            Assert.Equal(1001, Long("_level_data_", "1001", DBase.IndexPathName(level), "class_id"));
            // Nothing here loaded the entity itself, so loading a level must also bring in the
            // entity it belongs to.
            Assert.Equal(120, Long("_entity_", "1001", "hp"));
        }
    }

    [Theory]
    [InlineData("nobody")]
    [InlineData("")]
    public void Unknown_names_load_nothing(string name)
    {
        Assert.False(manager.LoadEntity(name));
        Assert.False(Db.Query<long>(["_entity_", name, "class_id"], out _));
    }

    [Fact]
    public void An_offset_past_the_blob_reaches_the_calling_script_as_a_lua_error()
    {
        var (blob, _) = EntityData.EntityBlob();
        // The blob is 35 bytes long, so the second offset becomes 45 and points past its end,
        // while the first stays valid for the load at the end.
        manager.SetEntityData(blob, EntityData.Index([0, blob.Length + 10]), [], EntityData.LevelIndex());
        LuaManager.Instance.SetGlobal<Func<string, bool>>("load_entity_data", manager.LoadEntity);

        // The Lua pcall catches the error and returns false with its text, so the exception has to
        // cross into Lua as an ordinary error that a script can handle.
        var result = LuaManager.Instance.SharedEnv.DoString("local ok, e = pcall(load_entity_data, '1002') return ok, tostring(e)", "test", null);

        Assert.Equal(false, result[0]);
        Assert.Contains("outside the blob", (string)result[1]!, StringComparison.Ordinal);
        Assert.True(manager.LoadEntity("1001"));
    }

    [Theory]
    [InlineData(new[] { "1001", "1002" }, new[] { "1001" }, new[] { 1 }, "is also an entity name")]
    [InlineData(new[] { "1001" }, new[] { "a", "a" }, new[] { 0, 0 }, "names the alias \"a\" twice")]
    [InlineData(new[] { "1001" }, new[] { "a" }, new[] { 1 }, "points outside the entity names")]
    [InlineData(new[] { "1001", "1001" }, new string[0], new int[0], "names the entity \"1001\" twice")]
    public void An_entity_index_that_could_loop_or_is_ambiguous_fails_its_load(string[] names, string[] aliases, int[] aliasIndexes, string reason)
    {
        // There is one offset per name, so the lengths agree and only the fault named in each case
        // can cause the refusal.
        var e = Assert.Throws<InvalidDataException>(() => new EntityIndexAsset("entity_index", names, new int[names.Length], aliases, aliasIndexes));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_index_that_lists_a_class_id_twice_fails_its_load()
    {
        // Both ids have their own pair of bounds, which leaves the repeated 7 as the fault.
        var e = Assert.Throws<InvalidDataException>(() => new EntityLevelDataIndexAsset("i", [7, 7], [0, 1, 0, 1], [0]));
        Assert.Contains("twice", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives null when the path holds no value, so a missing import fails the comparison and is not
    /// taken for a zero.
    /// </summary>
    private static long? Long(params string[] path) => Db.Query<long>(path, out var v) ? v : null;
}
