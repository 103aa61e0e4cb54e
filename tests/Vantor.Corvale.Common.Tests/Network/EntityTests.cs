/*
 * Sends entity messages down the network message path and checks the entities that result. The
 * static constructor registers a factory and a field table for Hero once for the whole class,
 * while each test takes a rid of its own because EntityManager is a shared instance. Tests send
 * Init, FieldUpdate or drop bodies through Pass and look the entity up again with Find.
 */
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.TestServer;

namespace Vantor.Corvale.Common.Tests.Network;

public sealed class EntityTests : TreeFixture
{
    sealed class Hero(string? rid) : EntityObject(rid), IUpdatableObject
    {
        public int Level;
        public string? Name;
        public Dictionary<string, long> Stats = new();
        public int Inits;

        public void FinishInit() => Inits++;
    }

    const int HeroClass = 7100;
    static int ridCounter;
    /// <summary>
    /// xUnit creates a new instance for each test, so the counter gives them "hero-1", "hero-2" and
    /// so on, and no test meets another's entity.
    /// </summary>
    readonly string rid = "hero-" + Interlocked.Increment(ref ridCounter);

    static EntityTests()
    {
        // A span of class ids, 7100 to 7109, shares one factory; the first test uses 7103 to show
        // that an id inside the span works.
        EntityManager.Instance.RegisterClass("Hero", HeroClass, HeroClass + 9, (_, rid) => new Hero(rid));
        // Only "stats" uses the key, setting one dictionary entry per call; the last delegate
        // empties Stats before a whole map is written. Any other field gets a UInt32 setter that
        // throws, so a value that reached it would fail.
        UpdatableHelper.Register(typeof(Hero), (field, key) => field switch
        {
            "level" => new UpdatableHelper.UpdatableFieldInfo(TypeCode.Int32, (e, v) => ((Hero)e).Level = (int)v!),
            "name" => new UpdatableHelper.UpdatableFieldInfo(TypeCode.String, (e, v) => ((Hero)e).Name = (string?)v),
            "stats" => new UpdatableHelper.UpdatableFieldInfo(TypeCode.Int64, (e, v) => ((Hero)e).Stats[key!] = (long)v!),
            _ => new UpdatableHelper.UpdatableFieldInfo(TypeCode.UInt32, (_, _) => throw new InvalidOperationException()),
        }, (e, field) => ((Hero)e).Stats.Clear());
    }

    static byte[] Init(params object?[] payload) => Envelope.Of("entity_init", Envelope.List(payload));

    static byte[] FieldUpdate(params object?[] payload) => Envelope.Of("field_update", Envelope.List(payload));

    Hero? Find() => EntityManager.Instance.GetObjectByRID(rid) as Hero;

    [Fact]
    public void Entity_init_creates_fills_and_finishes_an_entity()
    {
        Pass(Init(rid, HeroClass + 3, new Dictionary<string, object?>
        {
            ["level"] = 4, ["name"] = "Ann", ["stats"] = new Dictionary<string, object?> { ["str"] = 9L },
        }));

        var hero = Find()!;
        // The final 1 shows that FinishInit ran exactly once for the new entity.
        Assert.Equal((4, "Ann", 9L, 1), (hero.Level, hero.Name, hero.Stats["str"], hero.Inits));
    }

    [Fact]
    public void An_unknown_class_id_warns_and_creates_nothing()
    {
        Pass(Init(rid, 1, new Dictionary<string, object?>()));

        Assert.Null(Find());
        Assert.Contains(Recorded.Entries, e => e.Category == "EntityInit" && e.Message == "Unknown entity class_id 1, init entity failed");
    }

    [Fact]
    public void A_map_field_update_clears_then_sets_and_an_unsupported_type_still_fires()
    {
        Pass(Init(rid, HeroClass, new Dictionary<string, object?> { ["stats"] = new Dictionary<string, object?> { ["old"] = 1L } }));
        var hero = Find()!;
        int fired = 0;
        UpdatableHelper.GetFieldData(hero, "mystery").On = () => fired++;

        // When the second item is null, the third names the field; otherwise the second is the
        // field and the third its key. The map replaces "stats", so "old" goes, and the "mystery"
        // update still fires its callback without stopping the "level" update after it.
        Pass(FieldUpdate(rid, null, "stats", new Dictionary<string, object?> { ["new"] = 2L }),
            FieldUpdate(rid, "mystery", "", 5),
            FieldUpdate(rid, null, "level", 8));

        Assert.Equal(["new"], hero.Stats.Keys);
        Assert.Equal(8, hero.Level);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Drop_unregisters_and_owners_lose_their_child()
    {
        var child = rid + "-pet";
        Pass(Init(rid, HeroClass, new Dictionary<string, object?>()),
            Init(child, HeroClass, new Dictionary<string, object?> { ["owner_rid"] = rid }));
        var owner = Find()!;
        Assert.Single(owner.Children);

        // The second drop names a rid that has no entity and must pass without harm.
        Pass(Envelope.Of("drop", Envelope.List(HeroClass, child, "gone")), Envelope.Of("drop", Envelope.List(HeroClass, "nobody", "")));

        Assert.Empty(owner.Children);
        Assert.Null(EntityManager.Instance.GetObjectByRID(child));
    }
}
