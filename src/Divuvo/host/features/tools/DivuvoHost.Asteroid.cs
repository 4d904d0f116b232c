using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.World;
using Divuvo.World;

namespace Divuvo.Host;

// The asteroid: a tap sends one rock from the sky, aimed by the tool's own generator (the first after a pick goes for
// the ship, then near and far misses among hits). The library carries no falling bodies of its own, so the host flies
// the rock along its aimed path and, where it meets the hull or the sea, strikes the simulation with a blast and a
// crater; the effects match the rocks it reports to the launched paths and play the strike where one disappears.
public sealed partial class DivuvoHost
{
    // Starting values of the asteroid. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    internal readonly int[] _asteroidAnswerSlots = new int[18];
    internal readonly Vector2[] _asteroidRocks = new Vector2[16];
    internal readonly int[] _asteroidOutcomes = new int[3];
    internal double _asteroidLastLaunch = double.NegativeInfinity;
    internal bool[] _asteroidTriangleMember = [];

    /// <summary>One rock in flight: its path and how far along it has come.</summary>
    internal struct AsteroidFlight
    {
        public bool Live;
        public Vector2 Start, Direction;
        public float Speed, Travelled, HitDistance, PathLength;
        public bool HitsHull;
    }

    internal const float AsteroidBlastRadius = 7f, AsteroidBlastStrength = 2.2f, AsteroidCrater = 2.2f;
    /// <summary>The size the rocks are drawn at, m: a little wider than the crater each one leaves.</summary>
    internal const float AsteroidRockSize = 3f;
    internal DivuvoAsteroidVfx? _asteroidVfx;
    internal bool _asteroidVfxFaulted;
    internal DivuvoAsteroidAim _asteroidAim;
    internal float _asteroidClock;
    internal int _asteroidAnswerCount;
    internal int _waitingLoadTapCount;
    internal int _asteroidLaunches, _asteroidStrikes, _asteroidRefused;
    internal uint _asteroidSessions;
    internal readonly AsteroidFlight[] _asteroidFlights = new AsteroidFlight[DivuvoAsteroidVfx.SlotCount];
    internal ulong _asteroidTick;

    /// <summary>A session runs and takes its tool input through the runtime transport.</summary>
    internal bool RuntimeToolInputEnabled => _session is { RuntimeTransportEnabled: true };

    /// <summary>The sea surface height at x, for the asteroid's aims and strikes (0 without a session).</summary>
    internal float AsteroidSurface(float x) => TryGetToolSeaY(x, out float y) ? y : 0f;

    internal DivuvoAsteroidVfx? EnsureAsteroidVfx()
    {
        if (_asteroidVfx is null && !_asteroidVfxFaulted)
        {
            try
            {
                _asteroidVfx = new DivuvoAsteroidVfx(ToolShaders(), AsteroidSurface);
            }
            catch (Exception exception)
            {
                _asteroidVfxFaulted = true;
                Log.Error("DIVUVO_ASTEROID_VFX_FAULT disabled=1 until=next_session " + exception);
            }
        }

        return _asteroidVfx;
    }

    /// <summary>Flight ticks for the current world's gravity.</summary>
    internal uint WorldAsteroidFlightTicks => DivuvoAsteroidAim.FlightTicksFor(DivuvoWorldPhysics.GravityShare(_world));

    internal void AsteroidPicked()
    {
        _asteroidAim.ToolPicked();
        EnsureAsteroidVfx();
    }

    /// <summary>The asteroid tool at release: one aimed rock, wherever the tap was.</summary>
    internal bool LaunchAsteroidAtScreen()
    {
        if (!ToolWorldReady || EnsureAsteroidVfx() is not { } vfx || !vfx.HasFreeSlot || !AsteroidShipBounds(out Vector4 ship))
        {
            return false;
        }

        Vector4 view = SkyView();
        if (!_asteroidAim.Next(view, ship, AsteroidSurface, out DivuvoAsteroidAim.Aim aim))
        {
            return false;
        }

        return SendAsteroid(aim);
    }

