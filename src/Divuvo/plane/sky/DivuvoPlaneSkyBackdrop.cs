using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;

namespace Divuvo.Plane;

/// <summary>
/// The sky behind a climbing plane. Each flight has a mood (clear, golden or stormy) and a character (a small lean of
/// its light: plain, warm, hazy, crisp or dusky) dealt from the flight's number, the first flight always golden. The
/// sky's colour deepens with height, from the sea's pale haze to the dark blue at the edge of space; at night, or high
/// enough that the air is thin, stars come out, and by night a moon hangs in the upper sky. A storm darkens the mood
/// toward its grey; a burst out of a cloud deck flashes the sky white for a moment.
/// </summary>
internal sealed class DivuvoPlaneSkyBackdrop : IDisposable
{
    /// <summary>The sky's colours for a mood: overhead, at the horizon, the light on the clouds, and how hazy it is.</summary>
    public readonly record struct Mood(Vector3 Zenith, Vector3 Horizon, Vector3 CloudLight, float Haze);

    public static readonly Mood Clear = new(Rgb(62, 128, 208), Rgb(178, 210, 238), Rgb(246, 248, 252), 0.15f);
    public static readonly Mood Golden = new(Rgb(84, 112, 178), Rgb(246, 192, 134), Rgb(255, 224, 186), 0.25f);
    public static readonly Mood Storm = new(Rgb(42, 50, 64), Rgb(92, 100, 112), Rgb(148, 154, 166), 0.6f);

    /// <summary>The colour of the top of the sky, where space begins.</summary>
    private static readonly Vector3 s_space = Rgb(8, 12, 34);

    /// <summary>Horizontal bands the sky's gradient is laid in across the view.</summary>
    public const int Bands = 24;

    /// <summary>Stars laid in a full sky.</summary>
    public const int Stars = 160;

    /// <summary>Quads a frame: the bands, the stars, the moon with its glow and the flash.</summary>
    public const int Capacity = Bands + Stars + 4;

    /// <summary>Behind the game's stars and clouds, over its sky; the stars and moon go over the game's stars.</summary>
    public const int BackOrder = -97, FrontOrder = -94;

    /// <summary>Seconds a deck burst's flash takes to fade.</summary>
    public const float FlashSeconds = 0.45f;

    /// <summary>How far the sky greys over a coming storm's sign, at its end.</summary>
    public const float StormGather = 0.6f;

    /// <summary>The storm greying a coming storm's sign asks, <paramref name="share"/> (0..1) of the way through.</summary>
    public static float Gathering(bool stormSign, float share) => stormSign ? Math.Clamp(share, 0f, 1f) * StormGather : 0f;

    private static readonly Vector4 s_flat = new(0.4365f, 0.499f, 0.4385f, 0.501f);

    private DivuvoPlaneQuadView? _back, _front;
    private bool _backFailed, _frontFailed;
    private float _flash, _storm;

    /// <summary>How far the mood has gone toward the storm's, 0..1: a storm greys it over 2.5 s and it clears as
    /// slowly.</summary>
    public float StormBlend => _storm;

    /// <summary>The mood's index this frame: 0 clear, 1 golden, 2 storm (the one the storm blends toward).</summary>
    public int MoodIndex { get; private set; }

    /// <summary>The flight's character this frame, 0..4.</summary>
    public int Character { get; private set; }

    /// <summary>Stars and moon drawn in the last frame (the moon counts as one).</summary>
    public int StarsLastFrame { get; private set; }

    public bool MoonLastFrame { get; private set; }

    /// <summary>The colour at the top of the view in the last frame.</summary>
    public Vector3 TopColour { get; private set; }

    public float FlashNow => _flash;

    /// <summary>The plane's sky covered the whole view in the last frame (the plane above 165 m): the world's own sky
    /// under it need not be drawn.</summary>
    public bool CoversWorldSky { get; private set; }

