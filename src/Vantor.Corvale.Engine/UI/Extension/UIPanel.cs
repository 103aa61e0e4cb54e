using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// One panel of a page; at most one panel of a page has the focus. Enabling a panel directly gives it the
/// focus; disabling the focused panel of the top page hands the focus to an earlier one. Main thread.
/// </summary>
[ExecutionOrder(-100)]
public class UIPanel : UIContentAnchor
{
    /// <summary>When it takes the focus, the panel that had it is hidden.</summary>
    public bool IsFullPanel;

    public EngineEvent<bool> onFocusChange = new();

    public string Name => SceneObject.Name;

    /// <summary>Shows the panel and tells the listeners (whose failures the event reports and contains).</summary>
    public void GetFocus()
    {
        SceneObject.SetActive(true);
        onFocusChange.Invoke(true);
    }

    /// <summary>Tells the listeners; the panel itself stays as it is.</summary>
    public void LostFocus() => onFocusChange.Invoke(false);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SceneObject.FindInAncestors<UIPage>()?.NotifyPanelEnable(this);
    }

    protected override void OnDisabled()
    {
        // No manager yet means no page was ever opened through it: nothing to hand the focus to.
        if (UIManager.HasInstance)
        {
            UIManager.Instance.ProcessPanelDisabled(this);
        }
    }
}
