/*
 * Scrolls by writing the content's anchored position, driven by pointer drags, the wheel and a
 * per-frame step. A drag places the content relative to where the press found it, while the late
 * update estimates a velocity from the movement; once the drag ends, the same update spends that
 * velocity on inertia or an elastic return. Edge corrections come from one calculation in viewport
 * space, and every move passes through one setter that holds locked axes still and raises the
 * change event.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Moves a content rect inside a viewport by drags and the wheel, horizontally and/or vertically. After a drag
/// the content keeps its velocity (inertia) and slows by the deceleration rate per second; at the edges it
/// stops (clamped) or is pulled back over the elasticity time (elastic). Content smaller than the viewport
/// rests at the side its pivot names. Steps in the late update phase.
/// </summary>
public sealed class ScrollView : Component, IAfterLoad, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Authored] private RectTransform? content;
    [Authored] private RectTransform? viewport;
    [Authored] private bool horizontal = true;
    [Authored] private bool vertical = true;
    [Authored] private MovementType movementType = MovementType.Elastic;
    [Authored] private float elasticity = 0.1f;
    [Authored] private bool inertia = true;
    [Authored] private float decelerationRate = 0.135f;
    [Authored] private float scrollSensitivity = 20f;
    [Authored] private EngineEvent<Vector2> onValueChanged = new();
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Viewport-space pointer position at the press, paired with contentStart. Each drag event is
    /// measured from this pair instead of adding up steps, so edge corrections do not accumulate.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    /// <summary>
    /// Content position at the end of the last completed late update; the drag velocity is the
    /// distance from it divided by the frame time.
    /// </summary>
    private Vector2 prevPosition;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport ?? Transform as RectTransform;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds an elastic pull takes to settle back.</summary>
    public float Elasticity
    {
        get => elasticity;
        // The floor keeps the division by the smoothing time in SmoothDamp finite. NaN would pass
        // through Max, hence the separate finite check.
        set => elasticity = float.IsFinite(value) ? MathF.Max(0.001f, value) : 0.1f;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The fraction of velocity left after one second.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        // At 0 the inertia stops in the first step, at 1 it never slows; anything above 1 would
        // speed the content up.
        set => decelerationRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.135f;
    }

    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = float.IsFinite(value) ? value : 20f;
    }

    /// <summary>Content movement in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        // A NaN or infinite velocity would spread into the content's position on the next step, so
        // it becomes zero.
        set => velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public EngineEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>0 to 1 per axis: 0 shows the left / bottom end of the content, 1 the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var bounds))
            {
                return Vector2.Zero;
            }

            return new Vector2(Normalized(view.X, view.Width, bounds.X, bounds.Width), Normalized(view.Y, view.Height, bounds.Y, bounds.Height));
        }
    }

    /// <summary>
    /// Catches coasting content before a drag begins, so leftover inertia does not blend into the
    /// new drag's velocity estimate.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.PointerButton.Primary || content is null || Viewport is not { } view)
        {
            return;
        }

        pointerStartLocal = Local(view, eventData.PressPosition); // the content follows the pointer from the press, threshold included
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || Viewport is not { } view)
        {
            return;
        }

        var delta = Local(view, eventData.Position) - pointerStartLocal;
        var position = contentStart + delta;
        // The bounds are measured where the content is now, so the correction is asked for with
        // the shift from there, not from contentStart.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // The correction has already put the content on its edge; elastic mode gives back part of
        // the overshoot. The offset points inward, so subtracting its damped value moves outward
        // again.
        if (movementType == MovementType.Elastic)
        {
            var viewSize = view.Rect.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }

        var delta = eventData.ScrollDelta;
        // A view that scrolls on one axis accepts the wheel's other axis when that one is
        // stronger, so a sideways wheel still moves a vertical list.
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        // wheel up shows what is above: the content moves down
        var position = content.AnchoredPosition - (delta * scrollSensitivity);
        // Only clamped mode corrects here. In elastic mode the wheel may push past the edge, and
        // the late update pulls the content back.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    // authored values skip the setters: a rate above 1 or an elasticity of 0 would fling the content away
    void IAfterLoad.OnAfterLoad()
    {
        Elasticity = elasticity;
        DecelerationRate = decelerationRate;
        ScrollSensitivity = scrollSensitivity;
    }

    /// <summary>Stops the inertia.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnLateUpdate()
    {
        if (content is null)
        {
            return;
        }

        var dt = FrameTime.UnscaledDeltaTime;
        // The negated test rejects NaN as well as zero and negative times; a zero time would
        // divide by zero in the velocity estimate below.
        if (!(dt > 0f))
        {
            return;
        }

        // A zero shift asks how far the content is out of place right now, so content or a
        // viewport that was resized is also brought back without any drag.
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Each axis is decided alone: one can spring back from its edge while the other
                // still coasts.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    var target = p + off;
                    p = SmoothDamp(p, target, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f && MathF.Abs(target - p) < 0.5f)
                    {
                        v = 0f;
                        p = target; // settled: snap the last fraction
                    }
                }
                else if (inertia)
                {
                    // The power of the frame time makes the slowdown independent of frame rate: at
                    // 0.135 a speed of 1000 is 135 after one second, in 30 steps or 120. Decay
                    // alone would not reach zero, so speeds below 1 are cut off.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }

            if (movementType == MovementType.Clamped)
            {
                // Corrects the stepped position before it is written, so clamped content is not
                // shown past its edge. An axis that hit the edge loses its velocity, or it would
                // keep pushing there.
                var clamp = CalculateOffset(position - content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0)
                {
                    velocity.X = 0;
                }

                if (clamp.Y != 0)
                {
                    velocity.Y = 0;
                }
            }

            SetContentPosition(position);
        }

        if (dragging && inertia)
        {
            // Moves the estimate towards this frame's speed by ten times the frame time, at most
            // fully: 0.02 s blends in 20 percent. This evens out jitter, and a pointer held still
            // before release lets the velocity fade.
            var moved = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }

        // Recorded without a drag too, so the first frame of a drag does not count earlier
        // movement.
        prevPosition = content.AnchoredPosition;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must shift back to sit within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !TryBounds(out var view, out var bounds))
        {
            return Vector2.Zero;
        }

        var min = bounds.Min + delta;
        var max = bounds.Max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // TryBounds makes the bounds at least as wide as the view, so only one side can have a
            // gap. With a view of 0 to 100 and content of 0 to 300, a shift of 20 gives -20, and a
            // shift of -230 leaves the right edge at 70 and gives 30.
            offset.X = min.X > view.X ? view.X - min.X : max.X < view.XMax ? view.XMax - max.X : 0f;
        }

        if (vertical)
        {
            offset.Y = max.Y < view.YMax ? view.YMax - max.Y : min.Y > view.Y ? view.Y - min.Y : 0f;
        }

        return offset;
    }

    /// <summary>The viewport rect and the content bounds in viewport space; content smaller than the view grows around its pivot.</summary>
    private bool TryBounds(out Rect view, out Rect bounds)
    {
        view = default;
        bounds = default;
        if (content is null || Viewport is not { } vp)
        {
            return false;
        }

        view = vp.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var m = vp.WorldToLocal;
        // Two opposite corners are enough while the content is not rotated against the viewport;
        // the min and max below also handle an axis mirrored by negative scale.
        var a = Vector3.Transform(corners[0], m);
        var b = Vector3.Transform(corners[2], m);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var size = max - min;
        var pivot = content.Pivot;
        // Pads the bounds to the view's width, shared out by the pivot: content 40 wide in a view
        // of 100 with pivot 0 gets all 60 on the right, so it rests at the left edge.
        if (size.X < view.Width)
        {
            var grow = view.Width - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1f - pivot.X);
        }

        if (size.Y < view.Height)
        {
            var grow = view.Height - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1f - pivot.Y);
        }

        bounds = Rect.FromMinMax(min, max);
        return true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null)
        {
            return;
        }

        if (!horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }

        if (!vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        // Nothing is raised when the position is unchanged, for example when the movement was on a
        // locked axis only.
        if (position == content.AnchoredPosition)
        {
            return;
        }

        content.AnchoredPosition = position;
        // The position must be written first, because NormalizedPosition is computed from the
        // content's current corners.
        onValueChanged.Invoke(NormalizedPosition);
    }

    private static Vector2 Local(RectTransform rt, Vector2 world)
    {
        var p = rt.WorldToLocalPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Content that fits gives 0, which also avoids dividing by zero. View 0 to 100 over content
    /// from -50 to 250 gives 50 / 200 = 0.25.
    /// </summary>
    private static float Normalized(float viewMin, float viewSize, float boundsMin, float boundsSize) =>
        boundsSize <= viewSize ? 0f : Math.Clamp((viewMin - boundsMin) / (boundsSize - viewSize), 0f, 1f);

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view size: 40 past the edge of
    /// a 100 wide view shows as about 18. The floor guards the division for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-5f)) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring. The exp factor approximates e to the power -x and
    /// stays between 0 and 1 for any positive x, so long frames do not blow up.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        // True when the step went past the target, from either side: from 0 towards 10, a result
        // of 10.4 is set to 10 and the velocity dropped, so the content does not swing.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
