/*
 * Holds the entity and level-data blobs with their indexes, and copies records from them into
 * DBase on demand. LoadAllEtcs first runs LoadEntityEtc, which fills the blobs and indexes and
 * registers the two Lua functions, and then imports the remaining tables. A later request resolves
 * a name or class id to an offset, slices the blob there and imports the record under "_entity_"
 * or "_level_data_". A record whose "class_id" can already be queried is not imported again.
 * Unknown names, classes and levels give false, whereas malformed names and offsets outside the
 * blob throw.
 */
using System.Globalization;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine;

namespace Vantor.Corvale.Client;

/// <summary>
/// Imports the game's static data: every data table whole under "_etc_", and the entity and level records one at
/// a time from two in-memory blobs when a script asks ("load_entity_data", "load_entity_level"). Main thread only.
/// </summary>
public sealed class EtcImportManager : Singleton<EtcImportManager>
{
    public const string EtcLabel = "etc";
    public const string EntityKey = "entity";
    public const string EntityIndexKey = "entity_index";
    public const string EntityLevelDataKey = "entity_level_data";
    public const string EntityLevelDataIndexKey = "entity_level_data_index";

    private const string EtcRoot = "_etc_";
    private const string EntityRoot = "_entity_";
    private const string LevelDataRoot = "_level_data_";
    private const string ClassIdKey = "class_id";

    public byte[] EntityEtcData { get; private set; } = [];

    public byte[] EntityEtcLevelData { get; private set; } = [];

    public IReadOnlyDictionary<string, int> EntityEtcIndex { get; private set; } = new Dictionary<string, int>();

    public IReadOnlyDictionary<string, string> EntityEtcIndexAlias { get; private set; } = new Dictionary<string, string>();

    public Dictionary<int, string> ClassIDStrings { get; } = [];

    public IReadOnlyDictionary<int, int[]> EntityLevelDataIndex { get; private set; } = new Dictionary<int, int[]>();

    private static DBase Db => Singleton<DBase>.Instance;

    public async Task LoadAllEtcs()
    {
        // Comes before the labelled assets are requested, so the entity data and Lua functions are
        // in place even when the null check below returns early.
        await LoadEntityEtc();
        var assets = await ContentAssets.LoadAssetsAsync<EtcAsset>(EtcLabel);
        var count = assets?.Count ?? 0;
        // Integer division spreads 40 points of launch progress from 20 upwards: 3 tables give 13
        // each and end at 59, and more than 40 assets give a step of 0. Assets skipped in the loop
        // still count in the divisor but add no step.
        var step = count == 0 ? 40 : 40 / count;
        var progress = 20;
        if (assets is null)
        {
            return;
        }

        try
        {
            foreach (var asset in assets)
            {
                // LoadEntityEtc already holds these four, and their records go in one at a time;
                // importing them here would put whole blobs under "_etc_".
                if (asset.Name is EntityKey or EntityIndexKey or EntityLevelDataIndexKey or EntityLevelDataKey)
                {
                    continue;
                }

                Log.Info("Ect", "Load etc {0}", asset.Name);
                Db.Import([EtcRoot, asset.Name], asset.bytes, false);
                progress += step;
                await Bootstrap.SetLaunchProgress(progress);
            }
        }
        finally
        {
            ContentAssets.Release(assets);
        }
    }

    public async Task LoadEntityEtc()
    {
        var entity = await Require<EtcAsset>(EntityKey);
        // The array is taken out before the asset is released, because each later entity import
        // slices it.
        EntityEtcData = entity.bytes;
        ContentAssets.Release(entity);

        var index = await Require<EntityIndexAsset>(EntityIndexKey);
        SetEntityIndex(index);
        ContentAssets.Release(index);

        var levelData = await Require<EtcAsset>(EntityLevelDataKey);
        EntityEtcLevelData = levelData.bytes;
        ContentAssets.Release(levelData);

        var levelIndex = await Require<EntityLevelDataIndexAsset>(EntityLevelDataIndexKey);
        EntityLevelDataIndex = levelIndex.GetIndexes();
        ContentAssets.Release(levelIndex);

        var lua = LuaManager.Instance;
        // Registered after the last await, so a script cannot call either function before the
        // blobs and indexes it depends on are set.
        lua.SetGlobal<Func<string, bool>>("load_entity_data", LoadEntity);
        lua.SetGlobal<Func<int, int, bool>>("load_entity_level", LoadEntityLevel);
    }

    /// <summary>Takes blobs and indexes already in hand, without the asset system.</summary>
    internal void SetEntityData(byte[] entityData, EntityIndexAsset index, byte[] levelData, EntityLevelDataIndexAsset levelIndex)
    {
        // Fills the same state as LoadEntityEtc but does not register the Lua functions.
        EntityEtcData = entityData;
        SetEntityIndex(index);
        EntityEtcLevelData = levelData;
        EntityLevelDataIndex = levelIndex.GetIndexes();
    }

