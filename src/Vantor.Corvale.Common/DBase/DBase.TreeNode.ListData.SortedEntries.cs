namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        public partial class ListData
        {
            /// <summary>
            /// The entries that pass the filters, in list order, each knowing its place. Changed entries are lifted
            /// out first, leaving holes, so that the rest stays sorted while each is placed again by binary search;
            /// an entry placed fills the nearest hole by moving only the entries in between. The range of places
            /// whose entry changed is kept for the relinking of elements.
            /// </summary>
            private sealed class SortedEntries
            {
                // Empty until used: the pool makes thousands of list values ahead.
                private Entry?[] items = [];

                /// <summary>Places lifted out and not filled yet, in ascending order.</summary>
                private readonly List<int> holes = new();

                /// <summary>Places in use, holes included.</summary>
                public int Count { get; private set; }

                /// <summary>First and last place whose entry may differ since <see cref="StartChanges"/>.</summary>
                public int ChangedFrom { get; private set; } = int.MaxValue;

                public int ChangedTo { get; private set; } = -1;

                public Entry this[int index] => items[index]!;

                public void StartChanges()
                {
                    ChangedFrom = int.MaxValue;
                    ChangedTo = -1;
                }

                public void Clear()
                {
                    for (var i = 0; i < Count; i++)
                    {
                        if (items[i] is { } entry)
                            entry.Position = -1;
                    }
                    Array.Clear(items, 0, Count);
                    Count = 0;
                    holes.Clear();
                }

                /// <summary>Takes these entries, sorted.</summary>
                public void Fill(List<Entry> entries, Comparison<Entry?> order)
                {
                    Clear();
                    Reserve(entries.Count);
                    for (var i = 0; i < entries.Count; i++)
                        items[i] = entries[i];
                    Count = entries.Count;
                    items.AsSpan(0, Count).Sort(order);
                    for (var i = 0; i < Count; i++)
                        items[i]!.Position = i;
                }

                /// <summary>Takes entry out, leaving a hole until an entry is placed there or the holes are closed.</summary>
                public void Lift(Entry entry)
                {
                    var at = entry.Position;
                    if (at < 0)
                        return;
                    items[at] = null;
                    entry.Position = -1;
                    var i = holes.BinarySearch(at);
                    holes.Insert(~i, at);
                    Widen(at, at);
                }

                /// <summary>Puts a lifted entry where order puts it among the others.</summary>
                public void Place(Entry entry, Comparison<Entry?> order)
                {
                    var at = Search(entry, order);
                    var next = holes.BinarySearch(at);
                    if (next < 0)
                        next = ~next;
                    var left = next > 0 ? holes[next - 1] : -1;
                    var right = next < holes.Count ? holes[next] : -1;
                    if (left >= 0 && (right < 0 || at - 1 - left <= right - at))
                    {
                        // The entries between the hole and the place move down one.
                        Array.Copy(items, left + 1, items, left, at - 1 - left);
                        items[at - 1] = entry;
                        holes.RemoveAt(next - 1);
                        Renumber(left, at - 1);
                    }
                    else if (right >= 0)
                    {
                        Array.Copy(items, at, items, at + 1, right - at);
                        items[at] = entry;
                        holes.RemoveAt(next);
                        Renumber(at, right);
                    }
                    else
                    {
                        Reserve(Count + 1);
                        Array.Copy(items, at, items, at + 1, Count - at);
                        items[at] = entry;
                        Count++;
                        Renumber(at, Count - 1);
                    }
                }

                /// <summary>Moves every entry after a remaining hole down, so the places are 0 to Count - 1 again.</summary>
                public void CloseHoles()
                {
                    if (holes.Count == 0)
                        return;
                    var first = holes[0];
                    var write = first;
                    for (var read = first; read < Count; read++)
                    {
                        if (items[read] is not { } entry)
                            continue;
                        items[write] = entry;
                        entry.Position = write;
                        write++;
                    }
                    Array.Clear(items, write, Count - write);
                    Widen(first, Count - 1);
                    Count = write;
                    holes.Clear();
                }

                /// <summary>
                /// The place before which entry goes: every entry before it orders before entry, every one from it
                /// on does not. Holes are stepped over.
                /// </summary>
                private int Search(Entry entry, Comparison<Entry?> order)
                {
                    var low = 0;
                    var high = Count;
                    while (low < high)
                    {
                        var mid = (int)((uint)(low + high) >> 1);
                        var probe = mid;
                        while (probe < high && items[probe] == null)
                            probe++;
                        if (probe < high && order(items[probe], entry) < 0)
                            low = probe + 1;
                        else
                            high = mid;
                    }
                    return low;
                }

                private void Renumber(int from, int to)
                {
                    for (var i = from; i <= to; i++)
                        items[i]!.Position = i;
                    Widen(from, to);
                }

                private void Widen(int from, int to)
                {
                    if (from < ChangedFrom)
                        ChangedFrom = from;
                    if (to > ChangedTo)
                        ChangedTo = to;
                }

                private void Reserve(int count)
                {
                    if (count > items.Length)
                        Array.Resize(ref items, Math.Max(Math.Max(count, items.Length * 2), 16));
                }
            }
        }
    }
}
