using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>The liner at sea with its six bulkheads. While its breakers are on, a hole floods one compartment and no
/// more, and a liner cut in two floats on as two halves; once the watch sees the hull in two it switches every
/// breaker off, once, the doors open and both halves go down.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBulkheadsWindowTests
{
    /// <summary>Metres above and below the sea the highest point of a floating or a sunk half stands, beyond the
    /// swell of the harness's sea.</summary>
    private const float Clear = 2.5f;

    [HostWindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHoleAmidshipsFloodsOneCompartmentUntilTheBreakersAreOff(bool breakersOn)
    {
        using var harness = Launch(out _, out NativeSession native);
        (float left, float right, float bottom, _) = Box(native);
        float[] atLoad = XsAtLoad(native);
        float afloat = Mean(native);
        if (!breakersOn)
        {
            SwitchBreakersOff(native);
        }

        float mid = (left + right) / 2;
        Assert.True(native.TryQueueDestroyAt(mid, bottom + 0.5f, 1.5f));
        native.StepTicks(90 * 64);
        native.ReadCoherentSnapshot();

        // The middle compartment reaches about 6 m either way; the ends lie two compartments beyond it.
        float endsWater = 0;
        ReadOnlySpan<ShipRenderVertex> points = Points(native);
        for (int i = 0; i < points.Length && i < atLoad.Length; i++)
        {
            if (Math.Abs(atLoad[i] - mid) > 20)
            {
                endsWater += points[i].Water;
            }
        }

        float fall = afloat - Mean(native);
        if (breakersOn)
        {
            Assert.True(endsWater < 1 && fall < 4, $"shut doors let {endsWater:F1} of water to the ends, and the liner went down {fall:F1} m");
        }
        else
        {
            Assert.True(endsWater > 50 && fall > 6, $"open doors let {endsWater:F1} of water to the ends, and the liner went down {fall:F1} m");
        }

        Shoot(harness, "shipyard-liner-holed-" + (breakersOn ? "on" : "off"));
    }

    /// <summary>The watch looks only at the frames the game runs; with none between the cut and the end, it never
    /// sees the hull in two and the breakers stay on.</summary>
    [HostWindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinerCutInTwoSinksOnlyOnceTheWatchSwitchesItsBreakersOff(bool watched)
    {
        using var harness = Launch(out ShipyardBuilt built, out NativeSession native);
        using LogCapture log = Log.Capture();
        harness.RunUntil(() => harness.Host.QaShipyardBulkheadsState == 1, () => "the bulkheads' watch on the liner, not " + harness.Host.QaShipyardBulkheadsState);
        Assert.Equal(1, harness.Host.QaShipyardBulkheadsState);
        (float left, float right, float bottom, float top) = Box(native);
        float[] atLoad = XsAtLoad(native);
        // A cut from keel to deck amidships, as a run of the destroy tool makes.
        float mid = (left + right) / 2;
        for (float y = bottom - 1; y < top + 1; y += 1.5f)
        {
            Assert.True(native.TryQueueDestroyAt(mid, y, 2f));
        }

        native.StepTicks(64);
        native.ReadCoherentSnapshot();
        if (watched)
        {
            harness.RunUntil(() => harness.Host.QaShipyardBulkheadsState == 2, () => "the watch switching the cut liner's breakers off, not " + harness.Host.QaShipyardBulkheadsState);
            Assert.Equal(2, harness.Host.QaShipyardBulkheadsState);
        }

        native.StepTicks(90 * 64);
        native.ReadCoherentSnapshot();
        (float stern, float bow) = Tops(native, atLoad, mid);
        if (watched)
        {
            Assert.True(stern < -Clear && bow < -Clear, $"the halves' tops stand at {stern:F1} m and {bow:F1} m after the breakers went off");
            Assert.Single(log.Lines, l => l.Text.Contains("DIVUVO_SHIPYARD_BULKHEADS breaker_off", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(stern > Clear && bow > Clear, $"with their doors shut the halves' tops went down to {stern:F1} m and {bow:F1} m (draught {built.DraftMetres:F1} m)");
            Assert.DoesNotContain(log.Lines, l => l.Text.Contains("DIVUVO_SHIPYARD_BULKHEADS breaker_off", StringComparison.Ordinal));
        }

        ElectricalControlDescriptor[] descriptors = native.ElectricalControlDescriptors.ToArray();
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (NativeElectricalValidation.IsBulkheadBreaker(descriptors[i].InstanceId))
            {
                Assert.Equal(watched ? 0u : 1u, native.ElectricalControlStates[i].BooleanState);
            }
        }

        // The picture comes last: the frames it takes let the watch look at the unwatched halves too.
        Shoot(harness, "shipyard-liner-cut-" + (watched ? "watched" : "unwatched"));
    }

    private static HostHarness Launch(out ShipyardBuilt built, out NativeSession native)
    {
        var harness = new HostHarness(headless: false, frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, "Liner");
        built = harness.Host.LaunchShipyardShip(work.G);
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // A second of the liner on the water before it is measured: the stimulus.
        harness.App.RunFrames(60);
        native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        native.ReadCoherentSnapshot();
        return harness;
    }

    private static void SwitchBreakersOff(NativeSession native)
    {
        ElectricalControlDescriptor[] descriptors = native.ElectricalControlDescriptors.ToArray();
        int n = 0;
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (NativeElectricalValidation.IsBulkheadBreaker(descriptors[i].InstanceId))
            {
                Assert.Equal(Result.Ok, native.SubmitElectricalControl(i, 0f));
                n++;
            }
        }

        Assert.Equal(6, n);
        native.StepTicks(8);
    }

    private static void Shoot(HostHarness harness, string name)
    {
        // Frames drawing the ship for its picture: the stimulus.
        harness.App.RunFrames(3);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, name + ".png"));
        harness.App.RunFrame();
    }

    /// <summary>The highest point of each half, leaving out what lay within 5 m of the cut.</summary>
    private static (float Stern, float Bow) Tops(NativeSession native, float[] atLoad, float mid)
    {
        float stern = float.MinValue, bow = float.MinValue;
        ReadOnlySpan<ShipRenderVertex> points = Points(native);
        for (int i = 0; i < points.Length && i < atLoad.Length; i++)
        {
            if (float.IsNaN(points[i].Y) || Math.Abs(atLoad[i] - mid) < 5)
            {
                continue;
            }

            if (atLoad[i] < mid)
            {
                stern = MathF.Max(stern, points[i].Y);
            }
            else
            {
                bow = MathF.Max(bow, points[i].Y);
            }
        }

        return (stern, bow);
    }

    private static float[] XsAtLoad(NativeSession native)
    {
        ReadOnlySpan<ShipRenderVertex> points = Points(native);
        var xs = new float[points.Length];
        for (int i = 0; i < xs.Length; i++)
        {
            xs[i] = points[i].X;
        }

        return xs;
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
        int n = 0;
        foreach (ShipRenderVertex v in Points(native))
        {
            if (!float.IsNaN(v.Y))
            {
                sum += v.Y;
                n++;
            }
        }

        return sum / Math.Max(1, n);
    }

    private static ReadOnlySpan<ShipRenderVertex> Points(NativeSession native) =>
        native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
}
