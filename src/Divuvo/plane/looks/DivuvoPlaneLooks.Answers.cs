using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// What the screen shows at once when the pad's keys are pressed: a gust sweeps wind streaks across the view (around
// the plane, never over it nor on the sea), a bolt flashes where it struck, a charge flashes and throws sparks where it
// bit, the engines started puff and streak from the engine, and a detonation flashes red at the bundle.
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>Streaks of a gust: the tries across the view and the ones that enter from its left edge.</summary>
    public const int GustTries = 56, GustEdgeStreaks = 30;

    private DivuvoCameraFraming _framing;
    private Vector2 _boundsMin, _boundsMax;
    private bool _boundsFresh;

    // The plane's box was read this frame, whatever its width (a small fighter's box is no wider than 10 m).
    private bool _boundsKnown;

    /// <summary>Press answers given this round.</summary>
    public int Answers { get; private set; }

    /// <summary>An answer the sky gave for the pad (the storm's darkness) counts with the looks' own.</summary>
    public void CountAnswer() => Answers++;

    /// <summary>Dots the last gust answer made.</summary>
    public int GustStreaks { get; private set; }

    private void ReadBounds(in DivuvoCameraFraming framing, ReadOnlySpan<ShipRenderVertex> points)
    {
        _framing = framing;
        _boundsMin = new Vector2(float.PositiveInfinity);
        _boundsMax = new Vector2(float.NegativeInfinity);
        foreach (ref readonly ShipRenderVertex p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                _boundsMin = Vector2.Min(_boundsMin, new Vector2(p.X, p.Y));
                _boundsMax = Vector2.Max(_boundsMax, new Vector2(p.X, p.Y));
            }
        }

        _boundsKnown = _boundsMax.X >= _boundsMin.X && _boundsMax.Y >= _boundsMin.Y;
        _boundsFresh = _boundsMax.X - _boundsMin.X > 10f;
    }

    private bool OverSea(float x, float y) => !_world.TryGetSeaSurfaceY(x, out float sea) || y >= sea + 1.5f;

    private bool InBounds(Vector2 at) =>
        _boundsFresh && at.X >= _boundsMin.X - 2f && at.X <= _boundsMax.X + 2f && at.Y >= _boundsMin.Y - 2f && at.Y <= _boundsMax.Y + 2f;

    /// <summary>The gust's answer: wind streaks racing across the whole view with the plane's speed and more, and a
    /// rank of them entering from the left edge, each crossing about a screen width in its life.</summary>
    public void AnswerGust()
    {
        if (!Flying || _framing.Height <= 0f)
        {
            return;
        }

        Answers++;
        int made = _dots.Made;
        float h = _framing.Height / 2f, w = _framing.Width, vx = _velocity.X;
        var c = new Vector2(_framing.CentreX, _framing.CentreY);
        for (int i = 0; i < GustTries; i++)
        {
            var at = new Vector2(c.X + w * (R - 0.56f), c.Y + h * (1.88f * R - 0.94f));
            bool longOne = i % 7 == 0;
            float life = longOne ? 0.8f + 0.3f * R : 0.45f + 0.3f * R, width = longOne ? 1.1f + 0.4f * R : 0.35f + 0.45f * R;
            float alpha = longOne ? 200f + 45f * R : 110f + 115f * R;
            if (!OverSea(at.X, at.Y) || InBounds(at))
            {
                continue;
            }

            _dots.PressDot(at, new Vector2(vx + 26f + 26f * R, 1.6f * R - 1.2f), life, width, width * (1.15f + 0.2f * R), new Color32(255, 255, 255, (byte)alpha),
                aged: 0.35f);
        }

        for (int i = 0; i < GustEdgeStreaks; i++)
        {
            float y = c.Y + h * (1.84f * R - 0.92f);
            if (_boundsFresh && y >= _boundsMin.Y && y <= _boundsMax.Y)
            {
                float off = 1f + 7f * R;
                y = R < 0.5f ? _boundsMax.Y + off : _boundsMin.Y - off;
            }

            float x = c.X - w * (0.42f + 0.14f * R);
            if (!OverSea(x, y))
            {
                continue;
            }

            float life = 0.75f + 0.3f * R, width = 1.1f + 0.6f * R;
            _dots.PressDot(new Vector2(x, y), new Vector2(vx + w * (1.05f + 0.35f * R) / life, 1.8f * R - 1.5f), life, width, 1.3f * width,
                new Color32(255, 255, 255, (byte)(170f + 65f * R)), aged: 0.2f);
        }

        GustStreaks = _dots.Made - made;
    }

    private bool _pressFlying, _pressEngines;

    /// <summary>The answers that come from the plane's own state rather than a key of this view: the engines started
    /// while the plane flew (by E or the engine key) puff and streak from the engine once.</summary>
    private void AnswerPresses(ReadOnlySpan<ShipRenderVertex> points)
    {
        EngineSmoke(points);
        if (Flying && _pressFlying && EnginesRunning && !_pressEngines)
        {
            AnswerEngineStart(points);
        }

        PressRemember(Flying);
    }

    private bool EnginesRunning => _flight.EnginesOn && !_flight.EngineDead;

    /// <summary>The plane's state as the answers last saw it, so each change is answered once.</summary>
    private void PressRemember(bool flying)
    {
        _pressFlying = flying;
        _pressEngines = EnginesRunning;
    }

    /// <summary>Dark smoke the engine switch asked for, puffed at the engine on the next frame.</summary>
    private int _engineSmokeAsked;

    /// <summary>The engine switch: a burst of <paramref name="count"/> dark puffs at the engine (3 as it is cut, 6 as a
    /// damaged engine coughs instead of starting).</summary>
    public void AskEngineSmoke(int count) => _engineSmokeAsked += Math.Max(0, count);

    private void EngineSmoke(ReadOnlySpan<ShipRenderVertex> points)
    {
        int count = _engineSmokeAsked;
        _engineSmokeAsked = 0;
        if (count == 0 || !PlaneEnginePoint(points, out Vector2 at))
        {
            return;
        }

        float vx = _mode.Law.Vx;
        for (int i = 0; i < count; i++)
        {
            _dots.Puff(at + new Vector2((2f * R) - 1f, R - 0.5f), new Vector2((0.3f * vx) + (4f * R) - 2f, 1f + (3f * R)), 1.4f + (0.6f * R), 8f,
                19f + (5f * R), 1f, true, 0.07f);
        }
    }

    /// <summary>The engines' answer: streaks blown back out of the engine and a light puff.</summary>
    private void AnswerEngineStart(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!PlaneEnginePoint(points, out Vector2 at))
        {
            return;
        }

        Answers++;
        float vx = _velocity.X;
        for (int i = 0; i < 7; i++)
        {
            _dots.PressDot(at + new Vector2((1.5f * R) - 1.5f, (0.7f * R) - 0.35f), new Vector2(vx - 18f - (16f * R), (1.6f * R) - 0.8f), 0.3f + (0.15f * R), 0.3f,
                0.45f, new Color32(255, 255, 255, 190), aged: 0.3f);
        }

        _dots.Puff(at, new Vector2(0.25f * vx, 1.2f), 1.1f, 3.5f, 9f, 0.55f, false, 0.07f);
    }

    /// <summary>A charge's answer where it bit (the hurt vertex): a hot flash, a white one and a burst of sparks.</summary>
    private void AnswerCharge(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_planeWounds.Count == 0 || (uint)_planeWounds[^1] >= (uint)points.Length || !float.IsFinite(points[_planeWounds[^1]].X))
        {
            return;
        }

        Answers++;
        // Where the hurt point is drawn, which may trail the simulated one at speed.
        Vector2 at = _drawn.At(points, _planeWounds[^1]);
        Vector2 v = _velocity;
        _dots.Add(at, 0.9f * v, 0.12f, 9f, 6f, new Color32(255, 214, 120, 255));
        _dots.Add(at, 0.9f * v, 0.2f, 3.2f, 7.5f, new Color32(255, 246, 214, 255));
        for (int i = 0; i < 10; i++)
        {
            float a = 2f * MathF.PI * R;
            _dots.Add(at, (0.72f * v) + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (14f + (12f * R))), 0.18f + (0.14f * R), 0.55f, 0.15f,
                new Color32(255, (byte)(130f + (60f * R)), 50, 255));
        }
    }

    /// <summary>The detonation's answer at the bundle's vertex: a red flash, a white one and a ring of red sparks.</summary>
    private void AnswerDetonate(ReadOnlySpan<ShipRenderVertex> points)
    {
        _detonateClock = 0f;
        _detonatePhase = 0f;
        _detonateBlasts = BlastsSeen?.Invoke() ?? 0;
        if (!PlaneChargePoint(points, out Vector2 at))
        {
            return;
        }

        Answers++;
        Vector2 v = 0.95f * _velocity;
        _dots.Add(at, v, 0.22f, 4f, 13f, new Color32(255, 120, 96, 255));
        _dots.Add(at, v, 0.14f, 2.5f, 5f, new Color32(255, 246, 236, 255));
        for (int i = 0; i < 16; i++)
        {
            float a = 2f * MathF.PI * i / 16f;
            _dots.Add(at, v + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 17f), 0.26f, 0.5f, 0.2f, new Color32(255, 92, 70, 255));
        }
    }

    /// <summary>Seconds since the detonate key was answered, −1 when idle: the bundle's detonator blinks until the
    /// world's blast comes, faster as it waits.</summary>
    private float _detonateClock = -1f;

    /// <summary>The blink's phase, in blinks.</summary>
    private float _detonatePhase;

    /// <summary>The native blasts seen when the detonate key was answered.</summary>
    private int _detonateBlasts;

    /// <summary>The detonator blinks this long at most, s.</summary>
    public const float DetonateBlinkSeconds = 2.4f;

    /// <summary>The native blasts the plane's damage has seen this round; null sees none.</summary>
    public Func<int>? BlastsSeen { get; set; }

    /// <summary>The detonator is blinking.</summary>
    public bool DetonateBlinking => _detonateClock >= 0f;

    /// <summary>The detonator's clock: 4 blinks a second, rising to 14 over 1.5 s; it stops once the world's blast came,
    /// after 2.4 s, after an impact, or out of plane mode.</summary>
    private void StepDetonate(float dt)
    {
        if (_detonateClock < 0f)
        {
            return;
        }

        _detonateClock += dt;
        _detonatePhase += (4f + (10f * Clamp01(_detonateClock / 1.5f))) * dt;
        if (_detonateClock > DetonateBlinkSeconds || (BlastsSeen?.Invoke() ?? 0) > _detonateBlasts || _mode.Impacted || !_flight.Game)
        {
            _detonateClock = -1f;
        }
    }

    /// <summary>The bundle's point as drawn, while it sits on a live point of the plane.</summary>
    private bool PlaneChargePoint(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at)
    {
        at = default;
        if ((uint)_bundleVertex >= (uint)points.Length || !float.IsFinite(points[_bundleVertex].X))
        {
            return false;
        }

        at = _drawn.At(points, _bundleVertex);
        return true;
    }

    /// <summary>The detonator's blink on the bundle: a red glow with a hot core in the lit half, a dull ember in the dark.</summary>
    private void DrawDetonateBlink(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_detonateClock < 0f || !PlaneChargePoint(points, out Vector2 at))
        {
            return;
        }

        if (_detonatePhase - MathF.Floor(_detonatePhase) < 0.5f)
        {
            float a = 1f + (0.5f * Clamp01(_detonateClock / 1.5f));
            Glow(quads, at, new Vector2(3.2f * a), new Color32(255, 52, 36, 255), 0.45f);
            Glow(quads, at, new Vector2(1.1f * a), new Color32(255, 236, 226, 255), 0.85f);
        }
        else
        {
            Glow(quads, at, new Vector2(1.3f), new Color32(150, 20, 14, 255), 0.3f);
        }
    }

    /// <summary>The bolt's answer: a cold white flash where it struck, carried along with the plane; drawn in the next
    /// frame of the looks, on the hull as the player sees it.</summary>
    public void AnswerBolt(Vector2 at) => _boltAsked = at;

    private Vector2? _boltAsked;

    private void AnswerBoltAsked(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_boltAsked is not { } at)
        {
            return;
        }

        _boltAsked = null;
        if (!Flying)
        {
            return;
        }

        _drawn.PlanePictureOnDrawnHull(points, ref at.X, ref at.Y);
        Answers++;
        _dots.Add(at, 0.9f * _velocity, 0.24f, 16f, 28f, new Color32(214, 230, 255, 255));
    }

    /// <summary>Pictures moved onto the drawn hull, and the x of the last one.</summary>
    internal (int Shifts, float LastX) PictureShifts => (_drawn.PictureShifts, _drawn.PictureShiftX);
}
