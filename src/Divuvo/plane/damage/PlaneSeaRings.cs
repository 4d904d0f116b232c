using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The sea's answer to the plane's pieces: a few points of the plane are watched, and where one drops into the water
/// (a torn piece, a wing tip of the wreck) the sea rings round it, harder the faster it came down. Rings cost tokens
/// that come back over time, so a wreck breaking up does not fill the sea with them.
/// </summary>
internal sealed class PlaneSeaRings
{
    public const int SeaProbes = 48;
    public const float RingTokensMost = 8f, RingTokensASecond = 10f, RingTokensAtStart = 6f;

    /// <summary>A point counts as in the sea below this height over it, m.</summary>
    public const float SeaEntryHeight = 0.25f;

    private readonly int[] _seaProbe = new int[SeaProbes];
    private readonly float[] _seaProbeY = new float[SeaProbes];
    private int _seaProbeCount;
    private float _ringTokens = RingTokensAtStart;
    private int _seaRings, _seaWakeDots;
    private float _wakeDebt, _wakeSprayDebt, _capSprayWay;

    /// <summary>The wake lays this many streaks and throws this many spray dots a second on the sea, at most this many
    /// of each a frame; it fades out this high over the sea (m, above the first metre and a half).</summary>
    public const float WakeStreaksASecond = 70f, WakeSprayASecond = 48f, WakeReach = 16f;

    public const int WakeStreaksAFrame = 12, WakeSprayAFrame = 8;

    /// <summary>The caps beyond the view's leading edge throw spray every this many metres of flight, at most six a
    /// frame.</summary>
    public const float CapSprayEvery = 7f;

    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlaneSmoke _smoke;

    /// <summary>Rings on the host's sea, drawn as the looks' dots, their spread drawn from the smoke's draws.</summary>
    public PlaneSeaRings(IDivuvoPlaneWorld? world, DivuvoPlaneLooks? looks, PlaneSmoke smoke)
    {
        _world = world;
        _looks = looks;
        _smoke = smoke;
    }

    /// <summary>Sea rings made this round.</summary>
    public int SeaRingCount => _seaRings;

    /// <summary>Wake streaks and spray laid this round.</summary>
    public int WakeDots => _seaWakeDots;

    /// <summary>Each frame: the wake under a plane flying low, the caps' spray at the view's leading edge, the foam kept
    /// on the water and the debris that drops into the sea ringing it.</summary>
    internal void UpdatePlaneSeaAnswer(ReadOnlySpan<ShipRenderVertex> points, float dt, in Framing.DivuvoCameraFraming view, bool flying, Vector2 velocity)
    {
        if (_world is null || _looks is null || dt <= 0f)
        {
            return;
        }

        PlaneDots dots = _looks.Dots;
        if (flying && Box(points, out Vector2 low, out Vector2 high))
        {
            PlaneWake(dots, dt, low, high, velocity);
        }

        CapSpray(dots, dt, view, velocity);
        IDivuvoPlaneWorld world = _world;
        dots.Settle(world.TryGetSeaSurfaceY, at => SeaRing(at, 0.7f));
    }

    /// <summary>The plane's box from its points, when it is wider than 10 m (a box too small is a piece, not the plane).</summary>
    private static bool Box(ReadOnlySpan<ShipRenderVertex> points, out Vector2 low, out Vector2 high)
    {
        low = new Vector2(float.PositiveInfinity);
        high = new Vector2(float.NegativeInfinity);
        foreach (ref readonly ShipRenderVertex p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                low = Vector2.Min(low, new Vector2(p.X, p.Y));
                high = Vector2.Max(high, new Vector2(p.X, p.Y));
            }
        }

