using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Plane.Sky.Squall;

/// <summary>
/// The squall: the sign of a coming gust. A grey rain front enters the view ahead of the plane while the sky
/// director plays the gust's sign, its rear edge reaches the plane just as the sign ends and the gust starts, then it
/// passes behind and fades as it nears the view's left edge (or 0.8 s after its sign gave way). It is one layer of
/// quads: three slanted rain veils, sixty falling rain streaks and two cloud tops over a cloud roll along its base.
/// While it is on, its rear edge throws a band of spray, foam and wind streaks off the sea.
/// </summary>
public sealed class DivuvoPlaneSquall
{
    /// <summary>How far over the plane the squall's base lies, m; the rain's slant (x per m of fall); the share of the
    /// view's width the streaks fall in a second.</summary>
    public const float BaseOverPlane = 2.5f, Slant = 0.3f, Fall = 0.32f;

    /// <summary>Rain streaks in a squall; the most quads it lays (veils, streaks, the two tops and the roll).</summary>
    public const int Streaks = 60, QuadsMost = 3 + Streaks + 3;

    /// <summary>A quad that would cover no more than this is left out.</summary>
    public const float LeastCover = 0.004f;

    public static readonly Vector4 Slate = new(0.36f, 0.4f, 0.49f, 1f), RainDay = new(0.5f, 0.55f, 0.64f, 1f), RainNight = new(1f, 1.03f, 1.1f, 1f),
        VeilDay = new(0.48f, 0.53f, 0.62f, 1f), VeilNight = new(0.85f, 0.89f, 0.97f, 1f);

    private static readonly Vector2 s_rain = Vector2.Normalize(new Vector2(-Slant, -1f));

    private (SquallRect Roll, SquallRect TopA, SquallRect TopB, SquallRect Wisp)? _pictures;

    public bool On { get; private set; }

    public bool Leaving { get; private set; }

    public bool GaveWay { get; private set; }

    /// <summary>Seconds since it began; its rear edge's x from the plane's centre, m, and how fast that shrinks, m/s.</summary>
    public float Age { get; private set; }

    public float Offset { get; private set; }

    public float Speed { get; private set; }

    /// <summary>Fade in, darkening and fade out, each 0..1.</summary>
    public float Alpha { get; private set; }

    public float Dark { get; private set; }

    public float Leave { get; private set; } = 1f;

    /// <summary>The world y of its base, the view's width when it began (m) and its sign's length (s).</summary>
    public float Base { get; private set; }

    public float Width { get; private set; }

    public float Length { get; private set; }

    public uint Seed { get; private set; }

    /// <summary>Quads laid last frame, and frames it was laid in.</summary>
    public int Quads { get; private set; }

    public int FramesLaid { get; private set; }

    /// <summary>Squalls begun since the game began.</summary>
    public int Begun { get; private set; }

    /// <summary>The pictures it is drawn with, or null without a usable atlas (it then moves and throws its band
    /// unseen).</summary>
    public void UsePictures((SquallRect Roll, SquallRect TopA, SquallRect TopB, SquallRect Wisp)? pictures) => _pictures = pictures;

    /// <summary>Starts a squall for a gust sign <paramref name="signLength"/> s long: its rear edge enters at 85 % of
    /// the view's width (at least a fifth of a view ahead of the plane) and reaches the plane as the sign ends.</summary>
    public void Begin(float signLength, float viewWidth, float cameraX, float planeX, float planeY, uint seed)
    {
        Width = viewWidth;
        Length = MathF.Max(0.5f, signLength);
        GaveWay = Leaving = false;
        On = true;
        Age = Alpha = Dark = 0f;
        Leave = 1f;
        Base = planeY + BaseOverPlane;
        Offset = MathF.Max(0.2f * viewWidth, (0.35f * viewWidth) + cameraX - planeX);
        Speed = Offset / Length;
        Seed = Math.Clamp(seed, 1u, 2147483646u);
        Begun++;
    }

    /// <summary>The gust started: the squall passes on behind the plane.</summary>
    public void Pass()
    {
        if (On)
        {
            Leaving = true;
        }
    }

    /// <summary>The sign gave way, or its gust could not start: the squall fades where it is.</summary>
    public void GiveWay()
    {
        if (On)
        {
            Leaving = GaveWay = true;
        }
    }

    public void Off()
    {
        On = Leaving = GaveWay = false;
        Leave = 1f;
    }

    /// <summary>World x of its rear edge, NaN when off.</summary>
    public float Rear(float planeX) => On ? planeX + Offset : float.NaN;

    /// <summary>The gust band's strength, 0..1.</summary>
    public float Spray => !On ? 0f : Leaving ? Leave : Math.Clamp(Age / MathF.Max(0.1f, Length) * 3f, 0f, 1f);

    /// <summary>One frame: it moves back past the plane, fades in and darkens; leaving, it fades out.</summary>
    public void Step(float dt, float planeX, float? cameraX)
    {
        if (!On)
        {
            return;
        }

        Age += dt;
        Offset -= Speed * dt;
        Alpha = MathF.Min(1f, Alpha + (dt / 0.3f));
        Dark = MathF.Min(1f, Dark + (dt / 0.7f));
        if (Leaving)
        {
            if (GaveWay)
            {
                Leave = MathF.Max(0f, Leave - (dt / 0.8f));
            }
            else
            {
                if (cameraX is { } cx)
                {
                    float edge = Math.Clamp((planeX + Offset + (0.4f * Width) - (cx - (0.5f * Width))) / (0.12f * Width), 0f, 1f);
                    Leave = MathF.Min(Leave, edge);
                }

                if (Age > Length + 5.3f)
                {
                    Leave = MathF.Max(0f, Leave - (dt / 0.6f));
                }
            }
        }

        if (Leave <= 0f)
        {
            Off();
        }
    }

