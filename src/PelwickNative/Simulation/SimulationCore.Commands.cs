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
            if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
            _queue[_queued++] = command;
        }
    }

    /// <summary>Sets the visible world; the next published snapshot carries it, clamped into the world.</summary>
    public void SetVisibleWorld(ulong requestId, float centreX, float centreY, float width, float height)
    {
        lock (_commandLock) _pendingVisible = new VisibleWorld(requestId, centreX, centreY, width, height).Clamped();
    }

    private void ApplyCommands()
    {
        int n;
        lock (_commandLock)
        {
            n = _queued;
            if (n == 0) return;
            if (_running.Length < n) _running = new SimulationCommand[_queue.Length];
            Array.Copy(_queue, _running, n);
            _queued = 0;
        }
        for (int i = 0; i < n; i++) Apply(in _running[i]);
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
        if (ship is null) return;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.A) || !float.IsFinite(c.B) ||
            !float.IsFinite(c.Radius) || c.Radius < 0f && c.Kind is not (SimulationCommandKind.SetTelegraph or SimulationCommandKind.SetSwitch))
            return;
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
        }
    }

    // The wave, storm and lightning calls act on the world at once, so they are refused while an async
    // batch is running; commands and the environment are queued and safe at any time.

    /// <summary>Raises the player's big wave at the primary ship, from the given side (−1 left, +1 right);
    /// false while one is running.</summary>
    public bool TriggerBigWave(int fromSide)
    {
        if (AsyncPending) return false;
        if (_ocean.IsActive(TravellingWaveKind.BigWave)) return false;
        return WaveEvents.BigWave(_ocean, _primary.Telemetry.CentreX, fromSide);
    }

    /// <summary>Sends a rogue wave at the primary ship; false while one is running.</summary>
    public bool TriggerRogueWave(int fromSide)
    {
        if (AsyncPending) return false;
        if (_ocean.IsActive(TravellingWaveKind.Rogue)) return false;
        return WaveEvents.Rogue(_ocean, fromSide < 0 ? -1 : 1, _primary.Telemetry.CentreX);
    }

    /// <summary>Sends a tsunami at the primary ship; false while one is running.</summary>
    public bool TriggerTsunami(int fromSide)
    {
        if (AsyncPending) return false;
        if (_ocean.IsActive(TravellingWaveKind.Tsunami)) return false;
        return WaveEvents.Tsunami(_ocean, fromSide < 0 ? -1 : 1, _primary.Telemetry.CentreX);
    }

    /// <summary>Starts a storm; false while one is running.</summary>
    public bool StartStorm(ulong requestId) => !AsyncPending && _world.StartStorm(requestId);

    /// <summary>A lightning strike made by the player at a world position.</summary>
    public bool Strike(ulong gestureId, float x, float y) => Strike(gestureId, x, y, _primary);

    /// <summary>A lightning strike made by the player that lands on <paramref name="ship"/> when it is under the bolt.</summary>
    public bool Strike(ulong gestureId, float x, float y, ShipBody? ship) => !AsyncPending && _world.Strike(gestureId, x, y, ship);
}
