using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>A yard ship at sea is drawn to the edges of its picture, not only between its points: the points sit at
/// the middles of the cells, so without the band outside its outline the top half cell of a mast and its flag, and of
/// every roof, was cut away.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardSkirtWindowTests
{
    [HostWindowFact]
    public void TheMastTopIsDrawnAboveItsHighestPoint()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        DivuvoHost host = harness.Host;
        host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        _ = host.LaunchShipyardShip(ShipyardLaunchSeaTests.Make("flag mast"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilWorldTicks(64);
        string path = Path.Combine(AppContext.BaseDirectory, "shipyard-skirt-flag.png");
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();
        // The points as the frame just shot drew them, and the camera it drew them with.
        ReadOnlySpan<Vector3> drawn = host.WorldPresentation!.Ship.ShipVertices;
        Vector3 top = drawn[0];
        foreach (Vector3 p in drawn)
        {
            top = p.Y > top.Y ? p : top;
        }
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Image shot = Raylib.LoadImage(path);
        try
        {
            // The band from 0.15 m to 0.35 m above the highest point, across the mast: the mast's top half cell.
            // The sky is read 3 m above, where nothing of the ship is.
            Color sky = PixelAt(shot, camera, new Vector2(top.X, top.Y + 3f));
            int rows = 0, shipRows = 0;
            for (float dy = 0.15f; dy <= 0.35f; dy += 0.05f)
            {
                rows++;
                for (float dx = -0.3f; dx <= 0.3f; dx += 0.05f)
                {
                    Color c = PixelAt(shot, camera, new Vector2(top.X + dx, top.Y + dy));
                    if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) > 60)
                    {
                        shipRows++;
                        break;
                    }
                }
            }
            Assert.True(shipRows == rows, $"the mast's picture shows on {shipRows} of {rows} rows 0.15 to 0.35 m over its top point at ({top.X:F1}, {top.Y:F1})");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>The flag mast's cloth flies above its highest cell: the picture reaches past the cells there, and the
    /// sea drew only up to the cells' edge, so the fly of the flag was cut away.</summary>
    [HostWindowFact]
    public void TheFlagFliesWholeAboveTheMastHead()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        DivuvoHost host = harness.Host;
        host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        _ = host.LaunchShipyardShip(ShipyardLaunchSeaTests.Make("flag mast"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.WorldPresentation is { Ship.SkirtMesh.DrawnIndexCount: > 0 }, "the ship drawn with its band");
        string path = Path.Combine(AppContext.BaseDirectory, "shipyard-flag-fly.png");
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();
        ReadOnlySpan<Vector3> drawn = host.WorldPresentation!.Ship.ShipVertices;
        Vector3 top = drawn[0];
        foreach (Vector3 p in drawn)
        {
            top = p.Y > top.Y ? p : top;
        }
        Assert.True(host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Image shot = Raylib.LoadImage(path);
        try
        {
            // The flag's red, read from more than a cell above the highest point (past the band along the outline)
            // to 3 m above it, 3 m to either side: the cloth the cells do not hold.
            int red = 0;
            for (float dy = 0.6f; dy <= 3f; dy += 0.05f)
            {
                for (float dx = -3f; dx <= 3f; dx += 0.05f)
                {
                    Color c = PixelAt(shot, camera, new Vector2(top.X + dx, top.Y + dy));
                    red += c.R > 150 && c.G < 110 && c.B < 110 ? 1 : 0;
                }
            }
            Assert.True(red >= 40, $"{red} samples of the flag's red show above the highest point at ({top.X:F1}, {top.Y:F1})");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    private static Color PixelAt(Image shot, CameraView camera, Vector2 world)
    {
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        int x = Math.Clamp((int)MathF.Round(pixel.X), 0, shot.Width - 1);
        // Screen points count up from the bottom; the picture's rows count down from the top.
        int y = Math.Clamp(shot.Height - 1 - (int)MathF.Round(pixel.Y), 0, shot.Height - 1);
        return Raylib.GetImageColor(shot, x, y);
    }
}
