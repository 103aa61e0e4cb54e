namespace Vantor.Corvale.Engine.UI;

/// <summary>How a panel is chosen when a drag ends.</summary>
public enum SnapTarget
{
    Nearest = 0,
    Trend = 1,
}
