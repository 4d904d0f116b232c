using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    public bool Paused { get; set; }

    public EngineWakeMode WakeMode { get; set; } = EngineWakeMode.Source;

    public bool MotionHistoryEnabled => Core.KeepPreviousPose;

    /// <summary>Switches the motion history; false while an asynchronous batch runs.</summary>
    public bool SetMotionHistoryEnabled(bool enabled) => Core.SetKeepPreviousPose(enabled);

    /// <summary>Work done before every call that ticks: the environment is brought up to date and the tools act.</summary>
    public void BeforeTicks()
    {
        PushEnvironment();
        PushPhysics();
        RunTools();
    }

    private ulong _pushedPhysics;

    /// <summary>Hands the core the session's physical settings when one changed since they were last handed over.</summary>
    public void PushPhysics()
    {
        ulong changes = Owner.Settings.ChangeCount;
        if (changes == _pushedPhysics)
        {
            return;
        }

        _pushedPhysics = changes;
        Core.SetPhysics(Owner.Settings.Physics());
    }

    /// <summary>Steps synchronously; with motion history on, the snapshot carries the state one tick before its own,
    /// whatever the tick count.</summary>
    public void StepTicks(int ticks)
    {
        if (ticks > 0)
        {
            BeforeTicks();
        }

        Core.Step(ticks);
    }

    /// <summary>Work done after a publish: attachments placed meanwhile join the published list.</summary>
    public void AfterPublish() => PublishPendingAttachments();

    // Only the primary ship keeps a previous sample; with two ships afloat the history is left empty.
    public bool HasPreviousSample
    {
        get
        {
            SimulationSnapshot s = Core.Published;
            return Core.KeepPreviousPose && s.HasPreviousPose && s.PreviousPoseTick + 1 == s.CompletedTick
                && s.PreviousPoseCount == s.Primary.PointCount && s.Ships.Length == 1;
        }
    }

    public ReadOnlySpan<Vec2> PreviousPositions =>
        HasPreviousSample ? System.Runtime.InteropServices.MemoryMarshal.Cast<System.Numerics.Vector2, Vec2>(Core.Published.PreviousPose) : [];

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
        ReadOnlySpan<Vec2> previous = PreviousPositions;
        info.PreviousCompletedTick = s.PreviousPoseTick;
        info.PreviousShipRegistryRevision = registry;
        info.PreviousShipCount = 1;
        info.PreviousHighlightCount = 0;
        info.PreviousHighlightHash = EmptyHash;
        info.PrimaryShip.PreviousPositionCount = (uint)previous.Length;
        info.PrimaryShip.PreviousTopologyRevision = s.PreviousPoseTopologyRevision;
        info.PrimaryShip.PreviousDefinitionHash = ship.DefinitionHash;
        info.PrimaryShip.PreviousPositionHash = NonZero(Fnv1a.Hash<Vec2>(previous));
        info.SecondaryShip.PreviousPositionHash = EmptyHash;
        return info;
    }
}
