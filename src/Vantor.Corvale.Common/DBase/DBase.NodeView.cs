/*
 * Follows a tree node and keeps a list with one view per existing child that passes the optional
 * name filter. Open subscribes to the node's child notifications, which add or remove views and
 * then raise OnChildrenChanged. A new child view is not opened here, so the tree deepens only
 * where a caller opens a child. Collapse undoes this for the whole subtree.
 */
using System.Text.RegularExpressions;

namespace Vantor.Corvale.Common;

public partial class DBase
{
    /// <summary>Debugging view that mirrors one node's children as a tree of views.</summary>
    public class NodeView
    {
        public readonly TreeNode node;
        public readonly List<NodeView> Children = new();
        public event Action<NodeView, string, NodeView?>? OnChildrenChanged;
        private readonly Action<string, bool> nodeChildrenExistCallback;
        private readonly Action<DataExistence> childExistenceCallback;
        /// <summary>
        /// Null lets each key through. The match is unanchored, so "hp" also accepts "max_hp". A
        /// change affects later notifications only; views already listed stay.
        /// </summary>
        public string? regexPattern;

        public NodeView(TreeNode node)
        {
            this.node = node;
            nodeChildrenExistCallback = OnNodeChildrenExistChanged;
            childExistenceCallback = OnChildExistenceChanged;
        }

        /// <summary>Starts following the node's children (the view does nothing until opened).</summary>
        public void Open() => node.SubscribeChildExistence(nodeChildrenExistCallback, true);

        public void Reset() => Collapse();

        /// <summary>
        /// Unsubscribes before clearing, level by level. OnChildrenChanged is not raised, so a
        /// listener must drop its own copies of the child views.
        /// </summary>
        public void Collapse()
        {
            node.UnsubscribeChildExistence(nodeChildrenExistCallback);
            foreach (var child in Children)
            {
                child.node.UnsubscribeExistence(childExistenceCallback);
                child.Collapse();
            }
            Children.Clear();
        }

        public void OnNodeChildrenExistChanged(string key, bool exists)
        {
            if (exists)
            {
                // A match that takes longer than 100 ms throws instead of holding up the
                // notification.
                if (regexPattern != null && !Regex.IsMatch(key, regexPattern, RegexOptions.None, TimeSpan.FromMilliseconds(100)))
                    return;
                var childNode = node.QueryNode(key, false);
                if (childNode == null)
                    return;
                // A repeated notification for a listed node or key adds no second view, so the
                // removal below can stop at its first match.
                for (var i = Children.Count - 1; i >= 0; i--)
                {
                    if (Children[i].node == childNode || Children[i].node.name == key)
                        return;
                }
                var view = new NodeView(childNode);
                Children.Add(view);
                childNode.SubscribeExistence(childExistenceCallback, false);
                OnChildrenChanged?.Invoke(this, key, view);
                return;
            }
            for (var i = 0; i < Children.Count; i++)
            {
                if (Children[i].node.name != key)
                    continue;
                var view = Children[i];
                Children.RemoveAt(i);
                view.node.UnsubscribeExistence(childExistenceCallback);
                OnChildrenChanged?.Invoke(this, key, null);
                return;
            }
        }

        private void OnChildExistenceChanged(DataExistence exist)
        {
        }
    }
}
