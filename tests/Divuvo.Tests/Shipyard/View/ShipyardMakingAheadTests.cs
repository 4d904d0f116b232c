using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>A yard screen made ahead, a piece at a time: a new player's drawn first ship has its hull picture ready
/// when the making ends, and the made screen is warmed drawn but hidden, piece by piece, then put away again.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardMakingAheadTests
{
    private static readonly string[] WarmPieces =
        ["warm_canvas", "warm_words", "warm_card_texts", "warm_sync", "warm_texts_layout", "warm_layout", "warm_name"];

    [Fact]
    public void AScreenMadeAheadIsWarmedHiddenPieceByPieceAndPutAwayAgain()
    {
        using var harness = new HostHarness();
        var store = new ShipyardStore(() => harness.App.DataFolder);
        var work = new ShipyardWork();
        using var view = new DivuvoShipyardView(harness.Host.Transform, work, store, new ShipyardShelf(store), inParts: true);

        Assert.Null(view.WarmPart());
        // The hull picture is painted on a worker meanwhile: its pieces say so and take nothing of the frame.
        // A piece a call, as the frames make it; SpinUntil backs off between calls while the worker paints.
        Assert.True(SpinWait.SpinUntil(() => view.MakePart() is null, HostHarness.StateDeadline), "the making never ended");

        Assert.True(view.Made);
        Assert.Equal(ShipyardSamples.StartHullId, work.G.Design?.Hull);
        Assert.True(ShipyardDrawn.IsKept(work.G.Design!.Hull), "the first ship's hull picture was not kept");

        var named = new List<string>();
        while (view.WarmPart() is { } piece)
        {
            named.Add(piece);
            Assert.True(view.Warming);
            Assert.False(view.Visible, "a warming screen counts as shown");
            Assert.True(view.Root!.GameObject.ActiveSelf, "a warming screen is not drawn");
        }

        Assert.Equal(WarmPieces, named);
        view.WarmFrame();
        view.EndWarm();
        Assert.False(view.Warming);
        Assert.False(view.Root!.GameObject.ActiveSelf, "the warmed screen was left drawn");

        // Shown, it warms no more; hidden again, the pass is over for good.
        view.Show();
        Assert.True(view.Visible);
        view.BeginWarm();
        Assert.False(view.Warming);
        view.Hide();
        Assert.Null(view.WarmPart());
    }

    /// <summary>Without the drawn loading screen over the game (the plain loading line stands in for it here) the made
    /// yard is never drawn to warm up: it would stand over the sea.</summary>
    [Fact]
    public void WithNoDrawnLoadingScreenOverTheGameTheMadeYardIsNeverDrawn()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        for (int frame = 0; frame < 120; frame++)
        {
            harness.App.RunFrame();
            Assert.False(harness.Host.ShipyardFlow.MakingView is { Warming: true }, "the yard warms over the game at frame " + frame);
            Assert.False(harness.Host.ShipyardFlow.View?.Root?.GameObject.ActiveSelf == true, "the yard is drawn over the game at frame " + frame);
        }
    }
}
