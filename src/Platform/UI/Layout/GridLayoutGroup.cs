/*
 * Lays children out as a grid of equal cells. The horizontal calculate pass collects the children
 * and reports a width from the column count; the vertical one turns the child count into rows and
 * reports a height. In flexible mode the columns come from the rect's current width, so the
 * horizontal set pass must have run before the vertical calculate pass. Final positions on both
 * axes are written in the vertical set pass.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Serialization;

namespace Vantor.Corvale.Platform.UI.Layout;

/// <summary>Children as equal cells, filled row by row from the upper left; the block is aligned by the child alignment.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Authored] private Vector2 cellSize = new(100, 100);
    [Authored] private Vector2 spacing;
    [Authored] private GridConstraint constraint;
    [Authored] private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set
        {
            constraint = value;
            SetDirty();
        }
    }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            constraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        // Clamped here as well as in the setter, because the authored field is read directly and
        // is a divisor below.
        var fixedCount = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                // Integer division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                minColumns = preferredColumns = (count + fixedCount - 1) / fixedCount;
                break;
            default:
                // Flexible can shrink to one column but prefers a roughly square block: 7 children
                // give a root of about 2.65, so 3 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        // One spacing is taken off because n cells have n - 1 gaps: 3 cells of 100 with spacing 10
        // need 330 - 10 = 320 plus padding. The -1 leaves flexibility unset.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((cellSize.X + spacing.X) * minColumns) - spacing.X,
            Padding.Horizontal + ((cellSize.X + spacing.X) * preferredColumns) - spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        var fixedCount = Math.Max(1, constraintCount);
        var rows = constraint switch
        {
            GridConstraint.FixedColumnCount => (count + fixedCount - 1) / fixedCount,
            GridConstraint.FixedRowCount => fixedCount,
            _ => (count + ColumnsThatFit() - 1) / ColumnsThatFit(),
        };
        // Min and preferred are equal because the row count is already settled, leaving no range
        // to choose from.
        var space = Padding.Vertical + ((cellSize.Y + spacing.Y) * rows) - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Adding one spacing to the inner width lets each column count as cell plus gap: width 320,
    /// cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing a column
    /// that fits exactly.
    /// </summary>
    private int ColumnsThatFit() =>
        Math.Max(1, (int)MathF.Floor((RectTransform.Rect.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var count = children.Count;
        if (count == 0)
        {
            return;
        }

        if (axis == 0)
        {
            // Only the width matters in this pass; the inset of 0 is replaced when the vertical
            // pass places the cells.
            for (var i = 0; i < count; i++)
            {
                children[i].SetInsetAndSizeFromParentTopLeft(RectAxis.Horizontal, 0, cellSize.X);
            }

            return;
        }

        var fixedCount = Math.Max(1, constraintCount);
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => fixedCount,
            GridConstraint.FixedRowCount => (count + fixedCount - 1) / fixedCount,
            _ => ColumnsThatFit(),
        };
        // Capped at the child count so that alignment uses the occupied block: 3 children in 5
        // allowed columns are centred as 3 cells, not 5.
        var usedColumns = Math.Clamp(columns, 1, count);
        var usedRows = (count + usedColumns - 1) / usedColumns;
        var required = new Vector2((usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X), (usedRows * cellSize.Y) + ((usedRows - 1) * spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            var column = i % usedColumns;
            var row = i / usedColumns;
            SetChildAlongAxis(children[i], 0, start.X + ((cellSize.X + spacing.X) * column), cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((cellSize.Y + spacing.Y) * row), cellSize.Y);
        }
    }
}
