using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>The engines' own light, laid out each frame and drawn through the helicopter view by its soft and glow
/// passes: the haze over a jet's nozzles, the vapour flash at the wing tip in a new gust, and, where the effect
/// pictures lack one, the piston exhaust flames, the afterburner's cone with its shock diamonds and the hot or cooling
/// nozzle.</summary>
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>Glow quads a frame of the engines' light may lay for the glow pass.</summary>
    public const int FeelGlowQuads = 64;

    /// <summary>A gust's vapour flash at the wing tip fades over this many seconds.</summary>
    public const float GustFlashSeconds = 0.45f;

    private float _feelGustFlash, _feelGustWas, _feelFlameClock;

    /// <summary>Ice has put the engines out (none when not given): no flame or burning nozzle shows.</summary>
    public Func<bool>? IceFlameout { get; set; }

    /// <summary>The engines run and burn: not put out by ice.</summary>
    private bool Burning => Running && !(IceFlameout?.Invoke() ?? false);

    /// <summary>The wing tip's vapour flash now, 0 to 1: full at a new gust.</summary>
    internal float GustFlash => _feelGustFlash;

    /// <summary>Engine-light quads the last frame drew.</summary>
    internal int FeelGlowsDrawn { get; private set; }

    /// <summary>A new gust (more than half a second more of it than the last frame had) flashes the wing tip.</summary>
    private void StepGustFlash(float dt)
    {
        float gust = GustLeft?.Invoke() ?? 0f;
        if (gust > _feelGustWas + 0.5f)
        {
            _feelGustFlash = 1f;
        }

        _feelGustWas = gust;
        _feelGustFlash = MathF.Max(0f, _feelGustFlash - (dt / GustFlashSeconds));
    }

    private void ResetGlow() => _feelGustFlash = _feelGustWas = _feelFlameClock = 0f;

    /// <summary>The effect pictures draw this kind themselves.</summary>
    private bool Pictured(PlaneVfxKind kind) => VfxOn && _vfx!.Has(kind);

    /// <summary>A plane of its own look whose places are found, before it meets the sea, shows its engines' light.</summary>
    private bool FeelGlows => _feel.Own && _feelFound && !_mode.Impacted;

    /// <summary>Haze lines a frame may lay: three strands of six segments behind each of up to four nozzles.</summary>
    public const int FeelLineQuads = 3 * 6 * 4;

    // The engines' light laid out in the frame, for the soft pass (haze lines and the gust's dot) and the glow pass
    // (flames, cones, nozzles).
    private readonly PlaneQuadList _feelLines = new(FeelLineQuads), _feelDots = new(1), _feelGlows = new(FeelGlowQuads + NozzleGlowQuads);

    private void BeginFeelGlow()
    {
        _feelLines.Begin();
        _feelDots.Begin();
        _feelGlows.Begin();
    }

    /// <summary>The soft pass: the haze behind the nozzles as soft lines and the gust's vapour flash as a dot, in the
    /// view's main layer.</summary>
    internal void DrawPlaneNationsSoft(Divuvo.Helicopter.DivuvoHelicopterView view)
    {
        foreach (ref readonly PlaneQuad q in _feelLines.Quads)
        {
            view.AddLine((q.A + q.B) / 2f, (q.C + q.D) / 2f, Vector2.Distance(q.A, q.B), q.Tint);
        }

        foreach (ref readonly PlaneQuad q in _feelDots.Quads)
        {
            view.AddDot((q.A + q.C) / 2f, q.C - q.A, q.Tint);
        }
    }

    /// <summary>The glow pass: the flames, the afterburner's cones and diamonds and the nozzles' glows, in the view's
    /// glow layer. Each light keeps its strength in its colour and is added as light (cover 0), as the engines'
    /// light has always been drawn.</summary>
    internal void DrawPlaneNationsGlow(Divuvo.Helicopter.DivuvoHelicopterView view)
    {
        foreach (ref readonly PlaneQuad q in _feelGlows.Quads)
        {
            if (q.TipTint is { } tip)
            {
                view.AddGlowQuad(q.A, q.B, q.C, q.D, Strength(q.Tint), 0f, Strength(tip), 0f);
            }
            else
            {
                view.AddGlow((q.A + q.C) / 2f, q.C - q.A, Strength(q.Tint), 0f);
            }
        }
    }

    /// <summary>A light's colour times its strength (its alpha).</summary>
    private static Color32 Strength(Color32 c)
    {
        float k = c.A / 255f;
        return new Color32((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), 255);
    }

    private void FeelGlow(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        PlaneQuadList quads = _feelGlows;
        _feelFlameClock += dt;
        Vector2 a = Forward, n = Up;
        bool running = Running, burning = Burning, jet = _feel.Kind == PlaneEngineKind.Jet;
        float spool = running && _flight.EnginesOn ? Spool : 0f, clock = _feelFlameClock;

        // Haze wavering in three strands behind each running jet nozzle.
        if (jet && running && !Pictured(PlaneVfxKind.Heat))
        {
            float b = 46f * (_feel.Climb == PlaneClimbLook.Heat ? 0.35f + (0.65f * _feelHeat) : 0.35f + (0.4f * Spool));
            for (int s = 0; s < _feel.Stacks.Length; s++)
            {
                if (!Stack(points, s, out Vector2 at))
                {
                    continue;
                }

                for (int j = 0; j < 3; j++)
                {
                    float l = 0.35f * (j - 1);
                    Vector2 from = at - (0.6f * a) + (l * n);
                    for (int k = 1; k <= 6; k++)
                    {
                        Vector2 to = at - (a * ((1.1f * k) + 0.6f)) + (n * ((l * (1f + (0.12f * k))) + (0.22f * MathF.Sin((2.1f * j) + (1.7f * k) + (9f * clock) + s))));
                        Line(_feelLines, from, to, 0.14f, new Color32(255, 246, 236, Byte(b * (1f - (k / 7f)))));
                        from = to;
                    }
                }
            }
        }

        if (_feelGustFlash > 0.01f && Place(points, 0, out Vector2 wing))
        {
            float e = 1.1f - (0.3f * _feelGustFlash);
            _feelDots.Quad(wing + (4f * a) + (1.2f * n), Vector2.UnitX, Vector2.UnitY, 4.5f * e, 1.1f * e, DivuvoPlanePropLook.Dot,
                new Color32(255, 255, 255, Byte(130f * _feelGustFlash)), 1f);
        }

        if (_feel.Kind == PlaneEngineKind.Piston && burning && _planePropRunning && _planePropStarted >= 0.55f && !Pictured(PlaneVfxKind.Exhaust))
        {
            float p = 0.3f + (0.7f * Clamp01((spool - 0.35f) / 0.55f)), m = 0.6f + (0.5f * p);
            for (int o = 0; o < _feel.Stacks.Length; o++)
            {
                if (!Stack(points, o, out Vector2 s))
                {
                    continue;
                }

                float length = (0.75f + (0.25f * PlaneNoise.At(11f * clock, 3.7f * o)) + (0.2f * PlaneNoise.At(23f * clock, 1.3f * o))) * (0.45f + (0.75f * p)) * _feel.Flame;
                Cone(quads, s, 0.4f, s - (length * a) - (0.12f * length * n), 0.14f, n, new Color32(255, 186, 70, 255), 0.55f * p, new Color32(255, 92, 20, 255), 0.12f * p);
                Glow(quads, s - (0.12f * a), new Vector2(0.55f, 0.45f), new Color32(150, 190, 255, 255), 0.35f * p);
                Glow(quads, s - (0.3f * length * a), new Vector2(0.9f * m, 0.6f * m), new Color32(255, 214, 120, 255), 0.25f * p);
            }
        }

        float c = _feelBurner;
        if (_feel.Climb == PlaneClimbLook.Afterburner && burning && c > 0.01f && !Pictured(PlaneVfxKind.Afterburner))
        {
            for (int m = 0; m < _feel.Stacks.Length; m++)
            {
                if (!Stack(points, m, out Vector2 s))
                {
                    continue;
                }

                float length = c * _feel.Flame * (0.85f + (0.15f * PlaneNoise.At(14f * clock, 5.1f * m)));
                Cone(quads, s, 0.8f, s - (length * a), 0.22f, n, new Color32(255, 176, 64, 255), 0.72f * c, new Color32(255, 84, 18, 255), 0.2f * c);
                Cone(quads, s, 0.44f, s - (0.4f * length * a), 0.12f, n, new Color32(236, 244, 255, 255), 0.75f * c, new Color32(255, 232, 170, 255), 0.3f * c);
                for (int j = 1; j <= 3; j++)
                {
                    Glow(quads, s - (0.14f * j * length * a), c * (1.1f - (0.2f * j)) * new Vector2(0.8f, 0.52f), new Color32(255, 252, 236, 255), 0.55f * c);
                }

                Glow(quads, s - (0.2f * a), new Vector2(2f * c, 1.7f * c), new Color32(255, 190, 110, 255), 0.3f * c);
            }
        }

        float h = _feelHeat;
        bool hot = _feel.Climb == PlaneClimbLook.Heat && h > 0.01f, cooling = jet && _feelCool > 0.01f;
        if ((hot || cooling) && !Pictured(PlaneVfxKind.Heat))
        {
            float q = 0.7f + (0.3f * h);
            for (int i = 0; i < _feel.Stacks.Length; i++)
            {
                if (!Stack(points, i, out Vector2 s))
                {
                    continue;
                }

                if (hot)
                {
                    Glow(quads, s - (0.15f * a), new Vector2(1.4f * q, 1.6f * q), new Color32(255, 112, 34, 255), 0.5f * h);
                    Glow(quads, s - (0.05f * a), new Vector2(0.65f, 0.75f), new Color32(255, 214, 150, 255), 0.55f * h);
                }

                if (cooling)
                {
                    Glow(quads, s - (0.1f * a), new Vector2(1.1f, 1.2f), new Color32(200, 46, 18, 255), 0.55f * _feelCool);
                }
            }
        }

        FeelGlowsDrawn = _feelLines.Count + _feelDots.Count + quads.Count;
    }

    /// <summary>A soft line <paramref name="width"/> wide from one point to another.</summary>
    private static void Line(PlaneQuadList quads, Vector2 from, Vector2 to, float width, Color32 colour)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        d = Vector2.Normalize(d);
        quads.Blade(from, to, new Vector2(-d.Y, d.X), width, DivuvoPlanePropLook.Dot, colour, 0f);
    }

    /// <summary>A glowing cone from a base <paramref name="baseHalf"/> each way across <paramref name="n"/> at
    /// <paramref name="root"/> to a tip <paramref name="tipHalf"/> each way at <paramref name="tip"/>, shading from the
    /// base's light to the tip's.</summary>
    private static void Cone(PlaneQuadList quads, Vector2 root, float baseHalf, Vector2 tip, float tipHalf, Vector2 n, Color32 rootColour, float rootCover,
        Color32 tipColour, float tipCover) =>
        quads.Shaded(root - (baseHalf * n), root + (baseHalf * n), tip + (tipHalf * n), tip - (tipHalf * n), DivuvoPlanePropLook.Dot,
            rootColour with { A = Byte(Clamp01(rootCover) * 255f) }, tipColour with { A = Byte(Clamp01(tipCover) * 255f) }, 0f);
}
