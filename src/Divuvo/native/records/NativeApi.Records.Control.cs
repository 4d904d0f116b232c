using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records and enumerations of session creation, build information, tools, physical settings, electrical controls, ship lights and the scheduler.</summary>
public static partial class NativeApi
{
    /// <summary>Tool identifiers of tool commands (<c>ToolId</c> of <c>ToolCommand</c>, <c>CommandToolId</c> of <c>ToolCapability</c>).</summary>
    public enum ToolId : uint
    {
        None = 0,
        Hauler = 1,
        Smash = 2,
        Saw = 3,
        HeatRay = 4,
        Douser = 5,
        Grab = 6,
        Swirl = 7,
        Pin = 8,
        AirPump = 9,
        WaterJet = 10,
        VoidBomb = 11,
        FoamBomb = 12,
        ContactBomb = 13,
        TriggerBomb = 14,
        FuseBomb = 15,
        WaveDriver = 16,
        Landform = 17,
        Scrub = 18,
        Restorer = 19,
        DustWave = 20,
        Blast = 21,
        Zapper = 22,
        Blower = 23,
        BeamCutter = 24,
        Thunderbolt = 25,
        Move = 26,
        DragAll = 27,
        DragHeld = 28,
        LiftField = 29,
        Tornado = 30,
        FishCall = 31,
        StressMeter = 32,
        Lamp = 33,
    }

    /// <summary>Identifiers of the player-facing source tools, in the order of the capability catalogue (<c>SourceToolId</c> of <c>ToolCapability</c>, and the source tool of outcome events and tool results).</summary>
    public enum SourceToolId : uint
    {
        Move = 0,
        DragAll = 1,
        DragHeld = 2,
        Hauler = 3,
        Smash = 4,
        Saw = 5,
        HeatRay = 6,
        Douser = 7,
        Grab = 8,
        Swirl = 9,
        LiftField = 10,
        Pin = 11,
        AirPump = 12,
        WaterJet = 13,
        VoidBomb = 14,
        FoamBomb = 15,
        ContactBomb = 16,
        TriggerBomb = 17,
        FuseBomb = 18,
        WaveDriver = 19,
        Tornado = 20,
        Landform = 21,
        Scrub = 22,
        Restorer = 23,
        DustWave = 24,
        FishCall = 25,
        StressMeter = 26,
        Blast = 27,
        Zapper = 28,
        Blower = 29,
        BeamCutter = 30,
        Lamp = 31,
        Thunderbolt = 32,
        PlaceCrate = 33,
        AddPerson = 34,
        CarryPerson = 35,
        DropPerson = 36,
        TurnPerson = 37,
        TrailPerson = 38,
    }

    /// <summary>How a source tool reaches the library (<c>Availability</c> of <c>ToolCapability</c>).</summary>
    public enum ToolAvailability : uint
    {
        NotImplemented = 0,
        GenericCommand = 1,
        SeparateCommand = 2,
        BlockedDependency = 3,
    }

    /// <summary>Gesture style of a tool (<c>SourceInteractionKind</c> of <c>ToolCapability</c>, <c>AdapterInteractionKind</c>).</summary>
    public enum ToolInteractionKind : uint
    {
        None = 0,
        Held = 1,
        Stroke = 2,
        ReleaseOneShot = 3,
        Toggle = 4,
        MultiStage = 5,
        Persistent = 6,
        PressOneShot = 7,
    }

    /// <summary>Phase of one tool sample (<c>Phase</c> of <c>ToolCommand</c>).</summary>
    public enum ToolPhase : uint
    {
        Begin = 0,
        Update = 1,
        End = 2,
        Cancel = 3,
    }

    /// <summary>Set of phases a tool accepts (<c>SupportedPhases</c> of <c>ToolCapability</c>).</summary>
    [Flags]
    public enum ToolPhaseFlags : uint
    {
        None = 0,
        Begin = 1,
        Update = 2,
        End = 4,
        Cancel = 8,
    }

