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
