using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Hud.Fireworks;
using Divuvo.Hud;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The polar world's fireworks show and its button: a tap of the button (or F8) sends one volley up, holding it keeps
/// volleys going as fast as the show allows. A volley rises from the ship's high points (the highest point of each
/// third of the hull that stands clear of the sea) while the ship floats upright, else from the horizon beside it. The
/// show is made once for the world, seeded per session so a session replays the same show, shifted with world rebases,
/// and dropped for good when it cannot be built. The button is made on the template HUD (one try every 60 frames while
/// it cannot be), bound to the hold and the tap, given the show's icon and refreshed every frame; a button that cannot
/// be made is logged and tried again later, and the rest of the frame goes on.
/// </summary>
internal sealed class DivuvoFireworksFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    /// <summary>A new session's show is seeded afresh, and its hold and tap let go, at its first frame with a show.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _seeded = false;

    /// <summary>The show's rockets and stars move with the world, whether or not the world's frame ran it this frame.</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (float.IsFinite(offsetX) && offsetX != 0f)
        {
            _fireworks?.Rebase(offsetX);
        }
    }

    public const float UprightDegrees = 60f;
    public const float AfloatShare = 0.15f;
    public const int WaterSamples = 1024;
    public const int ButtonRetryFrames = 60;

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly DivuvoFireworksHooks _hooks;
    private readonly DivuvoEngineServices _engine;
    private readonly Vector2[] _from = new Vector2[8];
    private readonly Func<bool> _wanted;
    private readonly Action<bool> _heldHandler;
    private readonly Action _tapHandler;
    private DivuvoWorldFireworks? _fireworks;
    private DivuvoWorldFireworkShow? _unavailable;
    /// <summary>The show was seeded for the running session; false after a new session began or the show was made again.</summary>
    private bool _seeded;
    private bool _tapped;
    private bool _held;
    private bool _lastFromShip;
    private int _lastPlaces;
    private float _lastUpDegrees = float.NaN;
    private float _lastAboveShare = float.NaN;
    private Vector2 _measuredUp = new(0f, 1f);
    private DivuvoFireworksButton? _button;
    private int _buttonSearchFrame = -1000;

    public DivuvoFireworksFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, DivuvoFireworksHooks hooks,
        DivuvoEngineServices engine)
    {
        _host = host;
        _status = status;
        _road = road;
        _hooks = hooks;
        _engine = engine;
        _wanted = () => Wanted;
        _heldHandler = HandleHeld;
        _tapHandler = HandleTap;
    }

    /// <summary>The world is not the sea, has a show, and that show has not failed to build.</summary>
    public bool WorldHasFireworks => _host.World is { IsSea: false, Fireworks: { } show } && !ReferenceEquals(show, _unavailable);

    public DivuvoWorldFireworks? Presenter => _fireworks;

    /// <summary>The fireworks button, while one is made.</summary>
    public DivuvoFireworksButton? Button => _button;

    /// <summary>The fireworks button is on screen.</summary>
    public bool ButtonShown => _button is { IsDestroyed: false, Shown: true };

    /// <summary>The button takes presses now: the world has a show, a session runs and takes input.</summary>
    public bool Wanted => WorldHasFireworks && _status.TakesInput() && !_hooks.TutorialActive();

    /// <summary>The button is held down (volleys keep going).</summary>
    internal bool Held => _held;

    // What the last volley left from and how the ship stood, and the pools as made: for the starting-value tests.
    internal IReadOnlyList<Vector2> From => _from;

    internal Vector2 MeasuredUp => _measuredUp;

    internal float LastUpDegrees => _lastUpDegrees;

    internal float LastAboveShare => _lastAboveShare;

    internal int ButtonSearchFrame => _buttonSearchFrame;

    /// <summary>The last volley left from the ship (else the horizon), from this many places.</summary>
    internal bool LastFromShip => _lastFromShip;

    internal int LastPlaces => _lastPlaces;

    /// <summary>The fireworks' seed for a session: its low 32 bits mixed.</summary>
    internal static uint Seed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x000F4AF2u;

    /// <summary>The show's frame: the session's clock (ticks and the part of the next one, seconds), the view, the sky's
    /// horizon line in the view and the wind.</summary>
    private DivuvoWorldFireworks.Frame ShowFrame(IDivuvoSnapshotView? snapshot)
    {
        Vector4 view = _road.CameraViewRect();
        float half = view.W / 2f;
        float horizon = view.Y;
        if (half > 0f && float.IsFinite(view.Y))
        {
            float ndc = Presentation.DivuvoStormPresentation.ComputeSkyHorizonNdcY(view.Y + half, half);
            horizon = view.Y + half * (Math.Clamp(ndc, -1f, 1f) + 1f);
        }
        double clock = 0;
        float wind = 0f;
        if (snapshot is not null)
        {
            clock = (snapshot.SnapshotInfo.Stamp.CompletedTick + Math.Clamp(_host.StepAccumulator * 64.0, 0.0, 1.0)) / 64.0;
            wind = snapshot.WindRenderState.CurrentX;
        }
        return new DivuvoWorldFireworks.Frame(clock, view, horizon, wind);
    }

    public void Update(in DivuvoFeatureFrame frame)
    {
        if (!WorldHasFireworks || _host.World.Fireworks is not { } show || _status.SessionId() is null || frame.Snapshot is not { } snapshot
            || !_host.CanPresent)
        {
            if (_host.World is not { IsSea: false, Fireworks: not null } || _status.SessionId() is null)
            {
                RemoveButton();
            }
            Remove();
            return;
        }
        UpdateButton(show);

        if (_fireworks is null || !ReferenceEquals(_fireworks.Show, show))
        {
            Remove();
            try
            {
                // Without a window the show still runs (its sounds and volleys count), drawing nothing.
                _fireworks = _host.MakeFireworks(show);
                _fireworks.Sound = _hooks.Sound;
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                _unavailable = show;
                return;
            }
            _seeded = false;
        }
        DivuvoWorldFireworks fireworks = _fireworks;
        // The show goes with the world's pictures when the world layer is switched off; hidden, it keeps simulating.
        fireworks.SetHidden(_host.PicturesHidden);

        // Seeded here rather than in BeginSession: the show is made again whenever it was unavailable (and only in a
        // world that has one), so it is seeded once it is made, for the session of the frame.
        if (!_seeded)
        {
            _seeded = true;
            fireworks.Reset(Seed(snapshot.SessionId));
            _held = false;
            _tapped = false;
        }

        DivuvoWorldFireworks.Frame step = ShowFrame(snapshot);
        if ((_held || _tapped) && Wanted && fireworks.CanLaunch(step.Clock))
        {
            int places = LaunchPlaces(out float upDegrees, out float aboveShare, out float minX, out float maxX);
            bool launched = places == 0
                ? fireworks.LaunchFromHorizon(step.Clock, step, minX, maxX)
                : fireworks.Launch(step.Clock, _from, places, step);
            if (launched)
            {
                _lastFromShip = places > 0;
                _lastUpDegrees = upDegrees;
                _lastAboveShare = aboveShare;
                _lastPlaces = places;
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_WORLD_FIREWORKS volley={0} site={1} from={2} up_deg={3:0} above={4:0.00} t={5:0.0}",
                    fireworks.Volleys, places > 0 ? "ship" : "horizon", places, upDegrees, aboveShare, step.Clock));
            }
            _tapped = false;
        }
        if (!Wanted)
        {
            _held = false;
            _tapped = false;
        }
        fireworks.Step(step);
    }

    public void Remove()
    {
        if (_fireworks is { } fireworks)
        {
            _fireworks = null;
            fireworks.Dispose();
        }
        _held = false;
        _tapped = false;
    }

    /// <summary>
    /// Where a volley leaves from: the highest point of each third of the ship that stands more than 0.5 m clear of the
    /// sea, into <c>_from</c> (0 to 3), while the ship floats upright (tilted less than 60 degrees, at least 15 % of it
    /// above the water); 0 sends the volley from the horizon beside the ship's span (<paramref name="minX"/> to
    /// <paramref name="maxX"/>).
    /// </summary>
    private int LaunchPlaces(out float upDegrees, out float aboveShare, out float minX, out float maxX)
    {
        minX = float.PositiveInfinity;
        maxX = float.NegativeInfinity;
        upDegrees = aboveShare = float.NaN;
        if (_status.SessionId() is null)
        {
            return 0;
        }
        ReadOnlySpan<ShipRenderVertex> points = _status.RenderPoints();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X;
            if (float.IsFinite(x) && MathF.Abs(x) <= 100000f)
            {
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
            }
        }
        MeasureShip(out upDegrees, out aboveShare);
        if (!(upDegrees < UprightDegrees) || !(aboveShare >= AfloatShare) || !(maxX > minX))
        {
            return 0;
        }
        float third = (maxX - minX) / 3f;
        int places = 0;
        for (int k = 0; k < 3; k++)
        {
            float lo = minX + k * third, hi = lo + third;
            float bestY = float.NegativeInfinity, bestX = lo + third / 2f;
            for (int i = 0; i < n; i++)
            {
                float x = points[i].X, y = points[i].Y;
                if (x >= lo && x <= hi && float.IsFinite(y) && MathF.Abs(y) <= 100000f && y > bestY)
                {
                    bestY = y;
                    bestX = x;
                }
            }
            float sea = _road.SeaY(bestX, out float s) ? s : 0f;
            if (bestY > sea + 0.5f)
            {
                _from[places++] = new Vector2(bestX, bestY);
            }
        }
        return places;
    }

    /// <summary>
    /// How the ship stands: the tilt of its picture's up direction from the world's up (degrees, from a least-squares fit
    /// of the points' positions against their picture coordinates) and the share of about 1024 sampled points above the
    /// sea. Both NaN without enough points.
    /// </summary>
    private void MeasureShip(out float upDegrees, out float aboveShare)
    {
        upDegrees = aboveShare = float.NaN;
        if (_status.SessionId() is null)
        {
            return;
        }
        ReadOnlySpan<ShipRenderVertex> points = _status.RenderPoints();
        int n = points.Length;
        if (n < 3)
        {
            return;
        }
        double sx = 0, sy = 0, su = 0, sv = 0;
        int valid = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (PointValid(p))
            {
                sx += p.X;
                sy += p.Y;
                su += p.U;
                sv += p.V;
                valid++;
            }
        }
        if (valid < 3)
        {
            return;
        }
        double mx = sx / valid, my = sy / valid, mu = su / valid, mv = sv / valid;
        double ax = 0, ay = 0, bx = 0, by = 0, c = 0, d = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (!PointValid(p))
            {
                continue;
            }
            double ox = p.X - mx, oy = p.Y - my, du = p.U - mu, dv = p.V - mv;
            ax += ox * dv;
            ay += oy * dv;
            bx += ox * du;
            by += oy * du;
            c += du * du;
            d += dv * du;
        }
        // The position change along V with the part that goes with U taken out.
        double uxm = ax * c - bx * d, uym = ay * c - by * d;
        double length = Math.Sqrt(uxm * uxm + uym * uym);
        if (length > 1e-12)
        {
            upDegrees = (float)(Math.Acos(Math.Clamp(uym / length, -1, 1)) * (180 / Math.PI));
            _measuredUp = new Vector2((float)(uxm / length), (float)(uym / length));
        }
        int every = Math.Max(1, n / WaterSamples), seen = 0, sampled = 0, afloat = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (!PointValid(p))
            {
                continue;
            }
            if (seen++ % every != 0)
            {
                continue;
            }
            sampled++;
            float sea = _road.SeaY(p.X, out float s) ? s : 0f;
            if (p.Y > sea)
            {
                afloat++;
            }
        }
        aboveShare = sampled > 0 ? (float)afloat / sampled : float.NaN;
    }

    private static bool PointValid(in ShipRenderVertex p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= 100000f && MathF.Abs(p.Y) <= 100000f;

    /// <summary>The button, made, bound, given its icon and refreshed; destroyed when the HUD it stood on is gone.</summary>
    private void UpdateButton(DivuvoWorldFireworkShow show)
    {
        DivuvoHudView? hud = _hooks.Hud();
        if (_button is { } existing && (existing.IsDestroyed || hud is null || !existing.Transform.IsChildOf(hud.Transform)))
        {
            RemoveButton();
        }

        if (_button is null)
        {
            int frame = _engine.FrameCount;
            if (hud?.Shell is not { } shell || frame - _buttonSearchFrame < ButtonRetryFrames)
            {
                return;
            }

            _buttonSearchFrame = frame;
            DivuvoFireworksButton? made = null;
            try
            {
                made = DivuvoFireworksButton.Create(hud, shell);
                made.Bind(_wanted, _heldHandler, _tapHandler);
                made.SetIcon(show.IconResource);
                _button = made;
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                if (made is not null)
                {
                    EngineObject.Destroy(made.GameObject);
                }
                return;
            }
        }

        _button.SetIcon(show.IconResource);
        _button.Refresh();
    }

    public void RemoveButton()
    {
        if (_button is { } button)
        {
            _button = null;
            if (!button.IsDestroyed)
            {
                EngineObject.Destroy(button.GameObject);
            }
        }
        _held = false;
    }

    /// <summary>The button's hold: while it lasts volleys keep going.</summary>
    public void HandleHeld(bool held)
    {
        held = held && Wanted;
        _held = held;
        _hooks.Held(Wanted, held);
        if (held)
        {
            _hooks.Deed();
            DivuvoUiFeedbackOutput.EmitConfirm();
        }
    }

    /// <summary>The button's tap: one volley, as soon as the show allows.</summary>
    public void HandleTap()
    {
        if (Wanted)
        {
            _tapped = true;
            _hooks.Tap();
            _hooks.Deed();
            DivuvoUiFeedbackOutput.EmitConfirm();
        }
    }
}
