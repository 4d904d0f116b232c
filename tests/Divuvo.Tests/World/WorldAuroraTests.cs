using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The aurora's rhythm and strength: a quiet glow before the first breakup, the breakup's burst curve, and
/// the same state for the same seed and time whatever was asked before.</summary>
public sealed class WorldAuroraTests
{
    private static readonly DivuvoWorldAurora Aurora = DivuvoWorlds.Antarctica.Aurora!;

    [Fact]
    public void BeforeTheFirstBreakupTheAuroraGlowsQuietlyAndItsPhasesRunSteadily()
    {
        var rhythm = new DivuvoWorldAuroraRhythm(Aurora);
        DivuvoWorldAuroraRhythm.Breakup first = rhythm.Get(0);
        Assert.InRange(first.Start, Aurora.FirstBreakupSeconds, Aurora.FirstBreakupSeconds + Aurora.FirstBreakupSpread);
        DivuvoWorldAuroraRhythm.State s = rhythm.At(4.0, 11);
        Assert.Equal((0f, 0f, 0f, 0.5f, 0.1f, 1f, -1), (s.Activity, s.Burst, s.Patches, s.Center, s.Spread, s.Gain, s.Breakup));
        Assert.Equal(0.55f * 4f, s.RayPhase, 5);
        Assert.Equal(0.25f * 4f, s.FlickerPhase, 5);
        // A time that is not a number or below 0 counts as 0.
        Assert.Equal(rhythm.At(0, 11), rhythm.At(double.NaN, 11));
        Assert.Equal(rhythm.At(0, 11), rhythm.At(-3, 11));
    }

    [Fact]
    public void ABreakupBurstsOnlyBetweenItsRiseAndItsEndAndItsIntegralIsItsTotal()
    {
        var rhythm = new DivuvoWorldAuroraRhythm(Aurora);
        rhythm.At(0, 5);
        for (int n = 0; n < 5; n++)
        {
            DivuvoWorldAuroraRhythm.Breakup b = rhythm.Get(n);
            Assert.Equal(0f, DivuvoWorldAuroraRhythm.BurstAt(b, b.Rise - 0.01f));
            Assert.Equal(1f, DivuvoWorldAuroraRhythm.BurstAt(b, b.Rise + 1.2f + b.Hold * 0.5f));
            Assert.Equal(0f, DivuvoWorldAuroraRhythm.BurstAt(b, b.BurstEnd + 0.01f));
            Assert.Equal(b.BurstTotal, DivuvoWorldAuroraRhythm.BurstIntegral(b, b.BurstEnd + 5f), 4);
            if (n > 0)
            {
                Assert.True(b.Start >= rhythm.Get(n - 1).Start + Aurora.BreakupGapSeconds);
            }
            DivuvoWorldAuroraRhythm.State during = rhythm.At(b.Start + b.Rise + 1.2f + b.Hold * 0.5f, 5);
            Assert.Equal(n, during.Breakup);
            Assert.Equal(1f, during.Burst);
            Assert.InRange(during.Gain, Aurora.BreakupGainMin, Aurora.BreakupGainMax);
        }
    }

    [Fact]
    public void TheSameSeedAndTimeGiveTheSameStateAfterAnyHistory()
    {
        var fresh = new DivuvoWorldAuroraRhythm(Aurora);
        var used = new DivuvoWorldAuroraRhythm(Aurora);
        var times = new[] { 30.0, 500.0, 12.5, 900.0, 75.25, 75.25, 0.0, 2000.0 };
        foreach (double t in times)
        {
            used.At(t * 1.7, 99);
            used.At(t, 3);
        }
        foreach (double t in times)
        {
            DivuvoWorldAuroraRhythm.State a = fresh.At(t, 3);
            DivuvoWorldAuroraRhythm.State b = used.At(t, 3);
            Assert.Equal(a, b);
            Assert.InRange(a.RayPhase, 0f, 256f);
            Assert.True(a.RayPhase < 256f);
        }
        // Another seed tells another story.
        var other = new DivuvoWorldAuroraRhythm(Aurora);
        other.At(0, 4);
        Assert.NotEqual(fresh.Get(0).Start, other.Get(0).Start);
    }

    [Theory]
    // phase in double precision, the float the shader gets
    [InlineData(3.5, 3.5f)]
    [InlineData(-3.0, 253f)]
    [InlineData(256.0, 0f)]
    // A remainder a hair below 256 rounds up to 256 as a float; it is the phase 0.
    [InlineData(255.9999999, 0f)]
    [InlineData(767.99999999, 0f)]
    [InlineData(-1e-9, 0f)]
    public void WrappedPhasesStayBelow256AsFloats(double phase, float expected)
    {
        float wrapped = DivuvoWorldAuroraRhythm.WrapToSingle(phase);
        Assert.Equal(expected, wrapped);
        Assert.InRange(wrapped, 0f, 255.99998f);
    }

    [Fact]
    public void AQuietAuroraAtAPhaseSeamGivesPhasesBelow256()
    {
        // No breakup for a long while, so the phases run at their plain rates: 0.25 a second reaches 256 at 1024 s.
        var rhythm = new DivuvoWorldAuroraRhythm(new DivuvoWorldAurora { FirstBreakupSeconds = 5000f, FirstBreakupSpread = 0f });
        DivuvoWorldAuroraRhythm.State s = rhythm.At(1023.9999999, 7);
        Assert.Equal(-1, s.Breakup);
        Assert.True(s.FlickerPhase < 256f, $"flicker phase {s.FlickerPhase:R}");
        Assert.Equal(0f, s.FlickerPhase);
        Assert.Equal((float)(0.55 * 1023.9999999 % 256.0), s.RayPhase);
    }

    [Theory]
    // daylight, storm light, strength (Antarctica: night 1, twilight 0.85 at daylight S(0.42) = 0.381, day 0)
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.381f, 1f, 0.85f)]
    [InlineData(1f, 1f, 0f)]
    // A storm light of 0.75 or less puts it out; half way there it glows at half.
    [InlineData(0f, 0.75f, 0f)]
    [InlineData(0f, 0.875f, 0.5f)]
    [InlineData(0f, -2f, 0f)]
    public void TheAuroraGlowsByNightAndTwilightAndFadesUnderCloud(float daylight, float stormLight, float strength) =>
        Assert.Equal(strength, DivuvoWorldPolarPresentation.AuroraStrength(Aurora, DivuvoWorlds.Antarctica.Sky, daylight, stormLight), 2);
}
