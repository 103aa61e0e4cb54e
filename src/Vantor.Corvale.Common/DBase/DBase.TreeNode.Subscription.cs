/*
 * Adds and removes callbacks for a node's value, its existence and its children's existence, and
 * prunes nodes left without use. A subscription refuses a duplicate or a wrong type, lists the
 * node in the tree's matching subscribing list while a first callback is set up, stores the
 * callback and then, on request, calls it with a starting state. That state depends on published
 * and on whether a change is pending, so that the later publication can complete it. A removal
 * ends in TryRetainEmptyLeaf, which may hand the node itself back to the pool.
 */
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// The form that also receives the node is stored with Insert, and its initial call goes by
        /// the node's present state rather than by what was last published.
        /// </summary>
        public SubscribeResult SubscribeExistence(Action<DataExistence, TreeNode> onChange, bool initCallback)
            => _SubscribeExistence(onChange, initCallback, true);

        public SubscribeResult SubscribeExistence(Action<DataExistence> onChange, bool initCallback)
            => _SubscribeExistence(onChange, initCallback, false);

        /// <summary>
        /// Both removal overloads share one method, which tells the two forms apart by the
        /// delegate's own type.
        /// </summary>
        public SubscribeResult UnsubscribeExistence(Action<DataExistence, TreeNode> onChange) => _UnsubscribeExistence(onChange);

        public SubscribeResult UnsubscribeExistence(Action<DataExistence> onChange) => _UnsubscribeExistence(onChange);

        public SubscribeResult SubscribeChildExistence(Action<string, bool, TreeNode> onChange, bool initCallback)
            => _SubscribeChildExistence(onChange, initCallback, true);

        public SubscribeResult SubscribeChildExistence(Action<string, bool> onChange, bool initCallback)
            => _SubscribeChildExistence(onChange, initCallback, false);

        public SubscribeResult UnsubscribeChildExistence(Action<string, bool, TreeNode> onChange) => _UnsubscribeChildExistence(onChange);

        public SubscribeResult UnsubscribeChildExistence(Action<string, bool> onChange) => _UnsubscribeChildExistence(onChange);

        private static DBase Tree => Singleton<DBase>.Instance;

        /// <summary>
        /// The insert flag must match the delegate's type, as the casts below rely on it; the
        /// public overloads pair them.
        /// </summary>
        private SubscribeResult _SubscribeExistence(Delegate onChange, bool initCallback, bool insert)
        {
            existenceSubscriber ??= SubscriberExistence.Obtain();
            var first = !HasSubscribe(SubscribeType.Existence);
            var canAdd = insert
                ? existenceSubscriber.CanInsert((Action<DataExistence, TreeNode>)onChange)
                : existenceSubscriber.CanAdd((Action<DataExistence>)onChange);
            // A duplicate is refused before the hooks run, so links above never hear of a
            // subscription that is not made.
            if (!canAdd)
                return SubscribeResult.Duplicate;
            // The hooks run before the callback is stored: until then a plain Existence query
            // still finds nothing, and if a hook throws, no callback is left behind.
            if (first)
                RunFirstSubscribeHooks(Tree.ExistenceSubscribing, SubscribeType.Existence);
            if (insert)
                existenceSubscriber.Insert((Action<DataExistence, TreeNode>)onChange);
            else
                existenceSubscriber.Add((Action<DataExistence>)onChange);
            if (initCallback)
            {
                // A link counts as data here whatever its target holds, since only the presence of
                // a value object is tested.
                var hasData = data != null || hasChildData;
                if (insert)
                {
                    // A node without data gets no initial call at all; absence is not reported.
                    if (hasData)
                        ((Action<DataExistence, TreeNode>)onChange)(DataExistence.Created, this);
                }
                else if (HasCachedData ? published == 2 : published != 1 && hasData)
                {
                    // With a change pending, a user callback starts from what was last published (the node was
                    // announced as existing); the pending publication then tells it the rest, even when the
                    // batch ends by restoring the old value and so publishes nothing.
                    ((Action<DataExistence>)onChange)(DataExistence.Created);
                }
            }
            return SubscribeResult.Success;
        }

        /// <summary>
        /// Follows the same steps as _SubscribeExistence, but the initial call is made once for
        /// each existing child name.
        /// </summary>
        private SubscribeResult _SubscribeChildExistence(Delegate onChange, bool initCallback, bool insert)
        {
            childExistenceSubscriber ??= SubscriberChildExistence.Obtain();
            var first = !HasSubscribe(SubscribeType.Children);
            var canAdd = insert
                ? childExistenceSubscriber.CanInsert((Action<string, bool, TreeNode>)onChange)
                : childExistenceSubscriber.CanAdd((Action<string, bool>)onChange);
            if (!canAdd)
                return SubscribeResult.Duplicate;
            if (first)
                RunFirstSubscribeHooks(Tree.ChildrenSubscribing, SubscribeType.Children);
            if (insert)
                childExistenceSubscriber.Insert((Action<string, bool, TreeNode>)onChange);
            else
                childExistenceSubscriber.Add((Action<string, bool>)onChange);
            if (initCallback)
            {
                // Names are gathered first and called afterwards, because a callback that adds a
                // child would break a running enumeration of Values.
                var keys = ListPool<string>.Request();
                try
                {
                    foreach (var child in Values)
                    {
                        // With a deletion pending, a child whose published is 2 and whose data is
                        // gone is still reported to a user callback, but not to the node-taking
                        // form.
                        var hasData = child.data != null || child.hasChildData;
                        // A user callback starts from what was last published, so the pending publication
                        // brings it up to date: a published child deleted in this batch still counts.
                        if (insert ? hasData : child.published == 2 || (child.published == 1 && hasData))
                            keys.Add(child.name!);
                    }
                    foreach (var key in keys)
                        InvokeChildCallback(onChange, key, this);
                    // The node's own value can report children too; it is handed the names already
                    // called.
                    data?.InvokeChildrenExistCallback(this, keys, onChange);
                }
                finally
                {
                    // The pooled list goes back even when a callback throws; the callback itself
                    // stays subscribed in that case.
                    ListPool<string>.Release(keys);
                }
            }
            return SubscribeResult.Success;
        }

        /// <summary>Keeps this node's pending change from being undone by a write that restores the pre-batch value.</summary>
        private void PinCachedData()
        {
            // An entry that is already a CacheInfoNodeData needs no second wrapping, so repeated
            // calls change nothing.
            var before = cachedData;
            if (before is CacheInfoNodeData)
                return;
            var info = CacheInfoNodeDataPool.Instance.Request();
            info.Record(this, before);
            cachedData = info;
            // The former entry is let go last, after Record has been given it and cachedData has
            // stopped pointing to it.
            before?.Retain();
        }

        /// <summary>Calls a child-existence callback of either form with (key, true).</summary>
        internal static void InvokeChildCallback(Delegate callback, string key, TreeNode node)
        {
            // The delegate's type selects the form; a delegate of neither type fails at the cast.
            if (callback is Action<string, bool, TreeNode> internalCallback)
                internalCallback(key, true, node);
            else
                ((Action<string, bool>)callback)(key, true);
        }

        private void RunFirstSubscribeHooks(List<TreeNode> subscribing, SubscribeType type)
        {
            // While listed, the node answers true to HasSubscribe(SelfAny), which also keeps it
            // from being pruned by anything the hooks do.
            subscribing.Add(this);
            try
            {
                WalkLinkAncestors(type, true);
            }
            finally
            {
                // Removal in finally keeps a throwing hook from leaving the node marked as
                // subscribing for good.
                subscribing.Remove(this);
            }
        }

        /// <summary>Tells every independent link above this node of its first or last subscription.</summary>
        private void WalkLinkAncestors(SubscribeType type, bool first)
        {
            // Starts at the parent, so a link held by this node itself is not told.
            for (var ancestor = parent; ancestor != null; ancestor = ancestor.parent)
            {
                if (ancestor.data is not LinkData link || !link.IsIndependent || link.Target == null)
                    continue;
                var target = link.Target;
                // Skips a link whose target lies on the path from the link down to this node. With
                // a link at a to a.b and a subscription on a.b.c, a.b is below a and above a.b.c,
                // so the link is passed over.
                if (target.IsAncestor(ancestor) && IsAncestor(target))
                    continue;
                if (first)
                    link.PostNodeFirstTimeSubscribe(this, type);
                else
                    link.PostNodeLastTimeUnsubscribe(this);
            }
        }

        public SubscribeResult Subscribe<T>(Action<T, bool> onChange, bool initCallback)
        {
            // The T of the call that creates the subscriber fixes its type: after Subscribe of
            // int, a Subscribe of long on the same subscriber returns TypeMisMatch.
            if (dataSubscriber == null)
            {
                var created = Subscriber<T>.Obtain();
                created.node = this;
                dataSubscriber = created;
            }
            // First here means that the node has no callback of any of the three kinds, not just
            // none for its value.
            var first = !HasSubscribe(SubscribeType.Self);
            if (dataSubscriber is not Subscriber<T> subscriber)
                return SubscribeResult.TypeMisMatch;
            bool added;
            if (first)
            {
                var subscribing = Tree.DataSubscribing;
                // The node is listed while Add runs, so a query with the DataAdding bit, such as
                // SelfAny, already counts this subscription.
                subscribing.Add(this);
                try
                {
                    added = subscriber.Add(onChange);
                }
                finally
                {
                    subscribing.Remove(this);
                }
            }
            else
            {
                added = subscriber.Add(onChange);
            }
            if (!added)
                return SubscribeResult.Duplicate;
            if (initCallback)
            {
                // With nothing pending, the current value is final for now and is passed on
                // directly; a value that cannot be read as T gives no call.
                if (!HasCachedData)
                {
                    if (GetData<T>(out var value))
                        onChange(value, true);
                }
                else if (published == 2)
                {
                    // Told the current value now, the callback must hear the end of the batch too, also when
                    // the batch ends by restoring the published value (which would publish nothing).
                    PinCachedData();
                    if (GetData<T>(out var value))
                        onChange(value, true);
                }
                // A node not published yet is announced by the pending publication when it still exists then.
            }
            return SubscribeResult.Success;
        }

        public SubscribeResult Unsubscribe<T>(Action<T, bool> onChange)
        {
            // An emptied subscriber counts as none, so this answer comes before any check of T.
            if (dataSubscriber == null || dataSubscriber.IsEmpty)
                return SubscribeResult.NoSubscriber;
            if (dataSubscriber is not Subscriber<T> subscriber)
                return SubscribeResult.TypeMisMatch;
            if (!subscriber.Remove(onChange))
                return SubscribeResult.NotExist;
            // The node may be back in the pool after this, so a caller should query it again
            // rather than keep using its reference.
            TryRetainEmptyLeaf();
            return SubscribeResult.Success;
        }

        private SubscribeResult _UnsubscribeExistence(Delegate onChange)
        {
            if (existenceSubscriber == null)
                return SubscribeResult.NoSubscriber;
            var removed = onChange is Action<DataExistence, TreeNode> internalCallback
                ? existenceSubscriber.Remove(internalCallback)
                : existenceSubscriber.Remove((Action<DataExistence>)onChange);
            if (!removed)
                return SubscribeResult.NotExist;
            // Links are told only once no callback of the three kinds is left on this node. This
            // must precede the pruning, which clears the parent that the walk starts from.
            if (!HasSubscribe(SubscribeType.Self))
                WalkLinkAncestors(SubscribeType.None, false);
            TryRetainEmptyLeaf();
            return SubscribeResult.Success;
        }

        private SubscribeResult _UnsubscribeChildExistence(Delegate onChange)
        {
            if (childExistenceSubscriber == null)
                return SubscribeResult.NoSubscriber;
            var removed = onChange is Action<string, bool, TreeNode> internalCallback
                ? childExistenceSubscriber.Remove(internalCallback)
                : childExistenceSubscriber.Remove((Action<string, bool>)onChange);
            if (!removed)
                return SubscribeResult.NotExist;
            // Any includes the Hierarchy bit, so a subscriber further down also holds the notice
            // back: removing the last child callback of a tells no link while a.b still has a
            // value callback.
            if (!HasSubscribe(SubscribeType.Any))
                WalkLinkAncestors(SubscribeType.None, false);
            TryRetainEmptyLeaf();
            return SubscribeResult.Success;
        }

        public bool HasSubscribe(SubscribeType type)
        {
            // At least one plain kind must be asked for. ExistenceAdding alone is 16, and 16 & 7
            // is 0, so it yields false even during a subscription.
            if ((type & SubscribeType.Self) == 0)
                return false;
            if (HasSubscribeSelf(type))
                return true;
            // The same type is passed down, so the search covers the whole subtree and stops at
            // the first hit.
            if ((type & SubscribeType.Hierarchy) != 0)
            {
                foreach (var child in Values)
                {
                    if (child.HasSubscribe(type))
                        return true;
                }
            }
            return false;
        }

        private bool HasSubscribeSelf(SubscribeType type)
        {
            // A subscriber object may outlive its last callback, so each kind is tested for
            // emptiness as well as for null.
            if ((type & SubscribeType.Existence) != 0 && existenceSubscriber != null && !existenceSubscriber.IsEmpty)
                return true;
            if ((type & SubscribeType.Children) != 0 && childExistenceSubscriber != null && !childExistenceSubscriber.IsEmpty)
                return true;
            if ((type & SubscribeType.Data) != 0 && dataSubscriber != null && !dataSubscriber.IsEmpty)
                return true;
            // Queries without Adding bits end here and do not search the tree's lists.
            if ((type & SubscribeType.SelfAdding) == 0)
                return false;
            var tree = Tree;
            return ((type & SubscribeType.ExistenceAdding) != 0 && tree.ExistenceSubscribing.Contains(this))
                || ((type & SubscribeType.ChildrenAdding) != 0 && tree.ChildrenSubscribing.Contains(this))
                || ((type & SubscribeType.DataAdding) != 0 && tree.DataSubscribing.Contains(this));
        }

        /// <summary>Removes this node and every ancestor that is left empty; the root stays.</summary>
        public bool TryRetainEmptyLeaf()
        {
            var removed = false;
            var node = this;
            // Each removal may leave the parent empty in turn. If c is freed in a.b.c, b holds
            // nothing else and a has a value, then c and b go and a stays.
            while (node.parent != null && node.IsPrunable)
            {
                // The parent and the name are read before Retain, whose Reset clears both.
                var up = node.parent;
                up.Remove(node.name!);
                node.Retain();
                removed = true;
                node = up;
            }
            // True when at least one node was removed, which then includes this one.
            return removed;
        }

        /// <summary>
        /// Empty, childless and unwatched, with no pending entry in either change-cache map: a node whose own
        /// change is still to be published must stay until it is, and so must a node an import is writing into
        /// and the locale root, which the tree keeps to look "$$" texts up in.
        /// </summary>
        private bool IsPrunable => data == null && !hasChildData && Count == 0 && !importing
            && !HasCachedData && !HasCachedChildData
            && !HasSubscribe(SubscribeType.SelfAny) && this != Tree.LocaleNode;
    }
}
