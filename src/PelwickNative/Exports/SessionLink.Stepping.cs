using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    private Vec2[] _previousPositions;
    private int _previousCount;
    private ulong _previousTick;
    private ulong _previousTopologyRevision;
    private bool _hasPreviousCapture;
    private bool _motionHistoryEnabled;

    public bool Paused { get; set; }

    public EngineWakeMode WakeMode { get; set; } = EngineWakeMode.Source;

    public bool MotionHistoryEnabled
    {
        get => _motionHistoryEnabled;
        set
        {
            _motionHistoryEnabled = value;
            _hasPreviousCapture = false;
        }
    }

    /// <summary>Work done before every call that ticks: the environment is brought up to date and, with motion
    /// history on, the positions about to become "previous" are kept.</summary>
    public void BeforeTicks()
    {
        PushEnvironment();
        RunTools();
        if (!_motionHistoryEnabled)
        {
            _hasPreviousCapture = false;
            return;
        }

        SimulationSnapshot s = Core.Published;
        ReadOnlySpan<Vec2> positions = Positions;
        if (_previousPositions.Length != positions.Length)
        {
            _previousPositions = new Vec2[positions.Length];
        }

        positions.CopyTo(_previousPositions);
        _previousCount = positions.Length;
        _previousTick = s.CompletedTick;
        _previousTopologyRevision = s.TopologyRevision;
        _hasPreviousCapture = true;
    }

    /// <summary>Steps synchronously; with motion history on, the sample kept as "previous" is the state one tick before
    /// the published one, whatever the tick count.</summary>
    public void StepTicks(int ticks)
    {
        if (ticks > 0 && _motionHistoryEnabled)
        {
            PushEnvironment();
            int n = Core.PrimaryShip.PointCount;
            if (_previousPositions.Length != n)
            {
                _previousPositions = new Vec2[n];
            }

            ulong topology = Core.Published.TopologyRevision;
            Core.StepKeepingPrevious(ticks, System.Runtime.InteropServices.MemoryMarshal.Cast<Vec2, System.Numerics.Vector2>(_previousPositions.AsSpan()));
            _previousCount = n;
            _previousTick = Core.Published.CompletedTick - 1;
            _previousTopologyRevision = ticks == 1 ? topology : Core.Published.TopologyRevision;
            _hasPreviousCapture = true;
            return;
        }

        if (ticks > 0)
        {
            BeforeTicks();
        }

        Core.Step(ticks);
    }

    /// <summary>Work done after a publish: attachments placed meanwhile join the published list.</summary>
    public void AfterPublish() => PublishPendingAttachments();

    /// <summary>A publish that moved the ship without ticking (a recentring) leaves no previous sample.</summary>
    public void ForgetPreviousSample() => _hasPreviousCapture = false;

    // Only the primary ship keeps a previous sample; with two ships afloat the history is left empty.
    public bool HasPreviousSample =>
        _motionHistoryEnabled && _hasPreviousCapture && _previousTick + 1 == Core.Published.CompletedTick
        && _previousCount == Core.Published.Primary.PointCount && Core.Published.Ships.Length == 1;

    public ReadOnlySpan<Vec2> PreviousPositions => HasPreviousSample ? _previousPositions.AsSpan(0, _previousCount) : [];

    public MotionHistoryInfo BuildMotionHistory()
    {
        SimulationSnapshot s = Core.Published;
        ref readonly ShipInstanceInfo ship = ref Ship;
        ulong registry = Info.ShipRegistryRevision;
        var info = new MotionHistoryInfo
        {
            StructSize = 184,
            SchemaVersion = 1,
            Stamp = Stamp,
            CurrentShipRegistryRevision = registry,
            CurrentShipCount = Info.ShipCount,
        };
        if (Info.ShipCount == 2)
        {
            ShipInstanceInfo second = Slots[1];
            info.SecondaryShip.CurrentPositionCount = second.PositionCount;
            info.SecondaryShip.CurrentTopologyRevision = second.Stamp.TopologyRevision;
            info.SecondaryShip.CurrentDefinitionHash = second.DefinitionHash;
        }

        info.PrimaryShip.CurrentPositionCount = (uint)s.Primary.PointCount;
        info.PrimaryShip.CurrentTopologyRevision = s.TopologyRevision;
        info.PrimaryShip.CurrentDefinitionHash = ship.DefinitionHash;
        if (!HasPreviousSample)
        {
            return info;
        }

        info.HasPrevious = 1;
        info.PreviousCompletedTick = _previousTick;
        info.PreviousShipRegistryRevision = registry;
        info.PreviousShipCount = 1;
        info.PreviousHighlightCount = 0;
        info.PreviousHighlightHash = EmptyHash;
        info.PrimaryShip.PreviousPositionCount = (uint)_previousCount;
        info.PrimaryShip.PreviousTopologyRevision = _previousTopologyRevision;
        info.PrimaryShip.PreviousDefinitionHash = ship.DefinitionHash;
        info.PrimaryShip.PreviousPositionHash = NonZero(Fnv1a.Hash<Vec2>(_previousPositions.AsSpan(0, _previousCount)));
        info.SecondaryShip.PreviousPositionHash = EmptyHash;
        return info;
    }
}
