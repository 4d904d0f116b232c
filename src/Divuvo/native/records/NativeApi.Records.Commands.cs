using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records and enumerations of ship, NPC, tow, storm, world and environment commands, attachments and telemetry.</summary>
public static partial class NativeApi
{
    /// <summary>Kind of ship command.</summary>
    public enum ShipCommandType : uint
    {
        AddSecondary = 1,
        RemoveSecondary = 2,
    }

    /// <summary>Kind of NPC command.</summary>
    public enum NpcCommandType : uint
    {
        SpawnHuman = 1,
        Relocate = 2,
        Turnaround = 3,
        Remove = 4,
        SpawnFurniture = 5,
    }

    /// <summary>Action of a tow command.</summary>
    public enum TowAction : uint
    {
        Attach = 0,
        PayOut = 1,
        Release = 2,
    }

    /// <summary>State bits of the tow (<c>Flags</c> of <c>TowState</c>); <c>Has</c> of <c>TowState</c> is true when any of the given bits is set.</summary>
    [Flags]
    public enum TowFlags : uint
    {
        Present = 1,
        Wet = 2,
        Locked = 4,
        Braking = 8,
        Taut = 16,
        Broken = 32,
    }

    /// <summary>Environment presets (<c>Preset</c> of <c>EnvironmentConfig</c>, <c>ActivePreset</c> of <c>EnvironmentState</c>, <c>PendingPreset</c>, <c>qzx_set_environment_preset</c>).</summary>
    public enum EnvironmentPreset : uint
    {
        Calm = 1,
        Dynamic = 2,
        Reference = 3,
        Custom = 4,
        MobileIdle = 5,
    }

    /// <summary>Automatic or triggered environment event (<c>PendingEventType</c> of <c>EnvironmentState</c>).</summary>
    public enum EnvironmentEventType : uint
    {
        None = 0,
        Storm = 1,
        RogueWave = 2,
        Tsunami = 3,
    }

    /// <summary>Environment options (<c>Flags</c> of <c>EnvironmentConfig</c>, <c>ActiveFlags</c> of <c>EnvironmentState</c>, <c>PendingFlags</c>).</summary>
    [Flags]
    public enum EnvironmentFlags : uint
    {
        None = 0,
        DaylightCycle = 1,
        ModulateWind = 2,
        AutoRogueWave = 4,
        AutoTsunami = 8,
        AutoStorm = 16,
    }

    /// <summary>Kind of attachment.</summary>
    public enum AttachmentKind : uint
    {
        Gadget = 0,
        Pin = 1,
    }

    /// <summary>Gadget of a gadget attachment; <c>None</c> for pins.</summary>
    public enum AttachmentGadgetType : uint
    {
        VoidBomb = 0,
        FoamBomb = 1,
        ContactBomb = 2,
        StressMeter = 3,
        TriggerBomb = 4,
        FuseBomb = 5,

        /// <summary>No gadget: a pin's attachment (all bits set).</summary>
        None = uint.MaxValue,
    }

    /// <summary>State bits of an attachment.</summary>
    [Flags]
    public enum AttachmentFlags : uint
    {
        PointActive = 1,
        StructurallyConnected = 2,
        Removable = 4,
        TrackedSpring = 8,
        ExternallyDetonatable = 16,
    }

    /// <summary>What of an attachment can be configured.</summary>
    [Flags]
    public enum AttachmentConfigurationCapabilities : uint
    {
        None = 0,
        BlastForceScale = 1,
    }

    /// <summary>Whether an attachment's configuration can be changed now.</summary>
    public enum AttachmentConfigurationStatus : uint
    {
        Unsupported = 0,
        Editable = 1,
        Locked = 2,
        Paused = 3,
    }

    /// <summary>40 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ShipCommand
    {
        /// <summary>40</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>a <c>ShipCommandType</c> value</summary>
        public ShipCommandType CommandType;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>request id from the session's ship-request counter</summary>
        public ulong RequestId;
        /// <summary>ship instance to add or remove</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
        /// <summary>world position of a new secondary ship; finite</summary>
        public float SpawnCenterX;
        public float SpawnCenterY;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct NpcCommand
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>an <c>NpcCommandType</c> value</summary>
        public uint CommandType;
        /// <summary>request id; the snapshot reports the last submitted and applied ids</summary>
        public ulong RequestId;
        /// <summary>NPC the command is for</summary>
        public uint NpcId;
        /// <summary>ship the NPC is placed on</summary>
        public uint TargetShipId;
        /// <summary>world position</summary>
        public float WorldX;
        public float WorldY;
    }

