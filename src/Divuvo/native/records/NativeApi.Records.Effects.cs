using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records and enumerations of the effect streams and the packed ship presentation.</summary>
public static partial class NativeApi
{
    /// <summary>How a generic sprite picks its texture frame.</summary>
    public enum GenericTextureSourceMode : uint
    {
        ExplicitFrame = 1,
        VariantSeed = 2,
    }

    /// <summary>Properties of a generic sprite.</summary>
    [Flags]
    public enum GenericTextureFlags : uint
    {
        None = 0,
        Ephemeral = 1,
        Gadget = 2,
        PinOrProbe = 4,
    }

    /// <summary>How the library makes engine wake particles (set with <c>qzx_set_engine_wake_mode</c>).</summary>
    public enum EngineWakeMode : uint
    {
        Off = 0,
        Source = 1,
        LowBudget = 2,
    }

    /// <summary>Shape source of a highlight.</summary>
    public enum HighlightSourceMode : uint
    {
        Circle = 0,
        PoweredPart = 1,
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SparkleRenderSpec
    {
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>position</summary>
        public float PositionX;
        public float PositionY;
        /// <summary>velocity</summary>
        public float VelocityX;
        public float VelocityY;
        /// <summary>progress of its life</summary>
        public float Progress;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AirBubbleRenderSpec
    {
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>position</summary>
        public float PositionX;
        public float PositionY;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>opacity</summary>
        public float Alpha;
        /// <summary>angle</summary>
        public float Angle;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AirBubbleShipPresentationInfo
    {
        /// <summary>air bubbles of the ship</summary>
        public uint SourceCount;
        /// <summary>boolean: the bounds are valid</summary>
        public uint HasBounds;
        /// <summary>bounding box of the bubbles</summary>
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        /// <summary>largest plane id among them</summary>
        public float MaxPlaneId;
        /// <summary>boolean: a bubble has an invalid plane id</summary>
        public uint HasInvalidPlaneId;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AirBubblePresentationInfo
    {
        /// <summary>80</summary>
        public uint StructSize;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>snapshot the record describes</summary>
        public ulong SnapshotId;
        /// <summary><c>AirBubbleShipPresentationInfo</c> of the primary ship</summary>
        public AirBubbleShipPresentationInfo Ship0;
        /// <summary>of the secondary ship</summary>
        public AirBubbleShipPresentationInfo Ship1;
    }

    /// <summary>120 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct VfxStreamInfo
    {
        /// <summary>120</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>debris elements</summary>
        public uint DebrisCount;
        /// <summary>generic sprites</summary>
        public uint GenericTextureCount;
        /// <summary>ship flames</summary>
        public uint ShipFlameCount;
        /// <summary>jet flames</summary>
        public uint JetFlameCount;
        /// <summary>zapper segments</summary>
        public uint ZapperSegmentCount;
        /// <summary>explosions</summary>
        public uint ExplosionCount;
        /// <summary>ephemeral generic sprites</summary>
        public uint EphemeralGenericCount;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>digest of the debris stream</summary>
        public ulong DebrisHash;
        /// <summary>digest of the generic sprite stream</summary>
        public ulong GenericTextureHash;
        /// <summary>digest of the ship flame stream</summary>
        public ulong ShipFlameHash;
        /// <summary>digest of the jet flame stream</summary>
        public ulong JetFlameHash;
        /// <summary>digest of the zapper stream</summary>
        public ulong ZapperHash;
        /// <summary>digest of the explosion stream</summary>
        public ulong ExplosionHash;
    }

    /// <summary>52 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct DebrisRenderSpec
    {
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>position</summary>
        public float PositionX;
        public float PositionY;
        /// <summary>colour, red</summary>
        public float ColorR;
        /// <summary>green</summary>
        public float ColorG;
        /// <summary>blue</summary>
        public float ColorB;
        /// <summary>alpha</summary>
        public float ColorA;
        /// <summary>light</summary>
        public float Light;
        /// <summary>water</summary>
        public float Water;
        /// <summary>temperature</summary>
        public float Temperature;
        /// <summary>stress</summary>
        public float Stress;
    }

    /// <summary>56 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct GenericTextureRenderSpec
    {
        /// <summary>texture group</summary>
        public uint TextureGroup;
        /// <summary>frame within the group</summary>
        public uint TextureFrameIndex;
        /// <summary>a <c>GenericTextureSourceMode</c> value</summary>
        public uint SourceMode;
        /// <summary><c>GenericTextureFlags</c> bits</summary>
        public uint Flags;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>position</summary>
        public float PositionX;
        public float PositionY;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>rotation in radians</summary>
        public float TurnRad;
        /// <summary>opacity</summary>
        public float Alpha;
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ShipFlameRenderSpec
    {
        /// <summary>drawing layer of the flame</summary>
        public uint Layer;
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>centre of the flame base</summary>
        public float BaseCenterX;
        public float BaseCenterY;
        /// <summary>plume direction</summary>
        public float PlumeX;
        public float PlumeY;
        /// <summary>tilt by the wind</summary>
        public float WindTilt;
        /// <summary>scale</summary>
        public float Scale;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct JetFlameRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>centre of the jet base</summary>
        public float BaseCenterX;
        public float BaseCenterY;
        /// <summary>plume direction</summary>
        public float PlumeX;
        public float PlumeY;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ZapperRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>start point</summary>
        public float StartX;
        public float StartY;
        /// <summary>width at the start</summary>
        public float StartSize;
        /// <summary>end point</summary>
        public float EndX;
        public float EndY;
        /// <summary>width at the end</summary>
        public float EndSize;
        /// <summary>direction of the segment</summary>
        public float DirectionX;
        public float DirectionY;
        /// <summary>direction of the previous segment</summary>
        public float PreviousDirectionX;
        public float PreviousDirectionY;
        /// <summary>direction of the next segment</summary>
        public float NextDirectionX;
        public float NextDirectionY;
        /// <summary>reserved; 0</summary>
        public uint ReservedTail;
    }

    /// <summary>40 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ExplosionRenderSpec
    {
        /// <summary>style of the blast</summary>
        public uint BlastStyle;
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>radius of the drawn quad</summary>
        public float QuadRadius;
        /// <summary>random variation value of the element</summary>
        public float VariantSeed;
        /// <summary>progress of the explosion</summary>
        public float Progress;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>120 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct EngineWakeInfo
    {
        /// <summary>120</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>an <c>EngineWakeMode</c> value in effect</summary>
        public EngineWakeMode Mode;
        /// <summary>particle rate of <c>LowBudget</c></summary>
        public uint LowBudgetParticlesPerSecond;
        /// <summary>live particle limit per ship of <c>LowBudget</c></summary>
        public uint LowBudgetMaxLivePerShip;
        /// <summary>primary ship wake particles alive</summary>
        public uint PrimaryActive;
        /// <summary>secondary ship wake particles alive</summary>
        public uint SecondaryActive;
        /// <summary>primary ship source particles drawn</summary>
        public uint PrimarySourceRender;
        /// <summary>secondary ship source particles drawn</summary>
        public uint SecondarySourceRender;
        /// <summary>primary ship particles in the visible world</summary>
        public uint PrimaryVisibleRender;
        /// <summary>secondary ship particles in the visible world</summary>
        public uint SecondaryVisibleRender;
        /// <summary>particles filtered out now</summary>
        public uint FilteredCurrent;
        /// <summary>candidates so far</summary>
        public ulong CandidateTotal;
        /// <summary>particles created so far</summary>
        public ulong CreatedTotal;
        /// <summary>dropped by the budget so far</summary>
        public ulong BudgetDroppedTotal;
        /// <summary>dropped for lack of pool space so far</summary>
        public ulong PoolDroppedTotal;
        /// <summary>digest of the visible particles</summary>
        public ulong VisibleHash;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct HighlightRenderSpec
    {
        /// <summary>a <c>HighlightSourceMode</c> value</summary>
        public HighlightSourceMode SourceMode;
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>plane id of the structure the element belongs to, as a float</summary>
        public float PlaneId;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>radius of the drawn quad</summary>
        public float QuadRadius;
        /// <summary>colour, red</summary>
        public float ColorR;
        /// <summary>green</summary>
        public float ColorG;
        /// <summary>blue</summary>
        public float ColorB;
        /// <summary>progress of the highlight</summary>
        public float Progress;
    }

    /// <summary>56 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct HighlightStreamInfo
    {
        /// <summary>56</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>highlights</summary>
        public uint HighlightCount;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>digest of the highlight stream</summary>
        public ulong HighlightHash;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct MotionHistoryShipInfo
    {
        /// <summary>topology revision at the previous snapshot</summary>
        public ulong PreviousTopologyRevision;
        /// <summary>topology revision now</summary>
        public ulong CurrentTopologyRevision;
        /// <summary>definition digest at the previous snapshot</summary>
        public ulong PreviousDefinitionHash;
        /// <summary>definition digest now</summary>
        public ulong CurrentDefinitionHash;
        /// <summary>digest of the previous positions</summary>
        public ulong PreviousPositionHash;
        /// <summary>points at the previous snapshot</summary>
        public uint PreviousPositionCount;
        /// <summary>points now</summary>
        public uint CurrentPositionCount;
    }

    /// <summary>184 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct MotionHistoryInfo
    {
        /// <summary>184</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>tick of the previous snapshot</summary>
        public ulong PreviousCompletedTick;
        /// <summary>ship registry revision then</summary>
        public ulong PreviousShipRegistryRevision;
        /// <summary>ship registry revision now</summary>
        public ulong CurrentShipRegistryRevision;
        /// <summary>digest of the previous highlights</summary>
        public ulong PreviousHighlightHash;
        /// <summary>boolean: a previous snapshot exists</summary>
        public uint HasPrevious;
        /// <summary>ships then</summary>
        public uint PreviousShipCount;
        /// <summary>ships now</summary>
        public uint CurrentShipCount;
        /// <summary>highlights then</summary>
        public uint PreviousHighlightCount;
        /// <summary><c>MotionHistoryShipInfo</c> of the primary ship</summary>
        public MotionHistoryShipInfo PrimaryShip;
        /// <summary><c>MotionHistoryShipInfo</c> of the secondary ship</summary>
        public MotionHistoryShipInfo SecondaryShip;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct WorldVfxStreamInfo
    {
        /// <summary>64</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>void bomb in-rush elements</summary>
        public uint VoidBombInrushCount;
        /// <summary>void flashes</summary>
        public uint VoidFlashCount;
        /// <summary>digest of the in-rush stream</summary>
        public ulong VoidBombInrushHash;
        /// <summary>digest of the flash stream</summary>
        public ulong VoidFlashHash;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct VoidBombInrushRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>progress of the in-rush</summary>
        public float Progress;
        /// <summary>radius</summary>
        public float Radius;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct VoidFlashRenderSpec
    {
        /// <summary>ordinal of the element's source within its stream</summary>
        public uint SourceOrdinal;
        /// <summary>ship the element belongs to (0 primary, 1 secondary)</summary>
        public uint ShipId;
        /// <summary>centre</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>progress of the flash</summary>
        public float Progress;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>12 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PackedShipPosition
    {
        /// <summary>position</summary>
        public float X;
        public float Y;
        /// <summary>depth for drawing</summary>
        public float Z;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PackedShipAttributes
    {
        /// <summary>light</summary>
        public float Light;
        /// <summary>water</summary>
        public float Water;
        /// <summary>temperature</summary>
        public float Temperature;
        /// <summary>rot</summary>
        public float Rot;
        /// <summary>corrosion</summary>
        public float Rust;
        /// <summary>algae growth</summary>
        public float AlgaeGrowth;
    }

    /// <summary>104 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PackedShipPresentationHeader
    {
        /// <summary>104</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>ship filled; 0</summary>
        public uint ShipId;
        /// <summary>points filled</summary>
        public uint PointCount;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>bytes per position element; 12</summary>
        public uint PositionStride;
        /// <summary>bytes per attribute element; 24</summary>
        public uint AttributeStride;
        /// <summary>bytes of positions written</summary>
        public uint PositionBytes;
        /// <summary>bytes of attributes written</summary>
        public uint AttributeBytes;
        /// <summary>bounding box of the points</summary>
        public float BoundsMinX;
        public float BoundsMinY;
        public float BoundsMaxX;
        public float BoundsMaxY;
        /// <summary>digest of the source data</summary>
        public ulong SourceDynamicHash;
        /// <summary>digest of the packed data</summary>
        public ulong PackedDynamicHash;
        /// <summary>reserved; 0</summary>
        public ulong Reserved0;
    }

    /// <summary>120 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PresentationBridgeInfo
    {
        /// <summary>120</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>copies of <c>ShipRenderVertex</c> arrays so far</summary>
        public ulong LegacyShipCopyCallCount;
        /// <summary>bytes copied that way</summary>
        public ulong LegacyShipCopiedBytes;
        /// <summary>time spent on it, nanoseconds</summary>
        public ulong LegacyShipCopyNanoseconds;
        /// <summary>packed fills so far</summary>
        public ulong PackedFillCallCount;
        /// <summary>bytes filled</summary>
        public ulong PackedFilledBytes;
        /// <summary>time spent, nanoseconds</summary>
        public ulong PackedFillNanoseconds;
        /// <summary>failed packed fills</summary>
        public ulong PackedFillFailureCount;
        /// <summary>bytes of the last packed fill</summary>
        public ulong LastPackedBytes;
        /// <summary>bytes per <c>ShipRenderVertex</c>; 68</summary>
        public uint LegacyShipStride;
        /// <summary>bytes per packed point, position and attributes; 36</summary>
        public uint PackedShipStride;
        /// <summary>boolean; 0</summary>
        public uint NativeRenderThreadUploadAvailable;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
    }
}
