using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>A ship from the yard on screen: drawn in its own picture on the sea, and once at sea it breaks, floods
/// and sinks as a catalogue ship does.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardSeaWindowTests
{
    public static TheoryData<string> Ships => ["liner", "tug", "kit barge", "kit tug", "drawn hull", "art liner"];

    [HostWindowFact]
    public void ABuiltShipShowsInItsOwnPictureAndSinksWhenHoled()
    {
        foreach (string ship in Ships)
        {
            using var harness = new HostHarness(headless: false, frameSliced: false);
            harness.Host.RequestOwnedRuntime(false);
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            _ = harness.Host.LaunchShipyardShip(ShipyardLaunchSeaTests.Make(ship));
            harness.App.RunFrame();
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            // A second and a half of the yard ship on the water before its picture is kept and it is measured: the stimulus.
            harness.App.RunFrames(90);
            Assert.Equal(DivuvoShipyard.PlayerShipId, harness.Host.SelectedShipId);
            string name = ship.Replace(' ', '-');
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-" + name + ".png"));
            harness.App.RunFrame();

            NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
            native.ReadCoherentSnapshot();
            (float left, float right, float top, float middle) = Extent(native);
            Assert.True(top > 0, ship + " floats");
            // A hole through the bottom amidships, as the destroy tool makes: the hull floods and goes down. The holes
            // are cut half a metre above the keel as it lies now: on a swell the hull rides above or below its draft.
            for (float x = left + 4; x < right - 4; x += 8)
            {
                Assert.True(native.TryQueueDestroyAt(x, KeelAt(native, x, 4f) + 0.5f, 2.5f));
            }

            native.StepTicks(90 * 64);
            native.ReadCoherentSnapshot();
            // Frames drawing the holed ship for its picture: the stimulus.
            harness.App.RunFrames(3);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-" + name + "-holed.png"));
            harness.App.RunFrame();
            (_, _, _, float sunk) = Extent(native);
            Assert.True(sunk < middle - 2, $"{ship}: the holed ship's middle went from {middle:F1} m to {sunk:F1} m");
        }
    }

    /// <summary>The lowest point of the ship within <paramref name="reach"/> m of <paramref name="x"/>.</summary>
    private static float KeelAt(NativeSession native, float x, float reach)
    {
        float keel = float.MaxValue;
        foreach (ShipRenderVertex v in native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount))
        {
            if (MathF.Abs(v.X - x) <= reach)
            {
                keel = MathF.Min(keel, v.Y);
            }
        }

        return keel;
    }

    /// <summary>The ship's ends, its highest point and its mean height (what the holes threw up counts little).</summary>
    private static (float Left, float Right, float Top, float Middle) Extent(NativeSession native)
    {
        ReadOnlySpan<ShipRenderVertex> points = native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, sum = 0;
        foreach (ShipRenderVertex v in points)
        {
            left = MathF.Min(left, v.X);
            right = MathF.Max(right, v.X);
            top = MathF.Max(top, v.Y);
            sum += v.Y;
        }

        return (left, right, top, sum / Math.Max(1, points.Length));
    }
}
