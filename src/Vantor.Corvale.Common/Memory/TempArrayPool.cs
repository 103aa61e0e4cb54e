namespace Vantor.Corvale.Common;

/// <summary>
/// Short leases of consecutive slots of one 128-slot array per element type, carved by two lists that each
/// grow from their own top mark. Main thread only.
/// </summary>
public static partial class TempArrayPool<T>
{
    public const int SIZE = 128;

    internal static readonly T[] Data = new T[SIZE];
    private static AllocList list1 = new();
    private static AllocList list2 = new();
    private static bool usingList2;
    private static readonly List<ArraySegment<T>> segmentInList2 = new(2);

    internal static bool UsingList2 => usingList2;

    internal static (int Start, int End, int Count) List1State => (list1.Start, list1.End, list1.Records.Count);

    internal static (int Start, int End, int Count) List2State => (list2.Start, list2.End, list2.Records.Count);

    public static ArraySegment<T> Take(int count)
    {
        if (count < 0 || count > SIZE)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A temporary array holds at most 128 slots");
        }

        if (SIZE - Active.End < count)
        {
            usingList2 = !usingList2;
        }

        ref var active = ref Active;
        ref var other = ref Other;
        // No room, or the lease would cover slots the other list still holds: serve it from its own array.
        if (SIZE - active.End < count || Overlaps(active.End, count, in other))
        {
            return new ArraySegment<T>(new T[count]);
        }

        var segment = new ArraySegment<T>(Data, active.End, count);
        active.Add(segment);
        if (usingList2)
        {
            segmentInList2.Add(segment);
        }

        return segment;
    }

    public static void Return(ArraySegment<T> segment)
    {
        if (segment.Array != Data)
        {
            // A lease served from its own array has no bookkeeping.
            if (segment.Array is null)
            {
                throw new ArgumentException("Not a leased segment", nameof(segment));
            }

            return;
        }

        var index = segmentInList2.LastIndexOf(segment);
        if (index >= 0)
        {
            if (!list2.Free(segment))
            {
                throw new ArgumentException("Not a leased segment", nameof(segment));
            }

            segmentInList2.RemoveAt(index);
            return;
        }

        if (!list1.Free(segment))
        {
            throw new ArgumentException("Not a leased segment", nameof(segment));
        }
    }

    private static ref AllocList Active => ref usingList2 ? ref list2 : ref list1;

    private static ref AllocList Other => ref usingList2 ? ref list1 : ref list2;

    private static bool Overlaps(int offset, int count, in AllocList other) =>
        count > 0 && other.Records.Count > 0 && offset < other.End && offset + count > other.Start;
}