    /// <summary>The sky mood of a flight: 0 clear, 1 golden, 2 storm. The first flight is golden, none before it clear;
    /// after it, a hash of the number deals six in ten clear, a quarter golden and the rest stormy.</summary>
    public static int MoodOfRound(int round)
    {
        if (round <= 0)
        {
            return 0;
        }

        if (round == 1)
        {
            return 1;
        }

        uint h = unchecked((uint)round * 2654435761u);
        h ^= h >> 15;
        float x = (h & 0xFFFF) / 65536f;
        return x < 0.6f ? 0 : x < 0.85f ? 1 : 2;
    }

    /// <summary>The character of a flight, 0..4: the first flight 1, none before it 0, after it dealt by a hash.</summary>
    public static int CharacterOfRound(int round)
    {
        if (round <= 0)
        {
            return 0;
        }

        if (round == 1)
        {
            return 1;
        }

        uint h = unchecked(((uint)round * 0x85EBCA77u) + 0x165667B1u);
        h ^= h >> 13;
        h = unchecked(h * 0xC2B2AE3Du);
        float x = ((h & 0xFFFF) ^ (h >> 16)) / 65536f;
        return x < 0.3f ? 0 : x < 0.5f ? 1 : x < 0.7f ? 2 : x < 0.85f ? 3 : 4;
    }

    public static Mood MoodOf(int index) => index switch { 1 => Golden, 2 => Storm, _ => Clear };

    public static Mood Blend(Mood a, Mood b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Mood(Vector3.Lerp(a.Zenith, b.Zenith, t), Vector3.Lerp(a.Horizon, b.Horizon, t), Vector3.Lerp(a.CloudLight, b.CloudLight, t),
            a.Haze + ((b.Haze - a.Haze) * t));
    }

    /// <summary>The mood leaned by the flight's character: 0 as it is, 1 warmer light, 2 hazier, 3 crisper and deeper
    /// blue, 4 dusky.</summary>
    public static Mood FlightMood(Mood mood, int character) => character switch
    {
        1 => mood with { Horizon = Vector3.Lerp(mood.Horizon, Rgb(250, 206, 160), 0.25f), CloudLight = Vector3.Lerp(mood.CloudLight, Rgb(255, 230, 196), 0.3f) },
        2 => mood with { Zenith = Vector3.Lerp(mood.Zenith, mood.Horizon, 0.3f), Haze = MathF.Min(1f, mood.Haze + 0.2f) },
        3 => mood with { Zenith = mood.Zenith * 0.85f, Haze = mood.Haze * 0.6f },
        4 => mood with { Zenith = Vector3.Lerp(mood.Zenith, Rgb(70, 60, 120), 0.35f), Horizon = Vector3.Lerp(mood.Horizon, Rgb(214, 140, 120), 0.35f) },
        _ => mood,
    };

    /// <summary>How much of the thin upper sky shows at a world height: none below the airliners' band, all at the
    /// edge of the sky.</summary>
    public static float HighShare(float y) => Smooth((y - DivuvoPlaneAir.LayerFloorY[5]) / (DivuvoPlaneAir.LayerFloorY[7] - DivuvoPlaneAir.LayerFloorY[5]));

    /// <summary>How much the plane's own sky covers the game's at a world height: none at the throw's 45 m over the sea,
    /// all of it from above the low deck.</summary>
    public static float Cover(float y) => Smooth((y - 45f) / 120f);

    /// <summary>How far night has fallen for a daylight 0 (night) .. 1 (noon).</summary>
    public static float NightShare(float daylight) => 1f - Smooth((daylight - 0.15f) / 0.35f);

    /// <summary>How bright the stars are: by night once the plane's sky covers the game's, and by day too once the air
    /// is thin enough to show them.</summary>
    public static float StarShare(float y, float daylight) => MathF.Max(NightShare(daylight) * Cover(y), 0.85f * Smooth((y - 430f) / 130f));

