using Vantor.Corvale.Common;
using Vantor.Corvale.Engine.Tests.Support;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Assets;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>
/// A headless engine with the canvas UI on an 800x600 null screen, one root canvas, a recording log and a
/// content folder of page templates. The page manager is a scene singleton: these tests never run in parallel.
/// </summary>
public abstract class PageTest : ContentTest
{
    private readonly LogScope logScope = new();

    protected PageTest()
    {
        Log.AddOutput(Logged);
        Ui = UISystem.Install(Host.Engine, new NullRenderer(800, 600));
        CanvasObject = NewCanvas("Canvas");
    }

    protected UISystem Ui { get; }

    protected SceneObject CanvasObject { get; }

    protected static UIManager Pages => UIManager.Instance;

    private protected RecordingOutput Logged { get; } = new();

    protected List<string> Warnings => Logged.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    protected List<string> Errors => Logged.Entries.Where(e => e.Level <= LogLevel.Error).Select(e => e.Message).ToList();

    public override void Dispose()
    {
        Ui.Uninstall();
        base.Dispose();
        logScope.Dispose();
    }

    protected static SceneTypeRegistry Types(SceneTypeRegistry types) =>
        EngineSceneTypes.Register(UIRegistration.RegisterSceneTypes(types)).Register<PageProbe>();

    protected static SceneObject NewCanvas(string name)
    {
        var canvas = new SceneObject(name, null, new RectTransform());
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>Adds a page template under key <paramref name="key"/> with the page and ui labels.</summary>
    protected void AddPage(string key, UIPage.OverlayMode overlay, params PanelSpec[] panels) =>
        AddTemplate(key, PageTemplate(key, overlay, panels));

    protected void AddTemplate(string key, string json, string[]? labels = null) =>
        Content.Add(key, SceneTemplates.TypeName, "pages/" + key + ".json", json, labels ?? ["page", "ui"]);

    /// <summary>Writes the catalogue, starts a fresh asset system over it and lets scene files name the page types.</summary>
    protected void Start()
    {
        StartAssets();
        Types(SceneLoadContext.Default.Types);
        AsMainThread();
    }

    /// <summary>Opens and runs frames until the opening is done; rethrows its failure.</summary>
    protected UIPage? Open(string pageName, string? panelName = "", object? anchor = null)
    {
        Finish(Pages.Open(pageName, panelName, anchor));
        return Pages.GetPage(pageName);
    }

    protected void Finish(Task opening)
    {
        Assert.True(StepUntil(() => opening.IsCompleted), "the opening did not finish");
        opening.GetAwaiter().GetResult();
    }

    protected static string Listed() => string.Join(",", Pages.OpenPages.Select(p => p.Name));

    protected static string PageTemplate(string name, UIPage.OverlayMode overlay, params PanelSpec[] panels)
    {
        var root = SceneObject.CreateDetached(name, new RectTransform());
        var page = root.AddComponent<UIPage>();
        page.Overlay = overlay;
        root.AddComponent<PageProbe>();
        SceneObject? holder = null;
        var list = new List<UIPanel>();
        foreach (var spec in panels)
        {
            var parent = root;
            if (!spec.Child)
            {
                holder ??= Inactive(new SceneObject("Templates", root, new RectTransform()));
                parent = holder;
            }

            var o = new SceneObject(spec.Name, parent, new RectTransform());
            o.SetActive(spec.Active);
            var panel = o.AddComponent<UIPanel>();
            panel.IsFullPanel = spec.Full;
            list.Add(panel);
        }

        page.Panels = [.. list];
        return SceneFile.SaveTemplate(root, new SceneLoadContext(Types(new SceneTypeRegistry())));
    }

    protected static UIPanel Panel(UIPage page, string name) =>
        page.SceneObject.Children.Single(c => c.Name == name).GetComponent<UIPanel>()!;

    private static SceneObject Inactive(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