    /// <summary>Modifier bits of a sample (<c>Modifiers</c> of <c>ToolCommand</c>, <c>SourceModifiers</c> of <c>ToolCapability</c>, <c>SupportedModifiers</c>).</summary>
    [Flags]
    public enum ToolModifiers : uint
    {
        None = 0,
        Alternate = 1,
    }

    /// <summary>Parameters a tool uses (<c>ParameterFlags</c> of <c>ToolCapability</c>).</summary>
    [Flags]
    public enum ToolParameterFlags : uint
    {
        None = 0,
        Radius = 1,
        Strength = 2,
        Cadence = 4,
    }

    /// <summary>What a tool needs in the world (<c>DependencyFlags</c> of <c>ToolCapability</c>).</summary>
    [Flags]
    public enum ToolDependencyFlags : uint
    {
        None = 0,
        Ship = 1,
        Ocean = 2,
        OceanFloor = 4,
        FishContent = 8,
        Electrical = 16,
        NpcContent = 32,
        FurnitureContent = 64,
        Selection = 128,
        Camera = 256,
        Lighting = 512,
    }

    /// <summary>Which limited pool a tool fills (<c>CapacityKind</c> of <c>ToolCapability</c>).</summary>
    public enum ToolCapacityKind : uint
    {
        None = 0,
        Gadget = 1,
        LiftField = 2,
        Tornado = 3,
        Pin = 4,
        StressMeter = 5,
        Lightning = 6,
        DustWave = 7,
        Npc = 8,
    }

    /// <summary>The 58 physical settings (<c>SettingId</c> of <c>SettingDescriptor</c>, <c>SettingId</c> of <c>SettingRequest</c>).</summary>
    public enum SettingId : uint
    {
        SteadyWind = 1,
        GroundswellHeight = 2,
        BedDepth = 3,
        SeaweedScale = 4,
        FishPopulation = 5,
        ShedDebris = 6,
        ParticleBudget = 7,
        BondStrength = 8,
        Bounciness = 9,
        SlideFriction = 10,
        DepthPressure = 11,
        BondStiffness = 12,
        BondDamping = 13,
        MotionDamping = 14,
        StickFriction = 15,
        SolverPasses = 16,
        BuoyancyScale = 17,
        WettedDrag = 18,
        SlamForce = 19,
        SeaWarmth = 20,
        DecaySpeed = 21,
        LeakRate = 22,
        WaterSlosh = 23,
        SeepSpeed = 24,
        FormDrag = 25,
        PumpStrength = 26,
        GustRatio = 27,
        GroundswellLength = 28,
        GroundswellSpeed = 29,
        StirredWaveGrowth = 30,
        GustyWind = 31,
        SurfaceSmoothing = 32,
        HullWaveHeight = 33,
        HullWaves = 34,
        FishScale = 35,
        SwimSpeed = 36,
        FishSchools = 37,
        SchoolRadius = 38,
        EngineDrive = 39,
        WakeTrails = 40,
        EnginesInAir = 41,
        GlowStrength = 42,
        LightReach = 43,
        DeviceHeat = 44,
        RogueWaveInterval = 45,
        TsunamiInterval = 46,
        StormInterval = 47,
        StormLength = 48,
        StormForce = 49,
        LightningBreakChance = 50,
        RainInStorms = 51,
        RainInflow = 52,
        BubbleAmount = 53,
        FoamResponse = 54,
        SplashResponse = 55,
        FishChaseWrecks = 56,
        WreckLureRadius = 57,
        FoamLifespan = 58,
    }

    /// <summary>Type of a setting's value.</summary>
    public enum SettingValueType : uint
    {
        Bool = 1,
        U32 = 2,
        F32 = 3,
    }

    /// <summary>Unit in which a setting's value is expressed.</summary>
    public enum SettingUnit : uint
    {
        None = 0,
        WindKmh = 1,
        Meters = 2,
        Multiplier = 3,
        Count = 4,
        Boolean = 5,
        Kelvin = 6,
        Seconds = 7,
        Minutes = 8,
        Probability = 9,
    }