    /// <summary>The bounds of the ships' live hull points: centre and half extents.</summary>
    private bool AsteroidShipBounds(out Vector4 bounds)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int s = 0; s < 2; s++)
        {
            int count = ToolHullPoints(s, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (member[i])
                {
                    minX = MathF.Min(minX, points[i].X);
                    maxX = MathF.Max(maxX, points[i].X);
                    minY = MathF.Min(minY, points[i].Y);
                    maxY = MathF.Max(maxY, points[i].Y);
                }
            }
        }

        bounds = new Vector4(0.5f * (minX + maxX), 0.5f * (minY + maxY), 0.5f * (maxX - minX), 0.5f * (maxY - minY));
        return maxX > minX;
    }

    /// <summary>Sends one aim: its flight time from the world's gravity, the hull hit on its path for a ship aim,
    /// then the rock's flight and its effects.</summary>
    internal bool SendAsteroid(DivuvoAsteroidAim.Aim aim)
    {
        if (EnsureAsteroidVfx() is not { } vfx)
        {
            return false;
        }

        if (aim.OwnFlightTicks == 0)
        {
            aim.OwnFlightTicks = WorldAsteroidFlightTicks;
        }

        Vector2 start = aim.Start;
        var anchor = new DivuvoAsteroidVfx.HullAnchor();
        float hitDistance = 0f;
        Vector2 hullPoint = aim.Target;
        if (aim.Outcome == DivuvoAsteroidAim.Outcome.Ship && TryFindAsteroidHullHit(start, aim.Target, out anchor, out hitDistance, out hullPoint))
        {
            // The rock flies on to where it meets the hull.
        }

        _asteroidLastLaunch = _asteroidClock;
        _asteroidOutcomes[(int)aim.Outcome]++;
        int slot = vfx.Launch(aim, aim.FlightSeconds, anchor, hullPoint, hitDistance, (uint)_asteroidLaunches * 2654435761u + 17u);
        if (slot < 0)
        {
            _asteroidRefused++;
            Log.Warning("DIVUVO_ASTEROID_REFUSED target=" + aim.Target.ToString("0.0", CultureInfo.InvariantCulture) + " degrees=" + aim.Degrees
                + " steps=" + aim.HeightSteps);
            return false;
        }

        float length = Vector2.Distance(start, aim.Target);
        _asteroidFlights[slot] = new AsteroidFlight
        {
            Live = true, Start = start, Direction = (aim.Target - start) / length, Speed = length / aim.FlightSeconds, Travelled = 0f,
            HitDistance = anchor.Valid ? hitDistance : length, PathLength = length, HitsHull = anchor.Valid,
        };
        _asteroidLaunches++;
        return true;
    }

    /// <summary>Where the path from start through target first meets a ship's hull, within three path lengths.</summary>
    internal bool TryFindAsteroidHullHit(Vector2 start, Vector2 target, out DivuvoAsteroidVfx.HullAnchor anchor, out float distance, out Vector2 point)
    {
        anchor = default;
        distance = 0f;
        point = target;
        float length = Vector2.Distance(start, target);
        if (!(length > 0.01f))
        {
            return false;
        }

        Vector2 d = (target - start) / length;
        float best = 3f * length;
        bool found = false;
        for (int s = 0; s < 2; s++)
        {
            int count = ToolHullPoints(s, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                Vector2 r = points[i] - start;
                float t = Vector2.Dot(r, d);
                if (t <= 0f || t >= best || MathF.Abs(r.X * d.Y - r.Y * d.X) > 1.2f)
                {
                    continue;
                }

                best = t;
                found = true;
                point = points[i];
                anchor = new DivuvoAsteroidVfx.HullAnchor { Valid = true, Ship = s, A = i, B = i, C = i, Wa = 1f };
            }
        }

        distance = found ? best : 0f;
        return found;
    }

    /// <summary>The per-frame asteroid step: gravity to the effects, the clock while the world runs, the rocks'
    /// flights and strikes, then the effects.</summary>
    internal void UpdateAsteroids()
    {
        if (_asteroidVfx is not { } vfx || _asteroidVfxFaulted)
        {
            return;
        }

        try
        {
            vfx.GravityShare = DivuvoWorldPhysics.GravityShare(_world);
            float seconds = NewToolSeconds();
            _asteroidClock += seconds;
            if (seconds > 0f)
            {
                _asteroidTick++;
            }

            int rocks = FlyAsteroids(seconds);
            int primary = ToolHullPoints(0, out Vector2[] p0, out bool[] _);
            int secondary = ToolHullPoints(1, out Vector2[] p1, out bool[] _);
            var frame = new DivuvoAsteroidVfx.Frame
            {
                Clock = _asteroidClock, WallTime = (float)RealTime, Held = seconds <= 0f, Tick = _asteroidTick, Rocks = _asteroidRocks, RockCount = rocks,
                RockSize = AsteroidRockSize, Primary = p0, PrimaryCount = primary, Secondary = p1, SecondaryCount = secondary,
                NoAir = _world.Id == "moon",
            };
            vfx.Update(frame);
        }
        catch (Exception exception)
        {
            _asteroidVfxFaulted = true;
            Log.Error("DIVUVO_ASTEROID_VFX_FAULT disabled=1 until=next_session " + exception);
            _asteroidVfx?.Clear();
        }
    }

    /// <summary>Moves each rock along its path; one that reaches its hull hit or the sea strikes the world and is
    /// reported no more. Returns the rocks still flying, written to the front of the rock list.</summary>
    private int FlyAsteroids(float seconds)
    {
        int n = 0;
        for (int i = 0; i < _asteroidFlights.Length; i++)
        {
            ref AsteroidFlight f = ref _asteroidFlights[i];
            if (!f.Live)
            {
                continue;
            }

            f.Travelled += f.Speed * seconds;
            Vector2 at = f.Start + f.Direction * f.Travelled;
            bool sea = TryGetToolSeaY(at.X, out float y) && at.Y <= y;
            if (f.Travelled >= f.HitDistance || sea || f.Travelled >= f.PathLength * 3f)
            {
                Vector2 strike = f.HitsHull && !sea ? f.Start + f.Direction * f.HitDistance : new Vector2(at.X, sea ? y : at.Y);
                AsteroidStrike(strike, f.HitsHull && !sea);
                f = default;
                continue;
            }

            if (n < _asteroidRocks.Length)
            {
                _asteroidRocks[n++] = at;
            }
        }

        return n;
    }

    /// <summary>The rock meets the world: a blast that breaks and throws what it hits, and on a hull a crater.</summary>
    private void AsteroidStrike(Vector2 at, bool hull)
    {
        _asteroidStrikes++;
        ToolSeaBlast(at, AsteroidBlastRadius, AsteroidBlastStrength);
        if (hull)
        {
            ToolDent(at, AsteroidCrater);
            ToolFireball(at, 6f, true);
            ToolCameraShake();
        }
        else
        {
            ToolFountain(at, 14f, false);
        }

        SkyHaptic();
    }

    internal void RebaseAsteroids(float offsetX)
    {
        _asteroidVfx?.Rebase(offsetX);
        for (int i = 0; i < _asteroidFlights.Length; i++)
        {
            _asteroidFlights[i].Start.X += offsetX;
        }
    }

    /// <summary>At a new session: the aim reseeded from the ship and a running count, flights and counters cleared.</summary>
    internal void ResetAsteroids()
    {
        _asteroidSessions++;
        uint seed = DivuvoFnv1a.Hash32(SelectedShipId);
        _asteroidAim.Reset(seed ^ (_asteroidSessions * 0x9E3779B9u));
        Array.Clear(_asteroidFlights);
        Array.Clear(_asteroidOutcomes);
        _asteroidAnswerCount = 0;
        _waitingLoadTapCount = 0;
        _asteroidLastLaunch = double.NegativeInfinity;
        _asteroidClock = 0f;
        _asteroidVfxFaulted = false;
        _asteroidVfx?.Reset();
    }

    internal void DisposeAsteroids()
    {
        _asteroidVfx?.Dispose();
        _asteroidVfx = null;
    }
}
