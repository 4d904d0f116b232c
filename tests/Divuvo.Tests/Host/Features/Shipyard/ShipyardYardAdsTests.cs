using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>The yard's ad points on fresh preferences: the first launch never shows an ad and counts nothing, a point
/// during the lesson counts nothing, then the points count like restarts through the policy's free restarts and
/// cadence until one is due, which, with no advert module in the build, shows nothing and says why.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardYardAdsTests
{
    [Fact]
    public void YardPointsPassTheFirstLaunchTheLessonGraceAndCadenceBeforeOneIsDue()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoAdsFlow ads = harness.Host.Ads;
        DivuvoAdPolicy policy = ads.Policy;
        using LogCapture log = Log.Capture();

        string Verdict(string point, bool tutorial)
        {
            ads.YardOnPoint(point, tutorial, double.NaN);
            string line = log.Lines.Last(l => l.Text.StartsWith("DIVUVO_MVP_ADS yard_verdict ", StringComparison.Ordinal)).Text;
            return line;
        }

        string first = Verdict("yard_launch", false);
        Assert.Contains("deny=yard_first", first);
        Assert.Contains("first=1", first);
        Assert.Contains("yard_points=0", first);
        Assert.Equal(1, harness.App.Preferences.GetInt(DivuvoAdsFlow.YardFirstLaunchPreferenceKey, 0));

        string lesson = Verdict("yard_new", true);
        Assert.Contains("deny=tutorial", lesson);
        Assert.Contains("yard_points=0", lesson);
        Assert.Contains("first=0", Verdict("yard_launch", true));

        if (!policy.Enabled)
        {
            Assert.Contains("deny=disabled", Verdict("yard_new", false));
            return;
        }

        var denies = new List<string>();
        for (int point = 1; point <= policy.FreeRestarts + policy.EveryNRestarts + 1; point++)
        {
            string line = Verdict(point % 2 == 0 ? "yard_new" : "yard_launch", false);
            Assert.Contains("yard_points=" + point, line);
            Assert.Contains("requested=0", line);
            denies.Add(line.Split(' ').First(w => w.StartsWith("deny=", StringComparison.Ordinal))[5..]);
        }

        Assert.All(denies.Take(policy.FreeRestarts), d => Assert.Equal("grace", d));
        string due = denies.First(d => d is not "grace" and not "cadence");
        Assert.Contains(due, new[] { "no_sdk", "not_loaded" });
        Assert.Equal(denies.Count, harness.App.Preferences.GetInt(DivuvoAdsFlow.YardAdPointsPreferenceKey, 0));
    }
}
