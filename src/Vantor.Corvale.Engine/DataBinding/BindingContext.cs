using Orv.CommonUtils;
using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding;

/// <summary>
/// Gives its scene object, and every binding on it or below it, a DBase path: its own nodes after the path of
/// the nearest context above (relative), of the context handed in by a content anchor (dynamic), or alone
/// (absolute). The effective path is computed lazily and kept; when it changes while the object is active,
/// the bindings that depend on it are stopped, the path and those of the relative contexts below are
/// recomputed, and the bindings start again. Main thread only.
/// </summary>
public partial class BindingContext : Component, IListItem
{
    public const string OBJECT_ROOT = "_objects_";

    public List<PathNode> pathNodes = [];

    public Mode bindingMode = Mode.Absolute;

    private static readonly List<UIContentAnchor> contentAnchorList = [];

    private readonly Action<object?, UIContentAnchor> parseAnchorAction;
    private List<PathNode>? overridePathNodes;
    private BindingContext? linkTarget;
    private int linkDepth;
    private UIContentAnchor? parsedAnchorContent;

    public BindingContext() => parseAnchorAction = OnAnchorChanged;

    // The name scripts use.
    public SceneObject gameObject => SceneObject;

    /// <summary>The number of effective nodes; computes the path when it never was.</summary>
    public int Depth
    {
        get
        {
            if (overridePathNodes is null)
            {
                UpdateOverridePathNodes();
            }

            return overridePathNodes?.Count ?? 0;
        }
    }

    /// <summary>The context this dynamic context is linked to, when it still exists.</summary>
    public BindingContext? LinkTarget => linkTarget is { IsDestroyed: false } ? linkTarget : null;

    public bool GetPathValue(int depthIndex, out string? name, out int index)
    {
        if (depthIndex < 0 || depthIndex >= Depth)
        {
            name = null;
            index = -1;
            return false;
        }

        var node = overridePathNodes![depthIndex];
        name = node.Name;
        index = node.Index;
        return true;
    }

    /// <summary>The text of one effective node; -1 reads node 0, -2 node 1. Read <see cref="Depth"/> first.</summary>
    public string GetPathAt(int index)
    {
        if (index < 0)
        {
            index = ~index;
        }

        var nodes = overridePathNodes;
        if (nodes is null || index >= nodes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "past the context's path");
        }

