/*
 * Checks the pure geometry behind the effect quads, along with the sorting order and depth given
 * to each ship's passes. Inputs are small hand-made specs and the expected corners are worked out
 * in the test, so neither a window nor a consumer is involved. The Uv and colour values are
 * checked beside the corners because the quad carries them to the shaders.
 */
using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The corners of the stream's quads, as the pass shaders read them, and the depth and draw order of a ship's passes.</summary>
public sealed class SourceEffectShapeTests
{
    /// <summary>
    /// The trail is 0.5 at rest and grows by 0.035 for each unit of speed, so 0.3 gives 0.5105. At
    /// a speed of 40 the sum would be 1.9 and is held at 1.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.3f, 0f, 0.5105f)]
    [InlineData(40f, 0f, 1.4f)]
    public void ADebrisStreakTrailsBehindItsMotionAndARestingPieceIsASquare(float vx, float vy, float trail)
    {
        var spec = new DebrisRenderSpec { ColorR = 0.2f, ColorG = 0.4f, ColorB = 0.6f, ColorA = 1f, Temperature = 300f };
        DivuvoEffectQuad q = DivuvoSourceEffectShapes.Debris(spec, new Vector2(10f, 5f), new Vector2(vx, vy), age: 0.5f, seed: 0.25f, materialClass: 1, z: 0.3f);
        Assert.Equal(-trail, q.Uv1TopLeft.X, 4);
        Assert.Equal(1.5f, q.Uv1TopLeft.W, 4);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), q.Colour);
        float length = Vector3.Distance(q.TopRight, q.TopLeft);
        // The leading edge stays 0.5 ahead of the piece and only the trail stretches, so a resting
        // piece is 1 long and 1 wide.
        Assert.Equal(trail + 0.5f, length, 4);
        Assert.Equal(1f, Vector3.Distance(q.TopLeft, q.BottomLeft), 4);
        if (vx <= 0.5f)
        {
            // At rest the square turns to the angle of its seed: a quarter turn for a seed of 0.25.
            Assert.Equal(10f, (q.TopRight.X + q.BottomRight.X) / 2f, 3);
            Assert.Equal(5.5f, (q.TopRight.Y + q.BottomRight.Y) / 2f, 3);
        }
    }

    [Fact]
    public void AFlameStandsUpItsPlumeLeansWithTheWindAndADegenerateOneIsTransparent()
    {
        DivuvoEffectQuad q = DivuvoSourceEffectShapes.Flame(new Vector2(0f, 0f), new Vector2(0f, 1f), wind: 0.3f, scale: 1f, seed: 0f, npc: false, slot: 0,
            windLean: 0.6f, z: 0f);
        // With a scale of 1 and a seed of 0 the flame is 0.75 of full size: 4.5375 to each side,
        // from 0.99 below its base to 7.26 above it.
        float s = 0.75f;
        Assert.Equal(6.05f * s, q.TopLeft.X * -1f, 3);
        Assert.Equal(-0.12f * 11f * s, q.BottomLeft.Y, 3);
        Assert.Equal(0.88f * 11f * s, q.TopLeft.Y, 3);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), q.Uv0TopLeft);
        // The lean works out as 2.475 / 4.5375, about 0.545, so this wind also tests the clamp to
        // 0.5.
        Assert.Equal(Math.Clamp(11f * s * 0.3f / (6.05f * s), -0.5f, 0.5f), q.Uv1TopLeft.X, 4);

        DivuvoEffectQuad npc = DivuvoSourceEffectShapes.Flame(Vector2.Zero, new Vector2(0f, 1f), 0f, 1f, 0f, npc: true, slot: 0, windLean: 0.6f, z: 0f);
        Assert.Equal(0.2f * 6.05f * s, -npc.TopLeft.X, 3);

        // A plume of zero length has no direction to stand along. The corners collapse onto the
        // base and the colour is cleared, instead of a division by zero spreading NaN.
        DivuvoEffectQuad none = DivuvoSourceEffectShapes.Flame(new Vector2(2f, 3f), Vector2.Zero, 0f, 1f, 0.5f, false, 0, 0.6f, 0.1f);
        Assert.Equal(new Vector3(2f, 3f, 0.1f), none.TopRight);
        Assert.Equal(Vector4.Zero, none.Colour);
    }

    /// <summary>
    /// A right angle stretches the half width of 0.5 to about 0.707 so that the outer corner
    /// closes. In a reversal the two directions cancel out and give no mitre, so the plain width is
    /// used.
    /// </summary>
    [Theory]
    [InlineData("straight on", 1f, 0f, 1f, 0f, 1f)]
    [InlineData("a right angle", 0f, 1f, 1f, 0f, 1.41421f)]
    [InlineData("a near reversal", -1f, 0f, 1f, 0f, 1f)]
    public void AnArcJointIsMitredAndStretchedAtMostTwoAndAHalfTimes(string _, float inX, float inY, float outX, float outY, float stretch)
    {
        Vector2 edge = DivuvoSourceEffectShapes.ArcJointEdge(new Vector2(inX, inY), new Vector2(outX, outY), 0.5f);
        Assert.Equal(0.5f * stretch, edge.Length(), 3);
    }

    [Fact]
    public void FireballsTurnByTheirSeedAndGrowWhileMistStaysUpright()
    {
        var fire = new ExplosionRenderSpec { BlastStyle = 1, QuadRadius = 4f, VariantSeed = 0.25f, Progress = 0.5f, CenterX = 10f };
        DivuvoEffectQuad q = DivuvoSourceEffectShapes.Explosion(fire, slot: 0, fireballGrowth: 0.6f, z: 0f);
        // Halfway through its progress the fireball has had half its growth: 4 * 1.25 * 1.3 = 6.5.
        // The distance from centre to corner is tested because the turn by the seed does not
        // change it.
        float r = 4f * 1.25f * (0.5f * 0.6f + 1f);
        Assert.Equal(r * MathF.Sqrt(2f), Vector3.Distance(q.TopLeft, new Vector3(10f, 0f, 0f)), 3);
        Assert.Equal(new Vector4(0f, 1f, 0.5f, 0f), q.Uv1TopLeft);

        var mist = fire with { BlastStyle = 2 };
        DivuvoEffectQuad m = DivuvoSourceEffectShapes.Explosion(mist, 1, 0.6f, 0f);
        // Mist neither turns nor grows, so its corner lies exactly one radius of 4 to the left of
        // and above the centre at 10.
        Assert.Equal(new Vector3(6f, 4f, 0f), m.TopLeft);
        Assert.Equal(new Vector4(0f, 2f, 0.5f, 1f), m.Uv1TopLeft);
        Assert.Equal(3f, DivuvoSourceEffectShapes.Explosion(fire with { BlastStyle = 3, VariantSeed = 0.7f }, 0, 0f, 0f).Uv1TopLeft.Y);
        Assert.Equal(3f, DivuvoSourceEffectShapes.Explosion(fire with { BlastStyle = 3, VariantSeed = 0.7f }, 0, 0f, 0f).Uv1TopLeft.X);
        Assert.Throws<InvalidOperationException>(() => DivuvoSourceEffectShapes.Explosion(fire with { BlastStyle = 4 }, 0, 0f, 0f));

        // The reach assumes full growth plus a tenth, 4 * 1.25 * 1.6 * 1.1 = 8.8, whereas mist
        // reaches just its own radius.
        Assert.Equal(4f * 1.25f * 1.6f * 1.1f, DivuvoGpuExplosions.FireballReach(4f, 1, 0.6f), 4);
        Assert.Equal(10f, DivuvoGpuExplosions.FireballReach(10f, 2, 0.6f));
    }

    [Fact]
    public void AJetWithoutPlumeIsATransparentPoint()
    {
        DivuvoEffectQuad q = DivuvoSourceEffectShapes.Jet(new JetFlameRenderSpec { BaseCenterX = 1f, BaseCenterY = 2f }, 0, 0f);
        Assert.Equal(Vector4.Zero, q.Colour);
        (Vector2 direction, float length, float halfWidth) = DivuvoSourceEffectShapes.JetShape(new Vector2(0f, 4f));
        Assert.Equal((new Vector2(0f, 1f), 24f, 3f * MathF.Sqrt(2f)), (direction, length, halfWidth));
    }

    [Fact]
    public void EachShipOwnsABandOfSortingOrdersAndASliceOfDepth()
    {
        // Both values fit a start of 9 and a band of 11 orders for each ship: 9 + 3 = 12 and 9 +
        // 11 + 10 = 30. An order of 11 would fall into the next ship's band, so it is refused.
        Assert.Equal(12, DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(0, 3));
        Assert.Equal(30, DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(1, 10));
        Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(2, 0));
        Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(0, 11));
        Assert.Equal(1f, DivuvoWorldRenderProfile.CalculateShipWorldDepth(0, 1, 0f, 0, 0));
        // Here the sum is 1 - 0.25 * 4.5 - 0.25 * 2 = -0.625.
        Assert.Equal(1f - 2f / 8f * (0.5f + 4f) - 2f / 8f * 2f, DivuvoWorldRenderProfile.CalculateShipWorldDepth(1, 2, 2f, 5, 3), 5);
        // A ship index must be below the ship count, so index 1 with a single ship throws.
        Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipWorldDepth(1, 1, 0f, 0, 0));
        Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipWorldDepth(0, 1, 4f, 0, 3));
    }
}
