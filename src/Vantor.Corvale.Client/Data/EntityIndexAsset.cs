/*
 * Turns four parallel arrays into two lookup tables and refuses inconsistent data while loading,
 * so later lookups need no checks. Load parses the JSON and passes the arrays to the constructor,
 * which fills the entity table first because the alias checks depend on it. Nothing in the class
 * changes the tables afterwards.
 */
using System.Text.Json;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Client;

/// <summary>
/// The entity blob's index (catalogue type "EntityIndex", JSON with the four arrays): entity name → offset of its
/// record, and alias → the entity name it stands for. Aliases name entities, never other aliases.
/// </summary>
public sealed class EntityIndexAsset : ISceneAsset
{
    public const string TypeName = "EntityIndex";

    private readonly Dictionary<string, int> indexes;
    private readonly Dictionary<string, string> aliasMap;

    public EntityIndexAsset(string name, string[] indexNames, int[] indexValues, string[] aliasNames, int[] aliasIndexes)
    {
        Name = name;
        if (indexNames.Length != indexValues.Length || aliasNames.Length != aliasIndexes.Length)
        {
            throw new InvalidDataException("entity index \"" + name + "\": the name and value arrays differ in length");
        }

        // Ordinal comparison makes names case-sensitive, so "Door" and "door" are two entities.
        indexes = new Dictionary<string, int>(indexNames.Length, StringComparer.Ordinal);
        for (var i = 0; i < indexNames.Length; i++)
        {
            if (!indexes.TryAdd(indexNames[i], indexValues[i]))
            {
                throw new InvalidDataException("entity index \"" + name + "\" names the entity \"" + indexNames[i] + "\" twice");
            }
        }

        aliasMap = new Dictionary<string, string>(aliasNames.Length, StringComparer.Ordinal);
        for (var i = 0; i < aliasNames.Length; i++)
        {
            // An alias stores a position in indexNames, not an offset. With names "a" and "b",
            // offsets 0 and 40, and alias "c" at position 1, "c" maps to "b", whose offset is 40.
            var at = aliasIndexes[i];
            if (at < 0 || at >= indexNames.Length)
            {
                throw new InvalidDataException("entity index \"" + name + "\": the alias \"" + aliasNames[i] + "\" points outside the entity names");
            }

            // An alias that is also an entity would make the lookup recurse into itself.
            if (indexes.ContainsKey(aliasNames[i]))
            {
                throw new InvalidDataException("entity index \"" + name + "\": the alias \"" + aliasNames[i] + "\" is also an entity name");
            }

            if (!aliasMap.TryAdd(aliasNames[i], indexNames[at]))
            {
                throw new InvalidDataException("entity index \"" + name + "\" names the alias \"" + aliasNames[i] + "\" twice");
            }
        }
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, int> GetIndex() => indexes;

    public IReadOnlyDictionary<string, string> GetAliasMap() => aliasMap;

    /// <summary>
    /// Looks up entity names only. For an alias it returns false and sets value to 0; the caller
    /// translates it through GetAliasMap first.
    /// </summary>
    public bool TryGetEntityIndexValue(string index, out int value) => indexes.TryGetValue(index, out value);

    internal static EntityIndexAsset Load(AssetData data)
    {
        // Deserialize returns null only for the JSON literal null; malformed JSON throws its own
        // JsonException.
        var file = JsonSerializer.Deserialize<File>(data.Bytes) ?? throw new InvalidDataException("entity index \"" + data.Key + "\" is empty");
        // A missing array counts as empty. Leaving out both alias arrays is therefore valid, while
        // names without their values fail the constructor's length check.
        return new EntityIndexAsset(data.Name, file.indexNames ?? [], file.indexValues ?? [], file.aliasNames ?? [], file.aliasIndexes ?? []);
    }

#pragma warning disable IDE1006, SA1300 // The authored field names.
    /// <summary>
    /// The parameter names are the JSON property names, matched with case by default. After a
    /// rename the array would arrive as null and be treated as empty.
    /// </summary>
    private sealed record File(string[]? indexNames, int[]? indexValues, string[]? aliasNames, int[]? aliasIndexes);
#pragma warning restore IDE1006, SA1300

    public override string ToString() => Name;
}
