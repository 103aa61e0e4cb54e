/*
 * Passes a node's existence changes to typed callbacks, with the value read once per change. A
 * subscriber is taken from the pool, given its node, and then filled through Add. It holds a
 * single subscription on the node, from the first callback added to the last one removed.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Typed-value callbacks of one node; relays the node's published existence changes as (value, exists).</summary>
    public class Subscriber<T> : SubscriberData
    {
        public static readonly AutoAllocatePool<Subscriber<T>> POOL = new();

        public TreeNode? node;
        public readonly Action<DataExistence> onExistenceChanged;
        public readonly HashSet<Action<T, bool>> callbacks = new();

        public Subscriber() => onExistenceChanged = OnDataExistenceChanged;

        public static Subscriber<T> Obtain() => POOL.Request();

        public override bool IsEmpty => callbacks.Count == 0;

        /// <summary>
        /// Gives the subscriber back to the pool. It does not unsubscribe from the node; removing
        /// the last callback does that, so empty the set through Remove first.
        /// </summary>
        public override void Retain()
        {
            callbacks.Clear();
            node = null;
            POOL.Release(this);
        }

        public bool Add(Action<T, bool> callback)
        {
            if (callbacks.Contains(callback))
                return false;
            // Needs node to be set. The set is still empty here, so a notification raised while
            // subscribing would reach no callback.
            if (callbacks.Count == 0)
                node!.SubscribeExistence(onExistenceChanged, false);
            return callbacks.Add(callback);
        }

        public bool Remove(Action<T, bool> callback)
        {
            if (!callbacks.Remove(callback))
                return false;
            if (callbacks.Count == 0)
                node!.UnsubscribeExistence(onExistenceChanged);
            return true;
        }

        /// <summary>
        /// Calls the callbacks present at the start: one added meanwhile waits for the next
        /// publication, and one removed meanwhile is still called.
        /// </summary>
        public void Publish(T value, bool exists)
        {
            if (callbacks.Count <= 1)
            {
                if (callbacks.Count == 1)
                    CallbackSnapshot<Action<T, bool>>.Single(callbacks)(value, exists);
                return;
            }
            var end = callbacks.Count;
            var start = CallbackSnapshot<Action<T, bool>>.Push(callbacks);
            // Turns the count into an absolute end index: 3 callbacks pushed at start 4 fill slots
            // 4 to 6, and end is 7.
            end += start;
            try
            {
                for (var i = start; i < end; i++)
                    CallbackSnapshot<Action<T, bool>>.At(i)(value, exists);
            }
            finally
            {
                // Runs even if a callback throws; otherwise the shared stack would keep the dead
                // snapshot.
                CallbackSnapshot<Action<T, bool>>.Pop(start);
            }
        }

        public void OnDataExistenceChanged(DataExistence exist)
        {
            if (callbacks.Count == 0 || node == null)
                return;
            // Deleted and Keep send the default value with false, for example (0, false) to a long
            // subscriber.
            T value = default!;
            var exists = false;
            if (exist == DataExistence.Created || exist == DataExistence.Updated)
            {
                exists = true;
                // A failed read does not stop the publication: callbacks still get exists as true,
                // with whatever GetData left in value.
                if (!node.GetData(out value) && node.CanGet(false))
                    Log.Warning("DBase", "订阅节点 {0} 数据类型({1})错误", node.ToString(), typeof(T).Name);
            }
            Publish(value, exists);
        }
    }
}
