using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;

namespace Divuvo.Hud.Layout;

/// <summary>Keeps a grid's cells filling its rectangle in a fixed number of columns and rows, whatever the window's
/// shape: the cells shrink on a narrow window rather than run off the edge.</summary>
public sealed class DivuvoHudGridFit : Behaviour
{
    private GridLayoutGroup? _grid;
    private int _columns = 1;
    private int _rows = 1;

    public void Configure(GridLayoutGroup grid, int columns, int rows)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        _columns = Math.Max(1, columns);
        _rows = Math.Max(1, rows);
        _grid.Constraint = GridConstraint.FixedColumnCount;
        _grid.ConstraintCount = _columns;
        Fit();
    }

    /// <summary>The cell size that fills the area with the grid's spacing between cells.</summary>
    public static Vector2 CellSizeFor(Vector2 area, Vector2 spacing, int columns, int rows) => new(
        MathF.Max(1f, (area.X - (spacing.X * (columns - 1))) / columns),
        MathF.Max(1f, (area.Y - (spacing.Y * (rows - 1))) / rows));

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_grid?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        Vector2 size = CellSizeFor(rect.Rect.Size, _grid.Spacing, _columns, _rows);
        if (_grid.CellSize != size)
        {
            _grid.CellSize = size;
        }
    }
}
