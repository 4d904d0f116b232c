/*
 * Checks the host at two points of its life: just built, before a frame has run, and running with
 * a ship chosen beforehand. Both tests give HostHarness a factory for fake sessions, which the
 * host calls when a load reaches the session's creation, so the first test can expect a null
 * session. The second test selects its ship before RunUntilRunning, since the load takes whatever
 * is selected by then, and keeps the created session to read what it was given.
 */
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class HostConstructionTests
{
    [Fact]
    public void BeforeTheFirstSessionTheHostIsLoadingWithNothingOwedAndEveryBufferEmpty()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;

        Assert.Equal(AppState.Loading, host.State);
        // Loading has to stay the enum's zero value, so that a state nobody has set yet reads as
        // loading.
        Assert.Equal(default, host.State);
        Assert.Null(host.Session);
        Assert.Equal(string.Empty, host.ErrorText);
        Assert.Empty(host.RuntimeShips);
        Assert.Equal("none", host.SelectedShipId);
        Assert.False(host.GameStarted);
        Assert.True(host.LoadingScreenVisible);
        Assert.Equal(0, host.AutoRestartCount);
        Assert.Equal(0, host.Accumulator);
        Assert.Equal(DivuvoForegroundTickBudget.InitialTickMilliseconds, host.ForegroundTickBudget.EstimatedTickMilliseconds);
        Assert.Equal(DivuvoForegroundTickBudget.MaximumTicksPerFrame, host.ForegroundTickBudget.LastResolvedTickLimit);
        Assert.True(host.enableFrameSlicedShipPreSettle);
        Assert.True(host.enableNativeSessionBufferReuse);
        Assert.False(host.enableShipMotionInterpolation);
        Assert.False(host.UseAsynchronousForegroundSimulation);
        Assert.Equal(0UL, host.AndroidSystemUiRestore.RequestCount);
        Assert.Equal(DivuvoHost.DefaultNightLight, host.NightLight);
        Assert.Equal(DivuvoHost.UprightSplashStyle, host.SplashStyle);
        // The first automatic restart needs no wait: the last one happened "long ago".
        Assert.True(host.ShouldAutoRestartAfterError(failedWhilePlaying: true));
    }

    [Fact]
    public void AShipChosenBeforeStartUpIsTheOneLoaded()
    {
        FakeHostSession? session = null;
        using var harness = new HostHarness(data => session = new FakeHostSession(data));
        harness.Host.SelectShip("harbour-tug-66adf13b9d");

        Assert.True(harness.RunUntilRunning() > 0);

        Assert.Equal("harbour-tug-66adf13b9d", harness.Host.SelectedShipId);
        byte[] expected = File.ReadAllBytes(Path.Combine(ShipData.ShipDataPaths.RepoRoot, "assets", "Resources", "Ships",
            "harbour-tug-66adf13b9d", "definition.bytes"));
        // Comparing the bytes shows that the choice reached the session itself; the selected id
        // alone could be right while another ship's definition was loaded.
        Assert.Equal(expected, session!.StartupData!.ShipDefinition);
    }
}
