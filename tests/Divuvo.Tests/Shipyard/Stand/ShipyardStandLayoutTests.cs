using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Stand;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.Stand;

/// <summary>The sea stand's sunk panel in each of its places: the words ("Sank in N s", with the time before for a
/// saved ship, on one line, or under it when the panel stands aside), and the panel wholly on the screen.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardStandLayoutTests
{
    public static TheoryData<DivuvoShipyardStand.Placement, bool, float, string> Layouts => new()
    {
        { DivuvoShipyardStand.Placement.TopMiddle, false, -1, "Sank in 37 s" },
        { DivuvoShipyardStand.Placement.TopMiddle, false, 41.5f, "Sank in 37 s · last time 42 s" },
        { DivuvoShipyardStand.Placement.TopLeft, false, 12, "Sank in 37 s · last time 12 s" },
        { DivuvoShipyardStand.Placement.LeftMiddle, true, 12, "Sank in 37 s · last time 12 s" },
        { DivuvoShipyardStand.Placement.TopMiddle, true, 12, "Sank in 37 s\nlast time 12 s" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheSunkPanelSaysHowLongItLastedAndStaysOnTheScreen(DivuvoShipyardStand.Placement placement, bool topClear, float before, string words)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, "Liner");
        harness.Host.LaunchShipyardShip(work.G);
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.QaShipyardStand is not null, "the yard ship's stand");
        DivuvoShipyardStand stand = harness.Host.QaShipyardStand!;

        stand.SetPlacement(placement);
        stand.KeepTopClear(topClear);
        // Read at once: each frame the game sets the place and the top's room from its own state again.
        stand.ShowSunk(37, before);

        Assert.Equal(words, stand.SunkText);
        Assert.Equal(topClear && placement != DivuvoShipyardStand.Placement.LeftMiddle, stand.Aside);
        Divuvo.Engine.UI.UiRect box = stand.PanelBox;
        Assert.True(box.Width > 0 && box.Height > 0, "the panel has a size");
        Assert.True(box.X >= 0 && box.Y >= 0, $"the panel starts on the screen: {box.X:F0},{box.Y:F0}");
    }
}
