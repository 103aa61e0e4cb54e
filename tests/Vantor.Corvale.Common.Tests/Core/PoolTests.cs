/*
 * Checks the contract of the object pools: a released item is handed out again, latest first, and
 * releasing an item that is already pooled raises DuplicateRelease. The strict pool fails when it
 * is empty, while the allocating pool creates a new item. Two theories run these rules over many
 * pools, using factories so that pools or items are obtained inside the test. The list pool and
 * the tree's object pools are reached through static members and therefore outlive a single test.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common.Tests.Core;

public sealed class PoolTests
{
    private class Item;

    private sealed class DerivedItem : Item;

    [Fact]
    public void The_strict_pool_runs_empty_with_an_error()
    {
        var pool = new ObjectPool<Item>();
        pool.Release(new Item());
        pool.Release(new Item());

        pool.Request();
        pool.Request();

        Assert.Equal(PoolExceptionType.NoEnoughItems, Assert.Throws<PoolException>(pool.Request).Type);
    }

    [Fact]
    public void Releasing_twice_fails_and_leaves_the_pool_unchanged()
    {
        var pool = new AutoAllocatePool<Item>();
        var item = new Item();
        pool.Release(item);

        Assert.Equal(PoolExceptionType.DuplicateRelease, Assert.Throws<PoolException>(() => pool.Release(item)).Type);
        Assert.Equal(1, pool.Count);
        // Null is reported as an argument error naming "item", not as a PoolException.
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => pool.Release(null!)).ParamName);
    }

    private class FlaggedItem : IPoolItem
    {
        private bool inPool;

        /// <summary>
        /// Stores the new state and returns the previous one, which lets a pool mark and check in
        /// one call: the first release gets false back, a second release gets true.
        /// </summary>
        public bool ExchangeInPool(bool value)
        {
            var was = inPool;
            inPool = value;
            return was;
        }
    }

    private sealed class DerivedFlaggedItem : FlaggedItem;

    /// <summary>A pool, an item for it, and the item as that pool's Release takes it.</summary>
    public static TheoryData<string, Func<(IObjectPool<object> Pool, object Item)>> Pools => new()
    {
        { "strict, plain item", () => (Wrap(new ObjectPool<Item>()), new Item()) },
        { "auto, plain item", () => (Wrap(new AutoAllocatePool<Item>()), new Item()) },
        { "strict, flagged item", () => (Wrap(new ObjectPool<FlaggedItem>()), new FlaggedItem()) },
        { "auto, flagged item", () => (Wrap(new AutoAllocatePool<FlaggedItem>()), new FlaggedItem()) },
        { "facade, flagged item", () => (Wrap(new AutoAllocatePool<DerivedFlaggedItem, FlaggedItem>()), new DerivedFlaggedItem()) },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void Every_pool_refuses_a_second_release_and_takes_an_item_back_after_handing_it_out(
        string kind, Func<(IObjectPool<object> Pool, object Item)> make)
    {
        var (pool, item) = make();
        pool.Release(item);

        var second = Assert.Throws<PoolException>(() => pool.Release(item));

        // Passing kind as the message names the failing row, which a plain Equal would not do.
        Assert.True(second.Type == PoolExceptionType.DuplicateRelease, kind);
        Assert.Same(item, pool.Request());
        // Handed out again, the item is no longer pooled: one release is fine, a second one is not.
        pool.Release(item);
        // Getting here proves that Request cleared the pooled state; otherwise the release just
        // before would have been refused.
        Assert.Same(item, pool.Request());
    }

    [Fact]
    public void A_flagged_item_pooled_in_one_pool_is_refused_by_another()
    {
        var first = new AutoAllocatePool<FlaggedItem>();
        var second = new AutoAllocatePool<FlaggedItem>();
        var item = new FlaggedItem();
        first.Release(item);

        // The pooled mark sits in the item itself, so the second pool sees what the first one set.
        // Its count of 0 shows that the refused item was not stored.
        Assert.Equal(PoolExceptionType.DuplicateRelease, Assert.Throws<PoolException>(() => second.Release(item)).Type);
        Assert.Equal(0, second.Count);
    }

    /// <summary>Each of the tree's pooled objects: take one from its pool and give it back.</summary>
    public static TheoryData<string, Func<Action>> TreeObjects => new()
    {
        { "tree node", () => DBase.TreeNode.Obtain().Retain },
        { "typed value", () => DBase.TreeNode.NodeDataPool<long>.Instance.Request().Retain },
        { "link", () => DBase.TreeNode.LinkDataPool.Instance.Request().Retain },
        { "list view", () => DBase.TreeNode.ListDataPool.Instance.Request().Retain },
        { "snapshot", () => DBase.TreeNode.CacheInfoNodeDataPool.Instance.Request().Retain },
        { "existence subscriber", () => DBase.SubscriberExistence.Obtain().Retain },
        { "child-existence subscriber", () => DBase.SubscriberChildExistence.Obtain().Retain },
        { "data subscriber", () => DBase.Subscriber<long>.Obtain().Retain },
    };

    [Theory]
    [MemberData(nameof(TreeObjects))]
    public void The_trees_pooled_objects_refuse_a_second_release(string kind, Func<Action> obtain)
    {
        // The factory takes an object from its pool and returns that object's Retain as a
        // delegate. Despite its name, Retain gives the object back here, so calling it a second
        // time is a double release.
        var retain = obtain();
        retain();

        var second = Assert.Throws<PoolException>(retain);

        Assert.True(second.Type == PoolExceptionType.DuplicateRelease, kind);
    }

    /// <summary>
    /// The theory needs one pool type for all rows, and IObjectPool takes T as well as returning
    /// it, so a pool of a specific class cannot simply be used as a pool of object.
    /// </summary>
    private static IObjectPool<object> Wrap<T>(IObjectPool<T> pool)
        where T : class => new Untyped<T>(pool);

    private sealed class Untyped<T>(IObjectPool<T> pool) : IObjectPool<object>
        where T : class
    {
        public object Request() => pool.Request();

        /// <summary>
        /// The cast restores the type the inner pool expects; an item of another class fails here,
        /// before the pool sees it.
        /// </summary>
        public void Release(object item) => pool.Release((T)item);
    }

    [Fact]
    public void PreAllocate_fills_the_pool_and_requests_take_the_latest_first()
    {
        var pool = new AutoAllocatePool<Item>();
        pool.PreAllocate(3);
        Assert.Equal(3, pool.Count);

        var taken = new[] { pool.Request(), pool.Request(), pool.Request() };
        pool.Release(taken[1]);
        Assert.Same(taken[1], pool.Request());
        // The three allocated items are all out by now, so this request finds the pool empty and
        // must create a fourth. The count stays 0 because a new item is handed out without being
        // pooled.
        var fresh = pool.Request();

        Assert.DoesNotContain(fresh, taken);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void The_typed_facade_keeps_derived_items_in_its_allocator()
    {
        var pool = new AutoAllocatePool<DerivedItem, Item>();
        pool.PreAllocate(2);

        var item = pool.Request();

        // IsType demands the exact class, so a plain Item created by the pool would fail.
        Assert.IsType<DerivedItem>(item);
        Assert.Equal(1, pool.Count);
        pool.Release(item);
        Assert.Equal(PoolExceptionType.DuplicateRelease, Assert.Throws<PoolException>(() => pool.Release(item)).Type);
        // Release accepts the base class at compile time, so a plain Item is only turned away at
        // run time, by the cast.
        Assert.Throws<InvalidCastException>(() => pool.Release(new Item()));
    }

    [Fact]
    public void Lists_come_back_empty()
    {
        var list = ListPool<int>.Request();
        list.AddRange([1, 2, 3, 4, 5]);

        ListPool<int>.Release(list);

        // The pool is shared by all users of int lists, so this check relies on nothing else
        // taking or returning one in between.
        Assert.Same(list, ListPool<int>.Request());
        Assert.Empty(list);
    }
}
