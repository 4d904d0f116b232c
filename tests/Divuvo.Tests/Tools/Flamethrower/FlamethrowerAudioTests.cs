using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Flamethrower;

namespace Divuvo.Tests.Tools.Flamethrower;

/// <summary>The flamethrower's sound: the roar and gas loops follow the flame's power, the steam rises over the sea in
/// 0.12 s and dies away in 0.5 s, the ignitions alternate their two clips at their pitches, and one audio error
/// silences the bank, logged once, until the tool is cleared.</summary>
public sealed class FlamethrowerAudioTests
{
    private static AudioClip Clip(string name) => new(name, new float[22050], 22050, 1);

    /// <summary>A bank whose clips all load, except the ones named in <paramref name="missing"/>.</summary>
    private static DivuvoFlamethrowerAudio Bank(params string[] missing) =>
        new((_, name) => missing.Contains(name) ? null : Clip(name));

    [Theory]
    [InlineData(0f, 0f, 0f, 0.55f, 1.25f)]
    [InlineData(1f, 1f, 0.85f, 0.73f, 1.7f)]
    [InlineData(0.25f, 0f, 0.425f, 0.665f, 1.475f)]
    [InlineData(4f, 3f, 0.85f, 0.73f, 1.7f)]
    public void TheRoarAndGasFollowThePower(float power, float pressed, float roar, float roarPitch, float gasPitch)
    {
        using var audio = Bank();
        Assert.Equal(6, audio.LoadedClips);
        audio.Set(power, pressed, false, 0.016f);
        float g = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        Assert.Equal(roar, audio.RoarVolume, 4);
        Assert.Equal(roarPitch, audio.RoarPitch, 4);
        if (roar == 0f)
        {
            // Silent: both loops are stopped, not left playing at nothing.
            Assert.False(audio.RoarPlaying);
            Assert.Equal(0f, audio.GasVolume);
        }
        else
        {
            Assert.True(audio.RoarPlaying);
            Assert.Equal(DivuvoFlamethrowerAudio.GasGain * MathF.Sqrt(Math.Clamp(power, 0f, 1f)) * g, audio.GasVolume, 4);
            Assert.Equal(gasPitch, audio.GasPitch, 4);
        }
    }

    [Fact]
    public void TheSteamRisesOverTheSeaAndDiesAwayOffIt()
    {
        using var audio = Bank();
        audio.Set(0.5f, 0f, true, 0.06f);
        Assert.Equal(0.5f, audio.SteamLevel, 4);
        audio.Set(0.5f, 0f, true, 0.06f);
        Assert.Equal(1f, audio.SteamLevel, 4);
        audio.Set(0.5f, 0f, false, 0.06f);
        Assert.Equal(0.88f, audio.SteamLevel, 4);
        audio.Set(0.5f, 0f, false, 0.06f);
        Assert.Equal(0.76f, audio.SteamLevel, 4);

        // A weak flame over the sea raises no steam: the power must be above 0.3.
        using var weak = Bank();
        weak.Set(0.3f, 0f, true, 0.5f);
        Assert.Equal(0f, weak.SteamLevel);
        audio.Stop();
        Assert.Equal((0f, 0f), (audio.SteamLevel, audio.RoarVolume));
    }

    [Fact]
    public void IgnitionsAlternateTheirClipsAndAreNotHeardWhilePaused()
    {
        using var audio = Bank();
        audio.Ignite(2.25f);
        Assert.Equal(("fireworks_launch_1", 1.3f), (audio.IgniteVoice.Clip?.Name, MathF.Round(audio.IgniteVoice.Pitch, 4)));
        audio.Ignite(0.5f);
        Assert.Equal(("fireworks_launch_2", 1.35f), (audio.IgniteVoice.Clip?.Name, MathF.Round(audio.IgniteVoice.Pitch, 4)));
        Assert.Equal(2, audio.Ignitions);

        audio.Hold(true);
        audio.Ignite(0.1f);
        audio.Quench(0.1f);
        Assert.Equal((2, 0), (audio.Ignitions, audio.Quenches));
        audio.Hold(false);
        audio.Quench(0.5f);
        Assert.Equal(1, audio.Quenches);

        // With one ignite clip missing the other stands in; with neither the ignition is not counted.
        using var half = Bank("fireworks_launch_1");
        half.Ignite(0f);
        Assert.Equal("fireworks_launch_2", half.IgniteVoice.Clip?.Name);
        using var none = Bank("fireworks_launch_1", "fireworks_launch_2");
        none.Ignite(0f);
        Assert.Equal((0, 4), (none.Ignitions, none.LoadedClips));
    }

    [Fact]
    public void AnAudioErrorSilencesTheBankOnceUntilTheToolIsCleared()
    {
        using var audio = Bank();
        using var log = Log.Capture();
        audio.InjectedFault = new InvalidOperationException("no voice left");
        audio.Set(1f, 0f, true, 0.06f);
        audio.Set(1f, 0f, true, 0.06f);
        audio.Ignite(0f);
        audio.Hold(true);
        Assert.True(audio.Faulted);
        Assert.Equal((0f, 0, false), (audio.SteamLevel, audio.Ignitions, audio.Paused));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error
            && l.Text == "DIVUVO_MVP_AUDIO_FAULT area=flamethrower disabled=1 until=next_session no voice left");

        audio.Stop();
        audio.ClearFault();
        audio.Set(1f, 0f, true, 0.06f);
        audio.Ignite(0f);
        Assert.Equal((0.5f, 1), (MathF.Round(audio.SteamLevel, 4), audio.Ignitions));
    }
}