    /// <summary>When a changed value takes effect.</summary>
    public enum SettingPolicy : uint
    {
        Immediate = 1,
        Recalculate = 2,
        Smoothed = 3,
        SessionRestart = 4,
    }

    /// <summary>What can be done with a setting.</summary>
    [Flags]
    public enum SettingCapabilityFlags : uint
    {
        Read = 1,
        Write = 2,
        BoundedCapacity = 4,
        RestartRequired = 8,
    }

    /// <summary>Kind of an electrical control.</summary>
    public enum ElectricalControlKind : uint
    {
        Switch = 1,
        Probe = 2,
        Controller = 3,
        Monitor = 4,
        Pump = 5,
        SealedDoor = 6,
    }

    /// <summary>Properties of an electrical control.</summary>
    [Flags]
    public enum ElectricalControlFlags : uint
    {
        None = 0,
        Interactive = 1,
        Passive = 2,
        Hidden = 4,
        HasPanelMetadata = 8,
        HasPanelPosition = 16,
        BooleanValue = 32,
        ContinuousValue = 64,
        Telegraph = 128,
    }

    /// <summary>Kind of value an electrical command sets.</summary>
    public enum ElectricalCommandType : uint
    {
        SetBoolean = 1,
        SetContinuous = 2,
    }

    /// <summary>What a ship-light control drives.</summary>
    public enum ShipLightControlClassification : uint
    {
        PureLamp = 1,
        Composite = 2,
    }

    /// <summary>Proven properties of a ship-light control.</summary>
    [Flags]
    public enum ShipLightControlFlags : uint
    {
        None = 0,
        SourceGraphProven = 1,
        AutoEligible = 2,
    }

    /// <summary>How the library schedules its workers.</summary>
    public enum SchedulerMode : uint
    {
        Legacy = 0,
        Adaptive = 1,
        Fixed = 2,
    }

    /// <summary>How worker threads are pinned to processors.</summary>
    public enum AffinityPolicy : uint
    {
        OsManaged = 0,
        ExperimentalSplit = 1,
        ExperimentalLittle = 2,
    }

    /// <summary>Scheduler options; <c>EnableAdpf</c> asks for the platform performance hint session.</summary>
    [Flags]
    public enum SchedulerFlags : uint
    {
        None = 0,
        EnableAdpf = 1,
    }

    /// <summary>Why the scheduler made its last decision (<c>LastReason</c> of <c>SchedulerInfo</c>).</summary>
    public enum SchedulerReason : uint
    {
        FallbackLegacy = 0,
        Fixed = 1,
        Warmup = 2,
        Cost = 3,
        Deadline = 4,
        Thermal = 5,
        NoBenefit = 6,
        Stable = 7,
    }

    /// <summary>128 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct CreateConfig
    {
        /// <summary>128</summary>
        public uint StructSize;
        /// <summary>interface version, 51</summary>
        public uint ApiVersion;
        /// <summary>id the game assigns to the new session; every stamp of the session carries it</summary>
        public ulong SessionId;
        /// <summary>structural material table, JSON text</summary>
        public ByteSpan StructuralMaterialsJson;
        /// <summary>electrical material table, JSON text</summary>
        public ByteSpan ElectricalMaterialsJson;
        /// <summary>the ship definition in the binary ship-definition format</summary>
        public ByteSpan ShipDefinition;
        /// <summary>ocean-floor height map bytes, validated by the game before the call</summary>
        public ByteSpan OceanFloorHeightMap;
        /// <summary>fish species table; empty</summary>
        public ByteSpan FishSpeciesJson;
        /// <summary>NPC database; empty</summary>
        public ByteSpan NpcDatabaseJson;
        /// <summary>NPC atlas; empty</summary>
        public ByteSpan NpcAtlasJson;
    }

