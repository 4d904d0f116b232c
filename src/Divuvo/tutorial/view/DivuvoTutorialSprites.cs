using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Tutorial;

/// <summary>
/// The eleven pictures of the lesson's overlay, painted here in code from distance fields so the art is ours and
/// its source lives with the game: the card and skip plates, the raised and lowered hand, the touch ring, the swipe
/// lane with its chevron and arrowhead, the button frame and arrow, and the focus ring. Each is drawn white (tinted by
/// its image) except the plates, whose dark glass is part of the picture. The hands, the arrowhead and the button arrow
/// have their pivot on the point of the art that marks the target. One set is made for the process and shared with the
/// sky-bombs hint.
/// </summary>
public sealed class DivuvoTutorialSprites
{
    public const string ResourceFolder = "Tutorial/";

    private static DivuvoTutorialSprites? s_cached;

    private DivuvoTutorialSprites()
    {
        CardPanel = Paint("card_panel", 96, 96, new Vector2(0.5f), 44f, static (x, y) => Plate(RoundBox(x - 48f, y - 48f, 46f, 46f, 40f), 0.9f));
        SkipPill = Paint("skip_pill", 64, 64, new Vector2(0.5f), 31f, static (x, y) => Plate(RoundBox(x - 32f, y - 32f, 31f, 31f, 31f), 0.62f));
        HandUp = Paint("hand_up", 128, 160, new Vector2(50f / 128f, 1f - 6f / 160f), 0f, static (x, y) => Hand(x, 160f - y));
        HandDown = Paint("hand_down", 128, 160, new Vector2(50f / 128f, 6f / 160f), 0f, static (x, y) => Hand(x, y));
        TouchRing = Paint("touch_ring", 128, 128, new Vector2(0.5f), 0f, static (x, y) => White(Ring(x - 64f, y - 64f, 52f, 6f)));
        Lane = Paint("swipe_lane", 64, 48, new Vector2(0.5f), 23f, static (x, y) => LaneStrip(x, y));
        Chevron = Paint("swipe_chevron", 64, 64, new Vector2(0.5f), 0f, static (x, y) => White(ChevronShape(x - 32f, y - 32f)));
        Arrowhead = Paint("swipe_arrowhead", 96, 96, new Vector2(92f / 96f, 0.5f), 0f, static (x, y) => White(Triangle(x, y)));
        ButtonArrow = Paint("button_arrow", 64, 96, new Vector2(0.5f, 4f / 96f), 0f, static (x, y) => White(DownArrow(x - 32f, y)));
        ButtonFrame = Paint("button_frame", 96, 96, new Vector2(0.5f), 40f, static (x, y) => White(Outline(RoundBox(x - 48f, y - 48f, 44f, 44f, 30f), 5f)));
        FocusRing = Paint("focus_ring", 256, 256, new Vector2(0.5f), 0f, static (x, y) => FocusGlow(x - 128f, y - 128f));
        Mouse = Paint("mouse", 112, 160, new Vector2(0.5f, MouseWheelY / 160f), 0f, static (x, y) => MouseShape(x - 56f, y));
    }

    /// <summary>Height of the mouse picture's wheel above its bottom (pixels of the picture): the picture is placed by it.</summary>
    private const float MouseWheelY = 118f;

    public UiSprite CardPanel { get; }

    public UiSprite SkipPill { get; }

    public UiSprite HandUp { get; }

    public UiSprite HandDown { get; }

    public UiSprite TouchRing { get; }

    public UiSprite Lane { get; }

    public UiSprite Chevron { get; }

    public UiSprite Arrowhead { get; }

    public UiSprite ButtonArrow { get; }

    public UiSprite ButtonFrame { get; }

    public UiSprite FocusRing { get; }

    /// <summary>A mouse seen from above with its wheel lit, pivoted on the wheel: the desktop's zoom is the wheel.</summary>
    public UiSprite Mouse { get; }

    /// <summary>All twelve in their order.</summary>
    public IReadOnlyList<UiSprite> All => new[] { CardPanel, SkipPill, HandUp, HandDown, TouchRing, Lane, Chevron, Arrowhead, ButtonArrow, ButtonFrame, FocusRing, Mouse };

    /// <summary>The shared set, painted again when its textures were released.</summary>
    public static DivuvoTutorialSprites Load()
    {
        if (s_cached is { CardPanel.Texture.IsAlive: true } cached)
        {
            return cached;
        }

        s_cached = new DivuvoTutorialSprites();
        return s_cached;
    }

