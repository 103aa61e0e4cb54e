/*
 * Does the measuring and moving for the scroll snap. GetDisplacementForSnap compares a panel with
 * the viewport, and the nearest and trend searches rank panels by its result. GetSnapOffset turns
 * the displacement of the chosen panel, at the point stored in snappingPoint, into a move of the
 * content. SnapToPanel applies that move, at once or a step per call, and keeps Snapping set until
 * the panel is close enough; then it raises the snapped event and updates SnappedPanel. Corners
 * are measured in world space and converted to the content's space before use.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI;

public partial class ScrollSnap
{
    /// <summary>
    /// Stands for a panel that cannot be measured, and is the starting value that the first allowed
    /// point replaces in Keep.
    /// </summary>
    private static readonly Vector2 Far = new(float.MaxValue, float.MaxValue);

    /// <summary>How far panel <paramref name="index"/> is from lining up with the viewport at the allowed points, in the content's local space.</summary>
    public Vector2 GetDisplacementForSnap(int index, SnapPoint validSP)
    {
        if (Panels is not { } panels || index < 0 || index >= panels.Length || panels[index] is not { } panel
            || Viewport is not { } viewport || Content is not { } content || snapPoint == 0)
        {
            return Far;
        }

        var (pMin, pMax) = WorldMinMax(panel);
        var (vMin, vMax) = WorldMinMax(viewport);
        var pCentre = (pMin + pMax) * 0.5f;
        var vCentre = (vMin + vMax) * 0.5f;
        var d = Far;
        // A point counts when both the caller and the configuration allow it, so passing
        // EveryPoint means all configured points.
        var allowed = validSP & snapPoint;
        if ((allowed & SnapPoint.Custom) != 0)
        {
            // The pivot is a fraction of the panel and the anchor a fraction of the viewport. A
            // panel from 100 to 300 with pivot 0.5 and a viewport from 0 to 800 with anchor 0.25
            // both give 200, so the displacement is 0.
            Keep(ref d, Vector2.Lerp(pMin, pMax, snapPivot) - Vector2.Lerp(vMin, vMax, snapAnchor));
        }

        if ((allowed & SnapPoint.Center) != 0)
        {
            Keep(ref d, pCentre - vCentre);
        }

        if ((allowed & SnapPoint.Left) != 0)
        {
            // An edge point fixes one axis only; on the other axis the centres are compared.
            Keep(ref d, new Vector2(pMin.X - vMin.X, pCentre.Y - vCentre.Y));
        }

        if ((allowed & SnapPoint.Right) != 0)
        {
            Keep(ref d, new Vector2(pMax.X - vMax.X, pCentre.Y - vCentre.Y));
        }

        if ((allowed & SnapPoint.Bottom) != 0)
        {
            Keep(ref d, new Vector2(pCentre.X - vCentre.X, pMin.Y - vMin.Y));
        }

        if ((allowed & SnapPoint.Top) != 0)
        {
            Keep(ref d, new Vector2(pCentre.X - vCentre.X, pMax.Y - vMax.Y));
        }

        // The content is never asked to move past its own edges.
        var (cMin, cMax) = WorldMinMax(content);
        // With content from 0 to 1000 and a viewport from 100 to 400, X is held between -100 and
        // 600. A last panel from 900 to 1000 is 700 away from being centred, and gets 600.
        d.X = MathF.Min(MathF.Max(d.X, cMin.X - vMin.X), cMax.X - vMax.X);
        d.Y = MathF.Min(MathF.Max(d.Y, cMin.Y - vMin.Y), cMax.Y - vMax.Y);
        return ToContent(content, d);
    }

    /// <summary>The panel nearest to lining up at any allowed point; earlier panels win ties; -1 without panels.</summary>
    public int GetNearestPanel()
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var count = Panels?.Length ?? 0;
        for (var i = 0; i < count; i++)
        {
            var distance = AlongAxis(GetDisplacementForSnap(i, EveryPoint), signed: false);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>The snap point the current movement tends towards; 0 for none.</summary>
    public SnapPoint GetTrendSnapPoint()
    {
        var v = velocity;
        // During a drag the sampled velocity gives the direction, afterwards the one saved by
        // OnEndDrag.
        var speed = isDragging ? velocity : releaseVelocity;
        // Free movement has both axis flags, so it also comes through here when the sampled
        // movement has no vertical part.
        if (Horizontal && FloatApprox.Equal(v.Y, 0f))
        {
            return ByAxis(speed.X, snapAnchor.X, snapAnchor.Y, SnapPoint.Right, SnapPoint.Left);
        }

        if (Vertical && FloatApprox.Equal(v.X, 0f))
        {
            return ByAxis(speed.Y, snapAnchor.Y, snapAnchor.X, SnapPoint.Top, SnapPoint.Bottom);
        }

        if (Allowed(SnapPoint.Custom) && (snapAnchor.X - 0.5f) * v.X > 0f && (snapAnchor.Y - 0.5f) * v.Y > 0f)
        {
            return SnapPoint.Custom;
        }

        // The faster axis is tried first. Content moving right brings in panels from the left, so
        // the left edge is the one to line up: a velocity of (30, -10) tries Left, then Top, then
        // Center.
        return (v.X > 0f, v.Y > 0f) switch
        {
            (true, true) => v.Y < v.X ? First(SnapPoint.Left, SnapPoint.Bottom) : First(SnapPoint.Bottom, SnapPoint.Left),
            (true, false) => v.X > -v.Y ? First(SnapPoint.Left, SnapPoint.Top) : First(SnapPoint.Top, SnapPoint.Left),
            (false, true) => v.Y < -v.X ? First(SnapPoint.Right, SnapPoint.Bottom) : First(SnapPoint.Bottom, SnapPoint.Right),
            _ => v.Y > v.X ? First(SnapPoint.Right, SnapPoint.Top) : First(SnapPoint.Top, SnapPoint.Right),
        };
    }

    /// <summary>
    /// The nearest panel, at the trend point, among those the movement is not heading past; the nearest of all
    /// when it heads past every one; -1 without a trend point.
    /// </summary>
    public int GetTrendPanel(out SnapPoint point)
    {
        point = GetTrendSnapPoint();
        if (point == 0)
        {
            return -1;
        }

        // This must be the same choice of velocity as in GetTrendSnapPoint, or point and panel
        // could follow different movements.
        var w = isDragging ? velocity : releaseVelocity;
        var behind = -1;
        var behindDistance = float.PositiveInfinity;
        var ahead = -1;
        var aheadDistance = float.PositiveInfinity;
        var count = Panels?.Length ?? 0;
        for (var i = 0; i < count; i++)
        {
            var d = GetDisplacementForSnap(i, point);
            // A positive product means the movement carries the panel further from its place. With
            // the content moving right at 200, a panel at displacement 50 is set aside as ahead,
            // while one at -80 is still approaching and is preferred although it is farther away.
            // A panel already in place has a product of 0 and stays a candidate.
            var isAhead = movementAxis switch
            {
                MovementAxis.Horizontal => w.X * d.X > 0f,
                MovementAxis.Vertical => w.Y * d.Y > 0f,
                _ => w.X * d.X > 0f || w.Y * d.Y > 0f,
            };
            var distance = AlongAxis(d, signed: false);
            if (isAhead)
            {
                if (distance < aheadDistance)
                {
                    ahead = i;
                    aheadDistance = distance;
                }
            }
            else if (distance < behindDistance)
            {
                behind = i;
                behindDistance = distance;
            }
        }

        return behind >= 0 ? behind : ahead;
    }

    /// <summary>The move of the content that snaps <paramref name="panel"/>, kept so that the content still covers the viewport.</summary>
    public Vector2 GetSnapOffset(int panel)
    {
        if (Panels is not { } panels || panel < 0 || panel >= panels.Length || panels[panel] is null
            || Content is not { } content || Viewport is not { } viewport)
        {
            return Vector2.Zero;
        }

        var d = GetDisplacementForSnap(panel, snappingPoint);
        // The content moves against the displacement, and only on the axes the configuration lets
        // it move on.
        var offset = new Vector2(Horizontal ? -d.X : 0f, Vertical ? -d.Y : 0f);
        if (offset.LengthSquared() < 1e-10f)
        {
            return offset;
        }

        // The gaps are measured in world space and must be taken into the content's space before they count.
        var (cMin, cMax) = WorldMinMax(content);
        var (vMin, vMax) = WorldMinMax(viewport);
        var adjust = Vector2.Zero;
        Span<bool> stop = stackalloc bool[2];
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
            {
                continue;
            }

            var gap = 0f;
            var far = At(cMax, axis);
            // The content's low edge lies inside the viewport. The gap is noted, and the high edge
            // is taken to where it would be with that gap closed.
            if (At(cMin, axis) > At(vMin, axis))
            {
                gap = At(cMin, axis) - At(vMin, axis);
                far -= gap;
            }

            var back = 0f;
            if (At(vMax, axis) > far)
            {
                // True when the content is smaller than the viewport on this axis, so that closing
                // one gap would open the other. Content from 50 to 300 in a viewport from 0 to 400
                // gives a gap of 50 and a far edge of 250; the test is then 0 < 200 and the axis
                // is stopped.
                if (At(vMin, axis) < At(cMin, axis) - (far - At(vMax, axis)))
                {
                    stop[axis] = true;
                }
                else
                {
                    back = far - At(vMax, axis);
                }
            }

            Set(ref adjust, axis, gap + back);
        }

        offset -= ToContent(content, adjust);
        // Cleared after the subtraction, so that a stopped axis loses its adjustment as well as
        // its displacement.
        if (stop[0])
        {
            offset.X = 0f;
        }

        if (stop[1])
        {
            offset.Y = 0f;
        }

        return offset;
    }

    /// <summary>Moves the content towards the selected panel (at once when <paramref name="immediately"/>), completing the snap when it lines up.</summary>
    public void SnapToPanel(bool immediately)
    {
        var p = SelectedPanel;
        Snapping = true;
        var content = Content;
        // A panel that is already the snapped one skips this branch: it is realigned below,
        // without events, and only by an immediate call.
        if (p < 0 || p != SnappedPanel)
        {
            var offset = GetSnapOffset(p);
            if (content is not null)
            {
                var target = content.AnchoredPosition + offset;
                if (immediately)
                {
                    content.AnchoredPosition = target;
                }
                else
                {
                    var dt = useUnscaledTime ? FrameTime.UnscaledDeltaTime : FrameTime.DeltaTime;
                    // Covers a share of what remains: with a frame time of 0.02 and a speed of 10,
                    // a fifth of the distance. The clamp keeps a long frame from overshooting.
                    content.AnchoredPosition = Vector2.Lerp(content.AnchoredPosition, target, Math.Clamp(dt * snapSpeed, 0f, 1f));
                    // The length is the distance before this step. From 1 upwards the method
                    // returns with Snapping still true, which makes the next update continue;
                    // below 1 the snap completes.
                    if (offset.Length() >= 1f)
                    {
                        onPanelSnapping.Invoke(SelectedPanel, SnappedPanel);
                        return;
                    }
                }
            }

            // Without an earlier snapped panel, both event arguments are the selected panel.
            var from = SnappedPanel >= 0 ? SnappedPanel : SelectedPanel;
            onPanelSnapped.Invoke(SelectedPanel, from);
            // Set after the event, so listeners still read the old index from SnappedPanel.
            SnappedPanel = SelectedPanel;
            if (ItemOf(SelectedPanel) is { } item)
            {
                item.OnItemSnapped(from);
                // From here on, a move of this panel inside the content realigns it at once.
                item.LocalPositionChanged = onSnappedItemMoved;
            }
        }
        else if (immediately && content is not null)
        {
            content.AnchoredPosition += GetSnapOffset(SelectedPanel);
        }

        Snapping = false;
    }

    private bool Allowed(SnapPoint point) => (snapPoint & point) != 0;

    /// <summary>
    /// Falls back from a to b to Center, and gives 0 when none of them is configured.
    /// </summary>
    private SnapPoint First(SnapPoint a, SnapPoint b) =>
        Allowed(a) ? a : Allowed(b) ? b : Allowed(SnapPoint.Center) ? SnapPoint.Center : 0;

    /// <summary>
    /// Picks a point for movement on one axis, where s is the speed, a the anchor on that axis and
    /// o the anchor on the other. Points are tried from the side the panels come in from: that
    /// edge, a custom anchor in that half, the centre, a custom anchor in the other half, the
    /// opposite edge. With s positive and Custom and Center allowed, an anchor of 0.2 gives Custom
    /// and one of 0.8 gives Center. A custom anchor counts only when o is 0.5.
    /// </summary>
    private SnapPoint ByAxis(float s, float a, float o, SnapPoint forward, SnapPoint reverse)
    {
        if (FloatApprox.Equal(s, 0f))
        {
            return 0;
        }

        var centred = FloatApprox.Equal(o, 0.5f);
        var custom = Allowed(SnapPoint.Custom) && centred;
        var (first, last) = s > 0f ? (reverse, forward) : (forward, reverse);
        var customFirst = s > 0f ? a < 0.5f : a > 0.5f;
        var customLast = s > 0f ? a > 0.5f : a < 0.5f;
        if (Allowed(first))
        {
            return first;
        }

        if (custom && customFirst)
        {
            return SnapPoint.Custom;
        }

        if (Allowed(SnapPoint.Center))
        {
            return SnapPoint.Center;
        }

        if (custom && customLast)
        {
            return SnapPoint.Custom;
        }

        return Allowed(last) ? last : 0;
    }

    /// <summary>
    /// Each axis keeps the smaller distance by itself, so the result can mix two points: (30, 5)
    /// followed by (-10, 40) leaves (-10, 5). On equal distances the later point wins.
    /// </summary>
    private static void Keep(ref Vector2 d, Vector2 c)
    {
        if (MathF.Abs(c.X) <= MathF.Abs(d.X))
        {
            d.X = c.X;
        }

        if (MathF.Abs(c.Y) <= MathF.Abs(d.Y))
        {
            d.Y = c.Y;
        }
    }

    /// <summary>
    /// Two opposite corners are enough, since the callers treat the rects as aligned with the axes.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldMinMax(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].AsVector2(), corners[2].AsVector2());
    }

    private static Vector2 ToContent(RectTransform content, Vector2 world) => content.WorldToLocalVector(new Vector3(world, 0f)).AsVector2();

    private static float At(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
