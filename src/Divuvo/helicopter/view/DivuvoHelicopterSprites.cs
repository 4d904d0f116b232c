using System.Numerics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Skin;

namespace Divuvo.Helicopter;

/// <summary>
/// Small pictures painted in code for the helicopter's controls: a filled disc (the stick's knob), a thin ring (the
/// stick's ring), a hint ring with a dark halo (the action hint) and the saucer's outline (the tool icon while the
/// "ufo" kind is in hand). Each is painted once, on its first request, and kept for the run. Texels are white with
/// the picture in their alpha, row 0 at the bottom.
/// </summary>
public static class DivuvoHelicopterSprites
{
    public const int Size = 128, SaucerSize = 256;

    private static UiSprite? _disc, _ring, _hintRing, _saucer, _matte, _ufoLeave;
    private static bool _ufoLeaveLooked;

    /// <summary>The current kind is the saucer: the tool icon shows it.</summary>
    public static bool Ufo { get; set; }

    /// <summary>A tool's icon: the saucer for the helicopter while the saucer is the kind in hand, else the
    /// catalogue's icon.</summary>
    public static UiSprite ToolIcon(Divuvo.UI.DivuvoUiAssetCatalog catalog, Divuvo.UI.DivuvoUiToolIconId id) =>
        Ufo && id == DivuvoToolSelection.Helicopter ? Saucer : catalog.GetToolIcon(id);

    public static UiSprite Disc => _disc ??= Picture("Helicopter Disc", Size, Size, Make(0f));

    public static UiSprite Ring => _ring ??= Picture("Helicopter Ring", Size, Size, Make(0.09f));

    public static UiSprite HintRing => _hintRing ??= Picture("Helicopter Hint Ring", Size, Size, MakeHintRing());

    /// <summary>The skin's saucer picture when the skin has one, else the saucer painted here.</summary>
    public static UiSprite Saucer => _saucer ??= DivuvoHudSkin.Picture("Tools/Ufo") ?? Picture("Helicopter Saucer", SaucerSize, SaucerSize, MakeSaucer());

    /// <summary>The skin's picture for leaving the saucer, looked up once; none for the rest of the run when the skin
    /// has none.</summary>
    public static UiSprite? UfoLeave
    {
        get
        {
            if (!_ufoLeaveLooked)
            {
                _ufoLeave = DivuvoHudSkin.Picture("Tools/UfoLeave");
                _ufoLeaveLooked = true;
            }

            return _ufoLeave;
        }
    }

    /// <summary>The delivery helicopter's side view in white on clear (the again capsule tints it).</summary>
    public static UiSprite Matte => _matte ??= Picture("Helicopter Matte", SaucerSize, SaucerSize / 2, MakeMatte(SaucerSize, SaucerSize / 2));

    /// <summary>The delivery helicopter's body, rotor, mast and skids filling a picture of that size, one soft texel at
    /// their edges.</summary>
    internal static byte[] MakeMatte(int width, int height)
    {
        DivuvoHelicopterKind kind = DivuvoHelicopterKind.Delivery;
        float left = kind.Body.Min.X - 0.5f, right = MathF.Max(kind.Body.Max.X, kind.MainHub.X + kind.RotorRadius) + 0.5f;
        float bottom = -kind.SkidDepth, top = kind.MainHub.Y + 0.6f;
        float unit = MathF.Max((right - left) / width, (top - bottom) / height);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < height; i++)
        {
            for (int j = 0; j < width; j++)
            {
                Vector2 p = new(left + ((j + 0.5f) * unit), bottom + ((i + 0.5f) * unit));
                float body = DivuvoHelicopterArt.Inside(kind, p, 3);
                float rotor = MathF.Min(0.28f - MathF.Abs(p.Y - kind.MainHub.Y), kind.RotorRadius - MathF.Abs(p.X - kind.MainHub.X));
                float mast = MathF.Min(0.3f - MathF.Abs(p.X - kind.MainHub.X), MathF.Min(kind.MainHub.Y - p.Y, p.Y));
                float skidY = -kind.SkidDepth + 0.35f;
                float skid = MathF.Min(0.25f - MathF.Abs(p.Y - skidY), MathF.Min(p.X - kind.SkidBack + 0.6f, kind.SkidFront + 0.4f - p.X));
                float struts = float.NegativeInfinity;
                foreach (float x in (ReadOnlySpan<float>)[kind.SkidBack + 1f, kind.SkidFront - 1f])
                {
                    struts = MathF.Max(struts, MathF.Min(0.2f - MathF.Abs(p.X - x), MathF.Min(p.Y - skidY, skidY + 2f - p.Y)));
                }

                float inside = MathF.Max(MathF.Max(body, rotor), MathF.Max(MathF.Max(mast, skid), struts));
                White(rgba, (i * width) + j, Clamp01((inside / unit) + 0.5f));
            }
        }

