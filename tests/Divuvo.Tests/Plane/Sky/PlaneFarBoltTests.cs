using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The far lightning of a coming storm: two flashes over the sign (at its start and at 55 %), the second
/// beside the first and within the horizon's stretch, each gone after 0.55 s; struck down to the sea line under the
/// camera, and nothing drawn when that line lies above the screen; the sky greys toward 0.6 over the sign.</summary>
public sealed class PlaneFarBoltTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void ASignFlashesTwiceBesideItselfAndEachFlashFadesIn055Seconds()
    {
        var bolt = new DivuvoPlaneFarBolt();
        for (uint flight = 1; flight <= 200; flight++)
        {
            bolt.NewFlight(flight * 2654435761u);
            const float sign = 6f;
            float first = float.NaN, firstAt = -1f, secondAt = -1f, lastAlive = -1f;
            for (float t = 0f; t < sign + 2f; t += Dt)
            {
                bool on = t < sign;
                int before = bolt.Flashes;
                bolt.Step(on, on ? t / sign : 0f, Dt);
                if (bolt.Flashes == 1 && before == 0)
                {
                    (first, firstAt) = (bolt.NdcX, t);
                    Assert.InRange(first, DivuvoPlaneFarBolt.FirstFrom, DivuvoPlaneFarBolt.FirstTo);
                }
                else if (bolt.Flashes == 2 && before == 1)
                {
                    secondAt = t;
                    float step = MathF.Abs(bolt.NdcX - first);
                    Assert.InRange(bolt.NdcX, DivuvoPlaneFarBolt.SecondLow, DivuvoPlaneFarBolt.SecondHigh);
                    Assert.True(step <= DivuvoPlaneFarBolt.SecondMost + 0.0001f, $"flight {flight}: the second flash moved {step}");
                    Assert.True(step >= DivuvoPlaneFarBolt.SecondLeast - 0.0001f || bolt.NdcX is DivuvoPlaneFarBolt.SecondLow or DivuvoPlaneFarBolt.SecondHigh,
                        $"flight {flight}: the second flash stood {step} from the first");
                }

                Assert.InRange(bolt.Seed, 0f, 0.999f);
                if (bolt.Age >= 0f)
                {
                    lastAlive = t;
                }
            }

            Assert.Equal(0f, firstAt);
            Assert.Equal(DivuvoPlaneFarBolt.SecondAt * sign, secondAt, 0.05f);
            Assert.Equal(secondAt + DivuvoPlaneFarBolt.Life, lastAlive, 0.05f);
        }

        Assert.Equal(400, bolt.Total);
    }

    [Theory]
    [InlineData(45f, true)]     // the sea at the screen's foot
    [InlineData(400f, true)]    // far below the screen: struck down to its foot
    [InlineData(-100f, false)]  // the sea line above the screen: nothing to strike
    public void TheBoltStrikesDownToTheSeaLineUnderTheCamera(float cameraY, bool drawn)
    {
        var view = new DivuvoCameraFraming(0f, cameraY, 160f, 90f);
        var bolt = new DivuvoPlaneFarBolt();
        bolt.NewFlight(7u);
        Assert.False(bolt.Lay(DivuvoPlaneFarBolt.SeaClipY(view)), "no flash, no bolt");
        bolt.Step(true, 0f, Dt);
        Assert.Equal(drawn, bolt.Lay(DivuvoPlaneFarBolt.SeaClipY(view)));
        Assert.Equal(-1f, DivuvoPlaneFarBolt.SeaClipY(new DivuvoCameraFraming(0f, 45f, 160f, 90f)), 0.0001f);
    }

    [Theory]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.5f, 0.3f)]
    [InlineData(true, 1.4f, 0.6f)]
    public void TheSkyGreysTowardSixTenthsOverAComingStormsSign(bool sign, float share, float grey) =>
        Assert.Equal(grey, DivuvoPlaneSkyBackdrop.Gathering(sign, share), 4);
}
