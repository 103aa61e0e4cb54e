/*
 * Tells two groups of callbacks when a child of a node appears or disappears: internal ones, which
 * also receive the child node, and user ones. User callbacks may change the tree while being
 * called, so static fields describe the innermost running user publication that has several
 * callbacks. PublishInternal uses them to stop that publication when its news about a key has been
 * overtaken. Nested publications save these fields and put them back.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Child-existence callbacks of one node: (child key, exists), internal ones also get the node.</summary>
    public class SubscriberChildExistence : IPoolItem
    {
        private bool inPool;

        /// <summary>
        /// Stores the new state and returns the previous one, which shows the caller whether the
        /// item was already in the pool.
        /// </summary>
        bool IPoolItem.ExchangeInPool(bool value)
        {
            var was = inPool;
            inPool = value;
            return was;
        }

        public static readonly AutoAllocatePool<SubscriberChildExistence> POOL = new();
        /// <summary>
        /// Null while no user publication with two or more callbacks is running. The key and
        /// existence fields have meaning only while this is set.
        /// </summary>
        public static SubscriberChildExistence? Publishing;
        public static bool PublishingExistence;
        public static string? PublishingKey;

        /// <summary>Set when the running user publication is outdated: its callbacks not yet called are skipped.</summary>
        public static bool PublishingCancelled;

        public readonly HashSet<Action<string, bool, TreeNode>> callbacks0 = new();
        public readonly HashSet<Action<string, bool>> callbacks = new();

        public static SubscriberChildExistence Obtain() => POOL.Request();

        /// <summary>
        /// Empties both sets before the pool gets the object, so the next owner does not inherit
        /// callbacks.
        /// </summary>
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
            // A single callback bypasses the static fields too: once it has been called, no later
            // one is left to cancel.
            if (callbacks.Count <= 1)
            {
                if (callbacks.Count == 1)
                    CallbackSnapshot<Action<string, bool>>.Single(callbacks)(key, exists);
                return;
            }
            var end = callbacks.Count;
            var start = CallbackSnapshot<Action<string, bool>>.Push(callbacks);
            end += start;
            // A callback can trigger another publication, which overwrites these fields; the
            // locals let the outer one resume with its own values.
            var outerPublishing = Publishing;
            var outerExistence = PublishingExistence;
            var outerKey = PublishingKey;
            var outerCancelled = PublishingCancelled;
            Publishing = this;
            PublishingExistence = exists;
            PublishingKey = key;
            PublishingCancelled = false;
            try
            {
                // The flag is read before each call, so a cancellation made inside one callback
                // already stops the next.
                for (var i = start; i < end && !PublishingCancelled; i++)
                    CallbackSnapshot<Action<string, bool>>.At(i)(key, exists);
            }
            finally
            {
                CallbackSnapshot<Action<string, bool>>.Pop(start);
                Publishing = outerPublishing;
                PublishingExistence = outerExistence;
                PublishingKey = outerKey;
                // Restoring the saved flag matters: if the outer publication was cancelled before
                // this one began, its loop must still see true after this one reset the flag to
                // false.
                PublishingCancelled = outerCancelled;
            }
        }

        /// <summary>
        /// Outdated means same subscriber, same key, opposite existence. Say "hp" is being
        /// announced as created to three callbacks and the first deletes it: the call with false
        /// sets the flag, and the other two never hear the stale true. A repeat with the same
        /// existence cancels nothing.
        /// </summary>
        public void CancelOutdated(string key, bool exists)
        {
            if (Publishing == this && PublishingKey == key && exists != PublishingExistence)
                PublishingCancelled = true;
        }

        public void PublishInternal(string key, bool exists, TreeNode node)
        {
            // Comes before the early return below, so an outdated user publication is stopped even
            // when there are no internal callbacks.
            CancelOutdated(key, exists);
            if (callbacks0.Count <= 1)
            {
                if (callbacks0.Count == 1)
                    CallbackSnapshot<Action<string, bool, TreeNode>>.Single(callbacks0)(key, exists, node);
                return;
            }
            var end = callbacks0.Count;
            var start = CallbackSnapshot<Action<string, bool, TreeNode>>.Push(callbacks0);
            end += start;
            try
            {
                // Unlike the user loop this one ignores the cancel flag, so internal callbacks in
                // the snapshot are called even after a newer change, unless one throws.
                for (var i = start; i < end; i++)
                    CallbackSnapshot<Action<string, bool, TreeNode>>.At(i)(key, exists, node);
            }
            finally
            {
                CallbackSnapshot<Action<string, bool, TreeNode>>.Pop(start);
            }
        }
    }
}