    /// <summary>Imports one entity by name or alias; false for unknown names and aliases of unknown names.</summary>
    public bool LoadEntity(string index)
    {
        // Aliases name entities only (the index asset refuses anything else), so one step resolves them.
        if (EntityEtcIndexAlias.TryGetValue(index, out var target))
        {
            if (!ImportEntity(target))
            {
                return false;
            }

            // Linked only once the target is known to be imported, so the alias path never points
            // at an unknown entity. The link is made again on each call by alias, even when the
            // record was already there.
            LinkEntity(index, target);
            return true;
        }

        return ImportEntity(index);
    }

    public bool LoadEntity2(int classID) => ClassIDStrings.TryGetValue(classID, out var name) && LoadEntity(name);

    public bool LoadEntityLevel(int classID, int levelIdx)
    {
        // The entity must exist first, as the level record is linked to it below. It stays
        // imported even when the level index then proves to be out of range and the result is
        // false.
        if (!LoadEntity2(classID))
        {
            return false;
        }

        // Level indexes count from 0: a class with 3 offsets accepts 0 to 2. A class that the
        // level index does not list has no levels at all and also gives false.
        if (!EntityLevelDataIndex.TryGetValue(classID, out var offsets) || levelIdx < 0 || levelIdx >= offsets.Length)
        {
            return false;
        }

        var name = ClassIDStrings[classID];
        var level = DBase.IndexPathName(levelIdx);
        var db = Db;
        // A readable "class_id" marks the level as already imported; a level record without one
        // would be imported again on each call.
        if (!db.Query<long>([LevelDataRoot, name, level, ClassIdKey], out _))
        {
            db.Import([LevelDataRoot, name, level], Slice(EntityEtcLevelData, offsets[levelIdx]), true);
            db.PublishAllUpdates();
        }

        db.Link([LevelDataRoot, name, level], [EntityRoot, name]);
        return true;
    }

    public void LinkEntity(string alias, string index) => Db.Link([EntityRoot, alias], [EntityRoot, index]);

    private bool ImportEntity(string index)
    {
        if (!EntityEtcIndex.TryGetValue(index, out var offset))
        {
            return false;
        }

        var db = Db;
        // An entity already present counts as success and is left alone, so values changed in the
        // database since its import are not overwritten by the blob.
        if (db.Query<long>([EntityRoot, index, ClassIdKey], out _))
        {
            return true;
        }

        db.Import([EntityRoot, index], Slice(EntityEtcData, offset), true);

        // An import alone publishes nothing; bindings of the entity hear of it now (or at the end of a deferred batch).
        db.PublishAllUpdates();
        return true;
    }

    /// <summary>
    /// The index stores only where records start, so the slice runs on to the end of the blob:
    /// offset 40 in 100 bytes gives 60 bytes, the wanted record first and the later ones behind it.
    /// Import therefore has to take just the first value. An offset equal to the length is refused,
    /// as no record can start there.
    /// </summary>
    private static ReadOnlyMemory<byte> Slice(byte[] blob, int offset)
    {
        if (offset < 0 || offset >= blob.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "The record offset lies outside the blob of " + blob.Length + " bytes.");
        }

        return blob.AsMemory(offset);
    }

    private void SetEntityIndex(EntityIndexAsset index)
    {
        EntityEtcIndex = index.GetIndex();
        EntityEtcIndexAlias = index.GetAliasMap();
        // The dictionary is one lasting instance, so ids from an earlier index must go before the
        // new names are added.
        ClassIDStrings.Clear();
        foreach (var name in EntityEtcIndex.Keys)
        {
            // The text must survive a round trip: "7" and "-7" pass, but "007" parses as 7, prints
            // as "7" and is refused. ClassIDStrings can then turn an id back into the exact name
            // that serves as index key and database path.
            if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var classId)
                || classId.ToString(CultureInfo.InvariantCulture) != name)
            {
                throw new InvalidDataException("The entity name \"" + name + "\" is not the decimal text of a class id.");
            }

            if (!ClassIDStrings.TryAdd(classId, name))
            {
                throw new InvalidDataException("Two entity names have the class id " + classId + ".");
            }
        }
    }

    /// <summary>
    /// Turns a null from the asset system into an exception naming the type and key, so
    /// LoadEntityEtc stops instead of going on with missing data.
    /// </summary>
    private static async Task<T> Require<T>(string key)
        where T : class
        => await ContentAssets.LoadAssetAsync<T>(key) ?? throw new InvalidOperationException("The content has no " + typeof(T).Name + " \"" + key + "\".");
}
