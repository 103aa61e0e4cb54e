namespace Vantor.Corvale.Engine.UI;

/// <summary>The axes a scroll snap measures distances and trends on; <see cref="Free"/> counts as both.</summary>
[Flags]
public enum MovementAxis
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Free = -1,
}
