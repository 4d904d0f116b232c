using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The fighter's pilot (two in the two-seater): seated in the cockpit while the plane flies; once it hits the sea he
/// leaps out with the cockpit's motion, as soon as the cockpit has all but stopped (0.45 s at the earliest) and 4 s
/// after the hit at the latest, the second 0.3 s after the first; a cockpit already at the water lets him come up
/// from the sea. Out of the cockpit he is one of the crew dolls, in a life vest of his own: he falls, splashes in and
/// stays afloat. Seated, he is painted into the plane's picture behind his canopy's glass; once out, the picture
/// shows the empty cockpit.
/// </summary>
internal sealed class DivuvoPlanePilot : IDisposable
{
    public const float LeaveAfter = 0.45f, LeaveLatest = 4f, StillSpeed = 4f;

    /// <summary>The figure's height in the picture's scale (m): the foot leaves this share of it below the head.</summary>
    public const float FigureHeight = 5.25f, FootBelowHead = 0.55f;

    public const float LeapUp = 8.5f, LeapAhead = 3f, SecondAfter = 0.3f;

    /// <summary>The pilots each fighter seats; the airliner has none (its people are the cabin's passengers).</summary>
    public static IReadOnlyList<PilotSeat> PilotSeats => DivuvoPlanePilotArt.Seats;

    /// <summary>The pictures of a plane with its pilot and with its cockpit empty.</summary>
    public static string PilotSkinResource(string plane) => "Plane/" + plane + "_exterior_pilot";

    public static string EmptySkinResource(string plane) => "Plane/" + plane + "_exterior_empty";

    /// <summary>The seat of a plane; null for a plane without one.</summary>
    public static PilotSeat? PilotSeatOf(string? plane)
    {
        foreach (PilotSeat seat in PilotSeats)
        {
            if (seat.Plane == plane)
            {
                return seat;
            }
        }

        return null;
    }

    /// <summary>Where along the picture (from the tail, as a share of its width) the cockpit is looked for: the
    /// fuselage's top between these is the canopy.</summary>
    public const float CockpitFrom = 0.55f, CockpitTo = 0.8f;

    /// <summary>The pilot's overalls.</summary>
    public static readonly Engine.Graphics.Color32 Overalls = new(236, 128, 40, 255);

    private readonly DivuvoPlaneMode _mode;
    private readonly Func<Vector2, Vector2, bool> _spawn;
    private readonly Func<DivuvoCrewDollWorld?> _crew;
    private readonly Func<float, float?> _sea;
    private readonly int[] _dolls = [-1, -1];
    private readonly bool[] _wet = new bool[2];
    private readonly Vector2[] _foot = new Vector2[2], _velocity = new Vector2[2];
    private readonly bool[] _burst = new bool[2];
    private int _round = -1;
    private float _clock;
    private float _hitAt = -1f, _outAt = -1f;
    private int _heads;
    private int _point = -1;
    private Vector2 _pointWas, _way;
    private bool _pointRead;
    private readonly Func<(ResourceStore? Resources, Material? Hull)> _skin;
    private Texture2D? _pilotSkin, _pilotEmpty;
    private string? _pilotSkinOf;
    private Texture? _plain;
    private Material? _hull;
    private bool _missingTold;
    private float _prepareMs = -1f, _leaveMs = -1f, _firstFlyMs = -1f, _flyMaxMs = -1f;
    private bool _costsLogged;

    /// <param name="spawn">Puts a pilot doll in the world at its foot with its velocity; false when refused.</param>
    /// <param name="crew">The crowd the pilot dolls live in.</param>
    /// <param name="sea">The sea's height at an x; null where unknown.</param>
    /// <param name="skin">Where the pilot's pictures are read from and the hull's material that shows the plane's
    /// picture (either null while there is none).</param>
    public DivuvoPlanePilot(DivuvoPlaneMode mode, Func<Vector2, Vector2, bool> spawn, Func<DivuvoCrewDollWorld?> crew, Func<float, float?> sea,
        Func<(ResourceStore? Resources, Material? Hull)>? skin = null)
    {
        _mode = mode;
        _spawn = spawn;
        _crew = crew;
        _sea = sea;
        _skin = skin ?? (static () => (null, null));
    }

    /// <summary>The hull shows a pilot picture: the pilot seated, or the empty cockpit he left.</summary>
    public bool SkinShown => _hull is { } hull && _pilotSkin is not null && (ReferenceEquals(hull.MainTexture, _pilotSkin) || ReferenceEquals(hull.MainTexture, _pilotEmpty));

