using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>The click of the button on an object, or else the value change of its toggle, hooked until disposed. Main thread.</summary>
internal sealed class PressHook : IDisposable
{
    private readonly Button? button;
    private readonly Action clicked;
    private readonly Action<bool> toggled;

    public PressHook(SceneObject o, Action clicked, Action<bool> toggled)
    {
        this.clicked = clicked;
        this.toggled = toggled;
        button = o.GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.AddListener(clicked);
            return;
        }

        Toggle = o.GetComponent<Toggle>();
        Toggle?.OnValueChanged.AddListener(toggled);
    }

    /// <summary>The hooked toggle; none when the object has a button, or neither.</summary>
    public Toggle? Toggle { get; }

    public void Dispose()
    {
        button?.OnClick.RemoveListener(clicked);
        Toggle?.OnValueChanged.RemoveListener(toggled);
    }
}
