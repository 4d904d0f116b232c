using Divuvo.Native;
using Divuvo.World.Events;

namespace Divuvo.Tests.World.Events;

/// <summary>The tsunami notice's distance: the modelled face, the face measured on the ocean slices, the shown metres
/// and the ways a watch ends.</summary>
public sealed class TsunamiWatchTests
{
    private const ulong Session = 7;
    private const float HullMin = -20f, HullMax = 20f;

    private static DivuvoTsunamiWatch PlannedWatch(double faceX, int side, ulong planTick = 0, ulong startTick = 0)
    {
        var watch = new DivuvoTsunamiWatch();
        watch.Update(Session, 0, 0, false, HullMin, HullMax, null, 0);
        watch.Plan(Session, planTick, faceX, side);
        watch.Update(Session, startTick, 0, true, HullMin, HullMax, null, 0);
        return watch;
    }

    [Theory]
    // face start beyond the hull's right edge, seconds after the start, shown metres
    [InlineData(95f, 0.29f, 100)]
    [InlineData(10.5f, 0.29f, 20)]
    [InlineData(3f, 0.29f, 10)]
    public void ShownMetresRoundUpToTensAndNeverFallBelowTen(float beyond, float seconds, int shown)
    {
        DivuvoTsunamiWatch watch = PlannedWatch(HullMax + beyond, 1);
        watch.Update(Session, (ulong)(seconds * 64), 0, true, HullMin, HullMax, null, 0);
        Assert.True(watch.Active);
        Assert.True(watch.Known);
        Assert.Equal(shown, watch.ShownMetres);
    }

    [Fact]
    public void TheShownValueNeverRisesWhileTheWatchRuns()
    {
        DivuvoTsunamiWatch watch = PlannedWatch(HullMax + 95f, 1);
        watch.Update(Session, 10, 0, true, HullMin, HullMax, null, 0);
        Assert.Equal(100, watch.ShownMetres);
        // The ship drifted away: the model says 140 m, the plate keeps 100.
        watch.Update(Session, 20, 0, true, HullMin - 45f, HullMax - 45f, null, 0);
        Assert.True(watch.ModelDistance > 130f, "model " + watch.ModelDistance);
        Assert.Equal(100, watch.ShownMetres);
    }

    [Theory]
    [InlineData(384ul, true)]
    [InlineData(385ul, false)]
    public void APlanCountsOnlyForATsunamiThatStartsWithinSixSeconds(ulong startAfter, bool known)
    {
        DivuvoTsunamiWatch watch = PlannedWatch(300, 1, planTick: 1000, startTick: 1000 + startAfter);
        Assert.Equal(known, watch.Known);
        Assert.Equal(known ? 0 : 1, watch.UnknownStarts);
    }

    [Fact]
    public void APlanOfAnotherSessionIsIgnoredAndDropped()
    {
        var watch = new DivuvoTsunamiWatch();
        watch.Update(Session, 0, 0, false, HullMin, HullMax, null, 0);
        watch.Plan(Session + 1, 0, 300, 1);
        watch.Update(Session, 10, 0, true, HullMin, HullMax, null, 0);
        Assert.False(watch.Known);
    }

    [Fact]
    public void APlannedWatchGivesUpThirtySecondsAfterTheModelledArrival()
    {
        DivuvoTsunamiWatch watch = PlannedWatch(HullMax + 400f, 1);
        // 400 / 21.8 + 0.3 + 30 = 48.65 s; the hull moves with the face so the model never reaches it.
        watch.Update(Session, (ulong)(48.6 * 64), 0, true, HullMin - 800f, HullMax - 800f, null, 0);
        Assert.True(watch.Active);
        watch.Update(Session, (ulong)(48.7 * 64), 0, true, HullMin - 800f, HullMax - 800f, null, 0);
        Assert.False(watch.Active);
        Assert.Equal(0, watch.Impacts);
    }

