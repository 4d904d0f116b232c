namespace Divuvo.Native;

/// <summary>The enumerations of the runtime transport and the published reader. The records carry them as u32.</summary>
public static partial class NativeApi
{
    public enum RuntimeCommandKind : uint
    {
        Tool = 1,
        VisibleWorld = 2,
        Setting = 3,
        Electrical = 4,
        Pause = 5,
        Background = 6,
        Quiesce = 7,
        Resume = 8,
        EnvironmentConfig = 64,
        EnvironmentPreset = 65,
        DaylightCycle = 66,
        SkyTimeOverride = 67,
        WorldExperience = 68,
        HeroWave = 69,
        PlayerBigWave = 70,
        ExperienceWave = 71,
        ExperienceTsunami = 72,
        RogueWave = 73,
        Tsunami = 74,
        Storm = 75,
        Npc = 76,
        Ship = 77,
        AttachmentConfigure = 78,
        AttachmentRemove = 79,
        DetonateRc = 80,
        DetonateAntiMatter = 81,
        AttractFish = 82,
        EngineWakeMode = 83,
        PrimaryTelegraph = 84,
        DestroyAt = 85,
        Recenter = 86,
        SafePresentation = 87,
        Tow = 88,
    }

    public enum RuntimeReceiptDisposition : uint
    {
        CoreAccepted = 1,
        CoreRejected = 2,
        Cancelled = 3,
        StaleTarget = 4,
    }

    [Flags]
    public enum RuntimeReceiptFlags : uint
    {
        None = 0,
        GestureClosed = 1,
    }

    public enum RuntimeGestureClosureReason : uint
    {
        Retired = 0,
        StaleMaterialTarget = 1,
    }

    public enum RuntimeTransportState : uint
    {
        Idle = 0,
        Running = 1,
        Backpressure = 2,
        StopRequested = 3,
        Stopped = 4,
        Faulted = 5,
        Quiescent = 6,
    }

    public enum RuntimeClockMode : uint
    {
        Requested = 0,
        Monotonic = 1,

        /// <summary>The runtime's time is what the game hands it (a game on a clock of its own, such as one under
        /// test): no tick falls due between two hands, and each hand returns once the runtime has worked off what it
        /// owes.</summary>
        Handed = 2,
    }

    public enum RuntimeTargetKind : uint
    {
        World = 0,
        Triangle = 1,
        TriangleHeld = 2,
        Npc = 3,
    }

    [Flags]
    public enum RuntimeHeldTargetFlags : uint
    {
        None = 0,
        RetargetOnly = 1,
    }

    /// <summary>The sections of a publication; the ship id 0xFFFFFFFF asks for a section that is not per ship.</summary>
    public enum PublishedSection : uint
    {
        Instances = 1,
        Positions = 2,
        RenderVertices = 3,
        Triangles = 4,
        Telemetry = 5,
        Orphans = 6,
        Ropes = 7,
        Springs = 8,
        PreviousPositions = 9,
        Highlights = 10,
        PreviousHighlights = 11,
        SnapshotInfo = 12,
        OceanSamples = 13,
        OceanDetailed = 14,
        OceanFx = 15,
        Sparkles = 16,
        AirBubbleInfo = 17,
        SeaFizz = 18,
        OceanFloor = 19,
        Fish = 20,
        UnderwaterPlants = 21,
        UnderwaterPlantState = 22,
        Clouds = 23,
        CloudShadows = 24,
        Stars = 25,
        Sky = 26,
        Wind = 27,
        Storm = 28,
        Lightning = 29,
        AntiGravity = 30,
        Tornado = 31,
        NpcQuads = 32,
        NpcFlames = 33,
        VfxInfo = 34,
        EngineWakeInfo = 35,
        Debris = 36,
        GenericTextures = 37,
        ShipFlames = 38,
        JetFlames = 39,
        ElectricSparks = 40,
        Explosions = 41,
        WorldVfxInfo = 42,
        AmBombPreimplosions = 43,
        VoidFlash = 44,
        EnvironmentState = 45,
        EnvironmentConfigs = 46,
        Settings = 47,
        ElectricalDescriptors = 48,
        ElectricalStates = 49,
        ShipLightDescriptors = 50,
        AttachmentInfo = 51,
        AttachmentStates = 52,
        FishDebrisResponseInfo = 53,
        AttachmentConfigs = 54,
        NpcIdentities = 55,
        Tow = 56,
    }

    /// <summary>The ship id of a section that is not per ship.</summary>
    public const uint PublishedAllShips = 0xFFFFFFFF;
}
