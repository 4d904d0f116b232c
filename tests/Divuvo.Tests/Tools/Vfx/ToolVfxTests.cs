/*
 * Drives a DivuvoToolVfx directly, with no host or window, through its begin, update, hide, clear
 * and dispose calls and reads back what it would show. Time comes from a local variable captured
 * by the clock delegate, so a test ages the press rings by adding to it. Both tests share one
 * fixed camera, under which pixel (x, y) lies at world (5 + (x - 100) / 10, 2 + (y - 50) / 10), so
 * expected targets can be worked out by hand.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.Vfx;
using Divuvo.Features;

namespace Divuvo.Tests.Tools.Vfx;

/// <summary>The effect under the finger: each tool holds its own kind, the press lands where the camera shows the
/// pixel, the effect follows the finger and a rebase, and only the laser offers a focus; hiding ends the held effect
/// while the press ring fades out on its own.</summary>
public sealed class ToolVfxTests
{
    // A 20 m by 10 m view centred on (5, 2), 200 by 100 pixels: 10 pixels a metre.
    private static readonly CameraView Camera = new(Matrix4x4.CreateTranslation(5f, 2f, -10f), 5f, 2f, 0.1f, 100f, 0, 0, 200, 100);

    /// <summary>
    /// The rows of kind None still expect a visible effect and one ring, so visibility cannot be
    /// derived from the kind.
    /// </summary>
    [Theory]
    [InlineData(DivuvoToolSelection.BeamCutter, DivuvoToolVfxKind.Laser)]
    [InlineData(DivuvoToolSelection.HeatRay, DivuvoToolVfxKind.Laser)]
    [InlineData(DivuvoToolSelection.WaterJet, DivuvoToolVfxKind.Stream)]
    [InlineData(DivuvoToolSelection.Douser, DivuvoToolVfxKind.Stream)]
    [InlineData(DivuvoToolSelection.Lamp, DivuvoToolVfxKind.Glow)]
    [InlineData(DivuvoToolSelection.Blower, DivuvoToolVfxKind.Gust)]
    [InlineData(DivuvoToolSelection.Tornado, DivuvoToolVfxKind.Gust)]
    [InlineData(DivuvoToolSelection.Smash, DivuvoToolVfxKind.None)]
    [InlineData(DivuvoToolSelection.WaveDriver, DivuvoToolVfxKind.None)]
    public void APressShowsTheToolsOwnEffectWhereTheCameraPutsThePixelAndOnlyTheLaserOffersAFocus(DivuvoToolSelection tool, DivuvoToolVfxKind kind)
    {
        double now = 10.0;
        var vfx = new DivuvoToolVfx(() => now);
        vfx.Begin(tool, Camera, new Vector2(150f, 50f), tool == DivuvoToolSelection.Lamp ? 3f : 0f, alternate: false);

        Assert.True(vfx.Visible);
        Assert.Equal(kind, vfx.Kind);
        Assert.Equal(kind == DivuvoToolVfxKind.Laser, vfx.LaserActive);
        // Pixel 150 is 50 pixels, or 5 m, right of the view's centre: 5 + 5 = 10. Pixel 50 is the
        // middle row, so y stays 2.
        AssertNear(new Vector2(10f, 2f), vfx.Target);
        Assert.Equal(tool == DivuvoToolSelection.Lamp ? 3f : 0f, vfx.WorldRadius);
        Assert.Equal(1, vfx.ActivePulseCount);

        vfx.Update(Camera, new Vector2(50f, 80f));
        AssertNear(new Vector2(0f, 5f), vfx.Target);
        vfx.Hide();
        Assert.False(vfx.LaserActive || vfx.Visible);
        Assert.Equal(DivuvoToolVfxKind.None, vfx.Kind);
        // The ring outlives the hidden effect. Moving the clock is enough to end it, with no
        // further update in between, because the count depends on the time at which it is read.
        Assert.Equal(1, vfx.ActivePulseCount);
        now += DivuvoToolVfx.PulseSeconds + 0.01;
        Assert.Equal(0, vfx.ActivePulseCount);
    }

    [Fact]
    public void TheEffectFollowsARebaseIgnoresPointsOffTheCameraAndClearDropsTheRingsToo()
    {
        double now = 0.0;
        var vfx = new DivuvoToolVfx(() => now);
        vfx.Begin(DivuvoToolSelection.BeamCutter, Camera, new Vector2(100f, 50f), 0f, alternate: true);
        Assert.True(vfx.Alternate);
        AssertNear(new Vector2(5f, 2f), vfx.LaserTarget);

        // Offsets that are zero or not finite must leave the target alone; adding NaN even once
        // would spoil it for good.
        foreach (float offset in new[] { 0f, float.NaN, float.PositiveInfinity })
        {
            vfx.RebaseHorizontally(offset);
        }

        AssertNear(new Vector2(5f, 2f), vfx.LaserTarget);
        vfx.RebaseHorizontally(100f);
        AssertNear(new Vector2(105f, 2f), vfx.LaserTarget);
        vfx.Update(Camera, new Vector2(float.NaN, 3f));
        AssertNear(new Vector2(105f, 2f), vfx.LaserTarget);

        // A burst of presses keeps the newest rings.
        for (int i = 0; i < 12; i++)
        {
            vfx.Begin(DivuvoToolSelection.Smash, Camera, new Vector2(20f * i, 50f), 0f, alternate: false);
        }

        // One press before the burst and twelve in it make 13, and the clock stands still at 0, so
        // only the cap of eight can have removed rings.
        Assert.Equal(8, vfx.ActivePulseCount);
        vfx.Clear();
        Assert.Equal((false, 0), (vfx.Visible, vfx.ActivePulseCount));

        vfx.Begin(DivuvoToolSelection.BeamCutter, Camera, new Vector2(float.NaN, 0f), 0f, alternate: false);
        Assert.False(vfx.LaserActive, "a press the camera cannot place shows nothing");
        vfx.Dispose();
        vfx.Begin(DivuvoToolSelection.BeamCutter, Camera, new Vector2(10f, 10f), 0f, alternate: false);
        Assert.False(vfx.Visible, "a disposed effect stays hidden");
    }

    /// <summary>
    /// A millimetre of slack absorbs rounding in the camera mapping. A NaN coordinate gives a NaN
    /// distance, which fails the comparison and so the test.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
