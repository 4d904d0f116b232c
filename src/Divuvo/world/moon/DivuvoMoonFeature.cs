using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Tools;

namespace Divuvo.World;

/// <summary>
/// The moon's meteors: one a fixed time into each session, one per press of the world button (after a cool-down) and
/// any listed in "divuvo_world_meteor". Wanted meteors wait in a ring of four and leave through the asteroid's own
/// flights at least 0.35 s apart; a meteor that cannot be flown now waits, one that cannot fly in this session goes.
/// </summary>
internal sealed class DivuvoMoonFeature : IDivuvoFeature, IDivuvoWorldEvent
{
    string IDivuvoWorldEvent.WorldId => "moon";

    // A meteor the launch schedule dropped keeps the key busy but unlit until the player has pressed it once.
    bool IDivuvoWorldEvent.Lit => Busy && _presses > 0;

    void IDivuvoWorldEvent.Press()
    {
        if (!Busy)
        {
            Start("button");
        }
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    void IDivuvoFeature.BeginSession(ulong sessionId) => StartForSession(sessionId, _status.Now());

    internal const int QueueSize = 4;

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<Divuvo.Tools.Asteroid.DivuvoAsteroidTool> _asteroid;
    private readonly Func<float, float> _surface;
    private readonly DivuvoAsteroidAim.Outcome[] _queue = new DivuvoAsteroidAim.Outcome[QueueSize];
    private readonly int[] _outcomes = new int[3];
    private readonly DivuvoMeteorHudBlocks _hudBlocks = new();
    private readonly List<Vector4> _blocks = new(12);
    private readonly Func<Vector2, Vector2, bool> _crossesHull;
    private readonly DivuvoWorldLaunchSchedule _schedule = new("divuvo_world_meteor", "DIVUVO_MVP_WORLD_METEOR_REJECTED");
    private DivuvoAsteroidAim _aim;
    private ulong _session, _startTick, _readyTick;
    private bool _firstQueued;
    private int _head, _count, _sent, _dropped, _presses;
    private float _firstSentSeconds = float.NaN;
    private float _firstLandsSeconds = float.NaN;

    public DivuvoMoonFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road,
        Func<Divuvo.Tools.Asteroid.DivuvoAsteroidTool> asteroid)
    {
        _host = host;
        _status = status;
        _road = road;
        _asteroid = asteroid;
        _surface = x => _road.SeaY(x, out float y) ? y : 0f;
        _crossesHull = (start, target) => _asteroid().PathCrossesHull(start, target);
    }

    /// <summary>The moon's meteors record in a non-sea world, or null.</summary>
    private DivuvoWorldMeteors? Meteors => _host.World is { IsSea: false, Moon.Meteors: { } meteors } ? meteors : null;

    /// <summary>A meteor waits or the button cools down.</summary>
    /// <remarks>Asked from anywhere in the frame: the last session's meteor never keeps a new session's button busy.</remarks>
    public bool Busy => _status.SessionId() is { } s && _session == s && (_count >= 1 || _status.Now() < _readyTick);

    /// <summary>Seconds on the meteor clock of this session.</summary>
    public float Seconds => _status.SessionId() is null || _status.Now() < _startTick ? 0f : (_status.Now() - _startTick) / 64f;

    /// <summary>The session the meteor clock runs for.</summary>
    public ulong Session => _session;

    /// <summary>Moon seconds the first meteor of the session lands at, NaN before one was sent.</summary>
    public float FirstLandsSeconds => _firstLandsSeconds;

    internal float FirstSentSeconds => _firstSentSeconds;

    internal int Sent => _sent;

    internal int Presses => _presses;

    internal int Dropped => _dropped;

    internal IReadOnlyList<DivuvoAsteroidAim.Outcome> Queue => _queue;

    /// <summary>Meteors sent this session by where they were aimed (ship, near, far).</summary>
    internal IReadOnlyList<int> Outcomes => _outcomes;

    /// <summary>The last meteor's aim as flown, the view it was aimed in and the HUD blocks it kept clear of.</summary>
    internal DivuvoAsteroidAim.Aim LastAim { get; private set; }

    internal Vector4 LastView { get; private set; }

    internal IReadOnlyList<Vector4> LastBlocks => _blocks;

    public void Update()
    {
        if (Meteors is not { } meteors || _status.SessionId() is not { } sessionId)
        {
            return;
        }
        ulong now = _status.Now();
        if (!_firstQueued && meteors.FirstSeconds >= 0f && now >= _startTick + DivuvoWorldEruptionPlan.WorldTicks(meteors.FirstSeconds))
        {
            _firstQueued = true;
            Enqueue(meteors.FirstOutcome > 1 ? DivuvoAsteroidAim.Outcome.Far : DivuvoAsteroidAim.Outcome.Near);
        }
        if (_schedule.Due(now, _startTick))
        {
            Start("launch_option");
        }
        Release();
    }

    private void StartForSession(ulong sessionId, ulong tick)
    {
        _session = sessionId;
        _startTick = tick;
        _readyTick = 0;
        _firstQueued = false;
        _head = _count = _sent = _dropped = _presses = 0;
        _schedule.Restart();
        Array.Clear(_outcomes);
        _firstSentSeconds = _firstLandsSeconds = float.NaN;
        _aim.Reset(Seed(sessionId, _host.SelectedShip().Id));
    }

