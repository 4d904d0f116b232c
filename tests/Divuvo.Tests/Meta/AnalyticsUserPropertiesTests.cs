using Divuvo.Audio;
using Divuvo.Meta.Analytics;
using Divuvo.Quality;
using Divuvo.Tests.Host;
using Xunit;

namespace Divuvo.Tests.Meta;

/// <summary>The user properties written after the run's first ship: the player's own settings as stored, and the
/// days-active counter, which counts calendar days (UTC) across runs.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsUserPropertiesTests
{
    [Fact]
    public void The_properties_hold_the_stored_settings_and_count_each_day_of_play_once()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        try
        {
            // Three runs: two on the first day, one on the next.
            DateTime firstDay = new(2026, 3, 9, 22, 0, 0, DateTimeKind.Utc);
            (DateTime utc, string days)[] runs = [(firstDay, "1"), (firstDay.AddHours(1.5), "1"), (firstDay.AddHours(3), "2-5")];
            bool first = true;
            foreach ((DateTime utc, string days) in runs)
            {
                var hub = new DivuvoAnalyticsHub(() => Divuvo.Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => utc);
                DivuvoAnalytics.Shared = hub;
                using var harness = new HostHarness(root: root);
                if (first)
                {
                    // A player who chose the low graphics and switched the sound off in an earlier run.
                    DivuvoGraphicsQuality.SaveSelection(harness.App.Preferences, DivuvoGraphicsSelection.Low);
                    harness.App.Preferences.SetInt(DivuvoAudioPreferences.EnabledKey, 0);
                    harness.App.Preferences.Save();
                    first = false;
                }

                Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                harness.RunUntil(() => hub.UserProperties.ContainsKey("days_active_b"), "the user properties written");
                IReadOnlyDictionary<string, string?> properties = hub.UserProperties;
                Assert.Equal(("low", "normal", "off", days), (properties["gfx_sel"], properties["text_scale"], properties["sound"],
                    properties["days_active_b"]));
            }
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
