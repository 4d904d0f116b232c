/*
 * Checks the synthesised helicopter sounds in two layers. The sample makers are called directly
 * and their arrays compared for length, range, seam and repeatability, with no audio device opened
 * by the tests. The mixer's voice levels are then stepped by hand with fixed time steps, so the
 * expected levels follow from rate times elapsed time. The last test flies a whole helicopter
 * against fakes and reads the same levels through its audio.
 */
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The synthesised rotor loop and knock: their lengths, the seam, and the same samples in every run.</summary>
public sealed class HelicopterSoundTests
{
    /// <summary>
    /// The seam takes 0.02 s off two seconds: 88200 - 882 = 87318 at 44100, and 96000 - 960 = 95040
    /// at 48000.
    /// </summary>
    [Theory]
    [InlineData(44100, 87318)]
    [InlineData(48000, 95040)]
    public void RotorLoop_HasTwoSecondsLessTheSeam(int rate, int samples) =>
        Assert.Equal(samples, DivuvoHelicopterSounds.RotorSamples(rate).Length);

    [Fact]
    public void RotorLoop_IsTheSameEveryTimeStaysInRangeAndRunsItsEndIntoItsStart()
    {
        float[] a = DivuvoHelicopterSounds.RotorSamples(44100);
        float[] b = DivuvoHelicopterSounds.RotorSamples(44100);
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // A silent clip would pass the range and seam checks, so one sample must exceed 0.2.
        Assert.True(a.Any(s => MathF.Abs(s) > 0.2f), "audible");
        // Across the loop point the wave changes no more than it does between two neighbours inside the clip.
        float jump = MathF.Abs(a[0] - a[^1]);
        // Holds the largest step between neighbours, not an average, so the seam may be as steep
        // as the steepest place inside the clip.
        float typical = 0f;
        for (int i = 1; i < a.Length; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(a[i] - a[i - 1]));
        }

        Assert.True(jump <= typical, "no click at the seam: " + jump + " > " + typical);
    }

    [Fact]
    public void BayKnock_Has7056SamplesStartsSilentAndRepeatsByName()
    {
        float[] knock = DivuvoHelicopterSounds.KnockSamples(44100, "HelicopterBay", 190f, 90f, 0.16f, 0.25f, 0.8f);
        // 0.16 s at 44100 samples a second is 7056.
        Assert.Equal(7056, knock.Length);
        Assert.Equal(0f, knock[0]);
        Assert.Equal(knock, DivuvoHelicopterSounds.KnockSamples(44100, "HelicopterBay", 190f, 90f, 0.16f, 0.25f, 0.8f));
        // The name alone differs here, so it must feed the samples.
        Assert.NotEqual(knock, DivuvoHelicopterSounds.KnockSamples(44100, "ClawKnock", 190f, 90f, 0.16f, 0.25f, 0.8f));
        // 0.00001 s is 0.44 of a sample, yet the clip still holds one.
        Assert.Single(DivuvoHelicopterSounds.KnockSamples(44100, "Tiny", 190f, 90f, 0.00001f, 0.25f, 0.8f));
    }

    /// <summary>
    /// .NET seeds string.GetHashCode anew in each process, so a hash built on it could not match a
    /// constant. The constant exceeds int.MaxValue, hence the unchecked cast.
    /// </summary>
    [Fact]
    public void StableHash_DoesNotDependOnTheProcess() =>
        Assert.Equal(unchecked((int)0x811C9DC5u), DivuvoHelicopterSounds.StableHash(""));

    /// <summary>
    /// A straight line through the first two rows gives 0.32 at -5 and 1.40 at 4, so the last two
    /// rows pin the limits 0.6 and 1.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.92f)]
    [InlineData(1f, 1.04f)]
    [InlineData(-5f, 0.6f)]
    [InlineData(4f, 1.25f)]
    public void RotorPitch_FollowsTheRotorRateWithinItsRange(float rate, float pitch) =>
        Assert.Equal(pitch, DivuvoHelicopterAudio.RotorPitch(rate), 4);

    [Fact]
    public void NoiseLoops_RepeatBySeedStayInRangeAndDifferBetweenVoices()
    {
        float[] fire = DivuvoHelicopterSounds.NoiseLoopSamples(44100, 180f, 0.93f, 11);
        Assert.Equal(fire, DivuvoHelicopterSounds.NoiseLoopSamples(44100, 180f, 0.93f, 11));
        Assert.NotEqual(fire, DivuvoHelicopterSounds.NoiseLoopSamples(44100, 180f, 0.93f, 12));
        Assert.Equal(44100 - 882, fire.Length);
        Assert.All(fire, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void TheVoicesEaseAtTheirRatesAndTheSaucerSilencesTheRotor()
    {
        using var audio = new DivuvoHelicopterAudio();
        // Ten steps of 0.01 s make 0.1 s: the rotor rises 2.5 a second to 0.25, the fire 1.5 a
        // second to 0.15, and the whirl is already full.
        for (int i = 0; i < 10; i++)
        {
            audio.Update(1f, 1f, fire: true, whirl: true, held: false, 0.01f);
        }

        (float rotor, float fire, float whirl, _, _, _) = audio.Levels;
        Assert.Equal(0.25f, rotor, 3);
        Assert.Equal(0.15f, fire, 3);
        Assert.Equal(1f, whirl, 3);
        audio.Update(1f, 1f, fire: true, whirl: false, held: true, 0.1f);
        // The whirl falls more slowly than it rose: 1 - 0.2 after 0.1 s, or 2 a second.
        Assert.Equal(0.8f, audio.Levels.Whirl, 3);
        Assert.Equal(0f, audio.Levels.Rotor, 3);

        audio.UpdateUfo(1f, 1f, 1.6f, 0f, 1f, fire: false, held: false, 0.1f);
        Assert.Equal(0.25f, audio.Levels.Hum, 3);
        Assert.Equal(0.6f, audio.Levels.Beam, 3);
        audio.ClawGrab();
        audio.UfoArrive();
        // Both one-shots are counted, but the name kept is the latest one's.
        Assert.Equal((2, "SaucerArrive"), (audio.OneShots, audio.LastOneShot));
    }

    /// <summary>In flight the saucer hums and never beats a rotor; a helicopter beats its rotor and does not hum.</summary>
    [Theory]
    [InlineData("ufo")]
    [InlineData("dostavka")]
    public void AFlownSaucerHumsWhereAHelicopterBeatsItsRotor(string kind)
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.SetKind(DivuvoHelicopterKind.ById(kind));
        heli.Rent.StartOf(kind, 3600);
        Assert.True(HelicopterFrames.RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        bool saucer = kind == "ufo";
        Assert.True(HelicopterFrames.RunUntil(heli, host, snapshot, () => (saucer ? heli.Audio!.Levels.Hum : heli.Audio!.Levels.Rotor) > 0.9f, 10 * 60) > 0,
            "the voice of the kind at full level: " + heli.Audio!.Levels);
        // Compared exactly: the other kind's voice must not have started, not merely be quiet.
        Assert.Equal(0f, saucer ? heli.Audio.Levels.Rotor : heli.Audio.Levels.Hum);
    }
}