    private static UiSprite Paint(string name, int width, int height, Vector2 pivot, float border, Func<float, float, UiColor> colour)
    {
        var pixels = new byte[width * height * 4];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                // Rows run from the bottom, so y grows upwards as on the screen.
                UiColor c = colour(i + 0.5f, j + 0.5f);
                int k = 4 * (j * width + i);
                pixels[k] = Byte(c.R);
                pixels[k + 1] = Byte(c.G);
                pixels[k + 2] = Byte(c.B);
                pixels[k + 3] = Byte(c.A);
            }
        }

        var texture = UiTexture.FromRgba(width, height, pixels, rowsFromTop: false, ResourceFolder + name);
        return new UiSprite(texture, new UiRect(0, 0, width, height), pivot, 100f, new Vector4(border), ResourceFolder + name);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static UiColor White(float coverage) => new(1f, 1f, 1f, coverage);

    /// <summary>Signed distance to a rounded box of half size (hx, hy) and corner r.</summary>
    private static float RoundBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        return new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Ring(float x, float y, float radius, float halfWidth) => Cover(MathF.Abs(MathF.Sqrt(x * x + y * y) - radius) - halfWidth);

    private static float Outline(float distance, float halfWidth) => Cover(MathF.Abs(distance + halfWidth) - halfWidth);

    /// <summary>Dark glass with a thin light rim.</summary>
    private static UiColor Plate(float distance, float alpha)
    {
        float fill = Cover(distance);
        float rim = Cover(MathF.Abs(distance + 1.5f) - 1f);
        var glass = new Vector3(0.07f, 0.09f, 0.13f);
        Vector3 c = Vector3.Lerp(glass, new Vector3(0.55f, 0.62f, 0.72f), rim);
        return new UiColor(c.X, c.Y, c.Z, MathF.Max(fill * alpha, rim * 0.9f));
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A pointing hand with its finger tip at (50, 6) and the fist above it: white with a dark outline.</summary>
    /// <summary>The mouse: a dark body with a light rim, the line between its two buttons, and the wheel in white.</summary>
    private static UiColor MouseShape(float x, float y)
    {
        float body = RoundBox(x, y - 80f, 50f, 74f, 44f);
        UiColor plate = Plate(body, 0.8f);
        float rim = Outline(body, 4f);
        float split = MathF.Max(Cover(MathF.Abs(x) - 1.5f) * (y > 96f && y < 150f ? 1f : 0f), Cover(MathF.Abs(y - 96f) - 1.5f) * Cover(body + 3f));
        float wheel = Cover(RoundBox(x, y - MouseWheelY, 8f, 16f, 8f));
        float light = MathF.Max(MathF.Max(rim, wheel), split * 0.7f);
        return new UiColor(plate.R + (1f - plate.R) * light, plate.G + (1f - plate.G) * light, plate.B + (1f - plate.B) * light, MathF.Max(plate.A, light));
    }

    private static UiColor Hand(float x, float y)
    {
        var p = new Vector2(x, y);
        float finger = Segment(p, new Vector2(50f, 17f), new Vector2(50f, 70f)) - 11f;
        float knuckles = MathF.Min(MathF.Min(Segment(p, new Vector2(68f, 82f), new Vector2(68f, 96f)) - 11f,
            Segment(p, new Vector2(86f, 88f), new Vector2(86f, 100f)) - 10.5f), Segment(p, new Vector2(103f, 95f), new Vector2(103f, 106f)) - 9.5f);
        float thumb = Segment(p, new Vector2(36f, 104f), new Vector2(24f, 84f)) - 10f;
        float palm = RoundBox(x - 74f, y - 116f, 36f, 30f, 18f);
        float cuff = RoundBox(x - 76f, y - 150f, 30f, 10f, 5f);
        float hand = MathF.Min(MathF.Min(MathF.Min(finger, knuckles), MathF.Min(thumb, palm)), cuff);
        float body = Cover(hand);
        float edge = Cover(hand - 4f);
        float shade = 0.82f + 0.18f * Math.Clamp((x - 30f) / 80f, 0f, 1f);
        Vector3 c = Vector3.Lerp(new Vector3(0.1f, 0.11f, 0.14f), new Vector3(shade), body);
        return new UiColor(c.X, c.Y, c.Z, MathF.Max(body, edge));
    }

    private static UiColor LaneStrip(float x, float y)
    {
        float d = MathF.Abs(y - 24f);
        float band = Cover(d - 20f);
        float rim = Cover(MathF.Abs(d - 18.5f) - 1.5f);
        return White(MathF.Max(band * 0.28f, rim * 0.85f));
    }

    private static float ChevronShape(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Segment(p, new Vector2(-12f, 18f), new Vector2(10f, 0f)), Segment(p, new Vector2(10f, 0f), new Vector2(-12f, -18f)));
        return Cover(d - 5.5f);
    }

    /// <summary>A right-pointing triangle with its tip at (92, 48).</summary>
    private static float Triangle(float x, float y)
    {
        var p = new Vector2(x, y);
        Vector2 a = new(92f, 48f), b = new(16f, 88f), c = new(16f, 8f);
        float e1 = Cross(b - a, p - a), e2 = Cross(c - b, p - b), e3 = Cross(a - c, p - c);
        bool inside = (e1 >= 0f && e2 >= 0f && e3 >= 0f) || (e1 <= 0f && e2 <= 0f && e3 <= 0f);
        float d = MathF.Min(MathF.Min(Segment(p, a, b), Segment(p, b, c)), Segment(p, c, a));
        return Cover(inside ? -d : d);

        static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
    }

    /// <summary>A down-pointing arrow with its tip at (0, 4).</summary>
    private static float DownArrow(float x, float y)
    {
        var p = new Vector2(x, y);
        float shaft = Segment(p, new Vector2(0f, 30f), new Vector2(0f, 88f)) - 7f;
        float head = MathF.Min(Segment(p, new Vector2(0f, 10f), new Vector2(-22f, 36f)), Segment(p, new Vector2(0f, 10f), new Vector2(22f, 36f))) - 7f;
        return Cover(MathF.Min(shaft, head));
    }

    private static UiColor FocusGlow(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float ring = Cover(MathF.Abs(r - 112f) - 5f);
        float glow = MathF.Exp(-MathF.Pow((r - 112f) / 9f, 2f)) * 0.45f;
        return White(MathF.Max(ring, glow));
    }
}
