using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The final grade in the running game: at night and under water it is folded into the world's draws (or,
/// for a reduced picture, applied by the present pass), which darkens the corners and tints the picture; off, the
/// same frame is drawn plain.</summary>
[Collection(WindowCollection.Name)]
public sealed class FinalFrameWindowTests
{
    public enum View
    {
        Night,
        Underwater,
    }

    [HostWindowTheory]
    [InlineData(View.Night)]
    [InlineData(View.Underwater)]
    public void TheGradedViewHasDarkerCornersThanThePlainOne(View view)
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilShipInStillView();
        if (view == View.Night)
        {
            host.SetManualSkyTimeOfDay(0.02f);
        }
        else
        {
            host.CameraController.SetShipFollowEnabled(false, false);
            var camera = host.CameraController.View;
            // Half a view height under the sea: most of the picture lies below the surface.
            float down = camera.OrthographicSize * 1.6f;
            host.CameraController.PanByScreenDeltaForLaunchOption(new Vector2(0f, camera.PixelHeight / (2f * camera.OrthographicSize) * down));
        }

        // A full-size world folds the grade into its draws; only a reduced underwater picture takes the target, whose
        // present pass grades it.
        bool reduced = view == View.Underwater && host.ResolveRequestedWorldRenderScale(DivuvoHost.WorldLevelUnderwater) < 0.999f;
        harness.RunUntil(() => host.FinalFrameWantsPass && host.WorldRenderTargetActive == reduced && host.FinalFrameFolded == !reduced
            && (view == View.Night ? host.FinalFrame.CurrentWeights.Night > 0.9f : host.FinalFrame.CurrentWeights.Underwater > 0.9f && host.FinalFrame.Published[3].Z > 0.3f),
            () => "the grade of the " + view + " view, weights " + host.FinalFrame.CurrentWeights);
        Assert.True(host.FinalFrameWantsPass, $"weights {host.FinalFrame.CurrentWeights}");
        Assert.Equal((reduced, !reduced), (host.WorldRenderTargetActive, host.FinalFrameFolded));
        if (view == View.Night)
        {
            Assert.True(host.FinalFrame.CurrentWeights.Night > 0.9f, $"weights {host.FinalFrame.CurrentWeights}");
        }
        else
        {
            Assert.True(host.FinalFrame.CurrentWeights.Underwater > 0.9f, $"weights {host.FinalFrame.CurrentWeights}");
            Assert.True(host.FinalFrame.Published[3].Z > 0.3f, "the depth tint is on");
        }

        CpuImage graded = Shot(harness);
        graded.SavePng(Path.Combine(AppContext.BaseDirectory, "final-frame-" + view + ".png"));
        host.FinalFrameLaunchOff = true;
        harness.RunUntil(() => host.WorldRenderTargetActive == reduced && !host.FinalFrameWantsPass && !host.FinalFrameFolded, "the view drawn without the grade");
        // Without the grade the world draws natively, unless its level (under water) asks for a smaller picture.
        Assert.Equal((reduced, false), (host.WorldRenderTargetActive, host.FinalFrameFolded));
        CpuImage plain = Shot(harness);
        plain.SavePng(Path.Combine(AppContext.BaseDirectory, "final-frame-" + view + "-plain.png"));

        // The corners (above the HUD bar, clear of the side controls) against the same corners ungraded.
        float gradedCorner = Luma(graded, 160, 140, 60) + Luma(graded, graded.Width - 200, 140, 60);
        float plainCorner = Luma(plain, 160, 140, 60) + Luma(plain, plain.Width - 200, 140, 60);
        Assert.True(gradedCorner < plainCorner * 0.97f, $"graded corners {gradedCorner:0.0} against plain {plainCorner:0.0}");
    }

    private static float Luma(CpuImage image, int x0, int y0, int size)
    {
        double sum = 0;
        for (int y = y0; y < y0 + size; y++)
        {
            for (int x = x0; x < x0 + size; x++)
            {
                Color32 c = image.GetPixel(x, y);
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
            }
        }

        return (float)(sum / (size * size));
    }

    private static CpuImage Shot(HostHarness harness)
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        harness.App.FrameDrawn += Capture;
        try
        {
            harness.App.RunFrame();
        }
        finally
        {
            harness.App.FrameDrawn -= Capture;
        }

        return shot!;
    }
}