    /// <summary>96 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct TowCommand
    {
        /// <summary>96</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>a <c>TowAction</c> value</summary>
        public uint Action;
        /// <summary>ship the tow is attached to</summary>
        public uint ShipId;
        /// <summary>structure point the tow is attached to</summary>
        public uint PointIndex;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary><c>Vec2</c> offset from the point</summary>
        public Vec2 Offset;
        /// <summary><c>Vec2</c> push</summary>
        public Vec2 Push;
        /// <summary>mass of the towed body</summary>
        public float Mass;
        /// <summary>its volume</summary>
        public float Volume;
        /// <summary>its size</summary>
        public float Size;
        /// <summary>drag area in water</summary>
        public float DragArea;
        /// <summary>planing area</summary>
        public float PlaningArea;
        /// <summary>drag area in air</summary>
        public float AirDragArea;
        /// <summary>greatest chain length</summary>
        public float ChainMax;
        /// <summary>lock share</summary>
        public float LockShare;
        /// <summary>least lock value</summary>
        public float LockLeast;
        /// <summary>most lock value</summary>
        public float LockMost;
        /// <summary>chain stiffness</summary>
        public float Stiffness;
        /// <summary>chain damping</summary>
        public float Damping;
        /// <summary>force at which the chain breaks</summary>
        public float BreakForce;
        /// <summary>braking force</summary>
        public float BrakeForce;
    }

