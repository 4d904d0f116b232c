/*
 * Drives the mixer offline with clips whose levels are known by arithmetic, and checks what comes
 * out of the bus meters and the output tap. Most tests build a mixer, start voices through Voice,
 * and step time with RenderSeconds, which renders and measures just that stretch. Successive
 * renders therefore form one timeline, and many tests render a short piece first so that the start
 * is left out of the measurement. The later tests compare whole buffers, read the tap's ring
 * directly, and check allocation and limiting.
 */
using Divuvo.Engine.Audio;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Audio;

/// <summary>A second of the mix with known voices: levels per bus, ducking, the low-pass, pan, and silence.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AudioMixerTests
{
    private const int Rate = 48000;

    /// <summary>
    /// Makes a mono clip, by default at 22050 Hz against the mixer's 48000, so most tests go
    /// through rate conversion too. A one-second clip of a whole-numbered pitch holds whole cycles
    /// and loops without a click.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds, float amplitude = 1f, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        }
        return new AudioClip($"sine {hz}", s, rate, 1);
    }

    /// <summary>
    /// The start frame is noted before rendering, so the level covers only the frames added by this
    /// call. The buffer is interleaved stereo, hence twice the frame count.
    /// </summary>
    private static AudioLevel RenderSeconds(AudioMixer mixer, float seconds)
    {
        long from = mixer.FramesMixed;
        var buffer = new float[(int)(seconds * Rate) * 2];
        mixer.Render(buffer);
        return mixer.Tap.Measure(from, (int)(seconds * Rate));
    }

    /// <summary>
    /// The voice is already playing when returned, and loops by default so that it outlasts its
    /// clip in long renders.
    /// </summary>
    private static AudioSource Voice(AudioMixer mixer, AudioClip clip, int bus, float volume, bool loop = true)
    {
        AudioSource s = mixer.CreateSource("voice", bus);
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.Play();
        return s;
    }

    /// <summary>
    /// The expected amplitude is bus volume times voice volume, as in 0.5 × 0.5 = 0.25. A second
    /// voice on bus 2 shows that bus 1's volume leaves its neighbour alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void EachBusGivesItsVoicesAtItsVolume(float busVolume, float voiceVolume, float expectedAmplitude)
    {
        var mixer = new AudioMixer(Rate, busCount: 3);
        mixer.Bus(1).Volume = busVolume;
        Voice(mixer, Sine(441f, 1f), bus: 1, voiceVolume);
        Voice(mixer, Sine(882f, 1f), bus: 2, 0.3f);

        RenderSeconds(mixer, 0.05f);
        // Clears what the meters gathered in the first 0.05 s, so they cover the same second as
        // the tap's level.
        mixer.ResetMeters();
        AudioLevel level = RenderSeconds(mixer, 1f);

        // A sine's root mean square is its amplitude over the square root of two.
        float expected = expectedAmplitude / MathF.Sqrt(2f);
        // The extra 1e-4 gives the row with the bus at 0 a range to fall in, since 3% of nothing
        // is nothing.
        Assert.InRange(mixer.Bus(1).MeterRms, expected * 0.97f - 1e-4f, expected * 1.03f + 1e-4f);
        Assert.InRange(mixer.Bus(2).MeterRms, 0.3f / MathF.Sqrt(2f) * 0.97f, 0.3f / MathF.Sqrt(2f) * 1.03f);
        // Bus 0 has no voice of its own and must read 0, so its meter may not include what the
        // other buses play.
        Assert.Equal(0f, mixer.Bus(0).MeterRms);
        // Two sines of different pitch add in power.
        float both = MathF.Sqrt(expected * expected + 0.3f * 0.3f / 2f);
        // For the first row that is the root of 0.125 + 0.045, about 0.41.
        Assert.InRange(level.Rms, both * 0.97f, both * 1.03f);
    }

    /// <summary>
    /// Reads the gain partway through the fall and the return, and the meters once each has
    /// settled. Bus 0 plays throughout at 0.2 to show that ducking touches only the bus it is set
    /// on.
    /// </summary>
    [Fact]
    public void ADuckedBusFallsOverItsAttackAndComesBackOverItsRelease()
    {
        var mixer = new AudioMixer(Rate, busCount: 2);
        AudioBus music = mixer.Bus(1);
        music.DuckAttackSeconds = 0.05f;
        music.DuckReleaseSeconds = 0.2f;
        Voice(mixer, Sine(441f, 1f), bus: 1, 1f);
        Voice(mixer, Sine(661.5f, 1f), bus: 0, 0.2f);
        RenderSeconds(mixer, 0.1f);

        music.Duck = 0.25f;
        mixer.ResetMeters();
        RenderSeconds(mixer, 0.05f);
        // One attack time in, an exponential approach from 1 to 0.25 stands near 0.53. A straight
        // fall finished within the attack would read 0.25 and miss the range checked below.
        float duringAttack = music.CurrentLinearGain;
        // Nine more attack times pass before the meters are reset, so the ducked level holds none
        // of the fall.
        RenderSeconds(mixer, 0.45f);
        mixer.ResetMeters();
        RenderSeconds(mixer, 0.5f);
        float ducked = music.MeterRms;
        float other = mixer.Bus(0).MeterRms;

        music.Duck = 1f;
        RenderSeconds(mixer, 0.05f);
        // A quarter of the release time in, an exponential return stands near 0.42: clearly on its
        // way, but far from 1.
        float duringRelease = music.CurrentLinearGain;
        RenderSeconds(mixer, 1.5f);
        mixer.ResetMeters();
        RenderSeconds(mixer, 0.5f);

        Assert.InRange(duringAttack, 0.3f, 0.6f);
        Assert.InRange(ducked, 0.25f / MathF.Sqrt(2f) * 0.97f, 0.25f / MathF.Sqrt(2f) * 1.03f);
        Assert.InRange(other, 0.2f / MathF.Sqrt(2f) * 0.97f, 0.2f / MathF.Sqrt(2f) * 1.03f);
        Assert.InRange(duringRelease, 0.3f, 0.7f);
        Assert.InRange(music.MeterRms, 0.97f / MathF.Sqrt(2f), 1.03f / MathF.Sqrt(2f));
    }

    /// <summary>
    /// Tones below the cut-off may lose at most 1 dB. Those three octaves above it must lose at
    /// least 24, which a first-order slope of 6 dB an octave, about 18, would not reach. A cut-off
    /// of 0 turns the filter off.
    /// </summary>
    [Theory]
    [InlineData(100f, 500f, -1f, 0.5f)]
    [InlineData(300f, 3000f, -0.5f, 0.5f)]
    [InlineData(4000f, 500f, -60f, -24f)]
    [InlineData(8000f, 1000f, -60f, -24f)]
    [InlineData(8000f, 0f, -0.5f, 0.5f)]
    public void TheBusLowPassKeepsWhatIsBelowItsCutOffAndTakesWhatIsAbove(float toneHz, float cutoffHz, float minDb, float maxDb)
    {
        var mixer = new AudioMixer(Rate, busCount: 1);
        mixer.Bus(0).LowPassHz = cutoffHz;
        // The clip is made at the mixer's own rate, so reading between samples cannot dull the
        // high tones and pass for filtering.
        Voice(mixer, Sine(toneHz, 1f, 0.5f, rate: Rate), bus: 0, 1f);
        RenderSeconds(mixer, 0.1f);
        AudioLevel level = RenderSeconds(mixer, 1f);

        // Level relative to the unfiltered tone, whose root mean square is about 0.354.
        float db = 20f * MathF.Log10(level.Rms / (0.5f / MathF.Sqrt(2f)));
        Assert.InRange(db, minDb, maxDb);
    }

    /// <summary>
    /// Pan is the offset over the half width, held within -1 and 1. The near side stays full and
    /// the far side falls in a straight line: 10 of 20 gives left 0.5, right 1, and -400 counts as
    /// fully left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(20f, 0f, 1f)]
    [InlineData(-20f, 1f, 0f)]
    [InlineData(10f, 0.5f, 1f)]
    [InlineData(-400f, 1f, 0f)]
    public void APositionedVoicePansByItsPlaceAgainstTheListener(float offsetX, float left, float right)
    {
        // The listener stands away from 0, so panning by the voice's world position alone would
        // fail.
        var mixer = new AudioMixer(Rate, busCount: 1) { ListenerX = 100f, ListenerHalfWidth = 20f };
        AudioSource s = Voice(mixer, Sine(441f, 1f), bus: 0, 0.5f);
        s.Positioned = true;
        s.WorldX = 100f + offsetX;
        RenderSeconds(mixer, 0.02f);
        AudioLevel level = RenderSeconds(mixer, 1f);

        float full = 0.5f / MathF.Sqrt(2f);
        Assert.InRange(level.RmsLeft, left * full - 0.01f, left * full + 0.01f);
        Assert.InRange(level.RmsRight, right * full - 0.01f, right * full + 0.01f);
    }

    /// <summary>
    /// Each row changes one thing on the mixer or the voice that must silence it; the name appears
    /// in the failure message.
    /// </summary>
    public static TheoryData<string, Action<AudioMixer, AudioSource>> SilencedVoices => new()
    {
        { "stopped", (_, s) => s.Stop() },
        { "paused", (_, s) => s.Pause() },
        { "volume 0", (_, s) => s.Volume = 0f },
        { "listener muted", (m, _) => m.ListenerVolume = 0f },
        { "bus at 0", (m, _) => m.Bus(0).Volume = 0f },
        { "destroyed", (_, s) => s.Destroy() },
        { "clip taken away", (_, s) => s.Clip = null },
    };

    [Theory]
    [MemberData(nameof(SilencedVoices))]
    public void AVoiceThatIsStoppedOrMutedIsSilentFromTheNextBlock(string how, Action<AudioMixer, AudioSource> silence)
    {
        var mixer = new AudioMixer(Rate, busCount: 1);
        mixer.Bus(0).DuckAttackSeconds = 0f;
        AudioSource s = Voice(mixer, Sine(441f, 1f), bus: 0, 1f);
        // Proves the voice was heard first; otherwise a mixer that never made a sound would pass.
        Assert.True(RenderSeconds(mixer, 0.1f).Rms > 0.5f);

        silence(mixer, s);
        // One block is allowed for the change to take hold. After it the peak must be exactly 0,
        // with no tolerance for a fading tail.
        RenderSeconds(mixer, AudioMixer.BlockFrames / (float)Rate);
        AudioLevel after = RenderSeconds(mixer, 1f);

        Assert.True(after.Peak == 0f, $"{how}: peak {after.Peak}");
    }

    /// <summary>
    /// The clip lasts 0.1 s, and the time heard is what remains after the start, divided by the
    /// pitch: pitch 2 gives 0.05 s, and starting at 0.04 s leaves 0.06 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f, 0.1f)]
    [InlineData(false, 2f, 0f, 0.05f)]
    [InlineData(false, 0.5f, 0f, 0.2f)]
    [InlineData(false, 1f, 0.04f, 0.06f)]
    [InlineData(true, 1f, 0f, 1f)]
    public void AVoicePlaysForItsClipsLengthOverItsPitchFromItsStartUnlessItLoops(bool loop, float pitch, float start, float heardSeconds)
    {
        var mixer = new AudioMixer(Rate, busCount: 1);
        AudioSource s = mixer.CreateSource("short", 0);
        // A constant 0.5 keeps every sounding frame above the 0.25 threshold; a sine would cross
        // zero and be undercounted.
        s.Clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 2205).ToArray(), 22050, 1);
        s.Loop = loop;
        s.Pitch = pitch;
        s.Play(start);
        long from = mixer.FramesMixed;
        RenderSeconds(mixer, 1f);

        int heard = 0;
        var tap = new float[Rate * 2];
        mixer.Tap.Copy(from, tap);
        for (int f = 0; f < Rate; f++)
        {
            heard += tap[2 * f] > 0.25f ? 1 : 0;
        }
        // The tolerance of 0.002 s is 96 frames at the mix rate.
        Assert.InRange(heard / (float)Rate, heardSeconds - 0.002f, heardSeconds + 0.002f);
        Assert.Equal(loop, s.IsPlaying);
    }

    [Fact]
    public void SeekingMovesTheVoiceAndAStereoClipKeepsItsChannels()
    {
        var mixer = new AudioMixer(Rate, busCount: 1);
        var stereo = new float[22050 * 2];
        for (int i = 0; i < 22050; i++)
        {
            // The left channel sounds only in the first half second and the right only in the
            // second half, so the channel heard tells where the voice is reading.
            stereo[2 * i] = i < 11025 ? 0.5f : 0f;
            stereo[2 * i + 1] = i < 11025 ? 0f : 0.5f;
        }
        AudioSource s = mixer.CreateSource("stereo", 0);
        s.Clip = new AudioClip("halves", stereo, 22050, 2);
        s.Play();
        s.Time = 0.75f;
        Assert.InRange(s.Time, 0.749f, 0.751f);
        // From 0.75 s this reads on to 0.95 s and stays inside the second half, so any sound on
        // the left means a failed seek or mixed-up channels.
        AudioLevel level = RenderSeconds(mixer, 0.2f);

        Assert.True(level.RmsLeft < 0.01f && level.RmsRight > 0.45f, $"left {level.RmsLeft} right {level.RmsRight}");
    }

    // A 16-bit file keeps its samples as they are: the mix of it, read between samples at an odd pitch and across
    // the loop's seam, is the very mix of a float clip holding the same values, in half the memory. A clip opened from
    // the file, decoded by its first play, mixes the same from its first block.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ASixteenBitClipMixesExactlyLikeItsFloatCopyInHalfTheBytes(int channels)
    {
        // 3000 frames at 22050 Hz and pitch 0.73 last about 0.19 s, so the 0.2 s rendered by Mix
        // crosses the loop's seam once.
        float[] samples = Enumerable.Range(0, 3000 * channels).Select(i => MathF.Sin(i * 0.037f) * (i % 7 == 0 ? -1f : 0.8f)).ToArray();
        byte[] wave = WavFile.EncodePcm16(samples, 22050, channels);
        AudioClip pcm = WavFile.Decode("pcm", wave);
        // Built from the decoded samples, which already carry the 16-bit rounding; the unrounded
        // originals could not match exactly.
        var floats = new AudioClip("floats", pcm.Samples, 22050, channels);
        string file = Path.Combine(Path.GetTempPath(), "divuvo-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, wave);
        AudioClip opened = WavFile.Open("opened", file);

        float[] Mix(AudioClip clip)
        {
            var mixer = new AudioMixer(Rate, busCount: 1);
            AudioSource s = Voice(mixer, clip, 0, 0.7f);
            s.Pitch = 0.73f;
            s.Pan = -0.4f;
            var buffer = new float[Rate / 5 * 2];
            mixer.Render(buffer);
            return buffer;
        }

        float[] fromPcm = Mix(pcm), fromFloats = Mix(floats);
        // Two silent mixes would also be equal, so the mix must first be shown to hold sound.
        Assert.Contains(fromPcm, v => MathF.Abs(v) > 0.1f);
        Assert.Equal(fromFloats, fromPcm);
        Assert.Equal(floats.SampleBytes / 2, pcm.SampleBytes);
        // Must come before the mix of the opened clip, whose first play decodes it; its byte count
        // is compared only afterwards.
        Assert.False(opened.IsDecoded);
        Assert.Equal(fromFloats, Mix(opened));
        Assert.Equal(pcm.SampleBytes, opened.SampleBytes);
        File.Delete(file);
    }

    // A ring of 100 frames after 250 written holds frames 150 to 249 at ring places 50..99 then 0..49: a read across
    // that seam, one reaching back past what is kept and one reaching past what is written each get exactly the frames
    // held, in their places, both channels and each alone.
    [Theory]
    [InlineData(180, 64, 180, 244)]
    [InlineData(100, 80, 150, 180)]
    [InlineData(230, 40, 230, 250)]
    [InlineData(260, 10, 0, 0)]
    public void TheTapReadsTheFramesItStillHoldsAcrossTheRingsSeam(long from, int frames, long heldFrom, long heldTo)
    {
        // Written in six blocks of 37 frames and one of 28. The third covers frames 74 to 110, so
        // writes cross the ring's end as well as reads.
        var tap = new AudioOutputTap(new object(), 100);
        var block = new float[74];
        for (long written = 0; written < 250;)
        {
            int n = (int)Math.Min(37, 250 - written);
            for (int i = 0; i < n; i++)
            {
                // Each sample carries its own frame number, negated on the right, so a wrong value
                // shows which frame and channel it came from.
                block[2 * i] = written + i;
                block[(2 * i) + 1] = -(written + i);
            }

            tap.Write(block.AsSpan(0, 2 * n));
            written += n;
        }

        var stereo = new float[2 * frames];
        var left = new float[frames];
        var right = new float[frames];
        // NaN marks places the tap must leave untouched, and Assert.Equal counts NaN as equal to
        // NaN.
        Array.Fill(stereo, float.NaN);
        Array.Fill(left, float.NaN);
        Array.Fill(right, float.NaN);
        int expected = (int)(heldTo - heldFrom);
        Assert.Equal(expected, tap.Copy(from, stereo));
        Assert.Equal(expected, tap.CopyChannel(from, 0, left));
        Assert.Equal(expected, tap.CopyChannel(from, 1, right));
        for (int i = 0; i < frames; i++)
        {
            long f = from + i;
            bool held = f >= heldFrom && f < heldTo;
            // A missing start leaves a gap instead of shifting the rest: reading 80 frames from
            // 100 returns 30, and they land at places 50 to 79.
            Assert.Equal(held ? f : float.NaN, stereo[2 * i]);
            Assert.Equal(held ? -f : float.NaN, stereo[(2 * i) + 1]);
            Assert.Equal(held ? f : float.NaN, left[i]);
            Assert.Equal(held ? -f : float.NaN, right[i]);
        }
    }

    /// <summary>
    /// The voices differ in place, filter and pitch, and two buses filter or duck, so the count
    /// covers those paths as well as plain mixing.
    /// </summary>
    [Fact]
    public void MixingSixtyFourVoicesAllocatesNothing()
    {
        var mixer = new AudioMixer(Rate, busCount: 8);
        AudioClip clip = Sine(330f, 0.5f, 0.1f);
        for (int i = 0; i < 64; i++)
        {
            AudioSource s = Voice(mixer, clip, bus: i % 8, 0.2f);
            s.Positioned = i % 2 == 0;
            s.WorldX = i;
            s.LowPassHz = i % 3 == 0 ? 2000f : 0f;
            s.Pitch = 0.8f + i * 0.01f;
        }
        mixer.Bus(3).LowPassHz = 800f;
        mixer.Bus(4).Duck = 0.3f;
        var buffer = new float[1024 * 2];
        // A first render outside the measurement keeps one-time set-up out of the count.
        mixer.Render(buffer);

        long allocated = SteadyAllocation.LeastOf(() =>
        {
            // 47 buffers of 1024 frames make about one second of sound.
            for (int i = 0; i < 47; i++)
            {
                mixer.Render(buffer);
            }
        });

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if voices had been dropped, so all 64 must still be active.
        Assert.Equal(64, mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Eight equal full-scale sines start together and add up to a peak of 8. The result must stay
    /// within 1, yet reach 0.95, so a limiter that turns the mix down too far fails too.
    /// </summary>
    [Fact]
    public void TheLimiterKeepsAnOverloadedMixWithinFullScale()
    {
        var mixer = new AudioMixer(Rate, busCount: 1);
        for (int i = 0; i < 8; i++)
        {
            Voice(mixer, Sine(441f, 1f), bus: 0, 1f);
        }
        AudioLevel level = RenderSeconds(mixer, 0.5f);

        Assert.InRange(level.Peak, 0.95f, 1f);
    }
}
