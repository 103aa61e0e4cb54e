using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>
        /// The value of a node: a typed value, a link or a list view. Pooled per type; Retain gives it back,
        /// Commit marks it as the node's current value, Stash as a replaced value the change cache still holds.
        /// </summary>
        public abstract class NodeData : IPoolItem
        {
            internal static readonly Queue<NodeData> AllDirtyDataQueue = new();
            internal static readonly HashSet<NodeData> AllDirtyData = new(ReferenceEqualityComparer.Instance);

            public bool Committed;
            public TreeNode? Node;

            private bool inPool;

            bool IPoolItem.ExchangeInPool(bool value)
            {
                var was = inPool;
                inPool = value;
                return was;
            }

            public abstract bool IsIndependent { get; }

            public abstract bool ContainsData { get; }

            public abstract bool ContainsChildData { get; }

            public abstract bool ContainsChildData2 { get; }

            public virtual bool TryGet<T>(ReadOnlySpan<string> path, out T value)
            {
                if (path.Length > 0 && Node != null && Node.TryGetValue(path[0], out var child))
                    return child.GetData(path[1..], out value);
                value = default!;
                return false;
            }

            public virtual bool CanGet(string key, bool includeChild)
                => Node != null && Node.TryGetValue(key, out var child) && child.CanGet(includeChild);

            public virtual bool CanGet(ReadOnlySpan<string> path, bool includeChild)
                => path.Length > 0 && Node != null && Node.TryGetValue(path[0], out var child) && child.CanGet(path[1..], includeChild);

            public abstract bool TryGet<T>(out T value);

            public abstract bool CanGet(bool includeChild);

            public abstract NodeData Clone(bool stash);

            public virtual void Retain() => Committed = false;

            public virtual void Commit() => Committed = true;

            public virtual void Stash()
            {
                Committed = false;
                // Most stashes find no list view pending: skip hashing the value then.
                if (AllDirtyData.Count > 0)
                    AllDirtyData.Remove(this);
            }

            public virtual void PostNodeFirstTimeSubscribe(TreeNode node, SubscribeType type)
            {
            }

            public virtual void PostNodeLastTimeUnsubscribe(TreeNode node)
            {
            }

            public virtual void InvokeChildrenExistCallback(TreeNode node, List<string> keys, Delegate callback)
            {
            }

            public abstract bool CompareData(NodeData? other);

            /// <summary>Runs once per dirty mark, in the dirty pass of publication.</summary>
            protected virtual void Update()
            {
            }

            public void Drop()
            {
                Stash();
                Retain();
            }

            public void MarkDirty()
            {
                if (AllDirtyData.Add(this))
                    AllDirtyDataQueue.Enqueue(this);
            }

            /// <summary>
            /// Rebuilds the values marked so far; values marked by these rebuilds wait for the next pass, so a
            /// policy that keeps changing what it lists cannot hold one pass for ever.
            /// </summary>
            public static void ProcessDirtyData()
            {
                for (var pending = AllDirtyDataQueue.Count; pending > 0 && AllDirtyDataQueue.Count > 0; pending--)
                {
                    var value = AllDirtyDataQueue.Dequeue();
                    // A value given back before its turn has left the set; never rebuild a pooled object.
                    if (AllDirtyData.Remove(value) && value.Committed)
                        value.Update();
                }
            }
        }
    }
}