    /// <summary>The hull shows the empty cockpit.</summary>
    public bool EmptyShown => _hull is { } hull && _pilotEmpty is not null && ReferenceEquals(hull.MainTexture, _pilotEmpty);

    /// <summary>What the pilot cost this flight: the seating, the leap and the first and longest frame of the flight
    /// after it, in milliseconds (-1 not measured).</summary>
    public string Costs
    {
        get
        {
            CultureInfo c = CultureInfo.CurrentCulture;
            return "prepare_ms=" + _prepareMs.ToString("0.00", c) + " leave_ms=" + _leaveMs.ToString("0.00", c) + " fly_first_ms=" + _firstFlyMs.ToString("0.00", c)
                + " fly_max_ms=" + _flyMaxMs.ToString("0.00", c) + " prepared=1";
        }
    }

    private static float Ms(long from) => (float)Stopwatch.GetElapsedTime(from).TotalMilliseconds;

    public PilotStage Stage { get; private set; }

    /// <summary>Pilots out of the cockpit, and those that reached the sea.</summary>
    public int PilotsOut { get; private set; }

    public int PilotsWet { get; private set; }

    /// <summary>The plane point under the pilot's head; -1 none.</summary>
    public int Point => _point;

    /// <summary>The crowd's index of each pilot out (-1 before he leaves).</summary>
    public int DollOf(int pilot) => _dolls[pilot];

    /// <summary>The pilot leaves a plane that met the sea once its cockpit has all but stopped, at the earliest
    /// <see cref="LeaveAfter"/> after the hit (and only once the cockpit's motion has been read), and at the latest
    /// <see cref="LeaveLatest"/> after it whatever it does.</summary>
    public static bool Leaves(float sinceHit, bool cockpitRead, float cockpitSpeed) =>
        sinceHit >= LeaveLatest || (sinceHit >= LeaveAfter && cockpitRead && cockpitSpeed < StillSpeed);

    public enum PilotStage
    {
        None = 0,
        Seated = 1,
        Out = 2,
    }

    /// <summary>How many pilots a plane seats.</summary>
    public static int HeadsOf(string planeId) => PilotSeatOf(planeId)?.Heads.Length ?? 0;

    /// <summary>The cockpit on the airframe: the point at the top of the fuselage between <see cref="CockpitFrom"/>
    /// and <see cref="CockpitTo"/> of the picture's width, the picture's up told from how its v follows the world's
    /// height; -1 with fewer than 16 points or none in that stretch.</summary>
    internal static int CockpitPoint(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (points.Length < 16)
        {
            return -1;
        }

        double my = 0, mv = 0, n = 0;
        foreach (ShipRenderVertex p in points)
        {
            if (float.IsFinite(p.Y))
            {
                my += p.Y;
                mv += p.V;
                n++;
            }
        }

        if (n == 0)
        {
            return -1;
        }

        my /= n;
        mv /= n;
        double cov = 0;
        foreach (ShipRenderVertex p in points)
        {
            cov += float.IsFinite(p.Y) ? (p.Y - my) * (p.V - mv) : 0;
        }

        bool vUp = cov > 0;
        int best = -1;
        float top = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            float u = points[i].U, h = vUp ? points[i].V : 1f - points[i].V;
            if (float.IsFinite(points[i].X) && u >= CockpitFrom && u <= CockpitTo && h > top)
            {
                top = h;
                best = i;
            }
        }

