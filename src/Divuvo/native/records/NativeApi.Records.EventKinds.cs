/*
 * Gives names to the raw numbers that cross the native boundary in the two event streams.
 * OutcomeEvent and ToolCommandResult store kind, origin, flags and material as plain uint fields,
 * so a reader casts each field to the matching enumeration here. The numeric values are therefore
 * part of the binary contract: renumbering a member changes the meaning of records without any
 * compile error. Kind says what happened, while the flag bits qualify the record.
 */
namespace Divuvo.Native;

/// <summary>The enumerations of the two event streams: outcome kinds, origins and flags, material sounds,
/// gadget types, and tool-result kinds and flags.</summary>
public static partial class NativeApi
{
    public enum OutcomeEventKind : uint
    {
        None = 0,
        Cut = 1,
        Impact = 2,
        SpringRepaired = 3,
        TriangleRepaired = 4,
        LightningCreated = 5,
        LightningHitMaterialBucket = 6,
        Thunder = 7,
        ShipFullyRepaired = 8,
        /// <summary>
        /// For this kind and the next, SubjectElementIndex in the event is a point index of the
        /// subject ship.
        /// </summary>
        PliersAudioIntent = 9,
        PickPullDisplacement = 10,
        Destroy = 11,
        FloodLoopStartIntent = 12,
        FloodLoopStopIntent = 13,
        WaterTaken = 14,
        AirBubbleSurfaced = 15,
        LightningHeatDelta = 16,
        GadgetPlaced = 17,
        GadgetRemoved = 18,
        BombWentOff = 19,
        TriggerBombPing = 20,
        FuseBombFuseSlow = 21,
        FuseBombFuseFast = 22,
        FuseBombFuseStop = 23,
        FuseBombDefused = 24,
        VoidBombContainedStart = 25,
        VoidBombContainedStop = 26,
        VoidBombPreImploding = 27,
        VoidBombImploding = 28,
        Break = 29,
        Stress = 30,
    }

    /// <summary>
    /// Applies to OutcomeEvent only; ToolCommandResult.Origin runs from 1 to 4, beyond the last
    /// value here.
    /// </summary>
    public enum OutcomeEventOrigin : uint
    {
        None = 0,
        SourceCallback = 1,
        SourceToolAudioIntent = 2,
        SourceStateObservation = 3,
    }

    [Flags]
    public enum OutcomeEventFlags : uint
    {
        None = 0,
        ToolValid = 0x1,
        GestureValid = 0x2,
        PositionValid = 0x4,
        RequestLocus = 0x8,
        UnderwaterValid = 0x10,
        MaterialSoundValid = 0x20,
        SourceTarget = 0x40,
        SourcePointObservation = 0x80,
        AudioIntent = 0x100,
        SubjectValid = 0x200,
    }

    /// <summary>
    /// Zero is a real material, so absence is signalled by 0xFFFFFFFF together with a clear
    /// MaterialSoundValid bit.
    /// </summary>
    public enum MaterialSoundKind : uint
    {
        Bubble = 0,
        Cable = 1,
        Chain = 2,
        Cloth = 3,
        Gas = 4,
        Glass = 5,
        Human = 6,
        Brick = 7,
        Metal = 8,
        Piano = 9,
        Plastic = 10,
        Rubber = 11,
        Elastic = 12,
        Wood = 13,
    }

    /// <summary>
    /// Can arrive in OutcomeEvent.Detail, where 0 may mean VoidBomb and not a missing value; the
    /// event kind decides how Detail is read.
    /// </summary>
    public enum GadgetType : uint
    {
        VoidBomb = 0,
        FoamBomb = 1,
        ContactBomb = 2,
        StressMeter = 3,
        TriggerBomb = 4,
        FuseBomb = 5,
    }

    public enum ToolCommandResultKind : uint
    {
        None = 0,
        Dispatched = 1,
        EffectApplied = 2,
        NoEffect = 3,
        TargetFound = 4,
        NoTarget = 5,
        Created = 6,
    }

    [Flags]
    public enum ToolCommandResultFlags : uint
    {
        None = 0,
        ToolValid = 0x1,
        GestureValid = 0x2,
        PositionValid = 0x4,
        RequestLocus = 0x8,
        /// <summary>
        /// From this bit on the layout differs from OutcomeEventFlags, where 0x10 is
        /// UnderwaterValid, so masks of the two streams are not interchangeable.
        /// </summary>
        Alternate = 0x10,
        RelatedEvents = 0x20,
        HeldTick = 0x40,
        StrokeSegment = 0x80,
        OneShot = 0x100,
        SourcePointObservation = 0x200,
        SubjectValid = 0x400,
        CommandDisplacement = 0x800,
        Convergence = 0x1000,
        Highlight = 0x2000,
        UnderwaterValid = 0x4000,
        SourceTarget = 0x8000,
        EffectiveRadius = 0x10000,
        ChargeFraction = 0x20000,
        ElapsedMs = 0x40000,
        RadiusMultiplier = 0x80000,
        SegmentStart = 0x100000,
        DirectionLock = 0x200000,
        CallWaterDelta = 0x400000,
        CallInternalPressureDelta = 0x800000,
        ForwardedRadius = 0x1000000,
        EffectiveStrength = 0x2000000,
        AcceptedRequestY = 0x4000000,
        EffectiveSourceY = 0x8000000,
        LogicalDelta = 0x10000000,
        HorizontalSnap = 0x20000000,
        SourceOptionalPresent = 0x40000000,
        /// <summary>
        /// Bit 31, which needs the unsigned underlying type; all 32 bits are now taken.
        /// </summary>
        MoveTrajectory = 0x80000000,
    }
}
