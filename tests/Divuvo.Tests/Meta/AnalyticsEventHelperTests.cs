/*
 * Exercises the one-line analytics helpers against a private hub and compares what reaches its
 * sink as plain text rows. xUnit builds a new instance for every test, so the constructor puts a
 * fresh hub with a fresh `Recorder` into the static `DivuvoAnalytics.Shared`, and `Dispose` puts
 * the earlier hub back. The helpers find the hub through that static, so a test just calls them
 * and reads `_sink`. The collection keeps these tests from running beside others that share the
 * same statics.
 */
using Divuvo.Engine.Logging;
using Divuvo.Hud.Main;
using Divuvo.Meta.Analytics;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>The one-line analytics helpers: the fixed names of tools and main controls, which taps and setting changes
/// are sent and which user property follows them, the lesson's events with their empty-text fallbacks, the small word
/// mappings, and the plane, rental and helicopter rows, which send what they are given and never throw.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsEventHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hub that was shared
    /// before the constructor replaces it.
    /// </summary>
    private readonly DivuvoAnalyticsHub _previous = DivuvoAnalytics.Shared;
    private readonly Recorder _sink = new();
    private double _now = 50;

    public AnalyticsEventHelperTests()
    {
        // Every reading of the clock moves it on by 7 seconds, the first one giving 57, so two
        // like events in a row never look like a quick double tap to the hub's duplicate guard.
        // The calendar time stands still.
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => _now += 7, () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        DivuvoAnalytics.Shared.AddSink(_sink);
    }

    /// <summary>
    /// Runs after a failed test too, and also undoes the null hub that the last test leaves behind.
    /// </summary>
    public void Dispose() => DivuvoAnalytics.Shared = _previous;

    private sealed class Recorder : IDivuvoAnalyticsSink
    {
        public readonly List<string> Events = new();
        public readonly List<string> Properties = new();

        /// <summary>
        /// Flattens an event to its name and then `key=value` pairs in the order they were set, so
        /// the expected rows check order as well as content. Only the first `parameterCount`
        /// entries are read, since the array may be longer than what was filled. Numbers use the
        /// invariant culture so that rows are the same on every machine.
        /// </summary>
        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) =>
            // The hub's own run and sequence stamps are left out: they are the hub's, not the helpers'.
            Events.Add(name + " " + string.Join(" ", parameters.AsSpan(0, parameterCount).ToArray().Where(p => p.Key is not "run_id" and not "seq").Select(p =>
                p.Key + "=" + (p.Kind == DivuvoAnalyticsValueKind.String ? p.StringValue : p.Kind == DivuvoAnalyticsValueKind.Double ? p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : p.IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture)))));

        public void SetUserProperty(string name, string? value) => Properties.Add(name + "=" + value);

        public void Flush()
        {
        }
    }

    [Fact]
    public void ToolAndMainControlNamesFollowTheirEnumsWithTheFixedExceptions()
    {
        // The ends of the named range are 0 and 50; -1 and 51 lie just outside it and must give a
        // word instead of throwing. The casts are there to reach numbers without a name.
        Assert.Equal(["unknown", "unknown", "person", "falling_weight", "pixel_tnt", "camera", "anchor"],
            new[] { -1, 51, 4, 37, 42, 0, 50 }.Select(v => DivuvoAnalyticsEvents.ToolName((DivuvoToolSelection)v)));
        // `Enum.GetValues` returns the members in order of value, so a control added, removed or
        // moved breaks this list until its analytics name is settled.
        Assert.Equal(["settings", "pause", "big_wave", "dynamite", "refill", "restart", "camera", "control", "favorites", "ships", "tools", "focus_mode"],
            Enum.GetValues<DivuvoHudMainControl>().Select(DivuvoAnalyticsEvents.MainControlName));
        Assert.Equal("unknown", DivuvoAnalyticsEvents.MainControlName((DivuvoHudMainControl)12));
    }

    [Fact]
    public void TapsAndSettingChangesSendWhatChangedAndMirrorTheSettingsThatHaveAProperty()
    {
        // Big wave and dynamite taps leave no `ui_tap` row: the first row expected below is the
        // settings tap.
        DivuvoAnalyticsEvents.UiTap(DivuvoHudMainControl.BigWave);
        DivuvoAnalyticsEvents.UiTap(DivuvoHudMainControl.Dynamite);
        DivuvoAnalyticsEvents.UiTap(DivuvoHudMainControl.Settings);
        // The accepted flag is the last argument but goes out before `to`, as 0 for false.
        DivuvoAnalyticsEvents.UiTap("world_card", "worlds", "moon", false);
        // Old and new value are equal, so neither an event nor a user property follows, although
        // `sound` does have a property.
        DivuvoAnalyticsEvents.SettingChange("sound", true, true);
        DivuvoAnalyticsEvents.SettingChange("language", "en", "de");
        DivuvoAnalyticsEvents.SettingChange("show_fps", false, true);
        // A missing old value is sent as empty text, hence `from= to=low`, and not as a word such
        // as `unknown`.
        DivuvoAnalyticsEvents.SettingChange("quality", null, "low");

        Assert.Equal([
            "ui_tap element=settings screen=hud accepted=1",
            "ui_tap element=world_card screen=worlds accepted=0 to=moon",
            "setting_change key=language from=en to=de",
            "setting_change key=show_fps from=off to=on",
            "setting_change key=quality from= to=low",
        ], _sink.Events);
        // Of the three changes that were sent, `show_fps` has no user property, so just two are
        // mirrored.
        Assert.Equal(["ui_lang=de", "gfx_sel=low"], _sink.Properties);
        Assert.Equal(["sound", "ui_lang", "text_scale", "gfx_sel", "left_handed", "consent_analytics", null],
            new[] { "sound", "language", "text_size", "quality", "left_handed", "analytics", "show_fps" }.Select(DivuvoAnalyticsEvents.UserPropertyForSetting));
    }

    [Fact]
    public void TheLessonsEventsFillEmptyTextsAndItsResultPropertyTakesOnlyTheKnownOutcomes()
    {
        DivuvoAnalyticsEvents.TutorialBegin(2);
        // Empty and null text are treated alike: both become `unknown`.
        DivuvoAnalyticsEvents.TutorialStep("", null, 1200, 1, 3);
        // A null reason is filled with `unknown`, but an empty cause leaves its parameter out of
        // the row altogether. The -1 for the first damage is passed on as it is.
        DivuvoAnalyticsEvents.TutorialEnd(null, 4, 9000, true, false, -1, "");
        DivuvoAnalyticsEvents.TutorialEnd("abandoned", 2, 3000, false, true, 800, "other");
        // The two outcomes that turn into `none` are kept apart on purpose: the hub does not
        // resend an unchanged property, so `bogus` followed directly by null would record one
        // `none`, not two.
        foreach (string? outcome in new[] { "completed", "bogus", "skipped", null, "abandoned" })
        {
            DivuvoAnalyticsEvents.SetTutorialResult(outcome);
        }

        Assert.Equal([
            "tutorial_begin count=2",
            "tutorial_step step=unknown result=unknown ms=1200 escalations=1 misses=3",
            "tutorial_end reason=unknown steps_done=4 total_ms=9000 fast_lane=1 sank=0 first_damage_ms=-1",
            "tutorial_end reason=abandoned steps_done=2 total_ms=3000 fast_lane=0 sank=1 first_damage_ms=800 cause=other",
        ], _sink.Events);
        Assert.Equal(["tutorial_result=completed", "tutorial_result=none", "tutorial_result=skipped", "tutorial_result=none", "tutorial_result=abandoned"],
            _sink.Properties);
        // The order of the checks shows here: completed wins over skipped, skipped wins over the
        // number, and without either flag 1 gives `abandoned` and 0 gives `none`.
        Assert.Equal(["completed", "skipped", "abandoned", "none"],
            new[] { (true, true, 3), (false, true, 3), (false, false, 1), (false, false, 0) }.Select(t => DivuvoAnalyticsEvents.TutorialOutcome(t.Item1, t.Item2, t.Item3)));
    }

    [Fact]
    public void TheWordMappingsCutWhereTheyShould()
    {
        // Both sides of the bucket edges are tried, so 5 still belongs to `2-5` and 6 opens
        // `6-20`. A negative count falls into `0`.
        Assert.Equal(["0", "0", "1", "2-5", "6-20", "6-20", "21-100", "21-100", "101+"],
            new long[] { -3, 0, 1, 5, 6, 20, 21, 100, 101 }.Select(DivuvoAnalyticsEvents.LifetimeBucket));
        // The lower bounds are inclusive: 1.1 is already `large` and 1.3 already `extra_large`.
        Assert.Equal(["normal", "large", "large", "extra_large"], new[] { 1.09f, 1.1f, 1.29f, 1.3f }.Select(DivuvoAnalyticsEvents.TextScaleName));
        Assert.Equal(["auto", "low", "balanced", "high", "battery_saver"], Enum.GetValues<DivuvoGraphicsSelection>().Select(DivuvoAnalyticsEvents.GraphicsSelectionName));
        Assert.Equal(["low", "balanced", "high", "battery_saver"], Enum.GetValues<DivuvoGraphicsTier>().Select(DivuvoAnalyticsEvents.GraphicsTierName));
        Assert.Equal(("on", "off"), (DivuvoAnalyticsEvents.OnOff(true), DivuvoAnalyticsEvents.OnOff(false)));
    }

    [Fact]
    public void ThePlaneRentalAndHelicopterRowsSendTheirParametersInOrderAndNoneForAMissingText()
    {
        // Two texts are missing but the row has a single `none`: one is sent as `result=none`, the
        // other leaves no parameter.
        DivuvoEvents16.PlaneIconTap(null, "", "free");
        DivuvoEvents16.PlaneVideoWindowShow(2, 5);
        DivuvoEvents16.PlaneVideoWindowClose("back", 4200);
        DivuvoEvents16.PlaneModeEnter("free", "biplane", 3, null);
        DivuvoEvents16.PlaneFlightStart("biplane", 1, "enter");
        // Neighbouring numbers differ, such as 40 for `duration_s` and 35 for `air_s`, so two
        // swapped arguments would show in the row.
        DivuvoEvents16.PlaneFlightEnd("biplane", 1, "sea", 40, 35, 900, 310, 120, true, 4, 2, 1, 0);
        DivuvoEvents16.PlaneSeaHit("biplane", 1, 120, true, 6, 35);
        DivuvoEvents16.PlanePilotJump("biplane", 1, 1);
        // The fallback depends on the parameter: an empty event becomes `unknown`, a null source
        // becomes `none`.
        DivuvoEvents16.PlaneSkyEvent("", null, "biplane", 1, 850);
        DivuvoEvents16.PlaneModeExit(300, 3, 2, 1, "free", 3);
        DivuvoEvents16.PlaneListOpen("hud", null, 4);
        DivuvoEvents16.PlaneListPick("jet", "owned", "flown");
        DivuvoEvents16.ToolRentWindowShow("helicopter", "tools", null);
        DivuvoEvents16.ToolRentWindowClose("helicopter", "rented", 2500, null);
        DivuvoEvents16.ToolRentStart("helicopter", 86400, "video", null);
        DivuvoEvents16.HeliNewTap("", "open", 1);

        Assert.Equal([
            "plane_icon_tap result=none access=free",
            "plane_video_window_show n_session=2 count=5",
            "plane_video_window_close reason=back open_ms=4200",
            "plane_mode_enter access=free plane=biplane n_lifetime=3 from=none",
            "plane_flight_start plane=biplane flight_n=1 source=enter",
            "plane_flight_end plane=biplane flight_n=1 end_reason=sea duration_s=40 air_s=35 max_alt_m=900 max_kmh=310 kmh=120 broke=1 tool_uses=4 tools_used=2 sky_events=1 jumped=0",
            "plane_sea_hit plane=biplane flight_n=1 kmh=120 broke=1 pieces=6 air_s=35",
            "plane_pilot_jump plane=biplane flight_n=1 jumped=1",
            "plane_sky_event event=unknown source=none plane=biplane flight_n=1 alt_m=850",
            "plane_mode_exit duration_s=300 flights=3 planes=2 sea_hits=1 access=free n_lifetime=3",
            "plane_list_open from=hud plane=none owned=4",
            "plane_list_pick plane=jet state=owned result=flown",
            "tool_rent_window_show tool=helicopter from=tools plane=none",
            "tool_rent_window_close tool=helicopter reason=rented open_ms=2500 plane=none",
            "tool_rent_start tool=helicopter duration_s=86400 access=video plane=none",
            "heli_new_tap content_id=none result=open count=1",
        ], _sink.Events);
    }

    [Fact]
    public void ARowWhoseEventCannotBeSentLogsOneLineAndReturns()
    {
        // The hub shields its own sinks and clock, so the row's guard is what stands between a missing hub and the caller.
        DivuvoAnalytics.Shared = null!;
        using LogCapture capture = Log.Capture();
        // An exception that got out of the helper would fail the test on this call, before the log
        // is looked at.
        DivuvoEvents16.PlaneListOpen("hud", "jet", 1);
        LogLine line = Assert.Single(capture.Lines, l => l.Text.Contains("DIVUVO_MVP_EVENTS16", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Warning, "DIVUVO_MVP_EVENTS16 row_failed event=plane_list_open error=NullReferenceException"), (line.Level, line.Text));
    }
}
