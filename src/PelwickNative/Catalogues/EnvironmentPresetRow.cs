using static Divuvo.Native.NativeApi;

namespace PelwickNative.Catalogues;

/// <summary>What a preset sets: flags, steady wind (km/h), groundswell height, daylight cycle length (minutes),
/// the automatic-event intervals (rogue wave in seconds, tsunami and storm in minutes) and the storm length (seconds).</summary>
internal readonly record struct EnvironmentPresetRow(
    EnvironmentPreset Preset,
    EnvironmentFlags Flags,
    float SteadyWind,
    float GroundswellHeight,
    uint DaylightCycleDurationMinutes,
    uint RogueWaveInterval,
    uint TsunamiInterval,
    uint StormInterval,
    uint StormLength);
