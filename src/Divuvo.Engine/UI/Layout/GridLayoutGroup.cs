/*
 * Reports how much room a grid of equal cells needs and places the children in it row by row.
 * Total turns the child count and constraint into columns or rows, then into a size with padding
 * and spacing. SetChildren works out the counts again from the actual rectangle and positions each
 * cell. It reads Children as it stands, so the list must already be collected, as Total does.
 */
using System.Numerics;

namespace Divuvo.Engine.UI.Layout;

/// <summary>Cells of one size in rows, filled left to right from the top.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // At least 1, since the count is used as a divisor.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    protected override float Total(int axis, Measure measure)
    {
        CollectChildren();
        if (measure == Measure.Flexible)
        {
            return 0;
        }
        var n = Children.Count;
        if (axis == 0)
        {
            // Integer division rounds up: 7 children in 3 fixed rows need (7 + 2) / 3 = 3 columns.
            // Flexible grids can shrink to one column but prefer a near square, so 10 children ask
            // for 4.
            var columns = _constraint switch
            {
                GridConstraint.FixedColumnCount => _constraintCount,
                GridConstraint.FixedRowCount => (n + _constraintCount - 1) / _constraintCount,
                _ => measure == Measure.Min ? 1 : (int)Math.Ceiling(Math.Sqrt(n)),
            };
            columns = Math.Max(columns, 1);
            return Padding.Horizontal + columns * _cellSize.X + (columns - 1) * _spacing.X;
        }
        // A flexible grid's height follows from its current width, so the width must be settled
        // before this is asked.
        var rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => (n + _constraintCount - 1) / _constraintCount,
            GridConstraint.FixedRowCount => _constraintCount,
            _ => RowsForWidth(n),
        };
        rows = Math.Max(rows, 1);
        return Padding.Vertical + rows * _cellSize.Y + (rows - 1) * _spacing.Y;
    }

    protected override void SetChildren()
    {
        var n = Children.Count;
        if (n == 0)
        {
            return;
        }
        var rect = RectTransform.Rect;
        int columns;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = (n + rows - 1) / rows;
                break;
            default:
                columns = ColumnsForWidth(rect.Width);
                rows = (n + columns - 1) / columns;
                break;
        }
        // Columns left empty don't count towards alignment: 3 children in 5 fixed columns are
        // aligned as a block 3 cells wide.
        var usedColumns = Math.Min(columns, n);
        var required = new Vector2(
            usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X,
            rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            // Filling runs along the row first, even when the row count is the fixed one.
            var column = i % columns;
            var row = i / columns;
            SetChildAlongAxis(Children[i], 0, startX + (_cellSize.X + _spacing.X) * column, _cellSize.X);
            SetChildAlongAxis(Children[i], 1, startY + (_cellSize.Y + _spacing.Y) * row, _cellSize.Y);
        }
    }

    private int ColumnsForWidth(float width)
    {
        // The last column has no spacing after it, so one spacing is added before dividing: width
        // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The small extra stops float
        // rounding from losing a column that fits exactly.
        var inner = width - Padding.Horizontal + _spacing.X + 0.001f;
        return Math.Max(1, (int)Math.Floor(inner / (_cellSize.X + _spacing.X)));
    }

    private int RowsForWidth(int n)
    {
        var columns = ColumnsForWidth(RectTransform.Rect.Width);
        return (n + columns - 1) / columns;
    }
}
