using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Prompts.RateUs;

/// <summary>
/// The rate-us window's four pictures, painted here in code so the art is ours and its source lives with the game:
/// a liner broken in two (its stern and its bow, which meet at the break) and a full and an empty star. The two liner
/// halves are painted from one drawing of the whole ship, cut at <see cref="SeamX"/>, so they fit together exactly;
/// both are <see cref="LinerHeight"/> high. One set is made for the process and painted again once its textures went.
/// </summary>
public sealed class DivuvoRateUsArt
{
    public const string SternResource = "RateUs/liner_stern";
    public const string BowResource = "RateUs/liner_bow";
    public const string StarFullResource = "RateUs/star_full";
    public const string StarEmptyResource = "RateUs/star_empty";

    public const int LinerWidth = 448, LinerHeight = 150, SeamX = 236, StarSize = 128;

    private static DivuvoRateUsArt? s_cached;

    private DivuvoRateUsArt()
    {
        Stern = Paint(SternResource, SeamX, LinerHeight, new Vector2(1f, 0.22f), static (x, y) => Liner(x, y, stern: true));
        Bow = Paint(BowResource, LinerWidth - SeamX, LinerHeight, new Vector2(0f, 0.22f), static (x, y) => Liner(x + SeamX, y, stern: false));
        StarFull = Paint(StarFullResource, StarSize, StarSize, new Vector2(0.5f), static (x, y) => Star(x, y, full: true));
        StarEmpty = Paint(StarEmptyResource, StarSize, StarSize, new Vector2(0.5f), static (x, y) => Star(x, y, full: false));
    }

    public UiSprite Stern { get; }

    public UiSprite Bow { get; }

    public UiSprite StarFull { get; }

    public UiSprite StarEmpty { get; }

    public static DivuvoRateUsArt Load()
    {
        if (s_cached is { Stern.Texture.IsAlive: true, StarFull.Texture.IsAlive: true } cached)
        {
            return cached;
        }

        s_cached = new DivuvoRateUsArt();
        return s_cached;
    }

    private static UiSprite Paint(string name, int width, int height, Vector2 pivot, Func<float, float, UiColor> colour)
    {
        var pixels = new byte[width * height * 4];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                // Rows run from the bottom, so y grows upwards as on the screen.
                UiColor c = colour(i + 0.5f, j + 0.5f);
                int k = 4 * ((j * width) + i);
                pixels[k] = Byte(c.R);
                pixels[k + 1] = Byte(c.G);
                pixels[k + 2] = Byte(c.B);
                pixels[k + 3] = Byte(c.A);
            }
        }

        var texture = UiTexture.FromRgba(width, height, pixels, rowsFromTop: false, name);
        return new UiSprite(texture, new UiRect(0, 0, width, height), pivot, 100f, Vector4.Zero, name);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1));

    /// <summary>How far the break's torn edge reaches from the seam at height <paramref name="y"/>: a saw tooth.</summary>
    private static float Tear(float y)
    {
        float t = y / 13f;
        return 7f * MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2f;
    }

    /// <summary>The whole liner in one drawing (x from the stern's end, y up from the keel): a dark red bottom, a black
    /// hull with a white band, two decks of white superstructure with a row of windows, and four buff funnels with
    /// black tops; each half loses what lies past its torn edge.</summary>
    private static UiColor Liner(float x, float y, bool stern)
    {
        // Torn edges: each half loses a saw tooth at the seam (the two are turned apart, so the teeth need not mesh).
        float cut = stern ? x - (SeamX - Tear(y)) : (SeamX + Tear(y + 6f)) - x;
        if (cut > 0.5f)
        {
            return default;
        }

        // The hull: a rounded stern, a raked bow, the keel rising at both ends.
        float keel = 6f + (12f * MathF.Max(0f, 1f - (x / 60f))) + (30f * MathF.Max(0f, (x - 370f) / 70f));
        float bowLine = 438f - (0.35f * (70f - y));
        float hull = MathF.Max(MathF.Max(keel - y, y - 70f), MathF.Max(10f - x + (0.2f * (70f - y)), x - bowLine));
        if (hull <= 0.5f)
        {
            float a = Cover(MathF.Max(hull, cut));
            Vector3 c = y < 26f ? new Vector3(0.55f, 0.1f, 0.08f) : new Vector3(0.08f, 0.09f, 0.11f);
            if (y > 60f && y < 64f)
            {
                c = new Vector3(0.92f, 0.93f, 0.95f);
            }

            return new UiColor(c.X, c.Y, c.Z, a);
        }

        // Superstructure: a long lower deck and a shorter upper deck, with windows.
        float lower = Box(x, y, 48f, 70f, 380f, 92f);
        float upper = Box(x, y, 84f, 92f, 340f, 110f);
        float deck = MathF.Min(lower, upper);
        if (deck <= 0.5f)
        {
            float a = Cover(MathF.Max(deck, cut));
            bool window = (y > 76f && y < 84f && (x % 12f) > 5f) || (y > 97f && y < 104f && (x % 14f) > 7f);
            Vector3 c = window ? new Vector3(0.2f, 0.3f, 0.42f) : new Vector3(0.93f, 0.94f, 0.96f);
            return new UiColor(c.X, c.Y, c.Z, a);
        }

        // Funnels, raked aft.
        for (int f = 0; f < 4; f++)
        {
            float cx = 128f + (f * 62f) - (0.18f * (y - 110f));
            float funnel = Box(x, y, cx - 13f, 110f, cx + 13f, 144f);
            if (funnel <= 0.5f)
            {
                float a = Cover(MathF.Max(funnel, cut));
                Vector3 c = y > 134f ? new Vector3(0.06f, 0.06f, 0.07f) : new Vector3(0.86f, 0.6f, 0.22f);
                return new UiColor(c.X, c.Y, c.Z, a);
            }
        }

        return default;
    }

    /// <summary>A five-pointed star: gold with a darker rim when full, a pale outline when empty.</summary>
    private static UiColor Star(float x, float y, bool full)
    {
        float d = StarDistance(x - (StarSize / 2f), y - (StarSize / 2f) + 4f, 58f, 24f);
        if (full)
        {
            float body = Cover(d);
            float rim = Cover(MathF.Abs(d + 3f) - 3f);
            Vector3 c = Vector3.Lerp(new Vector3(1f, 0.77f, 0.17f), new Vector3(0.69f, 0.44f, 0.04f), rim);
            return new UiColor(c.X, c.Y, c.Z, body);
        }

        float outline = Cover(MathF.Abs(d + 3.5f) - 3.5f);
        float glass = Cover(d) * 0.18f;
        return new UiColor(0.67f, 0.71f, 0.78f, MathF.Max(outline, glass));
    }

    /// <summary>Signed distance to a star of outer radius <paramref name="outer"/> and inner radius <paramref name="inner"/>
    /// with a point straight up.</summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        var p = new Vector2(x, y);
        float best = float.MaxValue;
        bool inside = false;
        Vector2 previous = Corner(9, outer, inner);
        for (int i = 0; i < 10; i++)
        {
            Vector2 corner = Corner(i, outer, inner);
            best = MathF.Min(best, Segment(p, previous, corner));
            if ((corner.Y > p.Y) != (previous.Y > p.Y) && p.X < ((previous.X - corner.X) * (p.Y - corner.Y) / (previous.Y - corner.Y)) + corner.X)
            {
                inside = !inside;
            }

            previous = corner;
        }

        return inside ? -best : best;

        static Vector2 Corner(int i, float outer, float inner)
        {
            float angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = i % 2 == 0 ? outer : inner;
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
