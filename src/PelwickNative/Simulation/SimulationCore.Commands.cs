namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    private readonly object _commandLock = new();
    private SimulationCommand[] _queue = new SimulationCommand[256];
    private SimulationCommand[] _running = new SimulationCommand[256];
    private int _queued;
    private VisibleWorld _visible;
    private VisibleWorld? _pendingVisible;
    private ulong _visibleRevision = 1;

    /// <summary>Queues a command for the start of the next tick. Safe during an async batch.</summary>
    public void Enqueue(in SimulationCommand command)
    {
        lock (_commandLock)
        {
            if (_queued == _queue.Length)
            {
                Array.Resize(ref _queue, _queue.Length * 2);
            }

            _queue[_queued++] = command;
        }
    }

    /// <summary>Sets the visible world; the next published snapshot carries it, clamped into the world.</summary>
    public void SetVisibleWorld(ulong requestId, float centreX, float centreY, float width, float height)
    {
        lock (_commandLock)
        {
            _pendingVisible = new VisibleWorld(requestId, centreX, centreY, width, height).Clamped();
        }
    }

    private void ApplyCommands()
    {
        int n;
        lock (_commandLock)
        {
            n = _queued;
            if (n == 0)
            {
                return;
            }

            if (_running.Length < n)
            {
                _running = new SimulationCommand[_queue.Length];
            }

            Array.Copy(_queue, _running, n);
            _queued = 0;
        }
        for (int i = 0; i < n; i++)
        {
            Apply(in _running[i]);
        }
    }

    private void Apply(in SimulationCommand c)
    {
        if (c.Kind == SimulationCommandKind.ReshapeFloor)
        {
            _floor.Reshape(c.X, c.Radius, c.A);
            _world.LayOutPlants(_floor);
            return;
        }
        var ship = ShipById(c.ShipId);
        if (ship is null)
        {
            return;
        }

        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.A) || !float.IsFinite(c.B) ||
            !float.IsFinite(c.Radius) || c.Radius < 0f && c.Kind is not (SimulationCommandKind.SetTelegraph or SimulationCommandKind.SetSwitch or SimulationCommandKind.SetControl))
        {
            return;
        }

        float r = MathF.Min(c.Radius, 1000f);
        switch (c.Kind)
        {
            case SimulationCommandKind.DestroyWithin: ship.DestroyWithin(c.X, c.Y, r); break;
            case SimulationCommandKind.Impulse: ship.Impulse(c.X, c.Y, r, Math.Clamp(c.A, -500f, 500f), Math.Clamp(c.B, -500f, 500f)); break;
            case SimulationCommandKind.ForceField: ship.ForceField(c.X, c.Y, r, Math.Clamp(c.A, -5000f, 5000f), Math.Clamp(c.B, -5000f, 5000f)); break;
            case SimulationCommandKind.Heat: ship.Heat(c.X, c.Y, r, Math.Clamp(c.A, -2000f, 3000f)); break;
            case SimulationCommandKind.AddWater: ship.AddWater(c.X, c.Y, r, Math.Clamp(c.A, 0f, 1f)); break;
            case SimulationCommandKind.SetTelegraph: ship.SetTelegraph(c.Value); break;
            case SimulationCommandKind.SetSwitch: ship.SetSwitch(c.Value, c.A != 0f); break;
            case SimulationCommandKind.SetControl: ship.SetControl(c.Value, c.A); break;
        }
    }

    // The wave, storm and lightning calls act on the world at once, so they are refused while an async
    // batch is running; commands and the environment are queued and safe at any time.

    /// <summary>Raises the player's big wave at the primary ship, from the given side (−1 left, +1 right);
    /// false while one is running.</summary>
    public bool TriggerBigWave(int fromSide) => TriggerBigWave(0, fromSide);

    /// <summary>Raises the player's big wave at a ship (0 the primary, 1 the secondary); false while one is running or
    /// when there is no such ship.</summary>
    public bool TriggerBigWave(uint shipId, int fromSide)
    {
        if (AsyncPending)
        {
            return false;
        }

        if (_ocean.IsActive(TravellingWaveKind.BigWave))
        {
            return false;
        }

        return ShipById(shipId) is { } ship && WaveEvents.BigWave(_ocean, ship.Telemetry.CentreX, fromSide);
    }

    /// <summary>Sends a rogue wave at the primary ship; false while one is running.</summary>
    public bool TriggerRogueWave(int fromSide)
    {
        if (AsyncPending)
        {
            return false;
        }

        if (_ocean.IsActive(TravellingWaveKind.Rogue))
        {
            return false;
        }

        return WaveEvents.Rogue(_ocean, fromSide < 0 ? -1 : 1, _primary.Telemetry.CentreX);
    }

    /// <summary>Sends a tsunami at the primary ship; false while one is running.</summary>
    public bool TriggerTsunami(int fromSide)
    {
        if (AsyncPending)
        {
            return false;
        }

        if (_ocean.IsActive(TravellingWaveKind.Tsunami))
        {
            return false;
        }

        return WaveEvents.Tsunami(_ocean, fromSide < 0 ? -1 : 1, _primary.Telemetry.CentreX);
    }

    /// <summary>Whether a wave started <paramref name="distance"/> m beyond one side of a ship's hull still starts
    /// inside the simulated world.</summary>
    public static bool ExperienceStartFits(float boundsMinX, float boundsMaxX, int side, float distance) =>
        MathF.Abs(side < 0 ? boundsMinX - distance : boundsMaxX + distance) < SimulationConstants.WorldSpanX * 0.5f - 1f;

    /// <summary>The outcome of a wave or tsunami aimed at a ship.</summary>
    public enum AimedWaveOutcome
    {
        Started,
        /// <summary>The wave would start outside the world on the asked side.</summary>
        DoesNotFit,
        NoShip,
        /// <summary>One of its kind is already running (or a batch is).</summary>
        Busy,
    }

    /// <summary>Sends the living ocean's tsunami at a ship: its face starts <paramref name="distance"/> m beyond the
    /// hull on <paramref name="side"/> (+1 larger x) and runs at the ship.</summary>
    public AimedWaveOutcome TriggerExperienceTsunami(uint shipId, int side, float distance)
    {
        if (AsyncPending || _ocean.IsActive(TravellingWaveKind.Tsunami))
        {
            return AimedWaveOutcome.Busy;
        }

        if (ShipById(shipId) is not { } ship)
        {
            return AimedWaveOutcome.NoShip;
        }

        side = side < 0 ? -1 : 1;
        distance = float.IsFinite(distance) ? Math.Clamp(distance, 0f, SimulationConstants.WorldSpanX) : 300f;
        ref readonly ShipTelemetry t = ref ship.Telemetry;
        if (!ExperienceStartFits(t.BoundsMinX, t.BoundsMaxX, side, distance))
        {
            return AimedWaveOutcome.DoesNotFit;
        }

        float edge = side < 0 ? t.BoundsMinX : t.BoundsMaxX;
        return WaveEvents.AimedTsunami(_ocean, edge + side * distance, side) ? AimedWaveOutcome.Started : AimedWaveOutcome.Busy;
    }

    /// <summary>Sends the living ocean's big wave at a ship: <paramref name="height"/> m high, raised
    /// <paramref name="distance"/> m beyond the hull on <paramref name="side"/>.</summary>
    public AimedWaveOutcome TriggerExperienceWave(uint shipId, int side, float height, float distance)
    {
        if (AsyncPending || _ocean.IsActive(TravellingWaveKind.BigWave))
        {
            return AimedWaveOutcome.Busy;
        }

        if (ShipById(shipId) is not { } ship)
        {
            return AimedWaveOutcome.NoShip;
        }

        side = side < 0 ? -1 : 1;
        height = float.IsFinite(height) ? Math.Clamp(height, 0.5f, 40f) : 12f;
        distance = float.IsFinite(distance) ? Math.Clamp(distance, 0f, 1000f) : 60f;
        ref readonly ShipTelemetry t = ref ship.Telemetry;
        if (!ExperienceStartFits(t.BoundsMinX, t.BoundsMaxX, side, distance))
        {
            side = -side;
        }

        float edge = side < 0 ? t.BoundsMinX : t.BoundsMaxX;
        return WaveEvents.AimedBigWave(_ocean, edge + side * distance, side, height) ? AimedWaveOutcome.Started : AimedWaveOutcome.Busy;
    }

    /// <summary>Whether a storm, and a travelling wave of each kind, runs now: the live world between batches (an event
    /// just started shows at once), the published snapshot while a batch runs.</summary>
    public (bool Storm, bool Rogue, bool Tsunami) EventsRunning()
    {
        if (!AsyncPending)
        {
            return (_world.StormActive, _ocean.IsActive(TravellingWaveKind.Rogue), _ocean.IsActive(TravellingWaveKind.Tsunami));
        }

        bool rogue = false, tsunami = false;
        foreach (ref readonly TravellingWave wave in Published.TravellingWaves.AsSpan())
        {
            rogue |= wave.Kind == TravellingWaveKind.Rogue;
            tsunami |= wave.Kind == TravellingWaveKind.Tsunami;
        }

        return (Published.Storm.IsActive != 0, rogue, tsunami);
    }

    /// <summary>Starts a storm; false while one is running.</summary>
    public bool StartStorm(ulong requestId) => !AsyncPending && _world.StartStorm(requestId);

    /// <summary>A lightning strike made by the player at a world position.</summary>
    public bool Strike(ulong gestureId, float x, float y) => Strike(gestureId, x, y, _primary);

    /// <summary>A lightning strike made by the player that lands on <paramref name="ship"/> when it is under the bolt.</summary>
    public bool Strike(ulong gestureId, float x, float y, ShipBody? ship) => !AsyncPending && _world.Strike(gestureId, x, y, ship);
}
