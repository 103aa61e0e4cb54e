using Vantor.Corvale.Common;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// A page shown under the UI root, built from a template by <see cref="UIManager"/> or placed in a scene. It
/// holds panels, at most one of which has the focus and is drawn above the others. Main thread.
/// </summary>
public partial class UIPage : UIContentAnchor
{
    public OverlayMode Overlay = OverlayMode.Stack;

    /// <summary>The page's panel templates: children of the page or objects elsewhere.</summary>
    public UIPanel?[] Panels = [];

    private readonly List<UIPanel> openedPanels = [];
    private UIPanel? focusPanel;

    public string Name => SceneObject.Name;

    /// <summary>The panel that has the focus, or none.</summary>
    public UIPanel? FocusPanel => focusPanel;

    /// <summary>Panels hidden by a full panel that took the focus.</summary>
    public IReadOnlyList<UIPanel> OpenedPanels => openedPanels;

    /// <summary>Chooses and places the panel to focus and hands the anchor to the page and that panel; <see cref="Open"/> then shows it.</summary>
    public void PrepareOpen(string? panelName, object? anchor)
    {
        if (string.IsNullOrEmpty(panelName) && FirstPanel() is { } first)
        {
            panelName = first.Name;
        }

        var old = focusPanel;
        if (focusPanel is not null && !string.IsNullOrEmpty(panelName))
        {
            if (focusPanel.Name != panelName)
            {
                focusPanel.LostFocus();
                focusPanel = null;
            }
            else if (anchor is null && focusPanel.SceneObject.IsActiveSelf)
            {
                Log.Warning("UIPage", "重复打开当前激活 Panel {0}", focusPanel.Name);
            }
        }

        CurrentContent = anchor;
        if (focusPanel is null)
        {
            var found = GetPannel(panelName ?? "");
            if (found is null)
            {
                return;
            }

            found.SceneObject.SetActive(false);
            focusPanel = found;
        }

        focusPanel.CurrentContent = anchor;
        RaiseAboveOtherPanels(focusPanel);

        if (old is not null && old != focusPanel && focusPanel.IsFullPanel)
        {
            openedPanels.Add(old);
            old.SceneObject.SetActive(false);
        }
    }

    /// <summary>Gives the prepared panel the focus.</summary>
    public void Open(string? panelName)
    {
        if (focusPanel is { } panel)
        {
            panel.GetFocus();
            openedPanels.Remove(panel);
        }
    }

    /// <summary>The direct child panel of that name, else a copy of the template of that name put first under the page; none when neither exists.</summary>
    public UIPanel? GetPannel(string panelName)
    {
        foreach (var child in SceneObject.Children)
        {
            if (child.Name == panelName && child.GetComponent<UIPanel>() is { } own)
            {
                return own;
            }
        }

        foreach (var template in Panels)
        {
            if (template is { IsDestroyed: false } && template.Name == panelName)
            {
                return Instantiate(template);
            }
        }

        return null;
    }

    public void NotifyPanelEnable(UIPanel panel)
    {
        if (panel != focusPanel)
        {
            PrepareOpen(panel.Name, null);
            Open(panel.Name);
        }
    }

    /// <summary>The focused panel was closed: the nearest earlier sibling panel that is open or hidden by it takes the focus and its place.</summary>
    public void ProcessFocusPanelClosed()
    {
        if (focusPanel is not { } closed)
        {
            return;
        }

        closed.LostFocus();
        if (closed.SceneObject.Parent != SceneObject)
        {
            return;
        }

        var i = closed.SceneObject.SiblingIndex;
        for (var j = i - 1; j >= 0; j--)
        {
            var child = SceneObject.GetChild(j);
            if (child.GetComponent<UIPanel>() is { } panel && (openedPanels.Contains(panel) || child.IsActiveSelf))
            {
                focusPanel = panel;
                panel.GetFocus();
                child.SiblingIndex = i;
                return;
            }
        }
    }

    protected override void OnCreated()
    {
        if (Array.IndexOf(Panels, null) >= 0)
        {
            Panels = Array.FindAll(Panels, p => p is not null);
        }
    }

    protected override void OnEnabled()
    {
        UIManager.Instance.NotifyPageEnable(this);
        base.OnEnabled();
        openedPanels.Clear();
    }

    protected override void OnDisabled()
    {
        if (focusPanel is { } panel)
        {
            focusPanel = null;
            panel.LostFocus();
            if (!panel.IsDestroyed)
            {
                panel.SceneObject.SetActive(false);
            }
        }

        if (UIManager.HasInstance)
        {
            UIManager.Instance.NotifyPageDisable(this);
        }
    }

    protected override void OnDestroyed()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance.NotifyPageDestroy(this);
        }
    }

    // A freshly made page is prepared before its creation hook compacts the authored list, so skip empty entries here.
    private UIPanel? FirstPanel()
    {
        foreach (var panel in Panels)
        {
            if (panel is not null)
            {
                return panel;
            }
        }

        return null;
    }

    // The focused panel is drawn above every other panel of the page.
    private void RaiseAboveOtherPanels(UIPanel panel)
    {
        for (var i = SceneObject.ChildCount - 1; i >= 0; i--)
        {
            var child = SceneObject.GetChild(i);
            if (child == panel.SceneObject)
            {
                return;
            }

            if (child.GetComponent<UIPanel>() is not null)
            {
                panel.SceneObject.SiblingIndex = child.SiblingIndex;
                return;
            }
        }
    }

    private UIPanel? Instantiate(UIPanel template)
    {
        var source = template.SceneObject;
        var wasActive = source.IsActiveSelf;
        source.SetActive(false);
        SceneObject copy;
        try
        {
            copy = source.Clone(SceneObject);
        }
        finally
        {
            source.SetActive(wasActive);
        }

        copy.MoveToFirst();
        copy.Name = source.Name;
        return copy.GetComponent<UIPanel>();
    }
}
