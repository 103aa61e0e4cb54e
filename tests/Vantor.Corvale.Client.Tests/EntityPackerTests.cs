/*
 * Packs a JSON source into a folder with EntityPacker, loads the four resulting files into an
 * EtcImportManager and reads the values back from the data tree. This checks packer and importer
 * against each other, so a change of format on one side alone fails here. Sources with
 * contradictions must be refused before anything is written.
 */
using Vantor.Corvale.Platform.Assets;

namespace Vantor.Corvale.Client.Tests;

/// <summary>The content tool's entity packing, read back the way the launch reads it.</summary>
public sealed class EntityPackerTests : ClientFixture
{
    /// <summary>
    /// The values are picked to be easy to damage on the way: a fraction, an array and a name
    /// outside ASCII.
    /// </summary>
    private const string Source = """
        {
          "entities": { "7": { "class_id": 7, "hp": 70.5, "tags": ["a", "b"] }, "9": { "class_id": 9, "name": "九" } },
          "aliases": { "nine": "9" },
          "levels": { "9": [ { "class_id": 9, "atk": 1 }, { "class_id": 9, "atk": 2 } ] }
        }
        """;

    [Fact]
    public void A_packed_source_imports_its_entities_aliases_and_levels()
    {
        var folder = Data.Combine("packed");
        EntityPacker.Pack(Source, folder);
        var manager = new EtcImportManager();
        manager.SetEntityData(
            File.ReadAllBytes(Path.Combine(folder, EntityPacker.EntityFile)),
            EntityIndexAsset.Load(Asset(folder, EntityPacker.EntityIndexFile)),
            File.ReadAllBytes(Path.Combine(folder, EntityPacker.LevelDataFile)),
            EntityLevelDataIndexAsset.Load(Asset(folder, EntityPacker.LevelDataIndexFile)));

        Assert.True(manager.LoadEntity("nine"));
        Assert.True(manager.LoadEntity("7"));
        // Entity 9 has two levels, counted from 0, so level 1 is the last and level 2 is refused.
        Assert.True(manager.LoadEntityLevel(9, 1));
        Assert.False(manager.LoadEntityLevel(9, 2));

        // Entity 9 was loaded only through its alias, so this read also shows that the alias path
        // leads to the entity's fields.
        Assert.True(Db.Query<object>(["_entity_", "nine", "name"], out var name));
        Assert.Equal("九", name);
        Assert.True(Db.Query<float>(["_entity_", "7", "hp"], out var hp));
        Assert.Equal(70.5f, hp);
        Assert.True(Db.Query<long>(["_level_data_", "9", "1", "class_id"], out var classId));
        Assert.Equal(9, classId);
    }

    [Theory]
    [InlineData("""{ "entities": { "1": {} }, "aliases": { "x": "2" } }""", "unknown entity \"2\"")]
    [InlineData("""{ "entities": { "1": {} }, "aliases": { "1": "1" } }""", "is also an entity name")]
    [InlineData("""{ "aliases": {} }""", "no \"entities\"")]
    public void A_source_the_client_could_not_read_is_refused(string source, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => EntityPacker.Pack(source, Data.Combine("refused")));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The folder must not even exist, so the check of the source has to come before the first
        // write.
        Assert.False(Directory.Exists(Data.Combine("refused")));
    }

    private static AssetData Asset(string folder, string file) => new(file, file, "", File.ReadAllBytes(Path.Combine(folder, file)));
}
