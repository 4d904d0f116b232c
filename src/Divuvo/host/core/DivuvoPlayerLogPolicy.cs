namespace Divuvo.Host;

/// <summary>Keeps the periodic statistics lines out of the player's log.</summary>
public static partial class DivuvoPlayerLogPolicy
{
    public static readonly string[] PeriodicStatisticsMarkers =
    [
        "DIVUVO_MVP_ANDROID_RUNTIME_STATS",
        "DIVUVO_MVP_ANDROID_AUDIO_STATS",
        "DIVUVO_MVP_ANDROID_AUDIO_CONTENT",
        "DIVUVO_MVP_ANDROID_AUDIO_MIX",
        "DIVUVO_MVP_ANDROID_FRAME_PHASES",
        "DIVUVO_MVP_ANDROID_SCHEDULER_STATS",
        "DIVUVO_MVP_ANDROID_OCEAN_FX_PRESENTATION",
        "DIVUVO_MVP_OWN_FISH_STATS",
        "DIVUVO_MVP_ANDROID_GPU_FRAME",
        "DIVUVO_POSE_CADENCE",
    ];

    /// <summary>The launch option that keeps the periodic statistics in the log, for a run that measures the frame.</summary>
    public const string StatisticsLogOption = "divuvo_statistics_log";

    /// <summary>True when the statistics log option reads <c>1</c> or <c>true</c>; anything else keeps the player log
    /// quiet.</summary>
    public static bool KeepsStatistics(string? option) => option is "1" or "true";

    /// <summary>True for a line that is one of the periodic statistics: a marker, a space, then more.</summary>
    public static bool IsPeriodicStatistics(ReadOnlySpan<char> message)
    {
        if (!message.StartsWith("DIVUVO_", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string marker in PeriodicStatisticsMarkers)
        {
            if (message.Length > marker.Length && message.StartsWith(marker, StringComparison.Ordinal) && message[marker.Length] == ' ')
            {
                return true;
            }
        }

        return false;
    }
}
