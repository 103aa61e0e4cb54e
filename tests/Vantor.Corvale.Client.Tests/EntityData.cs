/*
 * Builds the same small entity table in two shapes: as blobs with index objects for tests that
 * feed the importer directly, and as asset files for tests that launch the whole client. Each blob
 * is a run of MessagePack records with no separators, so the offsets noted while writing are the
 * only way to find a record. Blob and index must therefore come from the same data.
 */
using System.Buffers;
using MessagePack;

namespace Vantor.Corvale.Client.Tests;

/// <summary>
/// A small entity table as the content tool packs it: entities 1001 (alias "mira", three levels) and 1002 (no
/// levels), each record a MessagePack map with its "class_id".
/// </summary>
internal static class EntityData
{
    /// <summary>
    /// The names double as class ids and are parsed as numbers, so each must be a whole number.
    /// </summary>
    public static readonly (string Name, int Hp)[] Entities = [("1001", 120), ("1002", 180)];

    /// <summary>
    /// The position in the array is the level: level 0 has attack 10, level 2 has 19.
    /// </summary>
    public static readonly int[] LevelAttack = [10, 14, 19];

    public static (byte[] Blob, int[] Offsets) EntityBlob()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var offsets = new int[Entities.Length];
        for (var i = 0; i < Entities.Length; i++)
        {
            // The offset is taken before the record is written, so it marks the record's start.
            // The first record takes 17 bytes, which gives the offsets 0 and 17.
            offsets[i] = buffer.WrittenCount;
            Record(buffer, int.Parse(Entities[i].Name, System.Globalization.CultureInfo.InvariantCulture), "hp", Entities[i].Hp);
        }

        return (buffer.WrittenSpan.ToArray(), offsets);
    }

    public static (byte[] Blob, int[] Offsets) LevelBlob()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var offsets = new int[LevelAttack.Length];
        for (var i = 0; i < LevelAttack.Length; i++)
        {
            offsets[i] = buffer.WrittenCount;
            Record(buffer, 1001, "atk", LevelAttack[i]);
        }

        return (buffer.WrittenSpan.ToArray(), offsets);
    }

    /// <summary>
    /// The alias "mira" points to position 0, entity 1001. A test can pass offsets of its own to
    /// build an index that does not fit the blob.
    /// </summary>
    public static EntityIndexAsset Index(int[]? offsets = null) =>
        new("entity_index", [.. Entities.Select(e => e.Name)], offsets ?? EntityBlob().Offsets, ["mira"], [0]);

    public static EntityLevelDataIndexAsset LevelIndex() => new("entity_level_data_index", [1001], [0, LevelAttack.Length], LevelBlob().Offsets);

    /// <summary>The four entity assets, as files of a content folder.</summary>
    public static void AddTo(ContentFolder content)
    {
        var (entity, offsets) = EntityBlob();
        var (levels, levelOffsets) = LevelBlob();
        content.Add("entity", EtcAsset.TypeName, "etc/entity.bytes", entity)
            .Add("entity_level_data", EtcAsset.TypeName, "etc/entity_level_data.bytes", levels)
            .Add("entity_index", EntityIndexAsset.TypeName, "etc/entity_index.json",
                System.Text.Json.JsonSerializer.Serialize(new { indexNames = Entities.Select(e => e.Name), indexValues = offsets, aliasNames = new[] { "mira" }, aliasIndexes = new[] { 0 } }))
            .Add("entity_level_data_index", EntityLevelDataIndexAsset.TypeName, "etc/entity_level_data_index.json",
                System.Text.Json.JsonSerializer.Serialize(new { classIDs = new[] { 1001 }, Indexes = new[] { 0, LevelAttack.Length }, indexValues = levelOffsets }));
    }

    private static void Record(ArrayBufferWriter<byte> buffer, int classId, string field, int value)
    {
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(2);
        writer.Write("class_id");
        writer.Write(classId);
        writer.Write(field);
        writer.Write(value);
        // The writer buffers its bytes; without the flush WrittenCount would not move and the next
        // record's offset would be wrong.
        writer.Flush();
    }
}