    /// <summary>328 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public unsafe partial struct BuildInfo
    {
        /// <summary>328</summary>
        public uint StructSize;
        /// <summary>interface version; must be 51</summary>
        public uint ApiVersion;
        /// <summary>number of ocean surface points across the world width; one surface sample spans <c>WorldSpanX</c> / <c>SurfacePointCount</c></summary>
        public uint SurfacePointCount;
        /// <summary>capacity of the ocean foam and splash stream; must be 32768</summary>
        public uint MaxOceanFxParticles;
        /// <summary>number of samples of the ocean floor; must be 2049</summary>
        public uint OceanFloorSampleCount;
        /// <summary>number of fish species loaded by the library; must be 0</summary>
        public uint FishSpeciesCount;
        /// <summary>width of the world; must be finite and above 0; the tool catalogue accepts 10000 or 20000</summary>
        public float WorldSpanX;
        /// <summary>height of the world; must be finite and above 0</summary>
        public float WorldSpanY;
        /// <summary>identity of the simulation core: UTF-8 text, NUL-terminated within 65 bytes</summary>
        public fixed byte CoreContractId[65];
        /// <summary>identity of the library build: UTF-8 text, NUL-terminated within 129 bytes</summary>
        public fixed byte NativeBuildId[129];
        /// <summary>alignment of the next field; 0</summary>
        public ushort Padding226;
        /// <summary>number of sea-plant species; must be 7</summary>
        public uint UnderwaterPlantSpeciesCount;
        /// <summary>capacity of the sea-plant stream; must be 512</summary>
        public uint MaxUnderwaterPlantCount;
        /// <summary>frames of the cloud atlas; must be 13</summary>
        public uint CloudAtlasFrameCount;
        /// <summary>capacity of the cloud stream; must be 52</summary>
        public uint MaxCloudCount;
        /// <summary>capacity of NPCs; must be 16</summary>
        public uint MaxNpcCount;
        /// <summary>frames of the NPC atlas; must be 424</summary>
        public uint NpcAtlasFrameCount;
        /// <summary>capacity of the lightning stream; must be 64</summary>
        public uint MaxLightningCount;
        /// <summary>length of a storm in ticks; must be 640</summary>
        public uint StormDurationTicks;
        /// <summary>capacity of the detailed ocean stream; must be 769</summary>
        public uint MaxOceanDetailedSliceCount;
        /// <summary>number of cloud-shadow samples; must be 192</summary>
        public uint CloudShadowSampleCount;
        /// <summary>number of stars; must be 1536</summary>
        public uint LockedStarCount;
        /// <summary>version of the effect streams; must be 1</summary>
        public uint VfxStreamSchemaVersion;
        /// <summary>capacity of the debris stream; must be 32768</summary>
        public uint MaxDebrisRenderCount;
        /// <summary>capacity of the generic textured-sprite stream; must be 33024</summary>
        public uint MaxGenericTextureRenderCount;
        /// <summary>capacity of the ship flame stream; must be 2000</summary>
        public uint MaxShipFlameCount;
        /// <summary>capacity of the jet flame stream; must be 1024</summary>
        public uint MaxJetFlameCount;
        /// <summary>capacity of the zapper segment stream; must be 8192</summary>
        public uint MaxZapperSegmentCount;
        /// <summary>capacity of the explosion stream; must be 512</summary>
        public uint MaxExplosionCount;
        /// <summary>version of the electrical control records; must be 2</summary>
        public uint ElectricalControlSchemaVersion;
        /// <summary>capacity of electrical controls; must be 4096</summary>
        public uint MaxElectricalControlCount;
        /// <summary>version of <c>ShipInstanceInfo</c>; must be 1</summary>
        public uint ShipInstanceSchemaVersion;
        /// <summary>version of <c>ShipCommand</c>; must be 1</summary>
        public uint ShipCommandSchemaVersion;
        /// <summary>number of ship instances the library holds; must be 2</summary>
        public uint MaxShipCount;
        /// <summary>version of the world effect streams; must be 1</summary>
        public uint WorldVfxStreamSchemaVersion;
        /// <summary>version of the structural streams; must be 1</summary>
        public uint StructuralStreamSchemaVersion;
    }

