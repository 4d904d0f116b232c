using Divuvo.Engine.Logging;

namespace Divuvo.Presentation;

/// <summary>
/// How the ship glides between published snapshots, decided once at start-up from two launch options: whether the
/// published pairs are blended at all, and whether the marks ride the delayed timeline of the hull (with a trace
/// that measures how well they stay glued to it). A value the options do not know is reported and counts as absent;
/// absent means on.
/// </summary>
public sealed class DivuvoPublishedInterpolationOption
{
    public const string OptionKey = "divuvo_published_interpolation";

    public const string DelayedHighlightsKey = "divuvo_delayed_highlights";

    public const string HighlightTraceKey = "divuvo_highlight_trace";

    /// <summary>Ticks a delayed-highlight sample keeps (the delayed highlight motion's ring).</summary>
    public const int DelayedHighlightSamples = DivuvoDelayedHighlightMotion.Capacity;

    /// <summary>Published pairs are blended (the ship's motion interpolation and its published source).</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>The marks are drawn on the delayed timeline of the hull when it is in use.</summary>
    public bool DelayedHighlightsEnabled { get; private set; } = true;

    /// <summary>The glue of the first mark to the hull is written to the log.</summary>
    public bool HighlightTraceEnabled { get; private set; }

    /// <summary>Takes the published-interpolation option, then the delayed-highlight options, logging what is in force.</summary>
    public void Configure(string? interpolation, string? delayedHighlights, string? highlightTrace)
    {
        if (!IsKnown(interpolation))
        {
            Log.Warning("DIVUVO_PUBLISHED_INTERPOLATION_REJECTED reason=invalid_option");
            interpolation = null;
        }
        Enabled = interpolation != "0";
        Log.Info("DIVUVO_PUBLISHED_INTERPOLATION_CONFIG enabled=" + (Enabled ? "1" : "0")
            + " native_history=off max_span_ticks=8 duration=observed maximum_ms=125 extrapolation=0 delayed_root=sim_time_hermite"
            + " target_lead_ms=125 root_extrapolation=0 ships=any_primary cloud_timeline=delayed_root_sim_time default=on");
        ConfigureDelayedHighlights(delayedHighlights, highlightTrace);
    }

    private void ConfigureDelayedHighlights(string? delayedHighlights, string? highlightTrace)
    {
        if (!IsKnown(delayedHighlights))
        {
            Log.Warning("DIVUVO_DELAYED_HIGHLIGHTS_REJECTED reason=invalid_option");
            delayedHighlights = null;
        }
        DelayedHighlightsEnabled = delayedHighlights != "0";
        HighlightTraceEnabled = highlightTrace == "1";
        Log.Info("DIVUVO_DELAYED_HIGHLIGHTS_CONFIG enabled=" + (DelayedHighlightsEnabled ? "1" : "0")
            + " timeline=delayed_pose_bracket identity=ship_mode_rank_plane samples=" + DelayedHighlightSamples
            + " root_offset=ship0 trace=" + (HighlightTraceEnabled ? "1" : "0"));
        if (HighlightTraceEnabled)
        {
            Log.Info("DIVUVO_HIGHLIGHT_TRACE_FIELDS frame,tick,delayed,count,previous_tick,current_tick,alpha,offset_x,hl0_x,hl0_y,point,hull_x,"
                + "hull_y,glue_world,px_per_world,blended");
        }
    }

    private static bool IsKnown(string? value) => string.IsNullOrEmpty(value) || value is "0" or "1";
}
