using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>
/// Rebuilds marked layouts once per frame (layout phase): for each layout root, calculate passes children
/// first (horizontal, then vertical), then set passes parents first (horizontal, then vertical).
/// A mark raised during a rebuild: for a root still to be done or being done in this round it is dropped
/// (its passes cover it, so an element that marks itself in every pass cannot loop); for a root already done
/// in this round, or a new root, it is rebuilt in a further round of the same rebuild, at most
/// <see cref="MaxRounds"/> rounds; marks left after that wait for the next frame. Main thread only.
/// </summary>
public static class LayoutRebuilder
{
    public const int MaxRounds = 4;

    private static List<RectTransform> pending = [];
    private static List<RectTransform> round = [];

    public static bool IsRebuilding { get; private set; }

    /// <summary>Layout roots waiting for the next rebuild.</summary>
    public static int PendingCount => pending.Count;

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to: it climbs through parents that have an active layout group.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.SceneObject is null || rect.SceneObject.IsDestroyed)
        {
            return;
        }

        var root = rect;
        for (var p = rect.ParentRect; p is not null && HasActiveGroup(p.SceneObject); p = p.ParentRect)
        {
            root = p;
        }

        switch (root.LayoutMark)
        {
            case LayoutMark.Pending:
            case LayoutMark.InRound:
                return;
            default:
                root.LayoutMark = LayoutMark.Pending;
                pending.Add(root);
                return;
        }
    }

    /// <summary>Runs the four passes on <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var outer = IsRebuilding;
        IsRebuilding = true;
        try
        {
            RunPasses(rect);
        }
        finally
        {
            IsRebuilding = outer;
        }
    }

    /// <summary>Rebuilds every marked layout (the frame's layout phase calls this).</summary>
    public static void Rebuild()
    {
        if (IsRebuilding)
        {
            return;
        }

        IsRebuilding = true;
        try
        {
            for (var r = 0; r < MaxRounds && pending.Count > 0; r++)
            {
                (round, pending) = (pending, round);
                foreach (var root in round)
                {
                    root.LayoutMark = LayoutMark.InRound;
                }

                for (var i = 0; i < round.Count; i++)
                {
                    var root = round[i];
                    if (root.SceneObject is { IsDestroyed: false, IsActiveInHierarchy: true })
                    {
                        RunPasses(root);
                    }

                    root.LayoutMark = LayoutMark.DoneInRound;
                }

                foreach (var root in round)
                {
                    if (root.LayoutMark == LayoutMark.DoneInRound)
                    {
                        root.LayoutMark = LayoutMark.None;
                    }
                }

                round.Clear();
            }
        }
        finally
        {
            IsRebuilding = false;
        }
    }

    /// <summary>Forgets every mark (a host ending).</summary>
    internal static void Reset()
    {
        foreach (var r in pending)
        {
            r.LayoutMark = LayoutMark.None;
        }

        pending.Clear();
        round.Clear();
    }

    private static void RunPasses(RectTransform root)
    {
        Calculate(root.SceneObject, vertical: false);
        Control(root.SceneObject, vertical: false);
        Calculate(root.SceneObject, vertical: true);
        Control(root.SceneObject, vertical: true);
    }

    private static void Calculate(SceneObject o, bool vertical)
    {
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsActiveInHierarchy && children[i].Transform is RectTransform)
            {
                Calculate(children[i], vertical);
            }
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].IsActiveAndEnabled)
            {
                try
                {
                    if (vertical)
                    {
                        e.CalculateLayoutInputVertical();
                    }
                    else
                    {
                        e.CalculateLayoutInputHorizontal();
                    }
                }
                catch (Exception ex)
                {
                    EngineConsole.LogException(ex, components[i]);
                }
            }
        }
    }

    private static void Control(SceneObject o, bool vertical)
    {
        var components = o.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                // self controllers first: a fitted size is what the object's own group then lays out in
                if (components[i] is ILayoutController c && (c is ILayoutSelfController) == (pass == 0) && components[i].IsActiveAndEnabled)
                {
                    try
                    {
                        if (vertical)
                        {
                            c.SetLayoutVertical();
                        }
                        else
                        {
                            c.SetLayoutHorizontal();
                        }
                    }
                    catch (Exception ex)
                    {
                        EngineConsole.LogException(ex, components[i]);
                    }
                }
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsActiveInHierarchy && children[i].Transform is RectTransform)
            {
                Control(children[i], vertical);
            }
        }
    }

    private static bool HasActiveGroup(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