    /// <summary>The light on the sky's clouds by night: a dim blue-grey moonlight.</summary>
    public static readonly Vector4 NightCloudLight = new(0.3f, 0.34f, 0.46f, 1f);

    /// <summary>The light on the squall's clouds for the sky's glow (1 by day, 0 by night): white by day, the night's
    /// moonlight by night, so a squall at night is a dark front whose rain still catches what light there is.</summary>
    public static Vector4 CloudLight(float glow) => Vector4.Lerp(NightCloudLight, Vector4.One, Math.Clamp(float.IsFinite(glow) ? glow : 1f, 0f, 1f));

    /// <summary>Lays this frame's quads into <paramref name="q"/> with the sky's cloud light <paramref name="light"/>
    /// and its glow (1 by day, 0 by night); the count laid (0 off or without pictures).</summary>
    public int Lay(PlaneQuadList q, float planeX, Vector4 light, float glow)
    {
        Quads = 0;
        if (!On || _pictures is not { } p)
        {
            return 0;
        }

        int before = q.Count;
        float r = planeX + Offset, w = Width, b = Base, top = b + 0.5f, h = MathF.Max(4f, top + 1.5f);
        float fade = Alpha * Leave, dark = Math.Clamp(Dark, 0f, 1f);
        glow = Math.Clamp(glow, 0f, 1f);
        Color32 veil = Colour(light * (VeilNight + ((VeilDay - VeilNight) * glow)));
        for (int i = 0; i < 3; i++)
        {
            Quad(q, p.Wisp, new Vector2(r + (w * (0.03f + (0.11f * i))) + (0.15f * h), (0.5f * h) - 1.5f), s_rain, 1.08f * h, 0.13f * w, veil,
                fade * 0.26f * MathF.Min(1f, 1.6f * dark), false);
        }

        Color32 rain = Colour(light * (RainNight + ((RainDay - RainNight) * glow)));
        for (int k = 1; k <= Streaks; k++)
        {
            float h1 = DivuvoCloudFlight.Hash01(Seed, (uint)((3 * k) - 2)), h2 = DivuvoCloudFlight.Hash01(Seed, (uint)((3 * k) - 1));
            float h3 = DivuvoCloudFlight.Hash01(Seed, (uint)(3 * k));
            float u = Math.Clamp(((h * h2) + (Fall * w * Age * (0.85f + (0.3f * h3)))) % h, 0f, h);
            float y = top - u, ls = w * (0.045f + (0.03f * h3));
            float x = r + (w * ((0.34f * h1) - 0.02f)) + (0.3f * (h - u));
            float cover = MathF.Min(1f, 1.4f * dark) * fade * (0.45f + (0.25f * h3)) * Math.Clamp(u / (0.08f * h), 0f, 1f)
                * Math.Clamp(((y + 1.5f) / (0.05f * h)) + 0.3f, 0f, 1f);
            Quad(q, p.Wisp, new Vector2(x, y) - (s_rain * ls / 2f), s_rain, ls, 0.0062f * w, rain, cover, false);
        }

        Color32 body = Colour(light + (((light * Slate) - light) * dark));
        Sprite(q, p.TopA, r + (0.04f * w), b + (0.016f * w), 0.3f * w, body, 0.97f * fade, false);
        Sprite(q, p.TopB, r + (0.26f * w), b + (0.012f * w), 0.26f * w, body, 0.97f * fade, true);
        Sprite(q, p.Roll, r + (0.14f * w), b - (0.008f * w), 0.52f * w, body, 0.97f * fade, false);
        Quads = q.Count - before;
        FramesLaid += Quads > 0 ? 1 : 0;
        return Quads;
    }

    /// <summary>One quad of a picture along <paramref name="along"/>; none at or under <see cref="LeastCover"/>.</summary>
    public static void Quad(PlaneQuadList q, SquallRect rect, Vector2 centre, Vector2 along, float length, float thick, Color32 colour, float cover, bool flip)
    {
        if (cover <= LeastCover)
        {
            return;
        }

        Vector4 uv = flip ? new Vector4(rect.U1, rect.V0, rect.U0, rect.V1) : rect.Uv;
        var normal = new Vector2(-along.Y, along.X);
        byte a = (byte)MathF.Round(Math.Clamp(cover, 0f, 1f) * 255f, MidpointRounding.ToEven);
        q.Quad(centre, along, normal, length / 2f, thick / 2f, uv, new Color32(colour.R, colour.G, colour.B, a), 1f);
    }

    /// <summary>A level picture standing on <paramref name="foot"/>, <paramref name="width"/> wide, as tall as its
    /// picture's shape makes it.</summary>
    public static void Sprite(PlaneQuadList q, SquallRect rect, float x, float foot, float width, Color32 colour, float cover, bool flip)
    {
        if (rect.W <= 0f)
        {
            return;
        }

        float thick = rect.H * width / rect.W;
        Quad(q, rect, new Vector2(x, foot + (thick / 2f)), Vector2.UnitX, width, thick, colour, cover, flip);
    }

    private static Color32 Colour(Vector4 c) =>
        new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
