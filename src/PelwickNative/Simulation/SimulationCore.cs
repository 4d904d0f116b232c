using System.Diagnostics;
using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

/// <summary>The simulated world of one session: the ship, the sea and its floor, the weather and the
/// sky, stepped in ticks of 1/64 s and published as whole snapshots.</summary>
/// <remarks>All calls come from one owner thread. Asynchronous batches run on a worker thread of the
/// core and publish when the owner polls them complete.</remarks>
public sealed partial class SimulationCore : IDisposable
{
    private readonly MaterialTables _materials;
    private readonly ShipDefinition _definition;
    private readonly ShipBody _primary;
    private readonly Ocean _ocean;
    private readonly OceanFloor _floor;
    private readonly WorldState _world;
    private SimulationSnapshot _published;
    private SimulationSnapshot _back;
    private ulong _completedTick;
    private ulong _snapshotId;
    private ulong _structuralRevision = 1;
    private ulong _lastStructuralTopology;
    private bool _environmentDirty = true;

    private SimulationCore(ulong sessionId, MaterialTables materials, ShipDefinition definition, OceanFloor floor)
    {
        SessionId = sessionId;
        _materials = materials;
        _definition = definition;
        _floor = floor;
        _primary = new ShipBody(0, definition, materials, 0f, gravityShare: floor.GravityShare);
        ulong seed = _primary.DefinitionHash ^ floor.Hash;
        _ocean = new Ocean(seed);
        FollowFloor();
        _world = new WorldState(seed, floor);
        _lastStructuralTopology = _primary.TopologyRevision;
        _visible = new VisibleWorld(0, 0f, 0f, 160f, 90f);
        _published = new SimulationSnapshot(_primary);
        _back = new SimulationSnapshot(_primary);
        ApplyEnvironment();
        Publish();
    }

    /// <summary>Builds a world from the start-up data.</summary>
    /// <exception cref="StartupDataException">The data cannot build a world; the message says why.</exception>
    public static SimulationCore Create(ulong sessionId, ReadOnlySpan<byte> structuralJson, ReadOnlySpan<byte> electricalJson,
        ShipDefinition definition, ReadOnlySpan<byte> floorHeightMap)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (sessionId == 0)
        {
            throw new StartupDataException("Session id must not be 0");
        }

