/*
 * Holds the fixed environment presets and finds one by the raw number a caller passes in. TryGet
 * casts that number to the preset enum and copies out the matching static row, or returns false
 * when no row fits. Nothing here changes after start-up.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Catalogues;

/// <summary>The five environment presets. Custom carries no values of its own: a custom config brings them.</summary>
internal static class EnvironmentPresetTable
{
    /// <summary>
    /// Also the initial StormLength in the physical setting table, so it has to stay within that
    /// row's 10 to 1200 seconds.
    /// </summary>
    public const uint CalmStormLength = 75;

    /// <summary>Time of day a new session starts at (0 midnight, 0.5 noon).</summary>
    public const float InitialTimeOfDay = 0.5f;

    public static readonly EnvironmentPresetRow Calm =
        new(EnvironmentPreset.Calm, EnvironmentFlags.None, -8f, 0.35f, 24, 0, 0, 0, CalmStormLength);

    /// <summary>
    /// Read in row order, the last four numbers are a rogue wave interval of 300 s, a tsunami
    /// interval of 120 min, a storm interval of 30 min and a storm length of 120 s.
    /// </summary>
    public static readonly EnvironmentPresetRow Dynamic =
        new(EnvironmentPreset.Dynamic,
            EnvironmentFlags.DaylightCycle | EnvironmentFlags.ModulateWind | EnvironmentFlags.AutoRogueWave
                | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm,
            -20f, 1.0f, 24, 300, 120, 30, 120);

    public static readonly EnvironmentPresetRow Reference =
        new(EnvironmentPreset.Reference, EnvironmentFlags.ModulateWind | EnvironmentFlags.AutoStorm, -15f, 0.8f, 24, 0, 0, 60, 90);

    public static readonly EnvironmentPresetRow MobileIdle =
        new(EnvironmentPreset.MobileIdle, EnvironmentFlags.None, -12f, 1.34f, 24, 0, 0, 0, 75);

    public static bool TryGet(uint preset, out EnvironmentPresetRow row)
    {
        switch ((EnvironmentPreset)preset)
        {
            case EnvironmentPreset.Calm:
                row = Calm;
                return true;
            case EnvironmentPreset.Dynamic:
                row = Dynamic;
                return true;
            case EnvironmentPreset.Reference:
                row = Reference;
                return true;
            case EnvironmentPreset.MobileIdle:
                row = MobileIdle;
                return true;
            // Custom and unknown numbers both end here; the row is then all zeros and only the
            // false result tells the caller so.
            default:
                row = default;
                return false;
        }
    }
}
