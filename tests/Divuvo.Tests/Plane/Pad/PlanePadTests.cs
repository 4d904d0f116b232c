using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The wind key's gust as the plane's flight law feels it on top of the world's wind: 18.9 m/s along x
/// reached over its short front, held for three seconds, falling straight back over 0.8 s.</summary>
public sealed class PlanePadTests
{
    [Theory]
    [InlineData(-1f, 0f)] // none blowing
    [InlineData(0.03f, 9.45f)] // half way up its front
    [InlineData(0.06f, 18.9f)]
    [InlineData(2.99f, 18.9f)]
    [InlineData(3.4f, 9.45f)] // half way back
    [InlineData(3.8f, 0f)] // over
    [InlineData(5f, 0f)]
    public void TheGustBlowsForThreeSecondsAndFallsBack(float since, float air) =>
        Assert.Equal(air, DivuvoPlanePad.FeelGustAir(DivuvoPlaneGustKind.Gust, since), 2);

    /// <summary>A wind press blows by the sky layer the plane is in: an updraft in the clear air above the low clouds,
    /// the jet stream from the airliners' band up, a plain gust at the waves, under and in the clouds and in the icy
    /// deck; the updraft and the jet stream blow longer.</summary>
    [Theory]
    [InlineData(0f, DivuvoPlaneGustKind.Gust, 3.8f)]
    [InlineData(120f, DivuvoPlaneGustKind.Gust, 3.8f)] // in the low cloud deck
    [InlineData(145f, DivuvoPlaneGustKind.Updraft, 5.2f)] // the floor of the clear air above it
    [InlineData(203.9f, DivuvoPlaneGustKind.Updraft, 5.2f)]
    [InlineData(230f, DivuvoPlaneGustKind.Gust, 3.8f)] // the icy deck
    [InlineData(263f, DivuvoPlaneGustKind.Jet, 6.8f)]
    [InlineData(590f, DivuvoPlaneGustKind.Jet, 6.8f)]
    public void AWindPressBlowsByTheLayerThePlaneIsIn(float height, DivuvoPlaneGustKind kind, float left)
    {
        Assert.Equal(kind, DivuvoPlanePad.GustKindAt(height));
        Assert.Equal(left, DivuvoPlanePad.GustLength(kind).Left, 3);
        Assert.True(DivuvoPlanePad.GustLength(kind).Runs > DivuvoPlanePad.GustLength(kind).Left);
    }

    /// <summary>An updraft moves no air along x (it lifts the plane instead, rising to 8 m/s over 1.2 s and fading
    /// over four); the jet stream's air swells to 7.5 m/s and pulses, and is gone after 6.8 s.</summary>
    [Fact]
    public void AnUpdraftLiftsWithoutWindAndTheJetStreamSwellsAndPulses()
    {
        Assert.Equal(0f, DivuvoPlanePad.FeelGustAir(DivuvoPlaneGustKind.Updraft, 1f));
        Assert.Equal(8f, PlaneFlightLaw.FeelUpdraft(1.2f), 3);
        Assert.Equal(0f, PlaneFlightLaw.FeelUpdraft(5.3f), 3);
        Assert.Equal(0f, DivuvoPlanePad.FeelGustAir(DivuvoPlaneGustKind.Jet, 0f), 3);
        float at3 = 7.5f * (1f + (0.4f * MathF.Sin(4.398f * 3f)));
        Assert.Equal(at3, DivuvoPlanePad.FeelGustAir(DivuvoPlaneGustKind.Jet, 3f), 2);
        Assert.Equal(0f, DivuvoPlanePad.FeelGustAir(DivuvoPlaneGustKind.Jet, 6.9f), 3);
    }
}
