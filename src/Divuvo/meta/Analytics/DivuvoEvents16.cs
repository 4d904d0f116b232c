/*
 * Turns plane-mode, tool-rental and new-helicopter happenings into named analytics events. Each
 * reporting method passes an event name and a callback to Row, which begins the event, lets the
 * callback set its parameters and sends it, all before the caller gets control back. No state is
 * kept between calls, so counters such as visit and flight numbers come from the caller and go out
 * as given, with no range check or unit conversion.
 */
using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Analytics;

/// <summary>One row per plane-mode, tool-rental and new-helicopter event. A row never throws: analytics must not take
/// down the flight or the window that reported it, so a failure is logged and the caller goes on.</summary>
public static class DivuvoEvents16
{
    /// <summary>
    /// Only the result is sent on every tap; reason and access go through SetIfAny and are left out
    /// when null or empty. With result "open", reason null and access "video" the event carries
    /// just result and access.
    /// </summary>
    public static void PlaneIconTap(string? result, string? reason, string? access) => Row("plane_icon_tap", e =>
    {
        e.Set("result", OrNone(result));
        SetIfAny(e, "reason", reason);
        SetIfAny(e, "access", access);
    });

    public static void PlaneVideoWindowShow(int numberInSession, int paidVisits) =>
        Row("plane_video_window_show", e => e.Set("n_session", numberInSession).Set("count", paidVisits));

    public static void PlaneVideoWindowClose(string? reason, long openMs) =>
        Row("plane_video_window_close", e => e.Set("reason", OrNone(reason)).Set("open_ms", openMs));

    /// <summary>
    /// The visit number goes out as n_lifetime, the same key PlaneModeExit uses, so an enter row
    /// and its exit row match only while both callers pass the same number.
    /// </summary>
    public static void PlaneModeEnter(string? access, string? plane, int visit, string? from) =>
        Row("plane_mode_enter", e => e.Set("access", OrNone(access)).Set("plane", OrNone(plane)).Set("n_lifetime", visit).Set("from", OrNone(from)));

    public static void PlaneFlightStart(string? plane, int flight, string? source) =>
        Row("plane_flight_start", e => e.Set("plane", OrNone(plane)).Set("flight_n", flight).Set("source", OrNone(source)));

    /// <summary>
    /// Five neighbouring arguments are long and the last four are int, so two swapped values still
    /// compile; check the order against the keys when changing a call. The key endings carry the
    /// units: _s for seconds, _m for metres.
    /// </summary>
    public static void PlaneFlightEnd(string? plane, int flight, string? endReason, long durationSeconds, long airSeconds, long maxAltitudeMetres,
        long maxKmh, long kmh, bool broke, int toolUses, int toolsUsed, int skyEvents, int jumped) =>
        Row("plane_flight_end", e => e.Set("plane", OrNone(plane)).Set("flight_n", flight).Set("end_reason", OrNone(endReason))
            .Set("duration_s", durationSeconds).Set("air_s", airSeconds).Set("max_alt_m", maxAltitudeMetres).Set("max_kmh", maxKmh).Set("kmh", kmh)
            .Set("broke", broke).Set("tool_uses", toolUses).Set("tools_used", toolsUsed).Set("sky_events", skyEvents).Set("jumped", jumped));

    public static void PlaneSeaHit(string? plane, int flight, long kmh, bool broke, int pieces, long airSeconds) =>
        Row("plane_sea_hit", e => e.Set("plane", OrNone(plane)).Set("flight_n", flight).Set("kmh", kmh).Set("broke", broke).Set("pieces", pieces)
            .Set("air_s", airSeconds));

    public static void PlanePilotJump(string? plane, int flight, int jumped) =>
        Row("plane_pilot_jump", e => e.Set("plane", OrNone(plane)).Set("flight_n", flight).Set("jumped", jumped));

    /// <summary>
    /// A null or empty event name becomes "unknown", while a missing source or plane becomes
    /// "none".
    /// </summary>
    public static void PlaneSkyEvent(string? skyEvent, string? source, string? plane, int flight, long altitudeMetres) =>
        Row("plane_sky_event", e => e.Set("event", string.IsNullOrEmpty(skyEvent) ? "unknown" : skyEvent).Set("source", OrNone(source))
            .Set("plane", OrNone(plane)).Set("flight_n", flight).Set("alt_m", altitudeMetres));

    public static void PlaneModeExit(long durationSeconds, int flights, int planes, int seaHits, string? access, int visit) =>
        Row("plane_mode_exit", e => e.Set("duration_s", durationSeconds).Set("flights", flights).Set("planes", planes).Set("sea_hits", seaHits)
            .Set("access", OrNone(access)).Set("n_lifetime", visit));

    public static void PlaneListOpen(string? from, string? plane, int owned) =>
        Row("plane_list_open", e => e.Set("from", OrNone(from)).Set("plane", OrNone(plane)).Set("owned", owned));

    public static void PlaneListPick(string? plane, string? state, string? result) =>
        Row("plane_list_pick", e => e.Set("plane", OrNone(plane)).Set("state", OrNone(state)).Set("result", OrNone(result)));

    public static void ToolRentWindowShow(string? tool, string? from, string? plane) =>
        Row("tool_rent_window_show", e => e.Set("tool", OrNone(tool)).Set("from", OrNone(from)).Set("plane", OrNone(plane)));

    public static void ToolRentWindowClose(string? tool, string? reason, long openMs, string? plane) =>
        Row("tool_rent_window_close", e => e.Set("tool", OrNone(tool)).Set("reason", OrNone(reason)).Set("open_ms", openMs).Set("plane", OrNone(plane)));

    public static void ToolRentStart(string? tool, long seconds, string? access, string? plane) =>
        Row("tool_rent_start", e => e.Set("tool", OrNone(tool)).Set("duration_s", seconds).Set("access", OrNone(access)).Set("plane", OrNone(plane)));

    /// <summary>
    /// The machine is sent as content_id, and here an empty string also becomes "none"; OrNone
    /// would let it through as "".
    /// </summary>
    public static void HeliNewTap(string? machine, string? result, int count) =>
        Row("heli_new_tap", e => e.Set("content_id", string.IsNullOrEmpty(machine) ? "none" : machine).Set("result", OrNone(result)).Set("count", count));

    /// <summary>The one line a failed row leaves.</summary>
    public static void Fault(string what, Exception? exception) =>
        Log.Warning("DIVUVO_MVP_EVENTS16 row_failed event=" + what + " error=" + (exception?.GetType().Name ?? "unknown"));

    /// <summary>
    /// Event creation, filling and sending share one try, so a throw in any of them ends in Fault.
    /// When the callback throws halfway, Send is not reached and no partly filled event goes out.
    /// </summary>
    private static void Row(string name, Action<DivuvoAnalyticsEvent> fill)
    {
        try
        {
            DivuvoAnalyticsEvent e = DivuvoAnalytics.Begin(name);
            fill(e);
            e.Send();
        }
        catch (Exception exception)
        {
            Fault(name, exception);
        }
    }

    /// <summary>
    /// Replaces null only: null gives "none", but "" stays "". The key is therefore present in the
    /// row either way.
    /// </summary>
    private static string OrNone(string? text) => text ?? "none";

    /// <summary>
    /// Leaves the key out altogether for null or empty text, so a missing value shows as an absent
    /// parameter and not as "none".
    /// </summary>
    private static void SetIfAny(DivuvoAnalyticsEvent e, string key, string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            e.Set(key, value);
        }
    }
}
