namespace Vantor.Corvale.Engine.UI;

/// <summary>Whether a selected panel is snapped to on the following frames (<see cref="Auto"/>) or only by a jump.</summary>
public enum SnapMode
{
    Auto = 0,
    Manual = 1,
}
