using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Tools.Asteroid;

// The asteroids' drawing: every frame, after tracking, five quad layers are rebuilt from the eight slots: the pulsing
// aim spot of each rock in the sky (on the hull or on the sea), the rock's fire (the painted, animated flame with a
// glow, or without the flame picture a tail of twelve strip segments and two core discs; then sixteen sparks: exactly
// 30 fire quads a rock so eight rocks never overflow the layer) and, after a strike, a water column with its spreading
// ring and splash (sea) or an impact flash (hull). The quads sample a 128 × 128 fire texture of four cells painted
// here, and the flame picture (DivuvoAsteroidFlameArt).
public sealed partial class DivuvoAsteroidVfx
{
    public const float TailLengths = 3.5f;
    public const int TailSegments = 12, SparksPerSlot = 16;
    public const float SparkLife = 0.55f;
    public const int FireQuadsPerSlot = 30, ColumnQuadsPerSlot = 2, SeaQuadsPerSlot = 3, TopQuadsPerSlot = 4;
    public const int FireSortingOrder = 15, ColumnSortingOrder = 39, SeaSortingOrder = 45, TopSortingOrder = 46;
    public const int CellDisc = 0, CellRing = 1, CellColumn = 2, CellBar = 3;
    public const int FireTextureSize = 128;
    public const int PaintFrames = 3;
    public const float PaintAspect = 4.785f, PaintHeadU = 0.93f, PaintFramesPerSecond = 11f, PaintLengths = 7.5f;
    public const string PaintResource = "Asteroid/meteor_fire_atlas";
    /// <summary>The z of every vertex, towards the camera.</summary>
    public const float Z = -2f;

    private static readonly (float S, float R, float G, float B, float A)[] TailStops =
    [
        (0f, 255, 250, 220, 235), (0.1f, 255, 214, 90, 225), (0.3f, 255, 128, 30, 200), (0.5f, 214, 64, 24, 160),
        (0.68f, 120, 52, 40, 110), (0.85f, 92, 88, 88, 70), (1f, 80, 80, 80, 0),
    ];

    private GameObject? _root;
    private Material? _material;
    private Texture2D? _texture, _paintTexture;
    private Material? _paintMaterial;
    private Layer? _paint;
    private Layer _fire = null!, _column = null!, _sea = null!, _top = null!;

    public int SpotsDrawn { get; private set; }

    public int TailsDrawn { get; private set; }

    public int ColumnsDrawn { get; private set; }

    public int FlashesDrawn { get; private set; }

    public Layer Fire => _fire;

    /// <summary>The painted flames (none without the flame picture).</summary>
    public Layer? Paint => _paint;

    public Layer Column => _column;

    public Layer Sea => _sea;

    public Layer Top => _top;

    private void BuildDrawing(ShaderRegistry? shaders, Transform? parent, bool paintedFlame)
    {
        if (shaders is not null)
        {
            Shader shader = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath)
                ?? throw new InvalidOperationException("The default sprite shader is unavailable for the asteroids");
            var pixels = new Color32[FireTextureSize * FireTextureSize];
            FillFirePixels(pixels);
            _texture = new Texture2D(FireTextureSize, FireTextureSize, TextureFormat.RGBA32, mipChain: false, "Asteroid Fire Texture")
            {
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            _texture.SetPixelData<Color32>(pixels);
            _material = new Material(shader) { Name = "Asteroid Fire Material", Blend = BlendMode.Alpha, MainTexture = _texture };
            _root = new GameObject("Asteroid VFX");
            if (parent is not null)
            {
                _root.Transform.SetParent(parent, false);
            }

            if (paintedFlame)
            {
                // Painted at the first draw of a flame: most sessions drop no rock.
                _paintTexture = Texture2D.OnFirstUse(PaintResource, DivuvoAsteroidFlameArt.Width, DivuvoAsteroidFlameArt.Height,
                    static () => DivuvoAsteroidFlameArt.CreateTexture(PaintResource));
                _paintMaterial = new Material(shader) { Name = "Asteroid Painted Fire Material", Blend = BlendMode.Alpha, MainTexture = _paintTexture };
            }
        }

        if (paintedFlame)
        {
            _paint = new Layer("Asteroid Painted Fire", SlotCount * 2, _paintMaterial, FireSortingOrder, _root);
        }

        _fire = new Layer("Asteroid Fire", SlotCount * FireQuadsPerSlot, _material, FireSortingOrder, _root);
        _column = new Layer("Asteroid Water Column", SlotCount * ColumnQuadsPerSlot, _material, ColumnSortingOrder, _root);
        _sea = new Layer("Asteroid Sea Marks", SlotCount * SeaQuadsPerSlot, _material, SeaSortingOrder, _root);
        _top = new Layer("Asteroid Hull Marks", SlotCount * TopQuadsPerSlot, _material, TopSortingOrder, _root);
    }

