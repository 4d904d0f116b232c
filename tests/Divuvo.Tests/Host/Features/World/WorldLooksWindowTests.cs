using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>Each world shows its own colours in the window: the tiled wall of the bath, the polar twilight, the lava glow on the volcano's horizon and the moon's
/// black sky. The screenshots are kept beside the tests.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldLooksWindowTests
{
    private delegate bool Pixel(Color c);

    private static bool LavaGlow(Color c) => c.R > 180 && c.G is > 90 and < 190 && c.B < 110 && c.R - c.G > 40;

    private static bool BlackSky(Color c) => c.R < 24 && c.G < 24 && c.B < 30;

    private static bool TileBlue(Color c) => Math.Abs(c.R - 0x8E) < 40 && Math.Abs(c.G - 0xC6) < 40 && Math.Abs(c.B - 0xDE) < 40;

    // The polar twilight lays a band of rose and violet over the horizon.
    private static bool PolarTwilight(Color c) => c.R > 70 && c.B > 80 && c.R > c.G && c.B > c.G;

    private static int Count(Image image, Pixel test, float fromY, float toY)
    {
        int found = 0;
        for (int y = (int)(image.Height * fromY); y < (int)(image.Height * toY); y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    found++;
                }
            }
        }
        return found;
    }

    [HostWindowFact]
    public void EachWorldShowsItsCharacteristicPixels()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        var checks = new (string World, string What, Pixel Test, float FromY, float ToY, int AtLeast)[]
        {
            ("bathtub", "tiled wall", TileBlue, 0f, 0.3f, 500),
            ("antarctica", "polar twilight", PolarTwilight, 0.4f, 0.8f, 100),
            ("volcano", "lava glow", LavaGlow, 0.2f, 0.8f, 300),
            ("moon", "black sky", BlackSky, 0f, 0.3f, 2000),
        };
        // The open sea is the baseline: its sky, sea and ship show few of these pixels (wood and lamps are orange).
        harness.App.RunFrames(8);
        string seaPath = Path.Combine(AppContext.BaseDirectory, "world-sea.png");
        harness.App.TakeScreenshot(seaPath);
        harness.App.RunFrame();
        Image sea = Raylib.LoadImage(seaPath);
        int[] baseline = checks.Select(c => Count(sea, c.Test, c.FromY, c.ToY)).ToArray();
        Raylib.UnloadImage(sea);
        string shown = "";
        Image image = default;
        try
        {
            for (int i = 0; i < checks.Length; i++)
            {
                var check = checks[i];
                if (check.World != shown)
                {
                    if (shown != "")
                    {
                        Raylib.UnloadImage(image);
                    }
                    Assert.True(harness.Host.SwitchWorld(check.World));
                    harness.App.RunFrame();
                    Assert.True(harness.RunUntilRunning() > 0, check.World + " did not load");
                    harness.App.RunFrames(8);
                    string path = Path.Combine(AppContext.BaseDirectory, "world-" + check.World + ".png");
                    harness.App.TakeScreenshot(path);
                    harness.App.RunFrame();
                    image = Raylib.LoadImage(path);
                    shown = check.World;
                }
                int found = Count(image, check.Test, check.FromY, check.ToY);
                Assert.True(found >= Math.Max(check.AtLeast, 3 * baseline[i] + 1),
                    check.World + " shows too little " + check.What + ": " + found + " against the sea's " + baseline[i]);
            }
        }
        finally
        {
            if (shown != "")
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