        return nodes[index].Text;
    }

    /// <summary>The texts of all effective nodes, in a lease the caller disposes.</summary>
    public DisposableArray<string> GetFullPath()
    {
        var depth = Depth;
        var result = new DisposableArray<string>(depth);
        var span = result.Span;
        for (var i = 0; i < depth; i++)
        {
            span[i] = overridePathNodes![i].Text;
        }

        return result;
    }

    /// <summary>X for own nodes that start with "Current", X (the current object this context is opened on); else null.</summary>
    public string? GetCurrentPathName()
    {
        if (pathNodes.Count >= 2 && pathNodes[0].Name == "Current" && pathNodes[1].Index < 0)
        {
            return pathNodes[1].Name;
        }

        return null;
    }

    /// <summary>Own nodes from the arguments: texts are names, 32-bit integers indices; anything else is refused.</summary>
    public void SetAsRoot(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        pathNodes.Clear();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case string s:
                    pathNodes.Add(new PathNode(-1, s));
                    break;
                case int n:
                    pathNodes.Add(new PathNode(n, null));
                    break;
                default:
                    Log.Error("Bad args[{0}]: {1}", i, args[i]);
                    break;
            }
        }

        if (SceneObject.IsActiveInHierarchy)
        {
            TryUpdatingInRuning();
        }
    }

    /// <summary>Points the context at a runtime object: the path becomes "_objects_", rid until recomputed from the own nodes.</summary>
    public void SetRuntimeObjectRid(string rid)
    {
        if (overridePathNodes is null)
        {
            UpdateOverridePathNodes();
        }

        if (IsRidPath(rid))
        {
            return;
        }

        if (SceneObject.IsActiveInHierarchy)
        {
            Rebind(rid);
        }
        else
        {
            SetRidPath(rid);
        }
    }

    public void UpdatePathNodeValue(int depthIndex, string? name, int index)
    {
        var depth = Depth;
        if (depthIndex > depth)
        {
            return;
        }

        if (depthIndex < depth)
        {
            var own = depthIndex + (pathNodes.Count - depth);
            if (own < 0)
            {
                return; // the depth lies in the inherited prefix
            }

            pathNodes[own] = new PathNode(index, name);
        }
        else
        {
            pathNodes.Add(new PathNode(index, name));
        }

        if (SceneObject.IsActiveInHierarchy)
        {
            TryUpdatingInRuning();
        }
    }

    /// <summary>Offers <paramref name="anchor"/> as link content to every active context on this object or below it.</summary>
    public void ParseAnchor(object? anchor)
    {
        var contexts = ListPool<BindingContext>.Request();
        try
        {
            SceneObject.CollectInSubtree(contexts);
            foreach (var context in contexts)
            {
                if (context._ParseAnchor(anchor))
                {
                    context.TryUpdatingInRuning();
                }
            }
        }
        finally
        {
            ListPool<BindingContext>.Release(contexts);
        }
    }

    public void OnAnchorChanged(object? content, UIContentAnchor anchor)
    {
        if (!SceneObject.IsActiveInHierarchy || anchor is null || (content is null && anchor != parsedAnchorContent))
        {
            return;
        }

        if (_ParseAnchor(content))
        {
            TryUpdatingInRuning();
            parsedAnchorContent = anchor;
        }
    }

    public void OnStash(int index, string? name)
    {
    }

    public void OnRecall(int index, string? name)
    {
    }

    public override string ToString() => base.ToString() + " " + string.Join(".", (overridePathNodes ?? pathNodes).Select(n => n.ToString()));

    protected override void OnEnabled()
    {
        contentAnchorList.Clear();
        SceneObject.CollectInSelfAndAncestors(contentAnchorList, includeInactive: true);
        try
        {
            if (bindingMode == Mode.Dynamic)
            {
                foreach (var anchor in contentAnchorList)
                {
                    anchor.onChange.RemoveListener(parseAnchorAction);
                    anchor.onChange.AddListener(parseAnchorAction);
                }

                foreach (var anchor in contentAnchorList)
                {
                    if (anchor.SceneObject.IsActiveInHierarchy && anchor.CurrentContent is { } content && _ParseAnchor(content))
                    {
                        parsedAnchorContent = anchor;
                        break;
                    }
                }
            }
        }
        finally
        {
            contentAnchorList.Clear();
        }

        UpdateOverridePathNodes();
    }

    protected override void OnDisabled()
    {
        contentAnchorList.Clear();
        SceneObject.CollectInSelfAndAncestors(contentAnchorList, includeInactive: true);
        foreach (var anchor in contentAnchorList)
        {
            anchor.onChange.RemoveListener(parseAnchorAction);
        }

        contentAnchorList.Clear();
    }

    protected override void OnParentChanged()
    {
        if (IsActiveAndEnabled)
        {
            TryUpdatingInRuning();
        }
    }

    /// <summary>Decides a dynamic link to <paramref name="content"/>; true when the link was decided (and may have changed).</summary>
    private bool _ParseAnchor(object? content)
    {
        if (bindingMode != Mode.Dynamic)
        {
            return false;
        }

        var c = content as BindingContext;
        if (c == this)
        {
            c = LinkTarget;
            if (c is null)
            {
                return false;
            }
        }

        if (c is not null)
        {
            var depth = BindingHelper.Instance.GetContextCurrentPathDepth(c, GetCurrentPathName());
            if (depth <= 0)
            {
                return false;
            }

            linkDepth = depth;
            linkTarget = c;
            return true;
        }

        if (linkTarget is not null)
        {
            linkTarget = null;
            linkDepth = 0;
        }

        return true;
    }

    private bool IsRidPath(string rid) =>
        overridePathNodes is { Count: 2 } nodes && nodes[0] == new PathNode(-1, OBJECT_ROOT) && nodes[1] == new PathNode(-1, rid);

    private void SetRidPath(string rid)
    {
        overridePathNodes ??= [];
        overridePathNodes.Clear();
        overridePathNodes.Add(new PathNode(-1, OBJECT_ROOT));
        overridePathNodes.Add(new PathNode(-1, rid));
    }
}
