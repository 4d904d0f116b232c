using System.Numerics;

namespace Divuvo.Shipyard.Draw.Sprites;

public static partial class ShipyardSprites
{
    /// <summary>Points on the 24 × 24 icon grid (y down); a closed one also strokes back to its first point.</summary>
    public sealed record Polyline(List<Vector2> Points, bool Closed);
}
