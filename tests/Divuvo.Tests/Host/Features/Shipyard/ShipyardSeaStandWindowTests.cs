using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Text;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Stand;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;
using Divuvo.World.Sunk;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>The player's own ship at sea: nothing shows until it sinks; then the stand says how long it lasted and how
/// long it lasted the time before, and its Again, pressed with the mouse, sails the same ship afresh and takes the
/// panel away, or its To the yard goes back into the yard behind the cover, on the same ship.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardSeaStandWindowTests
{
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASunkYardShipShowsHowLongItLastedAndAgainSailsItAfreshOrToTheYardGoesBack(bool toYard)
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // A ship of the player's shelf that sank 12 s into its last outing, sent to sea again by the yard's Go key.
        DivuvoShipyard shipyard = harness.Host.Shipyard;
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        int place = shipyard.Shelf.Save(shipyard.Work.G, 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        shipyard.Shelf.RecordSunk(place, 12);
        // With a ship saved the tile opens the ship dock; the ship's card takes it into the yard.
        harness.Host.ShipyardFlow.ShelfEdit(place);
        Divuvo.Shipyard.View.DivuvoShipyardView view = harness.Host.ShipyardFlow.View!;
        Assert.True(view.Saving.EditShelfShip(place));
        view.Saving.Launch();
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.Equal(place, harness.Host.ShipyardFlow.SeaPlace);
        harness.RunUntil(() => harness.Host.QaShipyardStand is { Visible: true }, "the stand beside the yard ship at sea");
        DivuvoShipyardStand? stand = harness.Host.QaShipyardStand;
        Assert.NotNull(stand);
        Assert.True(stand!.Visible);
        Assert.False(stand.SunkShown);

        using LogCapture log = Log.Capture();
        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        Sink(native);
        harness.RunUntilWithinGameSeconds(10, () => stand.SunkShown, "the stand showing the yard ship sunk");

        SunkRuleReading reading = harness.Host.SampleSunkRuleVerdict(0.5f);
        Assert.True(stand.SunkShown, $"the sunk panel never came: sunk={reading.Sunk} submerged={reading.Submerged} top={reading.TopAboveSea:F1} deep={reading.DeepShare:F2}");
        Assert.StartsWith("Sank in ", stand.SunkText, StringComparison.Ordinal);
        Assert.Contains("last time 12 s", stand.SunkText, StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l.Text.Contains("SHIPYARD_SUNK", StringComparison.Ordinal) && l.Text.Contains("place=" + place, StringComparison.Ordinal));
        // Frames for the kept picture: the stimulus.
        harness.App.RunFrames(2);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-sea-stand-sunk.png"));
        harness.App.RunFrame();

        if (toYard)
        {
            new HudPointer(harness.App).Click(stand.QaButton("To The Yard").GameObject.GetComponent<Divuvo.Shipyard.View.ShipyardPress>()!);
            harness.WaitForShipyardCover();
            Assert.True(harness.Host.ShipyardFlow.Open, "To the yard opens the yard");
            Assert.Contains("from=stand", harness.Host.QaShipyardCover.Line, StringComparison.Ordinal);
            Assert.False(stand.Visible, "the stand goes while the yard shows");
            Assert.Equal(place, harness.Host.ShipyardFlow.View!.Editing);
            return;
        }

        ulong session = harness.Host.Session!.SessionId;
        new HudPointer(harness.App).Click(stand.QaButton("Again").GameObject.GetComponent<Divuvo.Shipyard.View.ShipyardPress>()!);
        Assert.Contains(log.Lines, l => l.Text.Contains("SHIPYARD_AGAIN", StringComparison.Ordinal));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.Session!.SessionId != session && harness.Settled, "the new session of Again settled in");
        Assert.NotEqual(session, harness.Host.Session!.SessionId);
        Assert.Equal(DivuvoShipyard.PlayerShipId, harness.Host.AnalyticsLoadedShipId);
        Assert.Equal(place, harness.Host.ShipyardFlow.SeaPlace);
        Assert.False(stand.SunkShown);
    }

    /// <summary>Holes all along the bottom, every compartment open to the sea, and time for it to fill.</summary>
    private static void Sink(NativeSession native)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue;
        foreach (ShipRenderVertex v in native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount))
        {
            (left, right) = (MathF.Min(left, v.X), MathF.Max(right, v.X));
            bottom = MathF.Min(bottom, v.Y);
        }

        for (float x = left + 1; x < right - 1; x += 2.5f)
        {
            native.TryQueueDestroyAt(x, bottom + 0.8f, 1.2f);
            native.TryQueueDestroyAt(x, bottom + 2.5f, 1.2f);
        }

        native.StepTicks(180 * 64);
        native.ReadCoherentSnapshot();
    }
}
