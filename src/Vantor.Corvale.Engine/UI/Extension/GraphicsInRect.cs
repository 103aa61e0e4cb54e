using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// While an alpha is set, fades every graphic of its root canvas inside its rect to that alpha through the
/// graphic's cross-fade, and gives back the cross-fade alpha it had (the quantity the fade changes, so the
/// colour's own alpha is never touched).
/// </summary>
public class GraphicsInRect : ControlsInRect<Graphic, float>
{
    private float alphaValue = float.NaN;

    protected override bool IsOn => !float.IsNaN(alphaValue);

    /// <summary>Not-a-number stops further changes; what was changed stays until the component is disabled.</summary>
    public void SetAlpha(float value) => alphaValue = value;

    protected override IReadOnlyList<Graphic>? Controls() => Canvas.Of(SceneObject)?.RootCanvas.Graphics;

    protected override float Capture(Graphic control) => control.FadeAlpha;

    protected override void Apply(Graphic control) => control.CrossFadeAlpha(alphaValue, 0f, true);

    protected override void Restore(Graphic control, float value) => control.CrossFadeAlpha(value, 0f, true);
}
