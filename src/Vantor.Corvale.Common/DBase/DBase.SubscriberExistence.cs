/*
 * Keeps the existence callbacks of one node in two sets and calls them from a snapshot, so that a
 * callback can add or remove callbacks while a run is under way. PublishInternal runs the
 * callbacks that also receive the node, and Publish runs the user ones. The static fields describe
 * the user run in progress; Publish saves and restores them so that nested runs stack.
 * PublishInternal reads them through CancelOutdated, which stops a user run once a different kind
 * of change overtakes it. Instances come from Obtain and go back to the pool through Retain.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Existence callbacks of one node: internal ones (called at the write) and user ones (called at publication).</summary>
    public class SubscriberExistence : IPoolItem
    {
        private bool inPool;

        /// <summary>
        /// Swaps the flag and returns its former value, which tells the caller whether the object
        /// was already marked as pooled.
        /// </summary>
        bool IPoolItem.ExchangeInPool(bool value)
        {
            var was = inPool;
            inPool = value;
            return was;
        }

        public static readonly AutoAllocatePool<SubscriberExistence> POOL = new();
        /// <summary>
        /// Set only while Publish runs two or more callbacks; with a single one there are no later
        /// callbacks to cancel.
        /// </summary>
        public static SubscriberExistence? Publishing;
        public static DataExistence PublishingExistence;

        /// <summary>Set when the running user publication is outdated: its callbacks not yet called are skipped.</summary>
        public static bool PublishingCancelled;

        public readonly HashSet<Action<DataExistence, TreeNode>> callbacks0 = new();
        public readonly HashSet<Action<DataExistence>> callbacks = new();

        public static SubscriberExistence Obtain() => POOL.Request();

        /// <summary>
        /// Gives the object back to the pool. Both sets are emptied first, or the next node to
        /// obtain it would call the callbacks of this one.
        /// </summary>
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
            if (callbacks.Count <= 1)
            {
                if (callbacks.Count == 1)
                    CallbackSnapshot<Action<DataExistence>>.Single(callbacks)(exist);
                return;
            }
            var end = callbacks.Count;
            var start = CallbackSnapshot<Action<DataExistence>>.Push(callbacks);
            // The run covers start up to, but not including, end: 3 callbacks pushed at 5 are read
            // at 5, 6 and 7.
            end += start;
            var outerPublishing = Publishing;
            var outerExistence = PublishingExistence;
            var outerCancelled = PublishingCancelled;
            Publishing = this;
            PublishingExistence = exist;
            PublishingCancelled = false;
            try
            {
                // The flag is tested before each call, so the callback that caused the
                // cancellation still finishes.
                for (var i = start; i < end && !PublishingCancelled; i++)
                    CallbackSnapshot<Action<DataExistence>>.At(i)(exist);
            }
            finally
            {
                // Runs after an exception too, so the outer run finds its own snapshot and state
                // again.
                CallbackSnapshot<Action<DataExistence>>.Pop(start);
                Publishing = outerPublishing;
                PublishingExistence = outerExistence;
                PublishingCancelled = outerCancelled;
            }
        }

        /// <summary>A user callback wrote the node it was told about: the rest must not hear the outdated change.</summary>
        public void CancelOutdated(DataExistence exist)
        {
            // Only a different kind of change cancels: a Deleted write stops a run of Updated,
            // while a second Updated lets it go on.
            if (Publishing == this && exist != PublishingExistence)
                PublishingCancelled = true;
        }

        public void PublishInternal(DataExistence exist, TreeNode node)
        {
            CancelOutdated(exist);
            if (callbacks0.Count <= 1)
            {
                if (callbacks0.Count == 1)
                    CallbackSnapshot<Action<DataExistence, TreeNode>>.Single(callbacks0)(exist, node);
                return;
            }
            var end = callbacks0.Count;
            var start = CallbackSnapshot<Action<DataExistence, TreeNode>>.Push(callbacks0);
            end += start;
            try
            {
                for (var i = start; i < end; i++)
                    CallbackSnapshot<Action<DataExistence, TreeNode>>.At(i)(exist, node);
            }
            finally
            {
                CallbackSnapshot<Action<DataExistence, TreeNode>>.Pop(start);
            }
        }
    }
}
