using Divuvo.Engine.Graphics;

namespace Divuvo.World;

/// <summary>A polar world's lights: two curtains (near and far), their heights as shares of the view, how strong they
/// glow by night, twilight and day, their colours, and the rhythm of their breakups.</summary>
public sealed class DivuvoWorldAurora
{
    /// <summary>The seed of a session\'s aurora rhythm, so one session always shows the same breakups.</summary>
    public static uint SeedOf(ulong sessionId) => unchecked((uint)sessionId * 0x85EBCA77u) ^ 0xA0E0A1u;

    public string? PictureResource { get; init; }
    public float Bottom { get; init; } = 0.3f;
    public float EdgeBottom { get; init; } = 0.95f;
    public float DipWidth { get; init; } = 0.35f;
    public float DipAt { get; init; } = 0.45f;
    public float Height { get; init; } = 0.62f;
    public float RepeatScreens { get; init; } = 1.25f;
    public float Cover { get; init; } = 0.55f;
    public float NightStrength { get; init; } = 1f;
    public float TwilightStrength { get; init; } = 0.8f;
    public float DayStrength { get; init; }
    public float WaveSeconds { get; init; } = 14f;
    public float Calm { get; init; } = 0.86f;
    public float FirstBreakupSeconds { get; init; } = 12f;
    public float FirstBreakupSpread { get; init; } = 10f;
    public float BreakupGapSeconds { get; init; } = 45f;
    public float BreakupGapSpread { get; init; } = 75f;
    public float BreakupGainMin { get; init; } = 1.35f;
    public float BreakupGainMax { get; init; } = 1.75f;
    public float FarBottom { get; init; } = 0.66f;
    public float FarEdgeBottom { get; init; } = 0.95f;
    public float FarDipWidth { get; init; } = 0.5f;
    public float FarHeight { get; init; } = 0.42f;
    public float FarRepeatScreens { get; init; } = 1.15f;
    public float FarStrength { get; init; } = 0.45f;
    public Color32 FootColor { get; init; } = new(0x73, 0xFF, 0x38, 255);
    public Color32 FootColorDrift { get; init; } = new(0x40, 0xFF, 0x8C, 255);
    public Color32 TopColor { get; init; } = new(0x99, 0x57, 0xFF, 255);
    public Color32 TopColorDrift { get; init; } = new(0xF2, 0x4D, 0xDB, 255);
    public Color32 HemColor { get; init; } = new(0xFF, 0x61, 0xB3, 255);
    public Color32 CrownColor { get; init; } = new(0x9E, 0x0A, 0x21, 255);
}
