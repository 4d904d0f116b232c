namespace Divuvo.Shipyard.View;

/// <summary>The board camera: the grid point (columns, rows) at the view's centre, canvas units per cell and the
/// centre on the canvas. Rows grow downwards on the board, canvas y grows upwards.</summary>
public record struct ShipyardCam(float X, float Y, float S, float Cx, float Cy)
{
    public readonly float SX(float column) => (column - X) * S + Cx;

    public readonly float SY(float row) => Cy - (row - Y) * S;

    public readonly float Col(float x) => (x - Cx) / S + X;

    public readonly float Row(float y) => (Cy - y) / S + Y;
}
