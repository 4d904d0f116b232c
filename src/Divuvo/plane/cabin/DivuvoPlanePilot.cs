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
/// from the sea. Out of the cockpit he is a figure of his own in an orange suit and life vest: he leaps, tumbles,
/// splashes in and stays afloat, bobbing. Seated, he is painted into the plane's picture behind his canopy's glass; once out, the picture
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

    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneLooks _looks;
    private readonly Func<Audio.DivuvoPlaneAudio?> _audio;
    private readonly DivuvoPlanePilotView _view = new();
    private readonly PilotBody[] _bodies = new PilotBody[2];
    private bool _leftward;
    private readonly Func<float, float?> _sea;
    private int _round = -1;
    // The plane of the round the pilot sits in. The mode names the next plane as soon as a switch is asked, while the
    // old one still flies behind the veil: the pilot stays with the airframe whose points he is drawn on.
    private string _plane = "airliner";
    private float _clock;
    private float _hitAt = -1f;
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

    /// <param name="looks">The plane's looks: the layer the pilots are drawn in, the splashes' dots, and where the
    /// pilot's pictures are read from.</param>
    /// <param name="sea">The sea's height at an x; null where unknown.</param>
    /// <param name="hull">The hull's material that shows the plane's picture (null while there is none).</param>
    /// <param name="audio">The plane's audio, for the canopy and the splashes (null without sound).</param>
    public DivuvoPlanePilot(DivuvoPlaneMode mode, DivuvoPlaneLooks looks, Func<float, float?> sea, Func<Material?> hull, Func<Audio.DivuvoPlaneAudio?>? audio = null)
    {
        _mode = mode;
        _audio = audio ?? (static () => null);
        _looks = looks;
        _sea = sea;
        _skin = () => (looks.Resources, hull());
    }

    /// <summary>The hull shows a pilot picture: the pilot seated, or the empty cockpit he left.</summary>
    public bool SkinShown => _hull is { } hull && _pilotSkin is not null && (ReferenceEquals(hull.MainTexture, _pilotSkin) || (_pilotEmpty is not null && ReferenceEquals(hull.MainTexture, _pilotEmpty)));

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

    /// <summary>Each pilot's foot and the pose his figure was drawn in last (null before his turn or not out).</summary>
    public Vector2 FootOf(int pilot) => _bodies[pilot].Foot;

    public DivuvoPlanePilotView.Pose?[] Poses { get; } = new DivuvoPlanePilotView.Pose?[2];

    /// <summary>Pilot figures drawn in the last frame.</summary>
    public int FiguresDrawn => _view.Drawn;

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

    /// <summary>Whether the picture's v grows with the world's height, told from how the points' v follows their
    /// height; null with fewer than 16 points.</summary>
    internal static bool? FindUp(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (points.Length < 16)
        {
            return null;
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
            return null;
        }

        my /= n;
        mv /= n;
        double cov = 0;
        foreach (ShipRenderVertex p in points)
        {
            cov += float.IsFinite(p.Y) ? (p.Y - my) * (p.V - mv) : 0;
        }

        return cov > 0;
    }

    /// <summary>Pieces of the broken plane this small or smaller are bits torn off; a head is not looked for on them.</summary>
    public const int HeadPieceLeast = 8;

    /// <summary>The point under a pixel <paramref name="px"/> (y down) of a plane's picture of size
    /// <paramref name="picture"/>: the nearest by texture coordinates. Given the pieces' sizes (a broken plane), only
    /// points on pieces of at least <see cref="HeadPieceLeast"/> points are looked at first, every point when none is
    /// there. -1 when no point has a position.</summary>
    internal static int HeadPoint(ReadOnlySpan<ShipRenderVertex> points, Vector2 px, Vector2 picture, bool vUp, Func<int, int>? pieceSize = null)
    {
        if (picture.X <= 0f || picture.Y <= 0f)
        {
            return -1;
        }

        float u = px.X / picture.X, v = px.Y / picture.Y;
        v = vUp ? 1f - v : v;
        int best = -1;
        for (int pass = pieceSize is null ? 1 : 0; pass < 2 && best < 0; pass++)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i < points.Length; i++)
            {
                if (!float.IsFinite(points[i].X) || (pass == 0 && pieceSize!(i) < HeadPieceLeast))
                {
                    continue;
                }

                float du = points[i].U - u, dv = points[i].V - v, d = (du * du) + (dv * dv);
                if (d < nearest)
                {
                    nearest = d;
                    best = i;
                }
            }
        }

        return best;
    }

    /// <summary>The point under pilot <paramref name="k"/>'s head in the plane's picture; -1 without one.</summary>
    private int HeadOf(ReadOnlySpan<ShipRenderVertex> points, int k)
    {
        if (PilotSeatOf(_plane) is not { } seat || k >= seat.Heads.Length)
        {
            return -1;
        }

        Texture? picture = _skin().Hull?.MainTexture;
        Vector2 size = picture is { Width: > 0, Height: > 0 } ? new Vector2(picture.Width, picture.Height) : DivuvoPlaneFeel.ExteriorSize;
        return HeadPoint(points, seat.Heads[k], size, _vUp, _mode.Impacted ? _mode.Pieces.PieceSizeOf : null);
    }

    private bool _vUp;

    /// <summary>0: the figures' drawing not warmed this flight; 1: one tiny figure drawn at seating, hidden at the
    /// next step; 2: done.</summary>
    private int _warm;

    /// <summary>One plane frame: seat the pilot, watch the cockpit after the hit, let him go, and follow him into the sea.
    /// The pilot is dressing on the plane: a fault of his is logged and the plane and its tools fly on.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        try
        {
            Step(frame);
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_PLANE_PILOT_FAULT hook=Step " + exception);
        }
    }

    /// <summary>The world's origin moved by <paramref name="offsetX"/> (m): the pilots out of the cockpit and the
    /// cockpit's last place move with it (a fault is logged and changes nothing else).</summary>
    public void Rebase(float offsetX)
    {
        try
        {
            for (int i = 0; i < _bodies.Length; i++)
            {
                _bodies[i].Foot.X += offsetX;
            }

            _pointWas.X += offsetX;
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_PLANE_PILOT_FAULT hook=Rebase " + exception);
        }
    }

    /// <summary>The world is held (the pause card, the game in the background): the pilot holds with it.</summary>
    public Func<bool>? Suspended { get; set; }

    private void Step(in DivuvoFeatureFrame frame)
    {
        // Under the pause card the plane and the sea stand still, and so do the pilot's clock and his leap.
        float dt = Suspended?.Invoke() == true ? 0f : Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock += dt;
        if (!_mode.Game || frame.Snapshot is not { } snapshot)
        {
            ShowPlain();
            _view.Hide();
            return;
        }

        if (_mode.Sessions != _round)
        {
            _round = _mode.Sessions;
            _plane = _mode.PlaneId;
            ShowPlain();
            Tools.DivuvoPlaneToolHook.Guard("RoundReset", RoundReset);
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        CultureInfo c = CultureInfo.CurrentCulture;
        switch (Stage)
        {
            case PilotStage.None:
            {
                _heads = HeadsOf(_plane);
                if (_heads == 0 || _mode.Impacted || points.Length < 16 || !ShowSkin(_plane, empty: false))
                {
                    return;
                }

                long from = Stopwatch.GetTimestamp();
                _vUp = FindUp(points) ?? _vUp;
                Warm(points);
                _looks.PrepareSplash();
                _prepareMs = Ms(from);
                Stage = PilotStage.Seated;
                Log.Info("DIVUVO_MVP_PLANE_PILOT seated plane=" + _plane + " pilots=" + _heads.ToString(c) + " v_up=" + (_vUp ? "1" : "0")
                    + " prepare_ms=" + _prepareMs.ToString("0.00", c) + " warm=" + _warm.ToString(c));
                return;
            }

            case PilotStage.Seated:
                if (_warm == 1)
                {
                    _view.Hide();
                    _warm = 2;
                }

                if (!SkinShown)
                {
                    // A hull made again (a new picture of the same plane) is painted with its pilot again.
                    ShowSkin(_plane, empty: false);
                }

                if (!_mode.Impacted)
                {
                    return;
                }

                if (_hitAt < 0f)
                {
                    _hitAt = _clock;
                    _way = _mode.Velocity;
                    _point = HeadOf(points, 0);
                    _pointRead = false;
                }

                WatchCockpit(points, dt);
                if (Leaves(_clock - _hitAt, _pointRead, _way.Length()))
                {
                    Leave(points, Stopwatch.GetTimestamp());
                }

                return;
            default:
            {
                long from = Stopwatch.GetTimestamp();
                Fly(dt);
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
            bool has = resources.Exists(withPilot);
            if (has)
            {
                _pilotSkin = Texture2D.Load(resources, withPilot, mipChain: true);
                // Without the empty cockpit's picture the pilot leaves the plane's own picture behind him.
                _pilotEmpty = resources.Exists(without) ? Texture2D.Load(resources, without, mipChain: true) : null;
            }
            else if (!_missingTold)
            {
                _missingTold = true;
                // The figures' atlas is painted by the game itself, so only the plane's picture can be missing.
                Log.Warning("DIVUVO_MVP_PLANE_PILOT_MISSING plane=" + plane + " skin=" + has + " atlas=True");
            }
        }

        Texture? now = hull.MainTexture;
        if (_pilotSkin is null || now is null)
        {
            return false;
        }

        if (empty && _pilotEmpty is null)
        {
            ShowPlain();
            return true;
        }

        if (!ReferenceEquals(now, _pilotSkin) && !ReferenceEquals(now, _pilotEmpty))
        {
            if (now.Width != _pilotSkin.Width || now.Height != _pilotSkin.Height)
            {
                return false;
            }

            _plain = now;
            _hull = hull;
            foreach (Texture2D picture in new[] { _pilotSkin, _pilotEmpty })
            {
                if (picture is not null)
                {
                    picture.FilterMode = now.FilterMode;
                    picture.WrapMode = TextureWrapMode.Clamp;
                }
            }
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
        try
        {
            ShowPlain();
            _view.Dispose();
            _pilotSkin?.Dispose();
            _pilotEmpty?.Dispose();
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_PLANE_PILOT_FAULT hook=Dispose " + exception);
        }

        _pilotSkin = _pilotEmpty = null;
        _pilotSkinOf = null;
    }

    /// <summary>The cockpit's speed, eased over 0.15 s; a jump of 15 m or more (a rebase, a break) is no motion.</summary>
    private void WatchCockpit(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        // The head is found again on what is left of the plane: another point starts the reading over.
        int point = HeadOf(points, 0);
        if (point >= 0 && point != _point)
        {
            _point = point;
            _pointRead = false;
        }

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

    private void Leave(ReadOnlySpan<ShipRenderVertex> points, long from)
    {
        Stage = PilotStage.Out;
        ShowSkin(_plane, empty: true);
        float ahead = _mode.Velocity.X < 0f ? -LeapAhead : LeapAhead;
        PilotsOut = Math.Min(2, _heads);
        for (int i = 0; i < PilotsOut; i++)
        {
            // Each from his own seat; from the plane's middle when his head is on no point.
            int point = i == 0 && _point >= 0 ? _point : HeadOf(points, i);
            Vector2 head = (uint)point < (uint)points.Length && float.IsFinite(points[point].X)
                ? new Vector2(points[point].X, points[point].Y)
                : new Vector2(_mode.Law.Cx, MathF.Max(_mode.Law.Cy, 0f));
            float sea = _sea(head.X) ?? 0f;
            bool burst = head.Y < sea + 0.3f;
            _bodies[i] = new PilotBody
            {
                Foot = burst ? new Vector2(head.X, sea) : new Vector2(head.X, head.Y - (FootBelowHead * FigureHeight)),
                Velocity = new Vector2(ahead + _way.X, MathF.Max(0f, _way.Y) + LeapUp),
                Start = SecondAfter * i,
                Burst = burst,
            };
            Poses[i] = null;
        }

        _leftward = _mode.Velocity.X < 0f;
        _audio()?.PilotCanopy(overSea: !_bodies[0].Burst || (PilotsOut > 1 && !_bodies[1].Burst));

        _mode.PilotJump(PilotsOut);
        _leaveMs = Ms(from);
        CultureInfo c = CultureInfo.CurrentCulture;
        Log.Info("DIVUVO_MVP_PLANE_PILOT out plane=" + _plane + " pilots=" + PilotsOut.ToString(c) + " at=" + _bodies[0].Foot.X.ToString("0.0", c) + ","
            + _bodies[0].Foot.Y.ToString("0.0", c) + " after=" + (_clock - _hitAt).ToString("0.00", c) + " cockpit_way=" + _way.X.ToString("0.0", c) + ","
            + _way.Y.ToString("0.0", c) + " from_sea=" + (_bodies[0].Burst ? "1" : "0") + (PilotsOut > 1 ? "," + (_bodies[1].Burst ? "1" : "0") : string.Empty)
            + " leave_ms=" + _leaveMs.ToString("0.00", c));
    }

    /// <summary>Gravity on a leaping pilot (m/s²), the air's drag on his way ahead (a share a second), the time the
    /// leap's pose lasts before he falls (s); afloat, his figure's share of a standing one, how far under the water
    /// his foot rides and the bob about it (m), how fast his drift dies (a share a second), and how far apart two
    /// pilots afloat keep (m) with the push that parts them (m/s²).</summary>
    public const float Gravity = 20f, Drag = 0.6f, FallTurn = 0.32f, AfloatShare = 0.6f, AfloatDip = 0.15f, AfloatBob = 0.18f, AfloatCalm = 1.5f,
        AfloatApart = 2.6f, ApartPush = 2.5f;

    /// <summary>What a pilot's step did: nothing to tell, he came up out of the sea, or he splashed into it.</summary>
    public enum PilotEvent
    {
        None = 0,
        Surfaced = 1,
        Splashed = 2,
    }

    /// <summary>One pilot out of the cockpit: his foot, his velocity, seconds since the leave, the delay before he
    /// moves, whether he is in the sea and whether he leaves from it.</summary>
    public struct PilotBody
    {
        public Vector2 Foot, Velocity;
        public float Age, Start;
        public bool Wet, Burst;
    }

    /// <summary>One step of one pilot (<paramref name="k"/> 0 or 1) over the sea at <paramref name="sea"/>: a pilot
    /// leaving from the sea comes up first; in the air he arcs down under gravity, the air slowing his way ahead,
    /// until his foot meets the falling sea; afloat he bobs at the surface, his drift dying, pushed clear of the other
    /// pilot afloat (<paramref name="other"/>'s x, NaN when there is none). Gives the pose to draw (null before his
    /// turn), its height and its foot.</summary>
    public static PilotEvent StepBody(ref PilotBody b, int k, float dt, float sea, float clock, float other, out DivuvoPlanePilotView.Pose? pose,
        out float height)
    {
        pose = null;
        height = FigureHeight;
        b.Age += dt;
        if (b.Age < b.Start)
        {
            return PilotEvent.None;
        }

        PilotEvent said = PilotEvent.None;
        if (b.Burst)
        {
            b.Burst = false;
            b.Foot.Y = MathF.Max(b.Foot.Y, sea);
            said = PilotEvent.Surfaced;
        }

        if (!b.Wet)
        {
            b.Velocity.X *= 1f - (Drag * dt);
            b.Velocity.Y -= Gravity * dt;
            b.Foot += b.Velocity * dt;
            if (!(b.Foot.Y <= sea && b.Velocity.Y < 0f))
            {
                pose = b.Age - b.Start < FallTurn ? DivuvoPlanePilotView.Pose.Leap : DivuvoPlanePilotView.Pose.Fall;
                return said;
            }

            b.Wet = true;
            said = PilotEvent.Splashed;
        }

        b.Velocity *= 1f - Math.Clamp(AfloatCalm * dt, 0f, 1f);
        if (float.IsFinite(other) && MathF.Abs(b.Foot.X - other) < AfloatApart)
        {
            float away = MathF.Abs(b.Foot.X - other) < 0.01f ? (k == 0 ? -1f : 1f) : MathF.Sign(b.Foot.X - other);
            b.Velocity.X += away * ApartPush * dt;
        }

        b.Foot.X += b.Velocity.X * dt;
        b.Foot.Y = sea - AfloatDip + (AfloatBob * MathF.Sin((2.1f * clock) + k));
        pose = DivuvoPlanePilotView.Pose.Afloat;
        height = FigureHeight * AfloatShare;
        return said;
    }

    /// <summary>The pilot's figure's turn in the air (degrees): leaning into his way ahead, at most 10°; afloat he
    /// rocks on the swell.</summary>
    public static float Lean(in PilotBody b, int k, float clock) =>
        b.Wet ? 4f * MathF.Sin((1.3f * clock) + k) : Math.Clamp(-1.2f * b.Velocity.X, -10f, 10f);

    /// <summary>Each pilot's step in his turn, drawn as a figure; a splash as he comes up or goes in.</summary>
    private void Fly(float dt)
    {
        bool jet = PilotSeatOf(_plane)?.Era == "jet";
        bool drawn = _looks.Resources is not null && _view.Begin(_looks, jet);
        bool left = _leftward;
        for (int i = 0; i < PilotsOut; i++)
        {
            ref PilotBody b = ref _bodies[i];
            float sea = _sea(b.Foot.X) ?? 0f;
            int o = 1 - i;
            float other = o < PilotsOut && _bodies[o].Wet && b.Wet ? _bodies[o].Foot.X : float.NaN;
            PilotEvent said = StepBody(ref b, i, dt, sea, _clock, other, out DivuvoPlanePilotView.Pose? pose, out float height);
            if (said == PilotEvent.Surfaced)
            {
                Splash(b.Foot.X, sea, 5);
                _audio()?.PilotSurface();
            }
            else if (said == PilotEvent.Splashed)
            {
                Splash(b.Foot.X, sea, 7);
                _audio()?.PilotInSea();
                PilotsWet++;
                CultureInfo c = CultureInfo.CurrentCulture;
                Log.Info("DIVUVO_MVP_PLANE_PILOT wet k=" + i.ToString(c) + " x=" + b.Foot.X.ToString("0.0", c) + " after=" + (b.Age - b.Start).ToString("0.00", c));
            }

            Poses[i] = pose;
            if (pose is { } p && drawn)
            {
                _view.Figure(p, b.Foot, height, Lean(b, i, _clock), left);
            }
        }

        if (drawn)
        {
            _view.End(_looks.LightSource);
        }
    }

    /// <summary>A column of sea where a pilot meets it (the plane tools' sea splash, 5 as he comes up, 7 as he goes
    /// in) with white water thrown up about it, more for a bigger splash.</summary>
    private void Splash(float x, float sea, int size)
    {
        _looks.ToolsSplash(x, size);
        PlaneDots dots = _looks.Dots;
        for (int i = 0; i < size * 3; i++)
        {
            float a = MathF.PI * (0.15f + (0.7f * ((i * 0.618f) % 1f)));
            float speed = 2f + (0.6f * size * (((i * 0.377f) % 1f) + 0.3f));
            dots.Add(new Vector2(x + (0.3f * MathF.Cos(a)), sea), new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed, 0.5f + (0.05f * size), 0.35f, 0.15f,
                new Color32(240, 248, 255, 230));
        }
    }

    /// <summary>Draws one tiny figure at the first head, under the plane, so the figures' first real frame is not
    /// their first drawing.</summary>
    private void Warm(ReadOnlySpan<ShipRenderVertex> points)
    {
        int point = HeadOf(points, 0);
        if (_warm != 0 || point < 0 || _looks.Resources is null || !_view.Begin(_looks, PilotSeatOf(_plane)?.Era == "jet"))
        {
            return;
        }

        var head = new Vector2(points[point].X, points[point].Y);
        _view.Figure(DivuvoPlanePilotView.Pose.Leap, head, 0.02f, 0f, mirrored: false);
        _view.End(_looks.LightSource);
        _warm = 1;
    }

    private void RoundReset()
    {
        Stage = PilotStage.None;
        _warm = 0;
        _point = -1;
        _pointRead = false;
        _hitAt = -1f;
        PilotsOut = PilotsWet = 0;
        _bodies[0] = _bodies[1] = default;
        Poses[0] = Poses[1] = null;
        _view.Hide();
        _prepareMs = _leaveMs = _firstFlyMs = _flyMaxMs = -1f;
        _costsLogged = false;
    }
}