        return high.X - low.X > 10f;
    }

    private void PlaneWake(PlaneDots dots, float dt, Vector2 low, Vector2 high, Vector2 velocity)
    {
        float width = high.X - low.X, centre = (low.X + high.X) / 2f;
        float h = low.Y - (_world!.TryGetSeaSurfaceY(centre, out float under) ? under : 0f) - 1.5f;
        float close = h < 0f ? 1f : 1f - Math.Clamp(h / WakeReach, 0f, 1f);
        if (close <= 0f)
        {
            return;
        }

        _wakeDebt += WakeStreaksASecond * close * dt;
        for (int i = 0; i < WakeStreaksAFrame && _wakeDebt >= 1f; i++)
        {
            _wakeDebt -= 1f;
            float x = low.X + width * (0.2f + 0.65f * R);
            if (_world.TryGetSeaSurfaceY(x, out float sea))
            {
                float life = 1.4f + 0.9f * R;
                dots.Add(new Vector2(x, sea + 0.04f), new Vector2(1.8f * R - 1.5f, 0f), life, 0.22f + 0.12f * R, 0.3f + 0.14f * R,
                    new Color32(255, 255, PlaneDots.SeaStreakBlue, (byte)(150f + 100f * close)), aged: 0.3f, streak: true);
                _seaWakeDots++;
            }
        }

        _wakeDebt = MathF.Min(_wakeDebt, 1f);
        _wakeSprayDebt += WakeSprayASecond * close * close * dt;
        for (int i = 0; i < WakeSprayAFrame && _wakeSprayDebt >= 1f; i++)
        {
            _wakeSprayDebt -= 1f;
            float x = low.X + width * (0.35f + 0.45f * R);
            if (_world.TryGetSeaSurfaceY(x, out float sea))
            {
                dots.Add(new Vector2(x, sea + 0.2f), new Vector2(velocity.X * (0.12f + 0.2f * R), (close + 0.5f) * (2.5f + 5f * R)), 0.5f + 0.35f * R,
                    0.35f + 0.2f * R, 1.6f + 1.2f * R, new Color32(240, 248, 255, 200), falls: true);
                _seaWakeDots++;
            }
        }

        _wakeSprayDebt = MathF.Min(_wakeSprayDebt, 1f);
    }

    private void CapSpray(PlaneDots dots, float dt, in Framing.DivuvoCameraFraming view, Vector2 velocity)
    {
        float edge = view.CentreX + view.Width / 2f;
        if (!_world!.TryGetSeaSurfaceY(edge, out float atEdge) || view.CentreY - view.Height / 2f > atEdge + 2f)
        {
            return;
        }

        _capSprayWay += MathF.Abs(velocity.X) * dt;
        for (int i = 0; i < 6 && _capSprayWay >= CapSprayEvery; i++)
        {
            _capSprayWay -= CapSprayEvery;
            float x = edge + 2f + 20f * R;
            if (!_world.TryGetSeaSurfaceY(x, out float sea))
            {
                continue;
            }

            float life = 1.8f + 0.8f * R;
            dots.Add(new Vector2(x, sea + 0.04f), new Vector2(1.5f * R - 1.5f, 0f), life, 0.24f + 0.12f * R, 0.34f + 0.14f * R,
                new Color32(255, 255, PlaneDots.SeaStreakBlue, 225), aged: 0.2f, streak: true);
            if (R < 0.5f)
            {
                dots.Add(new Vector2(x + 1.2f * R - 0.6f, sea + 0.1f), new Vector2(2.5f * R - 3.5f, 1.5f + 1.7f * R), 0.3f + 0.15f * R, 0.25f,
                    0.8f + 0.4f * R, new Color32(250, 253, 255, 190), falls: true);
            }
        }

        _capSprayWay = MathF.Min(_capSprayWay, CapSprayEvery);
    }

    private float R => _smoke.R();

    /// <summary>Watches up to 48 points spread over the plane; one that has just gone below a quarter metre over the
    /// sea (known the frame before) rings the sea with a power by how fast it came down.</summary>
    internal void SeaRings(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        _ringTokens = MathF.Min(RingTokensMost, _ringTokens + (RingTokensASecond * dt));
        int n = points.Length;
        if (n < 16 || _world is null || dt <= 0f)
        {
            return;
        }

        if (_seaProbeCount == 0)
        {
            int step = Math.Max(1, n / SeaProbes);
            for (int j = 0; j < SeaProbes && j * step < n; j++)
            {
                _seaProbe[j] = j * step;
                _seaProbeY[j] = float.NaN;
                _seaProbeCount = j + 1;
            }
        }

        for (int j = 0; j < _seaProbeCount; j++)
        {
            int i = _seaProbe[j];
            if (i >= n)
            {
                continue;
            }

            if (float.IsNaN(points[i].X) || !_world.TryGetSeaSurfaceY(points[i].X, out float sea))
            {
                _seaProbeY[j] = float.NaN;
                continue;
            }

            float was = _seaProbeY[j], now = points[i].Y - sea;
            if (now < SeaEntryHeight && was >= SeaEntryHeight)
            {
                SeaRing(new Vector2(points[i].X, sea), 0.6f + (0.8f * Math.Clamp((was - now) / MathF.Max(20f * dt, 0.001f), 0f, 1f)));
            }

            _seaProbeY[j] = now;
        }
    }

    /// <summary>A ring on the sea at a point: on each side two streaks of foam running out over the water, and one
    /// dash of spray thrown up, all by its power (0.4 to 1.6); nothing, and no draw, without a token.</summary>
    internal bool SeaRing(Vector2 at, float power)
    {
        if (_ringTokens < 1f)
        {
            return false;
        }

        _ringTokens -= 1f;
        _seaRings++;
        if (_looks is null)
        {
            return true;
        }

        PlaneDots dots = _looks.Dots;
        float p = Math.Clamp(power, 0.4f, 1.6f), x = at.X, sea = at.Y;
        for (int side = -1; side <= 1; side += 2)
        {
            float r1 = _smoke.R(), r2 = _smoke.R(), r3 = _smoke.R();
            float life = 1f + (0.4f * r2);
            dots.Add(new Vector2(x + (0.3f * side), sea + 0.04f), new Vector2(p * (2.6f + (1.4f * r1)) * side, 0f), life, 0.1f * p,
                p * (0.18f + (0.08f * r3)), new Color32(255, 255, PlaneDots.SeaStreakBlue, 230), aged: RingAged / life, streak: true);
            float r4 = _smoke.R(), r5 = _smoke.R();
            life = 0.8f + (0.3f * r5);
            dots.Add(new Vector2(x + (0.15f * side), sea + 0.04f), new Vector2(p * (1.1f + (0.6f * r4)) * side, 0f), life, 0.08f * p, 0.15f * p,
                new Color32(240, 248, PlaneDots.SeaStreakBlue, 200), aged: RingAged / life, streak: true);
        }

        float r6 = _smoke.R(), r7 = _smoke.R(), r8 = _smoke.R();
        dots.Add(new Vector2(x, sea + 0.1f), new Vector2((1.6f * r6) - 0.8f, p * (2.2f + (2f * r7))), 0.35f + (0.2f * r8), 0.3f * p, 1.1f * p,
            new Color32(250, 253, 255, 220), falls: true);
        return true;
    }

    /// <summary>A ring's streaks start this far (s) into their lives, already drawn out a little.</summary>
    public const float RingAged = 0.1f;

    internal void PlaneSeaReset()
    {
        _seaProbeCount = 0;
        _ringTokens = RingTokensAtStart;
        _seaRings = _seaWakeDots = 0;
        _wakeDebt = _wakeSprayDebt = _capSprayWay = 0f;
    }
}
