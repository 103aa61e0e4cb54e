/*
 * Ties one renderer and one event system to a host through two phase handlers. Install removes the
 * previous instance, adds the handlers and publishes the new instance in the static Current
 * properties; Uninstall undoes this. After that the host drives it, calling Layout and then the
 * scene renderer's Draw in their phases.
 */
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.UI.Events;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Hooks the canvas UI and drawing into a host's frame. Layout phase: screen size and canvas scale, pointer
/// and keyboard events, cross-fades, then the layout rebuild. Render phase: the frame is drawn.
/// </summary>
public sealed class UISystem
{
    private readonly EngineHost host;
    /// <summary>
    /// Both delegates are kept so that Uninstall hands the host the same ones Install added.
    /// </summary>
    private readonly Action layout;
    private readonly Action render;

    private UISystem(EngineHost host, IRenderer renderer)
    {
        this.host = host;
        SceneRenderer = new SceneRenderer(renderer);
        layout = Layout;
        render = SceneRenderer.Draw;
    }

    public static UISystem? Current { get; private set; }

    public EventSystem Events { get; } = new();

    public SceneRenderer SceneRenderer { get; }

    /// <summary>Installs the UI on <paramref name="host"/>, replacing an earlier install.</summary>
    public static UISystem Install(EngineHost host, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(renderer);
        // Must come before the new handlers are added, or the old instance would go on processing
        // input and drawing next to the new one.
        Current?.Uninstall();
        LayoutRebuilder.Reset();
        var ui = new UISystem(host, renderer);
        host.AddPhaseHandler(FramePhase.Layout, ui.layout);
        host.AddPhaseHandler(FramePhase.Render, ui.render);
        renderer.Attach(host);

        // Set here as well as in Layout, so code that runs before the first layout phase already
        // sees the real size.
        Screen.Size = renderer.ScreenSize;
        EventSystem.Current = ui.Events;
        Current = ui;
        return ui;
    }

    public void Uninstall()
    {
        host.RemovePhaseHandler(FramePhase.Layout, layout);
        host.RemovePhaseHandler(FramePhase.Render, render);
        // Cleared only while still its own, so uninstalling an instance that was already replaced
        // leaves its successor in place.
        if (EventSystem.Current == Events)
        {
            EventSystem.Current = null;
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    private void Layout()
    {
        // Read anew on each pass, so a resized window reaches the scalers and canvases in the same
        // frame.
        var screen = SceneRenderer.Renderer.ScreenSize;
        Screen.Size = screen;
        var canvases = Canvas.RootsInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].SceneObject.GetComponent<CanvasScaler>()?.Apply(screen);
            canvases[i].FitToScreen(screen);
        }

        // Listeners run here and may mark layouts dirty, as a label does when its text changes.
        // Rebuild comes last so that those changes are laid out before the render phase draws
        // them.
        Events.Process(EngineInput.State);
        Graphic.TickFades();
        LayoutRebuilder.Rebuild();
    }
}
