using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The sea's answer to the plane: the wash it throws up skimming the water (spray off the sea under it, a mist of
// streaks about it, foam streaks left behind) and the splash when it hits the sea (a wall of spray, tallest toward its
// leading end, and pieces thrown up).
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>The wash starts this high over the sea, m, and is in full at the surface.</summary>
    public const float WashHeight = 45f;

    /// <summary>The wash and the splash in full from this airspeed, m/s.</summary>
    public const float WashFullSpeed = 65f;

    /// <summary>The name and drawing order of the impact's water columns.</summary>
    public const string SplashName = "Plane Sea Splash (Runtime)";

    public const int SplashSortingOrder = 46;

    private float _planeWashDebt, _planeMistDebt, _planeFoamWay;
    private bool _planeSplashed;
    private Presentation.Effects.DivuvoDarazodozSplash? _splash;
    private bool _splashTried;

    /// <summary>Water columns thrown up by the last impact.</summary>
    public int SplashColumns { get; private set; }

    /// <summary>The columns' layer, made at the first impact (null where it cannot be drawn).</summary>
    private Presentation.Effects.DivuvoDarazodozSplash? Splash
    {
        get
        {
            if (_splash is null && !_splashTried)
            {
                _splashTried = true;
                _splash = _world.MakeSeaSplash(SplashName, SplashSortingOrder);
            }

            return _splash;
        }
    }

    /// <summary>Wash dots (spray, mist and foam) made this round.</summary>
    public int WashMade { get; private set; }

    /// <summary>Spray and debris dots of the last impact splash (0 before one).</summary>
    public int SplashSpray { get; private set; }

    public int SplashDebris { get; private set; }

    /// <summary>Spray dots a second of the wash at <paramref name="low"/> (1 at the surface) and share <paramref name="k"/>
    /// of the full speed.</summary>
    public static float WashSprayRate(float low, float k) => (110f * MathF.Sqrt(low) + 260f * low * low) * k;

    /// <summary>Spray dots of an impact splash at <paramref name="kmh"/>: 110 at 90 km/h and slower, 220 from 300 km/h.</summary>
    public static int SplashSprayCount(float kmh) =>
        (int)MathF.Round(110f + 110f * Math.Clamp((kmh - 90f) / 210f, 0f, 1f), MidpointRounding.ToEven);

    private void ResetSpray()
    {
        _planeWashDebt = _planeMistDebt = _planeFoamWay = 0f;
        _planeSplashed = false;
        WashMade = SplashSpray = SplashDebris = SplashColumns = ToolsSplashes = 0;
        _splash?.Clear();
    }

    /// <summary>The world was recentred: the water columns move with it.</summary>
    public void RebaseSplash(float offsetX) => _splash?.Rebase(offsetX);

    private void UpdateSpray(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_splash is { } columns)
        {
            float daylight = _world.Daylight(out Vector4 night);
            columns.Step(dt, daylight, night);
        }

        if (points.IsEmpty)
        {
            return;
        }

        if (_mode.Impacted && !_planeSplashed)
        {
            _planeSplashed = true;
            ImpactSplash();
            PlaneImpactWall();
        }
    }

    /// <summary>A column of sea thrown up at <paramref name="x"/> by something small meeting the water (a pilot going
    /// in or coming up), as big as <paramref name="size"/>, for 1.8 s; nothing where the columns cannot be drawn.</summary>
    public void ToolsSplash(float x, float size)
    {
        if (Splash is { } splash)
        {
            splash.Add(new Vector2(x, SeaAt(x, 0f)), size, 1.8f, true);
            ToolsSplashes++;
        }
    }

    /// <summary>Columns thrown up by <see cref="ToolsSplash"/> this round.</summary>
    public int ToolsSplashes { get; private set; }

    /// <summary>Makes the columns' layer ahead of its first splash, so it is not made in the frame a pilot meets the
    /// sea; true when it can be drawn.</summary>
    public bool PrepareSplash() => Splash is not null;

    private float SeaAt(float x, float fallback) => _world.TryGetSeaSurfaceY(x, out float y) && float.IsFinite(y) ? y : fallback;

    /// <summary>The sea thrown up under a plane skimming it, from the pilot's reading of the main piece: the ticks' time,
    /// its lowest point and its span along x. The plane's velocity is the law's, as it last flew.</summary>
    public void Wash(float dt, float lowX, float lowY, float minX, float maxX)
    {
        if (dt <= 0f || _mode.Impacted)
        {
            return;
        }

        float s0 = SeaAt(lowX, 0f);
        float low = 1f - Math.Clamp((lowY - s0) / WashHeight, 0f, 1f);
        if (low <= 0f)
        {
            return;
        }

        var v = new Vector2(_mode.Law.Vx, _mode.Law.Vy);
        float speed = v.Length(), k = MathF.Min(speed / WashFullSpeed, 1f), dir = v.X >= 0f ? 1f : -1f;
        dt = MathF.Min(dt, 0.1f);
        for (_planeWashDebt += dt * WashSprayRate(low, k); _planeWashDebt >= 1f; _planeWashDebt -= 1f)
        {
            float x = minX + R * (maxX - minX);
            _dots.Add(new Vector2(x, SeaAt(x, s0) + 0.2f), new Vector2(-dir * speed * (0.3f + 0.3f * R), 4f + 5f * R + 9f * low * low * (0.4f + 0.6f * R)),
                0.6f + 0.5f * R, 0.9f + R, (0.6f + 0.6f * low) * (3.5f + 3f * R), new Color32(236, 246, 255, (byte)(170f + 70f * low)));
            WashMade++;
        }

        for (_planeMistDebt += 110f * dt * low * k; _planeMistDebt >= 1f; _planeMistDebt -= 1f)
        {
            float x = minX - 12f + R * (maxX - minX + 12f);
            _dots.Add(new Vector2(x, SeaAt(x, s0) + (3f * low + 0.9f) * R + 0.3f), new Vector2(-dir * speed * (0.25f + 0.25f * R), 2f * R),
                0.3f + 0.25f * R, 0.45f, 0.7f, new Color32(255, 255, 255, (byte)(120f + 100f * low)));
            WashMade++;
        }

        float step = 7f - 4.8f * low;
        for (_planeFoamWay += dt * MathF.Abs(v.X); _planeFoamWay >= step; _planeFoamWay -= step)
        {
            float x = lowX + 20f * R - 14f;
            _dots.Add(new Vector2(x, SeaAt(x, s0) + 0.12f), new Vector2(-1.5f * dir, 0f), 1.8f + R, 0.22f + 0.12f * R, 0.4f + 0.2f * R,
                new Color32(255, 255, 255, (byte)(140f + 90f * low)));
            WashMade++;
        }
    }

    /// <summary>Spray dots of the last impact's wall along the wreck, with the foam streaks it leaves on the sea.</summary>
    public int SeaWallDots { get; private set; }

    /// <summary>The wall of spray along the whole wreck where it meets the sea: 44 points over the box the camera frames
    /// it by, the spray thrown higher toward the end that leads, each third point leaving a foam streak that rides the
    /// sea; nothing when that box is too small to read.</summary>
    private void PlaneImpactWall()
    {
        if (!_world.ShipFocusBounds(out Bounds focus) || !(2f * focus.Extents.X > 10f) || !float.IsFinite(focus.Center.X))
        {
            return;
        }

        float left = focus.Min.X, width = 2f * focus.Extents.X, vx = _velocity.X;
        float g = MathF.Max(_velocity.Length(), _mode.ImpactKmh / 3.6f), h = vx < 0f ? -g : g, q = Math.Clamp(g / 70f, 0f, 1f);
        for (int i = 0; i < 44; i++)
        {
            float x = left + (width * Math.Clamp(i / 43f, 0f, 1f)) + ((2f * R) - 1f);
            if (!_world.TryGetSeaSurfaceY(x, out float sea))
            {
                continue;
            }

            float share = width > 0f ? Math.Clamp((x - left) / width, 0f, 1f) : 0f;
            if (vx < 0f)
            {
                share = 1f - share;
            }

            _dots.Add(new Vector2(x, sea + 0.3f), new Vector2(h * (0.08f + (0.22f * R)), (0.55f + (0.45f * q)) * (8f + (12f * R)) * (0.7f + (0.5f * share))),
                0.9f + (0.6f * R), 0.8f + (0.5f * R), 3f + (1.8f * R), new Color32(246, 250, 255, 235));
            _dots.Add(new Vector2(x + R - 0.5f, sea + 0.2f), new Vector2(h * (0.04f + (0.1f * R)), (0.6f + (0.4f * q)) * (3f + (5f * R))),
                0.7f + (0.4f * R), 1f + (0.6f * R), 2.4f + (1.2f * R), new Color32(250, 252, 255, 225));
            SeaWallDots += 2;
            if (i % 3 == 0)
            {
                float life = 2f + (0.8f * R);
                _dots.PressDot(new Vector2(x, sea + 0.04f), new Vector2(0.18f * h, 0f), life, 0.3f, 0.5f, new Color32(255, 255, PlaneDots.SeaStreakBlue, 235), aged: 0.2f);
                SeaWallDots++;
            }
        }
    }

    /// <summary>The splash of the plane meeting the sea, over the box the camera frames the wreck by (its pieces of
    /// note, so a crumb thrown far off does not stretch the splash), or 28 m either side of the plane's middle when that
    /// box is too small to read.</summary>
    private void ImpactSplash()
    {
        float kmh = _mode.ImpactKmh, power = Math.Clamp((kmh - 90f) / 210f, 0f, 1f);
        float cx, h;
        if (_world.ShipFocusBounds(out Bounds focus) && 2f * focus.Extents.X > 10f && float.IsFinite(focus.Center.X))
        {
            cx = focus.Center.X;
            h = focus.Extents.X;
        }
        else
        {
            cx = _mode.Law.Cx;
            h = 28f;
        }

        float s0 = SeaAt(cx, 0f), vx = _velocity.X;
        // Two columns of water: the tall one where the nose went in, a lower one behind it.
        float d = vx >= 0f ? 1f : -1f, front = cx + 0.35f * d * h, back = cx - 0.45f * d * h;
        if (Splash is { } splash)
        {
            splash.Add(new Vector2(front, SeaAt(front, s0)), 12f + 14f * power, 1.9f, true);
            splash.Add(new Vector2(back, SeaAt(back, s0)), 7f + 8f * power, 1.5f, true);
            SplashColumns = 2;
        }

        int n = SplashSprayCount(kmh);
        for (int i = 0; i < n; i++)
        {
            float x = cx - h - 3f + R * (2f * h + 11f);
            float a = Math.Clamp(1f - MathF.Abs(x - (cx + 0.3f * h)) / (h + 8f), 0f, 1f);
            _dots.Add(new Vector2(x, SeaAt(x, s0) + 0.2f), new Vector2(vx * (0.3f * R + 0.05f) + 8f * R - 4f, 7f * R + 6f + (16f * power + 12f) * a * (0.7f * R + 0.3f)),
                0.9f * R + 0.9f, 0.35f * R + 0.35f, 0.8f * R + 0.9f, new Color32(240, 248, 255, 235));
        }

        for (int i = 0; i < 22; i++)
        {
            _dots.Add(new Vector2(cx + 0.3f * h + 2f * h * R - h, s0 + 5f * R + 1f), new Vector2(vx * (0.4f * R + 0.1f) + 16f * R - 8f, 14f * R + 8f),
                R + 1.2f, 0.5f * R + 0.5f, 0.4f, new Color32(232, 236, 242, 255), debris: true);
        }

        SplashSpray = n;
        SplashDebris = 22;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_SPLASH kmh=" + kmh.ToString("0", c) + " spray=" + n.ToString(c) + " half=" + h.ToString("0.0", c));
    }
}