    /// <summary>Empties and ends every layer, so all are hidden.</summary>
    public void Clear()
    {
        foreach (Layer layer in (ReadOnlySpan<Layer>)[_fire, _column, _sea, _top])
        {
            layer.Used = 0;
            layer.End();
        }

        if (_paint is not null)
        {
            _paint.Used = 0;
            _paint.End();
        }
    }

    private void DisposeDrawing()
    {
        _fire.Dispose();
        _paint?.Dispose();
        _column.Dispose();
        _sea.Dispose();
        _top.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }

        _texture?.Dispose();
        _texture = null;
        _paintTexture?.Dispose();
        _paintTexture = null;
    }

    private void Draw(in Frame frame, float dt)
    {
        _fire.Used = _column.Used = _sea.Used = _top.Used = 0;
        if (_paint is not null)
        {
            _paint.Used = 0;
        }

        int spots = 0, tails = 0, columns = 0, flashes = 0;
        float slow = StrikeSlow;
        for (int i = 0; i < SlotCount; i++)
        {
            ref Slot s = ref _slots[i];
            switch (s.State)
            {
                case SlotState.Sent or SlotState.Flying:
                {
                    float remaining = s.HitDistance - (s.State == SlotState.Flying ? s.LastT : 0f);
                    bool urgent = remaining / MathF.Max(s.Speed, 1f) < 1f;
                    s.PulsePhase += (urgent ? 6f : 2.5f) * dt;
                    spots += DrawSpot(s, frame, urgent, Clamp01((_clock - s.SentClock) / 0.12f)) ? 1 : 0;
                    if (s.State == SlotState.Flying)
                    {
                        DrawFire(s, frame.WallTime);
                        tails++;
                    }

                    break;
                }

                case SlotState.Struck:
                {
                    float age = _clock - s.StruckClock;
                    if (age >= StrikeSeconds * slow)
                    {
                        s = default;
                        break;
                    }

                    if (age < 0.25f)
                    {
                        spots += DrawSpot(s, frame, true, 1f - 4f * age) ? 1 : 0;
                    }

                    if (s.StruckSea)
                    {
                        columns += DrawColumn(s, age) ? 1 : 0;
                    }
                    else
                    {
                        flashes += DrawFlash(s, age) ? 1 : 0;
                    }

                    break;
                }
            }
        }

        _fire.End();
        _paint?.End();
        _column.End();
        _sea.End();
        _top.End();
        (SpotsDrawn, TailsDrawn, ColumnsDrawn, FlashesDrawn) = (spots, tails, columns, flashes);
    }

    /// <summary>Where a rock's aim spot lies: on the hull at its anchor (no further than 6 m from the hull point it was
    /// aimed at), else on the sea.</summary>
    internal bool TrySpot(in Slot s, in Frame frame, out Vector2 at, out bool onHull)
    {
        Vector2[]? vertices = s.Anchor.Ship == 0 ? frame.Primary : frame.Secondary;
        int count = s.Anchor.Ship == 0 ? frame.PrimaryCount : frame.SecondaryCount;
        if (s.Anchor.Valid && vertices is not null && (uint)s.Anchor.A < (uint)count && (uint)s.Anchor.B < (uint)count && (uint)s.Anchor.C < (uint)count
            && count <= vertices.Length)
        {
            Vector2 p = s.Anchor.Wa * vertices[s.Anchor.A] + s.Anchor.Wb * vertices[s.Anchor.B] + s.Anchor.Wc * vertices[s.Anchor.C];
            Vector2 off = p - s.HullPoint;
            float length = off.Length();
            at = length > 6f ? s.HullPoint + off * (6f / length) : p;
            onHull = true;
        }
        else
        {
            float x = s.SeaSpot ? s.SpotX : s.Target.X;
            at = new Vector2(x, _surface(x));
            onHull = false;
        }

        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    private bool DrawSpot(in Slot s, in Frame frame, bool urgent, float strength)
    {
        if (!TrySpot(s, frame, out Vector2 at, out bool onHull))
        {
            return false;
        }

        float p = 0.5f + 0.5f * MathF.Sin(MathF.Tau * s.PulsePhase);
        strength = Clamp01(strength) * (urgent ? 1f : 0.72f) * (0.5f + 0.5f * p);
        if (strength <= 0.01f)
        {
            return false;
        }

        if (onHull)
        {
            float r = urgent ? 4f * (1f + 0.08f * p) : 4f;
            Quad(_top, at, new Vector2(r, 0f), new Vector2(0f, r), Rgba(255, 255, 255, Clamp01(1.25f * strength)), CellRing);
            Quad(_top, at, new Vector2(0.9f * r, 0f), new Vector2(0f, 0.9f * r), Rgba(255, 60, 40, 0.22f * strength), CellDisc);
            Quad(_top, at, new Vector2(1.7f, 0f), new Vector2(0f, 1.7f), Rgba(255, 46, 30, Clamp01(1.4f * strength)), CellDisc);
        }
        else
        {
            float w = urgent ? 7f * (1f + 0.06f * p) : 7f;
            Quad(_sea, at, new Vector2(w, 0f), new Vector2(0f, 0.3f * w), Rgba(255, 60, 20, strength), CellDisc);
            Quad(_sea, at, new Vector2(0.55f * w, 0f), new Vector2(0f, 0.16f * w), Rgba(255, 190, 90, strength), CellDisc);
        }

        return true;
    }

    private void DrawFire(in Slot s, float t)
    {
        float a = _rockSize;
        Vector2 p = s.LastSeen, d = s.Direction, n = new(-d.Y, d.X);
        float flicker = 0.9f + 0.1f * MathF.Sin(31f * t + s.Seed % 97u);
        float glow = 0.96f + 0.04f * flicker;
        float length = MathF.Min(s.LastT, TailLengths * a);
        if (_paint is not null)
        {
            DrawPaintedFlame(s, t, flicker, glow);
        }
        else if (length > 0.5f)
        {
            Vector2 from = p;
            float fromHalf = 0.42f * a;
            Color32 fromColour = TailColor(0f, flicker);
            for (int i = 1; i <= TailSegments; i++)
            {
                float k = (float)i / TailSegments;
                Vector2 to = p - d * length * k + n * (k * a * 0.08f * MathF.Sin(6f * t + 9f * k + s.Seed % 13u));
                float toHalf = TailHalfWidth(k, a);
                Color32 toColour = TailColor(k, flicker);
                Strip(_fire, from, to, n, fromHalf, toHalf, fromColour, toColour);
                (from, fromHalf, fromColour) = (to, toHalf, toColour);
            }
        }
        else
        {
            SkipQuads(_fire, TailSegments);
        }

        if (_paint is null)
        {
            Quad(_fire, p, new Vector2(0.95f * a * glow, 0f), new Vector2(0f, 0.95f * a * glow), Rgba(255, 120, 30, 0.7f * flicker), CellDisc);
            Quad(_fire, p, new Vector2(0.6f * a, 0f), new Vector2(0f, 0.6f * a), Rgba(255, 236, 170, 0.8f), CellDisc);
        }

        for (int i = 0; i < SparksPerSlot; i++)
        {
            float q = (float)i / SparksPerSlot + _clock / SparkLife;
            float whole = MathF.Floor(q);
            float tau = (q - whole) * SparkLife;
            float gone = tau * s.Speed;
            if (s.LastT < gone)
            {
                SkipQuads(_fire, 1);
                continue;
            }

            uint h = Hash(s.Seed, (uint)i, (uint)(int)whole);
            float g = a * ((h & 255) / 255f - 0.5f) * 0.5f;
            float sideways = (((h >> 16) & 255) / 255f - 0.5f) * 14f;
            float backwards = ((h >> 8) & 255) / 255f * 10f + 6f;
            float m = Clamp01(tau / SparkLife);
            float half = MathF.Max(0.25f, 0.07f * a * (1f - m));
            Vector2 at = p - d * gone + n * g + tau * (n * sideways - d * backwards + new Vector2(0f, 2f)) - new Vector2(0f, 6f * tau * tau);
            Quad(_fire, at, new Vector2(half, 0f), new Vector2(0f, half), new Color32(255, (byte)(240f - 130f * m), (byte)(160f - 140f * m), (byte)(255f - 255f * m)), CellDisc);
        }
    }

    /// <summary>The painted flame behind the rock, growing as it comes in, cross-fading from one frame to the next at
    /// 11 frames a second, its top always up; then a glow at the rock, the fire layer's quads kept at 30 a rock.</summary>
    private void DrawPaintedFlame(in Slot s, float t, float flicker, float glow)
    {
        float a = _rockSize;
        Vector2 p = s.LastSeen, d = s.Direction;
        float grow = Clamp01(s.LastT / (0.6f * PaintLengths * a));
        float w = PaintFramesPerSecond * t + s.Seed % 7u;
        float whole = MathF.Floor(w), f = w - whole;
        int k = (int)(((long)whole % PaintFrames + PaintFrames) % PaintFrames);
        float halfLength = 0.5f * PaintLengths * a * (0.35f + 0.65f * grow);
        Vector2 along = d * halfLength;
        Vector2 centre = p - d * ((2f * PaintHeadU - 1f) * halfLength);
        Vector2 up = d.X >= 0f ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
        Vector2 across = up * (0.5f * PaintLengths * a / PaintAspect * (0.75f + 0.25f * grow));
        PaintQuad(centre, along, across, k, Rgba(255, 255, 255, flicker * grow * (1f - f)));
        PaintQuad(centre, along, across, (k + 1) % PaintFrames, Rgba(255, 255, 255, flicker * grow * f));
        SkipQuads(_fire, TailSegments);
        Quad(_fire, p, new Vector2(1.5f * a * glow, 0f), new Vector2(0f, 1.5f * a * glow), Rgba(255, 130, 40, 0.38f * flicker * grow), CellDisc);
        SkipQuads(_fire, 1);
    }

    /// <summary>One frame of the flame picture over the quad centre ± along ± across.</summary>
    private void PaintQuad(Vector2 centre, Vector2 along, Vector2 across, int frame, Color32 colour)
    {
        if (_paint is not { } layer || layer.Used >= layer.Capacity)
        {
            return;
        }

        float low = 1f - (frame + 1f) / PaintFrames + 0.004f, high = 1f - (float)frame / PaintFrames - 0.004f;
        layer.Write(centre - along - across, centre + along - across, centre + along + across, centre - along + across,
            new Vector2(0.002f, low), new Vector2(0.998f, low), new Vector2(0.998f, high), new Vector2(0.002f, high), colour, colour, colour, colour);
    }

    private bool DrawColumn(in Slot s, float age)
    {
        float a = _rockSize;
        float x = s.StrikePoint.X, y = _surface(x);
        if (!float.IsFinite(y))
        {
            return false;
        }

        float tau = age / StrikeSlow;
        float fall = Clamp01((tau - 0.22f) / 0.85f);
        float alpha = tau < 0.22f ? 0.95f : 0.95f * (1f - fall * fall);
        bool drawn = false;
        if (alpha > 0.01f)
        {
            float rise = tau < 0.22f ? 1f - (1f - tau / 0.22f) * (1f - tau / 0.22f) : 1f - fall * fall;
            float height = Math.Clamp(2.6f * a, 25f, 35f) * ColumnLift * rise;
            if (height > 0.3f)
            {
                float half = 0.6f * a * (1f + 0.5f * tau);
                float outer = (height + 1f) / 2f;
                Quad(_column, new Vector2(x, y - 1f + outer), new Vector2(half, 0f), new Vector2(0f, outer), Rgba(240, 248, 255, alpha), CellColumn);
                float inner = 0.8f * (height + 1f) / 2f;
                Quad(_column, new Vector2(x, y - 1f + inner), new Vector2(0.55f * half, 0f), new Vector2(0f, inner), Rgba(255, 255, 255, 0.85f * alpha), CellColumn);
                drawn = true;
            }
        }

        if (tau < 1.2f)
        {
            float k = 1f - tau / 1.2f;
            float r = 3f + 22f * (1f - k * k);
            Quad(_sea, new Vector2(x, y), new Vector2(r, 0f), new Vector2(0f, 0.2f * r), Rgba(255, 255, 255, 0.85f * k), CellRing);
        }

        if (tau < 0.25f)
        {
            float k = 1f - 4f * tau;
            Quad(_top, new Vector2(x, y + 1f), new Vector2(0.8f * a, 0f), new Vector2(0f, 0.56f * a), Rgba(240, 250, 255, 0.8f * k * k), CellDisc);
        }

        return drawn;
    }

    private bool DrawFlash(in Slot s, float age)
    {
        float a = _rockSize;
        Vector2 at = s.StrikePoint;
        if (age < 0.3f)
        {
            float k = 1f - age / 0.3f;
            float half = (0.85f + 0.15f * (1f - k)) * a;
            Quad(_top, at, new Vector2(half, 0f), new Vector2(0f, half), Rgba(255, 228, 160, 0.8f * k * k), CellDisc);
        }

        if (age < 0.16f)
        {
            Quad(_top, at, new Vector2(0.45f * a, 0f), new Vector2(0f, 0.45f * a), Rgba(255, 255, 245, 1f - age / 0.16f), CellDisc);
        }

        if (age < 0.8f)
        {
            Quad(_top, at, new Vector2(0.8f * a, 0f), new Vector2(0f, 0.8f * a), Rgba(255, 120, 30, 0.35f * (1f - age / 0.8f)), CellDisc);
            return true;
        }

        return false;
    }

    private static float Clamp01(float x) => MathF.Min(1f, MathF.Max(0f, x));

    /// <summary>The nearest byte to a share of 255, halves to even.</summary>
    internal static byte Byte(float x) => (byte)MathF.Round(Clamp01(x) * 255f, MidpointRounding.ToEven);

    internal static Color32 Rgba(byte r, byte g, byte b, float alpha) => new(r, g, b, Byte(alpha));

    internal static uint Hash(uint a, uint b, uint c)
    {
        uint x = unchecked(a * 0x9E3779B1u ^ b * 0x85EBCA77u ^ c * 0xC2B2AE3Du);
        x ^= x >> 15;
        x = unchecked(x * 0x2C1B3C6Du);
        x ^= x >> 12;
        x = unchecked(x * 0x297A2D39u);
        x ^= x >> 15;
        return x;
    }

    internal static float TailHalfWidth(float s, float size) => size * (0.42f - 0.4f * s + 0.3f * s * s);

    /// <summary>White-yellow at the rock through orange to a grey that fades out at the tail's end; the hot part flickers.</summary>
    internal static Color32 TailColor(float s, float flicker)
    {
        int k = 1;
        while (k < TailStops.Length - 1 && s > TailStops[k].S)
        {
            k++;
        }

        (float s0, float r0, float g0, float b0, float a0) = TailStops[k - 1];
        (float s1, float r1, float g1, float b1, float a1) = TailStops[k];
        float t = Clamp01((s - s0) / (s1 - s0));
        var r = (byte)(r0 + (r1 - r0) * t);
        var g = (byte)(g0 + (g1 - g0) * t);
        var b = (byte)(b0 + (b1 - b0) * t);
        var alpha = (byte)(a0 + (a1 - a0) * t);
        if (s < 0.3f)
        {
            alpha = (byte)Math.Clamp(alpha * flicker, 0f, 255f);
        }

        return new Color32(r, g, b, alpha);
    }

    /// <summary>The texture rectangle of a fire cell, inset by one texel: (min, max).</summary>
    internal static (Vector2 Min, Vector2 Max) CellUv(int cell)
    {
        var min = new Vector2((cell & 1) * 0.5f + 1f / 64f, (cell >> 1) * 0.5f + 1f / 64f);
        return (min, min + new Vector2(0.5f - 2f / 64f));
    }

    /// <summary>Paints the fire texture (128 × 128, row 0 at the bottom): disc, ring, water column and bar.</summary>
    public static void FillFirePixels(Span<Color32> pixels)
    {
        if (pixels.Length != FireTextureSize * FireTextureSize)
        {
            throw new ArgumentException("The asteroid fire texture has exactly " + FireTextureSize * FireTextureSize + " pixels", nameof(pixels));
        }

        for (int cell = 0; cell < 4; cell++)
        {
            int x0 = (cell & 1) * 64, y0 = (cell >> 1) * 64;
            for (int i = 0; i < 64; i++)
            {
                for (int j = 0; j < 64; j++)
                {
                    float v = (i + 0.5f - 32f) / 30f, u = (j + 0.5f - 32f) / 30f, r = MathF.Sqrt(u * u + v * v);
                    float alpha = MathF.Max(MathF.Abs(u), MathF.Abs(v)) > 1f ? 0f : cell switch
                    {
                        CellDisc => Smooth(Clamp01(1f - r)),
                        CellRing => r <= 1f ? MathF.Exp(-MathF.Pow((r - 0.8f) / 0.12f, 2f)) : 0f,
                        CellColumn => ColumnAlpha(u, v),
                        _ => MathF.Pow(Clamp01(1f - MathF.Abs(v)), 0.7f),
                    };
                    pixels[(y0 + i) * FireTextureSize + x0 + j] = new Color32(255, 255, 255, Byte(alpha));
                }
            }
        }
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>A water column, widening upwards, its crest rounded and rippled.</summary>
    private static float ColumnAlpha(float u, float v)
    {
        float c = (v + 1f) / 2f;
        float w = 0.55f + 0.4f * c;
        float h = 0.86f + 0.08f * MathF.Cos(6.5f * u) - 0.12f * u * u;
        return (0.86f + 0.14f * MathF.Sin(23f * u)) * Clamp01((w - MathF.Abs(u)) / 0.35f) * Clamp01((h - c) / 0.14f);
    }

    private static void Quad(Layer layer, Vector2 centre, Vector2 right, Vector2 up, Color32 colour, int cell)
    {
        if (layer.Used >= layer.Capacity)
        {
            return;
        }

        (Vector2 min, Vector2 max) = CellUv(cell);
        layer.Write(centre - right - up, centre + right - up, centre + right + up, centre - right + up,
            min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), colour, colour, colour, colour);
    }

    /// <summary>A segment of a tail: a line across the bar cell, so it fades towards its edges.</summary>
    private static void Strip(Layer layer, Vector2 from, Vector2 to, Vector2 n, float halfFrom, float halfTo, Color32 colourFrom, Color32 colourTo)
    {
        if (layer.Used >= layer.Capacity)
        {
            return;
        }

        Vector2 low = new(0.75f, 0.515625f), high = new(0.75f, 0.984375f);
        layer.Write(from - n * halfFrom, to - n * halfTo, to + n * halfTo, from + n * halfFrom, low, low, high, high, colourFrom, colourTo, colourTo, colourFrom);
    }

    /// <summary>Quads written empty, keeping each slot's layout.</summary>
    private static void SkipQuads(Layer layer, int count)
    {
        for (int i = 0; i < count && layer.Used < layer.Capacity; i++)
        {
            layer.Write(default, default, default, default, default, default, default, default, default, default, default, default);
        }
    }

    /// <summary>One layer of the asteroids' quads, rewritten from the start each frame.</summary>
    public sealed class Layer : DivuvoQuadLayer<Layer.Vertex>
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct Vertex
        {
            public Vector3 Position;
            public Vector2 Uv;
            public Color32 Colour;
        }

        internal Layer(string name, int capacity, Material? material, int sortingOrder, GameObject? root)
            : base(name, capacity, uvWidth: 2, material, sortingOrder, root)
        {
        }

        /// <summary>Quads written this frame.</summary>
        public int Used { get; internal set; }

        /// <summary>Quads of the last frame.</summary>
        public int UsedBefore { get; private set; }

        /// <summary>Layers uploaded so far (tests count the uploads an empty frame saves).</summary>
        public int Uploads { get; private set; }

        public bool Visible { get; private set; }

        public ReadOnlySpan<Vertex> Vertices => Store.AsSpan(0, Used * 4);

        internal void Write(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud,
            Color32 ca, Color32 cb, Color32 cc, Color32 cd)
        {
            int v = Used * 4;
            Store[v] = new Vertex { Position = new Vector3(a, Z), Uv = ua, Colour = ca };
            Store[v + 1] = new Vertex { Position = new Vector3(b, Z), Uv = ub, Colour = cb };
            Store[v + 2] = new Vertex { Position = new Vector3(c, Z), Uv = uc, Colour = cc };
            Store[v + 3] = new Vertex { Position = new Vector3(d, Z), Uv = ud, Colour = cd };
            Used++;
        }

        /// <summary>Clears what is left of the last frame, shows the layer when a quad is visible, and uploads only when
        /// it shows something or showed something before.</summary>
        internal void End()
        {
            if (UsedBefore > Used)
            {
                Array.Clear(Store, Used * 4, (UsedBefore - Used) * 4);
            }

            bool visible = false;
            for (int q = 0; q < Used && !visible; q++)
            {
                visible = Store[4 * q].Colour.A != 0 || Store[4 * q + 1].Colour.A != 0;
            }

            if (visible || UsedBefore > 0)
            {
                Uploads++;
                UploadQuads(Used);
            }

            UsedBefore = Used;
            Visible = visible;
            SetDrawing(visible);
        }
    }
}
