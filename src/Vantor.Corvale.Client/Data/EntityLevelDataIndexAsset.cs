/*
 * Turns the parallel arrays of the level-data index JSON into a dictionary from class id to that
 * class's own array of record offsets. Load only deserializes; the public constructor does the
 * checking, so EntityPacker can apply the same rules by constructing an instance before it writes
 * its files. The offsets are not compared with the level-data blob here; EtcImportManager does
 * that when it slices out a record.
 */
using System.Text.Json;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Client;

/// <summary>
/// The level-data blob's index (catalogue type "EntityLevelDataIndex", JSON): class id → the offset of the record
/// of each level index 0, 1, 2, … For the i-th class id, Indexes[2i] is where its offsets start in indexValues and
/// Indexes[2i+1] how many there are.
/// </summary>
public sealed class EntityLevelDataIndexAsset : ISceneAsset
{
    public const string TypeName = "EntityLevelDataIndex";

    private readonly Dictionary<int, int[]> levelDataIndexes;

    public EntityLevelDataIndexAsset(string name, int[] classIDs, int[] indexes, int[] indexValues)
    {
        Name = name;
        if (indexes.Length != classIDs.Length * 2)
        {
            throw new InvalidDataException("level-data index \"" + name + "\" needs two index entries per class id");
        }

        levelDataIndexes = new Dictionary<int, int[]>(classIDs.Length);
        for (var i = 0; i < classIDs.Length; i++)
        {
            int start = indexes[2 * i], count = indexes[(2 * i) + 1];
            // Subtracting count instead of adding it to start keeps huge values from overflowing
            // int. With 5 values, start 3 and count 2 pass (3 > 3 is false), while start 3 and
            // count 3 are refused (3 > 2). A class without levels may start at the very end.
            if (start < 0 || count < 0 || start > indexValues.Length - count)
            {
                throw new InvalidDataException("level-data index \"" + name + "\": the offsets of class id " + classIDs[i] + " lie outside its values");
            }

            if (!levelDataIndexes.TryAdd(classIDs[i], indexValues.AsSpan(start, count).ToArray()))
            {
                throw new InvalidDataException("level-data index \"" + name + "\" lists the class id " + classIDs[i] + " twice");
            }
        }
    }

    public string Name { get; }

    public IReadOnlyDictionary<int, int[]> GetIndexes() => levelDataIndexes;

    internal static EntityLevelDataIndexAsset Load(AssetData data)
    {
        var file = JsonSerializer.Deserialize<File>(data.Bytes) ?? throw new InvalidDataException("level-data index \"" + data.Key + "\" is empty");
        // An absent array counts as empty, so a file with none of them gives an index without
        // classes, while class ids without Indexes fail the length check.
        return new EntityLevelDataIndexAsset(data.Name, file.classIDs ?? [], file.Indexes ?? [], file.indexValues ?? []);
    }

#pragma warning disable IDE1006, SA1300 // The authored field names.
    private sealed record File(int[]? classIDs, int[]? Indexes, int[]? indexValues);
#pragma warning restore IDE1006, SA1300

    public override string ToString() => Name;
}
