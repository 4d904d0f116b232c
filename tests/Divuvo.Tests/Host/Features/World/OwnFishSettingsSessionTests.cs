/*
 * Checks that the settings session answers for the fish population from the host's own budget and
 * passes another setting through to the live library session. The settings session exists once the
 * host is running, and repeated reads return the same object.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The settings panel's session over a live library session, with the fish population as the host's budget.</summary>
[Collection("ShipDataStatics")]
public sealed class OwnFishSettingsSessionTests
{
    [Fact]
    public void TheFishPopulationIsTheHostsBudgetRoundedHalfToEvenWithinZeroTo256()
    {
        using var harness = new HostHarness();
        Assert.Null(harness.Host.PhysicalSettingsSession);
        Assert.True(harness.RunUntilRunning() > 0);
        IDivuvoPhysicalSettingsSession settings = harness.Host.PhysicalSettingsSession!;
        Assert.Same(settings, harness.Host.PhysicalSettingsSession);

        // The answer carries the budget after rounding and clamping, even as the requested value:
        // asking for 300 reports 256 as both requested and effective. The pairs run in order and
        // the last leaves the budget at 0.
        foreach ((double asked, int budget) in new[] { (2.5, 2), (3.5, 4), (300.0, 256), (-4.0, 0) })
        {
            Assert.Equal(Result.Ok, settings.RequestSetting(SettingId.FishPopulation, asked, out SettingDescriptor answer));
            Assert.Equal(budget, harness.Host.OwnFish.Budget);
            Assert.Equal(budget, answer.RequestedValue);
            Assert.Equal(budget, answer.EffectiveValue);
            Assert.True(answer.MaximumValue <= 256);
        }

        using var capture = Log.Capture();
        // The loop has already left the budget at 0, so this request changes nothing and must not
        // log a budget line.
        settings.RequestSetting(SettingId.FishPopulation, 0, out _);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_OWN_FISH_BUDGET", StringComparison.Ordinal));

        SettingDescriptor native = harness.Host.Session is DivuvoPelwickHostSession live
            ? live.Native.GetSettingDescriptor(SettingId.GroundswellLength)
            : default;
        // The groundswell length stands for a setting the host does not own: its requested value
        // must equal the one read straight from the native session.
        Assert.Equal(native.RequestedValue, settings.GetSettingDescriptor(SettingId.GroundswellLength).RequestedValue);
    }
}
