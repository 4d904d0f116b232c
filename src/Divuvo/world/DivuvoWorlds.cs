/*
 * Holds the world table as static data, with the small builders that turn 0xRRGGBB numbers and
 * short argument lists into the records a world is made of. Static initialisers run from top to
 * bottom, so the ramp heights and colour arrays must stand above the worlds that use them, and a
 * seabed or sky array above its own world. Arrow properties such as MoonSky and BermudaWrecks run
 * on each read instead, so they may stand below their users. Callers take the whole list from All
 * or one world from Find. A property that a world leaves out keeps its type's default.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>
/// The game's eight worlds, built once in code on the first read and never changed: the open sea first, then
/// the bathtub, the polar sea, the stormy cape, the coral reef, the volcano, the moon and the Bermuda trench.
/// </summary>
public static class DivuvoWorlds
{
    /// <summary>
    /// Ramp pairs these ten heights with ten colours by index, so the two counts must stay equal.
    /// The heights rise from the horizon at 0 to 1.45, the same number the skies here give as Span;
    /// change them together. If this array stood below the first world that calls Ramp, it would
    /// still be null there and the type would fail to initialise.
    /// </summary>
    private static readonly float[] s_rampHeights = [0f, 0.05f, 0.12f, 0.22f, 0.38f, 0.56f, 0.78f, 1.02f, 1.25f, 1.45f];
    /// <summary>
    /// MoonSky pairs these with s_moonColours by index. The first six heights match the common
    /// ramp, then one step goes straight to 1.45, because the moon's sky is already black at 0.56
    /// and needs no stops between.
    /// </summary>
    private static readonly float[] s_moonHeights = [0f, 0.05f, 0.12f, 0.22f, 0.38f, 0.56f, 1.45f];
    /// <summary>
    /// The last two entries are both black, which keeps the sky flat from height 0.56 up to 1.45.
    /// The length of this array sets the number of stops, so a colour added here needs a height
    /// added in s_moonHeights.
    /// </summary>
    private static readonly int[] s_moonColours = [0x0B0D11, 0x08090C, 0x050608, 0x030304, 0x010101, 0x000000, 0x000000];
    /// <summary>
    /// Shared by the storm skies of both Reef and BermudaSky, so an edit here changes two worlds.
    /// </summary>
    private static readonly int[] s_reefStorm = [0x9FB3BD, 0x8FA4B0, 0x7D93A2, 0x6C8494, 0x5D7586, 0x516878, 0x465B6B, 0x3D505F, 0x354654, 0x2E3D4A];
    private static readonly int[] s_antarcticaNight = [0x7A6A8E, 0x5C5688, 0x3D4A88, 0x2C447F, 0x213C78, 0x1A336D, 0x142A5F, 0x102350, 0x0B1C44, 0x07153A];
    private static readonly int[] s_antarcticaTwilight = [0xF6C8BD, 0xE4B7BF, 0xB6AFD2, 0x84A4DC, 0x4F8BD9, 0x3476CA, 0x2159B0, 0x194695, 0x123A7E, 0x0D2E6B];
    private static readonly int[] s_antarcticaDay = [0xF2E8DC, 0xE2E6EA, 0xC8DCEE, 0xAACDEC, 0x93C0EA, 0x86B4E6, 0x74A8E2, 0x5F98DC, 0x4A88D4, 0x3A7ACC];
    private static readonly int[] s_antarcticaStorm = [0xB8C5D9, 0xAEBBD2, 0xA0AEC7, 0x919FB8, 0x8291AA, 0x7888A1, 0x73839C, 0x6E7E97, 0x687891, 0x627189];
    /// <summary>
    /// Holds the same ten colours as ReefSky but in a separate array, so an edit to one leaves the
    /// other world as it was. It is read through BermudaSkyRamp, which hands out clones, so a
    /// caller that writes into its copy can't alter this one.
    /// </summary>
    private static readonly int[] s_bermudaRamp = [0xDCF0F6, 0xC6E6F4, 0xA8D7F1, 0x88C6EE, 0x63B1E8, 0x479CDF, 0x3386D4, 0x2571C6, 0x1C5FB8, 0x174FA8];

    /// <summary>
    /// Sets no water, sky, floor or weather, so the open sea is whatever the defaults of
    /// DivuvoWorldDefinition say, and changing a default there changes this world. Its place
    /// picture lies in the Antarctica folder, so moving that folder touches this entry too.
    /// </summary>
    public static DivuvoWorldDefinition Sea { get; } = new()
    {
        Id = "sea",
        NameKey = "World.Sea",
        PlacePicture = "Worlds/Antarctica/place_sea",
    };

    /// <summary>
    /// The drain picture, the plug and the Drain record all stand at X -60, and must move together
    /// or the pull will no longer sit under the picture. Wall and floor pictures both repeat every
    /// 108 metres, which keeps their scale equal. The plug turns about a pivot at 0.72 of its
    /// width, not its middle. DefaultToyPreset names one of the ids in ToyPresets, so rename both
    /// at once. HiddenLayers is a set of flags: a layer that isn't listed, such as Rain, is not
    /// hidden by this world.
    /// </summary>
    public static DivuvoWorldDefinition Bathtub { get; } = new()
    {
        Id = "bathtub",
        NameKey = "World.Bathtub",
        Backdrop = new DivuvoWorldBackdrop
        {
            PictureResource = "Worlds/Bathtub/wall_tiles",
            ToneId = "blue",
            Tones = [new DivuvoWorldTone { Id = "white", PictureResource = "Worlds/Bathtub/wall_tiles_white" }],
            RepeatMetres = 108f,
        },
        Water = Water(0x1F9CC8, 0x6FE6EE, 90f, 0.78f, 0.04f),
        Floor = new DivuvoWorldFloor { PictureResource = "Worlds/Bathtub/floor_enamel", RepeatMetres = 108f },
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Clouds | DivuvoWorldLayers.Fish | DivuvoWorldLayers.Plants | DivuvoWorldLayers.FloorDust,
        Props =
        [
            new DivuvoWorldProp { Id = "foam_back", PictureResource = "Worlds/Bathtub/foam", Anchor = DivuvoWorldAnchor.Surface, X = -168f, Y = 5f, Width = 96f, RepeatEvery = 330f },
            new DivuvoWorldProp { Id = "foam_front", PictureResource = "Worlds/Bathtub/foam", Anchor = DivuvoWorldAnchor.Surface, X = 150f, Y = 3f, Width = 44f, RepeatEvery = 470f, InFront = true },
            new DivuvoWorldProp { Id = "drain", PictureResource = "Worlds/Bathtub/drain", Anchor = DivuvoWorldAnchor.Floor, X = -60f, Y = -1f, Width = 34f },
            new DivuvoWorldProp { Id = "plug", PictureResource = "Worlds/Bathtub/plug", Anchor = DivuvoWorldAnchor.Floor, X = -60f, Y = 0f, Width = 30f, Pivot = new Vector2(0.72f, 0f), IsPlug = true },
        ],
        ReferenceShipLength = 270f,
        MinimumScale = 0.33f,
        MaximumScale = 1.25f,
        StartTimeOfDay = 1f,
        DaylightCycle = false,
        WaterDepth = 110f,
        FloorSoftLayer = 0f,
        FloorSlipperiness = 4f,
        FlatFloor = true,
        SteadyWind = -6f,
        WindGusts = false,
        WaveHeight = 2.5f,
        Settings = [new(28, 0.3), new(29, 1.2), new(50, 0)],
        ToyPresets =
        [
            Toy("little", 1.15, 0.85, 0.9, 1.25),
            Toy("medium", 1.3, 0.7, 0.75, 1.5),
            Toy("strong", 1.5, 0.6, 0.6, 2),
        ],
        DefaultToyPreset = "medium",
        Drain = new DivuvoWorldDrain { X = -60f, RadiusCells = 50f, PullShare = 1f, Seconds = 44f },
    };

    /// <summary>
    /// StartTimeOfDay and the sky's TwilightTimeOfDay are both 0.42 and the daylight cycle is off,
    /// so the world opens at the hour of its Twilight ramp; changing one number alone breaks that
    /// match. The common Sky, Clouds and Rain layers are hidden because the Sky and Snow records
    /// bring their own. In Snow, Calm is 0.3: it lies above the 0.28 where the three plain layers
    /// reach AppearTo and below the 0.32 where the two storm layers start, so calm weather and
    /// storm use different layers. Keep Calm between those two numbers.
    /// </summary>
    public static DivuvoWorldDefinition Antarctica { get; } = new()
    {
        Id = "antarctica",
        NameKey = "antarctica",
        PlacePicture = "Worlds/Antarctica/place_antarctica",
        OfferedInPlaces = true,
        StartTimeOfDay = 0.42f,
        DaylightCycle = false,
        WaterDepth = 500f,
        FloorSoftLayer = 0f,
        FloorSlipperiness = 2f,
        Seabed = DivuvoWorldSeabeds.Antarctica,
        SteadyWind = -8f,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Clouds | DivuvoWorldLayers.Plants | DivuvoWorldLayers.Rain,
        TerrainIsIce = true,
        Water = Water(0x00142A, 0x0883AE, 25f, 0.5f, 0.45f),
        Floor = new DivuvoWorldFloor { PictureResource = "Worlds/Antarctica/ice_facets", RepeatMetres = 70f, Ice = new DivuvoWorldIceLook() },
        Sky = new DivuvoWorldSky
        {
            Night = Ramp(s_antarcticaNight),
            Twilight = Ramp(s_antarcticaTwilight),
            Day = Ramp(s_antarcticaDay),
            Storm = Ramp(s_antarcticaStorm),
            TwilightTimeOfDay = 0.42f,
            Span = 1.45f,
            GlowHeight = 0.32f,
            StarsAtLeast = 0.35f,
            NoDuskGrade = true,
            IceGlow = 0.85f,
            ShipLight = 2f,
            SmokeSteam = 0f,
            SeaLight = 2.6f,
            FarSeaHeight = 0f,
            Rays = new DivuvoWorldLightRays(),
            StormCloudsResource = "Worlds/Antarctica/storm_clouds",
            StormCloudContrast = 0.32f,
        },
        Snow = new DivuvoWorldSnow
        {
            PictureResource = "Worlds/Antarctica/snowflakes", Calm = 0.3f, Storm = 1f, StormFall = 3f, DriftPerWind = 0.0022f, WhiteFrom = 0.45f,
            Layers =
            [
                new DivuvoWorldSnowLayer { Name = "Far", Count = 190, CellFirst = 0, CellCount = 6, SizeMin = 0.004f, SizeMax = 0.0105f, Fall = 0.035f, Parallax = 0.35f, Opacity = 0.85f, Sway = 0.004f, AppearTo = 0.28f, Streak = 3f },
                new DivuvoWorldSnowLayer { Name = "Middle", Count = 56, CellFirst = 6, CellCount = 7, SizeMin = 0.012f, SizeMax = 0.024f, Fall = 0.05f, Parallax = 0.7f, Opacity = 0.9f, Sway = 0.01f, Spin = 3, AppearTo = 0.28f, Streak = 3f },
                new DivuvoWorldSnowLayer { Name = "Near", Count = 12, CellFirst = 12, CellCount = 4, SizeMin = 0.026f, SizeMax = 0.05f, Fall = 0.03f, Parallax = 1.6f, Opacity = 0.7f, Sway = 0.02f, Spin = 1, AppearTo = 0.28f, Streak = 1.5f, InFront = true },
                new DivuvoWorldSnowLayer { Name = "StormFar", Count = 150, CellFirst = 0, CellCount = 6, SizeMin = 0.004f, SizeMax = 0.009f, Fall = 0.09f, Parallax = 0.5f, Opacity = 0.75f, AppearFrom = 0.32f, AppearTo = 0.95f, Streak = 4f },
                new DivuvoWorldSnowLayer { Name = "Storm", Count = 200, CellFirst = 0, CellCount = 10, SizeMin = 0.006f, SizeMax = 0.017f, Fall = 0.12f, Parallax = 1.2f, Opacity = 0.85f, AppearFrom = 0.32f, AppearTo = 0.95f, Streak = 5f, InFront = true },
            ],
        },
        Floes = new DivuvoWorldFloeField
        {
            PictureResource = "Worlds/Antarctica/floes", Aspect = 1.25f, FloeCells = 6, Count = 14, ChunkCount = 9, ChunkCellFirst = 4, ChunkCellCount = 2,
            ChunkAspect = 1.4f, ChunkWidthMin = 0.03f, ChunkWidthMax = 0.06f, WidthMin = 0.12f, WidthMax = 0.26f,
            UnderTint = new Color32(0xB4, 0xF0, 0xF8, 255), UnderFootAlpha = 0.75f,
        },
        Aurora = new DivuvoWorldAurora
        {
            PictureResource = "Worlds/Antarctica/aurora_rays", Bottom = 0.64f, EdgeBottom = 0.95f, DipWidth = 0.33f, DipAt = 0.42f, Height = 0.42f,
            RepeatScreens = 0.85f, Cover = 0.6f, NightStrength = 1f, TwilightStrength = 0.85f, DayStrength = 0f, WaveSeconds = 14f, Calm = 1.8f,
            FarBottom = 0.74f, FarEdgeBottom = 0.98f, FarDipWidth = 0.5f, FarHeight = 0.3f, FarRepeatScreens = 0.9f, FarStrength = 0.8f,
            FootColor = new Color32(0x33, 0xB3, 0x5C, 255), FootColorDrift = new Color32(0x29, 0xB8, 0x75, 255),
            TopColor = new Color32(0x73, 0x40, 0xBF, 179), TopColorDrift = new Color32(0x8C, 0x40, 0xB3, 179),
        },
        Fireworks = new DivuvoWorldFireworkShow { IconResource = "Worlds/Antarctica/fireworks_icon" },
        Frost = new DivuvoWorldFrost
        {
            Strength = 0.6f, SpraySeconds = 20f, CreepSeconds = 60f, RigSeconds = 120f, WhiteSeconds = 170f, IceSeconds = 150f, StormSpeed = 3f,
            RimeResource = "Worlds/Antarctica/rime", RimeRepeatsPer100Metres = 2.5f, IcicleCount = 320, IcicleLength = 0.011f, IcicleWidth = 0.0017f,
            SnowCapMetres = 1.6f, Film = 0.75f,
        },
        Fish = new DivuvoWorldFish { BodyInWater = true, DeepWaterSpecies = DeepWaterFish, DeepWaterMetres = 32f },
    };

    /// <summary>
    /// The points are one flat list of X then depth in metres, with X rising from -5000 to 5000.
    /// Pairs run across line ends: the 1515 that closes one line has its depth, 140, at the start
    /// of the next, so add or remove numbers in twos. Other tables are placed by hand against this
    /// profile. The drop-off at X 150 starts at depth 89 and reaches 244 by X 200, where the den's
    /// mouth opens, and the grotto lies beside the floor of about 1400 to 1450 near X 684. Moving
    /// points here means checking lairs, plants and wrecks.
    /// </summary>
    public static DivuvoWorldSeabed BermudaSeabed { get; } = new()
    {
        Points = DivuvoWorldSeabeds.Pairs(
            -5000, 900, -4700, 895, -4400, 860, -4100, 640, -3900, 300, -3760, 70, -3700, 46, -3500, 45, -3440, 70, -3300, 300,
            -3150, 560, -3000, 650, -2850, 690, -2600, 705, -2400, 690, -2320, 600, -2240, 300, -2170, 140, -2090, 82, -1980, 78,
            -1820, 70, -1620, 84, -1420, 72, -1250, 90, -1100, 80, -950, 64, -780, 74, -700, 62, -650, 36, -560, 29, -450, 27,
            -370, 33, -330, 77, -300, 85, 0, 85, 130, 85, 150, 89, 170, 135, 188, 175, 200, 244, 210, 252, 220, 258, 230, 320,
            245, 640, 262, 1100, 280, 1395, 360, 1425, 520, 1440, 640, 1452, 672, 1448, 690, 1405, 705, 1385, 780, 1382, 840,
            1415, 900, 1442, 1080, 1435, 1220, 1410, 1290, 1150, 1320, 700, 1345, 470, 1375, 340, 1405, 335, 1485, 340, 1515,
            140, 1530, 60, 1570, 56, 1595, 120, 1630, 470, 1660, 520, 1930, 525, 1960, 300, 1985, 80, 2030, 42, 2060, 95, 2095,
            360, 2120, 420, 2235, 425, 2265, 150, 2285, 88, 2305, 86, 2330, 160, 2380, 110, 2440, 52, 2520, 37, 2800, 36, 3000,
            38, 3080, 55, 3180, 300, 3350, 640, 3550, 830, 3800, 895, 4300, 900, 5000, 900),
        Bumps = [new(2.5f, 53, 1.1f), new(1.2f, 151, 4.2f)],
    };

    /// <summary>The trench's beasts: the megalodon's den under the drop-off and the kraken's grotto in the abyss. Built once, with the table.</summary>
    public static DivuvoWorldBeasts BermudaBeasts { get; } = new()
    {
        DarazodozDen = new DivuvoWorldLair
        {
            Mouth = new Vector2(198f, 236f), Inside = new Vector2(154f, 238f), Facing = 1f, Length = 58f, Height = 28f, Porch = new Vector2(214f, 236f),
            PorchRadius = 14f,
        },
        KrakenGrotto = new DivuvoWorldLair { Mouth = new Vector2(684f, 1430f), Inside = new Vector2(750f, 1432f), Facing = -1f, Length = 85f, Height = 38f },
        ShallowRefugeMetres = 40f,
        DarazodozDeepMetres = 100f,
        AbyssMetres = 1000f,
        DropOffX = 150f,
        DropOffSide = 1f,
        AbyssFarX = 1297f,
        KrakenPileX = 615f,
    };

    /// <summary>
    /// Several records describe the same spots and must agree. KrakenPileX in BermudaBeasts is 615,
    /// the X of the wreck_pile prop. The grotto's Inside point (750, 1432) is also the SleepingEye
    /// of BermudaSeabedLook. The plant patches pair an X range with a depth range that fits the
    /// seabed there: from 300 to 1220 the floor lies between 1382 and 1452, inside the patch's 1300
    /// to 1500. BermudaSky, BermudaWrecks and BermudaSeabedLook are read once here, so this world
    /// keeps one set, while a later direct read of them builds separate objects.
    /// </summary>
    public static DivuvoWorldDefinition Bermuda { get; } = new()
    {
        Id = "bermuda",
        NameKey = "world_bermuda",
        PlacePicture = "Worlds/Bermuda/place_bermuda",
        OfferedInPlaces = true,
        StartTimeOfDay = 1f,
        DaylightCycle = false,
        WaterDepth = 600f,
        FloorSoftLayer = 0f,
        Seabed = BermudaSeabed,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Plants,
        Water = Water(0x0B5F95, 0x3BD8D0, 34f, 0.5f, 0.3f),
        Floor = new DivuvoWorldFloor { PictureResource = "FloorTextures/floor_sand", RepeatMetres = 100f },
        Button = new DivuvoWorldButton { Id = "from_deep", IconResource = "Worlds/Bermuda/from_deep_icon", NameKey = "world_button_from_deep" },
        Sky = BermudaSky,
        Props = BermudaWrecks,
        SeabedLook = BermudaSeabedLook,
        Beasts = BermudaBeasts,
        Fish = new DivuvoWorldFish { BodyInWater = true, DeepWaterSpecies = DeepWaterFish, DeepWaterMetres = 40f },
    };

    /// <summary>
    /// One colour list serves all four of CapeHorn's palettes: as it stands for twilight and day,
    /// scaled to 0.3 for night and to 0.62 for storm. For the first entry, 0xB9C3CA, the storm
    /// value is 185, 195 and 202 times 0.62, rounded to 115, 121 and 125, or 0x73797D.
    /// </summary>
    public static int[] CapeHornSky { get; } = [0xB9C3CA, 0x9BA7B0, 0x7E8A94, 0x68737D, 0x58626C, 0x4C555F, 0x424A53, 0x393F47, 0x31373E, 0x2A2F35];

    /// <summary>
    /// The Snow record here carries rain, drawn as streaks from its own picture, so the common Rain
    /// layer is hidden to avoid having both. Calm is 0.4, where the three plain layers reach
    /// AppearTo, and the storm layers start just above it at 0.42; raising Calm past 0.42 would
    /// bring storm layers into calm weather. The start hour and TwilightTimeOfDay are both 0.72, so
    /// the world opens on the plain ramp rather than a dimmed one. GiantWave is given with its
    /// type's defaults.
    /// </summary>
    public static DivuvoWorldDefinition CapeHorn { get; } = new()
    {
        Id = "cape_horn",
        NameKey = "cape_horn",
        PlacePicture = "Worlds/CapeHorn/place_cape_horn",
        OfferedInPlaces = true,
        StartTimeOfDay = 0.72f,
        DaylightCycle = false,
        FloorSoftLayer = 0f,
        SteadyWind = -35f,
        WaveHeight = 2.8f,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Clouds | DivuvoWorldLayers.Rain,
        Settings = [new(28, 1.2), new(29, 1.2)],
        Water = Water(0x0E232A, 0x31706D, 22f, 0.5f, 0f),
        Floor = new DivuvoWorldFloor { PictureResource = "Worlds/CapeHorn/rock", RepeatMetres = 60f },
        Button = new DivuvoWorldButton { Id = "ninth_wave", IconResource = "Worlds/CapeHorn/ninth_wave_icon", NameKey = "world_action_cape_horn" },
        Sky = new DivuvoWorldSky
        {
            Night = DimRamp(0.3f, CapeHornSky),
            Twilight = Ramp(CapeHornSky),
            Day = Ramp(CapeHornSky),
            Storm = DimRamp(0.62f, CapeHornSky),
            StarsAtLeast = 0f,
            NoDuskGrade = true,
            ShipLight = 1.25f,
            TwilightTimeOfDay = 0.72f,
            Span = 1.45f,
            FarSeaHeight = 0f,
            StormCloudsResource = "Worlds/CapeHorn/clouds",
            StormCloudContrast = 0.32f,
            StormCloudsCalm = 0.65f,
        },
        Snow = new DivuvoWorldSnow
        {
            PictureResource = "Worlds/CapeHorn/rain", Streaks = true, Calm = 0.4f, Storm = 1f, StormFall = 1.5f, DriftPerWind = 0.004f, WhiteFrom = 0.6f,
            DayColour = new Vector4(0.78f, 0.82f, 0.86f, 1f), NightColour = new Vector4(0.36f, 0.41f, 0.47f, 1f),
            Layers =
            [
                new DivuvoWorldSnowLayer { Name = "Far", Count = 160, CellFirst = 0, CellCount = 8, SizeMin = 0.0022f, SizeMax = 0.0036f, Fall = 0.55f, Parallax = 0.45f, Opacity = 0.45f, AppearTo = 0.4f, Streak = 9f },
                new DivuvoWorldSnowLayer { Name = "Middle", Count = 90, CellFirst = 0, CellCount = 16, SizeMin = 0.003f, SizeMax = 0.005f, Fall = 0.8f, Parallax = 0.8f, Opacity = 0.55f, AppearTo = 0.4f, Streak = 11f },
                new DivuvoWorldSnowLayer { Name = "Near", Count = 24, CellFirst = 8, CellCount = 8, SizeMin = 0.0045f, SizeMax = 0.007f, Fall = 1.1f, Parallax = 1.5f, Opacity = 0.5f, AppearTo = 0.4f, Streak = 13f, InFront = true },
                new DivuvoWorldSnowLayer { Name = "StormMiddle", Count = 160, CellFirst = 0, CellCount = 16, SizeMin = 0.003f, SizeMax = 0.0052f, Fall = 0.9f, Parallax = 0.9f, Opacity = 0.55f, AppearFrom = 0.42f, AppearTo = 0.95f, Streak = 12f },
                new DivuvoWorldSnowLayer { Name = "StormNear", Count = 60, CellFirst = 8, CellCount = 8, SizeMin = 0.005f, SizeMax = 0.008f, Fall = 1.2f, Parallax = 1.6f, Opacity = 0.5f, AppearFrom = 0.42f, AppearTo = 0.95f, Streak = 14f, InFront = true },
            ],
        },
        Swell = new DivuvoWorldSwell { StartHeight = 0.5f, RiseSeconds = 6f, RiseSteps = 8, GiantWave = new DivuvoWorldGiantWave() },
        SeaModes = new DivuvoWorldSeaModes { CalmSteadyWind = -15f, CalmWaveHeight = 5.5f },
        Fish = new DivuvoWorldFish { Share = 0.5f, Storm = 0.6f, BodyInWater = true, DeepWaterSpecies = DeepWaterFish, DeepWaterMetres = 32f },
    };

    /// <summary>
    /// Gravity is written 1f / 6f because 1 / 6 in whole numbers would give 0. The three palettes
    /// come from three reads of MoonSky, so they are equal but separate objects, and the sky looks
    /// the same at each hour. No Storm palette and no Floor is set, which leaves those to the
    /// type's defaults. PlacePicture, planet and button icon all come from the Moon folder. The
    /// three meteor Shares add up to 100, with the first at 0; keep that total when changing one.
    /// </summary>
    public static DivuvoWorldDefinition Moon { get; } = new()
    {
        Id = "moon",
        NameKey = "moon",
        PlacePicture = "Worlds/Moon/place_moon",
        OfferedInPlaces = true,
        StartTimeOfDay = 1f,
        DaylightCycle = false,
        SteadyWind = -0.5f,
        WindGusts = false,
        WaveHeight = 3f,
        Gravity = 1f / 6f,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Clouds | DivuvoWorldLayers.Fish | DivuvoWorldLayers.Plants | DivuvoWorldLayers.Rain,
        Settings = [new(28, 2), new(29, 0.75), new(51, 0), new(22, 4)],
        Water = Water(0x06080B, 0x3A4657, 18f, 0.5f, 0f),
        Button = new DivuvoWorldButton { Id = "meteor", IconResource = "Worlds/Moon/meteor_icon", NameKey = "world_action_moon" },
        Sky = new DivuvoWorldSky
        {
            Night = MoonSky,
            Twilight = MoonSky,
            Day = MoonSky,
            StarsAtLeast = 0.85f,
            SmokeSteam = 0.5f,
            TwilightTimeOfDay = 1f,
            Span = 1.45f,
            FarSeaHeight = 0f,
            PlanetResource = "Worlds/Moon/earth",
            PlanetX = 0.8f,
            PlanetY = 0.79f,
            PlanetSize = 0.2f,
        },
        Swell = new DivuvoWorldSwell { StartHeight = 1f, RiseSeconds = 6f, RiseSteps = 8 },
        SeaModes = new DivuvoWorldSeaModes { CalmSteadyWind = -0.5f, CalmWaveHeight = 1f },
        Moon = new DivuvoWorldMoon { NoAir = true, Meteors = new DivuvoWorldMeteors { FirstSeconds = 4f, FirstOutcome = 2, Shares = [0, 50, 50], CooldownSeconds = 6f } },
    };

    /// <summary>
    /// Used undimmed for twilight and day and at 0.3 for night. The first colour, 0xDCF0F6, has
    /// channels 220, 240 and 246, which become 66, 72 and 74, so night starts at 0x42484A.
    /// </summary>
    public static int[] ReefSky { get; } = [0xDCF0F6, 0xC6E6F4, 0xA8D7F1, 0x88C6EE, 0x63B1E8, 0x479CDF, 0x3386D4, 0x2571C6, 0x1C5FB8, 0x174FA8];

    /// <summary>
    /// Each entry ties a ship's id to one number, from 2.81 for the paddle steamer to 10.45 for the
    /// container ship. Reef's initialiser reads this property, so it must stay above Reef; below
    /// it, Reef would be given null.
    /// </summary>
    public static DivuvoWorldReefKeel[] ReefKeels { get; } =
    [
        new("r-m-s-titanic-faf3c6250a", 8.74f), new("cruise-liner-e9d9fa9be8", 7.58f), new("m-v-container-ship-9c6afccd1e", 10.45f),
        new("car-carrier-f3f2bc00f7", 6.63f), new("lng-carrier-c693f2ad7a", 9.4f), new("lake-freighter-93a2907f1f", 8.71f),
        new("battleship-7e684cc38b", 9.79f), new("aircraft-carrier-ef987a10c5", 10.25f), new("superyacht-bb80922dbf", 9.54f),
        new("galleon-675ff062ff", 6.58f), new("paddle-steamer-aadbee28ae", 2.81f), new("crab-boat-6d520118b0", 6.98f),
        new("sar-lifeboat-5ae25aff73", 3.22f), new("rubber-duck-626b19116a", 7.95f), new("viking-longship-40294cd470", 6.6f),
        new("chinese-junk-173a9d60af", 7.07f), new("grand-banks-schooner-5019e9ec22", 6.76f), new("balsa-raft-9e1bc7fd8e", 6.64f),
        new("fireworks-barge-65c559ecce", 8.5f), new("glass-bottom-boat-80aad0c23a", 5.47f), new("ship-in-a-bottle-a71387f01e", 9.18f),
        new("deep-submersible-25548f896a", 5.47f),
    ];

    /// <summary>
    /// Storm uses its own grey list, s_reefStorm, instead of a dimmed ReefSky, so changing ReefSky
    /// leaves the storm as it was. Sky and Plants are the only common layers hidden: the sky comes
    /// from the Sky record, while Clouds, Fish and Rain stay on. The world starts at hour 1 with
    /// the daylight cycle off, away from the 0.42 set for twilight. Ebb, Route and Coral are given
    /// as empty records, so their numbers are the defaults of their types. SeaModes lowers both the
    /// wind, from -10 to -6, and the waves, from 0.6 to 0.3.
    /// </summary>
    public static DivuvoWorldDefinition Reef { get; } = new()
    {
        Id = "reef",
        NameKey = "reef",
        PlacePicture = "Worlds/Reef/place_reef",
        OfferedInPlaces = true,
        StartTimeOfDay = 1f,
        DaylightCycle = false,
        WaterDepth = 100f,
        FloorSoftLayer = 0f,
        SteadyWind = -10f,
        WaveHeight = 0.6f,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Plants,
        HiddenHelicopters = ["buksir"],
        Water = Water(0x0B5F95, 0x3BD8D0, 34f, 0.5f, 0.3f),
        Floor = new DivuvoWorldFloor { PictureResource = "FloorTextures/floor_sand", RepeatMetres = 100f, Coral = new DivuvoWorldCoralLook() },
        Button = new DivuvoWorldButton { Id = "tide", IconResource = "Worlds/Reef/tide_icon", NameKey = "world_action_reef_ebb" },
        Sky = new DivuvoWorldSky
        {
            Night = DimRamp(0.3f, ReefSky),
            Twilight = Ramp(ReefSky),
            Day = Ramp(ReefSky),
            Storm = Ramp(s_reefStorm),
            FarSeaHeight = 0f,
            TwilightTimeOfDay = 0.42f,
            Span = 1.45f,
            Rays = new DivuvoWorldLightRays
            {
                Colour = new Color32(0xC8, 0xF6, 0xF0, 255), Spacing = 55f, WidthMin = 8f, WidthMax = 20f, Spread = 1.6f, Depth = 30f,
                Slant = 0.08f, Strength = 0.35f, BreathSeconds = 7f,
            },
        },
        Reef = new DivuvoWorldReef
        {
            Keels = ReefKeels,
            Ebb = new DivuvoWorldEbb(),
            Route = new DivuvoWorldReefRoute(),
            FoamResource = "Worlds/Reef/foam",
            ClumpsResource = "Worlds/Reef/coral_clumps",
            ClumpCells = 4,
        },
        SeaModes = new DivuvoWorldSeaModes { CalmSteadyWind = -6f, CalmWaveHeight = 0.3f },
        Fish = new DivuvoWorldFish { BodyInWater = true, DeepWaterSpecies = DeepWaterFish },
    };

    /// <summary>
    /// Must hold ten colours, horizon first, since Volcano passes it to Ramp and DimRamp. At 0.35
    /// the first colour, 0xF4A24A, goes from 244, 162 and 74 to 85, 57 and 26, or 0x55391A.
    /// Standing below Volcano it would be null, and the check in DimRamp would stop the whole table
    /// from initialising.
    /// </summary>
    public static int[] VolcanoSky { get; } = [0xF4A24A, 0xE5833A, 0xC96A33, 0xA5552F, 0x80442C, 0x643829, 0x4D2F25, 0x3A2720, 0x2C211C, 0x221B17];

    /// <summary>
    /// The Snow record here carries falling ash, which is why its day and night colours are dark;
    /// they are Vector4 channels from 0 to 1, not 0xRRGGBB numbers. Start hour and
    /// TwilightTimeOfDay are both 0.62 and must move together to keep the opening on the Twilight
    /// ramp. PlumeHeight is 1.45, the same as Span and the top ramp height, so the plume reaches as
    /// high as the sky does. Fish is a hidden layer, and accordingly no Fish record is given.
    /// </summary>
    public static DivuvoWorldDefinition Volcano { get; } = new()
    {
        Id = "volcano",
        NameKey = "volcano",
        PlacePicture = "Worlds/Volcano/place_volcano",
        OfferedInPlaces = true,
        StartTimeOfDay = 0.62f,
        DaylightCycle = false,
        FloorSoftLayer = 0f,
        HiddenLayers = DivuvoWorldLayers.Sky | DivuvoWorldLayers.Clouds | DivuvoWorldLayers.Fish | DivuvoWorldLayers.Plants,
        Water = Water(0x120E0B, 0x6A4A2A, 16f, 0.5f, 0f),
        Floor = new DivuvoWorldFloor { PictureResource = "Worlds/Volcano/basalt", RepeatMetres = 50f },
        Snow = new DivuvoWorldSnow
        {
            PictureResource = "Worlds/Volcano/ash", Calm = 0.35f, Storm = 1f, StormFall = 2.5f, DriftPerWind = 0.0022f, WhiteFrom = 0.45f,
            DayColour = new Vector4(0.33f, 0.3f, 0.28f, 1f), NightColour = new Vector4(0.17f, 0.16f, 0.15f, 1f),
            Layers =
            [
                new DivuvoWorldSnowLayer { Name = "Far", Count = 110, CellFirst = 0, CellCount = 8, SizeMin = 0.003f, SizeMax = 0.007f, Fall = 0.022f, Parallax = 0.4f, Opacity = 0.7f, Sway = 0.004f, AppearTo = 0.3f, Streak = 2f },
                new DivuvoWorldSnowLayer { Name = "Middle", Count = 36, CellFirst = 4, CellCount = 8, SizeMin = 0.007f, SizeMax = 0.014f, Fall = 0.032f, Parallax = 0.75f, Opacity = 0.8f, Sway = 0.008f, Spin = 2, AppearTo = 0.3f, Streak = 2f },
                new DivuvoWorldSnowLayer { Name = "Near", Count = 9, CellFirst = 8, CellCount = 8, SizeMin = 0.016f, SizeMax = 0.03f, Fall = 0.028f, Parallax = 1.5f, Opacity = 0.6f, Sway = 0.015f, Spin = 1, AppearTo = 0.3f, Streak = 1.5f, InFront = true },
                new DivuvoWorldSnowLayer { Name = "Storm", Count = 150, CellFirst = 0, CellCount = 12, SizeMin = 0.005f, SizeMax = 0.012f, Fall = 0.08f, Parallax = 1.1f, Opacity = 0.8f, AppearFrom = 0.32f, AppearTo = 0.95f, Streak = 3f, InFront = true },
            ],
        },
        Button = new DivuvoWorldButton { Id = "eruption", IconResource = "Worlds/Volcano/eruption_icon", NameKey = "world_action_volcano" },
        Sky = new DivuvoWorldSky
        {
            Night = DimRamp(0.35f, VolcanoSky),
            Twilight = Ramp(VolcanoSky),
            Day = Ramp(VolcanoSky),
            Storm = DimRamp(0.55f, VolcanoSky),
            NoDuskGrade = true,
            ShipLight = 1.4f,
            TwilightTimeOfDay = 0.62f,
            Span = 1.45f,
            FarSeaHeight = 0f,
            StarsAtLeast = 0f,
            StormCloudsCalm = 1f,
            PlumeResource = "Worlds/Volcano/plume",
            PlumeHeight = 1.45f,
            PlumeScreens = 2f,
            PlumeParallax = 0.0012f,
        },
        Volcano = new DivuvoWorldVolcano { FxResource = "Worlds/Volcano/fx", FxCells = 3 },
    };

    /// <summary>
    /// Stays null until All is first read. All then hands out this very array, not a copy, so
    /// callers must not write into it: a changed slot would show for each later reader and in Find.
    /// </summary>
    private static DivuvoWorldDefinition[]? s_all;

    /// <summary>The worlds in menu order, built on the first read; every read gives the same array.</summary>
    public static DivuvoWorldDefinition[] All => s_all ??= [Sea, Bathtub, Antarctica, CapeHorn, Reef, Volcano, Moon, Bermuda];

    /// <summary>The world of that id (trimmed, any case); none for a blank or unknown id.</summary>
    public static DivuvoWorldDefinition? Find(string? id)
    {
        // A null, empty or blank id ends here, before Trim could fail on null.
        if (string.IsNullOrWhiteSpace(id))
        {
            return null;
        }
        string wanted = id.Trim();
        // Goes through the worlds in menu order and stops at the first match, so ids must be
        // unique; with a duplicate, the later world could not be found.
        foreach (DivuvoWorldDefinition world in All)
        {
            // Ordinal comparison ignores the user's language settings, so " ANTARCTICA " is
            // trimmed and matches "antarctica" even where upper and lower case i pair differently.
            if (string.Equals(world.Id, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return world;
            }
        }
        return null;
    }

    /// <summary>A sky ramp of ten 0xRRGGBB colours, horizon first, at the ten ramp heights.</summary>
    public static DivuvoWorldSkyPalette Ramp(int[] colours)
    {
        // Ten is the length of s_rampHeights. The worlds call this while the type initialises, so
        // a list of the wrong length there makes the first use of the table fail, not just one
        // world.
        if (colours is null || colours.Length != 10)
        {
            throw new ArgumentException("A world's sky ramp has ten colours", nameof(colours));
        }
        var stops = new DivuvoWorldSkyStop[10];
        for (int i = 0; i < 10; i++)
        {
            stops[i] = new DivuvoWorldSkyStop(s_rampHeights[i], Rgb(colours[i]));
        }
        return new DivuvoWorldSkyPalette(stops);
    }

    /// <summary>The ramp with every channel scaled by <paramref name="light"/>, halves rounded to even.</summary>
    public static DivuvoWorldSkyPalette DimRamp(float light, int[] colours)
    {
        // Only null is checked here. A list of the wrong length is still dimmed and then rejected
        // by Ramp.
        ArgumentNullException.ThrowIfNull(colours);
        // Writes into a new array because the input is often a shared list such as CapeHornSky,
        // which the undimmed palettes also use.
        var dimmed = new int[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            int c = colours[i];
            // Splits the colour into red, green and blue, dims each and packs them again. Dim
            // keeps each result within 0 to 255, so no channel can spill into its neighbour: with
            // a light of 2, a channel of 200 gives 400 and is held at 255. Halves go to the even
            // number, so at 0.5 a channel of 5 becomes 2 and one of 7 becomes 4.
            dimmed[i] = (Dim((c >> 16) & 0xFF, light) << 16) | (Dim((c >> 8) & 0xFF, light) << 8) | Dim(c & 0xFF, light);
        }
        return Ramp(dimmed);
    }

    /// <summary>One channel scaled in single precision, rounded to the nearest whole number (halves to even).</summary>
    public static int Dim(int channel, float light) => (int)Math.Clamp(MathF.Round(channel * light, MidpointRounding.ToEven), 0f, 255f);

    /// <summary>The moon's sky: seven stops from a faint horizon to black.</summary>
    public static DivuvoWorldSkyPalette MoonSky
    {
        get
        {
            // Builds its stops directly because Ramp accepts only ten colours and this sky has
            // seven.
            var stops = new DivuvoWorldSkyStop[s_moonColours.Length];
            for (int i = 0; i < stops.Length; i++)
            {
                stops[i] = new DivuvoWorldSkyStop(s_moonHeights[i], Rgb(s_moonColours[i]));
            }
            return new DivuvoWorldSkyPalette(stops);
        }
    }

    /// <summary>A fresh copy of the Bermuda ramp colours.</summary>
    public static int[] BermudaSkyRamp => (int[])s_bermudaRamp.Clone();

    /// <summary>
    /// Builds a new sky on each read, with three clones of the ramp that are dropped once the
    /// palettes are made. Night is the ramp at 0.3, and twilight and day share the same colours, so
    /// only night and storm look different.
    /// </summary>
    public static DivuvoWorldSky BermudaSky => new()
    {
        Night = DimRamp(0.3f, BermudaSkyRamp),
        Twilight = Ramp(BermudaSkyRamp),
        Day = Ramp(BermudaSkyRamp),
        Storm = Ramp(s_reefStorm),
        FarSeaHeight = 0f,
        TwilightTimeOfDay = 0.42f,
        Span = 1.45f,
    };

    /// <summary>A wreck standing on the trench floor.</summary>
    public static DivuvoWorldProp Wreck(string slot, float x, float width, float sunk, float tilt) => new()
    {
        Id = slot,
        PictureResource = "Worlds/Bermuda/" + slot,
        X = x,
        Y = sunk,
        Anchor = DivuvoWorldAnchor.Floor,
        Width = width,
        Pivot = new Vector2(0.5f, 0f),
        TiltDegrees = tilt,
    };

    /// <summary>The trench's plants (kelp and fans in the shallows, glowing ones in the deep), its lairs, the sleeping eye in
    /// the grotto and sunlight over the western shallows. Each read is a new record.</summary>
    public static DivuvoWorldSeabedLook BermudaSeabedLook => new()
    {
        Lairs = true,
        SleepingEye = new Vector2(750f, 1432f),
        SleepingEyeWidth = 7f,
        Plants = new DivuvoWorldPlantBed
        {
            AtlasResource = "Worlds/Bermuda/plants_atlas",
            GlowResource = "Worlds/Bermuda/plants_atlas_glow",
            Kinds =
            [
                new(0, 248, 226, 7f, false), new(1, 223, 252, 6f, false), new(2, 248, 160, 4f, false), new(3, 248, 251, 6f, false),
                new(4, 248, 216, 4.5f, false), new(5, 243, 252, 6f, true), new(6, 222, 252, 8f, true),
            ],
            Patches =
            [
                new DivuvoWorldPlantPatch { From = -650f, To = -372f, MinDepth = 18f, MaxDepth = 40f, Spacing = 14f, Kinds = [0, 1, 2, 3, 4], MaxSlope = 0.6f },
                new DivuvoWorldPlantPatch { From = -2060f, To = -720f, MinDepth = 45f, MaxDepth = 95f, Spacing = 26f, Kinds = [0, 1, 2, 3, 4], MaxSlope = 0.6f },
                new DivuvoWorldPlantPatch { From = -330f, To = 135f, MinDepth = 70f, MaxDepth = 95f, Spacing = 45f, Kinds = [0, 2, 3], MaxSlope = 0.6f },
                new DivuvoWorldPlantPatch { From = 300f, To = 1220f, MinDepth = 1300f, MaxDepth = 1500f, Spacing = 70f, Kinds = [5, 6], MaxSlope = 0.5f },
            ],
            Spots = [new(204f, 5, 1f, false, 0f), new(217f, 6, 0.9f, true, 0f), new(652f, 6, 1f, false, 0f), new(662f, 5, 0.9f, true, 0f), new(673f, 5, 0.75f, false, 0f)],
        },
        Sunlight = new DivuvoWorldSunlight { Stretches = [new DivuvoWorldStretch(-2060, -365)] },
    };

    /// <summary>
    /// Each read builds new props. Wreck derives the picture from the id and sets the pivot at the
    /// middle of the picture's foot. The upturned plane is written out in full because it breaks
    /// both rules: it reuses the wreck_plane picture under its own id, and at a tilt of 177 degrees
    /// it needs a pivot at 0.78 of its height. The schooner and the junk stand on the steep
    /// drop-off between X 150 and 188, hence their strong tilts.
    /// </summary>
    public static DivuvoWorldProp[] BermudaWrecks =>
    [
        Wreck("wreck_galleon_stern", -985f, 65f, -4.5f, -7f),
        Wreck("wreck_galleon_bow", -905f, 72f, -4f, 6f),
        Wreck("wreck_plane", -1080f, 14.2f, -1f, -4f),
        Wreck("wreck_titanic", -1262f, 231f, -6f, -2f),
        Wreck("wreck_flyingboat", -1450f, 22.4f, -1.5f, 3f),
        Wreck("wreck_longship", -1620f, 95f, -2.5f, 7f),
        new DivuvoWorldProp
        {
            Id = "wreck_plane_upside", PictureResource = "Worlds/Bermuda/wreck_plane", Anchor = DivuvoWorldAnchor.Floor, Pivot = new Vector2(0.5f, 0.78f),
            Width = 14.2f, X = -482f, Y = -0.6f, TiltDegrees = 177f,
        },
        Wreck("wreck_galleon_hull", -150f, 130f, -4f, 1.5f),
        Wreck("wreck_schooner", 157f, 68f, -3f, -34f),
        Wreck("wreck_junk", 179f, 70f, -6f, -57f),
        Wreck("wreck_pile", 615f, 60f, -3f, 0f),
    ];

    /// <summary>Species that live only in deep water.</summary>
    public static string[] DeepWaterFish => ["hammer", "barracuda", "mahi"];

    /// <summary>
    /// Takes red from the top byte, so 0x1F9CC8 gives 31, 156 and 200. Alpha is fixed at 255, and
    /// bits above the lowest 24 are ignored.
    /// </summary>
    private static Color32 Rgb(int rgb) => new((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), 255);

    /// <summary>
    /// The two colours come deep first, then shallow. Both are plain ints, so swapping them
    /// compiles without a warning and turns the water's shading upside down.
    /// </summary>
    private static DivuvoWorldWater Water(int deep, int shallow, float shallowDepth, float transparency, float shafts) => new()
    {
        DeepColor = Rgb(deep),
        ShallowColor = Rgb(shallow),
        ShallowDepth = shallowDepth,
        Transparency = transparency,
        ShaftStrength = shafts,
    };

    /// <summary>
    /// The first number of each setting is its id, and the ids don't follow the order of the
    /// arguments. The "medium" toy sends buoyancy 1.3 to 17, drag 0.7 to 18, damping 0.75 to 14 and
    /// bounciness 1.5 to 9.
    /// </summary>
    private static DivuvoWorldToyPreset Toy(string id, double buoyancy, double drag, double damping, double bounciness) => new()
    {
        Id = id,
        Settings = [new(17, buoyancy), new(18, drag), new(14, damping), new(9, bounciness)],
    };
}
