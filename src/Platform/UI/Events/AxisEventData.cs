namespace Vantor.Corvale.Platform.UI.Events;

/// <summary>An arrow key pressed while an object is selected.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir { get; internal set; }
}
