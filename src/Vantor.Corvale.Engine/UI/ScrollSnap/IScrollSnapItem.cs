namespace Vantor.Corvale.Engine.UI;

/// <summary>What a scroll snap tells the item on one of its panels.</summary>
public interface IScrollSnapItem
{
    /// <summary>Called when the panel moves inside the content; set by the scroll snap while this panel is the snapped one.</summary>
    Action? LocalPositionChanged { get; set; }

    void OnItemSelected();

    void OnItemDeselected();

    void OnItemSnapped(int from);
}
