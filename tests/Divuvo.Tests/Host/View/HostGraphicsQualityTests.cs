using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;
using Divuvo.Tests.Support;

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

    [Fact]
    public void OnlyTheAutomaticSelectionStartsAShipReducedAfterASlowPreSettle()
    {
        using var capture = Log.Capture();
        // 12 ms a pre-settle tick is three quarters of a 64 Hz tick: the automatic selection starts reduced.
        using var harness = new HostHarness(data => new FakeHostSession(data) { PreparationMillisecondsPerTick = 12 });
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        Assert.Equal(DivuvoGraphicsSelection.Auto, host.GraphicsQualityState.Selection);
        Assert.Equal(2, host.AndroidGovernorPresentationLevel);

        // The player chose a level: the next ship starts at full presentation whatever its pre-settle cost.
        host.ApplyGraphicsQuality(DivuvoGraphicsSelection.Low, persist: false, reason: "test");
        int before = capture.Count;
        host.ReferenceRestart();
        harness.RunUntil(() => capture.Lines.Skip(before).Any(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_STARTUP_PRESENTATION ", StringComparison.Ordinal)),
            "the second ship's start-up presentation");

        string line = capture.Lines.Skip(before).First(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_STARTUP_PRESENTATION ", StringComparison.Ordinal)).Text;
        Assert.Contains("mode=FULL ", line);
        Assert.EndsWith(" selection=Low", line);
        Assert.Equal(0, host.AndroidGovernorPresentationLevel);
    }

    // The level the priming chooses is in force from the new ship's first frame: the world is already drawn at the
    // reduced level's scale when the start-up line is written, not only once the governor next steps.
    [Fact]
    public void TheFirstPresentationIsDrawnAtTheLevelThePrimingChose()
    {
        using var capture = Log.Capture();
        // 12 ms a pre-settle tick is three quarters of a 64 Hz tick: the automatic selection starts reduced.
        using var harness = new HostHarness(data => new FakeHostSession(data) { PreparationMillisecondsPerTick = 12 });
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        host.InitializeAndroidPresentationScale(_ => null, 1920, 1080);
        DivuvoGraphicsTier tier = host.GraphicsTier;
        Assert.True(DivuvoHost.ResolveWorldRenderScale(tier, 2, 1080, false) < DivuvoHost.ResolveWorldRenderScale(tier, 0, 1080, false));

        // The first ship's play brought the governor back to full presentation before the next ship.
        host.ForceGovernorPresentationLevelForTests(0);
        host.ApplyAndroidPresentationScale();

        int before = capture.Count;
        host.ReferenceRestart();
        harness.RunUntil(() => capture.Lines.Skip(before).Any(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_STARTUP_PRESENTATION ", StringComparison.Ordinal)),
            "the second ship's start-up presentation");
        float inForce = host.ResolveRequestedWorldRenderScale(0);

        Assert.Equal(2, host.AndroidGovernorPresentationLevel);
        host.ApplyAndroidPresentationScale();
        Assert.Equal(host.ResolveRequestedWorldRenderScale(0), inForce);
    }

    [Fact]
    public void TheSeaAndTheFloorFollowTheTiersDetailAndAFailedChangePutsThemBack()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        Divuvo.Presentation.DivuvoWorldRenderProfile look = host.WorldRenderProfile;
        // selection → the sea's detail and the floor's, as the tier's profile draws them
        (DivuvoGraphicsSelection Selection, Divuvo.Presentation.DivuvoOceanRenderDetail Sea, Divuvo.Presentation.DivuvoLandRenderDetail Floor)[] rows =
        [
            (DivuvoGraphicsSelection.High, Divuvo.Presentation.DivuvoOceanRenderDetail.Detailed, Divuvo.Presentation.DivuvoLandRenderDetail.Detailed),
            (DivuvoGraphicsSelection.BatterySaver, Divuvo.Presentation.DivuvoOceanRenderDetail.Basic, Divuvo.Presentation.DivuvoLandRenderDetail.Basic),
            (DivuvoGraphicsSelection.Low, Divuvo.Presentation.DivuvoOceanRenderDetail.Detailed, Divuvo.Presentation.DivuvoLandRenderDetail.Basic),
            (DivuvoGraphicsSelection.High, Divuvo.Presentation.DivuvoOceanRenderDetail.Detailed, Divuvo.Presentation.DivuvoLandRenderDetail.Detailed),
        ];
        foreach ((DivuvoGraphicsSelection selection, Divuvo.Presentation.DivuvoOceanRenderDetail sea, Divuvo.Presentation.DivuvoLandRenderDetail floor) in rows)
        {
            host.ApplyGraphicsQuality(selection, persist: false, reason: "test");
            Assert.Equal((selection, sea, floor), (host.GraphicsQualityState.Selection, look.seaDrawDetail, look.groundLook));
            Assert.Equal(sea, host.SeaDrawDetail);
        }

        // A change to the battery saver that fails leaves the detailed sea and floor drawn.
        host.graphicsQualityFault = state => throw new InvalidOperationException("no " + state.ResolvedTier + " here");
        host.ApplyGraphicsQuality(DivuvoGraphicsSelection.BatterySaver, persist: false, reason: "test");
        Assert.Equal((DivuvoGraphicsSelection.High, Divuvo.Presentation.DivuvoOceanRenderDetail.Detailed, Divuvo.Presentation.DivuvoLandRenderDetail.Detailed),
            (host.GraphicsQualityState.Selection, look.seaDrawDetail, look.groundLook));
        Assert.Equal(AppState.Running, host.State);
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
