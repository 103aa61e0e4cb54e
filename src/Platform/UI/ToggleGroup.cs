using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// At most one of its enabled toggles is on. Without switch-off allowed, a valid state has exactly one on
/// (when there is any toggle): <see cref="EnsureValidState"/> restores it.
/// </summary>
public sealed class ToggleGroup : Component
{
    [Authored] private bool allowSwitchOff;
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The enabled toggles of the group, in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>The first toggle on, or null.</summary>
    public Toggle? FirstActiveToggle() => toggles.Find(t => t.IsOn);

    /// <summary>Turns every toggle off, whatever switch-off allows.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    /// <summary>
    /// Keeps one toggle on at most; without switch-off allowed and none on, turns the first enabled toggle on.
    /// </summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
            return;
        }

        var first = FirstActiveToggle();
        if (first is not null)
        {
            NotifyToggleOn(first);
        }
    }

    internal bool AnyOtherToggleOn(Toggle except)
    {
        foreach (var t in toggles)
        {
            if (t != except && t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns the others off (a snapshot: their listeners may change the group).</summary>
    internal void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