    [Theory]
    [InlineData(float.NaN, 20f)]
    [InlineData(30f, 20f)]
    public void AnInvalidHullEndsAnActiveWatchAtOnce(float min, float max)
    {
        DivuvoTsunamiWatch watch = PlannedWatch(300, 1);
        watch.Update(Session, 5, 0, true, min, max, null, 0);
        Assert.False(watch.Active);
        Assert.Equal(DivuvoTsunamiWatch.Unset, watch.ShownMetres);
    }

    [Fact]
    public void TheModelledFaceReachingTheHullCountsAnImpact()
    {
        DivuvoTsunamiWatch watch = PlannedWatch(HullMax + 100f, 1);
        ulong arrival = (ulong)((100f / 21.8f + 0.3f) * 64f) + 1;
        watch.Update(Session, arrival, 0, true, HullMin, HullMax, null, 0);
        Assert.Equal(1, watch.Impacts);
        Assert.Equal(arrival, watch.ImpactTick);
        Assert.False(watch.Active);
        // The flag stays on: no second watch starts until it drops and rises again.
        watch.Update(Session, arrival + 1, 0, true, HullMin, HullMax, null, 0);
        Assert.False(watch.Active);
        Assert.Equal(1, watch.Starts);
    }

    /// <summary>Slices every 4 m from the hull's right edge outward, with a face rising from 0 to 30 m around x.</summary>
    private static NativeApi.OceanDetailedSlice[] FaceAt(float faceX, out int count)
    {
        var slices = new NativeApi.OceanDetailedSlice[120];
        for (int i = 0; i < slices.Length; i++)
        {
            float x = HullMax + i * 4f;
            slices[i] = new NativeApi.OceanDetailedSlice { X = x, FrontLine = Math.Clamp((x - faceX) * 1.5f + 15f, 0f, 30f) };
        }

        count = slices.Length;
        return slices;
    }

    [Theory]
    // where the measured face stands relative to the model, whether the measurement is taken
    [InlineData(-30f, true)]
    [InlineData(41f, false)]
    public void AMeasurementCountsOnlyWhenItAgreesWithTheModel(float offFromModel, bool taken)
    {
        DivuvoTsunamiWatch watch = PlannedWatch(HullMax + 300f, 1);
        watch.Update(Session, 64, 0, true, HullMin, HullMax, null, 0);
        float model = watch.ModelDistance;
        NativeApi.OceanDetailedSlice[] slices = FaceAt(HullMax + model + offFromModel, out int count);
        watch.Update(Session, 64, 0, true, HullMin, HullMax, slices, count);
        Assert.Equal(taken, !float.IsNaN(watch.MeasuredDistance));
        Assert.Equal(taken ? model + offFromModel : model, watch.Distance, 0.5f);
    }

    [Fact]
    public void AnUnknownSideIsMeasuredOnBothSidesAndAFaceInsideTheGuardIsAnImpact()
    {
        var watch = new DivuvoTsunamiWatch();
        watch.Update(Session, 0, 0, false, HullMin, HullMax, null, 0);
        NativeApi.OceanDetailedSlice[] far = FaceAt(HullMax + 200f, out int count);
        watch.Update(Session, 1, 0, true, HullMin, HullMax, far, count);
        Assert.False(watch.Known);
        Assert.Equal(1, watch.Side);
        Assert.Equal(200f, watch.Distance, 0.5f);

        // A front that never reaches 15 m gives nothing to measure; the shown value stays.
        var low = new NativeApi.OceanDetailedSlice[count];
        for (int i = 0; i < count; i++)
        {
            low[i] = far[i] with { FrontLine = 10f };
        }

        watch.Update(Session, 2, 0, true, HullMin, HullMax, low, count);
        Assert.True(watch.Active);
        Assert.Equal(200, watch.ShownMetres);

        // Its 15 m crossing within the 8 m guard measures 0: an impact.
        NativeApi.OceanDetailedSlice[] at = FaceAt(HullMax + 5f, out count);
        watch.Update(Session, 3, 0, true, HullMin, HullMax, at, count);
        Assert.Equal(1, watch.Impacts);
        Assert.False(watch.Active);
    }
}
