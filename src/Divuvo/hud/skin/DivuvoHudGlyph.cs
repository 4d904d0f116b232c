namespace Divuvo.Hud.Skin;

/// <summary>The line pictures the HUD's keys wear, drawn in code by <see cref="DivuvoHudSkin.GlyphPicture"/>.</summary>
public enum DivuvoHudGlyph
{
    Settings = 0,
    Pause = 1,
    Play = 2,
    Restart = 3,
    Camera = 4,
    Ship = 5,
    Tools = 6,
    Star = 7,
    Close = 8,
    Focus = 9,
    Wave = 10,
    Bomb = 11,
    Refill = 12,
    Control = 13,
    Environment = 14,
    Search = 15,
    Previous = 16,
    Next = 17,
    Lights = 18,
    Tsunami = 19,
    Storm = 20,
    Trident = 21,
}