    /// <summary>144 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct TowState
    {
        /// <summary>144</summary>
        public uint StructSize;
        /// <summary>version of the record</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary><c>TowFlags</c> bits</summary>
        public uint Flags;
        /// <summary>revision of the tow state</summary>
        public uint Revision;
        /// <summary>ship the tow is attached to</summary>
        public uint ShipId;
        /// <summary>structure point it is attached to</summary>
        public uint PointIndex;
        /// <summary>points of the chain</summary>
        public uint PointCount;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary><c>Vec2</c> position of the towed body</summary>
        public Vec2 Position;
        /// <summary><c>Vec2</c> velocity</summary>
        public Vec2 Velocity;
        /// <summary><c>Vec2</c> top of the chain</summary>
        public Vec2 Top;
        /// <summary>chain length</summary>
        public float Length;
        /// <summary>chain tension</summary>
        public float Tension;
        /// <summary>peak tension</summary>
        public float Peak;
        /// <summary>immersion of the towed body</summary>
        public float Immersion;
        /// <summary>chain stiffness in effect</summary>
        public float Stiffness;
        /// <summary>hatch mass in effect</summary>
        public float HatchMass;
        /// <summary>tick the tow was made</summary>
        public ulong MadeTick;
        /// <summary>tick it became wet</summary>
        public ulong WetTick;
        /// <summary>tick the chain locked</summary>
        public ulong LockTick;
        /// <summary>tick the tow ended</summary>
        public ulong EndTick;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StormCommand
    {
        /// <summary>24</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint CommandType;
        /// <summary>request id from the host's storm counter; <c>StormRenderState</c> reports the last submitted and applied ids</summary>
        public ulong RequestId;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct VisibleWorldCommand
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>request id; the snapshot echoes it as <c>VisibleWorldRequestId</c></summary>
        public ulong RequestId;
        /// <summary>centre of the rectangle in world units</summary>
        public float CenterX;
        public float CenterY;
        /// <summary>width in world units</summary>
        public float Width;
        /// <summary>height in world units</summary>
        public float Height;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct WorldRebaseCommand
    {
        /// <summary>24</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>ship to recentre on</summary>
        public uint TargetShipId;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>snapshot the command is based on</summary>
        public ulong ExpectedSnapshotId;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct WorldRebaseState
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>world origin after the rebase, in world units</summary>
        public double OriginX;
        /// <summary>number of rebases so far</summary>
        public ulong RebaseCount;
        /// <summary>horizontal shift of this rebase</summary>
        public float OffsetX;
        /// <summary>gestures ended by the rebase</summary>
        public uint RetiredGestureCount;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct WorldExperienceConfig
    {
        /// <summary>80</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>EnvironmentConfig</c> of the world</summary>
        public EnvironmentConfig Environment;
        /// <summary>depth of the sea bed</summary>
        public float BedDepth;
        /// <summary>option bits of the world experience</summary>
        public uint Flags;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ExperienceWaveCommand
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>ship the wave is aimed at</summary>
        public uint TargetShipId;
        /// <summary>side the wave comes from (sign)</summary>
        public int Side;
        /// <summary>wave height</summary>
        public float Height;
        /// <summary>starting distance from the ship</summary>
        public float Distance;
        /// <summary>duration in seconds</summary>
        public float DurationSeconds;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ExperienceTsunamiCommand
    {
        /// <summary>24</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>ship the tsunami is aimed at</summary>
        public uint TargetShipId;
        /// <summary>side it comes from (sign)</summary>
        public int Side;
        /// <summary>starting distance from the ship</summary>
        public float Distance;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>16 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SkyQaCommand
    {
        /// <summary>16</summary>
        public uint StructSize;
        /// <summary>boolean: override on</summary>
        public uint Enabled;
        /// <summary>time of day to show</summary>
        public float TimeOfDay;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct EnvironmentConfig
    {
        /// <summary>64</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>an <c>EnvironmentPreset</c> value, 1 to 5</summary>
        public uint Preset;
        /// <summary><c>EnvironmentFlags</c> bits</summary>
        public uint Flags;
        /// <summary>time of day</summary>
        public float TimeOfDay;
        /// <summary>steady wind speed</summary>
        public float SteadyWind;
        /// <summary>height of the groundswell</summary>
        public float GroundswellHeight;
        /// <summary>length of a day-night cycle in minutes</summary>
        public uint DaylightCycleDurationMinutes;
        /// <summary>interval of automatic rogue waves</summary>
        public uint RogueWaveInterval;
        /// <summary>interval of automatic tsunamis</summary>
        public uint TsunamiInterval;
        /// <summary>interval of automatic storms</summary>
        public uint StormInterval;
        /// <summary>length of a storm</summary>
        public uint StormLength;
        /// <summary>the <c>Revision</c> of <c>EnvironmentState</c> the configuration is based on</summary>
        public ulong ExpectedRevision;
        /// <summary>reserved; 0</summary>
        public ulong Reserved;
    }

    /// <summary>96 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct EnvironmentState
    {
        /// <summary>96</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>an <c>EnvironmentPreset</c> value in effect</summary>
        public uint ActivePreset;
        /// <summary><c>EnvironmentFlags</c> bits in effect</summary>
        public uint ActiveFlags;
        /// <summary>preset waiting to take effect; 0 when none</summary>
        public uint PendingPreset;
        /// <summary>its flags</summary>
        public uint PendingFlags;
        /// <summary>an <c>EnvironmentEventType</c> value waiting</summary>
        public uint PendingEventType;
        /// <summary>boolean</summary>
        public uint StormActive;
        /// <summary>boolean</summary>
        public uint RogueWaveActive;
        /// <summary>boolean</summary>
        public uint TsunamiActive;
        /// <summary>time of day in effect</summary>
        public float TimeOfDay;
        /// <summary>steady wind speed in effect</summary>
        public float SteadyWind;
        /// <summary>groundswell height in effect</summary>
        public float GroundswellHeight;
        /// <summary>cycle length in minutes</summary>
        public uint DaylightCycleDurationMinutes;
        /// <summary>interval in effect</summary>
        public uint RogueWaveInterval;
        /// <summary>interval in effect</summary>
        public uint TsunamiInterval;
        /// <summary>interval in effect</summary>
        public uint StormInterval;
        /// <summary>storm length in effect</summary>
        public uint StormLength;
        /// <summary>revision of the environment; configurations name the revision they expect</summary>
        public ulong Revision;
        /// <summary>tick of the last change</summary>
        public ulong AppliedTick;
        /// <summary>reserved; 0</summary>
        public ulong Reserved;
    }

    /// <summary>16 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentHandle
    {
        /// <summary>session of the attachment</summary>
        public ulong SessionId;
        /// <summary>slot of the attachment</summary>
        public uint Slot;
        /// <summary>generation of the slot</summary>
        public uint Generation;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentInfo
    {
        /// <summary>48</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>number of attachments</summary>
        public uint Count;
        /// <summary>capacity of the attachment table; 258</summary>
        public uint Capacity;
    }

    /// <summary>112 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentState
    {
        /// <summary>112</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary><c>AttachmentHandle</c> of the attachment</summary>
        public AttachmentHandle Handle;
        /// <summary>id of its source</summary>
        public ulong SourceId;
        /// <summary>ship it is placed on</summary>
        public uint ShipId;
        /// <summary>structure point it is fixed to</summary>
        public uint PointIndex;
        /// <summary>an <c>AttachmentKind</c> value</summary>
        public AttachmentKind Kind;
        /// <summary>an <c>AttachmentGadgetType</c> value</summary>
        public AttachmentGadgetType GadgetType;
        /// <summary>spring it tracks, with <c>TrackedSpring</c></summary>
        public uint TrackedSpringIndex;
        /// <summary>structural component it is connected to</summary>
        public uint ConnectedComponentId;
        /// <summary>plane id of the point it is fixed to</summary>
        public uint PlaneId;
        /// <summary><c>AttachmentFlags</c> bits</summary>
        public AttachmentFlags Flags;
        /// <summary><c>Vec2</c> world position</summary>
        public Vec2 Position;
        /// <summary>mass it adds to the point</summary>
        public float AddedMass;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentConfigurationState
    {
        /// <summary>80</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the state</summary>
        public StateStamp Stamp;
        /// <summary><c>AttachmentHandle</c> of the attachment</summary>
        public AttachmentHandle Handle;
        /// <summary><c>AttachmentConfigurationCapabilities</c> bits</summary>
        public AttachmentConfigurationCapabilities Capabilities;
        /// <summary>an <c>AttachmentConfigurationStatus</c> value</summary>
        public AttachmentConfigurationStatus State;
        /// <summary>blast force multiplier in effect</summary>
        public float BlastForceScale;
        /// <summary>smallest allowed multiplier</summary>
        public float MinimumBlastForceScale;
        /// <summary>largest allowed multiplier</summary>
        public float MaximumBlastForceScale;
        /// <summary>default multiplier</summary>
        public float DefaultBlastForceScale;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentConfigureCommand
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>AttachmentHandle</c> of the attachment</summary>
        public AttachmentHandle Handle;
        /// <summary>new blast force multiplier</summary>
        public float BlastForceScale;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AttachmentRemoveCommand
    {
        /// <summary>24</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary><c>AttachmentHandle</c> of the attachment to remove</summary>
        public AttachmentHandle Handle;
    }

    /// <summary>144 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct Telemetry
    {
        /// <summary>144</summary>
        public uint StructSize;
        /// <summary>number of telegraphs of the ship</summary>
        public uint PrimaryTelegraphCount;
        /// <summary>telegraph step requested (signed)</summary>
        public int RequestedTelegraphStep;
        /// <summary>boolean</summary>
        public uint ControllerEnabled;
        /// <summary>boolean</summary>
        public uint ControllerPowered;
        /// <summary>state of the hero wave</summary>
        public uint HeroWaveState;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>alignment of the next field; 0</summary>
        public uint Padding28;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>controller value in effect</summary>
        public float FactualControllerValue;
        /// <summary>engine thrust, signed by direction</summary>
        public float SignedEngineThrust;
        /// <summary>engine speed, absolute</summary>
        public float EngineAbsRpm;
        /// <summary>centre of the ship in world units</summary>
        public float ShipCenterX;
        public float ShipCenterY;
        /// <summary>mean velocity of the ship</summary>
        public float ShipMeanVelocityX;
        public float ShipMeanVelocityY;
        /// <summary>ocean peak, absolute value</summary>
        public float OceanPeakAbs;
        /// <summary>water held by all points</summary>
        public float TotalPointWater;
        /// <summary>most water held by one point</summary>
        public float MaxPointWater;
        /// <summary>lowest point temperature</summary>
        public float MinPointTemperature;
        /// <summary>highest point temperature</summary>
        public float MaxPointTemperature;
        /// <summary>mean point temperature</summary>
        public float MeanPointTemperature;
        /// <summary>points holding water</summary>
        public uint WetPointCount;
        /// <summary>points on fire</summary>
        public uint BurningPointCount;
        /// <summary>points leaking</summary>
        public uint StructuralLeakingPointCount;
        /// <summary>smothered combustion events so far</summary>
        public ulong CombustionSmotheredEventCount;
        /// <summary>ship the readings belong to</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct FishDebrisResponseInfo
    {
        /// <summary>64</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>StateStamp</c> of the session state</summary>
        public StateStamp Stamp;
        /// <summary>interest events so far</summary>
        public ulong InterestEventCount;
        /// <summary>tracked fragments; at most 4</summary>
        public uint TrackedFragmentCount;
        /// <summary>fish interested at the last event; at most 128</summary>
        public uint LastInterestedFishCount;
        /// <summary>boolean</summary>
        public uint Enabled;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
    }
}
