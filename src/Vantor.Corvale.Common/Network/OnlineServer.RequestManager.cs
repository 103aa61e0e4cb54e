/*
 * Pairs outgoing requests with entries in one list, kept in the order their cookies were given
 * out. CreateRequest builds the entry and returns the message for the server's sending methods to
 * write. The entry then leaves the list through OnReply, through Update once its deadline has
 * passed, or through Remove when the send fails. Each path takes the entry out of the list and
 * calls Retain on it, so a callback that creates new requests finds the list consistent.
 */
using System.Text;
using MessagePack;
using Vantor.Corvale.Common;

namespace Vantor.Corvale.Gameplay;

public sealed partial class OnlineServer
{
    /// <summary>
    /// Numbers requests, keeps them pending with a deadline on a monotonic clock and matches replies to them.
    /// Every request hears back exactly once: its reply, or its time-out. Main thread only.
    /// </summary>
    public sealed partial class RequestManager
    {
        static readonly TimeSpan TypedTimespan = TimeSpan.FromSeconds(4);

        // The last cookie given out, shared by every manager; wraps past the largest value.
        internal static int sequenceNo;

        readonly List<RequestInfo> requests = new();

        public RequestManager(OnlineServer server)
        {
            RequestTimespan = TimeSpan.FromSeconds(10);
            server.RegisterMessageHandle("reply", OnReply);
            ThreadManager.Instance.RegisterUpdateOnMain(Update);
        }

        public TimeSpan RequestTimespan { get; }

        /// <summary>The clock of the deadlines; monotonic, replaceable in tests.</summary>
        public TimeProvider Clock { get; set; } = TimeProvider.System;

        public int PendingCount => requests.Count;

        public Request<T> CreateRequest<T>(T command, Action success, Action timeout) =>
            Register(command, RequestInfo.Obtain(Deadline(RequestTimespan), success, timeout));

        public Request<T> CreateRequest<T, R>(T command, Action<R> success, Action timeout) =>
            Register(command, RequestInfo<R>.Obtain(Deadline(TypedTimespan), success, timeout));

        /// <summary>
        /// Adds the span in ticks of Clock: 4 seconds at 10,000,000 ticks a second add 40,000,000.
        /// Update compares the result with a timestamp from the same property.
        /// </summary>
        long Deadline(TimeSpan span) => Clock.GetTimestamp() + (long)(span.TotalSeconds * Clock.TimestampFrequency);

        Request<T> Register<T>(T command, RequestInfo info)
        {
            var cmd = GetMessageName(command);
            if (cmd == null)
            {
                // The entry never entered the list, so no later path would call Retain on it; no
                // cookie is spent either.
                info.Retain();
                throw NoWireName<T>();
            }
            info.Cookie = Interlocked.Increment(ref sequenceNo);
            // Appending keeps the cookies in the order given out, which the range check in Find
            // relies on.
            requests.Add(info);
            return new Request<T> { cookie = info.Cookie, cmd = cmd, command = command };
        }

        /// <summary>Forgets a pending request without calling it back.</summary>
        internal void Remove(int cookie)
        {
            int index = requests.FindIndex(r => r.Cookie == cookie);
            if (index < 0)
                return;
            var info = requests[index];
            requests.RemoveAt(index);
            info.Retain();
        }

        public void Update()
        {
            if (requests.Count == 0)
                return;
            long now = Clock.GetTimestamp();
            while (requests.Count > 0 && requests[0].EndTime <= now)
            {
                var info = requests[0];
                requests.RemoveAt(0);
                // The callback is copied out before Retain and runs last, so it may create
                // requests or throw without leaving this one pending.
                var timeout = info.Timeout;
                info.Retain();
                timeout.SafeInvoke();
            }
        }

        public void OnReply(ReadOnlyMemory<byte> payload)
        {
            if (requests.Count == 0)
                return;
            var reader = new MessagePackReader(payload);
            int count = reader.ReadArrayHeader();
            int cookie = reader.ReadInt32();
            int index = Find(cookie);
            if (index < 0)
                return;
            var cmd = ReadOnlySpan<byte>.Empty;
            int cmdStart = 0, cmdLength = 0;
            if (count >= 2 && !reader.TryReadNil())
            {
                reader.TryReadStringSpan(out cmd);
                cmdLength = cmd.Length;
                // Consumed stands just past the name, so stepping back by its length finds its
                // first byte: for 93 05 A3 61 62 63 that is 6 - 3 = 3.
                cmdStart = (int)reader.Consumed - cmdLength;
            }
            var info = requests[index];
            requests.RemoveAt(index);
            try
            {
                info.Process(ref reader, count >= 3, payload.Slice(cmdStart, cmdLength));
            }
            finally
            {
                info.Retain();
            }
        }

        /// <summary>
        /// Needs a non-empty list, which OnReply checks first.
        /// </summary>
        int Find(int cookie)
        {
            int last = requests.Count - 1;
            int head = requests[0].Cookie;
            if (cookie == head)
                return 0;
            if (last < 1)
                return -1;
            int tail = requests[last].Cookie;
            if (cookie == tail)
                return last;
            // Once the counter has wrapped, head is above tail and pending cookies lie from head
            // up or from tail down: with head 2147483646 and tail -2147483647, cookie 5 is
            // outside.
            bool outside = head < tail ? cookie < head || cookie > tail : cookie < head && cookie > tail;
            if (outside)
                return -1;
            for (int i = 1; i < last; i++)
            {
                if (requests[i].Cookie == cookie)
                    return i;
            }
            return -1;
        }

        internal static string CmdText(ReadOnlyMemory<byte> cmd) => Encoding.UTF8.GetString(cmd.Span);
    }
}
