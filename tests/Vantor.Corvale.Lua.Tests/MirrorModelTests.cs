using Vantor.Corvale.Common;

namespace Vantor.Corvale.Lua.Tests;

/// <summary>
/// Seeded random writes and deletions from C# and from Lua, some in deferred batches; after each step every path's
/// read from Lua matches a plain model of the tree: a leaf's value, a table over a node with values below, nil else.
/// </summary>
public sealed class MirrorModelTests : LuaFixture
{
    private static readonly string[] Names = ["a", "b", "c"];

    private static IEnumerable<string[]> Paths()
    {
        foreach (var x in Names)
        {
            yield return ["M", x];
            foreach (var y in Names)
            {
                yield return ["M", x, y];
                foreach (var z in Names)
                    yield return ["M", x, y, z];
            }
        }
    }

    private static readonly string[][] All = [.. Paths()];
    private static readonly string[][] Leaves = [.. All.Where(p => p.Length == 4)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Reads_from_Lua_follow_the_tree_after_every_step(int seed)
    {
        var random = new Random(seed);
        var model = new Dictionary<string, object>();
        var deferred = false;
        for (var step = 0; step < 1500; step++)
        {
            var path = random.Next(4) == 0 ? All[random.Next(All.Length)] : Leaves[random.Next(Leaves.Length)];
            var key = string.Join(".", path);
            string done;
            switch (random.Next(6))
            {
                case 0 when path.Length == 4:
                    var number = (long)random.Next(5);
                    Db.Set(path, number);
                    model[key] = number;
                    done = $"Set {key} = {number}";
                    break;
                case 1 when path.Length == 4:
                    var text = "t" + random.Next(3);
                    Db.Set<object>(path, text);
                    model[key] = text;
                    done = $"Set {key} = {text}";
                    break;
                case 2 when path.Length == 4:
                    var written = (long)random.Next(5);
                    Run($"Host.Vantor.Corvale.Common.LuaDBase.Instance:UpdateDataInt(Dbase, '{key}', {written})");
                    model[key] = written;
                    done = $"Lua write {key} = {written}";
                    break;
                case 3:
                    Db.Delete(path);
                    foreach (var k in model.Keys.Where(k => k == key || k.StartsWith(key + ".", StringComparison.Ordinal)).ToList())
                        model.Remove(k);
                    done = $"Delete {key}";
                    break;
                case 4:
                    deferred = !deferred;
                    Db.EnableDeferredPublish(deferred);
                    done = deferred ? "defer" : "publish";
                    break;
                default:
                    // A read from Lua may give a node its table; reads are part of what is explored.
                    Run("local _ = " + Expression(path));
                    done = $"Read {key}";
                    break;
            }

            if (deferred)
                continue;
            foreach (var p in All)
                Check(p, model, seed, step, done);
        }
    }

    private static string Expression(string[] path) => "Dbase." + string.Join(" and Dbase.", Enumerable.Range(1, path.Length).Select(n => string.Join(".", path.Take(n))));

    private void Check(string[] path, Dictionary<string, object> model, int seed, int step, string done)
    {
        var key = string.Join(".", path);
        var expected = path.Length == 4
            ? model.GetValueOrDefault(key)
            : model.Keys.Any(k => k.StartsWith(key + ".", StringComparison.Ordinal)) ? "table" : null;
        var read = Eval($"(function() local v = {Expression(path)} if type(v) == 'table' then return 'table' end return v end)()");
        Assert.True(Equals(expected, read), $"seed {seed}, step {step} ({done}): {key} reads {read ?? "nil"}, the tree has {expected ?? "nothing"}");
    }
}
