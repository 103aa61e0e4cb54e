/*
 * Adds a typed reply value to the pending request: Process decodes it from the reader and passes
 * it to Success. A missing, nil or undecodable value is logged and answered with default, so the
 * requester still gets its callback and must be ready for null or zero.
 */
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    public sealed partial class RequestManager
    {
        /// <summary>A pending request that needs its reply value; one pool per value type.</summary>
        public sealed class RequestInfo<T> : RequestInfo
        {
            static readonly Queue<RequestInfo<T>> POOL = new();

            /// <summary>
            /// Hides the base callback, which stays null here; code holding this object as a plain
            /// RequestInfo sees that null one.
            /// </summary>
            public new Action<T>? Success;

            public static RequestInfo<T> Obtain(long endTime, Action<T> success, Action timeout)
            {
                var info = POOL.Count > 0 ? POOL.Dequeue() : new RequestInfo<T>();
                info.EndTime = endTime;
                info.Success = success;
                info.Timeout = timeout;
                return info;
            }

            public override void Retain()
            {
                Clear();
                // Clear only reaches the base field of the same name, so without this line the
                // pooled object would keep the old callback and its captures alive.
                Success = null;
                POOL.Enqueue(this);
            }

            public override void Process(ref MessagePackReader reader, bool hasValue, ReadOnlyMemory<byte> cmd)
            {
                var success = Success;
                if (!hasValue)
                {
                    Log.Error("Reply msg {0} doesn't contain any return value, but the request need it.", CmdText(cmd));
                    success?.Invoke(default!);
                    return;
                }
                // Caught before decoding because a nil cannot be read as, say, an int; the
                // requester then gets 0.
                if (reader.TryReadNil())
                {
                    Log.Error("Reply msg {0} contains a nil value, usually it means an error has occurred on server", CmdText(cmd));
                    success?.Invoke(default!);
                    return;
                }
                T value;
                // Only decoding is guarded: an exception thrown by the callback below reaches the
                // caller instead of being logged as a bad value and triggering a second call.
                try
                {
                    value = MessagePackSerializer.Deserialize<T>(ref reader, MessagePackSerializer.DefaultOptions);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Log.Error("Reply msg {0} doesn't contain an valid value.", CmdText(cmd));
                    success?.Invoke(default!);
                    return;
                }
                success?.Invoke(value);
            }
        }
    }
}
