using System.Numerics;
using Vantor.Corvale.Engine.UI;
using Vantor.Corvale.Engine.UI.Extension;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Input;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;
using Image = Vantor.Corvale.Platform.UI.Image;

namespace Vantor.Corvale.Engine.Tests.UI;

/// <summary>Layout widgets and a scroll snap drawn into a real window (Xvfb in CI), checked at known pixels.</summary>
public sealed class LayoutScreenshotTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private static readonly Color[] Colours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1)];
    private readonly ConsoleCapture console = new();
    private readonly TempFolder temp = new();

    // One window for the three shots: opening windows again and again in one process is what the native library handles worst.
    [SkippableFact]
    public void A_grid_a_cutout_veil_and_a_dragged_scroll_snap_draw_where_expected()
    {
        using var window = CanvasWindow.Open(Width, Height, temp.Path);
        FiveCellGrid(window);
        CutoutVeil(window);
        DraggedScrollSnap(window);
    }

    /// <summary>A five-cell grid aligned upper centre draws its short row centred.</summary>
    private static void FiveCellGrid(CanvasWindow window)
    {
        window.Shoot(
            (_, canvas) =>
            {
                // 300 x 198 at (10, 20): cells of 100 x 66
                var grid = CanvasWindow.Place(canvas, "Grid", 10, 20, 300, 198).AddComponent<FlexibleGridLayout>();
                grid.layoutAlignment = TextAnchor.UpperCenter;
                for (var i = 0; i < 5; i++)
                {
                    new SceneObject("Cell" + i, grid.SceneObject, new RectTransform()).AddComponent<Image>().Color = Colours[i];
                }
            },
            (_, image) =>
            {
                window.Pixel(image, 30, 190, 255, 0, 0); // first row, first cell
                window.Pixel(image, 290, 190, 0, 0, 255); // first row, third cell
                window.Pixel(image, 30, 120, 0, 0, 0); // the short row starts half a cell in
                window.Pixel(image, 70, 120, 255, 255, 0); // its first cell
                window.Pixel(image, 250, 120, 255, 0, 255); // its second cell
                window.Pixel(image, 290, 120, 0, 0, 0); // and ends half a cell early
                window.Pixel(image, 160, 40, 0, 0, 0); // the third row is empty
            });
    }

    /// <summary>A cutout mask image draws only outside its mask.</summary>
    private static void CutoutVeil(CanvasWindow window)
    {
        window.Shoot(
            (_, canvas) =>
            {
                var hole = CanvasWindow.Place(canvas, "Hole", 100, 100, 40, 40);
                hole.AddComponent<RectMask>();
                CanvasWindow.Place(hole, "Veil", -80, -60, 200, 160).AddComponent<CutoutMaskUI>().Color = new Color(0, 1, 0);
            },
            (_, image) =>
            {
                window.Pixel(image, 120, 120, 0, 0, 0); // the hole shows what is behind
                window.Pixel(image, 90, 120, 0, 255, 0); // left of it
                window.Pixel(image, 120, 150, 0, 255, 0); // above it
                window.Pixel(image, 200, 60, 0, 255, 0); // lower right of the veil
                window.Pixel(image, 5, 5, 0, 0, 0); // past the veil
            });
    }

    /// <summary>A scroll snap dragged to the left lines up the panel the drag tends to.</summary>
    private static void DraggedScrollSnap(CanvasWindow window)
    {
        ScrollSnap? snap = null;
        window.Shoot(
            (host, canvas) =>
            {
                // a 200 x 100 viewport at (60, 70) over five 100-wide panels
                var view = CanvasWindow.Place(canvas, "View", 60, 70, 200, 100);
                view.AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
                view.AddComponent<RectMask>();
                var content = CanvasWindow.Place(view, "Content", 0, 0, 500, 100);
                for (var i = 0; i < 5; i++)
                {
                    CanvasWindow.Place(content, "Panel" + i, 100 * i, 0, 100, 100).AddComponent<Image>().Color = Colours[i];
                }

                var scroll = view.AddComponent<ScrollView>();
                scroll.Content = (RectTransform)content.Transform;
                scroll.Vertical = false;
                scroll.MovementType = MovementType.Clamped;
                snap = view.AddComponent<ScrollSnap>();
                snap.OnPanelSelected.AddListener(i => snap.JumpToPanel(snap.Panels![i].SceneObject));
                host.Step();

                // screen y down; 170 to the left leaves panel 2 nearest and panel 3 ahead
                host.Input.PointerPosition = new Vector2(160, Height - 120);
                host.Step();
                host.Input.Press(PointerButton.Primary);
                host.Step();
                for (var s = 1; s <= 6; s++)
                {
                    host.Input.PointerPosition = new Vector2(160 - (170f * s / 6), Height - 120);
                    host.Step();
                }

                host.Input.Release(PointerButton.Primary);
                host.Run(3);
            },
            (_, image) =>
            {
                Assert.Equal(3, snap!.SnappedPanel);
                window.Pixel(image, 160, 120, 255, 255, 0); // panel 3 at the viewport's centre
                window.Pixel(image, 80, 120, 0, 0, 255); // the right half of panel 2
                window.Pixel(image, 240, 120, 255, 0, 255); // the left half of panel 4
                window.Pixel(image, 40, 120, 0, 0, 0); // outside the viewport nothing shows
                window.Pixel(image, 280, 120, 0, 0, 0);
            });
    }

    public void Dispose()
    {
        console.Dispose();
        temp.Dispose();
    }
}
