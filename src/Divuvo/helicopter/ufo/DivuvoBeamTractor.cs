using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter.Ufo;

/// <summary>
/// Steers a ship held in the beam towards a target by where it lays the beam's field: ahead of the ship to push it
/// (a pulse), under its keel to hold it, or not at all to let it fall. It tracks the ship's bottom centre on the
/// simulation's ticks (64 a second) to know how fast the ship already goes, so it only pushes for the difference.
/// </summary>
internal sealed class DivuvoBeamTractor
{
    /// <summary>The hold field lies this far over the keel, m; a pulse this far beyond the ship's reach.</summary>
    public const float HoldOverKeel = 22f, PulseAhead = 34f, PulseWider = 24f;

    private readonly DivuvoBeamField _field;
    private Vector2 _shipAt, _shipVelocity;
    private double _clock = -1;
    private ulong _session;

    public DivuvoBeamTractor(DivuvoBeamField field) => _field = field;

    /// <summary>The keel slope the swallow asks for, rad.</summary>
    public float SlopeGoal { get; set; }

    /// <summary>The keel slope measured at the last step, rad.</summary>
    public float Slope { get; private set; }

    public bool Pulsing { get; private set; }

    /// <summary>The ship's smoothed velocity, m/s.</summary>
    public Vector2 ShipVelocity => _shipVelocity;

    public (int Pulses, int Frames, int Holds, int Falls, int Turns, int Aways) Counts { get; private set; }

    /// <summary>Starts the ship's track over.</summary>
    public void Forget() => _clock = -1;

    /// <summary>The time the ship's pull was last sampled; -1 before the first sample.</summary>
    internal double SampledAt => _clock;

    /// <summary>One step towards <paramref name="target"/> with the ship's focus bounds (min x, min y, max x, max y) and
    /// its mesh; false without bounds.</summary>
    public bool Step(Vector2 target, float maxSpeed, bool away, Vector4? bounds, ReadOnlySpan<ShipRenderVertex> mesh, ulong session, ulong completedTick,
        Vector2? keel = null)
    {
        if (session == 0 || bounds is not { } b)
        {
            return false;
        }

        Track(b, session, completedTick / 64.0);
        var c = Counts;
        c.Frames++;
        float cx = 0.5f * (b.X + b.Z), cy = 0.5f * (b.Y + b.W), hw = 0.5f * (b.Z - b.X);
        Vector2 centre = new(cx, cy);
        Vector2 l = KeelPoint(b, mesh, right: false), r = KeelPoint(b, mesh, right: true);
        Slope = MathF.Atan2(r.Y - l.Y, MathF.Max(r.X - l.X, 1f));
        Vector2 w = (target - centre) * 0.8f;
        if (w.Length() > maxSpeed)
        {
            w = Vector2.Normalize(w) * maxSpeed;
        }

        float dx = w.X - _shipVelocity.X, m = MathF.Abs(dx), dy = w.Y;
        bool deep = cy < target.Y - 6f;
        bool turning = deep && MathF.Abs(Slope - SlopeGoal) > 0.07f;
        float side = turning ? 5f : 2.5f;
        _field.Want();
        if (away)
        {
            c.Aways++;
            Counts = c;
            Pulse(b, centre, -Vector2.UnitY);
            return true;
        }

        if (keel is { } k)
        {
            if (m <= 2.5f)
            {
                Pulsing = false;
                c.Holds++;
                Counts = c;
                float s = MathF.Tan(SlopeGoal), u = 1.2f * hw, y0 = k.Y + HoldOverKeel + (s * (cx - k.X));
                _ = _field.Place(new Vector2(cx - u, y0 - (u * s)), new Vector2(cx + u, y0 + (u * s)));
                return true;
            }

            Counts = c;
            Pulse(b, centre, Vector2.Normalize(new Vector2(dx, 1.5f)));
            return true;
        }

        dy -= _shipVelocity.Y;
        if (m > side || (!turning && dy > 1.5f))
        {
            Counts = c;
            // A side push bears the ship up a little against its weight, but never one already rising too fast:
            // the push is a field that draws the ship to it, and its lift would fling a light ship past its target.
            Vector2 n = new(m > side ? dx : 0f, MathF.Max(dy, 0f) + (m > side && dy >= -3f ? 1.5f : 0f));
            Pulse(b, centre, n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY);
            return true;
        }

        Pulsing = false;
        // A ship rising too fast is let fall even while its keel turns: over a ship lower than the hold height the
        // hold field draws it up rather than bearing it, and a turning keel must not let it run away upward.
        if (dy < -3f)
        {
            c.Falls++;
            Counts = c;
            _ = _field.Remove();
            return true;
        }

        c.Holds++;
        if (turning)
        {
            c.Turns++;
        }

        Counts = c;
        float slope = MathF.Tan(deep ? SlopeGoal : Slope), half = 1.15f * hw;
        float y = MathF.Max(l.Y - ((l.X - cx) * slope), r.Y - ((r.X - cx) * slope)) + HoldOverKeel;
        _ = _field.Place(new Vector2(cx - half, y - (half * slope)), new Vector2(cx + half, y + (half * slope)));
        return true;
    }

