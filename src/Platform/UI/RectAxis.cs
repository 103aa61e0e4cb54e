/*
 * Names a rect's axes; the values double as vector component indexes.
 */
namespace Vantor.Corvale.Platform.UI;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