        var materials = MaterialTables.Parse(structuralJson, electricalJson);
        var floor = OceanFloor.FromHeightMap(floorHeightMap);
        return new SimulationCore(sessionId, materials, definition, floor);
    }

    /// <summary>Builds a world from the start-up data, the ship as definition bytes; false with a
    /// message saying what is wrong when the data cannot build one.</summary>
    public static bool TryCreate(ulong sessionId, ReadOnlySpan<byte> structuralJson, ReadOnlySpan<byte> electricalJson,
        ReadOnlySpan<byte> shipDefinition, ReadOnlySpan<byte> floorHeightMap, out SimulationCore? core, out string error)
    {
        core = null;
        if (!ShipDefinitionReader.TryRead(shipDefinition, out var definition, out error) || definition is null)
        {
            error = "Ship definition is invalid: " + error;
            return false;
        }
        try
        {
            core = Create(sessionId, structuralJson, electricalJson, definition, floorHeightMap);
            error = "";
            return true;
        }
        catch (StartupDataException e)
        {
            error = e.Message;
            return false;
        }
    }

    public ulong SessionId { get; }
    /// <summary>The last published snapshot. Changes only inside a step call or an async poll.</summary>
    public SimulationSnapshot Published => _published;
    public ulong CompletedTick => _completedTick;
    public ulong SnapshotId => _snapshotId;
    public MaterialTables Materials => _materials;
    public ShipDefinition Definition => _definition;
    public ShipBody PrimaryShip => _primary;
    public Ocean Ocean => _ocean;
    public OceanFloor Floor => _floor;
    public WorldState World => _world;

    /// <summary>Sets the environment; it takes effect from the next tick.</summary>
    public void SetEnvironment(in EnvironmentParameters parameters)
    {
        lock (_commandLock)
        {
            _pendingEnvironment = parameters.Sanitised();
            _environmentDirty = true;
        }
    }

    private EnvironmentParameters _pendingEnvironment = EnvironmentParameters.Calm;

    private PhysicalSettings _physics = PhysicalSettings.Default, _pendingPhysics = PhysicalSettings.Default;
    private bool _physicsDirty;

    /// <summary>The physical settings the world runs with (those set take effect from the next tick).</summary>
    public PhysicalSettings Physics => _physics;

    /// <summary>Sets the physical settings; they take effect from the next tick.</summary>
    public void SetPhysics(in PhysicalSettings settings)
    {
        lock (_commandLock)
        {
            _pendingPhysics = settings;
            _physicsDirty = true;
        }
    }

    private void ApplyPhysics()
    {
        lock (_commandLock)
        {
            if (!_physicsDirty)
            {
                return;
            }

            _physicsDirty = false;
            _physics = _pendingPhysics;
        }
        _primary.Physics = _physics;
        if (_secondary is not null)
        {
            _secondary.Physics = _physics;
        }
        // The plants stay rooted in the bed as it moves.
        if (_floor.SetBedDepth(_physics.BedDepth))
        {
            _world.LayOutPlants(_floor);
        }
    }

    private void ApplyEnvironment()
    {
        EnvironmentParameters p;
        lock (_commandLock)
        {
            if (!_environmentDirty)
            {
                return;
            }

            _environmentDirty = false;
            p = _pendingEnvironment;
        }
        _world.SetEnvironment(p, _floor);
        var e = _world.Environment;
        _ocean.Configure(e.SwellHeight, e.SwellLength, e.SteadyWind);
    }

    /// <summary>One tick in the fixed order: commands, environment, the sea, the ships, the weather.</summary>
    /// <remarks><paramref name="mayBeLast"/> is false only for ticks a later tick of the same publish is known to follow;
    /// <paramref name="tickFollows"/> says another tick is expected right after this one (a batch's ticks before its
    /// last), and so also for ticks that may be the last of their publish.</remarks>
    private void RunTick(bool settling, bool mayBeLast = true, bool tickFollows = false)
    {
        long tickStarted = Stopwatch.GetTimestamp();
        if (mayBeLast)
        {
            CapturePreviousPose();
        }

        ApplyCommands();
        ApplyEnvironment();
        ApplyPhysics();
        FollowFloor();
        _ocean.SetStorm(_world.StormIntensity);
        _ocean.Advance(SimulationConstants.TickSeconds);
        ApplyToolWorld();
        tickFollows |= !mayBeLast;
        _primary.LaneLimit = FixedSimLanes;
        _primary.TickFollows = tickFollows || _secondary is not null;
        if (_secondary is not null)
        {
            _secondary.LaneLimit = FixedSimLanes;
            _secondary.TickFollows = tickFollows;
        }

        _primary.Tick(_ocean, _floor, _world.Wind.CurrentX, settling);
        _secondary?.Tick(_ocean, _floor, _world.Wind.CurrentX, settling);
        TickTow();
        _npcs.Tick(_primary, _secondary, _ocean, SimulationConstants.Gravity * _floor.GravityShare, SimulationConstants.TickSeconds);
        _completedTick++;
        _effects.Tick(_completedTick, _primary, _secondary, _ocean, _world.Wind.CurrentX);
        _world.Tick(_completedTick, _primary, _ocean);
        NoteTickTiming(tickStarted);
    }

    private readonly Effects.WorldEffects _effects = new();

    private readonly Npcs.NpcRoster _npcs = new();

    /// <summary>The people and furniture placed on the ships.</summary>
    public Npcs.NpcRoster Npcs => _npcs;

    /// <summary>The particles of the ships' damage (debris, flames, smoke, sparks, bubbles, fireballs).</summary>
    public Effects.WorldEffects Effects => _effects;

    private ulong _oceanFloorRevision;
    private ulong _oceanFloorTick;

    /// <summary>Gives the sea the floor's shape when it changed, at most every sixteenth tick while it is
    /// being reshaped (the waves' phases along the whole sea follow the depth).</summary>
    private void FollowFloor()
    {
        if (_floor.Revision == _oceanFloorRevision)
        {
            return;
        }

        if (_oceanFloorRevision != 0 && _completedTick - _oceanFloorTick < 16)
        {
            return;
        }

        _ocean.SetFloor(_floor);
        _oceanFloorRevision = _floor.Revision;
        _oceanFloorTick = _completedTick;
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        StopWorker();
    }
}
