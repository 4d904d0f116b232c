namespace Divuvo.Hud.Main;

/// <summary>The main bar's keys; the order is the index of the per-key counters and of validation messages.</summary>
public enum DivuvoHudMainControl
{
    Settings = 0,
    Pause = 1,
    BigWave = 2,
    Dynamite = 3,
    Refill = 4,
    Restart = 5,
    Camera = 6,
    Control = 7,
    Favorites = 8,
    Ships = 9,
    Tools = 10,
    FocusMode = 11,
}
