/*
 * Lists the cell tools; PaintAt clears cells under Erase and paints under any other.
 */
namespace Divuvo.Shipyard.Model;

public enum ShipyardTool
{
    Brush = 0,
    Erase = 1,
    Fill = 2,
    Rect = 3,
    Box = 4,
}
