using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The pictures painted for the stick, the action hint and the saucer's icon: their soft edges sit at the
/// radii they are drawn for, halves round to the even byte, and the ellipse distance the saucer's outline is painted
/// with finds the nearest point of the ellipse.</summary>
public sealed class HelicopterSpriteTexelTests
{
    [Theory]
    // distance from the centre, ring thickness (0 is the disc), alpha
    [InlineData(0f, 0f, 255)]
    [InlineData(62f, 0f, 255)]
    [InlineData(62.5f, 0f, 128)]
    [InlineData(63f, 0f, 0)]
    [InlineData(80f, 0f, 0)]
    [InlineData(0f, 0.09f, 0)]
    [InlineData(56.875f, 0.09f, 128)]
    [InlineData(60f, 0.09f, 255)]
    [InlineData(62.5f, 0.09f, 128)]
    public void DiscAndRingEdgesAreHalfCoveredAtTheirRadii(float r, float thickness, int alpha) =>
        Assert.Equal(alpha, (int)MathF.Round(255f * DivuvoHelicopterSprites.DiscCover(r, thickness), MidpointRounding.ToEven));

    [Fact]
    public void TheDiscAndRingPicturesAreWhiteWithTheirCoverInAlpha()
    {
        byte[] disc = DivuvoHelicopterSprites.Make(0f), ring = DivuvoHelicopterSprites.Make(0.09f);
        Assert.Equal(DivuvoHelicopterSprites.Size * DivuvoHelicopterSprites.Size * 4, disc.Length);
        int centre = ((63 * DivuvoHelicopterSprites.Size) + 63) * 4;
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, disc[centre..(centre + 4)]);
        Assert.Equal(new byte[] { 255, 255, 255, 0 }, ring[centre..(centre + 4)]);
        Assert.Equal(0, disc[3]);
        // The texel in row 63, column 4 is 59.5 texels from the centre: inside the ring's band.
        Assert.Equal(255, ring[((63 * DivuvoHelicopterSprites.Size) + 4) * 4 + 3]);
    }

    [Theory]
    [InlineData(50f, 255, 255)]
    [InlineData(60f, 10, 40)]
    [InlineData(40f, 10, 40)]
    [InlineData(70f, 10, 0)]
    public void TheHintRingIsWhiteAtRadiusFiftyWithADarkHalo(float r, int grey, int alpha) =>
        Assert.Equal(((byte)grey, (byte)alpha), DivuvoHelicopterSprites.HintTexel(r));

    [Theory]
    [InlineData(0f, 0f, 29f)]
    [InlineData(0f, 40f, 11f)]
    [InlineData(120f, 0f, 16f)]
    [InlineData(-120f, 0f, 16f)]
    [InlineData(104f, 0f, 0f)]
    [InlineData(0f, -29f, 0f)]
    public void EllipseDistanceFindsTheNearestPointOfTheEllipse(float x, float y, float distance) =>
        Assert.Equal(distance, DivuvoHelicopterSprites.EllipseDistance(x, y, 104f, 29f), 2);

    [Fact]
    public void APointOnTheEllipseAnywhereIsAtDistanceZero()
    {
        for (float t = 0f; t < MathF.Tau; t += 0.37f)
        {
            Assert.InRange(DivuvoHelicopterSprites.EllipseDistance(104f * MathF.Cos(t), 29f * MathF.Sin(t), 104f, 29f), 0f, 0.05f);
        }
    }

    [Theory]
    // x from the middle, y from the bottom, cover
    [InlineData(0f, 109f, 1f)]
    [InlineData(48f, 109f, 1f)]
    [InlineData(0f, 81f, 1f)]
    [InlineData(0f, 175.88371f, 1f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(120f, 240f, 0f)]
    public void TheSaucerShowsItsRimDomeAndWindows(float x, float y, float cover) =>
        Assert.Equal(cover, DivuvoHelicopterSprites.SaucerCover(x, y), 3);
}
