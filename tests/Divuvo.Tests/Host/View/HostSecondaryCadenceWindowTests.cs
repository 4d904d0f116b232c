using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;

namespace Divuvo.Tests.Host;

/// <summary>The frame-rate governor's cadence in the running game: at full rate the plants and clouds are drawn with
/// every presented frame, at the reduced level only about one frame in three (20 of 60 a second). The game's fake
/// clock runs at exactly 60 frames a second, which the governor judges a good window, so nothing moves the level the
/// test sets within its few seconds.</summary>
[Collection("ShipDataStatics")]
public sealed class HostSecondaryCadenceWindowTests
{
    [HostWindowFact]
    public void BelowFullRateTheSecondaryVisualsFollowTheGovernorsCadence()
    {
        // The governor steers the cadence only under Auto, the player's default.
        using var harness = new HostHarness(headless: false, windowGraphics: DivuvoGraphicsSelection.Auto);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.WorldPresentation is not null, "the world presentation");
        Assert.NotNull(host.WorldPresentation);

        // A slow pre-settle seeds a lower level after the load (a loaded machine's is slow), so the test sets its own.
        host.ForceGovernorPresentationLevelForTests(0);
        (int presented, int skipped) = Measure(harness, 60);
        Assert.True(presented > 0 && skipped == 0, $"at full rate {presented} presented, {skipped} skipped");
        Assert.True(host.WorldPresentation!.UpdateSecondaryVisuals);

        host.ForceGovernorPresentationLevelForTests(2);
        (presented, skipped) = Measure(harness, 90);
        double share = presented / (double)Math.Max(1, presented + skipped);
        Assert.True(share is > 0.25 and < 0.42, $"at the reduced level {presented} presented, {skipped} skipped");
        Assert.Equal(AppState.Running, host.State);
    }

    private static (int Presented, int Skipped) Measure(HostHarness harness, int frames)
    {
        (int p0, int s0) = harness.Host.SecondaryPresentationCounts;
        harness.App.RunFrames(frames);
        (int p1, int s1) = harness.Host.SecondaryPresentationCounts;
        return (p1 - p0, s1 - s0);
    }
}
