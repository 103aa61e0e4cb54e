/*
 * Holds a number within two limits and mirrors it in the anchors of two optional rects. The value
 * and limit setters, the pointer and the arrow keys lead to Set, which clamps, stores, redraws and
 * then notifies. Pointer input becomes a fraction of the rect first and reaches Set through
 * NormalizedValue and Value. UpdateVisuals goes the opposite way, from the stored value to a
 * fraction and on to anchors, so it must run after a change to the value, a limit, the direction
 * or either rect.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// A value between min and max (rounded when whole numbers), clamped on every set, shown by a fill rect and a
/// handle rect; pressing or dragging sets it from the pointer. The value-changed event fires only on a change.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    [Authored] private float minValue;
    [Authored] private float maxValue = 1f;
    [Authored] private bool wholeNumbers;
    [Authored] private float value;
    [Authored] private SliderDirection direction;
    [Authored] private RectTransform? fillRect;
    [Authored] private RectTransform? handleRect;
    [Authored] private EngineEvent<float> onValueChanged = new();

    public EngineEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            // Inside the setter "value" is the incoming limit and "this.value" the slider's field.
            // A NaN or infinite limit falls back to 0, since it would spoil the clamp and the
            // fraction.
            minValue = float.IsFinite(value) ? value : 0f;
            // Clamps the current value to the new limit, which raises the event if that moves it:
            // lowering the maximum from 1 to 0.5 turns 0.8 into 0.5.
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = float.IsFinite(value) ? value : 1f;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value as 0 to 1 of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        // Also works with the limits swapped, as both differences change sign: minimum 10, maximum
        // 0 and value 5 give -5 / -10 = 0.5. The equality test avoids dividing by zero.
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value clamped to the range (either order of min and max) and rounded when whole numbers; NaN becomes the minimum.</summary>
    public float ClampValue(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        // Math.Clamp throws when the lower bound exceeds the upper, hence the sorted limits. It
        // would let NaN through, and NaN never equals the stored value.
        var c = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(c) : c;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <summary>Arrow keys along the slider's axis step the value: by 1 with whole numbers, else by a tenth of the range.</summary>
    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // A move across the slider's axis gives 0, which leaves both the value and the event's
        // Used flag alone.
        var sign = (horizontal, eventData.MoveDir) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1f,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1f,
            _ => 0f,
        };
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            sign = -sign;
        }

        if (sign != 0f)
        {
            // With limits 0 and 1, RightToLeft and a value of 0.5, a move right has its sign
            // flipped to -1 and gives 0.4. Set clamps a step past the end; the event still counts
            // as used.
            Value = value + (sign * (wholeNumbers ? 1f : (maxValue - minValue) * 0.1f));
            eventData.Used = true;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Brings a stored value that lies outside the limits into range without telling listeners.
        Set(value, false);
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 world)
    {
        if (!IsInteractable() || Transform is not RectTransform rt)
        {
            return;
        }

        // Example: with area.X -50, a width of 200 and a local X of 0, t is 50 / 200 = 0.25, or
        // 0.75 when reversed. The 1e-5 floor prevents division by zero in a collapsed rect, and
        // NormalizedValue clamps pointers beyond the ends.
        var area = rt.Rect;
        var local = rt.WorldToLocalPoint(new Vector3(world, 0f));
        var t = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (local.X - area.X) / MathF.Max(area.Width, 1e-5f)
            : (local.Y - area.Y) / MathF.Max(area.Height, 1e-5f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        var clamped = ClampValue(v);
        if (clamped == value)
        {
            // The fraction can change while the value does not: raising the maximum from 1 to 2 at
            // value 0.5 moves the handle from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }

        // On refusal the value, the visuals and the listeners stay untouched. Once entered, the
        // finally block pairs it with Exit even if a listener throws.
        if (!NestedChange.TryEnter(this))
        {
            return;
        }

        try
        {
            // Stored and drawn before the event, so a listener that reads Value sees the new
            // number.
            value = clamped;
            UpdateVisuals();
            if (notify)
            {
                onValueChanged.Invoke(clamped);
            }
        }
        finally
        {
            NestedChange.Exit();
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        // The fill stretches from the slider's starting end to the value: at t = 0.3 it spans 0 to
        // 0.3, or 0.7 to 1 when reversed, and covers the full other axis.
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (axis == 0)
            {
                (min.X, max.X) = reverse ? (1f - t, 1f) : (0f, t);
            }
            else
            {
                (min.Y, max.Y) = reverse ? (1f - t, 1f) : (0f, t);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null)
        {
            // Both anchors share this position along the axis, so the handle's anchors mark a line
            // at the value instead of a span.
            var at = reverse ? 1f - t : t;
            var min = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            var max = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }
}
