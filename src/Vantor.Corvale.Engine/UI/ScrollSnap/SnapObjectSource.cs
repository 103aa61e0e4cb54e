namespace Vantor.Corvale.Engine.UI;

/// <summary>Where a scroll snap's panels come from.</summary>
public enum SnapObjectSource
{
    ContentChildren = 0,
    Registered = 1,
}
