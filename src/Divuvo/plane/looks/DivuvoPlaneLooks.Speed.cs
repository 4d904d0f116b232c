using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// Speed made visible against an empty sky and sea: streaks that stand while the plane races past them (across the
// whole view in a gust), puffs off the tail in a climb, foam streaks racing past on the water, low scud streaming by
// about a hundred metres up (when the sky draws no clouds of its own), and spray lines rushing out of the right edge
// in fast flight close to the water.
internal sealed partial class DivuvoPlaneLooks
{
    private float _planeStreakDebt, _planeTrailClock, _planeCapWay, _planeWaterLineDebt, _planeScudWay;
    private int _planeWaterLinesMade;

    // What the water lines cost: stopwatch ticks and frames since the figures were last started over (every 600
    // frames, and with each round).
    private static readonly System.Diagnostics.Stopwatch PlaneFeelClock = new();
    private long _planeFeelTicks;
    private int _planeFeelFrames;

    /// <summary>Frames after which the water lines' figures start over.</summary>
    public const int FeelFiguresFrames = 600;
    private float _frameDt;
    private Func<float, float>? _seaAtCached;

    /// <summary>The sea's height at a world x, NaN where it is not known (made once, so a frame allocates nothing).</summary>
    private Func<float, float> SeaOrNaN => _seaAtCached ??= x => _world.TryGetSeaSurfaceY(x, out float y) ? y : float.NaN;

    /// <summary>Scud puffs live long and come in groups: a ring of their own, drawn behind the other dots, so a bank
    /// of them never takes the place of a flame or a blast.</summary>
    public const int ScudCapacity = 240;

    private readonly PlaneDots _scud = new(ScudCapacity);

    /// <summary>The scud puffs of the round.</summary>
    public PlaneDots Scud => _scud;

    /// <summary>Water lines made, the stopwatch ticks spent making them and the frames timed, since the figures last
    /// started over.</summary>
    public (int Lines, long Ticks, int Frames) FeelFigures => (_planeWaterLinesMade, _planeFeelTicks, _planeFeelFrames);

    /// <summary>Starts the water lines' figures over.</summary>
    public void PlaneFeelReport()
    {
        _planeWaterLinesMade = 0;
        _planeFeelTicks = 0;
        _planeFeelFrames = 0;
    }

    private void ResetSpeed()
    {
        _planeStreakDebt = _planeTrailClock = _planeCapWay = _planeWaterLineDebt = _planeScudWay = 0f;
        PlaneFeelReport();
        _scud.Clear();
    }

    /// <summary>The water lines, timed; every 600 frames their figures start over.</summary>
    private void PlaneSpeedFeel(float dt, Vector2 centre, float half, float width, float speed)
    {
        PlaneFeelClock.Restart();
        WaterLines(dt, centre, half, width, speed);
        PlaneFeelClock.Stop();
        _planeFeelTicks += PlaneFeelClock.ElapsedTicks;
        if (++_planeFeelFrames >= FeelFiguresFrames)
        {
            PlaneFeelReport();
        }
    }

    private void UpdateSpeedFeel(float dt, in DivuvoCameraFraming framing, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!Flying || dt <= 0f || framing.Height <= 0f)
        {
            return;
        }

        _frameDt = dt;
        float speed = _velocity.Length(), half = framing.Height / 2f, width = framing.Width;
        var centre = new Vector2(framing.CentreX, framing.CentreY);
        // The streaks owed from earlier frames carry over: a slow frame rate still sheds them at their rate.
        float owed = _planeStreakDebt;
        _planeStreakDebt = SpeedStreaks(_dots, _random, SeaOrNaN, owed, speed, dt, GustLeft?.Invoke() > 0f, centre, half, width);

