using Vantor.Corvale.Platform.Events;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// Holds the content handed to an opened page or panel (as a rule the opener's binding context) and tells
/// listeners, dynamic binding contexts among them, whenever it changes while visible and when it becomes visible.
/// </summary>
[ExecutionOrder(-100)]
public class UIContentAnchor : Component
{
    public EngineEvent<object?, UIContentAnchor> onChange = new();

    private object? currentContent;

    public object? CurrentContent
    {
        get => currentContent;
        set
        {
            currentContent = value;
            if (SceneObject is { IsActiveInHierarchy: true })
            {
                onChange.Invoke(value, this);
            }
        }
    }

    protected override void OnEnabled() => onChange.Invoke(currentContent, this);
}
