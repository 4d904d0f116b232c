using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host.View;

/// <summary>The still picture under the plane-entry window in the running game: the world camera stops drawing and
/// the presenter shows the last world frame, drawn once; closing the window brings the live world back.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldFreezeWindowTests
{
    /// <summary>Drawn straight to the screen the freeze draws the picture once into a target of its own; drawn through
    /// the reduced world target, that target already holds the last frame and is shown as it is.</summary>
    [HostWindowTheory]
    [InlineData(1f, "own", 1)]
    [InlineData(0.5f, "target", 0)]
    public void TheWindowShowsAStillPictureOfTheLastWorldFrameAndClosingItBringsTheWorldBack(float scale, string path, int draws)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilShipInStillView();
        bool open = false;
        host.PlaneEntryWindowOpen = () => open;
        host.IsModalWindowCanvas = _ => false;
        bool own = path == "own";
        if (!own)
        {
            host.RequestWorldRenderScale(scale, scale);
        }

        harness.RunUntil(() => (host.WorldRenderTarget is null) == own, "the world drawn " + (own ? "to the screen" : "through its target"));
        CpuImage live = WindowShot.Capture(harness.App);

        open = true;
        CpuImage still = WindowShot.Capture(harness.App);
        Assert.True(host.OffersWorldHeld);
        Assert.True(host.OffersWorldFrozen);
        DivuvoOffersWorldFreeze freeze = host.Features.WorldFreeze;
        RenderTexture? worldTarget = host.WorldRenderTarget;
        Assert.Equal(own, freeze.OwnPath);
        if (own)
        {
            Assert.Equal((1280, 720), (freeze.OwnTarget!.Width, freeze.OwnTarget.Height));
        }

        Assert.False(host.SceneCamera!.Enabled);
        Assert.True(host.WorldPresenter!.Camera.Enabled);
        Assert.Same(own ? freeze.OwnTarget : worldTarget, host.WorldPresenter.Source);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_OFFERS world_frozen=1 path=" + path + " drawn=" + draws + " frame=", StringComparison.Ordinal));
        // The picture is the world of the frame before (the HUD veiled over it): the band across the middle, where
        // the ship and the sea are and no HUD is, matches the live frame.
        Assert.True(MeanDifference(live, still, 260, 460) < 6.0, "the still picture differs from the last world frame");
        Assert.True(Spread(still, 260, 460) > 20, "the still picture is flat: nothing was drawn into it");

        // Frames under the window: the picture is neither drawn again nor changed.
        harness.RunUntil(() => freeze.Frames >= 20, "frames spent frozen");
        CpuImage later = WindowShot.Capture(harness.App);
        Assert.Equal(draws, freeze.Renders);
        Assert.Equal(still.Pixels, later.Pixels);
        Assert.True(freeze.Seconds > 0f && freeze.WorstSeconds > 0f && freeze.WorstSeconds <= freeze.Seconds);

        RenderTexture? ownTarget = freeze.OwnTarget;
        open = false;
        harness.RunUntil(() => !host.OffersWorldHeld, "the window closed");
        // The live world is drawn again as before the window, sky and sea with it.
        CpuImage after = WindowShot.Capture(harness.App);
        Assert.True(MeanDifference(live, after, 0, 720) < 6.0, "the world drawn after the window differs from the one before it");
        Assert.False(host.OffersWorldFrozen);
        Assert.True(host.SceneCamera!.Enabled);
        Assert.Null(freeze.OwnTarget);
        Assert.True(ownTarget is null or { IsDisposed: true });
        // The presenter goes back to the world's own target, or off when the world draws to the screen.
        Assert.Equal(!own, host.WorldPresenter is { Camera.Enabled: true });
        Assert.Same(worldTarget, host.WorldPresenter?.Source);
    }

    [HostWindowFact]
    public void WithTheFreezeSwitchedOffTheWindowHoldsTheWorldButTheCameraKeepsDrawing()
    {
        using var harness = new HostHarness(headless: false);
        DivuvoHost host = harness.Host;
        bool enabled = DivuvoHost.OffersFreezeEnabled;
        DivuvoHost.OffersFreezeEnabled = false;
        try
        {
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            host.PlaneEntryWindowOpen = () => true;
            host.IsModalWindowCanvas = _ => false;
            harness.RunUntil(() => host.OffersWorldHeld, "the world held");
            Assert.True(host.Suspended);
            Assert.False(host.OffersWorldFrozen);
            Assert.True(host.SceneCamera!.Enabled);
        }
        finally
        {
            DivuvoHost.OffersFreezeEnabled = enabled;
        }
    }

    private static double MeanDifference(CpuImage a, CpuImage b, int fromRow, int toRow)
    {
        long sum = 0, count = 0;
        for (int y = fromRow; y < toRow; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                count += 3;
            }
        }

        return (double)sum / count;
    }

    private static int Spread(CpuImage image, int fromRow, int toRow)
    {
        int low = 255 * 3, high = 0;
        for (int y = fromRow; y < toRow; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var p = image.GetPixel(x, y);
                int sum = p.R + p.G + p.B;
                low = Math.Min(low, sum);
                high = Math.Max(high, sum);
            }
        }

        return high - low;
    }
}
