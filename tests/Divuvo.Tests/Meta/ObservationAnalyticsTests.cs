using System.Text.Json;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>Watching the world from the pause card, in the running host: each observation ends in one observe_end
/// with its length, however it ends (the pause key, a restart from the bar, an error), and the ship segment that
/// held it reports the seconds watched in its ship_session_end.</summary>
[Collection("ShipDataStatics")]
public sealed class ObservationAnalyticsTests
{
    [Fact]
    public void EveryObservationEndsInOneObserveEndAndItsSecondsGoIntoTheSegment()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !host.LoadingScreenVisible, "the loading screen gone");

        harness.RunUntil(() => host.TemplateHud is not null, () => "the HUD up: " + host.HudFallbackReason);
        DivuvoHudView hud = host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + host.HudFallbackReason);

        // From the pause card's observe key, three seconds, ended by the pause key (which pauses again).
        hud.MainView!.ButtonOf(DivuvoHudMainControl.Pause)!.Button!.Press();
        harness.RunUntil(() => host.PauseScreen is { OnScreen: true }, "the pause card up");
        host.PauseScreen!.StateSecondary!.Press();
        harness.App.RunFrames((3 * 60) + 6);
        Assert.True(host.AnalyticsObserving);
        hud.MainView.ButtonOf(DivuvoHudMainControl.Pause)!.Button!.Press();
        harness.RunUntil(() => !host.AnalyticsObserving && host.PauseScreen is { OnScreen: true }, "the pause key ending the observation and pausing again");
        Assert.False(host.AnalyticsObserving);
        host.PauseScreen.StatePrimary!.Press();
        harness.RunUntil(() => host.PauseScreen is not { OnScreen: true }, "the pause card gone with play");

        // Two seconds, ended by the bar's restart key: the observation ends with the old ship.
        host.ReferenceSetObservation(true);
        harness.App.RunFrames((2 * 60) + 6);
        hud.MainView.ButtonOf(DivuvoHudMainControl.Restart)!.Button!.Press();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => !host.AnalyticsObserving, "the restart ending the observation");
        Assert.False(host.AnalyticsObserving);

        // Four seconds, ended by an error.
        host.ReferenceSetObservation(true);
        harness.App.RunFrames((4 * 60) + 6);
        host.EnterError(new InvalidOperationException("lost the ship"));
        // Two frames of the error state, which a wait on the game's state stops at: the stimulus.
        harness.App.RunFrames(2);
        Assert.False(host.AnalyticsObserving);
        DivuvoAnalytics.Flush();

        string file = Path.Combine(harness.App.DataFolder, "analytics", "app_analytics.jsonl");
        JsonElement[] rows = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out JsonElement name) && name.GetString() is "observe_end" or "ship_session_end" or "pause_end")
            .ToArray();
        string Describe(JsonElement row)
        {
            JsonElement p = row.GetProperty("params");
            return row.GetProperty("event").GetString() switch
            {
                "observe_end" => "observe_end " + p.GetProperty("observe_s").GetInt64(),
                "pause_end" => "pause_end " + p.GetProperty("action").GetString(),
                _ => "ship_session_end " + p.GetProperty("end_reason").GetString() + " " + p.GetProperty("observe_s").GetInt64(),
            };
        }

        // Whole seconds of game time (each wait runs a tenth of a second over, so none rounds down); the restart's
        // observation ends when the key is pressed, not once the next ship has loaded.
        Assert.Equal(["pause_end observe", "observe_end 3", "pause_end continue", "observe_end 2", "ship_session_end restart 5",
            "observe_end 4", "ship_session_end error 4"], rows.Select(Describe).ToArray());
    }
}
