/*
 * Measures children along an axis in CalcAlongAxis and divides the real rect size among them in
 * SetChildrenAlongAxis, which relies on the totals the first stored. Both read child sizes through
 * GetChildSizes, so measuring and placing follow the same rules. On the stacking axis sizes add
 * up; on the other axis the largest child decides and each child is placed independently.
 */
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>
/// Children in a row or a column with spacing. With child control a child gets a size between its min and
/// preferred (by how much room there is) plus a share of the surplus by flexibility; force-expand makes every
/// child flexible. Without child control children keep their size and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored] private float spacing;
    [Authored] private bool childForceExpandWidth = true;
    [Authored] private bool childForceExpandHeight = true;
    [Authored] private bool childControlWidth = true;
    [Authored] private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set
        {
            childForceExpandWidth = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set
        {
            childForceExpandHeight = value;
            SetDirty();
        }
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set
        {
            childControlWidth = value;
            SetDirty();
        }
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set
        {
            childControlHeight = value;
            SetDirty();
        }
    }

    /// <summary>
    /// Needs RectChildren to be collected already, and must run for an axis before
    /// SetChildrenAlongAxis does.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True on the cross axis: a column (true) on axis 0, or a row (false) on axis 1. When both
        // are true or both false, the axis is the stacking one.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        // The loop added a spacing after each child, one more than there are gaps: mins 50 and 70
        // with spacing 10 sum to 140, then 130. The count check leaves an empty group reporting
        // just its padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        // Keeps preferred from falling below min, so the interpolation in SetChildrenAlongAxis has
        // no negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size.Get(axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A child takes the inner space but stops at its preferred size unless it is
                // flexible: with inner 200, min 50 and preferred 120 it gets 120, or 200 when
                // flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is aligned within its slot: a child of 80 in a
                    // slot of 200, centred, moves by (200 - 80) * 0.5 = 60.
                    SetChildAlongAxis(child, axis, start + ((required - child.Rect.Size.Get(axis)) * alignment));
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.left : Padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible to absorb the surplus, the whole block is shifted by the
            // alignment. Padding is subtracted first because GetStartOffset adds it back.
            if (GetTotalFlexibleSize(axis) == 0)
            {
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Surplus per unit of flexibility: a surplus of 90 over flexibilities 1 and 2
                // gives 30 per unit, so the children gain 30 and 60.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Places the size between total min (0) and total preferred (1): min 100, preferred 300
        // and size 200 give 0.5, so each child gets half of its own range. The check avoids
        // dividing by zero when the totals match.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + ((preferred - min) * minMaxLerp) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                SetChildAlongAxis(child, axis, pos + ((childSize - child.Rect.Size.Get(axis)) * alignment));
            }

            // Advances by the slot, not the child's actual size, so an uncontrolled child still
            // occupies its expanded share.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its current size as both min and preferred, so its slot
        // cannot shrink below it.
        if (!controlSize)
        {
            min = child.Rect.Size.Get(axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, (RectAxis)axis);
            preferred = LayoutUtility.GetPreferredSize(child, (RectAxis)axis);
            flexible = LayoutUtility.GetFlexibleSize(child, (RectAxis)axis);
        }

        // Raises flexibility to at least 1 and keeps larger values. This also applies to
        // uncontrolled children, whose slots then grow while their rects do not.
        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
