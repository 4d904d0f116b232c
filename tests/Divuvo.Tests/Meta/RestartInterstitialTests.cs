using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>Every accepted restart reports the interstitial verdict its analytics worked out and, where ads run, an
/// interstitial opportunity at "restart": the free restarts are grace, the next one would show an ad when one is
/// loaded, and a machine without an ad network says so.</summary>
[Collection("ShipDataStatics")]
public sealed class RestartInterstitialTests
{
    private sealed class Opportunities : IDivuvoAnalyticsSink
    {
        public readonly List<(string Placement, string Deny, long Eligible)> Rows = [];

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name != "ad_opportunity")
            {
                return;
            }

            var row = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(p => p.Key);
            Rows.Add((row["placement"].StringValue!, row["deny_reason"].StringValue!, row["eligible"].IntegerValue));
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [Fact]
    public void Each_accepted_restart_reports_its_verdict_and_the_first_past_the_free_ones_looks_for_an_ad()
    {
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var opportunities = new Opportunities();
        DivuvoAnalytics.Shared.AddSink(opportunities);
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        for (int i = 0; i < 4; i++)
        {
            harness.Host.RequestRestart("restart");
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        }

        string[] verdicts = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_ADS restart_verdict", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, verdicts.Length);
        Assert.All(verdicts, v => Assert.StartsWith("DIVUVO_MVP_ADS restart_verdict placement=restart policy=local_c90 ads=1 ", v));
        // The code rule gives three free restarts; the fourth is due an ad.
        Assert.Equal(["grace", "grace", "grace", "none"], verdicts.Select(v => v.Split(' ').Single(w => w.StartsWith("deny=", StringComparison.Ordinal))[5..]));
        Assert.Contains(" lifetime=4 ", verdicts[3], StringComparison.Ordinal);
        // The desktop has no ad network: the due restart finds no interstitial to show.
        Assert.Equal([("restart", "grace", 0L), ("restart", "grace", 0L), ("restart", "grace", 0L), ("restart", "no_sdk", 0L)],
            opportunities.Rows.Where(r => r.Placement == "restart"));
    }

    [Fact]
    public void Once_the_newcomer_rent_window_was_turned_down_the_free_restarts_are_over()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.Host.Features.RentOffer.State.newcomerDeclines = 1;
        harness.Host.RequestRestart("restart");
        harness.RunUntil(() => capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_ADS restart_verdict", StringComparison.Ordinal)), "the restart's verdict");
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_RENT_PATH grace_over_after_no lifetime=1 free=3 verdict=none");
    }
}
