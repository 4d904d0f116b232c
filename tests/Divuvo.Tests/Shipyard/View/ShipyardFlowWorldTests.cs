using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The sea under the yard: held and hidden while the yard shows (unless the launch option keeps it
/// presented), hidden again when a refused launch reopens the yard, and released and shown when the yard closes or
/// the ship goes to sea; and in the game the scene camera rests while the yard's board covers the sea.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardFlowWorldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheYardHoldsAndHidesTheSeaWhileItShows(bool shownUnder)
    {
        using var harness = new HostHarness();
        var shipyard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        bool held = false;
        string? refusal = "the hull is too long";
        var flow = new DivuvoShipyardFlow(shipyard, () => harness.Host.Transform, h => held = h, (_, _) => refusal, () => shownUnder);
        try
        {
            Assert.False(flow.WorldHidden);
            flow.OpenYard("test");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.View!.Saving.Launch();
            Assert.True(flow.Open, "a refused ship reopens the yard");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.CloseYard();
            Assert.False(held);
            Assert.False(flow.WorldHidden);

            refusal = null;
            flow.OpenYard("test");
            flow.View!.Saving.Launch();
            Assert.False(flow.Open);
            Assert.False(held);
            Assert.False(flow.WorldHidden, "the launched ship's sea is shown");
        }
        finally
        {
            flow.Dispose();
        }
    }

    [HostWindowFact]
    public void TheSceneCameraRestsWhileTheYardCoversTheSeaAndDrawsAgainWhenItCloses()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var camera = harness.Host.SceneCamera!;
        Assert.True(camera.Enabled);

        harness.Host.PressShipyardTile();
        Assert.True(harness.Host.ShipyardFlow is { Open: true, WorldHidden: true });
        Assert.False(camera.Enabled, "the yard's board covers the screen: the sea under it is not drawn");
        // The premise: the board's backdrop is opaque and stretched over the whole screen.
        var images = new List<Divuvo.Engine.UI.Graphics.Image>();
        harness.Host.GameObject.GetComponentsInChildren(true, images);
        var backdrop = images.Single(i => i.GameObject.Name == "Backdrop" && i.GameObject.Transform.Parent?.GameObject.Name == "Shipyard");
        Assert.Equal(1f, backdrop.Color.A);
        float Across() => backdrop.RectTransform.Rect.Width * MathF.Abs(backdrop.RectTransform.LocalToWorldMatrix.M11);
        float Up() => backdrop.RectTransform.Rect.Height * MathF.Abs(backdrop.RectTransform.LocalToWorldMatrix.M22);
        harness.RunUntil(() => Across() >= harness.App.Input.ScreenWidth && Up() >= harness.App.Input.ScreenHeight,
            "the yard's backdrop laid over the whole screen");
        Assert.False(camera.Enabled);

        harness.Host.ShipyardFlow.CloseYard();
        Assert.False(harness.Host.ShipyardFlow.WorldHidden);
        Assert.True(camera.Enabled, "the sea is drawn again once the yard closes");
    }
}
