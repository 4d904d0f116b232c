namespace Divuvo.UI;

/// <summary>The catalogue's core icons.</summary>
public enum DivuvoUiCoreIconId
{
    Grid2x2 = 0,
    Toolbox = 1,
    Settings = 2,
    Pause = 3,
    Close = 4,
    Search = 5,
    ChevronLeft = 6,
    ChevronRight = 7,
    Plus = 8,
    Minus = 9,
    Restart = 10,
    FavoriteOutline = 11,
    FavoriteFilled = 12,
    RecentClock = 13,
    CategoryStructure = 14,
    CategoryWater = 15,
    CategoryBombs = 16,
    CategoryEnergy = 17,
    CategoryNpc = 18,
    ControlSliders = 19,
    Ships = 20,
    ActiveUser = 21,
    RotateDevice = 22,
    Check = 23,
    Timer = 24,
    Remove = 25,
}

/// <summary>The tool icons: the same names and numbers as the player's tools, so a tool's selection is its icon id; the value also indexes the tool-name tables.</summary>
public enum DivuvoUiToolIconId : uint
{
    Camera = 0,
    Move = 1,
    DragAll = 2,
    DragHeld = 3,
    Human = 4,
    Smash = 5,
    Destroy = 6,
    Hauler = 7,
    Saw = 8,
    WaterJet = 9,
    FuseBomb = 10,
    ContactBomb = 11,
    TriggerBomb = 12,
    VoidBomb = 13,
    FoamBomb = 14,
    FishFood = 15,
    WaveDriver = 16,
    Terrain = 17,
    Scrub = 18,
    Restorer = 19,
    Thunderbolt = 20,
    HeatRay = 21,
    Douser = 22,
    Grab = 23,
    Swirl = 24,
    Pin = 25,
    AirPump = 26,
    Zapper = 27,
    BeamCutter = 28,
    LiftField = 29,
    Tornado = 30,
    DustWave = 31,
    FishCall = 32,
    StressMeter = 33,
    Blast = 34,
    Blower = 35,
    Lamp = 36,
    Furniture = 37,
    Asteroid = 38,
    Helicopter = 39,
    AcidCloud = 40,
    Flamethrower = 41,
    PixelTnt = 42,
    SeaMines = 43,
    BlackHole = 44,
    Balloons = 45,
    Booster = 46,
    Flock = 47,
    SkyBombs = 48,
    Gold = 49,
    Anchor = 50,
}

/// <summary>The ship-system icons of the ship's control slots.</summary>
public enum DivuvoUiShipSystemIconId
{
    Generator = 0,
    Pump = 1,
    SealedDoor = 2,
    Horn = 3,
    Lights = 4,
}

/// <summary>The environment icons.</summary>
public enum DivuvoUiEnvironmentIconId
{
    EnvironmentGlobe = 0,
    Storm = 1,
    RogueWave = 2,
    Tsunami = 3,
    DayNight = 4,
    Moon = 5,
    Sun = 6,
}

/// <summary>The chrome sprites panels, keys, cards and badges are drawn with.</summary>
public enum DivuvoUiChromeSpriteId
{
    PanelFill = 0,
    PanelOutline = 1,
    ButtonFill = 2,
    ButtonOutline = 3,
    CardFill = 4,
    InputFill = 5,
    BadgeFill = 6,
    CapsuleFill = 7,
}

/// <summary>The primitive sprites of toggles and sliders.</summary>
public enum DivuvoUiPrimitiveSpriteId
{
    White = 0,
    ToggleTrack = 1,
    ToggleThumb = 2,
    SliderTrack = 3,
    SliderFill = 4,
    SliderThumb = 5,
}
