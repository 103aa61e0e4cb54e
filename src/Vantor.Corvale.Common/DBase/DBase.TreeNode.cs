using System.Runtime.CompilerServices;
using Orv.CommonUtils;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>
    /// One node of the data tree: a string-keyed map of its children plus at most one value. Main thread only.
    /// </summary>
    public partial class TreeNode : Dictionary<string, TreeNode>, IPoolItem
    {
        /// <summary>Deepest path a root walk can lease; deeper nodes answer the walk with false.</summary>
        private const int MaxRootWalkDepth = 128;

        public static INodeDataPoolCreator? NodeDataPoolCreator;

        protected internal TreeNode? parent;
        private string? m_name;

        /// <summary>Whether the name begins with "__", kept so that ordering a large pass never reads the names.</summary>
        private bool m_underlined;
        private int m_depth;
        protected internal NodeData? data;
        protected internal int published;
        protected internal bool hasChildData;
        protected internal SubscriberExistence? existenceSubscriber;
        protected internal SubscriberChildExistence? childExistenceSubscriber;
        protected internal SubscriberData? dataSubscriber;

        /// <summary>
        /// The child found last: writes come in runs to one place (a record's fields, an entry under its parent),
        /// so most walks by name need no hashing. Trusted only while that child is still here under its name.
        /// </summary>
        private TreeNode? lastChild;

        /// <summary>
        /// The sibling walked to right after this node last time: runs over siblings (a batch of writes, an update
        /// of a record) tend to repeat their order, so the next one is found, and fetched ahead, without hashing.
        /// A hint like <see cref="lastChild"/>, trusted only while that sibling is still there under its name.
        /// </summary>
        private TreeNode? nextWalked;

        private static int m_counter;

        public readonly int SeqID;

        private bool inPool;

        bool IPoolItem.ExchangeInPool(bool value)
        {
            var was = inPool;
            inPool = value;
            return was;
        }

        internal static readonly AutoAllocatePool<Queue<TreeNode>> IteratingNodePool = new();

        public TreeNode() => SeqID = Interlocked.Increment(ref m_counter);

        public virtual string? name => m_name;

        public virtual int Depth => m_depth;

        public TreeNode? Parent => parent;

        public NodeData? Data => data;

        public int Published => published;

        public static TreeNode Obtain() => TreeNodePool.Pool.Request();

        public void Retain()
        {
            Reset();
            TreeNodePool.Pool.Release(this);
        }

        /// <summary>Drops subscribers (without callbacks), the value and the whole subtree.</summary>
        public virtual void Reset()
        {
            dataSubscriber?.Retain();
            dataSubscriber = null;
            existenceSubscriber?.Retain();
            existenceSubscriber = null;
            childExistenceSubscriber?.Retain();
            childExistenceSubscriber = null;
            if (data != null)
            {
                var old = data;
                data = null;
                // A reset releases committed values silently; only real misuse of a committed value is an error.
                old.Committed = false;
                old.Retain();
            }
            foreach (var child in Values)
                child.Retain();
            Clear();
            // A released node leaves the change cache, last, as releasing its value may have entered it again: its
            // pre-batch value belongs to the place it leaves.
            DiscardCacheEntries(this);
            lastChild = null;
            nextWalked = null;
            hasChildData = false;
            parent = null;
            m_name = null;
            m_underlined = false;
            m_depth = 0;
            published = 0;
        }

        public TreeNode? QueryNode(string key, bool autoCreate)
        {
            // A released child has no parent, and one made again here carries its new name.
            var last = lastChild;
            if (last != null && last.parent == this)
            {
                if (string.Equals(last.m_name, key))
                    return last;
                var next = last.nextWalked;
                if (next != null && next.parent == this && string.Equals(next.m_name, key))
                {
                    lastChild = next;
                    // Along a run the walks before fetched the next two siblings: fetch their values, and the third.
                    if (next.nextWalked is { } after)
                    {
                        CachePrefetch.Object(after.data, CachePrefetch.SmallObject);
                        if (after.nextWalked is { } later)
                        {
                            CachePrefetch.Object(later.data, CachePrefetch.SmallObject);
                            Prefetch(later.nextWalked);
                        }
                    }
                    return next;
                }
            }
            if (!autoCreate)
            {
                if (!TryGetValue(key, out var found))
                    return null;
                Walked(last, found);
                return found;
            }
            // One look-up finds the child or makes its place: imports create most of their nodes this way.
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(this, key, out var exists);
            if (exists)
            {
                Walked(last, slot!);
                return slot;
            }
            TreeNode child;
            try
            {
                child = Obtain();
            }
            catch
            {
                // Never leave an empty place behind.
                Remove(key);
                throw;
            }
            child.parent = this;
            child.m_name = key;
            child.m_underlined = key.Length >= 2 && key[0] == '_' && key[1] == '_';
            child.m_depth = Depth + 1;
            slot = child;
            Walked(last, child);
            return child;
        }

        /// <summary>
        /// Fetches what a write or a publication reads of node ahead of its use: its type and its own fields, from the
        /// first to the flags laid out last, but not the children map's fields, which a leaf's write never reads.
        /// </summary>
        private static void Prefetch(TreeNode? node)
        {
            if (node != null)
                CachePrefetch.Fields(node, ref node.parent, ref node.hasChildData);
        }

        private void Walked(TreeNode? last, TreeNode child)
        {
            if (last != null && last.parent == this)
                last.nextWalked = child;
            lastChild = child;
        }

        public TreeNode? QueryNode(ReadOnlySpan<string> path, bool autoCreate)
        {
            var node = this;
            foreach (var key in path)
            {
                node = node.QueryNode(key, autoCreate);
                if (node == null)
                    return null;
            }
            return node;
        }

        public TreeNode EnsureNode(ReadOnlySpan<string> path) => QueryNode(path, true)!;

        /// <summary>True when node is this node or one of its ancestors.</summary>
        public bool IsAncestor(TreeNode node)
        {
            for (var n = this; n != null; n = n.parent)
            {
                if (n == node)
                    return true;
            }
            return false;
        }

        /// <summary>The names from the root's child down to this node, plus key; the caller disposes it.</summary>
        public DisposableArray<string> FullPath(string? key)
        {
            var depth = Depth;
            var array = new DisposableArray<string>(key == null ? depth : depth + 1);
            var span = array.Span;
            if (key != null)
                span[depth] = key;
            var n = this;
            for (var i = depth - 1; i >= 0; i--)
            {
                span[i] = n.name!;
                n = n.parent!;
            }
            return array;
        }

        public override string ToString()
        {
            if (Depth <= 1)
                return name ?? string.Empty;
            var names = new string[Depth];
            var n = this;
            for (var i = Depth - 1; i >= 0; i--)
            {
                names[i] = n.name!;
                n = n.parent!;
            }
            return string.Join(".", names);
        }

        /// <summary>Appends every descendant, each child after its own descendants (post-order).</summary>
        public void EnqueueAllDescendantNodes(Queue<TreeNode> queue)
        {
            foreach (var child in Values)
            {
                child.EnqueueAllDescendantNodes(queue);
                queue.Enqueue(child);
            }
        }

        public TreeNode Root
        {
            get
            {
                var n = this;
                while (n.parent != null)
                    n = n.parent;
                return n;
            }
        }

        public bool HasData => data != null || hasChildData;

        public bool HasData2 => (data != null && data.ContainsData) || hasChildData || RootCanGet(null, true);

        public bool HasSelfData => (data != null && data.ContainsData) || RootCanGet(null, false);

        public bool HasSelfData2 => data != null && data.ContainsData;

        public bool HasChildData => hasChildData;

        public bool HasChildData2 => hasChildData || (data != null && data.ContainsChildData2);

        public bool HasCachedData => cachedDataSlot != 0;

        public bool CanGet(bool includeChild)
        {
            if (data != null)
                return data.CanGet(includeChild);
            if (!includeChild)
                return false;
            if (hasChildData)
                return true;
            foreach (var child in Values)
            {
                if (child.CanGet(true))
                    return true;
            }
            return false;
        }

        public bool CanGet(string key, bool includeChild)
        {
            if (TryGetValue(key, out var child) && child.CanGet(includeChild))
                return true;
            if (data != null)
                return data.CanGet(key, includeChild);
            return RootCanGet(key, includeChild);
        }

        public bool CanGet(ReadOnlySpan<string> path, bool includeChild)
        {
            if (path.Length == 0)
                return CanGet(includeChild);
            if (TryGetValue(path[0], out var child) && child.CanGet(path[1..], includeChild))
                return true;
            return data != null && data.CanGet(path, includeChild);
        }

        /// <summary>Asks the root along this node's path, so content reachable through a link above counts.</summary>
        private bool RootCanGet(string? key, bool includeChild)
        {
            var length = key == null ? Depth : Depth + 1;
            if (Depth <= 0 || length > MaxRootWalkDepth)
                return false;
            using var path = FullPath(key);
            return Root.CanGet(path.Span, includeChild);
        }

        public bool GetData<T>(out T value)
        {
            // A plain value of exactly T reads without the generic virtual call every published write makes.
            if (data != null && data.GetType() == typeof(NodeData<T>))
            {
                value = Unsafe.As<NodeData<T>>(data).Value;
                return true;
            }
            if (data != null)
                return data.TryGet(out value);
            value = default!;
            return false;
        }

        public bool GetData<T>(ReadOnlySpan<string> path, out T value)
        {
            if (path.Length == 0)
                return GetData(out value);
            if (data != null && data.TryGet(path, out value))
                return true;
            if (!TryGetValue(path[0], out var child))
            {
                value = default!;
                return false;
            }
            return child.GetData(path[1..], out value);
        }
    }
}
