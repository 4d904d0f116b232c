using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The wind key's gust as the world's wind: a headwind of 18.9 m/s on top of the steady wind for three
/// seconds, falling straight back over 0.8 s.</summary>
public sealed class PlanePadTests
{
    [Theory]
    [InlineData(-1f, -8f)] // none blowing
    [InlineData(0f, -76.04f)] // the blow, against the plane flying to the right
    [InlineData(2.99f, -76.04f)]
    [InlineData(3.4f, -42.02f)] // half way back
    [InlineData(3.8f, -8f)] // over
    public void TheGustIsAHeadwindThatFallsBack(float since, float kmh) => Assert.Equal(kmh, DivuvoPlanePad.GustWind(since, -8f), 2);

    [Fact]
    public void AGustInATailwindWorldStillBlowsAgainstThePlane() => Assert.Equal(8f - 68.04f, DivuvoPlanePad.GustWind(1f, 8f), 2);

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

    /// <summary>An updraft sends no headwind (it lifts the plane instead, rising to 8 m/s over 1.2 s and fading over
    /// four); the jet stream's headwind swells to 7.5 m/s and pulses, and is gone after 6.8 s.</summary>
    [Fact]
    public void AnUpdraftLiftsWithoutWindAndTheJetStreamSwellsAndPulses()
    {
        Assert.Equal(-8f, DivuvoPlanePad.KindWind(DivuvoPlaneGustKind.Updraft, 1f, -8f));
        Assert.Equal(8f, PlaneFlightLaw.FeelUpdraft(1.2f), 3);
        Assert.Equal(0f, PlaneFlightLaw.FeelUpdraft(5.3f), 3);
        Assert.Equal(-8f, DivuvoPlanePad.KindWind(DivuvoPlaneGustKind.Jet, 0f, -8f), 3);
        float at3 = -8f - (7.5f * (1f + (0.4f * MathF.Sin(4.398f * 3f))) * 3.6f);
        Assert.Equal(at3, DivuvoPlanePad.KindWind(DivuvoPlaneGustKind.Jet, 3f, -8f), 2);
        Assert.Equal(-8f, DivuvoPlanePad.KindWind(DivuvoPlaneGustKind.Jet, 6.9f, -8f), 3);
        Assert.Equal(DivuvoPlanePad.GustWind(1f, -8f), DivuvoPlanePad.KindWind(DivuvoPlaneGustKind.Gust, 1f, -8f));
    }
}
