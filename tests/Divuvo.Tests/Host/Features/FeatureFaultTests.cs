using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>In the running game a feature whose frame throws is switched off alone: the game keeps running, the
/// features after it in the list keep their frames, one error line names the feature and the hook, and the next
/// session brings it back.</summary>
[Collection("ShipDataStatics")]
public sealed class FeatureFaultTests
{
    /// <summary>A feature of each phase the fake session's open sea runs, and one the next phase must still see.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "kraken", "crew" },
        { "helicopter", "own fish" },
        { "crew", "audio" },
        { "first-run lesson", "HUD panel warm-up" },
        { "share ask", "tool rent" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AThrowingFeatureIsOffAloneUntilTheNextSession(string feature, string after)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoFeatureList list = host.Features.Frame;
        var calls = new List<string>();
        bool armed = true;
        list.HookProbe = (name, hook) =>
        {
            calls.Add(name);
            if (armed && name == feature && hook == "Frame")
            {
                throw new InvalidOperationException("probe fault");
            }
        };

        using (LogCapture log = Log.Capture())
        {
            harness.RunUntil(() => list.Off(feature), "the probe's fault to switch " + feature + " off");
            calls.Clear();
            harness.RunUntil(() => calls.Contains(after), after + " to run on after the fault");
            string[] lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
            Assert.Single(lines);
            Assert.StartsWith($"DIVUVO_FEATURE_FAULT feature={feature} hook=Frame disabled=1 until=next_session System.InvalidOperationException: probe fault",
                lines[0]);
        }

        Assert.Equal(AppState.Running, host.State);
        Assert.DoesNotContain(feature, calls);

        // The next session brings the feature back.
        armed = false;
        ulong session = host.Session!.SessionId;
        host.RequestRestart("restart");
        harness.RunUntilNextSessionShip(session);
        calls.Clear();
        harness.RunUntil(() => calls.Contains(feature), feature + " to run again in the next session");
        Assert.False(list.Off(feature));
        Assert.Equal(1, list.Faults);
    }

    [Fact]
    public void TheHostsTeardownFreesEveryFeatureThroughTheListLastFirstPastAThrowingOne()
    {
        var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoFeatureList list;
        var freed = new List<string>();
        using (LogCapture log = Log.Capture())
        {
            try
            {
                Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                list = harness.Host.Features.Frame;
                list.HookProbe = (name, hook) =>
                {
                    if (hook == "Dispose")
                    {
                        freed.Add(name);
                        if (name == "crew")
                        {
                            throw new InvalidOperationException("probe fault");
                        }
                    }
                };
            }
            finally
            {
                harness.Dispose();
            }

            Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT feature=crew hook=Dispose", StringComparison.Ordinal));
        }

        // Each feature once, named by its first step, in the reverse of the order the list first names them.
        string[] features = [.. list.Steps.Where(s => s.Feature is not null).GroupBy(s => s.Feature).Select(g => g.First().Name)];
        Assert.Equal(features.Reverse(), freed);
    }
}