    /// <summary>88 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ToolCapability
    {
        /// <summary>88</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>a <c>SourceToolId</c> value; equals the element's index</summary>
        public uint SourceToolId;
        /// <summary>a <c>ToolId</c> value that tool commands of this source tool carry</summary>
        public uint CommandToolId;
        /// <summary>a <c>ToolAvailability</c> value</summary>
        public uint Availability;
        /// <summary>a <c>ToolInteractionKind</c> value: gesture style of the source tool</summary>
        public uint SourceInteractionKind;
        /// <summary>a <c>ToolInteractionKind</c> value: gesture style of the game's adapter for the tool</summary>
        public uint AdapterInteractionKind;
        /// <summary><c>ToolPhaseFlags</c> bits of the phases the library accepts</summary>
        public uint SupportedPhases;
        /// <summary><c>ToolModifiers</c> bits the source tool has</summary>
        public uint SourceModifiers;
        /// <summary><c>ToolModifiers</c> bits the library accepts</summary>
        public uint SupportedModifiers;
        /// <summary><c>ToolParameterFlags</c> bits</summary>
        public uint ParameterFlags;
        /// <summary><c>ToolDependencyFlags</c> bits</summary>
        public uint DependencyFlags;
        /// <summary>a <c>ToolCapacityKind</c> value</summary>
        public uint CapacityKind;
        /// <summary>size of that pool; 0 exactly when <c>CapacityKind</c> is <c>None</c></summary>
        public uint CapacityLimit;
        /// <summary>smallest radius the library accepts</summary>
        public float RadiusMin;
        /// <summary>default radius</summary>
        public float RadiusDefault;
        /// <summary>largest radius</summary>
        public float RadiusMax;
        /// <summary>smallest strength</summary>
        public float StrengthMin;
        /// <summary>default strength</summary>
        public float StrengthDefault;
        /// <summary>largest strength</summary>
        public float StrengthMax;
        /// <summary>cadence of the tool in ticks</summary>
        public uint CadenceTicks;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
    }

    /// <summary>96 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ToolCommand
    {
        /// <summary>96</summary>
        public uint StructSize;
        /// <summary>a <c>ToolId</c> value</summary>
        public uint ToolId;
        /// <summary>a <c>ToolPhase</c> value</summary>
        public uint Phase;
        /// <summary><c>ToolModifiers</c> bits</summary>
        public uint Modifiers;
        /// <summary>id of the gesture the sample belongs to; outcome events and tool results refer to it</summary>
        public ulong GestureId;
        /// <summary>sample position in world units</summary>
        public float WorldX;
        public float WorldY;
        /// <summary>position of the previous sample of the gesture</summary>
        public float PreviousWorldX;
        public float PreviousWorldY;
        /// <summary>tool radius</summary>
        public float Radius;
        /// <summary>tool strength</summary>
        public float Strength;
        /// <summary>flags of the game's gesture adapter</summary>
        public uint AdapterFlags;
        /// <summary>revision of the view the adapter mapped the sample with</summary>
        public uint AdapterViewRevision;
        /// <summary>sample position on the screen</summary>
        public float ScreenX;
        public float ScreenY;
        /// <summary>logical-to-world affine, row X column x</summary>
        public float LogicalToWorldXx;
        /// <summary>row X column y</summary>
        public float LogicalToWorldXy;
        /// <summary>row Y column x</summary>
        public float LogicalToWorldYx;
        /// <summary>row Y column y</summary>
        public float LogicalToWorldYy;
        /// <summary>anchor point of the gesture in world units</summary>
        public float AnchorWorldX;
        public float AnchorWorldY;
        /// <summary>ship the sample is aimed at</summary>
        public uint TargetShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedTail;
    }

