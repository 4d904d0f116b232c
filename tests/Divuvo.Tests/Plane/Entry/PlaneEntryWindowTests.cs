using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Plane;
using Divuvo.Plane.Entry;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Tests.Plane.Entry;

/// <summary>
/// The PLANE key as a player meets it. A free visit enters at once and a second tap landing before the key hides asks
/// no second one; with plane mode off remotely the key goes and a stale tap is refused. With visits paid by video the
/// tap opens the entry window, which holds the world: backing out asks nothing, a skipped video leaves it open and
/// pays nothing, and only a watched video pays and enters, counted in the stored paid visits and told to the analytics.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class PlaneEntryWindowTests
{
    private static DivuvoPlaneConfig Config(bool on, bool video) => new(on, video, 2, "test", DivuvoToolSelection.Anchor);

    /// <summary>The plane rows the game sends, each as its event and the named parameters it carries.</summary>
    private sealed class PlaneRows(params string[] parameters) : IDivuvoAnalyticsSink
    {
        public readonly List<string> Rows = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] values, int count)
        {
            if (!name.StartsWith("plane_", StringComparison.Ordinal) || name == "plane_flight_start")
            {
                return;
            }

            Dictionary<string, DivuvoAnalyticsParameter> p = values.AsSpan(0, count).ToArray().ToDictionary(x => x.Key);
            Rows.Add(name + string.Concat(parameters.Where(p.ContainsKey).Select(k =>
                " " + k + "=" + (p[k].Kind == DivuvoAnalyticsValueKind.String ? p[k].StringValue : p[k].IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture)))));
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    /// <summary>Sends the process's analytics to <paramref name="rows"/> for the test; the hub comes back when it ends.</summary>
    private static IDisposable Record(HostHarness harness, PlaneRows rows)
    {
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => harness.App.Time.RealtimeSinceStartup, () => DateTime.UtcNow);
        DivuvoAnalytics.Shared.AddSink(rows);
        return new Restore(() => DivuvoAnalytics.Shared = previous);
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }

    [HostWindowFact]
    public void AFreeVisitEntersAtOnceADoubleTapAsksOneAndPlaneModeOffTakesTheKeyAway()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneEntry entry = host.Features.PlaneEntry;
        bool on = false;
        entry.Config = () => Config(on, video: false);
        var rows = new PlaneRows("result", "reason", "access");
        using IDisposable recording = Record(harness, rows);
        harness.RunUntilRunning();
        harness.RunUntil(() => plane.EntryKey is not null, "the plane keys on the HUD");
        harness.App.RunFrames(2); // two refreshes of the keys: the stimulus that would show a wanted key
        Assert.False(plane.EntryKey!.Shown, "plane mode is off remotely: no PLANE key");
        entry.PlaneEntryPressed();
        Assert.Equal(("refused", false), (entry.LastTap, plane.LoadPending));

        on = true;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key once plane mode is on");
        pointer.Click(plane.EntryKey!.Button!);
        Assert.True(plane.LoadPending || plane.Game, "the tap enters plane mode");
        Assert.Null(entry.Window);
        // The second tap of a double tap, landing before the key hides.
        entry.PlaneEntryPressed();
        harness.RunUntil(() => plane.Game, "the plane session");
        Assert.False(entry.VisitPending);

        Assert.Equal(["plane_icon_tap result=refused reason=off", "plane_icon_tap result=enter access=free", "plane_mode_enter access=free",
            "plane_icon_tap result=refused reason=plane"], rows.Rows);
    }

    [HostWindowFact]
    public void AVideoVisitOpensTheWindowBackingOutAsksNothingAndOnlyAWatchedVideoPaysAndEnters()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneEntry entry = host.Features.PlaneEntry;
        entry.Config = () => Config(on: true, video: true);
        using Divuvo.Engine.Logging.LogCapture log = Divuvo.Engine.Logging.Log.Capture();
        var rows = new PlaneRows("result", "reason", "access", "n_session", "count");
        using IDisposable recording = Record(harness, rows);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");

        pointer.Click(plane.EntryKey!.Button!);
        DivuvoPlaneEntryWindow shown = entry.Window!;
        Assert.True(shown.IsOpen && entry.PlaneEntryWindowOpen, "the tap opens the entry window");
        Assert.False(plane.LoadPending, "no visit before the video");
        // The window says it is shown: the hold is taken in that same moment, its still picture with it.
        Assert.True(host.OffersWorldHeld, "the world held under the window");
        Assert.True(host.OffersWorldFrozen, "the world frozen under the window");
        harness.RunUntil(() => !plane.EntryKey.Shown, "the PLANE key hidden while the window is open");
        Assert.Equal("offer_window", entry.PlaneEntryBlocker());

        // Backing out: Escape closes it unanswered and the world runs again.
        pointer.PressKey(KeyboardKey.Escape);
        Assert.False(entry.PlaneEntryWindowOpen);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_EVENT ", StringComparison.Ordinal)
            && l.Text.Contains(" event=HUD_CLOSE_ESCAPE detail=surface=plane_entry ", StringComparison.Ordinal));
        Assert.False(host.OffersWorldHeld || host.OffersWorldFrozen, "the hold lifted as the window hides");
        harness.RunUntil(() => !host.OffersWorldHeld && !shown.GameObject.ActiveSelf, "the window away and the world running");
        Assert.False(plane.LoadPending || plane.Game || entry.VisitPending, "backing out asks no visit");

        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key back");
        pointer.Click(plane.EntryKey!.Button!);
        Assert.Same(shown, entry.Window);
        harness.RunUntil(() => shown.TakesWatch, "the watch key ready");
        pointer.Click(shown.WatchButton);
        Assert.True(entry.VideoRunning && shown.Busy, "the video plays and no key answers");
        // The back key on the video skips it: the window stays, says so, and nothing is paid.
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !entry.VideoRunning, "the skipped video's answer");
        Assert.True(entry.PlaneEntryWindowOpen, "a skipped video leaves the window open");
        Assert.False(shown.Busy);
        Assert.NotEqual(string.Empty, shown.Notice.Text);
        Assert.False(plane.LoadPending || entry.VisitPending, "a skipped video pays nothing");
        Assert.Equal(0, entry.PaidVisits);

        harness.RunUntil(() => shown.TakesWatch, "the watch key ready again");
        pointer.Click(shown.WatchButton);
        harness.RunUntil(() => !entry.VideoRunning, "the watched video's answer");
        harness.RunUntil(() => plane.Game, () => "the paid visit's plane session: " + string.Join(" | ",
            log.Lines.Where(l => l.Text.Contains("PLANE_ENTRY", StringComparison.Ordinal) || l.Text.Contains("REWARDED", StringComparison.Ordinal)).Select(l => l.Text)));
        Assert.Equal(1, entry.PaidVisits);
        Assert.Equal(2, entry.WindowsShown);

        Assert.Equal(["plane_icon_tap result=window", "plane_video_window_show n_session=1 count=0",
            "plane_video_window_close reason=later", "plane_icon_tap result=window", "plane_video_window_show n_session=2 count=0",
            "plane_video_window_close reason=rewarded", "plane_mode_enter access=video"], rows.Rows);
    }

    [HostWindowFact]
    public void EscapeClosesTheEntryWindowBeforeTheSettingsSheetUnderIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneEntry entry = host.Features.PlaneEntry;
        entry.Config = () => Config(on: true, video: true);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        Assert.True(entry.PlaneEntryWindowOpen, "the tap opens the entry window");
        hud.Settings!.Open();
        harness.RunUntil(() => hud.SettingsOpen, "the settings sheet open under the window");

        pointer.PressKey(KeyboardKey.Escape);

        Assert.False(entry.PlaneEntryWindowOpen, "the window on top took the key");
        Assert.True(hud.SettingsOpen, "the sheet under it stays for the next press");
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !hud.SettingsOpen, "the second press closing the sheet");
    }

    [HostWindowFact]
    public void ATapUnderTheSettingsSheetIsRefusedAndAsksNoVisitUntilTheSheetCloses()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneEntry entry = host.Features.PlaneEntry;
        entry.Config = () => Config(on: true, video: false);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        hud.Settings!.Open();
        harness.RunUntil(() => hud.SettingsOpen, "the settings sheet open");

        entry.PlaneEntryPressed();

        Assert.Equal(("refused", "panel"), (entry.LastTap, entry.PlaneEntryBlocker()));
        Assert.False(entry.VisitPending || plane.LoadPending, "a refused tap asks no visit");
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !hud.SettingsOpen, "the sheet closed");
        Assert.Null(entry.PlaneEntryBlocker());
        entry.PlaneEntryPressed();
        harness.RunUntil(() => plane.Game, "the plane session once nothing is in the way");
    }
}
