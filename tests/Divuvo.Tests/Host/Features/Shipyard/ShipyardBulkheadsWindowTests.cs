using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>The liner at sea with its six bulkheads: whole, its breakers stay on; cut in two amidships, the watch
/// switches every breaker off, once, and both halves go down.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBulkheadsWindowTests
{
    [HostWindowFact]
    public void ALinerCutInTwoOpensItsBulkheadsAndBothHalvesSink()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, "Liner");
        ShipyardBuilt built = harness.Host.LaunchShipyardShip(work.G);
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        using LogCapture log = Log.Capture();
        harness.App.RunFrames(90);
        Assert.Equal(1, harness.Host.QaShipyardBulkheadsState);

        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        (float left, float right, float bottom, float top) = Box(native);
        float middle = Mean(native);
        // A cut from keel to deck amidships, as a run of the destroy tool makes.
        float mid = (left + right) / 2;
        for (float y = bottom - 1; y < top + 1; y += 1.5f)
        {
            Assert.True(native.TryQueueDestroyAt(mid, y, 2f));
        }

        native.StepTicks(64);
        native.ReadCoherentSnapshot();
        harness.App.RunFrames(30);
        Assert.Equal(2, harness.Host.QaShipyardBulkheadsState);
        Assert.Single(log.Lines, l => l.Text.Contains("DIVUVO_SHIPYARD_BULKHEADS breaker_off", StringComparison.Ordinal));

        native.StepTicks(90 * 64);
        native.ReadCoherentSnapshot();
        harness.App.RunFrames(3);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-liner-cut.png"));
        harness.App.RunFrame();
        float sunk = Mean(native);
        Assert.True(sunk < middle - 2 - built.DraftMetres, $"the halves' middle went from {middle:F1} m to {sunk:F1} m");
        ElectricalControlDescriptor[] descriptors = native.ElectricalControlDescriptors.ToArray();
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (NativeElectricalValidation.IsBulkheadBreaker(descriptors[i].InstanceId))
            {
                Assert.Equal(0u, native.ElectricalControlStates[i].BooleanState);
            }
        }

        Assert.Single(log.Lines, l => l.Text.Contains("DIVUVO_SHIPYARD_BULKHEADS breaker_off", StringComparison.Ordinal));
    }

    private static (float Left, float Right, float Bottom, float Top) Box(NativeSession native)
    {
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (ShipRenderVertex v in Points(native))
        {
            (left, right) = (MathF.Min(left, v.X), MathF.Max(right, v.X));
            (bottom, top) = (MathF.Min(bottom, v.Y), MathF.Max(top, v.Y));
        }

        return (left, right, bottom, top);
    }

    private static float Mean(NativeSession native)
    {
        float sum = 0;
        ReadOnlySpan<ShipRenderVertex> points = Points(native);
        foreach (ShipRenderVertex v in points)
        {
            sum += v.Y;
        }

        return sum / Math.Max(1, points.Length);
    }

    private static ReadOnlySpan<ShipRenderVertex> Points(NativeSession native) =>
        native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
}
