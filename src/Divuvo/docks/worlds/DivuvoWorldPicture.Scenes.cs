/*
 * Draws the details that set one world's card picture apart, on top of the sky, water and floor
 * that Paint has already filled in. PaintScene picks a scene by world id and issues shapes; Disc,
 * Ellipse, Box and Polygon each describe themselves to Shape as a signed distance, and Shape
 * passes its coverage to Blend, which writes the bytes. The canvas holds the caller's own array,
 * so painting changes it in place. Later shapes cover earlier ones, so the order of calls within a
 * scene is part of the picture.
 */
using System.Numerics;

namespace Divuvo.Docks;

public static partial class DivuvoWorldPicture
{
    /// <summary>A picture being painted: RGBA bytes with rows from the bottom, its water's surface row and its floor's.
    /// Shapes are soft by a pixel and blend over what is there.</summary>
    private readonly record struct Canvas(byte[] Pixels, int W, int H, int Surface, int Bed)
    {
        /// <summary>Blends <paramref name="colour"/> at <paramref name="alpha"/> into pixel (x, y), y from the bottom.</summary>
        public void Blend(int x, int y, Vector3 colour, float alpha)
        {
            // Pixels off the canvas are dropped here, which lets scenes place shapes partly past
            // an edge without clipping them first.
            if (x < 0 || y < 0 || x >= W || y >= H || alpha <= 0f)
            {
                return;
            }

            alpha = MathF.Min(alpha, 1f);
            int o = ((y * W) + x) * 4;
            // Moves each channel towards the colour by alpha: 100 towards 1.0 (255) at 0.5 gives
            // 177.5, stored as 178. With colour parts and alpha within 0 to 1 the result stays in
            // byte range. The fourth byte is left alone, so the picture stays as opaque as Paint
            // made it.
            Pixels[o] = (byte)MathF.Round(Pixels[o] + ((colour.X * 255f) - Pixels[o]) * alpha);
            Pixels[o + 1] = (byte)MathF.Round(Pixels[o + 1] + ((colour.Y * 255f) - Pixels[o + 1]) * alpha);
            Pixels[o + 2] = (byte)MathF.Round(Pixels[o + 2] + ((colour.Z * 255f) - Pixels[o + 2]) * alpha);
        }

        /// <summary>Paints every pixel where <paramref name="inside"/> gives a signed distance (negative inside).</summary>
        public void Shape(Func<Vector2, float> inside, Vector3 colour, float alpha = 1f, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
        {
            // The end bounds are exclusive, and a negative one means the full canvas. Bounds only
            // limit the scan, so a box tighter than the shape and its soft edge would cut it off.
            x1 = x1 < 0 ? W : Math.Min(W, x1);
            y1 = y1 < 0 ? H : Math.Min(H, y1);
            for (int y = Math.Max(0, y0); y < y1; y++)
            {
                for (int x = Math.Max(0, x0); x < x1; x++)
                {
                    float d = inside(new Vector2(x + 0.5f, y + 0.5f));
                    // Coverage falls from 1 at half a pixel inside to 0 at half a pixel outside; a
                    // pixel centre right on the edge gets half the alpha.
                    Blend(x, y, colour, alpha * Math.Clamp(0.5f - d, 0f, 1f));
                }
            }
        }

        /// <summary>
        /// The box leaves room for the soft edge: centre 12 and radius 4 scan columns 6 to 18.
        /// </summary>
        public void Disc(float cx, float cy, float r, Vector3 colour, float alpha = 1f) =>
            Shape(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, colour, alpha, (int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 3), (int)(cy + r + 3));

        /// <summary>
        /// The distance is scaled by the smaller radius, so it is true pixels only along the short
        /// axis. With radii 22 and 7 the long ends fade over about three pixels instead of one.
        /// Neither radius may be zero.
        /// </summary>
        public void Ellipse(float cx, float cy, float rx, float ry, Vector3 colour, float alpha = 1f) =>
            Shape(p => (new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length() - 1f) * MathF.Min(rx, ry), colour, alpha,
                (int)(cx - rx - 2), (int)(cy - ry - 2), (int)(cx + rx + 3), (int)(cy + ry + 3));

        /// <summary>
        /// (x, y) is the lower left corner. The largest of the four side distances is negative only
        /// inside all four sides; edges on whole numbers come out crisp, as pixel centres lie half
        /// a pixel from them.
        /// </summary>
        public void Box(float x, float y, float w, float h, Vector3 colour, float alpha = 1f) =>
            Shape(p => MathF.Max(MathF.Max(x - p.X, p.X - (x + w)), MathF.Max(y - p.Y, p.Y - (y + h))), colour, alpha,
                (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);

        /// <summary>A convex polygon, its corners in either turn.</summary>
        public void Polygon(Vector2[] corners, Vector3 colour, float alpha = 1f)
        {
            float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
            float area = 0f;
            for (int i = 0; i < corners.Length; i++)
            {
                Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
                // Sums to twice the signed area, of which only the sign is used: positive for
                // counter-clockwise corners. The duck's beak gives -32, so it runs clockwise.
                area += (a.X * b.Y) - (b.X * a.Y);
            }

            float turn = area >= 0f ? 1f : -1f;
            Shape(p =>
            {
                float d = float.MinValue;
                for (int i = 0; i < corners.Length; i++)
                {
                    Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
                    Vector2 edge = Vector2.Normalize(b - a);
                    // The cross product with the unit edge is the distance from that edge's line,
                    // and turn makes it negative inside for either winding. Keeping the largest
                    // intersects the half planes, hence convex shapes only. Neighbouring corners
                    // must differ, or the edge has no direction.
                    d = MathF.Max(d, -turn * ((edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X))));
                }

                return d;
            }, colour, alpha, (int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2);
        }
    }

    /// <summary>
    /// Splits 0xRRGGBB into parts from 0 to 1: 0xF08A1C becomes 240, 138 and 28, each over 255.
    /// </summary>
    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>What makes each world itself, over its sky, water and floor.</summary>
    private static void PaintScene(string id, Canvas c)
    {
        float s = c.Surface;
        // Ids match exactly, case included; an unlisted or empty one gets the open sea.
        switch (id)
        {
            case "bathtub":
                // Tiles on the wall, the tub's white rim at the water, foam and a rubber duck.
                for (int row = 0; row < 6; row++)
                {
                    for (int col = 0; col < 10; col++)
                    {
                        // Odd rows shift left by half the 20 pixel pitch, so row 1 starts at -9
                        // and its first tile is cut by the edge.
                        float x = (col * 20f) - (row % 2 * 10f) + 1f, y = s + 14f + (row * 14f);
                        c.Box(x, y, 18f, 12f, Rgb(0x9FD3EE), 0.55f);
                    }
                }

                c.Box(0f, s + 2f, c.W, 9f, Rgb(0xF4F7FA));
                c.Box(0f, s + 2f, c.W, 2f, Rgb(0xC9D3DC));
                for (int i = 0; i < 9; i++)
                {
                    c.Disc(12f + (i * 21f) + (i % 3 * 4f), s - 2f + (i % 2 * 2f), 4f + (i % 3), Rgb(0xFFFFFF), 0.8f);
                }

                c.Ellipse(132f, s + 1f, 16f, 8f, Rgb(0xFFD21F));
                c.Disc(142f, s + 11f, 7f, Rgb(0xFFD21F));
                c.Polygon([V(148f, s + 12f), V(156f, s + 9f), V(148f, s + 8f)], Rgb(0xF08A1C));
                c.Disc(144f, s + 13f, 1.4f, Rgb(0x1A1A1A));
                break;

            case "antarctica":
                // Icebergs on the horizon, their faces lit and shaded, and a floe in front.
                c.Polygon([V(18f, s), V(70f, s), V(52f, s + 30f), V(36f, s + 22f)], Rgb(0xF2F8FC));
                // Shares the peak and the right foot with the berg above, so it reads as that
                // berg's shaded side; move those corners together.
                c.Polygon([V(52f, s + 30f), V(70f, s), V(60f, s)], Rgb(0xB9D7EA));
                c.Polygon([V(120f, s), V(176f, s), V(158f, s + 18f), V(140f, s + 24f)], Rgb(0xEAF4FA));
                c.Polygon([V(140f, s + 24f), V(158f, s + 18f), V(150f, s)], Rgb(0xA9CCE3), 0.8f);
                c.Polygon([V(70f, s - 20f), V(110f, s - 20f), V(104f, s - 14f), V(76f, s - 14f)], Rgb(0xE6F1F8), 0.9f);
                // The low alpha lets the water show through the ice below the surface.
                c.Polygon([V(30f, s), V(60f, s), V(52f, s - 22f), V(38f, s - 26f)], Rgb(0x7FB6D4), 0.35f);
                break;

            case "cape_horn":
                // Dark rock on the left, grey squalls, white breakers.
                c.Polygon([V(0f, s - 4f), V(44f, s - 4f), V(30f, s + 34f), V(14f, s + 44f), V(0f, s + 40f)], Rgb(0x2C2F36));
                c.Polygon([V(14f, s + 44f), V(30f, s + 34f), V(22f, s + 30f)], Rgb(0x474C55));
                for (int i = 0; i < 5; i++)
                {
                    c.Ellipse(70f + (i * 28f), s + 44f + (i % 2 * 8f), 22f, 7f, Rgb(0x5E6670), 0.5f);
                }

                for (int i = 0; i < 6; i++)
                {
                    float x = 50f + (i * 26f);
                    c.Polygon([V(x, s - 1f), V(x + 20f, s - 1f), V(x + 14f, s + 7f + (i % 2 * 4f))], Rgb(0x1D3B52));
                    // Foam sits a pixel below and left of the crest and repeats its height term,
                    // so both must change together.
                    c.Ellipse(x + 13f, s + 6f + (i % 2 * 4f), 6f, 2.2f, Rgb(0xFFFFFF), 0.9f);
                }

                break;

            case "reef":
                // Corals and fans on the sand, a few fish.
                float bed = c.Bed;
                // Corals and fish are measured from the floor's row, not from the surface as in
                // the other scenes.
                c.Ellipse(30f, bed + 8f, 14f, 12f, Rgb(0xF07A8C));
                c.Ellipse(24f, bed + 16f, 6f, 8f, Rgb(0xF59AA8));
                c.Ellipse(78f, bed + 6f, 18f, 9f, Rgb(0xF2A541));
                for (int b = 0; b < 5; b++)
                {
                    c.Box(118f + (b * 6f), bed, 3f, 14f + (b % 3 * 6f), Rgb(0xB45FD0));
                }

                c.Ellipse(168f, bed + 10f, 12f, 14f, Rgb(0x3FBF8A), 0.9f);
                for (int f = 0; f < 4; f++)
                {
                    float fx = 50f + (f * 34f), fy = bed + 30f + (f % 2 * 12f);
                    c.Ellipse(fx, fy, 5f, 2.6f, Rgb(0xFFD23F));
                    // The tail's tip lies inside the body and opens to the left, so the fish face
                    // right.
                    c.Polygon([V(fx - 4f, fy), V(fx - 9f, fy - 3f), V(fx - 9f, fy + 3f)], Rgb(0xFFD23F));
                }

                c.Disc(160f, c.H - 18f, 9f, Rgb(0xFFF3C4), 0.9f);
                break;

            case "volcano":
                // The cone against a red sky, lava at its mouth and down its side, smoke above.
                c.Polygon([V(40f, s), V(150f, s), V(104f, s + 36f), V(86f, s + 36f)], Rgb(0x2A2222));
                c.Polygon([V(86f, s + 36f), V(104f, s + 36f), V(101f, s + 33f), V(89f, s + 33f)], Rgb(0xFF7A1A));
                c.Polygon([V(92f, s + 33f), V(98f, s + 33f), V(108f, s + 6f), V(102f, s + 6f)], Rgb(0xE8501A), 0.9f);
                c.Disc(95f, s + 37f, 9f, Rgb(0xFFB347), 0.35f);
                for (int i = 0; i < 4; i++)
                {
                    // Puffs drift right, rise and grow, from radius 5 to 9.5.
                    c.Disc(94f + (i * 7f), s + 44f + (i * 5f), 5f + (i * 1.5f), Rgb(0x5A5050), 0.5f);
                }

                for (int e = 0; e < 8; e++)
                {
                    // The remainder scatters the sparks by fixed steps (0, 13, 2, 15 and so on),
                    // so each painting gives the same picture.
                    c.Disc(70f + (e * 9f), s + 20f + (e * 37 % 24), 1.2f, Rgb(0xFFC04D));
                }

                break;

            case "moon":
                // Stars, Earth, and a grey ground with craters.
                for (int i = 0; i < 40; i++)
                {
                    // Fixed strides stand in for random places: star 1 falls at x 73, and y 115
                    // with the surface at 70 of 128 rows. The sky must be more than 10 rows high,
                    // or the divisor is not positive.
                    int x = (i * 73) % c.W, y = (int)s + 8 + ((i * 37) % (c.H - (int)s - 10));
                    c.Blend(x, y, Rgb(0xFFFFFF), 0.5f + (i % 3 * 0.2f));
                }

                c.Disc(150f, c.H - 26f, 13f, Rgb(0x2E6FD0));
                c.Ellipse(146f, c.H - 24f, 6f, 4f, Rgb(0x4CAF50), 0.9f);
                c.Ellipse(154f, c.H - 31f, 4f, 2.5f, Rgb(0xFFFFFF), 0.7f);
                // Covers the water and floor already painted, so it must come before the craters.
                c.Box(0f, 0f, c.W, s - 6f, Rgb(0x8E9197));
                c.Box(0f, s - 8f, c.W, 3f, Rgb(0xB9BCC2));
                for (int i = 0; i < 6; i++)
                {
                    float cx = 20f + (i * 31f), cy = 10f + (i * 17 % 30);
                    c.Ellipse(cx, cy, 9f + (i % 3 * 3f), 3.5f + (i % 2), Rgb(0x6C6F75));
                    // A smaller, lighter ellipse set up and right leaves the darker one showing as
                    // a rim.
                    c.Ellipse(cx + 1f, cy + 1f, 7f + (i % 3 * 3f), 2.5f, Rgb(0x7B7E84));
                }

                break;

            case "bermuda":
                // A dark sky over a whirl in the sea.
                for (int ring = 0; ring < 4; ring++)
                {
                    float rx = 70f - (ring * 15f), ry = 8f - (ring * 1.6f);
                    // Taking the absolute distance less 0.9 turns a filled ellipse into an
                    // outline, about 1.8 pixels thick at top and bottom and wider at the sides.
                    // Without bounds, each ring scans the whole canvas.
                    c.Shape(p => MathF.Abs((new Vector2((p.X - 96f) / rx, (p.Y - (s - 6f)) / ry).Length() - 1f) * MathF.Min(rx, ry)) - 0.9f,
                        Rgb(0xCFE6F2), 0.55f);
                }

                c.Ellipse(60f, c.H - 16f, 40f, 9f, Rgb(0x3C4552), 0.6f);
                c.Ellipse(140f, c.H - 22f, 44f, 10f, Rgb(0x3C4552), 0.6f);
                break;

            default:
                // The open sea: a sun and a few soft clouds over its waves.
                c.Disc(150f, s + 40f, 10f, Rgb(0xFFF6D0), 0.95f);
                c.Ellipse(50f, s + 38f, 22f, 7f, Rgb(0xFFFFFF), 0.85f);
                c.Ellipse(64f, s + 42f, 14f, 7f, Rgb(0xFFFFFF), 0.85f);
                c.Ellipse(110f, s + 22f, 18f, 5f, Rgb(0xFFFFFF), 0.7f);
                for (int i = 0; i < 8; i++)
                {
                    // Glints alternate between 6 and 14 rows below the surface.
                    c.Ellipse(12f + (i * 24f), s - 6f - (i % 2 * 8f), 8f, 1.2f, Rgb(0xFFFFFF), 0.5f);
                }

                break;
        }
    }
}
