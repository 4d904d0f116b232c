using System.Numerics;
using Divuvo.Features;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tools.World;

/// <summary>What the final grade is measured from each frame: the sea line across the view, the storm's darkening,
/// the world's dusk switch, the vignette of the tier and the plane's own blasts.</summary>
public sealed class FinalFrameFeedTests
{
    private sealed class Snapshot : IDivuvoSnapshotView
    {
        public ulong SessionId => 1;

        public SnapshotInfo SnapshotInfo => default;

        public SkyRenderState SkyRenderState => new() { BaseAmbientGlow = 1f, LiveAmbientGlow = 1f };

        public StormRenderState StormRenderState { get; set; }

        public ExplosionRenderSpec[] ExplosionRenderSpecs { get; set; } = [];

        public VfxStreamInfo VfxStreamInfo => new() { ExplosionCount = (uint)ExplosionRenderSpecs.Length };
    }

    /// <summary>A view of half height 20 over a sea whose height the case gives at each x.</summary>
    private static DivuvoFinalFrameFeed.Inputs Inputs(float bottom, DivuvoFinalFrameFeed.SeaYAt sea, bool running = true, bool vignette = true,
        int planeBlasts = 0, Func<int, ExplosionRenderSpec>? planeBlast = null) =>
        new(running, new Vector4(-35f, bottom, 70f, 40f), sea, NoDusk: false, ObjectsLight: 1f, vignette, planeBlasts, planeBlast);

    private static bool FlatSea(float x, out float y)
    {
        y = 0f;
        return true;
    }

    [Theory]
    // The bottom edge 30 m below a flat sea: three quarters of the view lie under it.
    [InlineData(-30f, 0.75f)]
    // The bottom edge 10 m below: a quarter (too little for the underwater look, so no depth tint).
    [InlineData(-10f, 0.25f)]
    public void TheSeaLineIsTheShareOfTheViewBelowTheMeanSea(float bottom, float seaLine)
    {
        var feed = new DivuvoFinalFrameFeed();
        feed.Update(new Snapshot(), Inputs(bottom, FlatSea));
        Vector4 depth = feed.Grade.Published[3];
        if (seaLine > 0.5f)
        {
            Assert.Equal(seaLine - DivuvoFinalFrame.DepthStart, depth.X, 4);
        }
        else
        {
            Assert.Equal(Vector4.Zero, depth);
        }
    }

    [Fact]
    public void TheSeaIsMeasuredAcrossTheViewNotOnlyUnderItsCentre()
    {
        // A wave crest under the centre only: the mean of the five samples stays low.
        var feed = new DivuvoFinalFrameFeed();
        feed.Update(new Snapshot(), Inputs(-30f, (float x, out float y) =>
        {
            y = MathF.Abs(x) < 1f ? 25f : 0f;
            return true;
        }));
        Assert.Equal(0.75f + 25f / 5f / 40f - DivuvoFinalFrame.DepthStart, feed.Grade.Published[3].X, 4);
    }

    [Theory]
    [InlineData(1u, 0.7f, 0.5f)]
    [InlineData(1u, 0.2f, 1f)]
    [InlineData(0u, 0.2f, 0f)]
    public void TheStormGradesAsItsCloudsDarken(uint active, float cloudDarkening, float storm)
    {
        var feed = new DivuvoFinalFrameFeed();
        feed.Update(new Snapshot { StormRenderState = new StormRenderState { IsActive = active, CloudDarkening = cloudDarkening } }, Inputs(50f, FlatSea));
        Assert.Equal(storm, feed.Grade.CurrentWeights.Storm, 4);
    }

    [Fact]
    public void BatterySaverDrawsNoVignetteAndAStoppedHostClearsTheGrade()
    {
        var feed = new DivuvoFinalFrameFeed();
        feed.Update(new Snapshot(), Inputs(-30f, FlatSea, vignette: false));
        Assert.Equal(Vector4.Zero, feed.Grade.Published[6]);
        feed.Update(new Snapshot(), Inputs(-30f, FlatSea));
        Assert.NotEqual(Vector4.Zero, feed.Grade.Published[6]);
        Assert.Equal(1f, feed.Grade.PublishedActive);

        feed.Update(new Snapshot(), Inputs(-30f, FlatSea, running: false));
        Assert.Equal(0f, feed.Grade.PublishedActive);
    }

    [Fact]
    public void ThePlanesOwnBlastsFlashAfterTheWorldsOnes()
    {
        var feed = new DivuvoFinalFrameFeed();
        ExplosionRenderSpec[] native = [new() { QuadRadius = 1f }, new() { QuadRadius = 2f }, new() { QuadRadius = 3f }];
        ExplosionRenderSpec[] plane = [new() { QuadRadius = 10f }, new() { QuadRadius = 20f }];
        ExplosionRenderSpec[] specs = feed.PlaneFlashSpecs(native, native.Length, Inputs(0f, FlatSea, planeBlasts: 2, planeBlast: i => plane[i]), out int count);
        Assert.Equal(5, count);
        Assert.Equal([1f, 2f, 3f, 10f, 20f], specs.Take(count).Select(s => s.QuadRadius));

        // Outside plane mode the world's explosions go as they are.
        Assert.Same(native, feed.PlaneFlashSpecs(native, native.Length, Inputs(0f, FlatSea), out count));
        Assert.Equal(3, count);
    }
}
