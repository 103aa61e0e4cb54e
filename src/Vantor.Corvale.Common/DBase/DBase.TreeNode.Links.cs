namespace Vantor.Corvale.Common;

public partial class DBase
{
    public partial class TreeNode
    {
        /// <summary>Most places a link check visits before it refuses the link as too tangled to tell.</summary>
        private const int MaxLinkCheckVisits = 4096;

        public void SetLink(TreeNode? target, bool IsAncesor)
        {
            if (target != null && IsLinkTo(target))
                return;
            SetLinkInternal(target, IsAncesor);
        }

        /// <summary>Makes this node show target; a missing or empty target deletes this node's value instead.</summary>
        public LinkData? SetLinkInternal(TreeNode? target, bool IsAncesor)
        {
            if (target == null || !target.HasData2)
            {
                DeleteData(false, false);
                return null;
            }
            if (IsLinkTo(target) || RefusesLinkTo(target))
                return null;
            var link = LinkDataPool.Instance.Request();
            link.Node = this;
            link.Target = target;
            link.IsAncesor = IsAncesor;
            SetNodeData(link);
            return link;
        }

        public bool IsLinkTo(TreeNode target) => data is LinkData link && link.Target == target;

        /// <summary>Logs and answers true when a link from this node to target must not be set (see <see cref="LinkWouldLeadBack"/>).</summary>
        internal bool RefusesLinkTo(TreeNode target)
        {
            if (!LinkWouldLeadBack(target))
                return false;
            Log.Warning("DBase", "Link from {0} to {1} refused: the link would lead back to {0} or above it (or through more than {2} links)", ToString(), target.ToString(), LinkData.MaxLinkHops);
            return true;
        }

        /// <summary>
        /// True when what target shows, following links (those above a shown place map it below their targets,
        /// those below it add their targets), reaches this node, an ancestor or a descendant of it. Such links
        /// (a cycle, or links pointing into each other's subtrees) would map reads and subscriptions on without end.
        /// </summary>
        private bool LinkWouldLeadBack(TreeNode target)
        {
            if (target.IsAncestor(this) || IsAncestor(target))
                return true;
            // The common case, a link to a subtree without links that no link shows through: nothing more to look at.
            if (!HasLinkOnPath(target) && !HasLinkBelow(target))
                return false;
            var own = PathOf(this);
            var pending = new Stack<string[]>();
            var seen = new HashSet<string>();
            pending.Push(PathOf(target));
            var visits = 0;
            var queue = IteratingNodePool.Request();
            try
            {
                while (pending.Count > 0)
                {
                    var path = pending.Pop();
                    if (++visits > MaxLinkCheckVisits || path.Length > MaxRootWalkDepth)
                        return true;
                    if (!seen.Add(string.Join('\u001f', path)))
                        continue;
                    if (Overlaps(own, path))
                        return true;
                    var n = Root;
                    var depth = 0;
                    for (; ; depth++)
                    {
                        if (n.data is LinkData { Target: { } above })
                            pending.Push([.. PathOf(above), .. path.AsSpan(depth)]);
                        if (depth == path.Length)
                            break;
                        var next = n.QueryNode(path[depth], false);
                        if (next == null)
                            break;
                        n = next;
                    }
                    if (depth < path.Length)
                        continue;
                    n.EnqueueAllDescendantNodes(queue);
                    while (queue.Count > 0)
                    {
                        if (queue.Dequeue().data is LinkData { Target: { } below })
                            pending.Push(PathOf(below));
                    }
                }
                return false;
            }
            finally
            {
                queue.Clear();
                IteratingNodePool.Release(queue);
            }
        }

        private static bool HasLinkOnPath(TreeNode node)
        {
            for (var n = node; n != null; n = n.parent)
            {
                if (n.data is LinkData)
                    return true;
            }
            return false;
        }

        private static bool HasLinkBelow(TreeNode node)
        {
            foreach (var child in node.Values)
            {
                if (child.data is LinkData || (child.Count > 0 && HasLinkBelow(child)))
                    return true;
            }
            return false;
        }

        /// <summary>True when one path is the other or lies below it.</summary>
        private static bool Overlaps(string[] a, string[] b)
        {
            var length = Math.Min(a.Length, b.Length);
            for (var i = 0; i < length; i++)
            {
                if (!string.Equals(a[i], b[i], StringComparison.Ordinal))
                    return false;
            }
            return true;
        }

        private static string[] PathOf(TreeNode node)
        {
            var names = new string[node.Depth];
            var n = node;
            for (var i = names.Length - 1; i >= 0; i--)
            {
                names[i] = n.name!;
                n = n.parent!;
            }
            return names;
        }
    }
}
