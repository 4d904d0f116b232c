using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Divuvo.World;

namespace Divuvo.Host;

// The polar world's fireworks: a tap of the fireworks button (or F8) sends rockets up from the ship's high points (the
// highest point of each third of the hull that stands clear of the sea), or from the sea beside the ship when none
// does; holding the button keeps them going as fast as the rockets allow. The rockets are seeded per session and
// shifted with world rebases.
public sealed partial class DivuvoHost
{
    internal ulong _worldFireworksSession;
    private Action<int, bool, float>? _fireworkSound;
    internal ulong _worldFireworksRebaseCount;
    internal double _worldFireworksOrigin = double.NaN;
    internal int _fireworksPending;
    internal int _fireworksVolleys;
    internal int _fireworksPlaces;
    internal int _fireworksNextPlace;

    internal bool WorldHasFireworks => _world is { IsSea: false, Fireworks: not null };

    internal DivuvoFireworksPresenter? WorldFireworksPresenter => _worldPresentation?.WorldFeatures?.Fireworks;

    /// <summary>The fireworks' seed for a session: its low 32 bits mixed.</summary>
    internal static uint WorldFireworksSeed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x000F4AF2u;

    /// <summary>A press of the fireworks key: the show's rockets go up one after another.</summary>
    internal void PressWorldFireworks()
    {
        if (_world.Fireworks is { } show)
        {
            AnalyticsFireworksTap();
            WorldHintDeed(World.Hints.DivuvoWorldHintDeed.Fireworks, null);
            _fireworksPending = Math.Clamp(_fireworksPending + Math.Max(show.RocketsPerPress, 1), 0, 12);
        }
    }

    internal void UpdateWorldFireworks()
    {
        if (WorldHasFireworks && _world.Fireworks is { } show && _session is not null)
        {
            UpdateFireworksButton(show);
        }
        else
        {
            RemoveFireworksButton();
        }

        if (!WorldHasFireworks || WorldFireworksPresenter is not { } rockets || _ports.Library is not { } library)
        {
            _fireworksPending = 0;
            return;
        }

        if (!FireworksWanted)
        {
            _fireworksHeld = false;
            _fireworksPending = 0;
        }
        else if (_fireworksHeld && _fireworksPending == 0)
        {
            // A hold keeps one rocket waiting, so the next goes up as soon as the rockets allow.
            _fireworksPending = 1;
        }
        if (library.SessionId != _worldFireworksSession)
        {
            _worldFireworksSession = library.SessionId;
            rockets.ResetRandom(WorldFireworksSeed(library.SessionId));
            _worldFireworksRebaseCount = library.WorldRebaseCount;
            _worldFireworksOrigin = library.WorldOriginX;
            _fireworksPending = 0;
            _fireworksVolleys = 0;
        }
        else if (library.WorldRebaseCount != _worldFireworksRebaseCount)
        {
            double shift = _worldFireworksOrigin - library.WorldOriginX;
            if (double.IsFinite(shift) && shift != 0)
            {
                rockets.Rebase((float)shift);
            }
            _worldFireworksRebaseCount = library.WorldRebaseCount;
            _worldFireworksOrigin = library.WorldOriginX;
        }
        double clock = RealTime;
        if (_fireworksPending > 0 && FireworksWanted && rockets.CanLaunch(clock))
        {
            if (_fireworksNextPlace == 0)
            {
                _fireworksPlaces = FireworksLaunchPlaces(out float minX, out float maxX);
                if (_fireworksPlaces == 0)
                {
                    // From the sea beside the ship, on the side with more room in view.
                    Vector4 view = SkyView();
                    bool right = view.X + view.Z - maxX > minX - view.X;
                    float x = right ? maxX + 8f : minX - 8f;
                    _fireworksFrom[0] = new Vector2(x, TryGetToolSeaY(x, out float sea) ? sea : 0f);
                    _fireworksPlaces = 1;
                }
            }
            Vector2 from = _fireworksFrom[_fireworksNextPlace % _fireworksPlaces];
            rockets.Sound ??= _fireworkSound ??= WorldSoundFirework;
            if (rockets.Launch(clock, from, horizon: _fireworksPlaces <= 1 && from.Y <= 0.5f))
            {
                _fireworksPending--;
                _fireworksNextPlace = (_fireworksNextPlace + 1) % Math.Max(_fireworksPlaces, 1);
                _fireworksVolleys++;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_FIREWORKS volley={0} site={1} from={2} t={3:0.0}",
                    _fireworksVolleys, _fireworksPlaces > 1 || from.Y > 0.5f ? "ship" : "horizon", _fireworksPlaces, clock));
            }
        }
        rockets.Step(clock);
    }

    /// <summary>The ship's high points clear of the sea, one per third of its length (0 to 3), into <c>_fireworksFrom</c>.</summary>
    internal int FireworksLaunchPlaces(out float minX, out float maxX)
    {
        minX = float.PositiveInfinity;
        maxX = float.NegativeInfinity;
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
        if (!(maxX > minX))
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
}