        return best;
    }

    /// <summary>One plane frame: seat the pilot, watch the cockpit after the hit, let him go, and follow him into the sea.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock += dt;
        if (!_mode.Game || frame.Snapshot is not { } snapshot)
        {
            ShowPlain();
            return;
        }

        if (_mode.Sessions != _round)
        {
            _round = _mode.Sessions;
            ShowPlain();
            RoundReset();
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        CultureInfo c = CultureInfo.CurrentCulture;
        switch (Stage)
        {
            case PilotStage.None:
            {
                _heads = HeadsOf(_mode.PlaneId);
                if (_heads == 0 || _mode.Impacted || (_point = CockpitPoint(points)) < 0)
                {
                    return;
                }

                long from = Stopwatch.GetTimestamp();
                bool skin = ShowSkin(_mode.PlaneId, empty: false);
                _prepareMs = Ms(from);
                Stage = PilotStage.Seated;
                Log.Info("DIVUVO_MVP_PLANE_PILOT seated plane=" + _mode.PlaneId + " pilots=" + _heads.ToString(c) + " point=" + _point.ToString(c)
                    + " skin=" + (skin ? "1" : "0") + " prepare_ms=" + _prepareMs.ToString("0.00", c));
                return;
            }

            case PilotStage.Seated:
                if (!SkinShown)
                {
                    // A hull made again (a new picture of the same plane) is painted with its pilot again.
                    ShowSkin(_mode.PlaneId, empty: false);
                }

                if (!_mode.Impacted)
                {
                    return;
                }

                if (_hitAt < 0f)
                {
                    _hitAt = _clock;
                    _way = _mode.Velocity;
                    _pointRead = false;
                }

                WatchCockpit(points, dt);
                if (Leaves(_clock - _hitAt, _pointRead, _way.Length()))
                {
                    long from = Stopwatch.GetTimestamp();
                    Leave(points);
                    _leaveMs = Ms(from);
                }

                return;
            default:
            {
                long from = Stopwatch.GetTimestamp();
                Fly();
                float ms = Ms(from);
                _firstFlyMs = _firstFlyMs < 0f ? ms : _firstFlyMs;
                _flyMaxMs = MathF.Max(_flyMaxMs, ms);
                if (!_costsLogged && PilotsOut > 0 && PilotsWet >= PilotsOut)
                {
                    _costsLogged = true;
                    Log.Info("DIVUVO_MVP_PLANE_PILOT costs " + Costs);
                }

                return;
            }
        }
    }

    /// <summary>Puts the pilot's picture (or the empty cockpit's) on the hull, read for this plane on first need; false
    /// when the plane has no such picture or there is no hull. A picture of another size than the hull's own is not
    /// the plane's and is not shown.</summary>
    private bool ShowSkin(string plane, bool empty)
    {
        (ResourceStore? resources, Material? hull) = _skin();
        if (hull is null || resources is null)
        {
            return false;
        }

        if (_pilotSkinOf != plane)
        {
            ShowPlain();
            _pilotSkin?.Dispose();
            _pilotEmpty?.Dispose();
            _pilotSkin = _pilotEmpty = null;
            _pilotSkinOf = plane;
            _missingTold = false;
            string withPilot = PilotSkinResource(plane), without = EmptySkinResource(plane);
            bool has = resources.Exists(withPilot), hasEmpty = resources.Exists(without);
            if (has && hasEmpty)
            {
                _pilotSkin = Texture2D.Load(resources, withPilot, mipChain: true);
                _pilotEmpty = Texture2D.Load(resources, without, mipChain: true);
            }
            else if (!_missingTold)
            {
                _missingTold = true;
                Log.Warning("DIVUVO_MVP_PLANE_PILOT_MISSING plane=" + plane + " skin=" + has + " empty=" + hasEmpty);
            }
        }

        Texture? now = hull.MainTexture;
        if (_pilotSkin is null || _pilotEmpty is null || now is null)
        {
            return false;
        }

        if (!ReferenceEquals(now, _pilotSkin) && !ReferenceEquals(now, _pilotEmpty))
        {
            if (now.Width != _pilotSkin.Width || now.Height != _pilotSkin.Height)
            {
                return false;
            }

            _plain = now;
            _hull = hull;
            _pilotSkin.FilterMode = _pilotEmpty.FilterMode = now.FilterMode;
            _pilotSkin.WrapMode = _pilotEmpty.WrapMode = TextureWrapMode.Clamp;
        }

        hull.MainTexture = empty ? _pilotEmpty : _pilotSkin;
        return true;
    }

    /// <summary>The hull's own picture back where a pilot picture is shown.</summary>
    private void ShowPlain()
    {
        if (_hull is { } hull && _plain is { IsDisposed: false } plain && SkinShown)
        {
            hull.MainTexture = plain;
        }

        _hull = null;
        _plain = null;
    }

    /// <summary>Gives the hull its own picture back and frees the pilot's.</summary>
    public void Dispose()
    {
        ShowPlain();
        _pilotSkin?.Dispose();
        _pilotEmpty?.Dispose();
        _pilotSkin = _pilotEmpty = null;
        _pilotSkinOf = null;
    }

    /// <summary>The cockpit's speed, eased over 0.15 s; a jump of 15 m or more (a rebase, a break) is no motion.</summary>
    private void WatchCockpit(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        if ((uint)_point >= (uint)points.Length || !float.IsFinite(points[_point].X) || !float.IsFinite(points[_point].Y) || dt <= 0f)
        {
            return;
        }

        var at = new Vector2(points[_point].X, points[_point].Y);
        if (_pointRead && Vector2.Distance(at, _pointWas) < 15f)
        {
            _way += (((at - _pointWas) / dt) - _way) * Math.Clamp(dt / 0.15f, 0f, 1f);
        }

        _pointWas = at;
        _pointRead = true;
    }

    private void Leave(ReadOnlySpan<ShipRenderVertex> points)
    {
        Stage = PilotStage.Out;
        _outAt = _clock;
        ShowSkin(_mode.PlaneId, empty: true);
        Vector2 head = (uint)_point < (uint)points.Length && float.IsFinite(points[_point].X)
            ? new Vector2(points[_point].X, points[_point].Y)
            : new Vector2(_mode.Law.Cx, MathF.Max(_mode.Law.Cy, 0f));
        float sea = _sea(head.X) ?? 0f;
        float ahead = _mode.Velocity.X < 0f ? -LeapAhead : LeapAhead;
        PilotsOut = Math.Min(2, _heads);
        for (int i = 0; i < PilotsOut; i++)
        {
            _burst[i] = head.Y < sea + 0.3f;
            _foot[i] = _burst[i] ? new Vector2(head.X, sea) : new Vector2(head.X, head.Y - (FootBelowHead * FigureHeight));
            _velocity[i] = new Vector2(ahead + _way.X, MathF.Max(0f, _way.Y) + LeapUp);
            _dolls[i] = -1;
            _wet[i] = false;
        }

        CultureInfo c = CultureInfo.CurrentCulture;
        Log.Info("DIVUVO_MVP_PLANE_PILOT out plane=" + _mode.PlaneId + " pilots=" + PilotsOut.ToString(c) + " at=" + _foot[0].X.ToString("0.0", c) + ","
            + _foot[0].Y.ToString("0.0", c) + " after=" + (_clock - _hitAt).ToString("0.00", c) + " cockpit_way=" + _way.X.ToString("0.0", c) + ","
            + _way.Y.ToString("0.0", c) + " from_sea=" + (_burst[0] ? "1" : "0") + (PilotsOut > 1 ? "," + (_burst[1] ? "1" : "0") : string.Empty));
        _mode.PilotJump(PilotsOut);
        Fly();
    }

    /// <summary>Each pilot joins the crowd when his turn comes; one reaching the sea is noted once.</summary>
    private void Fly()
    {
        DivuvoCrewDollWorld? crew = _crew();
        for (int i = 0; i < PilotsOut; i++)
        {
            if (_dolls[i] < 0 && _clock - _outAt >= SecondAfter * i)
            {
                _dolls[i] = crew?.Count ?? -1;
                if (!_spawn(_foot[i], _velocity[i]))
                {
                    Log.Info("DIVUVO_MVP_PLANE_PILOT refused k=" + i.ToString(CultureInfo.CurrentCulture));
                    _dolls[i] = int.MaxValue;
                }

                crew = _crew();
            }

            int d = _dolls[i];
            if (_wet[i] || crew is null || d < 0 || d >= crew.Count)
            {
                continue;
            }

            ref readonly DivuvoCrewDollWorld.Doll doll = ref crew.DollAt(d);
            if (doll.State == DivuvoCrewDollState.Water || _burst[i])
            {
                _wet[i] = true;
                PilotsWet++;
                CultureInfo c = CultureInfo.CurrentCulture;
                Log.Info("DIVUVO_MVP_PLANE_PILOT wet k=" + i.ToString(c) + " x=" + doll.Chest.X.ToString("0.0", c) + " after=" + (_clock - _outAt).ToString("0.00", c));
            }
        }
    }

    private void RoundReset()
    {
        Stage = PilotStage.None;
        _point = -1;
        _pointRead = false;
        _hitAt = _outAt = -1f;
        PilotsOut = PilotsWet = 0;
        _dolls[0] = _dolls[1] = -1;
        _wet[0] = _wet[1] = false;
        _burst[0] = _burst[1] = false;
        _prepareMs = _leaveMs = _firstFlyMs = _flyMaxMs = -1f;
        _costsLogged = false;
    }
}