    /// <summary>88 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SettingDescriptor
    {
        /// <summary>88</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>a <c>SettingId</c> value</summary>
        public uint SettingId;
        /// <summary>a <c>SettingValueType</c> value</summary>
        public uint ValueType;
        /// <summary>a <c>SettingUnit</c> value</summary>
        public uint Unit;
        /// <summary>a <c>SettingPolicy</c> value</summary>
        public uint Policy;
        /// <summary><c>SettingCapabilityFlags</c> bits</summary>
        public uint CapabilityFlags;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>smallest allowed value</summary>
        public double MinimumValue;
        /// <summary>largest allowed value</summary>
        public double MaximumValue;
        /// <summary>value last requested</summary>
        public double RequestedValue;
        /// <summary>value in effect</summary>
        public double EffectiveValue;
        /// <summary>revision of the setting; a request names the revision it expects</summary>
        public ulong Revision;
        /// <summary>tick at which the effective value was applied</summary>
        public ulong AppliedTick;
        /// <summary>limit for settings with <c>BoundedCapacity</c></summary>
        public uint CapacityLimit;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
    }

    /// <summary>40 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SettingRequest
    {
        /// <summary>40</summary>
        public uint StructSize;
        /// <summary>a <c>SettingId</c> value</summary>
        public uint SettingId;
        /// <summary>a <c>SettingValueType</c> value, as in the descriptor</summary>
        public uint ValueType;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>requested value (booleans and counts carried as float64)</summary>
        public double Value;
        /// <summary>the descriptor <c>Revision</c> the request is based on</summary>
        public ulong ExpectedRevision;
        /// <summary>reserved; 0</summary>
        public ulong Reserved1;
    }

