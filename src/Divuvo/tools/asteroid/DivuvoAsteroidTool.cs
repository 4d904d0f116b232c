using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Asteroid;

/// <summary>
/// The asteroid: a tap sends one rock from the sky, aimed by the tool's own generator (the first after a pick goes for
/// the ship, then near and far misses among hits). The library carries no falling bodies of its own, so the host flies
/// the rock along its aimed path and, where it meets the hull or the sea, strikes the simulation with a blast and a
/// crater; the effects match the rocks it reports to the launched paths and play the strike where one disappears.
/// </summary>
internal sealed class DivuvoAsteroidTool : IDisposable
{
    private readonly IDivuvoToolWorld _world;
    private readonly Func<string> _shipId;
    private readonly Func<bool> _noAir;

    /// <param name="shipId">The selected ship's id, which seeds the aim at each session.</param>
    /// <param name="noAir">The world has no air (the moon): the rocks leave no smoke trail.</param>
    public DivuvoAsteroidTool(IDivuvoToolWorld world, Func<string> shipId, Func<bool> noAir)
    {
        _world = world;
        _shipId = shipId;
        _noAir = noAir;
    }

    // Starting values of the asteroid. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>Rocks one launch throws at most, and the outcomes an aim can have (on the ship, near it, far).</summary>
    internal const int RocksMost = 16, Outcomes = 3;

    private readonly Vector2[] _rocks = new Vector2[RocksMost];
    private readonly int[] _outcomes = new int[Outcomes];
    private double _lastLaunch = double.NegativeInfinity;

    /// <summary>One rock in flight: its path and how far along it has come.</summary>
    private struct Flight
    {
        public bool Live;
        public Vector2 Start, Direction;
        public float Speed, Travelled, HitDistance, PathLength;
        public bool HitsHull;
    }

    private const float BlastRadius = 7f, BlastStrength = 2.2f, Crater = 2.2f;
    /// <summary>The size the rocks are drawn at, m: a little wider than the crater each one leaves.</summary>
    private const float RockSize = 3f;
    private DivuvoAsteroidVfx? _vfx;
    private readonly DivuvoToolEffects<DivuvoAsteroidVfx> _effects = new("Asteroid", line: "DIVUVO_ASTEROID_VFX_FAULT disabled=1 until=next_session ");
    private DivuvoAsteroidAim _aim;
    private float _clock;
    private int _launches, _strikes;
    private uint _sessions;
    private readonly Flight[] _flights = new Flight[DivuvoAsteroidVfx.SlotCount];

    /// <summary>The rocks' effects, made when the tool is picked or a rock is sent (null before, or after a fault).</summary>
    internal DivuvoAsteroidVfx? Vfx => _vfx;

    /// <summary>Rocks launched and strikes made (for tests and reports).</summary>
    internal (int Launches, int Strikes) Counts => (_launches, _strikes);

    /// <summary>A rock left less than 0.35 s ago: the next of a queue waits, so two never leave together.</summary>
    /// <summary>When the last rock was launched; -infinity before any.</summary>
    internal double LastLaunch => _lastLaunch;

    internal bool LaunchWaits => _vfx is not null && _clock - _lastLaunch < 0.35f;

    /// <summary>Rocks flying now.</summary>
    internal int InFlight
    {
        get
        {
            int live = 0;
            foreach (Flight flight in _flights)
            {
                live += flight.Live ? 1 : 0;
            }

            return live;
        }
    }

    /// <summary>Where the rocks flying now were aimed (world m).</summary>
    internal IEnumerable<Vector2> TargetsInFlight => _flights.Where(f => f.Live).Select(f => f.Start + f.Direction * f.PathLength);

    /// <summary>A fault of one of the asteroid's hooks: its effects stay off until the next session.</summary>
    public void Faulted() => _effects.Off();
    private ulong _tick;

    /// <summary>The sea surface height at x, for the asteroid's aims and strikes (0 without a session).</summary>
    internal float Surface(float x) => _world.SeaY(x, out float y) ? y : 0f;

    internal DivuvoAsteroidVfx? EnsureAsteroidVfx()
    {
        if (_vfx is null)
        {
            _vfx = _effects.Ensure(() => new DivuvoAsteroidVfx(_world.Shaders, Surface));
        }

        return _vfx;
    }

    /// <summary>Flight ticks for the current world's gravity.</summary>
    internal uint WorldAsteroidFlightTicks => DivuvoAsteroidAim.FlightTicksFor(_world.GravityShare);

    public void Picked()
    {
        _aim.ToolPicked();
        EnsureAsteroidVfx();
    }

