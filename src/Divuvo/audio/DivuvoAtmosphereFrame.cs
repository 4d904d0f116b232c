namespace Divuvo.Audio;

/// <summary>What the atmosphere audio follows in one frame.</summary>
/// <param name="DeltaTime">Real seconds since the last frame.</param>
/// <param name="Wind">Steady wind speed, m/s (sign ignored).</param>
/// <param name="Swell">Swell height, m.</param>
/// <param name="Storm">A storm is on.</param>
/// <param name="BigWave">A rogue wave or a tsunami is on its way.</param>
/// <param name="UnderwaterShare">How much of the view lies under the water, 0..1.</param>
/// <param name="EngineRpm">The primary ship's engine speed, revolutions a minute (sign ignored).</param>
/// <param name="EnginePowered">The engines have power.</param>
/// <param name="BurningPoints">Points of the ship on fire.</param>
/// <param name="Sunk">The ship counts as sunk.</param>
/// <param name="Held">The world is paused or held: the loops hold their levels.</param>
public readonly record struct DivuvoAtmosphereFrame(
    float DeltaTime,
    float Wind,
    float Swell,
    bool Storm,
    bool BigWave,
    float UnderwaterShare,
    float EngineRpm,
    bool EnginePowered,
    int BurningPoints,
    bool Sunk,
    bool Held);
