/*
 * Runs the real host in a window, saves one screenshot without the brush guide and one with it,
 * and counts the pixels that turned white between them. The harness first settles on a still view
 * of the ship, so that the two pictures can be compared pixel by pixel.
 */
using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Host;

/// <summary>The brush guide is drawn over the running world where the tool would act: a white ring appears on
/// the sea around the aim target.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolGuideWindowTests
{
    [HostWindowFact]
    public void BrushCircleIsDrawnAroundTheAimTarget()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilShipInStillView();
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        input.SelectTool(DivuvoToolSelection.HeatRay);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Open sea left of the framed ship.
        var centre = new Vector2(w * 0.15f, h * 0.5f);

        string hidden = Path.Combine(harness.Root, "hidden.png");
        harness.App.TakeScreenshot(hidden);
        // The frame run after each request lets the screenshot be written; here it must come
        // before aiming starts, or the first picture could already hold the ring.
        harness.App.RunFrame();
        input.StartPrecisionAim();
        input.MovePrecisionAimTarget(centre);
        Assert.True(input.PrecisionAimHasTarget);
        string shown = Path.Combine(harness.Root, "shown.png");
        harness.App.TakeScreenshot(shown);
        harness.App.RunFrame();

        Assert.Equal(AppState.Running, harness.Host.State);
        Image before = Raylib.LoadImage(hidden);
        Image after = Raylib.LoadImage(shown);
        try
        {
            int whitened = 0;
            for (int y = 0; y < after.Height; y++)
            {
                for (int x = 0; x < after.Width; x++)
                {
                    Color a = Raylib.GetImageColor(after, x, y);
                    Color b = Raylib.GetImageColor(before, x, y);
                    // Foam or sky that was already bright must not count: a pixel at 230 in each
                    // channel before sums to 690 and is passed over, while sea at 60, 110, 150
                    // sums to 320 and counts.
                    if (a.R > 235 && a.G > 235 && a.B > 235 && (b.R + b.G + b.B) < 600)
                    {
                        whitened++;
                    }
                }
            }

            Assert.True(whitened > 40, "white ring pixels: " + whitened);
        }
        finally
        {
            // Raylib images hold unmanaged memory, so they are released even when the assertion
            // throws.
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(after);
        }
    }
}
