using Divuvo.Engine.Graphics;
using Divuvo.Tests.Host;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Presentation;

/// <summary>The sky is not drawn where the solid sea in front of it hides it: nothing of the screen is left
/// undrawn, under the cut or above it.</summary>
[Collection("ShipDataStatics")]
public sealed class SkyOcclusionWindowTests
{
    private static bool Magenta(Color c) => c.R > 230 && c.G < 25 && c.B > 230;

    [HostWindowFact]
    public void TheSeaHidesEverySkyPixelTheCutLeavesUndrawn()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();
        var world = harness.Host.WorldPresentation!;
        Camera camera = (Camera.Main ?? harness.Host.SceneCamera)!;
        // Whatever is left undrawn shows the camera's clear colour, which no sky, sea or ship has.
        camera.BackgroundColor = new Divuvo.Engine.Graphics.Color(1f, 0f, 1f, 1f);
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
            Assert.True(holes == 0, $"{holes} sampled pixels were left undrawn; cut at row {cutRow}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
