/*
 * Checks a pool that leases slices of a 128-slot array and switches to a second list when a lease
 * does not fit on top of the first. The state tuples read as start of the first live lease, end of
 * the used range, and number of live leases. Returning the last live lease resets a list to (0, 0,
 * 0), so tests end on that state to show that nothing leaked.
 */
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Common.Tests.Core;

// Every test leases from its own element type: the pools are static per type.
public sealed class TempArrayPoolTests
{
    private sealed record A;
    private sealed record B;
    private sealed record C;
    private sealed record D;
    private sealed record E;
    private sealed record F;
    private sealed record G;

    [Fact]
    public void Returned_in_reverse_order_the_list_is_empty_again()
    {
        var first = TempArrayPool<A>.Take(3);
        var second = TempArrayPool<A>.Take(2);
        Assert.Equal((0, 5, 2), TempArrayPool<A>.List1State);

        TempArrayPool<A>.Return(second);
        TempArrayPool<A>.Return(first);

        Assert.Equal((0, 0, 0), TempArrayPool<A>.List1State);
    }

    [Fact]
    public void Returned_in_taking_order_the_marks_follow_the_first_live_lease()
    {
        var first = TempArrayPool<B>.Take(3);
        var second = TempArrayPool<B>.Take(2);

        TempArrayPool<B>.Return(first);
        // Slots 0 to 2 are free again, so the start moves to 3, while the end stays at 5 because
        // the second lease is still live.
        Assert.Equal((3, 5, 1), TempArrayPool<B>.List1State);
        TempArrayPool<B>.Return(second);
        Assert.Equal((0, 0, 0), TempArrayPool<B>.List1State);
    }

    [Fact]
    public void Edge_sizes_zero_full_and_too_many()
    {
        var none = TempArrayPool<C>.Take(0);
        TempArrayPool<C>.Return(none);
        // Taking all 128 slots works only on an empty list, so this also shows that the empty
        // lease above left nothing behind.
        var full = TempArrayPool<C>.Take(128);
        Assert.Equal(128, full.Count);
        Assert.Same(TempArrayPool<C>.Data, full.Array);
        TempArrayPool<C>.Return(full);

        Assert.Throws<ArgumentOutOfRangeException>(() => TempArrayPool<C>.Take(129));
        Assert.Throws<ArgumentOutOfRangeException>(() => TempArrayPool<C>.Take(-1));
        Assert.Equal((0, 0, 0), TempArrayPool<C>.List1State);
    }

    [Fact]
    public void Returning_a_lease_twice_fails_and_changes_nothing()
    {
        var lease = TempArrayPool<D>.Take(4);
        var other = TempArrayPool<D>.Take(1);
        TempArrayPool<D>.Return(lease);

        // After the first return the live range starts at 4, so a lease at offset 0 is no longer
        // live. The refused call must leave the marks at (4, 5, 1).
        Assert.Throws<ArgumentException>(() => TempArrayPool<D>.Return(lease));
        Assert.Equal((4, 5, 1), TempArrayPool<D>.List1State);
        TempArrayPool<D>.Return(other);
    }

    [Fact]
    public void A_lease_that_does_not_fit_on_top_switches_to_the_empty_second_list()
    {
        var filler = TempArrayPool<E>.Take(120);
        var kept = TempArrayPool<E>.Take(6);
        TempArrayPool<E>.Return(filler);
        Assert.Equal((120, 126, 1), TempArrayPool<E>.List1State);

        // The used range ends at 126, leaving two slots of 128, so five do not fit. The 120 free
        // slots below the live lease are not reused; the lease starts at offset 0 of the second
        // list instead.
        var switched = TempArrayPool<E>.Take(5);

        Assert.True(TempArrayPool<E>.UsingList2);
        Assert.Equal(0, switched.Offset);
        Assert.Same(TempArrayPool<E>.Data, switched.Array);
        TempArrayPool<E>.Return(switched);
        // This lease belongs to the first list although the pool now uses the second, so Return
        // has to find the right list from the lease itself.
        TempArrayPool<E>.Return(kept);
        Assert.Equal((0, 0, 0), TempArrayPool<E>.List1State);
        Assert.Equal((0, 0, 0), TempArrayPool<E>.List2State);
    }

    [Fact]
    public void Nested_leases_past_128_slots_never_overlap()
    {
        var live = new List<ArraySegment<F>>();
        // The fixed seed repeats the same sequence of leases on every run, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (var step = 0; step < 2000; step++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                // Leases end innermost first, as the callers' using blocks do, with the odd early return.
                var index = random.Next(4) == 0 ? random.Next(live.Count) : live.Count - 1;
                TempArrayPool<F>.Return(live[index]);
                live.RemoveAt(index);
                continue;
            }

            var lease = TempArrayPool<F>.Take(random.Next(1, 40));
            foreach (var other in live)
            {
                // Leases from different arrays cannot overlap. Within one array, one range must
                // end at or before the other's start, so 0+3 and 3+2 are disjoint.
                var disjoint = other.Array != lease.Array
                    || other.Offset + other.Count <= lease.Offset
                    || lease.Offset + lease.Count <= other.Offset;
                Assert.True(disjoint, $"lease {lease.Offset}+{lease.Count} overlaps {other.Offset}+{other.Count}");
            }

            lease.AsSpan().Fill(new F());
            live.Add(lease);
        }

        // Walks backwards to return the leftover leases innermost first; both lists must then be
        // empty.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            TempArrayPool<F>.Return(live[i]);
        }

        Assert.Equal((0, 0, 0), TempArrayPool<F>.List1State);
        Assert.Equal((0, 0, 0), TempArrayPool<F>.List2State);
    }

    [Fact]
    public void A_disposable_array_leases_and_returns_its_slots()
    {
        using (var path = new DisposableArray<G>(2))
        {
            Assert.Equal(2, path.Span.Length);
            Assert.Equal(2, path.Memory.Length);
            // The constructor has already taken the lease, and leaving the using block returns it.
            Assert.Equal((0, 2, 1), TempArrayPool<G>.List1State);
        }

        Assert.Equal((0, 0, 0), TempArrayPool<G>.List1State);
    }
}
