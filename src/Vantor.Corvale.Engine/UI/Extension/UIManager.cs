using Vantor.Corvale.Common;
using Vantor.Corvale.Gameplay;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Loads pages on demand under the UI root (the first canvas), opens them for the UI, the scripts and the
/// server, decides what happens to the pages already open, and keeps openers in step with what is open.
/// Main thread only: an opening's waits resume on the main thread in later frames, and the loading
/// placeholder turns a second opening of the same page meanwhile into a warning.
/// </summary>
public sealed class UIManager : SingletonComponent<UIManager>
{
    private static readonly string[] PageLabels = ["page", "ui"];

    private readonly List<UIPage> openPages = [];

    // A null value is the loading placeholder.
    private readonly Dictionary<string, UIPage?> allPages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> overridePageNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, List<IOpenAction>>> openActions = new(StringComparer.Ordinal);

    // The template each loaded page was made from, held until the page is destroyed (its sprites live with it).
    private readonly Dictionary<UIPage, SceneObject> templates = [];
    private Transform? _uiRoot;

    /// <summary>The open pages; index 0 is the top page.</summary>
    public IReadOnlyList<UIPage> OpenPages => openPages;

    /// <summary>The transform of the first canvas of the loaded scenes, cached while it lives; none without a canvas.</summary>
    public Transform? UIRoot
    {
        get
        {
            if (_uiRoot is null || _uiRoot.SceneObject.IsDestroyed)
            {
                _uiRoot = SceneManager.FindFirst<Canvas>()?.Transform;
            }

            return _uiRoot;
        }
    }

    /// <summary>Registers the server messages of the engine side: "sync_time", "open_page", "set_page_name". Once, from the bootstrap.</summary>
    public void Init()
    {
        var game = OnlineServer.Game;
        game.RegisterMessageType<Vantor.Corvale.Engine.SyncServerTime>();
        game.RegisterMessageType<OpenPage>();
        game.RegisterMessageType<SetPageName>();
    }

    /// <summary>The loaded page of that name (after the override), or none while it is loading or absent.</summary>
    public UIPage? GetPage(string pageName) =>
        allPages.GetValueOrDefault(overridePageNames.GetValueOrDefault(pageName, pageName));

    /// <summary>Whether that name (after the override) is loaded or loading.</summary>
    public bool IsKnown(string pageName) => allPages.ContainsKey(overridePageNames.GetValueOrDefault(pageName, pageName));

    /// <summary>
    /// Loads the page if needed and opens it on the panel (empty: its first panel) with the anchor. Completes
    /// when the page shows, when the request is refused as a repeat, or when the loading failed.
    /// </summary>
    public async Task Open(string? pageName, string? panelName, object? anchor)
    {
        if (string.IsNullOrEmpty(pageName))
        {
            Log.Warning("UIManager", "Open of a page without a name is dropped (panel \"{0}\")", panelName);
            return;
        }

        panelName ??= "";
        if (overridePageNames.TryGetValue(pageName, out var rawPageName))
        {
            pageName = rawPageName;
        }

        if (allPages.TryGetValue(pageName, out var page))
        {
            if (page is null)
            {
                Log.Warning("UIManager", "重复打开正在载入 Page {0}", pageName);
                return;
            }
        }
        else
        {
            page = await Load(pageName);
            if (page is null)
            {
                return;
            }
        }

        HandleOpendPage(page);
        page.PrepareOpen(panelName, anchor);
        page.SceneObject.SetActive(true);
        page.Open(panelName);
        TryFireOpen(pageName, panelName, true);
    }

