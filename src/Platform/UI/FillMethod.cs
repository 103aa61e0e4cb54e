/*
 * Picks whether Image.CropToFill scales a rect's width or its height.
 */
namespace Vantor.Corvale.Platform.UI;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}
