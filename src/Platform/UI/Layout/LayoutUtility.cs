/*
 * Answers layout's size questions about one rect by scanning the components on its object. The
 * public methods narrow a question to a single value, directly or by axis, and end in one private
 * scan that picks a winner by priority first and by size second. No result is stored, so each call
 * reads the elements as they are at that moment.
 */
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>
/// Sizes of a rect as layout sees them: for each value, the elements of the object with the highest priority
/// that set it (0 or more) give their largest; nothing set gives 0. Preferred is never below min.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Value.MinWidth, 0f);

    /// <summary>
    /// Min and preferred are picked in separate scans, so they can come from different elements:
    /// min 50 on one and preferred 30 on another gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, Value.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Value.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Value.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, Value.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Value.FlexibleHeight, 0f);

    private enum Value
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    private static float Get(RectTransform rect, Value which, float fallback)
    {
        var result = fallback;
        var priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            var v = which switch
            {
                Value.MinWidth => e.MinWidth,
                Value.PreferredWidth => e.PreferredWidth,
                Value.FlexibleWidth => e.FlexibleWidth,
                Value.MinHeight => e.MinHeight,
                Value.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // A negative value means the element leaves this size unset. Skipping it before the
            // priority check keeps it from hiding a lower-priority element that does set it.
            if (v < 0f)
            {
                continue;
            }

            // A higher priority wins even with a smaller value: 80 at priority 0, then 20 at
            // priority 1, gives 20; another 35 at priority 1 raises it to 35.
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                result = v;
            }
            else if (e.LayoutPriority == priority && v > result)
            {
                result = v;
            }
        }

        return result;
    }
}
