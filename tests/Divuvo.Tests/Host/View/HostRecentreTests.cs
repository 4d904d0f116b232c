using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A ship sailing away from the origin has the world recentred under it, in the running game: the camera
/// moves with the origin in the same frame, so the ship does not jump on the screen, the fish follow, and the floor
/// under the ship stays where it was. Headless it runs in every test run; in a window, with the screenshot pair, it is
/// a long soak.</summary>
[Collection("ShipDataStatics")]
public sealed class HostRecentreTests
{
    // The quickest boat of the fleet at full ahead (about 12 m/s).
    private const string FastShip = "sar-lifeboat-b9214d423e";

    // Three and a half simulated minutes: the lifeboat passes a fifth of the world span at about three.
    private const ulong SailingTicks = 64 * 210;

    [Fact]
    public void SailingFullAheadRecentresTheWorldWithoutMovingTheFloorUnderTheShip() => SailUntilRecentred(window: false);

    [LongSoakWindowFact]
    public void SailingFullAheadRecentresTheWorldAndTheCameraAndFishFollow() => SailUntilRecentred(window: true);

    private static void SailUntilRecentred(bool window)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: !window, frameSliced: false);
        harness.Host.SelectShip(FastShip);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilReadyForInput(false);
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        host.WorldToolInput!.SetTelegraph(5);
        // Four ticks a frame: three simulated minutes in 2880 frames.
        harness.Clock.AutoStep = 4.0 / 64;
        string before = Path.Combine(AppContext.BaseDirectory, "recentre-before.png");
        string after = Path.Combine(AppContext.BaseDirectory, "recentre-after.png");
        string shot = Path.Combine(AppContext.BaseDirectory, "recentre-frame.png");
        float span = native.BuildInfo.WorldSpanX;
        float screenXBefore = float.NaN, screenXAfter = float.NaN;
        float middleBefore = float.NaN, floorBefore = float.NaN, floorAfter = float.NaN;
        // Counted in ticks, not frames: a busy machine lowers the ticks a frame may run.
        ulong start = host.SessionCompletedTicks;
        for (int frame = 0; host.SessionCompletedTicks - start < SailingTicks && host.WorldRecentreCount == 0; frame++)
        {
            float middle = ShipMiddleX(host.Session!);
            bool near = MathF.Abs(middle) >= 0.19f * span;
            if (near)
            {
                // The picture is taken as this frame is drawn.
                if (window)
                {
                    harness.App.TakeScreenshot(shot);
                }

                screenXBefore = ScreenX(host, middle);
                middleBefore = middle;
                floorBefore = NativeSession.SampleSiltHeight(native.OceanFloorSlices, native.BuildInfo, middle, out _);
            }

            harness.App.RunFrame();
            Assert.True(host.State == AppState.Running, host.ErrorText);
            if (!near)
            {
                continue;
            }

            if (host.WorldRecentreCount == 0)
            {
                if (window)
                {
                    File.Move(shot, before, overwrite: true);
                }

                continue;
            }

            if (window)
            {
                File.Move(shot, after, overwrite: true);
            }

            screenXAfter = ScreenX(host, ShipMiddleX(host.Session!));
            // The same place of the sea, in the moved coordinates.
            floorAfter = NativeSession.SampleSiltHeight(native.OceanFloorSlices, native.BuildInfo, middleBefore - (float)native.WorldOriginX, out _);
        }

        Assert.True(host.WorldRecentreCount >= 1, $"no recentre; ship at x={ShipMiddleX(host.Session!)} of span {span}");
        Assert.Contains(capture.Lines, l => l.Text.Contains("event=WORLD_RECENTER", StringComparison.Ordinal));
        Assert.True(native.WorldOriginX != 0);
        // One frame of sailing moves the ship a pixel or two on the screen; a recentre that the camera missed would
        // move it by the whole offset (hundreds of metres).
        Assert.True(MathF.Abs(screenXAfter - screenXBefore) < 24f, $"ship on screen moved {screenXBefore} -> {screenXAfter} px");
        // The floor under the ship stays where it was.
        Assert.True(MathF.Abs(floorAfter - floorBefore) < 0.05f, $"the floor under the ship went from {floorBefore} m to {floorAfter} m");
        Assert.Equal(native.WorldRebaseCount, host.OwnFish.LastRebaseCount);
        Assert.Equal((float)native.WorldOriginX, host.OwnFish.LastOriginX);
        Assert.True(!window || (File.Exists(before) && File.Exists(after)));
    }

    private static float ShipMiddleX(IDivuvoHostSession session)
    {
        float min = float.MaxValue, max = float.MinValue;
        ShipRenderVertex[] v = session.RenderVertices;
        for (int i = 0; i < session.RenderVertexCount; i++)
        {
            min = MathF.Min(min, v[i].X);
            max = MathF.Max(max, v[i].X);
        }

        return (min + max) * 0.5f;
    }

    private static float ScreenX(DivuvoHost host, float worldX)
    {
        DivuvoSnapshotDebugView view = host.DebugView;
        float scale = MathF.Min(1280f / view.ViewWidth, 720f / view.ViewHeight);
        return (worldX - view.ViewCentreX) * scale;
    }
}