    private void Track(Vector4 b, ulong session, double t)
    {
        Vector2 p = new(0.5f * (b.X + b.Z), b.Y);
        // Two readings pair only within one session: a new session's ticks start again with its ship elsewhere, and a
        // pair across the two would read as a jump, not a speed.
        if (_clock >= 0 && session == _session && t >= _clock)
        {
            if (t >= _clock + 0.03125 - 0.000001)
            {
                Vector2 v = (p - _shipAt) / (float)(t - _clock);
                if (v.Length() < 35f)
                {
                    _shipVelocity += (v - _shipVelocity) * 0.6f;
                }

                _shipAt = p;
                _clock = t;
            }

            return;
        }

        _session = session;
        _shipAt = p;
        _shipVelocity = Vector2.Zero;
        _clock = t;
    }

    /// <summary>A field ahead of the ship along <paramref name="n"/>, wider than the ship across it.</summary>
    private void Pulse(Vector4 b, Vector2 centre, Vector2 n)
    {
        float a = 0f, reach = float.NegativeInfinity;
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(b.X, b.Y), new(b.Z, b.Y), new(b.Z, b.W), new(b.X, b.W)])
        {
            Vector2 q = corner - centre;
            a = MathF.Max(a, MathF.Abs((n.Y * q.X) - (n.X * q.Y)));
            reach = MathF.Max(reach, Vector2.Dot(n, q));
        }

        if (!Pulsing)
        {
            var c = Counts;
            c.Pulses++;
            Counts = c;
        }

        Pulsing = true;
        Vector2 middle = centre + (n * (reach + PulseAhead));
        Vector2 across = new Vector2(-n.Y, n.X) * (a + PulseWider);
        _ = _field.Place(middle + across, middle - across);
    }

    /// <summary>The lowest hull point under one end quarter of the ship's bounds (the bounds' bottom when the mesh has
    /// none there), at the quarter's middle.</summary>
    public static Vector2 KeelPoint(Vector4 b, ReadOnlySpan<ShipRenderVertex> mesh, bool right)
    {
        float cx = 0.5f * (b.X + b.Z), hw = 0.5f * (b.Z - b.X);
        float x0 = right ? cx + (0.5f * hw) : cx - hw, x1 = right ? cx + hw : cx - (0.5f * hw);
        float lowest = float.PositiveInfinity;
        foreach (ref readonly ShipRenderVertex v in mesh)
        {
            if (v.X >= x0 && v.X <= x1 && v.Y >= b.Y - 1f && v.Y < lowest)
            {
                lowest = v.Y;
            }
        }

        return new Vector2(0.5f * (x0 + x1), float.IsPositiveInfinity(lowest) ? b.Y : lowest);
    }
}