    /// <summary>136 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public unsafe partial struct ElectricalControlDescriptor
    {
        /// <summary>136</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>an <c>ElectricalControlKind</c> value</summary>
        public ElectricalControlKind Kind;
        /// <summary>subtype within the kind</summary>
        public uint Subtype;
        /// <summary><c>ElectricalControlFlags</c> bits</summary>
        public ElectricalControlFlags Flags;
        /// <summary>instance id of the control</summary>
        public uint InstanceId;
        /// <summary>position on the control panel, when <c>HasPanelPosition</c></summary>
        public int PanelX;
        public int PanelY;
        /// <summary>session the control belongs to</summary>
        public ulong SessionId;
        /// <summary>id of the control; commands and states refer to it</summary>
        public ulong ControlId;
        /// <summary>smallest value of a continuous control</summary>
        public float MinimumValue;
        /// <summary>largest value</summary>
        public float MaximumValue;
        /// <summary>step between values</summary>
        public float StepValue;
        /// <summary>initial value</summary>
        public float DefaultValue;
        /// <summary>label: UTF-8 text, NUL-terminated within 64 bytes</summary>
        public fixed byte Label[64];
        /// <summary>ship that carries the control</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>104 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ElectricalControlState
    {
        /// <summary>104</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>the control this state belongs to</summary>
        public ulong ControlId;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>revision of the control's state; commands name the revision they expect</summary>
        public ulong StateRevision;
        /// <summary>tick at which the state last changed</summary>
        public ulong AppliedTick;
        /// <summary>boolean</summary>
        public uint Enabled;
        /// <summary>boolean</summary>
        public uint Powered;
        /// <summary>boolean value of a switch-like control</summary>
        public uint BooleanState;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>current value of a continuous control</summary>
        public float PrimaryValue;
        /// <summary>second reading of the control</summary>
        public float SecondaryValue;
        /// <summary>value last requested</summary>
        public float RequestedValue;
        /// <summary>reserved; 0</summary>
        public float ReservedFloat;
        /// <summary>ship that carries the control</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>56 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ElectricalCommand
    {
        /// <summary>56</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>an <c>ElectricalCommandType</c> value</summary>
        public ElectricalCommandType CommandType;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>session of the control</summary>
        public ulong SessionId;
        /// <summary>the control to set</summary>
        public ulong ControlId;
        /// <summary>the <c>StateRevision</c> the command is based on</summary>
        public ulong ExpectedStateRevision;
        /// <summary>new value</summary>
        public float Value;
        /// <summary>reserved; 0</summary>
        public uint Reserved1;
        /// <summary>ship that carries the control</summary>
        public uint ShipId;
        /// <summary>reserved; 0</summary>
        public uint ReservedMultiShip;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ShipLightControlDescriptor
    {
        /// <summary>80</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>a <c>ShipLightControlClassification</c> value</summary>
        public ShipLightControlClassification Classification;
        /// <summary><c>ShipLightControlFlags</c> bits</summary>
        public ShipLightControlFlags Flags;
        /// <summary><c>StateStamp</c> of the snapshot</summary>
        public StateStamp Stamp;
        /// <summary>id of the control</summary>
        public ulong ControlId;
        /// <summary>digest of the electrical graph the classification was proven on</summary>
        public ulong SourceGraphHash;
        /// <summary>ship that carries the control</summary>
        public uint ShipId;
        /// <summary>lamps the control switches</summary>
        public uint AffectedLampCount;
        /// <summary>other consumers the control switches</summary>
        public uint AffectedNonLampSinkCount;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
    }

    /// <summary>112 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct FrameWorkInfo
    {
        /// <summary>112</summary>
        public uint StructSize;
        /// <summary>reserved; 0</summary>
        public uint Reserved;
        /// <summary>last completed tick</summary>
        public ulong CompletedTick;
        /// <summary>time of stepping</summary>
        public ulong StepNanoseconds;
        /// <summary>time of the world simulation</summary>
        public ulong WorldNanoseconds;
        /// <summary>processor time of the calling thread</summary>
        public ulong OwnerCpuNanoseconds;
        /// <summary>time spent waiting for simulation workers</summary>
        public ulong SimulationWaitNanoseconds;
        /// <summary>time spent waiting for light workers</summary>
        public ulong LightWaitNanoseconds;
        /// <summary>time of the spring solver</summary>
        public ulong SpringNanoseconds;
        /// <summary>time of the light computation</summary>
        public ulong LightNanoseconds;
        /// <summary>time of producing the snapshot</summary>
        public ulong SnapshotNanoseconds;
        /// <summary>time of recording motion history</summary>
        public ulong MotionNanoseconds;
        /// <summary>ticks whose light computation was deferred</summary>
        public ulong DeferredLightTicks;
        /// <summary>ticks completed</summary>
        public ulong CompletedTicks;
        /// <summary>longest world time</summary>
        public ulong MaxWorldNanoseconds;
    }

    /// <summary>40 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct AsyncStepInfo
    {
        /// <summary>40</summary>
        public uint StructSize;
        /// <summary>boolean</summary>
        public uint ConcurrentPresentation;
        /// <summary>thread id of the coordinating worker</summary>
        public int CoordinatorTid;
        /// <summary>processor it last ran on</summary>
        public int CoordinatorCurrentCpu;
        /// <summary>number of times it moved between processors</summary>
        public ulong CoordinatorMigrationCount;
        /// <summary>worker threads registered by the library</summary>
        public uint RegisteredNativeThreadCount;
        /// <summary>threads registered with the platform performance hint session</summary>
        public uint AdpfMemberThreadCount;
        /// <summary>revision of that registration</summary>
        public ulong AdpfMembershipRevision;
    }

    /// <summary>48 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SchedulerConfig
    {
        /// <summary>48</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>a <c>SchedulerMode</c> value</summary>
        public SchedulerMode Mode;
        /// <summary>an <c>AffinityPolicy</c> value</summary>
        public AffinityPolicy AffinityPolicy;
        /// <summary><c>SchedulerFlags</c> bits</summary>
        public SchedulerFlags Flags;
        /// <summary>simulation parallelism for <c>Fixed</c> mode</summary>
        public uint FixedSimulationParallelism;
        /// <summary>light parallelism for <c>Fixed</c> mode</summary>
        public uint FixedLightParallelism;
        /// <summary>decision window in ticks</summary>
        public uint DecisionWindowTicks;
        /// <summary>target world time in nanoseconds</summary>
        public ulong TargetWorldNanoseconds;
        /// <summary>minimum dwell in ticks</summary>
        public uint MinimumDwellTicks;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
    }

    /// <summary>384 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct SchedulerInfo
    {
        /// <summary>384</summary>
        public uint StructSize;
        /// <summary>2</summary>
        public uint SchemaVersion;
        /// <summary>a <c>SchedulerMode</c> value in effect</summary>
        public SchedulerMode Mode;
        /// <summary>an <c>AffinityPolicy</c> value in effect</summary>
        public AffinityPolicy AffinityPolicy;
        /// <summary><c>SchedulerFlags</c> bits in effect</summary>
        public SchedulerFlags Flags;
        /// <summary>a <c>SchedulerReason</c> value</summary>
        public SchedulerReason LastReason;
        /// <summary>where the processor topology came from</summary>
        public uint TopologySource;
        /// <summary>boolean</summary>
        public uint TopologyReliable;
        public uint AllowedCpuCount;
        public uint PerformanceCpuCount;
        public uint MiddleCpuCount;
        public uint EfficiencyCpuCount;
        public uint RegisteredWorkerCount;
        public uint SimLanes;
        public uint LightParallelism;
        public uint MaximumParallelism;
        public uint PointCount;
        public uint SpringCount;
        public uint ElectricalCount;
        public uint LampCount;
        public uint BurningPointCount;
        public uint EphemeralPointCount;
        public uint NpcCount;
        public uint ShipCount;
        /// <summary>platform thermal status</summary>
        public int ThermalStatus;
        /// <summary>platform thermal headroom</summary>
        public float ThermalHeadroom;
        public ulong CostScore;
        public ulong WorldNanoseconds;
        public ulong SimulationDispatchNanoseconds;
        public ulong SpringNanoseconds;
        public ulong ElectricalNanoseconds;
        public ulong LightNanoseconds;
        public ulong CombustionNanoseconds;
        public ulong P50Nanoseconds;
        public ulong P95Nanoseconds;
        public ulong P99Nanoseconds;
        public ulong MaxNanoseconds;
        public ulong SampleCount;
        public ulong DeadlineMissCount;
        public ulong DecisionCount;
        public ulong SwitchCount;
        /// <summary>bit mask of allowed processors 0 to 63</summary>
        public ulong AllowedCpuMaskLow64;
        /// <summary>bit mask of performance processors 0 to 63</summary>
        public ulong PerformanceCpuMaskLow64;
        public ulong AdpfTargetNanoseconds;
        public ulong AdpfReportCount;
        public ulong AdpfReportFailureCount;
        public uint AffinityAttemptCount;
        public uint AffinitySuccessCount;
        /// <summary>last error of pinning a thread</summary>
        public int LastAffinityError;
        /// <summary>boolean</summary>
        public uint AdpfRequested;
        /// <summary>boolean</summary>
        public uint AdpfAvailable;
        /// <summary>boolean</summary>
        public uint AdpfSessionActive;
        /// <summary>last error of the performance hint session</summary>
        public int LastAdpfError;
        /// <summary>reserved; 0</summary>
        public uint Reserved0;
        /// <summary>thread id of worker 0 (1, 2 likewise)</summary>
        public int WorkerTid0;
        public int WorkerTid1;
        public int WorkerTid2;
        /// <summary>processor worker 0 last ran on</summary>
        public int WorkerCurrentCpu0;
        public int WorkerCurrentCpu1;
        public int WorkerCurrentCpu2;
        /// <summary>processor moves of worker 0</summary>
        public ulong WorkerMigrationCount0;
        public ulong WorkerMigrationCount1;
        public ulong WorkerMigrationCount2;
        public uint ActiveLampCount;
        public uint ActivePaddedGroupCount;
        public ulong LightWorkloadEpoch;
        public ulong SimulationCostScore;
        public ulong LightCostScore;
        public ulong LightP95Nanoseconds;
    }
}
