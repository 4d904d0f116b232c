/*
 * Turns a device position into a colour for the rasteriser. ShipyardCanvas.Of makes the solid kind
 * and ShipyardCanvas.Linear the gradient kind, told apart by whether Stops is null. Composite
 * calls At with pixel centres, once per row when Vertical holds.
 */
using System.Numerics;

namespace Divuvo.Shipyard.Draw;

public sealed partial class ShipyardCanvas
{
    /// <summary>What a fill or stroke lays down: a solid colour or a linear gradient fixed in device space. Immutable.</summary>
    public sealed class Paint
    {
        public readonly ShipyardRgba Solid;
        public readonly Vector2 P0;
        public readonly Vector2 P1;
        /// <summary>
        /// At relies on ascending offsets and on Colors having the same length.
        /// </summary>
        public readonly float[]? Stops;
        public readonly ShipyardRgba[] Colors = [];

        internal Paint(ShipyardRgba solid) => Solid = solid;

        internal Paint(Vector2 p0, Vector2 p1, float[] stops, ShipyardRgba[] colors)
        {
            P0 = p0;
            P1 = p1;
            Stops = stops;
            Colors = colors;
        }

        /// <summary>Its colour depends on y only, so a row needs it once.</summary>
        internal bool Vertical => Stops != null && P0.X == P1.X;

        public ShipyardRgba At(float x, float y)
        {
            if (Stops == null)
            {
                return Solid;
            }

            Vector2 d = P1 - P0;
            // Projects the point onto P0-P1: from (0,0) to (0,10), y = 2.5 gives 25/100 = 0.25.
            // The floor keeps coincident end points from dividing by zero.
            float t = ((x - P0.X) * d.X + (y - P0.Y) * d.Y) / MathF.Max(d.LengthSquared(), 0.000001f);
            t = Math.Clamp(t, 0f, 1f);
            if (t <= Stops[0])
            {
                return Colors[0];
            }

            for (int i = 0; i + 1 < Stops.Length; i++)
            {
                if (t <= Stops[i + 1])
                {
                    // Between offsets 0.2 and 0.6, t = 0.3 gives u = 0.25.
                    float u = Math.Clamp((t - Stops[i]) / MathF.Max(Stops[i + 1] - Stops[i], 0.000001f), 0f, 1f);
                    ShipyardRgba a = Colors[i], b = Colors[i + 1];
                    return new ShipyardRgba(a.R + (b.R - a.R) * u, a.G + (b.G - a.G) * u, a.B + (b.B - a.B) * u, a.A + (b.A - a.A) * u);
                }
            }
            return Colors[^1];
        }
    }
}
