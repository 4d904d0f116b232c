using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Host;

// The polar world's fireworks show: a tap of the fireworks button (or F8) sends one volley up, holding it keeps volleys
// going as fast as the show allows. A volley rises from the ship's high points (the highest point of each third of the
// hull that stands clear of the sea) while the ship floats upright, else from the horizon beside it. The show is made
// once for the world, seeded per session so a session replays the same show, shifted with world rebases, and dropped
// for good when it cannot be built.
public sealed partial class DivuvoHost
{
    public const float FireworksUprightDegrees = 60f;
    public const float FireworksAfloatShare = 0.15f;
    public const int FireworksWaterSamples = 1024;

    internal DivuvoWorldFireworks? _worldFireworks;
    internal DivuvoWorldFireworkShow? _fireworksUnavailable;
    internal ulong _worldFireworksSession;
    private Action<int, bool, float>? _fireworkSound;
    internal ulong _worldFireworksRebaseCount;
    internal double _worldFireworksOrigin = double.NaN;
    internal bool _fireworksTapped;
    internal bool _fireworksLastFromShip;
    internal int _fireworksLastPlaces;

    /// <summary>The world is not the sea, has a show, and that show has not failed to build.</summary>
    internal bool WorldHasFireworks => _world is { IsSea: false, Fireworks: { } show } && !ReferenceEquals(show, _fireworksUnavailable);

    internal DivuvoWorldFireworks? WorldFireworksPresenter => _worldFireworks;

    /// <summary>The fireworks' seed for a session: its low 32 bits mixed.</summary>
    internal static uint WorldFireworksSeed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x000F4AF2u;

    /// <summary>The show's frame: the session's clock (ticks and the part of the next one, seconds), the view, the sky's
    /// horizon line in the view and the wind.</summary>
    internal DivuvoWorldFireworks.Frame FireworksFrame()
    {
        Vector4 view = SkyView();
        float half = view.W / 2f;
        float horizon = view.Y;
        if (half > 0f && float.IsFinite(view.Y))
        {
            float ndc = Presentation.DivuvoStormPresentation.ComputeSkyHorizonNdcY(view.Y + half, half);
            horizon = view.Y + half * (Math.Clamp(ndc, -1f, 1f) + 1f);
        }
        double clock = 0;
        float wind = 0f;
        if (_ports.Library is { } native)
        {
            clock = (native.SnapshotInfo.Stamp.CompletedTick + Math.Clamp(_accumulator * 64.0, 0.0, 1.0)) / 64.0;
            wind = native.WindRenderState.CurrentX;
        }
        return new DivuvoWorldFireworks.Frame(clock, view, horizon, wind);
    }

