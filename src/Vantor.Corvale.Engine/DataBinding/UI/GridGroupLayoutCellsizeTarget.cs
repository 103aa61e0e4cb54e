/*
 * Passes each bound vector to the grid layout as its cell size, unchecked here; with no grid
 * layout it is dropped.
 */
using System.Numerics;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.DataBinding.UI;

/// <summary>Sets a grid layout's cell size.</summary>
public sealed class GridGroupLayoutCellsizeTarget : CommonBindingTarget<GridLayoutGroup>, IBindingTarget<Vector2>
{
    public void UpdateValue(Vector2 value)
    {
        if (ComponentOrError() is { } c)
        {
            c.CellSize = value;
        }
    }
}
