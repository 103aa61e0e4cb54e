namespace Vantor.Corvale.Platform.Scene;

/// <summary>
/// The components of one per-frame pass, in ascending execution order and, within an order, in the order
/// they were enabled. Removal leaves a hole that the next pass closes, so neither adding nor running allocates
/// once the buckets have grown.
/// </summary>
internal sealed class HookList(HookKind kind)
{
    private readonly List<Bucket> buckets = [];

    public void Add(Component component, int order)
    {
        ref var slot = ref component.SlotFor(kind);
        if (slot.Bucket is not null)
        {
            return;
        }

        var bucket = BucketFor(order);
        if (bucket.Count == bucket.Items.Length)
        {
            Array.Resize(ref bucket.Items, bucket.Items.Length * 2);
        }

        slot.Bucket = bucket;
        slot.Index = bucket.Count;
        bucket.Items[bucket.Count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.SlotFor(kind);
        if (slot.Bucket is not { } bucket)
        {
            return;
        }

        bucket.Items[slot.Index] = null;
        bucket.Holes++;
        slot.Bucket = null;
    }

    /// <summary>Runs the pass; components added while it runs wait for the next one.</summary>
    public void Run()
    {
        foreach (var bucket in buckets)
        {
            bucket.Limit = bucket.Count;
        }

        // By index: a bucket made during the pass may shift the others, but only limits taken above run.
        for (var b = 0; b < buckets.Count; b++)
        {
            var bucket = buckets[b];
            var n = bucket.Limit;
            bucket.Limit = 0;
            for (var i = 0; i < n; i++)
            {
                bucket.Items[i]?.RunFrameHook(kind);
            }
        }

        Compact();
    }

    private void Compact()
    {
        foreach (var bucket in buckets)
        {
            if (bucket.Holes == 0)
            {
                continue;
            }

            var w = 0;
            for (var r = 0; r < bucket.Count; r++)
            {
                var c = bucket.Items[r];
                if (c is null)
                {
                    continue;
                }

                bucket.Items[w] = c;
                c.SlotFor(kind).Index = w;
                w++;
            }

            Array.Clear(bucket.Items, w, bucket.Count - w);
            bucket.Count = w;
            bucket.Holes = 0;
        }
    }

    private Bucket BucketFor(int order)
    {
        int lo = 0, hi = buckets.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (buckets[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (lo < buckets.Count && buckets[lo].Order == order)
        {
            return buckets[lo];
        }

        var bucket = new Bucket { Order = order };
        buckets.Insert(lo, bucket);
        return bucket;
    }

    internal sealed class Bucket
    {
        public int Order;
        public Component?[] Items = new Component?[16];
        public int Count;
        public int Holes;
        public int Limit;
    }
}
