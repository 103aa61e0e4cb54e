using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Child-existence callbacks of one node: (child key, exists), internal ones also get the node.</summary>
    public class SubscriberChildExistence
    {
        public static readonly AutoAllocatePool<SubscriberChildExistence> POOL = new();
        public static readonly AutoAllocatePool<Queue<Action<string, bool, TreeNode>>> PublishingQueuePool0 = new();
        public static readonly AutoAllocatePool<Queue<Action<string, bool>>> PublishingQueuePool = new();
        public static SubscriberChildExistence? Publishing;
        public static Queue<Action<string, bool>>? PublishingQueue;
        public static bool PublishingExistence;
        public static string? PublishingKey;

        public readonly HashSet<Action<string, bool, TreeNode>> callbacks0 = new();
        public readonly HashSet<Action<string, bool>> callbacks = new();

        public static SubscriberChildExistence Obtain() => POOL.Request();

        public void Retain()
        {
            callbacks0.Clear();
            callbacks.Clear();
            POOL.Release(this);
        }

        public bool IsEmpty => callbacks0.Count == 0 && callbacks.Count == 0;

        public bool CanAdd(Action<string, bool> callback) => !callbacks.Contains(callback);

        public bool CanInsert(Action<string, bool, TreeNode> callback) => !callbacks0.Contains(callback);

        public bool Add(Action<string, bool> callback) => callbacks.Add(callback);

        public bool Insert(Action<string, bool, TreeNode> callback) => callbacks0.Add(callback);

        public bool Remove(Action<string, bool> callback) => callbacks.Remove(callback);

        public bool Remove(Action<string, bool, TreeNode> callback) => callbacks0.Remove(callback);

        public void Publish(string key, bool exists)
        {
            var queue = PublishingQueuePool.Request();
            Publishing = this;
            PublishingQueue = queue;
            PublishingExistence = exists;
            PublishingKey = key;
            try
            {
                foreach (var callback in callbacks)
                    queue.Enqueue(callback);
                while (queue.Count > 0)
                    queue.Dequeue()(key, exists);
            }
            finally
            {
                queue.Clear();
                PublishingQueuePool.Release(queue);
                PublishingQueue = null;
                Publishing = null;
                PublishingKey = null;
            }
        }

        public void CancelOutdated(string key, bool exists)
        {
            if (Publishing == this && PublishingKey == key && exists != PublishingExistence)
                PublishingQueue?.Clear();
        }

        public void PublishInternal(string key, bool exists, TreeNode node)
        {
            CancelOutdated(key, exists);
            if (callbacks0.Count == 0)
                return;
            var queue = PublishingQueuePool0.Request();
            try
            {
                foreach (var callback in callbacks0)
                    queue.Enqueue(callback);
                while (queue.Count > 0)
                    queue.Dequeue()(key, exists, node);
            }
            finally
            {
                queue.Clear();
                PublishingQueuePool0.Release(queue);
            }
        }
    }
}