    /// <summary><see cref="Open"/> without waiting: a failure is logged with its exception.</summary>
    public void OpenAndForget(string? pageName, string? panelName, object? anchor)
    {
        var opening = Open(pageName, panelName, anchor);
        if (opening.IsCompleted)
        {
            LogFault(opening);
            return;
        }

        // Thread boundary: the opening completes on the main thread, and the log takes any thread anyway.
        opening.ContinueWith(static t => LogFault(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Sets the template that stands in for a logical page name; null or the name itself clears it. The page of the previous override is discarded.</summary>
    public void SetPageName(string? pageName, string? rawPageName)
    {
        if (string.IsNullOrEmpty(pageName))
        {
            Log.Warning("UIManager", "A page name override without a page name is dropped (raw name \"{0}\")", rawPageName);
            return;
        }

        // While the previous override's page is still loading there is only its placeholder: the loading goes
        // on and opens that page under the name it started with.
        if (overridePageNames.TryGetValue(pageName, out var previous) && allPages.TryGetValue(previous, out var page) && page is not null)
        {
            openPages.Remove(page);
            allPages.Remove(previous);
            page.SceneObject.Destroy();
        }

        if (rawPageName is null || rawPageName == pageName)
        {
            overridePageNames.Remove(pageName);
        }
        else
        {
            overridePageNames[pageName] = rawPageName;
        }
    }

    /// <summary>Adds the opener to the actions of its page and panel; <paramref name="pageName"/> and <paramref name="panelName"/> are the key it is filed under.</summary>
    public void RegisterOpen(IOpenAction action, string pageName, string panelName)
    {
        if (!openActions.TryGetValue(pageName, out var panels))
        {
            panels = new Dictionary<string, List<IOpenAction>>(StringComparer.Ordinal);
            openActions.Add(pageName, panels);
        }

        if (!panels.TryGetValue(panelName, out var actions))
        {
            actions = [];
            panels.Add(panelName, actions);
        }

        actions.Add(action);
    }

    /// <summary>Removes the opener from the key it was filed under; a missing key changes nothing.</summary>
    public void UnregisterOpen(IOpenAction action, string pageName, string panelName)
    {
        if (openActions.TryGetValue(pageName, out var panels) && panels.TryGetValue(panelName, out var actions))
        {
            actions.Remove(action);
        }
    }

    /// <summary>Tells the actions of the panel (when named), then the page-wide ones, that the page was opened or left. An action's exception stops the rest and propagates.</summary>
    public void TryFireOpen(string pageName, string? panelName, bool value)
    {
        if (!openActions.TryGetValue(pageName, out var panels))
        {
            return;
        }

        if (!string.IsNullOrEmpty(panelName) && panels.TryGetValue(panelName, out var actions))
        {
            Fire(actions, value);
        }

        if (panels.TryGetValue("", out var pageActions))
        {
            Fire(pageActions, value);
        }
    }

    /// <summary>Decides the fate of the listed pages and lists the new one.</summary>
    public void HandleOpendPage(UIPage newPage)
    {
        if (newPage.Overlay == UIPage.OverlayMode.Overlay)
        {
            // Listed once, however often it is opened.
            openPages.Remove(newPage);
            if (openPages.Count > 0)
            {
                newPage.SceneObject.MoveToLast();
            }

            var at = 0;
            for (var i = openPages.Count - 1; i >= 0; i--)
            {
                if (openPages[i].Overlay != UIPage.OverlayMode.Overlay)
                {
                    at = i + 1;
                    break;
                }
            }

            openPages.Insert(at, newPage);
            return;
        }

        var index = -1;
        var k = 0;
        while (k < openPages.Count)
        {
            var listed = openPages[k];
            openPages.RemoveAt(k);
            if (listed.IsDestroyed || listed.Overlay == UIPage.OverlayMode.Overlay || listed == newPage || listed.SceneObject.Scene != newPage.SceneObject.Scene)
            {
                continue;
            }

            index = Math.Max(index, listed.SceneObject.SiblingIndex + 1);
            TryFireOpen(listed.Name, listed.FocusPanel?.Name, false);
            switch (listed.Overlay)
            {
                case UIPage.OverlayMode.Destroy:
                    Forget(listed);
                    listed.SceneObject.Destroy();
                    break;
                case UIPage.OverlayMode.Stack:
                    listed.SceneObject.SetActive(false);
                    openPages.Insert(k, listed);
                    k++;
                    break;
            }
        }

        if (index >= 0)
        {
            newPage.SceneObject.SiblingIndex = index;
        }

        openPages.Insert(0, newPage);
    }

    /// <summary>A page placed in a scene registers under its object name when it is first enabled; a registered one is left alone.</summary>
    public void NotifyPageEnable(UIPage page)
    {
        if (allPages.TryAdd(page.Name, page))
        {
            HandleOpendPage(page);
        }
    }

    public void NotifyPageDisable(UIPage page) => openPages.Remove(page);

    public void NotifyPageDestroy(UIPage page)
    {
        openPages.Remove(page);
        Forget(page);
        if (templates.Remove(page, out var template))
        {
            ContentAssets.Release(template);
        }
    }

    /// <summary>The focused panel of the top page was disabled: hand the focus on.</summary>
    public void ProcessPanelDisabled(UIPanel panel)
    {
        if (openPages.Count > 0 && openPages[0] is { } top && top.SceneObject.IsActiveInHierarchy && top.FocusPanel == panel)
        {
            top.ProcessFocusPanelClosed();
        }
    }

    private async Task<UIPage?> Load(string pageName)
    {
        allPages.Add(pageName, null);
        UIPage? page = null;
        try
        {
            await UntilUIRoot();
            var template = await ContentAssets.LoadAssetAsync<SceneObject>(pageName, PageLabels);
            if (template is null)
            {
                Log.Error("加载 page " + pageName + " 失败 ！");
                return null;
            }

            try
            {
                // The canvas may have gone while the template loaded.
                var root = await UntilUIRoot();
                page = Instantiate(template, root, pageName);
            }
            finally
            {
                if (page is null)
                {
                    ContentAssets.Release(template);
                }
            }

            if (page is null)
            {
                Log.Error("加载 page " + pageName + " 失败 ！");
                return null;
            }

            templates[page] = template;
            allPages[pageName] = page;
            return page;
        }
        finally
        {
            // Every failure takes the placeholder away, so a later opening tries again.
            if (page is null && allPages.TryGetValue(pageName, out var entry) && entry is null)
            {
                allPages.Remove(pageName);
            }
        }
    }

    // The copy starts inactive: its hooks run when the opening activates it, after it is prepared.
    private static UIPage? Instantiate(SceneObject template, Transform root, string pageName)
    {
        var wasActive = template.IsActiveSelf;
        template.SetActive(false);
        SceneObject instance;
        try
        {
            instance = template.Clone(root.SceneObject);
        }
        finally
        {
            template.SetActive(wasActive);
        }

        instance.Name = pageName;
        if (instance.GetComponent<UIPage>() is { } page)
        {
            return page;
        }

        instance.Destroy();
        return null;
    }

    private async Task<Transform> UntilUIRoot()
    {
        Transform? root;
        while ((root = UIRoot) is null)
        {
            await EngineAsync.NextFrame();
        }

        return root;
    }

    private void Forget(UIPage page)
    {
        if (allPages.TryGetValue(page.Name, out var registered) && registered == page)
        {
            allPages.Remove(page.Name);
        }
    }

    private static void Fire(List<IOpenAction> actions, bool value)
    {
        // By index: an action may enable or disable openers, which changes the list under us.
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i].DoAction(value);
        }
    }

    private static void LogFault(Task opening)
    {
        if (opening.Exception is { } aggregate)
        {
            foreach (var e in aggregate.InnerExceptions)
            {
                Log.Exception(e, "UIManager.Open failed");
            }
        }
    }
}
