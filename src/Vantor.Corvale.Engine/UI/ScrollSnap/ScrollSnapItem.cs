using System.Numerics;
using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI;

/// <summary>
/// The item of a scroll snap's panel: registers the panel with the scroll snap above it in the content's child
/// order, raises its events when the panel is selected, deselected or snapped, and reports when the panel moves
/// inside the content. Main thread.
/// </summary>
public class ScrollSnapItem : Component, IScrollSnapItem
{
    public EngineEvent onSelected;

    public EngineEvent onDeselected;

    public EngineEvent<ScrollSnapItem?> onSnapped;

    private ScrollSnap? scrollsnap;
    private Vector2 lastLocalPosition;
    private int myIndex;

    public ScrollSnapItem()
    {
        onSelected = new EngineEvent();
        onDeselected = new EngineEvent();
        onSnapped = new EngineEvent<ScrollSnapItem?>();
    }

    public Action? LocalPositionChanged { get; set; }

    /// <summary>The scroll snap it is installed in, or null.</summary>
    public ScrollSnap? ScrollSnap => scrollsnap;

    /// <summary>The index it was installed at; -1 after uninstalling.</summary>
    public int Index => myIndex;

    public void OnInstall(ScrollSnap scrollSnap, int index)
    {
        scrollsnap = scrollSnap;
        myIndex = index;
    }

    public void OnUninstall()
    {
        scrollsnap = null;
        myIndex = -1;
    }

    public void OnItemSelected() => onSelected.Invoke();

    public void OnItemDeselected() => onDeselected.Invoke();

    /// <summary>Raises the snapped event with the item of panel <paramref name="from"/>; none when that index is no panel or has no item.</summary>
    public void OnItemSnapped(int from) => onSnapped.Invoke(scrollsnap?.ItemOf(from) as ScrollSnapItem);

    public void GotoHere() => scrollsnap?.GoToPanel(SceneObject);

    public void JumptoHere() => scrollsnap?.JumpToPanel(SceneObject);

    public void RegisterSnap()
    {
        if (myIndex >= 0)
        {
            UnregisterSnap();
        }

        var snap = SceneObject.FindInAncestors<ScrollSnap>();
        if (snap is null)
        {
            return;
        }

        var index = CalcRegisterIndex(snap);
        if (index >= 0)
        {
            snap.Register(SceneObject, index);
        }
    }

    public void UnregisterSnap()
    {
        if (myIndex < 0 || scrollsnap is null)
        {
            return;
        }

        scrollsnap.Unregister(SceneObject);
    }

    /// <summary>Where this panel goes among the registered ones so that they keep the content's child order; -1 when it is not below the content.</summary>
    public int CalcRegisterIndex(ScrollSnap scrollSnap)
    {
        ArgumentNullException.ThrowIfNull(scrollSnap);
        var content = scrollSnap.Content;
        if (content is null)
        {
            return -1;
        }

        var own = GetSiblingIndexInAncestor(Transform, content);
        if (own < 0)
        {
            return -1;
        }

        var panels = scrollSnap.Panels;
        var count = panels?.Length ?? 0;
        for (var i = 0; i < count; i++)
        {
            if (panels![i] is { } panel && GetSiblingIndexInAncestor(panel, content) > own)
            {
                return i;
            }
        }

        return count;
    }

    /// <summary>The sibling index of the ancestor of <paramref name="transform"/> (or itself) whose parent is <paramref name="ancestor"/>; -1 if none.</summary>
    public static int GetSiblingIndexInAncestor(Transform transform, Transform ancestor)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var o = transform.SceneObject; o is not null; o = o.Parent)
        {
            if (o.Parent is { } parent && parent.Transform == ancestor)
            {
                return o.SiblingIndex;
            }
        }

        return -1;
    }

    protected override void OnEnabled()
    {
        RegisterSnap();
        lastLocalPosition = LocalPosition;
    }

    protected override void OnDisabled() => UnregisterSnap();

    protected override void OnUpdate()
    {
        var position = LocalPosition;
        if (!FloatApprox.Equal(position.X, lastLocalPosition.X) || !FloatApprox.Equal(position.Y, lastLocalPosition.Y))
        {
            LocalPositionChanged.SafeInvoke();
        }

        lastLocalPosition = position;
    }

    private Vector2 LocalPosition => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
}
