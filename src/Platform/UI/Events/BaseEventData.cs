using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>What an event handler is told; one instance is reused for every event, so do not keep it.</summary>
public class BaseEventData
{
    /// <summary>The object selected for keyboard input when the event was sent.</summary>
    public SceneObject? SelectedObject { get; internal set; }

    /// <summary>A handler that consumed the event sets this.</summary>
    public bool Used { get; set; }
}