        SeaStreaks(dt, centre, half, width);
        PlaneSpeedFeel(dt, centre, half, width, speed);
        _planeTrailClock -= dt;
        if (_velocity.Y > 3f && _planeTrailClock <= 0f && Place(points, 1, out Vector2 tail))
        {
            _planeTrailClock = 0.03f;
            _dots.Add(tail, new Vector2(0.1f * _velocity.X, 0f), 0.7f, 0.35f, 0.2f, new Color32(255, 255, 255, 170));
        }
    }

    /// <summary>The gust the wind key blew, in seconds left (none before the pad is wired).</summary>
    public Func<float>? GustLeft { get; set; }

    /// <summary>Speed streaks owed for this frame, paid from <paramref name="debt"/>: about 16 a second at full speed,
    /// standing still in the front quarter of the view for the plane to race past; in a gust 40 a second, racing
    /// across the whole view. None is laid on the sea or within 1.5 m over it. Returns the debt left.</summary>
    internal static float SpeedStreaks(PlaneDots dots, Random random, Func<float, float> seaAt, float debt, float speed, float dt, bool gust,
        Vector2 centre, float half, float width)
    {
        for (debt += MathF.Min(speed / 65f, 1f) * dt * (gust ? 40f : 16f); debt >= 1f; debt -= 1f)
        {
            float r1 = Draw(random), r2 = Draw(random);
            var at = new Vector2(gust ? centre.X + width * (1.1f * r1 - 0.5f) : centre.X + width * (0.25f * r1 + 0.5f), centre.Y + half * (1.9f * r2 - 0.95f));
            Vector2 velocity = gust ? new Vector2(35f + 25f * Draw(random), 0f) : Vector2.Zero;
            float life = gust ? 0.5f + 0.3f * Draw(random) : 0.9f + 0.5f * Draw(random);
            float sea = seaAt(at.X);
            if (!float.IsNaN(sea) && at.Y < sea + 1.5f)
            {
                continue;
            }

            if (gust)
            {
                dots.Add(at, velocity, life, 0.6f, 0.8f, new Color32(255, 255, 255, 190));
            }
            else
            {
                dots.Add(at, velocity, life, 0.42f, 0.42f, new Color32(255, 255, 255, 150));
            }
        }

        return debt;
    }

    /// <summary>Foam streaks on the sea every 9 m of travel while the sea is in the view.</summary>
    private void SeaStreaks(float dt, Vector2 centre, float half, float width)
    {
        float right = centre.X + width / 2f, travel = MathF.Abs(_velocity.X) * dt;
        float seaR = _world.TryGetSeaSurfaceY(right, out float s) ? s : 0f;
        if (centre.Y - half < seaR + 2f)
        {
            for (_planeCapWay += travel; _planeCapWay >= 9f; _planeCapWay -= 9f)
            {
                float x = right + 4f + 16f * R;
                float y = (_world.TryGetSeaSurfaceY(x, out float sea) ? sea : seaR) + 0.1f;
                _dots.Add(new Vector2(x, y), new Vector2(2f * R - 2f, 0f), 2.2f + 0.8f * R, 0.4f + 0.2f * R, 0.5f + 0.3f * R, new Color32(255, 255, 255, 240));
            }
        }

        ScudGroups(travel, centre, half, width, right, seaR);
    }

    /// <summary>Low scud: a group of puffs every few metres of travel, densest with the view centred in the scud band
    /// 95 to 140 m over the sea, parting round the plane. None while the sky draws its own cloud decks.</summary>
    private void ScudGroups(float travel, Vector2 centre, float half, float width, float right, float seaR)
    {
        if (_world.SkyDrawsClouds)
        {
            return;
        }

        float speed = _velocity.Length();
        float gap = ScudGap(centre.Y, seaR, half);
        for (_planeScudWay += travel; _planeScudWay >= gap; _planeScudWay -= gap)
        {
            ScudGroup(_scud, _random, centre.Y, half, right, seaR, width, speed);
        }

        // Scud parts round any plane, the small ones too: only the answers that spread over the plane's length ask
        // for a box wider than 10 m.
        if (_boundsKnown && !_mode.Impacted)
        {
            _scud.PartScud((_boundsMin + _boundsMax) / 2f, ((_boundsMax - _boundsMin) / 2f) + new Vector2(6f, 9f), _frameDt, _velocity.X);
        }
    }

    /// <summary>Metres of travel between scud groups: 3.2 with the view centred 117.5 m over the sea, 20 far from it.</summary>
    internal static float ScudGap(float centreY, float seaR, float half) =>
        20f - 16.8f * Clamp01(1f - MathF.Abs(centreY - seaR - 117.5f) / (half + 22.5f));

    /// <summary>One scud group entering at the right edge at a random height of the view: three large dense puffs in
    /// the band 95 to 140 m over the sea, elsewhere two small thin ones (three tries in ten make none), none below
    /// 14 m. Returns the puffs made.</summary>
    internal static int ScudGroup(PlaneDots scud, Random random, float centreY, float half, float right, float seaR, float width, float speed)
    {
        float m = centreY + (2f * Draw(random) - 1f) * half;
        float alt = m - seaR;
        if (alt < 14f)
        {
            return 0;
        }

        float k, alpha;
        int puffs;
        if (alt > 95f && alt < 140f)
        {
            k = 18f + 16f * Draw(random);
            puffs = 3;
            alpha = 215f + 35f * Draw(random);
        }
        else
        {
            if (Draw(random) < 0.3f)
            {
                return 0;
            }

            k = 8f + 7f * Draw(random);
            puffs = 2;
            alpha = 140f + 50f * Draw(random);
        }

        float x0 = right + k + 12f * Draw(random);
        float life = (2f * k + width) * 2.4f / MathF.Max(speed, 30f);
        var white = new Color32(255, 255, 255, (byte)Math.Clamp((int)alpha, 0, 255));
        for (int i = 0; i < puffs; i++)
        {
            var at = new Vector2(x0 + 0.55f * k * i, m + k * (0.24f * Draw(random) - 0.12f));
            scud.Add(at, Vector2.Zero, life, k * (0.8f + 0.3f * Draw(random)), k * (1f + 0.3f * Draw(random)), white, 0.05f);
        }

        return puffs;
    }

    private static float Draw(Random random) => (float)random.NextDouble();

    /// <summary>Spray lines low over the sea in fast flight: none below 25 m/s, the full 26 a second from 65 m/s when the
    /// sea fills the lower view; a long frame counts as 0.1 s.</summary>
    private void WaterLines(float dt, Vector2 centre, float half, float width, float speed)
    {
        float s = Clamp01((speed - 25f) / 40f);
        float right = centre.X + width / 2f;
        float seaR = _world.TryGetSeaSurfaceY(right, out float surface) ? surface : 0f;
        float near = Clamp01((seaR + 10f - (centre.Y - half)) / 18f);
        if (s <= 0f || near <= 0f)
        {
            return;
        }

        for (_planeWaterLineDebt += WaterLineRate(speed, near) * MathF.Min(dt, 0.1f); _planeWaterLineDebt >= 1f; _planeWaterLineDebt -= 1f)
        {
            float x = right + 2f + 28f * R;
            float y = (_world.TryGetSeaSurfaceY(x, out float sea) ? sea : seaR) + (0.35f + 0.65f * R) * (0.4f + 4.6f * R);
            _dots.Add(new Vector2(x, y), new Vector2(-(2f + 6f * R), 0f), (width + 40f) / MathF.Max(speed, 30f), 0.28f + 0.22f * R, 0.4f + 0.22f * R,
                new Color32(255, 255, 255, (byte)(150f + 65f * R)));
            _planeWaterLinesMade++;
        }
    }

    /// <summary>Water lines a second at that speed with the sea reaching <paramref name="near"/> (0..1) into the view.</summary>
    internal static float WaterLineRate(float speed, float near) => 26f * Clamp01((speed - 25f) / 40f) * Clamp01(near);
}
