/*
 * Checks that tweens reach real UI components: a colour tween drives an Image and an alpha tween a
 * CanvasGroup. Both are built by the Tween helper, started together and run past their end.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tweening;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

public sealed class GraphicTweenTests : CanvasTest
{
    [Fact]
    public void A_tween_fades_an_image_colour_and_a_canvas_group()
    {
        var panel = Rect(CanvasObject, "Panel", new Vector2(100, 100)).SceneObject;
        var group = panel.AddComponent<CanvasGroup>();
        var image = Rect(panel, "Image", new Vector2(50, 50)).SceneObject.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f);
        var colour = Tween(image.SceneObject, TweenProperty.Color, new Vector4(1f, 0f, 0f, 1f), new Vector4(0f, 1f, 0f, 0.5f));
        var fade = Tween(panel, TweenProperty.Alpha, new Vector4(1f), Vector4.Zero);

        Host.Step();
        colour.Restart();
        fade.Restart();
        // Makes 1.5 s, long enough for both tweens to finish, so the exact end values can be
        // compared.
        Host.Run(5, 0.3f);

        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), image.Color);
        Assert.Equal(0f, group.Alpha);
    }

    private static TweenAnimation Tween(SceneObject target, TweenProperty property, Vector4 from, Vector4 to)
    {
        var tween = target.AddComponent<TweenAnimation>();
        // Leaves the start to the test, which calls Restart on both tweens after the first frame.
        tween.PlayOnEnable = false;
        tween.Property = property;
        tween.From = from;
        tween.To = to;
        return tween;
    }
}
