/*
 * Selects which reported size, if any, ContentSizeFitter applies to an axis.
 */
namespace Vantor.Corvale.Platform.UI.Layout;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
