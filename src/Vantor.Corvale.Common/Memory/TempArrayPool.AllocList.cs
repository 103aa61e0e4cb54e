namespace Vantor.Corvale.Common;

public static partial class TempArrayPool<T>
{
    /// <summary>One list's live leases, in the order taken, with its first-lease and top marks.</summary>
    internal struct AllocList
    {
        public AllocList()
        {
        }

        public List<(ArraySegment<T> Segment, int Count)> Records { get; } = new(2);

        public int Start { get; private set; }

        public int End { get; private set; }

        public void Add(ArraySegment<T> segment)
        {
            Records.Add((segment, segment.Count));
            End += segment.Count;
        }

        /// <summary>False when the segment is not one of this list's live leases.</summary>
        public bool Free(ArraySegment<T> segment)
        {
            for (var i = Records.Count - 1; i >= 0; i--)
            {
                if (!Records[i].Segment.Equals(segment))
                {
                    continue;
                }

                var count = Records[i].Count;
                var wasLast = i == Records.Count - 1;
                Records.RemoveAt(i);
                if (wasLast)
                {
                    End -= count;
                }

                // Slots freed out of order below the top come back only when the list empties.
                if (i == 0)
                {
                    Start = Records.Count > 0 ? Records[0].Segment.Offset : 0;
                    if (Records.Count == 0 || Start == End)
                    {
                        Start = 0;
                        End = 0;
                    }
                }

                return true;
            }

            return false;
        }
    }
}
