using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// The inverse of a rect mask: everything below its object is drawn and hit only outside its rect, leaving a
/// hole (a highlight over a dimmed screen, with clicks passing through the hole).
/// </summary>
public sealed class CutoutMask : Component
{
}
