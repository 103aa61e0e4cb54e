using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

public partial class BindingContext
{
    private const int MAX_MOVE_LEVELS = 16;

    private static readonly string[] COUNT_STRING_ARRAY = ["Count"];
    private static readonly int[] TempChildIndexArr = new int[MAX_MOVE_LEVELS];

    /// <summary>
    /// A list item's context takes the item's name as its last node where the schema validates the path to
    /// beyond it, else the item's index.
    /// </summary>
    public void OnInstantiateFromTemplate(SceneObject template, SceneObject origin, SceneObject instance, int index, string? name)
    {
        if (template != origin)
        {
            return;
        }

        var count = pathNodes.Count;
        if (count == 0)
        {
            SetItemNode(count, index, name);
        }
        else
        {
            var last = pathNodes[count - 1];
            if (last.Index >= 0)
            {
                if (last.Index == index)
                {
                    return;
                }

                SetItemNode(count - 1, index, null);
            }
            else if (string.IsNullOrEmpty(last.Name))
            {
                SetItemNode(count - 1, index, name);
            }
            else if (last.Name == name)
            {
                return;
            }
            else
            {
                pathNodes[count - 1] = new PathNode(-1, name);
                UpdateOverridePathNodes();
                if (BindingHelper.Instance.GetContextValidateDepth(this) <= count - 1)
                {
                    pathNodes[count - 1] = last;
                    SetItemNode(count, index, name);
                }
            }
        }

        if (SceneObject.IsActiveInHierarchy)
        {
            TryUpdatingInRuning();
        }
        else
        {
            UpdateOverridePathNodes();
        }
    }

    /// <summary>Steps the deepest indexed node of the path to the next (or previous) list element, wrapping around.</summary>
    public void MovePathIndex(bool reverse)
    {
        var depth = Depth;
        var d = -1;
        for (var i = depth - 1; i >= 0; i--)
        {
            if (overridePathNodes![i].Index >= 0)
            {
                d = i;
                break;
            }
        }

        if (d < 0)
        {
            return;
        }

        long count;
        using (var countPath = BindingHelper.Instance.GetBindingPath(SceneObject, COUNT_STRING_ARRAY, d - depth))
        {
            if (!Singleton<DBase>.Instance.Query(countPath.Span, out count))
            {
                return;
            }
        }

        // An empty list has no element to move to.
        if (count <= 0)
        {
            return;
        }

        var next = overridePathNodes![d].Index + (reverse ? -1 : 1);
        if (next < 0)
        {
            next = (int)Math.Min(count - 1, int.MaxValue);
        }
        else if (next >= count)
        {
            next = 0;
        }

        if (LinkTarget is { } link)
        {
            MoveLink(link, d, next, reverse ? -1 : 1);
            return;
        }

        UpdatePathNodeValue(d, null, next);
    }

    /// <summary>
    /// Linked: finds, beside the object of the context with the same path above the link target, the sibling
    /// whose matching context is at element <paramref name="next"/>, and links to it. No match changes nothing.
    /// </summary>
    private void MoveLink(BindingContext link, int d, int next, int step)
    {
        var levels = 0;
        for (var o = link.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<BindingContext>() is { } holder && SameFullPath(holder))
            {
                MoveToSibling(o, levels, d, next, step);
                return;
            }

            if (o.Parent is null)
            {
                break;
            }

            // Deeper than that the walk gives up, unchanged.
            if (levels == MAX_MOVE_LEVELS)
            {
                return;
            }

            TempChildIndexArr[levels++] = o.SiblingIndex;
        }

        UpdatePathNodeValue(d, null, next);
    }

    private void MoveToSibling(SceneObject at, int levels, int d, int next, int step)
    {
        var parent = at.Parent;
        if (parent is null)
        {
            return;
        }

        var n = parent.ChildCount;
        var s = at.SiblingIndex;
        for (var i = 1; i <= n; i++)
        {
            var k = (((s + (i * step)) % n) + n) % n;
            var candidate = parent.GetChild(k);
            for (var level = levels - 1; level >= 0 && candidate is not null; level--)
            {
                // A sibling without the recorded child is passed over.
                var c = TempChildIndexArr[level];
                candidate = c < candidate.ChildCount ? candidate.GetChild(c) : null;
            }

            if (candidate?.GetComponent<BindingContext>() is { } context && context.GetPathValue(d, out _, out var index) && index == next)
            {
                ParseAnchor(context);
                return;
            }
        }
    }

    private bool SameFullPath(BindingContext other)
    {
        var depth = Depth;
        if (other.Depth != depth)
        {
            return false;
        }

        for (var i = 0; i < depth; i++)
        {
            if (!string.Equals(overridePathNodes![i].Text, other.overridePathNodes![i].Text, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Puts the item's node at own position <paramref name="at"/> (set, or appended at the end).</summary>
    private void SetItemNode(int at, int index, string? name)
    {
        if (at < pathNodes.Count)
        {
            pathNodes[at] = new PathNode(index, name);
            return;
        }

        if (index < 0 || string.IsNullOrEmpty(name))
        {
            pathNodes.Add(new PathNode(index, name));
            return;
        }

        pathNodes.Add(new PathNode(-1, name));
        UpdateOverridePathNodes();
        if (BindingHelper.Instance.GetContextValidateDepth(this) <= at)
        {
            pathNodes[at] = new PathNode(index, null);
        }
    }
}
