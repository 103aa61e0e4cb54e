using System.Numerics;
using Vantor.Corvale.Platform.Frame;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.Tweening;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// Something a canvas draws in its rect: a colour, whether pointers hit it, and a fade alpha. While enabled it
/// is registered with its nearest canvas. Drawn colour = colour × selectable tint, alpha × fade × groups.
/// </summary>
public abstract class Graphic : Component, IColorTarget, IAlphaTarget
{
    private static readonly List<Graphic> Fading = [];

    [Authored] private Color color = Color.White;
    [Authored] private bool raycastTarget = true;
    private Canvas? canvas;
    private Action[] dirtyLayoutCallbacks = [];
    private float fadeFrom = 1f;
    private float fadeTo = 1f;
    private float fadeDuration;
    private float fadeElapsed;
    private bool fadeUnscaled;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's own alpha (tweens fade a graphic through it).</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException(SceneObject.Name + ": a graphic needs a rect transform");

    /// <summary>The canvas this graphic is registered with (its nearest one); null while disabled.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The current cross-fade alpha multiplier.</summary>
    public float FadeAlpha { get; private set; } = 1f;

    /// <summary>A multiplier a selectable sets for its states; white leaves the colour.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Fades the alpha multiplier to <paramref name="alpha"/>; a duration of 0 or less sets it at once.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (!(duration > 0f))
        {
            FadeAlpha = alpha;
            Fading.Remove(this);
            return;
        }

        fadeFrom = FadeAlpha;
        fadeTo = alpha;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeUnscaled = ignoreTimeScale;
        if (!Fading.Contains(this))
        {
            Fading.Add(this);
        }
    }

    public void RegisterDirtyLayoutCallback(Action callback) =>
        dirtyLayoutCallbacks = [.. dirtyLayoutCallbacks, callback ?? throw new ArgumentNullException(nameof(callback))];

    public void UnregisterDirtyLayoutCallback(Action callback)
    {
        var i = Array.IndexOf(dirtyLayoutCallbacks, callback);
        if (i >= 0)
        {
            dirtyLayoutCallbacks = [.. dirtyLayoutCallbacks[..i], .. dirtyLayoutCallbacks[(i + 1)..]];
        }
    }

    /// <summary>Whether a raycast at the world point hits this graphic (it is inside the rect).</summary>
    public virtual bool IsRaycastHit(Vector2 worldPoint) => Transform is RectTransform rt && rt.ContainsWorldPoint(worldPoint);

    /// <summary>Advances running cross-fades; once per frame in the layout phase.</summary>
    internal static void TickFades()
    {
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            var g = Fading[i];
            g.fadeElapsed += g.fadeUnscaled ? FrameTime.UnscaledDeltaTime : FrameTime.DeltaTime;
            var t = Math.Clamp(g.fadeElapsed / g.fadeDuration, 0f, 1f);
            g.FadeAlpha = g.fadeFrom + ((g.fadeTo - g.fadeFrom) * t);
            if (t >= 1f)
            {
                Fading.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// True draws (and hits) this graphic only outside the innermost rect mask above it, the inverse of the
    /// mask: an image with a hole where the mask is. Without a mask above it draws as usual.
    /// </summary>
    public virtual bool DrawsOutsideMask => false;

    /// <summary>Draws; a failing graphic is reported and skipped, the rest of the frame still draws.</summary>
    internal void Render(in DrawContext context)
    {
        var alpha = context.Alpha * FadeAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        try
        {
            OnDraw(context with { Alpha = alpha });
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, this);
        }
    }

    /// <summary>Draws the graphic; the context's alpha is the multiplier of fades and groups, its clip the one in force.</summary>
    protected abstract void OnDraw(in DrawContext context);

    /// <summary>The colour to draw with: colour × tint, alpha × <paramref name="alpha"/>.</summary>
    protected Color DrawColor(float alpha) => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A * alpha);

    /// <summary>A rect in this graphic's local space as a screen rect (its world bounds, y flipped).</summary>
    protected Rect ToScreen(Rect local)
    {
        var m = Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
        var minX = MathF.Min(a.X, b.X);
        var maxX = MathF.Max(a.X, b.X);
        var minY = MathF.Min(a.Y, b.Y);
        var maxY = MathF.Max(a.Y, b.Y);
        return new Rect(minX, Screen.Height - maxY, maxX - minX, maxY - minY);
    }

    /// <summary>Tells the layout and the registered callbacks that this graphic's preferred size changed.</summary>
    protected void SetLayoutDirty()
    {
        if (SceneObject is null)
        {
            return;
        }

        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }

        foreach (var callback in dirtyLayoutCallbacks)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, this);
            }
        }
    }

    protected override void OnEnabled()
    {
        if (Transform is not Vantor.Corvale.Platform.UI.RectTransform)
        {
            EngineConsole.LogWarning(SceneObject.Name + ": " + GetType().Name + " needs a rect transform; it is not drawn");
        }

        canvas = Canvas.Of(SceneObject);
        canvas?.AddGraphic(this);
        SetLayoutDirty();
    }

    protected override void OnDisabled()
    {
        canvas?.RemoveGraphic(this);
        canvas = null;
        Fading.Remove(this);
        SetLayoutDirty();
    }

    protected override void OnParentChanged()
    {
        if (IsActiveAndEnabled)
        {
            canvas?.RemoveGraphic(this);
            canvas = Canvas.Of(SceneObject);
            canvas?.AddGraphic(this);
        }
    }
}
