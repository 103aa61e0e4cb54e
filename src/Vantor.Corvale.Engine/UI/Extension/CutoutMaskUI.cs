using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// An image drawn only outside the mask above it, leaving a hole where the mask is. The canvas draws it around
/// the mask's rect, so no rendering state is made for it per frame.
/// </summary>
public class CutoutMaskUI : Image
{
    public override bool DrawsOutsideMask => true;
}