        return rgba;
    }

    /// <summary>A 128-texel disc (thickness 0) or ring (its share of the radius), its edges one soft texel wide and half
    /// covered at the outer radius 62.5 (and the inner 62.5 (1 - thickness)).</summary>
    internal static byte[] Make(float thickness)
    {
        var rgba = new byte[Size * Size * 4];
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                White(rgba, (i * Size) + j, DiscCover(Length(j - 63.5f, i - 63.5f), thickness));
            }
        }

        return rgba;
    }

    /// <summary>How much of a disc or ring covers a texel at distance <paramref name="r"/> from the centre.</summary>
    internal static float DiscCover(float r, float thickness)
    {
        float k = Clamp01(62.5f - r + 0.5f);
        if (thickness > 0f)
        {
            k *= Clamp01(r - (62.5f * (1f - thickness)) + 0.5f);
        }

        return k;
    }

    /// <summary>A white ring of half-width about 7 at radius 50 with a dark soft halo to about 12.5 either side.</summary>
    internal static byte[] MakeHintRing()
    {
        var rgba = new byte[Size * Size * 4];
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                (byte grey, byte alpha) = HintTexel(Length(j - 63.5f, i - 63.5f));
                int o = ((i * Size) + j) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = grey;
                rgba[o + 3] = alpha;
            }
        }

        return rgba;
    }

    /// <summary>The hint ring's grey and alpha at distance <paramref name="r"/> from the centre.</summary>
    internal static (byte Grey, byte Alpha) HintTexel(float r)
    {
        float d = MathF.Abs(r - 50f);
        float core = Clamp01(6.875f - d + 0.5f);
        float halo = 0.35f * Clamp01((12.5f - d) / 5.625f);
        float a = core + (halo * (1f - core));
        float grey = 0.04f + (0.96f * Clamp01(a > 0f ? core / a : 0f));
        return (Byte(grey), Byte(a));
    }

    /// <summary>The saucer's outline: the rim ellipse, the dome's arc with rounded ends and three round windows.</summary>
    internal static byte[] MakeSaucer()
    {
        var rgba = new byte[SaucerSize * SaucerSize * 4];
        for (int i = 0; i < SaucerSize; i++)
        {
            for (int j = 0; j < SaucerSize; j++)
            {
                White(rgba, (i * SaucerSize) + j, SaucerCover(j + 0.5f - 128f, i + 0.5f));
            }
        }

        return rgba;
    }

    internal static float SaucerCover(float x, float y)
    {
        float rim = Stroke(EllipseDistance(x, y - 110f, 104f, 29f));
        float yd = y - 136.88371f;
        float distance = yd >= 0f ? MathF.Abs(Length(x, yd) - 39f) : MathF.Min(Length(x - 39f, yd), Length(x + 39f, yd));
        float k = MathF.Max(rim, Stroke(distance));
        foreach (float x0 in (ReadOnlySpan<float>)[-48f, 0f, 48f])
        {
            k = MathF.Max(k, Clamp01(8f - Length(x - x0, y - 109f) + 0.5f));
        }

        return k;
    }

    /// <summary>The distance from a point to the nearest point of the ellipse with half axes <paramref name="a"/> (along
    /// x) and <paramref name="b"/>: three fixed refinement steps of a direction, no trigonometry.</summary>
    internal static float EllipseDistance(float px, float py, float a, float b)
    {
        float x = MathF.Abs(px), y = MathF.Abs(py);
        var t = new Vector2(0.70710677f, 0.70710677f);
        for (int step = 0; step < 3; step++)
        {
            var e = new Vector2(((a * a) - (b * b)) * t.X * t.X * t.X / a, ((b * b) - (a * a)) * t.Y * t.Y * t.Y / b);
            float r = Length((a * t.X) - e.X, (b * t.Y) - e.Y);
            var q = new Vector2(x - e.X, y - e.Y);
            float m = MathF.Max(q.Length(), 1e-6f);
            t = new Vector2(Clamp01(((q.X * r / m) + e.X) / a), Clamp01(((q.Y * r / m) + e.Y) / b));
            t /= MathF.Max(t.Length(), 1e-6f);
        }

        return Length(x - (a * t.X), y - (b * t.Y));
    }

    /// <summary>A line 6.25 texels thick each side of its centre, one soft texel at its edges.</summary>
    internal static float Stroke(float distance) => Clamp01(6.25f - distance + 0.5f);

    private static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    private static byte Byte(float share) => (byte)MathF.Round(255f * Clamp01(share), MidpointRounding.ToEven);

    private static void White(byte[] rgba, int texel, float cover)
    {
        int o = texel * 4;
        rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
        rgba[o + 3] = Byte(cover);
    }

    private static UiSprite Picture(string name, int width, int height, byte[] rgba) =>
        UiSprite.Create(UiTexture.FromRgba(width, height, rgba, rowsFromTop: false, name: name), name: name);
}
