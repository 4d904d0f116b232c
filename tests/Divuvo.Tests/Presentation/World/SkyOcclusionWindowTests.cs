using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Presentation;

/// <summary>The sky is not drawn where the solid sea in front of it hides it: nothing of the screen is left
/// undrawn, under the cut or above it, on a calm sea and with a big wave's crest and trough in the view (a cut taken
/// from the crest would leave the sky out over the trough).</summary>
[Collection("ShipDataStatics")]
public sealed class SkyOcclusionWindowTests
{
    private static bool Magenta(Color c) => c.R > 230 && c.G < 25 && c.B > 230;

    /// <summary>Screen rows between the highest and the lowest sea surface across the camera's view.</summary>
    private static float WaveRowsInView(Divuvo.Presentation.DivuvoWorldPresentation world, Camera camera)
    {
        float half = camera.OrthographicSize, left = camera.Transform.Position.X - half * camera.Aspect;
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i <= 64; i++)
        {
            if (world.TryGetOceanSurfaceY(left + 2f * half * camera.Aspect * i / 64f, out float y))
            {
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return high >= low ? (high - low) / (2f * half) * camera.PixelHeight : 0f;
    }

    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSeaHidesEverySkyPixelTheCutLeavesUndrawn(bool bigWave)
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();
        var world = harness.Host.WorldPresentation!;
        Camera camera = (Camera.Main ?? harness.Host.SceneCamera)!;
        // Whatever is left undrawn shows the camera's clear colour, which no sky, sea or ship has.
        camera.BackgroundColor = new Divuvo.Engine.Graphics.Color(1f, 0f, 1f, 1f);
        if (bigWave)
        {
            Assert.True(harness.Host.TryTriggerPlayerBigWave(), harness.Host.ErrorText);
            // The wave is in the view once its crest stands well above the sea beside it on the screen.
            harness.RunUntilWithinGameSeconds(40, () => WaveRowsInView(world, camera) > 40f,
                () => $"a big wave across the view (surface spread {WaveRowsInView(world, camera):0} rows)");
        }
        // Frames drawn over the new clear colour: the stimulus.
        harness.App.RunFrames(3);
        Assert.InRange(world.SkyOcclusionCutoff, -1f, 1f);
        Assert.False(world.SkyFullyCovered);
        string path = Path.Combine(harness.Root, "sky-cut.png");
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();

        Image image = Raylib.LoadImage(path);
        try
        {
            int cutRow = (int)((1f - (world.SkyOcclusionCutoff + 1f) * 0.5f) * image.Height);
            int holes = 0;
            int under = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    if (Magenta(Raylib.GetImageColor(image, x, y)))
                    {
                        holes++;
                    }
                    under += y > cutRow ? 1 : 0;
                }
            }
            Assert.True(under > 1000, $"the cut at row {cutRow} leaves little sky to skip");
            Assert.True(holes == 0, $"{holes} sampled pixels were left undrawn; cut at row {cutRow}, surface spread {WaveRowsInView(world, camera):0} rows");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [HostWindowFact]
    public void AFailedWorldLeavesTheSkyWholeBehindTheSea()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var world = harness.Host.WorldPresentation!;
        harness.RunUntil(() => world.SkyOcclusionCutoff > DivuvoSkyGradient.NoSkyOcclusionCutoff, "the sea hiding the lower sky");

        // No frame runs between the failure and the check: the cut of the world that failed goes with it.
        harness.Host.EnterError(new InvalidOperationException("the world failed"));

        Assert.Equal(DivuvoSkyGradient.NoSkyOcclusionCutoff, world.SkyOcclusionCutoff);
        Assert.False(world.SkyFullyCovered);
        Vector4 shown = Divuvo.Engine.Graphics.Shader.GetGlobalVector(DivuvoSkyGradient.SkyOcclusionProperty);
        Assert.Equal(DivuvoSkyGradient.NoSkyOcclusionCutoff, shown.X);
    }
}
