using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Hands the nearest binding context to <see cref="Target"/> when the button on its object is clicked or its toggle turned on. Main thread.</summary>
public sealed class SetContextAnchor : Component
{
    public UIContentAnchor? Target;

    private PressHook? press;

    /// <summary>The nearest binding context on this object or above it, inactive ones included.</summary>
    public BindingContext? Anchor => SceneObject.FindInSelfOrAncestors<BindingContext>(includeInactive: true);

    protected override void OnCreated() => press = new PressHook(SceneObject, Apply, on =>
    {
        if (on)
        {
            Apply();
        }
    });

    protected override void OnDestroyed() => press?.Dispose();

    private void Apply()
    {
        if (Target is { IsDestroyed: false } target)
        {
            target.CurrentContent = Anchor;
        }
    }
}