    /// <summary>The sky's colour a share <paramref name="up"/> (0 horizon, 1 overhead) up the view, seen from a plane at
    /// world height <paramref name="y"/>, in the mood, at the daylight given: the higher the plane, the more the deep
    /// blue of space takes the sky, from the top down.</summary>
    public static Vector3 ColourAt(float up, float y, in Mood mood, float daylight)
    {
        float t = Math.Clamp(up, 0f, 1f);
        Vector3 c = Vector3.Lerp(mood.Horizon, mood.Zenith, MathF.Pow(t, 0.8f - (0.4f * mood.Haze)));
        float high = HighShare(y);
        c = Vector3.Lerp(c, s_space, Math.Clamp(high * (0.55f + (0.45f * t)), 0f, 1f));
        float night = NightShare(daylight);
        return Vector3.Lerp(c, c * 0.12f + (s_space * 0.5f), 0.9f * night);
    }

    /// <summary>A cloud deck's burst: the sky flashes white, <paramref name="strength"/> 0..1.</summary>
    public void Flash(float strength) => _flash = MathF.Max(_flash, Math.Clamp(strength, 0f, 1f));

    /// <summary>One frame of plane mode at the plane's height <paramref name="planeY"/>, for flight
    /// <paramref name="round"/>, at the world's <paramref name="daylight"/>, greyed toward the storm's sky by
    /// <paramref name="storm"/> (1 while the plane's storm blows, up to <see cref="StormGather"/> over a coming
    /// storm's sign).</summary>
    public void Frame(bool game, float planeY, int round, float daylight, float storm, float dt, in DivuvoCameraFraming view, DivuvoPlaneLooks looks)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        _flash = MathF.Max(0f, _flash - (dt / FlashSeconds));
        float want = game && float.IsFinite(storm) ? Math.Clamp(storm, 0f, 1f) : 0f;
        _storm = want > _storm ? MathF.Min(want, _storm + (dt / 2.5f)) : MathF.Max(want, _storm - (dt / 2.5f));
        if (!game)
        {
            Hide();
            return;
        }

        storm = _storm;
        daylight = float.IsFinite(daylight) ? Math.Clamp(daylight, 0f, 1f) : 1f;

        MoodIndex = MoodOfRound(round);
        Character = CharacterOfRound(round);
        Mood mood = Blend(FlightMood(MoodOf(MoodIndex), Character), Storm, storm);
        float y = MathF.Max(0f, planeY);
        // The sky is made once; when it cannot be, the flight goes on over the world's own sky, told once.
        _back ??= _backFailed ? null : looks.MakeOverlay("Plane Sky Backdrop", Bands + 1, BackOrder, ref _backFailed, "DIVUVO_MVP_PLANE_SKY_UNAVAILABLE ", error: false);
        _frontFailed |= _backFailed;
        _front ??= _frontFailed ? null : looks.MakeOverlay("Plane Sky Stars", Stars + 3, FrontOrder, ref _frontFailed, "DIVUVO_MVP_PLANE_SKY_UNAVAILABLE ", error: false);
        if (_back is { } back)
        {
            back.Begin();
            TopColour = LayBands(back.Quads, view, y, mood, daylight, _flash);
            back.End(null);
        }

        CoversWorldSky = _back is not null && Cover(y) >= 1f;

