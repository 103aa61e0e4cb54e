using static Vantor.Corvale.Common.DBase;

namespace Vantor.Corvale.Common.Tests.DataTree;

/// <summary>
/// Seeded runs of writes, deletes, links and subscriptions over a few paths whose links point into each other's
/// subtrees: every operation must finish, however the links cross. Seed 5 once grew the tree without end.
/// </summary>
public class CrossedLinkTests : TreeFixture
{
    private static readonly string[] Paths = ["a", "a/b", "a/b/c", "b", "b/c", "b/c/a", "c", "a/c", "c/a/b", "b/a"];

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void RandomCrossedLinks_NeverRunAway(int seed)
    {
        var random = new Random(seed);
        var data = new List<(string[] Path, Action<long, bool> Callback)>();
        var children = new List<(string[] Path, Action<string, bool> Callback)>();
        string[] Pick() => Paths[random.Next(Paths.Length)].Split('/');
        for (var step = 0; step < 300; step++)
        {
            var path = Pick();
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    Db.Set(path, (long)random.Next(3));
                    break;
                case 2:
                    Db.Delete(path);
                    break;
                case 3:
                case 4:
                    Db.Link(path, Pick());
                    break;
                case 5:
                    Action<long, bool> onValue = (_, _) => { };
                    data.Add((path, onValue));
                    Db.SubscribeData(path, onValue);
                    break;
                default:
                    Action<string, bool> onChild = (_, _) => { };
                    children.Add((path, onChild));
                    Db.SubscribeChild(path, onChild);
                    break;
            }
            foreach (var read in Paths)
                Db.Query<long>(read.Split('/'), out _);
        }
        foreach (var (path, callback) in data)
            Db.UnsubscribeData(path, callback);
        foreach (var (path, callback) in children)
            Db.UnsubscribeChild(path, callback);
        Db.Reset();
        Assert.Empty(Errors);
    }
}
