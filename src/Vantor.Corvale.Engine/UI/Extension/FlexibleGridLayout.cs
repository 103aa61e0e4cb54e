using System.Numerics;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Engine.UI.Extension;

/// <summary>
/// A grid whose rows, columns and cell size follow from the number of children and its own size; an incomplete
/// grid is shifted as a block by its missing whole lines, and its incomplete line by its missing cells, by the
/// fractions the direction and alignment give. All work is done in the horizontal calculate pass. Main thread.
/// </summary>
public partial class FlexibleGridLayout : LayoutGroup
{
    // Rows of nine values, one per alignment: the vertical and horizontal parts of the anchor, and reversed.
    private static readonly float[] A = [0, 0, 0, 0.5f, 0.5f, 0.5f, 1, 1, 1];
    private static readonly float[] B = [0, 0.5f, 1, 0, 0.5f, 1, 0, 0.5f, 1];
    private static readonly float[] C = [-1, -0.5f, 0, -1, -0.5f, 0, -1, -0.5f, 0];
    private static readonly float[] D = [-1, -1, -1, -0.5f, -0.5f, -0.5f, 0, 0, 0];

    /// <summary>[direction][alignment]: the share of the missing whole lines the block is shifted by.</summary>
    public static readonly float[][] OffsetTableX = [A, B, A, C, D, B, D, C];

    /// <summary>[direction][alignment]: the share of the missing cells the incomplete line is shifted by.</summary>
    public static readonly float[][] OffsetTableY = [B, A, C, A, B, D, C, D];

    public FitType fitType;

    [Authored] private Direction m_LayoutDirection;

    [Authored] private TextAnchor m_LayoutAlignment;

    public Vector2 spacing;

    public int rows;

    public int columns;

    public int actualRows;

    public int actualColumns;

    public Vector2 cellSize;

    public Vector2 positionOffset;

    /// <summary>The row and the column that form the incomplete line; -1 for none.</summary>
    [NotAuthored] public (int Row, int Column) alignRowColumn = (-1, -1);

    public Vector2 positionOffset2;

    public Direction layoutDirection
    {
        get => m_LayoutDirection;
        set
        {
            if (m_LayoutDirection != value)
            {
                m_LayoutDirection = value;
                SetDirty();
            }
        }
    }

    public TextAnchor layoutAlignment
    {
        get => m_LayoutAlignment;
        set
        {
            if (m_LayoutAlignment != value)
            {
                m_LayoutAlignment = value;
                SetDirty();
            }
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;

        // Nothing to divide among: every count and offset is zero, and nothing is placed.
        if (n == 0)
        {
            rows = columns = actualRows = actualColumns = 0;
            positionOffset = positionOffset2 = Vector2.Zero;
            alignRowColumn = (-1, -1);
            return;
        }

        rows = columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        if (fitType == FitType.Width)
        {
            rows = CeilDiv(n, columns);
        }
        else if (fitType == FitType.Height)
        {
            columns = CeilDiv(n, rows);
        }

        var size = RectTransform.Rect.Size;
        var pad = Padding;
        cellSize.X = (size.X / columns) - (spacing.X * (columns - 1) / columns) - ((float)pad.left / columns) - ((float)pad.right / columns);
        cellSize.Y = (size.Y / rows) - (spacing.Y * (rows - 1) / rows) - ((float)pad.top / rows) - ((float)pad.bottom / rows);
        LayoutChildren(n);
    }

    public override void CalculateLayoutInputVertical() { }

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() { }

    private void LayoutChildren(int n)
    {
        ComputeOffsets(n);
        var pad = Padding;
        for (var i = 0; i < n; i++)
        {
            var (row, column) = Cell(i);
            var x = ((spacing.X + cellSize.X) * column) + pad.left + positionOffset.X;
            if (row == alignRowColumn.Row)
            {
                x += positionOffset2.X;
            }

            var y = ((spacing.Y + cellSize.Y) * row) + pad.top + positionOffset.Y;
            if (column == alignRowColumn.Column)
            {
                y += positionOffset2.Y;
            }

            SetChildAlongAxis(RectChildren[i], 0, x, cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, y, cellSize.Y);
        }
    }

    private void ComputeOffsets(int n)
    {
        positionOffset = positionOffset2 = Vector2.Zero;
        alignRowColumn = (-1, -1);
        actualRows = rows;
        actualColumns = columns;
        switch (m_LayoutDirection)
        {
            case Direction.UpperLeftToRight or Direction.UpperRightToLeft:
                actualRows = CeilDiv(n, columns);
                if (n % actualRows != 0)
                {
                    alignRowColumn.Row = actualRows - 1;
                }

                break;
            case Direction.LowerLeftToRight or Direction.LowerRightToLeft:
                actualRows = CeilDiv(n, columns);
                if (n % actualRows != 0)
                {
                    alignRowColumn.Row = rows - actualRows;
                }

                break;
            case Direction.UpperLeftToLower or Direction.LowerLeftToUpper:
                actualColumns = CeilDiv(n, rows);
                if (n % actualColumns != 0)
                {
                    alignRowColumn.Column = actualColumns - 1;
                }

                break;
            default:
                actualColumns = CeilDiv(n, rows);
                if (n % actualColumns != 0)
                {
                    alignRowColumn.Column = columns - actualColumns;
                }

                break;
        }

        var x = OffsetTableX[(int)m_LayoutDirection][(int)m_LayoutAlignment];
        var y = OffsetTableY[(int)m_LayoutDirection][(int)m_LayoutAlignment];
        var pitch = cellSize + spacing;
        positionOffset.X += pitch.X * (columns - actualColumns) * x;
        positionOffset.Y += pitch.Y * (rows - actualRows) * x;
        positionOffset2.X += pitch.X * (actualColumns - (n % actualColumns)) * y;
        positionOffset2.Y += pitch.Y * (actualRows - (n % actualRows)) * y;
    }

    private (int Row, int Column) Cell(int i) => m_LayoutDirection switch
    {
        Direction.UpperLeftToRight => (i / columns, i % columns),
        Direction.UpperLeftToLower => (i % rows, i / rows),
        Direction.UpperRightToLeft => (i / columns, columns - 1 - (i % columns)),
        Direction.UpperRightToLower => (i % rows, columns - 1 - (i / rows)),
        Direction.LowerLeftToRight => (rows - 1 - (i / columns), i % columns),
        Direction.LowerLeftToUpper => (rows - 1 - (i % rows), i / rows),
        Direction.LowerRightToLeft => (rows - 1 - (i / columns), columns - 1 - (i % columns)),
        _ => (rows - 1 - (i % rows), columns - 1 - (i / rows)),
    };

    private static int CeilDiv(int a, int b) => (a + b - 1) / b;
}
