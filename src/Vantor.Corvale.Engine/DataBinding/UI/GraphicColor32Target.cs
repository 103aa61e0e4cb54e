using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.UI;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a graphic's colour from four bytes, each over 255.</summary>
public sealed class GraphicColor32Target : CommonBindingTarget<Graphic>, IBindingTarget<Color32>
{
    public void UpdateValue(Color32 value)
    {
        if (ComponentOrError() is { } c)
        {
            c.Color = new Color(value.R / 255f, value.G / 255f, value.B / 255f, value.A / 255f);
        }
    }
}
