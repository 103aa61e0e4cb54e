/*
 * Pins the rules of the value holders behind the tree's nodes: when two values count as equal, how
 * a pooled holder is reset, and how a holder is read by type. Equality matters beyond this class,
 * because writing an equal value leaves no cached entry and so nothing to publish.
 */
using System.Numerics;
using static Vantor.Corvale.Common.DBase;
using static Vantor.Corvale.Common.DBase.TreeNode;

namespace Vantor.Corvale.Common.Tests.DataTree;

public class NodeDataTests : TreeFixture
{
    /// <summary>
    /// Floats treat NaN as equal to itself, but a vector with a NaN component differs from its
    /// copy. Dates compare by ticks and ignore the kind, and pairs compare the contents of their
    /// boxed values.
    /// </summary>
    public static TheoryData<object, object, bool> Equalities => new()
    {
        { float.NaN, float.NaN, true },
        { 1.5f, 1.5f, true },
        { 0f, -0f, true },
        { new Vector2(float.NaN, 1), new Vector2(float.NaN, 1), false },
        { new Vector2(1, 2), new Vector2(1, 2), true },
        { new DateTime(100, DateTimeKind.Utc), new DateTime(100, DateTimeKind.Local), true },
        { new DateTime(100), new DateTime(101), false },
        { new KeyValuePair<object, object>("k", 1), new KeyValuePair<object, object>("k", 1), true },
        { new KeyValuePair<object, object>("k", 1), new KeyValuePair<object, object>("k", 2), false },
    };

    [Theory]
    [MemberData(nameof(Equalities))]
    public void ValueEquality_FollowsEachTypesRule(object a, object b, bool equal)
    {
        var result = a switch
        {
            float x => NodeData<float>.ValueEquals(x, (float)b),
            Vector2 x => NodeData<Vector2>.ValueEquals(x, (Vector2)b),
            DateTime x => NodeData<DateTime>.ValueEquals(x, (DateTime)b),
            KeyValuePair<object, object> x => NodeData<KeyValuePair<object, object>>.ValueEquals(x, (KeyValuePair<object, object>)b),
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(equal, result);
    }

    [Fact]
    public void TextComparesByContent_NullOnlyEqualsNull()
    {
        // The second text is built at run time, so it is another object and only a comparison by
        // content can match.
        Assert.True(NodeData<object>.ValueEquals("ab", new string(['a', 'b'])));
        Assert.True(NodeData<object>.ValueEquals(null!, null!));
        Assert.False(NodeData<object>.ValueEquals(null!, "x"));
    }

    [Fact]
    public void RewritingNaN_IsNoChange_ButAVectorWithNaNIs()
    {
        var node = Node("f");
        node.SetData(float.NaN);
        TreeNode.PublishAllUpdates();
        node.SetData(float.NaN);
        // The equality rules seen through a node: rewriting NaN leaves no entry, while the
        // vector's rewrite counts as a change.
        Assert.False(node.HasCachedData);
        var v = Node("v");
        v.SetData(new Vector2(float.NaN, 0));
        TreeNode.PublishAllUpdates();
        v.SetData(new Vector2(float.NaN, 0));
        Assert.True(v.HasCachedData);
    }

    [Fact]
    public void RetainedValue_ComesBackClean()
    {
        var pool = NodeDataPool<long>.Instance;
        var value = pool.Request();
        value.Value = 9;
        value.Commit();
        // Hands the holder back to the pool. The next request returns the same object, which must
        // have lost both its value 9 and its committed mark.
        value.Retain();
        var again = pool.Request();
        Assert.Same(value, again);
        Assert.False(again.Committed);
        Assert.Equal(0, again.Value);
        again.Retain();
    }

    /// <summary>
    /// A subclass adding nothing, to show that TryGet accepts types derived from the holder.
    /// </summary>
    private sealed class MirrorValue : NodeData<long>
    {
    }

    [Fact]
    public void SubclassedValue_ReadsAsItsType()
    {
        var value = new MirrorValue { Value = 3 };
        Assert.True(value.TryGet<long>(out var read));
        Assert.Equal(3, read);
        Assert.False(value.TryGet<int>(out _));
    }

    [Fact]
    public void Snapshot_RecordsOnlyANodeWithChildDataAndNoValue()
    {
        Db.Set(["a", "b"], 1L);
        // "a.b" holds a value, so nothing is recorded; "a" exists only through its child and gets
        // a snapshot, which refuses to be cloned.
        Assert.Null(CacheInfoNodeDataPool.Record(Find("a", "b")!));
        var info = CacheInfoNodeDataPool.Record(Find("a")!)!;
        Assert.False(info.ContainsData);
        Assert.True(info.ContainsChildData);
        Assert.Throws<NotSupportedException>(() => info.Clone(false));
        info.Retain();
    }
}