        if (_front is { } front)
        {
            front.Begin();
            StarsLastFrame = LayNight(front.Quads, view, y, daylight, storm, out bool moon);
            MoonLastFrame = moon;
            front.End(null);
        }
    }

    public void Hide()
    {
        _back?.Hide();
        _front?.Hide();
        CoversWorldSky = false;
        StarsLastFrame = 0;
        MoonLastFrame = false;
    }

    /// <summary>The sky's bands from the bottom of the view (the horizon's colour) to its top (overhead), the lowest and
    /// highest stretched on past the view for the camera's lead, and the flash over them; returns the top's colour.</summary>
    internal static Vector3 LayBands(PlaneQuadList quads, in DivuvoCameraFraming view, float y, in Mood mood, float daylight, float flash)
    {
        // Twice the framing across, as the decks: the window's shape may show more than the framing asks.
        float left = view.CentreX - (2f * view.Width), right = view.CentreX + (2f * view.Width);
        float low = view.CentreY - (0.6f * view.Height), high = view.CentreY + (0.6f * view.Height);
        float half = (right - left) / 2f, mid = (left + right) / 2f, band = (high - low) / Bands;
        Vector3 c = Vector3.Zero;
        float cover = Cover(y);
        for (int i = 0; cover > 0.004f && i < Bands; i++)
        {
            float b0 = low + (i * band), b1 = b0 + band;
            if (i == 0)
            {
                b0 = view.CentreY - (2f * view.Height);
            }

            if (i == Bands - 1)
            {
                b1 = view.CentreY + (2f * view.Height);
            }

            c = ColourAt((i + 0.5f) / Bands, y, mood, daylight);
            quads.Quad(new Vector2(mid, (b0 + b1) / 2f), Vector2.UnitX, Vector2.UnitY, half, (b1 - b0) / 2f, s_flat, Colour(c, cover));
        }

        if (flash > 0.004f)
        {
            float bottom = view.CentreY - (2f * view.Height), top = view.CentreY + (2f * view.Height);
            quads.Quad(new Vector2(mid, (top + bottom) / 2f), Vector2.UnitX, Vector2.UnitY, half, (top - bottom) / 2f, s_flat,
                Colour(Vector3.One, 0.55f * flash));
        }

        return c;
    }

    /// <summary>The stars and, by night, the moon, fixed to the view (they are far away); returns the stars laid.</summary>
    internal static int LayNight(PlaneQuadList quads, in DivuvoCameraFraming view, float y, float daylight, float storm, out bool moon)
    {
        float share = StarShare(y, daylight) * (1f - Math.Clamp(storm, 0f, 1f));
        moon = false;
        if (share <= 0.02f)
        {
            return 0;
        }

        float size = MathF.Max(view.Width, view.Height) * 0.004f;
        int laid = 0;
        for (int i = 0; i < Stars; i++)
        {
            uint h = Hash((uint)i);
            float sx = ((h & 0xFFFF) / 65535f * 2f) - 1f, sy = (((h >> 16) & 0x7FFF) / 32767f * 0.9f) + 0.1f;
            float bright = 0.35f + (0.65f * ((h >> 8) & 0xFF) / 255f);
            // The faint ones need a darker sky to show.
            if (bright * share < 0.12f)
            {
                continue;
            }

            var at = new Vector2(view.CentreX + (sx * view.Width), view.CentreY + (sy * view.Height));
            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, size * (0.6f + bright), size * (0.6f + bright), DivuvoPlanePropLook.Dot,
                Colour(new Vector3(1f, 0.97f, 0.9f), share * bright));
            laid++;
        }

        float night = NightShare(daylight) * (1f - (0.9f * Math.Clamp(storm, 0f, 1f)));
        if (night > 0.2f)
        {
            moon = true;
            var at = new Vector2(view.CentreX + (0.55f * view.Width), view.CentreY + (0.62f * view.Height));
            float r = MathF.Max(view.Width, view.Height) * 0.035f;
            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, 3.2f * r, 3.2f * r, DivuvoPlanePropLook.Dot, Colour(new Vector3(0.75f, 0.8f, 0.95f), 0.22f * night));
            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, r, r, DivuvoPlanePropLook.Dot, Colour(new Vector3(0.96f, 0.95f, 0.88f), night));
        }

        return laid;
    }

    private static Color32 Colour(Vector3 c, float alpha) =>
        new((byte)(255f * Math.Clamp(c.X, 0f, 1f)), (byte)(255f * Math.Clamp(c.Y, 0f, 1f)), (byte)(255f * Math.Clamp(c.Z, 0f, 1f)),
            (byte)(255f * Math.Clamp(alpha, 0f, 1f)));

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static uint Hash(uint i)
    {
        uint h = unchecked((i * 0x9E3779B1u) + 0x7F4A7C15u);
        h ^= h >> 16;
        h = unchecked(h * 0x85EBCA6Bu);
        h ^= h >> 13;
        h = unchecked(h * 0xC2B2AE35u);
        return h ^ (h >> 16);
    }

    private static float Smooth(float s)
    {
        s = Math.Clamp(s, 0f, 1f);
        return s * s * (3f - (2f * s));
    }

    /// <summary>Frees the backdrop's two layers.</summary>
    public void Dispose()
    {
        _back?.Dispose();
        _front?.Dispose();
        _back = _front = null;
    }
}
