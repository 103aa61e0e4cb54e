using System.Text.Json;
using System.Text.Json.Nodes;
using MessagePack;

namespace Vantor.Corvale.Client;

/// <summary>
/// Packs a readable entity source (JSON: "entities" name → record, "aliases" alias → entity name, "levels" class
/// id → list of level records) into the entity blob, the level-data blob and their two index files.
/// </summary>
public static class EntityPacker
{
    public const string EntityFile = "entity.bytes";
    public const string EntityIndexFile = "entity_index.json";
    public const string LevelDataFile = "entity_level_data.bytes";
    public const string LevelDataIndexFile = "entity_level_data_index.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the four files into <paramref name="folder"/>; throws <see cref="InvalidDataException"/> for a source it cannot pack.</summary>
    public static void Pack(string sourceJson, string folder)
    {
        var source = JsonNode.Parse(sourceJson) as JsonObject ?? throw new InvalidDataException("the entity source is not a JSON object");
        var entities = source["entities"] as JsonObject ?? throw new InvalidDataException("the entity source has no \"entities\" object");
        var aliases = source["aliases"] as JsonObject ?? [];
        var levels = source["levels"] as JsonObject ?? [];

        // Aliases first, each with the slot of its target; then the entities no alias names.
        var names = new List<string>();
        var aliasNames = new List<string>();
        var aliasIndexes = new List<int>();
        foreach (var (alias, target) in aliases)
        {
            var name = target?.GetValue<string>() ?? throw new InvalidDataException("the alias \"" + alias + "\" names no entity");
            if (!entities.ContainsKey(name))
            {
                throw new InvalidDataException("the alias \"" + alias + "\" names the unknown entity \"" + name + "\"");
            }

            var slot = names.IndexOf(name);
            if (slot < 0)
            {
                slot = names.Count;
                names.Add(name);
            }

            aliasNames.Add(alias);
            aliasIndexes.Add(slot);
        }

        names.AddRange(entities.Select(e => e.Key).Where(n => !names.Contains(n)));
        var (entityBlob, offsets) = Blob(names.Select(n => entities[n]));

        // Built only to check the result the way the client will read it.
        _ = new EntityIndexAsset(EntityIndexFile, [.. names], offsets, [.. aliasNames], [.. aliasIndexes]);

        var classIds = new List<int>();
        var pairs = new List<int>();
        var records = new List<JsonNode?>();
        foreach (var (classId, list) in levels)
        {
            var entries = list as JsonArray ?? throw new InvalidDataException("the levels of " + classId + " are not a list");
            classIds.Add(int.Parse(classId, System.Globalization.CultureInfo.InvariantCulture));
            pairs.Add(records.Count);
            pairs.Add(entries.Count);
            records.AddRange(entries);
        }

        var (levelBlob, levelOffsets) = Blob(records);
        _ = new EntityLevelDataIndexAsset(LevelDataIndexFile, [.. classIds], [.. pairs], levelOffsets);

        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, EntityFile), entityBlob);
        File.WriteAllBytes(Path.Combine(folder, LevelDataFile), levelBlob);
        File.WriteAllText(Path.Combine(folder, EntityIndexFile), JsonSerializer.Serialize(new { indexNames = names, indexValues = offsets, aliasNames, aliasIndexes }, Indented));
        File.WriteAllText(Path.Combine(folder, LevelDataIndexFile), JsonSerializer.Serialize(new { classIDs = classIds, Indexes = pairs, indexValues = levelOffsets }, Indented));
    }

    private static (byte[] Blob, int[] Offsets) Blob(IEnumerable<JsonNode?> records)
    {
        var blob = new List<byte>();
        var offsets = new List<int>();
        foreach (var record in records)
        {
            offsets.Add(blob.Count);
            blob.AddRange(MessagePackSerializer.ConvertFromJson(record?.ToJsonString() ?? "null"));
        }

        return ([.. blob], [.. offsets]);
    }
}
