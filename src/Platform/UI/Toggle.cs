using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Events;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> raises the value-changed event at once and only when the value
/// changes; turning on a toggle of a group turns the group's others off. A click or a submit flips it, except
/// that the user cannot switch off the last toggle on in a group that does not allow switching off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Authored] private bool isOn;
    [Authored] private Graphic? graphic;
    [Authored] private ToggleGroup? group;
    [Authored] private EngineEvent<bool> onValueChanged = new();

    public EngineEvent<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.PointerButton.Primary)
        {
            Flip();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
            {
                group.NotifyToggleOn(this);
            }
        }

        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        group?.UnregisterToggle(this);
        base.OnDisabled();
    }

    private void Flip()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (isOn && group is { AllowSwitchOff: false } && !group.AnyOtherToggleOn(this))
        {
            return;
        }

        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        if (!NestedChange.TryEnter(this))
        {
            return;
        }

        try
        {
            isOn = value;
            ShowGraphic();
            if (value && group is not null && IsActiveAndEnabled)
            {
                group.NotifyToggleOn(this, notify);
            }

            if (notify)
            {
                onValueChanged.Invoke(value);
            }
        }
        finally
        {
            NestedChange.Exit();
        }
    }

    private void ShowGraphic() => graphic?.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
}
