using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// Paints the anchor's atlas: a plain white cell for the hatch, the water and the sparks; a chain link seen flat (an
/// oval ring) and one seen edge on (a rounded bar), both in light greys for the view to tint iron; and the anchor
/// itself upright, ring at the top, in shaded iron: shank, stock with ball ends, crown, arms curving up to the flukes.
/// Shapes are sampled four by four a pixel so their edges are soft, lit from the upper left with a dark rim. The
/// picture is written by tools/PlaneAnchorArt to the plane resources.
/// </summary>
public static class DivuvoPlaneAnchorArt
{
    public const int Width = 128, Height = 64;

    /// <summary>Pixel rectangles (x, y from the top, width, height) of the cells.</summary>
    public static readonly (int X, int Y, int W, int H) PlainCell = (2, 2, 12, 12), FlatLinkCell = (16, 0, 32, 16), EdgeLinkCell = (48, 0, 16, 16),
        AnchorCell = (64, 0, 48, 64);

    /// <summary>The anchor's size in the world, m: its cell's width and height.</summary>
    public static readonly Vector2 AnchorMetres = new(2.7f, 3.5f);

    /// <summary>Where the ring and the crown lie in the anchor's cell, rows from the top.</summary>
    public const float RingRow = 6f, CrownRow = 56f;

    private static readonly Vector3 IronDark = new(30f, 32f, 38f), Iron = new(78f, 82f, 92f), IronLit = new(150f, 156f, 168f);

    /// <summary>The texture rectangle (u, v, width, height; v up, row 0 at the top of the picture) of a cell.</summary>
    public static Vector4 Uv((int X, int Y, int W, int H) cell) =>
        new(cell.X / (float)Width, 1f - ((cell.Y + cell.H) / (float)Height), cell.W / (float)Width, cell.H / (float)Height);

    public static CpuImage Paint()
    {
        var image = new CpuImage(Width, Height);
        Fill(image, PlainCell, (_, _) => true, shaded: false, grey: true);
        Fill(image, FlatLinkCell, FlatLink, shaded: true, grey: true);
        Fill(image, EdgeLinkCell, EdgeLink, shaded: true, grey: true);
        Fill(image, AnchorCell, Anchor, shaded: true, grey: false);
        return image;
    }

    private static bool FlatLink(float x, float y)
    {
        float ox = (x - 16f) / 15f, oy = (y - 8f) / 7f, ix = (x - 16f) / 9.5f, iy = (y - 8f) / 3f;
        return (ox * ox) + (oy * oy) <= 1f && (ix * ix) + (iy * iy) > 1f;
    }

    private static bool EdgeLink(float x, float y) => Capsule(new Vector2(x, y), new Vector2(4.5f, 8f), new Vector2(11.5f, 8f), 2.6f);

    private static bool Anchor(float x, float y)
    {
        var p = new Vector2(x, y);
        const float Mid = 24f;
        // The ring at the top, open in its middle.
        float ring = Vector2.Distance(p, new Vector2(Mid, RingRow));
        if (ring is <= 5f and > 2.4f)
        {
            return true;
        }

        if (Capsule(p, new Vector2(Mid, 10.5f), new Vector2(Mid, CrownRow), 2.4f)
            || Capsule(p, new Vector2(6f, 14.5f), new Vector2(42f, 14.5f), 1.8f)
            || Vector2.Distance(p, new Vector2(5.5f, 14.5f)) <= 2.8f || Vector2.Distance(p, new Vector2(42.5f, 14.5f)) <= 2.8f
            || Vector2.Distance(p, new Vector2(Mid, CrownRow)) <= 4.2f)
        {
            return true;
        }

        // The arms: an arc of a circle through the crown, up to 48° each side of it.
        const float Arm = 24f, Spread = 48f;
        var centre = new Vector2(Mid, CrownRow - Arm);
        float r = Vector2.Distance(p, centre);
        float angle = MathF.Abs(MathF.Atan2(p.X - centre.X, p.Y - centre.Y)) * (180f / MathF.PI);
        if (MathF.Abs(r - Arm) <= 2.2f && angle <= Spread && p.Y > centre.Y)
        {
            return true;
        }

        // The flukes: a broad barb at each arm's end, pointing up and out.
        for (int side = -1; side <= 1; side += 2)
        {
            float a = Spread * (MathF.PI / 180f);
            var end = centre + (Arm * new Vector2(side * MathF.Sin(a), MathF.Cos(a)));
            var tip = end + new Vector2(side * 4f, -10f);
            var back = end + new Vector2(-side * 4f, 3.5f);
            var outer = end + new Vector2(side * 4f, 3f);
            if (InTriangle(p, tip, back, outer))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t)) <= radius * radius;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        return !(((d1 < 0f) || (d2 < 0f) || (d3 < 0f)) && ((d1 > 0f) || (d2 > 0f) || (d3 > 0f)));
    }

    /// <summary>Paints one cell: cover from 4×4 samples a pixel; shade from how much of the shape lies up-left against
    /// down-right of the pixel (light from the upper left), darkened at the rim.</summary>
    private static void Fill(CpuImage image, (int X, int Y, int W, int H) cell, Func<float, float, bool> inside, bool shaded, bool grey)
    {
        for (int y = 0; y < cell.H; y++)
        {
            for (int x = 0; x < cell.W; x++)
            {
                int cover = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        cover += inside(x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f)) ? 1 : 0;
                    }
                }

                if (cover == 0)
                {
                    continue;
                }

                float cx = x + 0.5f, cy = y + 0.5f;
                Vector3 colour;
                if (!shaded)
                {
                    colour = new Vector3(255f);
                }
                else
                {
                    bool lit = !inside(cx - 1.5f, cy - 1.5f), dark = !inside(cx + 1.5f, cy + 1.5f);
                    bool rim = !inside(cx - 1f, cy) || !inside(cx + 1f, cy) || !inside(cx, cy - 1f) || !inside(cx, cy + 1f);
                    Vector3 body = lit && !dark ? IronLit : dark && !lit ? IronDark : Iron;
                    colour = rim ? Vector3.Lerp(body, IronDark, 0.45f) : body;
                    if (grey)
                    {
                        // The links are tinted by the view: their shades run from mid grey to white.
                        float shade = (colour.X - IronDark.X) / (IronLit.X - IronDark.X);
                        colour = new Vector3(130f + (125f * Math.Clamp(shade, 0f, 1f)));
                    }
                }

                int i = (((cell.Y + y) * Width) + cell.X + x) * 4;
                image.Pixels[i] = (byte)MathF.Round(colour.X);
                image.Pixels[i + 1] = (byte)MathF.Round(colour.Y);
                image.Pixels[i + 2] = (byte)MathF.Round(colour.Z);
                image.Pixels[i + 3] = (byte)(cover * 255 / 16);
            }
        }
    }
}
