using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Opens a page (and panel) when the button on its object is clicked or its toggle turned on, with the nearest
/// binding context as the anchor; with <see cref="BindToggleValue"/> the toggle follows whether that page or
/// panel is open. The names may be rewritten by bindings at any time. Main thread.
/// </summary>
public sealed class OpenPanel : Component, IOpenAction
{
    public string? PageName;
    public string? PanelName;

    /// <summary>Keep the toggle's state in step with the open state.</summary>
    public bool BindToggleValue;

    // Set while the manager changes the toggle, so that the change opens nothing.
    private bool syncToggleValue;

    private PressHook? press;

    // The key the action is filed under, which the names may have left since.
    private string? registeredPage;
    private string? registeredPanel;

    /// <summary>The nearest binding context on this object or above it, inactive ones included.</summary>
    public BindingContext? Anchor => SceneObject.FindInSelfOrAncestors<BindingContext>(includeInactive: true);

    public void DoOpen() => UIManager.Instance.OpenAndForget(PageName, PanelName, Anchor);

    public void DoOpen(string panelName) => UIManager.Instance.OpenAndForget(PageName, panelName, Anchor);

    public void DoAction(bool value)
    {
        if (press?.Toggle is not { } toggle || toggle.IsOn == value)
        {
            return;
        }

        syncToggleValue = true;
        try
        {
            toggle.IsOn = value;
        }
        finally
        {
            syncToggleValue = false;
        }
    }

    protected override void OnCreated() => press = new PressHook(SceneObject, DoOpen, OnToggle);

    protected override void OnEnabled()
    {
        if (BindToggleValue)
        {
            Register();
        }
    }

    // Bindings rewrite the names after enable: follow them, so the action never stays under a stale key.
    protected override void OnUpdate()
    {
        if (registeredPage is not null && (registeredPage != PageKey || registeredPanel != PanelKey))
        {
            Unregister();
            Register();
        }
    }

    protected override void OnDisabled() => Unregister();

    protected override void OnDestroyed() => press?.Dispose();

    private string PageKey => PageName ?? "";

    private string PanelKey => PanelName ?? "";

    private void OnToggle(bool on)
    {
        if (on && !syncToggleValue)
        {
            DoOpen();
        }
    }

    private void Register()
    {
        registeredPage = PageKey;
        registeredPanel = PanelKey;
        UIManager.Instance.RegisterOpen(this, registeredPage, registeredPanel);
    }

    private void Unregister()
    {
        if (registeredPage is null)
        {
            return;
        }

        if (UIManager.HasInstance)
        {
            UIManager.Instance.UnregisterOpen(this, registeredPage, registeredPanel!);
        }

        registeredPage = null;
        registeredPanel = null;
    }
}
