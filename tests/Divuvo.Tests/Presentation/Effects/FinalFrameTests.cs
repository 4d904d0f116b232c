/*
 * Checks the final grade by its numbers alone, with no window: a fixed night scene goes into
 * DivuvoFinalFrame, and the tests read back the weights, the flash and the rows it publishes.
 * Update runs several times on one instance where the result depends on the frame before. Two
 * smaller rules are tested beside it: which road the world's picture takes to the screen, and when
 * the find-ship gate opens.
 */
using System.Numerics;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tools.World;

/// <summary>The final grade: the looks' weights, the flash from explosions and bolts, and that unchanged frames send
/// nothing.</summary>
public sealed class FinalFrameTests
{
    /// <summary>
    /// The view is a centre and half extents, so it reaches from -50 to 50 across and from -30 to
    /// 30 up.
    /// </summary>
    private static DivuvoFinalFrame.Scene Night => new() { DayLight = 0.1f, EffectiveAmbient = 0f, SeaLine = 0.3f, View = new Vector4(0f, 0f, 50f, 30f) };

    [Theory]
    [InlineData(0.5f, 0f, 0.2f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0.2f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0.9f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0.5f, 0f, 0f, 0f)]
    public void WeightsFollowTheDayAndTheSeaLine(float day, float storm, float under, float dusk, float night, float underwater)
    {
        DivuvoFinalFrame.Weights w = DivuvoFinalFrame.ResolveWeights(day, storm, under);
        Assert.Equal(dusk, w.Dusk, 4);
        Assert.Equal(night, w.Night, 4);
        Assert.Equal(underwater, w.Underwater, 4);
    }

    /// <summary>
    /// Each blast takes 0.16 of what is left below full: three give 1 - 0.84^3 = 0.407296, and ten
    /// would give about 0.83 but stop at the cap of 0.45. Default specs lie at the view's centre,
    /// so all of them count.
    /// </summary>
    [Theory]
    [InlineData(1, 0.16f)]
    [InlineData(3, 0.407296f)]
    [InlineData(10, 0.45f)]
    public void ExplosionsInViewAtNightFlashUpToTheCap(int count, float flash)
    {
        var frame = new DivuvoFinalFrame();
        var specs = new ExplosionRenderSpec[count];
        frame.MeasureFlash(Night, specs, count, null, 0);
        Assert.Equal(flash, frame.Flash, 4);
        Assert.True(Vector3.Distance(new Vector3(1f, 0.7f, 0.38f), frame.FlashColour) < 1e-5f, frame.FlashColour.ToString());
    }

    [Fact]
    public void AnExplosionAHalfHeightOutsideTheViewAndAFormingBoltDoNotFlash()
    {
        var frame = new DivuvoFinalFrame();
        // The view's top edge is at 30, so a centre at 60 lies one more half height beyond it.
        var far = new[] { new ExplosionRenderSpec { CenterX = 0f, CenterY = 60f } };
        var forming = new[] { new LightningRenderSpec { Type = 2, RenderProgress = 0.99f, Progress = 0.2f } };
        frame.MeasureFlash(Night, far, 1, forming, 1);
        Assert.Equal(0f, frame.Flash);
        Assert.Equal(Vector3.One, frame.FlashColour);
        // Only RenderProgress changes, from 0.99 to 1, so the flash of 0.3 comes from the bolt
        // being fully formed.
        forming[0].RenderProgress = 1f;
        frame.MeasureFlash(Night, null, 0, forming, 1);
        Assert.Equal(0.3f, frame.Flash, 4);
    }

    [Fact]
    public void TheNightGradeIsPublishedOnceForTwoIdenticalFramesAndSwitchesOffOnce()
    {
        var frame = new DivuvoFinalFrame();
        frame.Update(Night, 0.3f, null, 0, null, 0);
        Assert.Equal(1, frame.Publishes);
        Assert.True(frame.WantsPass);
        Assert.True(frame.Published[6].X > DivuvoFinalFrame.VignetteStrength, "the night darkens the corners more");
        Assert.True(frame.CurrentRows[2].Z > frame.CurrentRows[0].X, "night leans blue");
        frame.Update(Night, 0.3f, null, 0, null, 0);
        Assert.Equal(1, frame.Publishes);
        // The scene stays the same, so switching off has to get past the rule that an unchanged
        // frame publishes nothing.
        frame.Enabled = false;
        frame.Update(Night, 0.3f, null, 0, null, 0);
        Assert.Equal(0f, frame.PublishedActive);
        Assert.False(frame.WantsPass);
    }

    [Fact]
    public void UnderWaterTheDepthTintIsPublishedFromTheSeaLine()
    {
        var frame = new DivuvoFinalFrame();
        DivuvoFinalFrame.Scene scene = Night with { DayLight = 1f, EffectiveAmbient = 1f, SeaLine = 1.4f };
        frame.Update(scene, 1f, null, 0, null, 0);
        Vector4 depth = frame.Published[3];
        // The sea line of 1.4 less the 0.2 at which the depth starts.
        Assert.Equal(1.2f, depth.X, 5);
        Assert.Equal(1f / 0.9f, depth.Y, 5);
        Assert.Equal(0.35f, depth.Z, 5);
        frame.Update(scene with { SeaLine = 0.2f }, 0.2f, null, 0, null, 0);
        Assert.Equal(Vector4.Zero, frame.Published[3]);
    }

    /// <summary>
    /// A lens or a reduced scale takes the target whatever the other inputs are. Otherwise an
    /// ungraded world goes native, and a graded one folds only once its programs are ready; 0.9995
    /// still counts as full size.
    /// </summary>
    [Theory]
    [InlineData(1f, true, false, true, DivuvoWorldRoad.Folded)]
    [InlineData(0.9995f, true, false, true, DivuvoWorldRoad.Folded)]
    [InlineData(1f, true, false, false, DivuvoWorldRoad.Target)]
    [InlineData(1f, false, false, true, DivuvoWorldRoad.Native)]
    [InlineData(1f, false, false, false, DivuvoWorldRoad.Native)]
    [InlineData(1f, true, true, true, DivuvoWorldRoad.Target)]
    [InlineData(1f, false, true, true, DivuvoWorldRoad.Target)]
    [InlineData(0.75f, true, false, true, DivuvoWorldRoad.Target)]
    [InlineData(0.75f, false, false, true, DivuvoWorldRoad.Target)]
    public void AFullSizeGradedWorldFoldsTheGradeOnceItsProgramsAreMadeWhileALensOrAReducedPictureTakesTheTarget(float scale, bool grade, bool lens,
        bool foldReady, DivuvoWorldRoad road) =>
        Assert.Equal(road, DivuvoFinalFrameFold.ResolveRoad(scale, grade, lens, foldReady));

    [Theory]
    [InlineData(false, 0.3f, 0.3f, 0.5f, false)]
    [InlineData(true, 0.3f, 0.3f, 0.5f, true)]
    [InlineData(true, 10f, 0f, 0.5f, true)]
    public void TheFindShipGateOpensAfterItsDelay(bool outside, float first, float second, float delay, bool open)
    {
        var gate = new DivuvoFindShipGate();
        gate.Advance(outside, first, delay);
        Assert.Equal(open, gate.Advance(outside, second, delay));
        // Ten seconds in one step must not pile up: the time kept stays within a second of the
        // delay, here 1.5.
        Assert.True(gate.OutsideSeconds <= delay + 1f);
    }
}