    internal void UpdateWorldFireworks()
    {
        if (!WorldHasFireworks || _world.Fireworks is not { } show || _session is null || _ports.Library is not { } library
            || (Camera.Main is null && !App.IsHeadless))
        {
            if (_world is not { IsSea: false, Fireworks: not null } || _session is null)
            {
                RemoveFireworksButton();
            }
            RemoveWorldFireworks();
            return;
        }
        UpdateFireworksButton(show);

        if (_worldFireworks is null || !ReferenceEquals(_worldFireworks.Show, show))
        {
            RemoveWorldFireworks();
            try
            {
                // Without a window the show still runs (its sounds and volleys count), drawing nothing.
                _worldFireworks = App.IsHeadless ? new DivuvoWorldFireworks(show) : new DivuvoWorldFireworks(Transform, show, HostShaders(App), App.Resources);
                _worldFireworks.Sound = _fireworkSound ??= WorldSoundFirework;
            }
            catch (Exception exception)
            {
                Log.Warning("DIVUVO_MVP_FIREWORKS_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                _fireworksUnavailable = show;
                return;
            }
            _worldFireworksSession = 0;
        }
        DivuvoWorldFireworks fireworks = _worldFireworks;

        if (library.SessionId != _worldFireworksSession)
        {
            _worldFireworksSession = library.SessionId;
            fireworks.Reset(WorldFireworksSeed(library.SessionId));
            _worldFireworksRebaseCount = library.WorldRebaseCount;
            _worldFireworksOrigin = library.WorldOriginX;
            _fireworksHeld = false;
            _fireworksTapped = false;
        }
        else if (library.WorldRebaseCount != _worldFireworksRebaseCount)
        {
            double shift = _worldFireworksOrigin - library.WorldOriginX;
            if (double.IsFinite(shift) && shift != 0)
            {
                fireworks.Rebase((float)shift);
            }
            _worldFireworksRebaseCount = library.WorldRebaseCount;
            _worldFireworksOrigin = library.WorldOriginX;
        }

        DivuvoWorldFireworks.Frame frame = FireworksFrame();
        if ((_fireworksHeld || _fireworksTapped) && FireworksWanted && fireworks.CanLaunch(frame.Clock))
        {
            int places = FireworksLaunchPlaces(out float upDegrees, out float aboveShare, out float minX, out float maxX);
            bool launched = places == 0
                ? fireworks.LaunchFromHorizon(frame.Clock, frame, minX, maxX)
                : fireworks.Launch(frame.Clock, _fireworksFrom, places, frame);
            if (launched)
            {
                _fireworksLastFromShip = places > 0;
                _fireworksLastUpDegrees = upDegrees;
                _fireworksLastAboveShare = aboveShare;
                _fireworksLastPlaces = places;
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_WORLD_FIREWORKS volley={0} site={1} from={2} up_deg={3:0} above={4:0.00} t={5:0.0}",
                    fireworks.Volleys, places > 0 ? "ship" : "horizon", places, upDegrees, aboveShare, frame.Clock));
            }
            _fireworksTapped = false;
        }
        if (!FireworksWanted)
        {
            _fireworksHeld = false;
            _fireworksTapped = false;
        }
        fireworks.Step(frame);
    }

    internal void RemoveWorldFireworks()
    {
        if (_worldFireworks is { } fireworks)
        {
            _worldFireworks = null;
            fireworks.Dispose();
        }
        _fireworksHeld = false;
        _fireworksTapped = false;
    }

    /// <summary>
    /// Where a volley leaves from: the highest point of each third of the ship that stands more than 0.5 m clear of the
    /// sea, into <c>_fireworksFrom</c> (0 to 3), while the ship floats upright (tilted less than 60 degrees, at least 15 %
    /// of it above the water); 0 sends the volley from the horizon beside the ship's span (<paramref name="minX"/> to
    /// <paramref name="maxX"/>).
    /// </summary>
    internal int FireworksLaunchPlaces(out float upDegrees, out float aboveShare, out float minX, out float maxX)
    {
        minX = float.PositiveInfinity;
        maxX = float.NegativeInfinity;
        upDegrees = aboveShare = float.NaN;
        if (_session is not { } session)
        {
            return 0;
        }
        Native.NativeApi.ShipRenderVertex[] points = session.RenderVertices;
        int n = Math.Min(session.RenderVertexCount, points.Length);
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X;
            if (float.IsFinite(x) && MathF.Abs(x) <= 100000f)
            {
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
            }
        }
        MeasureFireworksShip(out upDegrees, out aboveShare);
        if (!(upDegrees < FireworksUprightDegrees) || !(aboveShare >= FireworksAfloatShare) || !(maxX > minX))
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
            float sea = TryGetToolSeaY(bestX, out float s) ? s : 0f;
            if (bestY > sea + 0.5f)
            {
                _fireworksFrom[places++] = new Vector2(bestX, bestY);
            }
        }
        return places;
    }

    /// <summary>
    /// How the ship stands: the tilt of its picture's up direction from the world's up (degrees, from a least-squares fit
    /// of the points' positions against their picture coordinates) and the share of about 1024 sampled points above the
    /// sea. Both NaN without enough points.
    /// </summary>
    internal void MeasureFireworksShip(out float upDegrees, out float aboveShare)
    {
        upDegrees = aboveShare = float.NaN;
        if (_session is not { } session)
        {
            return;
        }
        Native.NativeApi.ShipRenderVertex[] points = session.RenderVertices;
        int n = Math.Min(session.RenderVertexCount, points.Length);
        if (n < 3)
        {
            return;
        }
        double sx = 0, sy = 0, su = 0, sv = 0;
        int valid = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly Native.NativeApi.ShipRenderVertex p = ref points[i];
            if (FireworksPointValid(p))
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
            ref readonly Native.NativeApi.ShipRenderVertex p = ref points[i];
            if (!FireworksPointValid(p))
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
            _fireworksMeasuredUp = new Vector2((float)(uxm / length), (float)(uym / length));
        }
        int every = Math.Max(1, n / FireworksWaterSamples), seen = 0, sampled = 0, afloat = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly Native.NativeApi.ShipRenderVertex p = ref points[i];
            if (!FireworksPointValid(p))
            {
                continue;
            }
            if (seen++ % every != 0)
            {
                continue;
            }
            sampled++;
            float sea = TryGetToolSeaY(p.X, out float s) ? s : 0f;
            if (p.Y > sea)
            {
                afloat++;
            }
        }
        aboveShare = sampled > 0 ? (float)afloat / sampled : float.NaN;
    }

    private static bool FireworksPointValid(in Native.NativeApi.ShipRenderVertex p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && MathF.Abs(p.X) <= 100000f && MathF.Abs(p.Y) <= 100000f;
}
