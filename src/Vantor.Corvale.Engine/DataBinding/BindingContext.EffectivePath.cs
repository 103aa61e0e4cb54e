namespace Vantor.Corvale.Engine.DataBinding;

public partial class BindingContext
{
    // Set while this path is computed: a content-made cycle of links (a dynamic context linked to a context
    // below itself) then ends in a context that contributes nothing, instead of recursing without end.
    private bool computing;

    /// <summary>Recomputes the effective path when it is not up to date.</summary>
    public void UpdateOverridePathNodes()
    {
        if (computing)
        {
            return;
        }

        computing = true;
        try
        {
            if (IsUpToDate())
            {
                return;
            }

            var (target, take, skip) = Source();
            var nodes = overridePathNodes ??= [];
            nodes.Clear();
            for (var i = 0; i < take; i++)
            {
                nodes.Add(target!.overridePathNodes![i]);
            }

            for (var i = skip; i < pathNodes.Count; i++)
            {
                nodes.Add(pathNodes[i]);
            }
        }
        finally
        {
            computing = false;
        }
    }

    /// <summary>The effective path has been computed and equals, node by node, what its sources give now.</summary>
    private bool IsUpToDate()
    {
        var nodes = overridePathNodes;
        if (nodes is null)
        {
            return false;
        }

        var (target, take, skip) = Source();
        if (nodes.Count != take + Math.Max(0, pathNodes.Count - skip))
        {
            return false;
        }

        for (var i = 0; i < take; i++)
        {
            if (nodes[i] != target!.overridePathNodes![i])
            {
                return false;
            }
        }

        for (var i = skip; i < pathNodes.Count; i++)
        {
            if (nodes[take + i - skip] != pathNodes[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The context whose leading nodes come first, how many of them, and how many own nodes they replace.</summary>
    private (BindingContext? Target, int Take, int Skip) Source()
    {
        switch (bindingMode)
        {
            case Mode.Relative:
            {
                // Without a parent there is nothing to be relative to: the own nodes alone.
                var above = SceneObject.FindInAncestors<BindingContext>(includeInactive: true);
                return above is null || above.computing ? (null, 0, 0) : (above, above.Depth, 0);
            }

            case Mode.Dynamic:
            {
                var link = LinkTarget;
                if (link is null || link.computing)
                {
                    return (null, 0, 0);
                }

                // The own "Current" and name nodes are what the link stands for.
                return (link, Math.Min(linkDepth, link.Depth), 2);
            }

            default:
                return (null, 0, 0);
        }
    }
}
