using Divuvo.Engine.Graphics;
using Divuvo.Shipyard.Cover;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Shipyard.Cover;

/// <summary>The player's tap on the Shipyard tile: the cover shows the blurred sea with the emblem drawing itself, the
/// yard opens under it a frame later, and the cover fades once the yard has drawn. Whatever fails, the yard opens.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardCoverWindowTests
{
    [HostWindowFact]
    public void TheTileShowsTheBlurredSeaUnderTheCoverAndTheYardOpensUnderIt()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        DivuvoShipyardCoverFlow flow = harness.Host.QaShipyardCover;
        // The cover's hold and fade run on the game's clock; its real-time net of 5 s would race this test's frames,
        // which a busy machine can make slower than a third of a second each.
        flow.UpLimitSeconds = HostHarness.StateDeadline.TotalSeconds;
        new HudPointer(harness.App).ClickRowKey(harness.Host.TemplateHud!.Shell!.ShipyardTile!);
        Assert.True(flow.Asked || flow.Up, "the tap asks for the cover");
        harness.RunUntil(() => flow.OpenedUnder, "the yard opened under a full cover");

        Assert.True(flow.OpenedUnder, "the yard opens under a full cover");
        Assert.True(flow.Cover!.HasPicture, "the cover shows the captured sea");
        Assert.True(harness.Host.ShipyardFlow.Open);
        // A fifth of a second into the cover's 0.7 s: the stimulus.
        harness.App.RunFrames(12);
        Assert.True(flow.Up, "the first cover holds 0.7 s: " + flow.Line);
        Assert.InRange(flow.Cover.Drawn, 0.2f, 0.95f);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-cover.png"));
        harness.WaitForShipyardCover();
        Assert.Contains("from=tile_first", flow.Line, StringComparison.Ordinal);
        Assert.Contains("first=1", flow.Line, StringComparison.Ordinal);
        Assert.Contains("screen=capture", flow.Line, StringComparison.Ordinal);
        Assert.Contains("yard=1", flow.Line, StringComparison.Ordinal);
        Assert.True(harness.Host.ShipyardFlow.Open);

        // Out and in again: a later cover is quicker, and a blur that fails leaves the navy field.
        harness.Host.ShipyardFlow.CloseYard();
        harness.RunUntil(() => !harness.Host.ShipyardFlow.Open, "the yard closed");
        flow.QaScreen = () => throw new InvalidOperationException("no picture");
        harness.EnterShipyardByTile();
        Assert.Contains("first=0", flow.Line, StringComparison.Ordinal);
        Assert.Contains("screen=navy", flow.Line, StringComparison.Ordinal);
        Assert.True(harness.Host.ShipyardFlow.Open, "without a picture the yard still opens");
    }

    [HostWindowFact]
    public void AnEntryByCodeOpensAtOnceWithoutACover()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.Host.PressShipyardTile();
        Assert.True(harness.Host.ShipyardFlow.Open);
        Assert.False(harness.Host.QaShipyardCover.Up);
        Assert.Null(harness.Host.QaShipyardCover.Line);
    }

    [HostWindowTheory]
    [InlineData("cover")]
    [InlineData("screen")]
    public void AYardStepThatThrowsEveryFrameIsLoggedOnceAndTheCoverStillLifts(string step)
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        using Divuvo.Engine.Logging.LogCapture log = Divuvo.Engine.Logging.Log.Capture();
        harness.Host.QaShipyardSteps.QaThrowIn = step;
        var pointer = new HudPointer(harness.App);
        pointer.ClickRowKey(harness.Host.TemplateHud!.Shell!.ShipyardTile!);
        harness.RunUntil(() => harness.Host.QaShipyardCover.Up || harness.Host.ShipyardFlow.Open, "the cover up or the yard open");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (harness.Host.QaShipyardCover.Up && clock.Elapsed.TotalSeconds < DivuvoShipyardCoverFlow.LongestUpSeconds + 2)
        {
            harness.App.RunFrame();
        }

        Assert.False(harness.Host.QaShipyardCover.Up, "the cover lifts within its limit");
        Assert.True(harness.Host.ShipyardFlow.Open, "the yard the player asked for opens");
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_STEP_FAILED step=" + step + " ", StringComparison.Ordinal));

        // The keys reach the yard again: Escape closes it, with the Back cue, and the sea is back.
        long backs = Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Back);
        pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        harness.RunUntil(() => !harness.Host.ShipyardFlow.Open, "Escape to close the yard");
        Assert.Equal(backs + 1, Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Back));
        harness.Host.QaShipyardSteps.QaThrowIn = null;
    }
}
