/*
 * Holds the callbacks and deadline of one pending request and recycles itself through a static
 * pool. Obtain fills an instance, Process answers it, and Retain wipes it and puts it back, after
 * which the caller must drop its reference.
 */
using MessagePack;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    public sealed partial class RequestManager
    {
        /// <summary>A pending request whose reply value is skipped; pooled.</summary>
        public class RequestInfo
        {
            static readonly Queue<RequestInfo> POOL = new();

            public long EndTime;
            public int Cookie = -1;
            public Action? Timeout;
            public Action? Success;

            public static RequestInfo Obtain(long endTime, Action success, Action timeout)
            {
                // Cookie is not set here: both a new and a recycled instance carry -1, so the
                // caller has to assign it.
                var info = POOL.Count > 0 ? POOL.Dequeue() : new RequestInfo();
                info.EndTime = endTime;
                info.Success = success;
                info.Timeout = timeout;
                return info;
            }

            public virtual void Retain()
            {
                Clear();
                POOL.Enqueue(this);
            }

            protected void Clear()
            {
                Cookie = -1;
                Timeout = null;
                Success = null;
                EndTime = long.MinValue;
            }

            /// <summary>Delivers a reply; the reader stands after its cmd.</summary>
            public virtual void Process(ref MessagePackReader reader, bool hasValue, ReadOnlyMemory<byte> cmd)
            {
                // Skipping moves the reader past the unused value, leaving it at whatever follows.
                if (hasValue)
                    reader.Skip();
                Success?.Invoke();
            }
        }
    }
}
