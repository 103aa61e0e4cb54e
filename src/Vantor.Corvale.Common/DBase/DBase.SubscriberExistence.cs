using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Existence callbacks of one node: internal ones (called at the write) and user ones (called at publication).</summary>
    public class SubscriberExistence
    {
        public static readonly AutoAllocatePool<SubscriberExistence> POOL = new();
        public static readonly AutoAllocatePool<Queue<Action<DataExistence, TreeNode>>> PublishingQueuePool0 = new();
        public static readonly AutoAllocatePool<Queue<Action<DataExistence>>> PublishingQueuePool = new();
        public static SubscriberExistence? Publishing;
        public static Queue<Action<DataExistence>>? PublishingQueue;
        public static DataExistence PublishingExistence;

        public readonly HashSet<Action<DataExistence, TreeNode>> callbacks0 = new();
        public readonly HashSet<Action<DataExistence>> callbacks = new();

        public static SubscriberExistence Obtain() => POOL.Request();

        public void Retain()
        {
            callbacks0.Clear();
            callbacks.Clear();
            POOL.Release(this);
        }

        public bool IsEmpty => callbacks0.Count == 0 && callbacks.Count == 0;

        public bool CanAdd(Action<DataExistence> callback) => !callbacks.Contains(callback);

        public bool CanInsert(Action<DataExistence, TreeNode> callback) => !callbacks0.Contains(callback);

        public bool Add(Action<DataExistence> callback) => callbacks.Add(callback);

        public bool Insert(Action<DataExistence, TreeNode> callback) => callbacks0.Add(callback);

        public bool Remove(Action<DataExistence> callback) => callbacks.Remove(callback);

        public bool Remove(Action<DataExistence, TreeNode> callback) => callbacks0.Remove(callback);

        public void Publish(DataExistence exist)
        {
            var queue = PublishingQueuePool.Request();
            Publishing = this;
            PublishingQueue = queue;
            PublishingExistence = exist;
            try
            {
                foreach (var callback in callbacks)
                    queue.Enqueue(callback);
                while (queue.Count > 0)
                    queue.Dequeue()(exist);
            }
            finally
            {
                queue.Clear();
                PublishingQueuePool.Release(queue);
                PublishingQueue = null;
                Publishing = null;
            }
        }

        /// <summary>A user callback wrote the node it was told about: the rest must not hear the outdated change.</summary>
        public void CancelOutdated(DataExistence exist)
        {
            if (Publishing == this && exist != PublishingExistence)
                PublishingQueue?.Clear();
        }

        public void PublishInternal(DataExistence exist, TreeNode node)
        {
            CancelOutdated(exist);
            if (callbacks0.Count == 0)
                return;
            var queue = PublishingQueuePool0.Request();
            try
            {
                foreach (var callback in callbacks0)
                    queue.Enqueue(callback);
                while (queue.Count > 0)
                    queue.Dequeue()(exist, node);
            }
            finally
            {
                queue.Clear();
                PublishingQueuePool0.Release(queue);
            }
        }
    }
}
