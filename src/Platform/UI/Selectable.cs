/*
 * Turns pointer and selection events into three flags and the flags into one tint, recomputed
 * after each change of state. The selection itself belongs to the event system: this code asks it
 * to select or clear the object, and the selected flag follows when the select and deselect
 * handlers are called. Enabling and disabling maintain a list shared by all instances.
 */
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// A widget a person can operate: interactable or not, tinting its target graphic by state (normal,
/// highlighted, pressed, selected, disabled). Enabled selectables are listed in the order they were enabled.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private static readonly List<Selectable> Active = [];

    [Authored] private bool interactable = true;
    [Authored] private Graphic? targetGraphic;
    [Authored] private Color normalColor = Color.White;
    [Authored] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [Authored] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [Authored] private Color selectedColor = new(0.96f, 0.96f, 0.96f);
    [Authored] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool hovered;
    private bool pressed;
    private bool selected;

    /// <summary>Enabled selectables in enable order. Copy before acting on them if the action may enable or disable some.</summary>
    public static IReadOnlyList<Selectable> AllActive => Active;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            // Gives up the selection only if the event system still points at this object, so one
            // that has moved elsewhere is left alone. The field is already false here, so a tint
            // update during deselection uses the disabled colour.
            if (!value && selected && EventSystem.Current is { } es && es.Selected == SceneObject)
            {
                es.SetSelected(null);
            }

            UpdateTint();
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            UpdateTint();
        }
    }

    public Color NormalColor
    {
        get => normalColor;
        set => normalColor = value;
    }

    public Color PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    /// <summary>Active and enabled.</summary>
    public bool IsActive => IsActiveAndEnabled;

    /// <summary>Interactable, active, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        UpdateTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A press on a widget that cannot be operated neither marks nor selects it. The release
        // has no such check, so a widget disabled in mid-press does not stay pressed.
        if (!IsInteractable())
        {
            return;
        }

        pressed = true;
        Select();
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        UpdateTint();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        selected = true;
        UpdateTint();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        selected = false;
        UpdateTint();
    }

    protected override void OnEnabled()
    {
        Active.Add(this);
        // An assigned graphic is kept; the object's own is looked up only when none is set.
        targetGraphic ??= SceneObject.GetComponent<Graphic>();
        UpdateTint();
    }

    protected override void OnDisabled()
    {
        Active.Remove(this);
        // An exit or release missed while disabled would otherwise leave the widget highlighted or
        // pressed when it is enabled again.
        hovered = pressed = false;
        if (selected && EventSystem.Current is { } es && es.Selected == SceneObject)
        {
            es.SetSelected(null);
        }

        // Covers the case where no deselect call comes, such as when there is no current event
        // system.
        selected = false;
        UpdateTint();
    }

    private void UpdateTint()
    {
        if (targetGraphic is null)
        {
            return;
        }

        // The order is the precedence: disabled beats pressed, then hovered, then selected. A
        // selected widget under the pointer therefore shows the highlighted colour.
        targetGraphic.Tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : selected ? selectedColor : normalColor;
    }
}