    /// <summary>The meteors' seed: the same session, world and ship give the same meteors.</summary>
    internal static uint Seed(ulong sessionId, string? shipId)
    {
        uint seed = (uint)sessionId ^ (uint)(sessionId >> 32) ^ 0x4D4F4F4Eu;
        return shipId is null ? seed : DivuvoFnv1a.Append32(seed, shipId);
    }

    /// <summary>Queues a wanted meteor; false when four wait already.</summary>
    private bool Enqueue(DivuvoAsteroidAim.Outcome outcome)
    {
        if (_count >= QueueSize)
        {
            return false;
        }
        _queue[(_head + _count) % QueueSize] = outcome;
        _count++;
        return true;
    }

    /// <summary>The world button's meteor: refused while one waits or the button cools down.</summary>
    public bool Start(string source)
    {
        // Compared, not told: the host's entry point may ask before the list told the moon of a new session, while the
        // queue and the cooldown still belong to the last one.
        if (Meteors is not { } meteors || _status.SessionId() is not { } sessionId || _session != sessionId
            || _count > 0 || _status.Now() < _readyTick)
        {
            return false;
        }
        DivuvoAsteroidAim.Outcome outcome = _aim.DrawOutcome(meteors.Shares);
        if (outcome == DivuvoAsteroidAim.Outcome.Ship)
        {
            outcome = DivuvoAsteroidAim.Outcome.Far;
        }
        if (!Enqueue(outcome))
        {
            return false;
        }
        _presses++;
        _readyTick = _status.Now() + DivuvoWorldEruptionPlan.WorldTicks(meteors.CooldownSeconds);
        Divuvo.Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_METEOR_PRESS world={0} ship={1} presses={2} outcome={3} source={4} seconds={5:0.0} path={6}",
            _host.World.Id, _host.SelectedShip().Id ?? "none", _presses, outcome, source, Seconds,
            _status.RuntimeTransport() ? "runtime_queue" : "direct"));
        Release();
        return true;
    }

    private void Release()
    {
        while (_count > 0)
        {
            if (_asteroid().LaunchWaits)
            {
                return;
            }
            int result = TryLaunch(_queue[_head]);
            if (result == 1)
            {
                return;
            }
            _head = (_head + 1) % QueueSize;
            _count--;
            if (result == 2)
            {
                _dropped++;
            }
        }
    }

    /// <summary>The flight turned, if it must, so that the HUD's keys do not hide it.</summary>
    private void KeepInSight(ref DivuvoAsteroidAim.Aim aim, Vector4 view)
    {
        _host.MeasureMeteorHudBlocks(_hudBlocks);
        _blocks.Clear();
        foreach (Vector4 box in _hudBlocks.Boxes)
        {
            _blocks.Add(DivuvoMeteorSight.Block(view, box));
        }

        DivuvoMeteorSight.KeepInSight(ref aim, view, _blocks, _crossesHull);
    }

    /// <summary>Whether an asteroid can fly now: 0 yes, 1 not now (wait: a full effect pool or too many rocks in the
    /// air), 2 not in this session (drop).</summary>
    private int AsteroidReadiness()
    {
        int ready = _status.LaunchReadiness();
        if (ready != 0)
        {
            return ready;
        }

        Divuvo.Tools.Asteroid.DivuvoAsteroidTool asteroid = _asteroid();
        if (asteroid.EnsureAsteroidVfx() is not { } vfx)
        {
            return 2;
        }
        return !vfx.HasFreeSlot || asteroid.InFlight > 5 ? 1 : 0;
    }

    /// <summary>0 launched, 1 not now (stays queued), 2 dropped.</summary>
    private int TryLaunch(DivuvoAsteroidAim.Outcome outcome)
    {
        int ready = AsteroidReadiness();
        if (ready != 0)
        {
            return ready;
        }
        if (!_host.TryGetShipBounds(out Bounds box))
        {
            return 2;
        }
        Vector4 view = _road.CameraViewRect();
        var ship = new Vector4(box.Center.X, box.Center.Y, box.Extents.X, box.Extents.Y);
        if (!_aim.Toward(view, ship, _surface, outcome, false, out DivuvoAsteroidAim.Aim aim, keepSea: true, float.NaN))
        {
            return 2;
        }
        KeepInSight(ref aim, view);
        aim.OwnFlightTicks = _asteroid().WorldAsteroidFlightTicks;
        LastAim = aim;
        LastView = view;
        if (!_asteroid().SendAsteroid(aim))
        {
            return 1;
        }
        _sent++;
        _outcomes[(int)aim.Outcome]++;
        float s = Seconds;
        if (_sent == 1)
        {
            _firstSentSeconds = s;
            _firstLandsSeconds = s + aim.FlightSeconds;
        }
        Divuvo.Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_METEOR world={0} ship={1} meteor={2} outcome={3} target={4:0.#},{5:0.#} seconds={6:0.0} lands={7:0.0} flight_ticks={8} path={9}",
            _host.World.Id, _host.SelectedShip().Id ?? "none", _sent, aim.Outcome, aim.Target.X, aim.Target.Y, s, s + aim.FlightSeconds, aim.Ticks,
            _status.RuntimeTransport() ? "runtime_queue" : "direct"));
        return 0;
    }
}
