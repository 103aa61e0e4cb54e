/*
 * Copies each bound colour as it is to the graphic ComponentOrError returns, and does nothing when
 * that is null.
 */
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a graphic's colour.</summary>
public sealed class GraphicColorTarget : CommonBindingTarget<Graphic>, IBindingTarget<Color>
{
    public void UpdateValue(Color value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Color = value;
        }
    }
}
