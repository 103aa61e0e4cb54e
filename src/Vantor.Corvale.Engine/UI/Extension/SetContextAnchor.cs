using Vantor.Corvale.Engine.DataBinding;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>Hands the nearest binding context to <see cref="Target"/> when the button on its object is clicked or its toggle turned on. Main thread.</summary>
public sealed class SetContextAnchor : Component
{
    public UIContentAnchor? Target;

    private readonly Action clicked;
    private readonly Action<bool> toggled;
    private Button? button;
    private Toggle? toggle;

    public SetContextAnchor()
    {
        clicked = Apply;
        toggled = on =>
        {
            if (on)
            {
                Apply();
            }
        };
    }

    /// <summary>The nearest binding context on this object or above it, inactive ones included.</summary>
    public BindingContext? Anchor => SceneObject.FindInSelfOrAncestors<BindingContext>(includeInactive: true);

    protected override void OnCreated()
    {
        button = SceneObject.GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.AddListener(clicked);
            return;
        }

        toggle = SceneObject.GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(toggled);
    }

    protected override void OnDestroyed()
    {
        button?.OnClick.RemoveListener(clicked);
        toggle?.OnValueChanged.RemoveListener(toggled);
    }

    private void Apply()
    {
        if (Target is { IsDestroyed: false } target)
        {
            target.CurrentContent = Anchor;
        }
    }
}
