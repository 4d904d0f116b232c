using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>In the running game a feature whose frame throws outside the world's frame is switched off alone: the game
/// keeps running, the features after it in the list keep their frames, one error line names the feature and the hook,
/// and the next session brings it back. One that throws in the world's frame sends the host to its error state, the
/// rest of that late frame still runs, and the automatic restart brings the world and the feature back.</summary>
[Collection("ShipDataStatics")]
public sealed class FeatureFaultTests
{
    /// <summary>A feature of each phase the fake session's open sea runs, and one the next phase must still see.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "first-run lesson", "HUD panel warm-up" },
        { "share ask", "tool rent" },
        { "window mode", "settings notice" },
    };

    /// <summary>A feature of each phase of the late world frame, and one of the same late frame's later phases.</summary>
    public static TheoryData<string, string> WorldFaults => new()
    {
        { "kraken", "audio" },
        { "helicopter", "ocean GPU measurement" },
        { "crew", "HUD panel warm-up" },
    };

    [Theory]
    [MemberData(nameof(WorldFaults))]
    public void AThrowingWorldFeatureSendsTheHostToItsErrorStateAndTheRestartBringsItBack(string feature, string sameFrame)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoFeatureList list = host.Features.Frame;
        string frameStart = list.Steps.First(s => s.Feature is not null).Name;
        var calls = new List<string>();
        bool armed = true;
        int thrownAt = -1;
        list.HookProbe = (name, hook) =>
        {
            calls.Add(name);
            if (armed && name == feature && hook == "Frame")
            {
                armed = false;
                thrownAt = calls.Count;
                throw new InvalidOperationException("probe fault");
            }
        };

        ulong session = host.Session!.SessionId;
        using (LogCapture log = Log.Capture())
        {
            harness.RunUntilThroughErrors(() => host.State == AppState.Error, "the probe's fault to reach the error state");
            Assert.Contains("probe fault", host.ErrorText);
            Assert.True(log.Contains(LogLevel.Error, "DIVUVO_MVP_ANDROID_RUNTIME_FAIL InvalidOperationException"));
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_FEATURE_FAULT", StringComparison.Ordinal));
        }

        // The rest of that late frame ran: its later phases came before the next frame's first step.
        List<string> after = calls.Skip(thrownAt).TakeWhile(n => n != frameStart).ToList();
        Assert.Contains(sameFrame, after);
        Assert.False(list.Off(feature));

        harness.RunUntilNextSessionShip(session);
        calls.Clear();
        harness.RunUntil(() => calls.Contains(feature), feature + " to run again in the restarted session");
        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(1, host.AutoRestartCount);
    }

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
