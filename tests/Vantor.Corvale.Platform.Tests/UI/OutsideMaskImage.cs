using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Platform.Tests.UI;

/// <summary>An image drawn around its mask instead of inside it.</summary>
public sealed class OutsideMaskImage : Image
{
    public override bool DrawsOutsideMask => true;
}