    /// <summary>The asteroid tool at release: one aimed rock, wherever the tap was.</summary>
    public bool LaunchAtScreen()
    {
        if (!_world.Ready || EnsureAsteroidVfx() is not { } vfx || !vfx.HasFreeSlot || !ShipBounds(out Vector4 ship))
        {
            return false;
        }

        Vector4 view = _world.CameraViewRect();
        if (!_aim.Next(view, ship, Surface, out DivuvoAsteroidAim.Aim aim))
        {
            return false;
        }

        return SendAsteroid(aim);
    }

    /// <summary>The bounds of the ships' live hull points: centre and half extents.</summary>
    private bool ShipBounds(out Vector4 bounds)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int s = 0; s < 2; s++)
        {
            int count = _world.HullPoints(s, out Vector2[] points, out bool[] member);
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
    public bool SendAsteroid(DivuvoAsteroidAim.Aim aim)
    {
        if (EnsureAsteroidVfx() is not { } vfx)
        {
            return false;
        }

        // The rock enters the world as a furniture spawn whose NPC id is the packed aim: under the owned runtime it is
        // staged and takes its turn with the other NPC commands (the world's answer comes later); otherwise the
        // library takes it at once, and a rock it refuses does not fly.
        uint word = PackAim(aim);
        bool runtime = _world.RuntimeRoad;
        if (!runtime)
        {
            // The library takes no spawn outside the world's span: such a rock is refused here.
            float half = 0.5f * (_world.Snapshot?.BuildInfo.WorldSpanX ?? float.PositiveInfinity);
            if (!float.IsFinite(aim.Target.X) || !float.IsFinite(aim.Target.Y) || MathF.Abs(aim.Target.X) > half)
            {
                Refused(aim);
                return false;
            }

            var command = new NpcCommand
            {
                CommandType = (uint)NpcCommandType.SpawnFurniture, NpcId = word, TargetShipId = _world.TargetShipId,
                WorldX = aim.Target.X, WorldY = aim.Target.Y,
            };
            if (!_world.Commands.TrySubmitNpcCommand(command))
            {
                Refused(aim);
                return false;
            }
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

        _lastLaunch = _clock;
        _outcomes[(int)aim.Outcome]++;
        if (runtime && _answerCount < _answerSlots.Length && StageLoad?.Invoke(aim.Target, word, _nextAnswer) == true)
        {
            _answerSlots[_answerCount++] = _nextAnswer++;
        }

        int slot = vfx.Launch(aim, aim.FlightSeconds, anchor, hullPoint, hitDistance, (uint)_launches * 2654435761u + 17u);
        if (slot < 0)
        {
            Refused(aim);
            return false;
        }

        float length = Vector2.Distance(start, aim.Target);
        _flights[slot] = new Flight
        {
            Live = true, Start = start, Direction = (aim.Target - start) / length, Speed = length / aim.FlightSeconds, Travelled = 0f,
            HitDistance = anchor.Valid ? hitDistance : length, PathLength = length, HitsHull = anchor.Valid,
        };
        _launches++;
        return true;
    }

    private static void Refused(in DivuvoAsteroidAim.Aim aim) =>
        Log.Warning("DIVUVO_ASTEROID_REFUSED target=" + aim.Target.ToString("0.0", CultureInfo.InvariantCulture) + " degrees=" + aim.Degrees
            + " steps=" + aim.HeightSteps);

    /// <summary>The aim as the world is sent it: the outcome in bits 0..7, the angle from the vertical (offset by 128)
    /// in 8..15, the height steps in 16..23 and the rock's mark 0xA5 on top, so it never reads as "no NPC".</summary>
    internal static uint PackAim(in DivuvoAsteroidAim.Aim aim) =>
        (uint)aim.Outcome & 0xFF | ((uint)(aim.Degrees + 128) & 0xFF) << 8 | (Math.Min(aim.HeightSteps, 0xFFu) << 16) | 0xA5u << 24;

    /// <summary>Stages a rock under the owned runtime (target, packed aim, the answer slot the world's answer will
    /// name); false when nothing was staged (the NPC channel busy). Set by the host.</summary>
    internal Func<Vector2, uint, int, bool>? StageLoad { get; set; }

    private int _nextAnswer;

    /// <summary>The answer slots of the rocks staged and not answered yet, in the order they went.</summary>
    private readonly int[] _answerSlots = new int[RocksMost];
    private int _answerCount;

    /// <summary>Rocks staged under the owned runtime still waiting for the world's answer, and those it refused.</summary>
    internal (int Waiting, int Refused) Answers => (_answerCount, _answersRefused);

    private int _answersRefused;

    /// <summary>The world's answer to a staged rock: it is no longer waited for; a refusal is counted and logged (the
    /// rock already flies, and strikes as the host flies it).</summary>
    internal void NoteAnswer(int slot, bool accepted)
    {
        int at = Array.IndexOf(_answerSlots, slot, 0, _answerCount);
        if (at < 0)
        {
            return;
        }

        Array.Copy(_answerSlots, at + 1, _answerSlots, at, _answerCount - at - 1);
        _answerCount--;
        if (!accepted)
        {
            _answersRefused++;
            Log.Warning("DIVUVO_ASTEROID_REFUSED slot=" + slot.ToString(CultureInfo.InvariantCulture) + " refused_total=" + _answersRefused.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The straight path from start to target meets a hull more than a metre short of the target.</summary>
    internal bool PathCrossesHull(Vector2 start, Vector2 target) =>
        TryFindAsteroidHullHit(start, target, out _, out float distance, out _) && distance < Vector2.Distance(start, target) - 1f;

    /// <summary>Where the path from start through target first meets a ship's hull, within three path lengths.</summary>
    private bool TryFindAsteroidHullHit(Vector2 start, Vector2 target, out DivuvoAsteroidVfx.HullAnchor anchor, out float distance, out Vector2 point)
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
            int count = _world.HullPoints(s, out Vector2[] points, out bool[] member);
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
    public void Step(float seconds)
    {
        if (_vfx is not { } vfx || _effects.Faulted)
        {
            return;
        }

        try
        {
            vfx.GravityShare = _world.GravityShare;
            _clock += seconds;
            if (seconds > 0f)
            {
                _tick++;
            }

            int rocks = Fly(seconds);
            int primary = _world.HullPoints(0, out Vector2[] p0, out bool[] _);
            int secondary = _world.HullPoints(1, out Vector2[] p1, out bool[] _);
            var frame = new DivuvoAsteroidVfx.Frame
            {
                Clock = _clock, WallTime = (float)_world.RealTime, Held = seconds <= 0f, Tick = _tick, Rocks = _rocks, RockCount = rocks,
                RockSize = RockSize, Primary = p0, PrimaryCount = primary, Secondary = p1, SecondaryCount = secondary,
                NoAir = _noAir(),
            };
            vfx.Update(frame);
        }
        catch (Exception exception)
        {
            _effects.Fault(exception);
            _vfx?.Clear();
        }
    }

    /// <summary>Moves each rock along its path; one that reaches its hull hit or the sea strikes the world and is
    /// reported no more. Returns the rocks still flying, written to the front of the rock list.</summary>
    private int Fly(float seconds)
    {
        int n = 0;
        for (int i = 0; i < _flights.Length; i++)
        {
            ref Flight f = ref _flights[i];
            if (!f.Live)
            {
                continue;
            }

            f.Travelled += f.Speed * seconds;
            Vector2 at = f.Start + f.Direction * f.Travelled;
            bool sea = _world.SeaY(at.X, out float y) && at.Y <= y;
            if (f.Travelled >= f.HitDistance || sea || f.Travelled >= f.PathLength * 3f)
            {
                Vector2 strike = f.HitsHull && !sea ? f.Start + f.Direction * f.HitDistance : new Vector2(at.X, sea ? y : at.Y);
                Strike(strike, f.HitsHull && !sea);
                f = default;
                continue;
            }

            if (n < _rocks.Length)
            {
                _rocks[n++] = at;
            }
        }

        return n;
    }

    /// <summary>The rock meets the world: a blast that breaks and throws what it hits, and on a hull a crater.</summary>
    private void Strike(Vector2 at, bool hull)
    {
        _strikes++;
        _world.SeaBlast(at, BlastRadius, BlastStrength);
        if (hull)
        {
            _world.Dent(at, Crater);
            _world.Fireball(at, 6f, true);
            _world.CameraShake();
        }
        else
        {
            _world.Fountain(at, 14f, false);
        }

        _world.Haptic();
    }

    public void Rebase(float offsetX)
    {
        _vfx?.Rebase(offsetX);
        for (int i = 0; i < _flights.Length; i++)
        {
            _flights[i].Start.X += offsetX;
        }
    }

    /// <summary>At a new session: the aim reseeded from the ship and a running count, flights and counters cleared.</summary>
    public void BeginSession()
    {
        _sessions++;
        uint seed = DivuvoFnv1a.Hash32(_shipId());
        _aim.Reset(seed ^ (_sessions * 0x9E3779B9u));
        Array.Clear(_flights);
        Array.Clear(_outcomes);
        _answerCount = 0;
        _answersRefused = 0;
        _lastLaunch = double.NegativeInfinity;
        _clock = 0f;
        _effects.BeginSession();
        _vfx?.Reset();
    }

    public void Dispose()
    {
        _vfx?.Dispose();
        _vfx = null;
    }
}
