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
        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => pool.Release(null!)).ParamName);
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

        Assert.IsType<DerivedItem>(item);
        Assert.Equal(1, pool.Count);
        pool.Release(item);
        Assert.Equal(PoolExceptionType.DuplicateRelease, Assert.Throws<PoolException>(() => pool.Release(item)).Type);
        Assert.Throws<InvalidCastException>(() => pool.Release(new Item()));
    }

    [Fact]
    public void Lists_come_back_empty()
    {
        var list = ListPool<int>.Request();
        list.AddRange([1, 2, 3, 4, 5]);

        ListPool<int>.Release(list);

        Assert.Same(list, ListPool<int>.Request());
        Assert.Empty(list);
    }
}
