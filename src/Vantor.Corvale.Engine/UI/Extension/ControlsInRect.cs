using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Applies a state, once per frame while it is on, to every control of a list that lies inside this component's
/// rect, remembering each control's own value when first caught; gives that value back when the control leaves
/// the rect or the list, or when this component is disabled or its rect becomes empty. Turning it off stops the
/// changes without giving anything back. Main thread.
/// </summary>
public abstract class ControlsInRect<TControl, TValue> : Component
    where TControl : Component
{
    private readonly Dictionary<TControl, TValue> remembered = [];
    private readonly List<TControl> invalidKeys = [];

    protected abstract bool IsOn { get; }

    /// <summary>The controls to act on; null acts on nothing this frame.</summary>
    protected abstract IReadOnlyList<TControl>? Controls();

    protected abstract TValue Capture(TControl control);

    protected abstract void Apply(TControl control);

    protected abstract void Restore(TControl control, TValue value);

    protected override void OnUpdate()
    {
        if (!IsOn || Controls() is not { } controls || Transform is not RectTransform own)
        {
            return;
        }

        var region = RectRegion.Of(own);
        if (region.IsEmpty)
        {
            Revert();
            return;
        }

        foreach (var (control, _) in remembered)
        {
            if (!Contains(controls, control))
            {
                invalidKeys.Add(control);
            }
        }

        // A control that left the list only because it was disabled still exists: it must not keep the forced
        // state as its own. One that was destroyed is simply forgotten.
        foreach (var control in invalidKeys)
        {
            RestoreLiving(control, remembered[control]);
            remembered.Remove(control);
        }

        invalidKeys.Clear();
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (control.Transform is not RectTransform rect)
            {
                continue;
            }

            if (region.Holds(rect))
            {
                if (!remembered.ContainsKey(control))
                {
                    remembered.Add(control, Capture(control));
                }

                Apply(control);
            }
            else if (remembered.Remove(control, out var value))
            {
                Restore(control, value);
            }
        }
    }

    protected override void OnDisabled() => Revert();

    private void Revert()
    {
        if (remembered.Count == 0)
        {
            return;
        }

        foreach (var (control, value) in remembered)
        {
            RestoreLiving(control, value);
        }

        remembered.Clear();
    }

    private void RestoreLiving(TControl control, TValue value)
    {
        if (!control.IsDestroyed)
        {
            Restore(control, value);
        }
    }

    private static bool Contains(IReadOnlyList<TControl> controls, TControl control)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (ReferenceEquals(controls[i], control))
            {
                return true;
            }
        }

        return false;
    }
}
