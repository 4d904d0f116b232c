using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;

namespace Divuvo.Tests.Host;

/// <summary>The settings sheet's graphics switch in the running game: a choice takes effect at once and is stored; a
/// change that fails on this machine leaves the game as it was, stored choice included.</summary>
[Collection("ShipDataStatics")]
public sealed class HostGraphicsQualityTests
{
    [Theory]
    [InlineData(1, DivuvoGraphicsTier.Low)]
    [InlineData(2, DivuvoGraphicsTier.Balanced)]
    [InlineData(3, DivuvoGraphicsTier.High)]
    [InlineData(4, DivuvoGraphicsTier.BatterySaver)]
    public void TheSettingsSwitchAppliesTheTierAndStoresTheChoice(int selection, DivuvoGraphicsTier tier)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;

        host.ReferenceSetGraphicsSelection(selection);

        Assert.Equal(selection, host.ReferenceGraphicsSelection);
        Assert.Equal((DivuvoGraphicsSelection)selection, host.GraphicsQualityState.Selection);
        Assert.Equal(tier, host.GraphicsQualityState.ResolvedTier);
        Assert.Equal(tier, host.GraphicsProfile.Tier);
        Assert.Equal(selection, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedChangeKeepsTheStateInForceAndTheStoredChoice(bool storedBefore)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        if (storedBefore)
        {
            host.ReferenceSetGraphicsSelection((int)DivuvoGraphicsSelection.Low);
        }
        else
        {
            harness.App.Preferences.DeleteKey(DivuvoGraphicsQuality.SelectionPreferenceKey);
        }

        DivuvoGraphicsQualityState before = host.GraphicsQualityState;
        DivuvoGraphicsProfile profileBefore = host.GraphicsProfile;
        host.graphicsQualityFault = state => throw new InvalidOperationException("no " + state.ResolvedTier + " here");

        DivuvoGraphicsQualityState after = host.ApplyGraphicsQuality(DivuvoGraphicsSelection.High, persist: true, reason: "player");

        Assert.Equal(before, after);
        Assert.Equal(before, host.GraphicsQualityState);
        Assert.Equal(profileBefore, host.GraphicsProfile);
        Assert.Equal(storedBefore, harness.App.Preferences.HasKey(DivuvoGraphicsQuality.SelectionPreferenceKey));
        if (storedBefore)
        {
            Assert.Equal((int)DivuvoGraphicsSelection.Low, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
        }

        Assert.Equal(AppState.Running, host.State);

        // The next change, once the machine allows it, goes through.
        host.graphicsQualityFault = null;
        Assert.Equal(DivuvoGraphicsTier.High, host.ApplyGraphicsQuality(DivuvoGraphicsSelection.High, persist: true, reason: "player").ResolvedTier);
    }

    [Fact]
    public void AChangeAskedForWhileOneRunsChangesNothing()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        host.ReferenceSetGraphicsSelection((int)DivuvoGraphicsSelection.Low);
        DivuvoGraphicsQualityState nested = default;
        host.graphicsQualityFault = _ => nested = host.ApplyGraphicsQuality(DivuvoGraphicsSelection.BatterySaver, persist: true, reason: "nested");

        DivuvoGraphicsQualityState after = host.ApplyGraphicsQuality(DivuvoGraphicsSelection.Balanced, persist: true, reason: "player");

        Assert.Equal(DivuvoGraphicsSelection.Balanced, after.Selection);
        Assert.Equal(DivuvoGraphicsSelection.Balanced, nested.Selection);
        Assert.Equal((int)DivuvoGraphicsSelection.Balanced, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
    }
}
