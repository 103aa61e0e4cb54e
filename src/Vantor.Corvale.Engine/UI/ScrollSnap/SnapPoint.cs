namespace Vantor.Corvale.Engine.UI;

/// <summary>Alignments of a panel with the viewport; -1 stands for every point.</summary>
[Flags]
public enum SnapPoint
{
    Center = 1,
    Left = 2,
    Right = 4,
    Bottom = 8,
    Top = 16,
    Custom = 32,
}
