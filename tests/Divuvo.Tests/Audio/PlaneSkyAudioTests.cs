using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Audio;

/// <summary>The sky events are heard through the game's mixer: the corona and hum loops follow their levels and
/// hold while paused, the rush follows its wanted level, and every one-shot sounds its own clip.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSkyAudioTests
{
    [Fact]
    public void LoopsFollowTheirLevelsAndHoldWhilePausedAndEveryOneShotSounds()
    {
        using var harness = new HostHarness();
        AudioMixer mixer = harness.App.Audio.Mixer;
        using var sky = new DivuvoPlaneSkyAudio();
        Assert.Equal(0, sky.MissingClips);

        long from = mixer.FramesMixed;
        for (int i = 0; i < 60; i++)
        {
            sky.Update(corona: 1f, hum: 0.8f, paused: false, dt: 1f / 60f);
        }

        sky.Rush(0.9f);
        for (int i = 0; i < 60; i++)
        {
            sky.Update(1f, 0.8f, false, 1f / 60f);
        }

        harness.App.Audio.MixFrames(EngineAudio.SampleRate / 2);
        Assert.True(mixer.Tap.Measure(from, EngineAudio.SampleRate / 2).Peak > 0.01f, "the corona, hum and rush are not heard");
        Assert.True(sky.CoronaLevel > 0.4f && sky.HumLevel > 0.3f && sky.RushLevel > 0.4f,
            $"loops at corona {sky.CoronaLevel:0.00}, hum {sky.HumLevel:0.00}, rush {sky.RushLevel:0.00}");

        // Paused, the loops keep their levels (the sound takes up where it was); let go, they fall silent.
        float held = sky.CoronaLevel;
        sky.Update(0f, 0f, paused: true, 0.1f);
        sky.Update(0f, 0f, paused: true, 0.1f);
        Assert.Equal(held, sky.CoronaLevel);
        sky.Rush(0f);
        for (int i = 0; i < 120; i++)
        {
            sky.Update(0f, 0f, false, 1f / 30f);
        }

        Assert.True(sky.CoronaLevel < 0.01f && sky.HumLevel < 0.01f && sky.RushLevel < 0.01f,
            $"loops left at corona {sky.CoronaLevel:0.000}, hum {sky.HumLevel:0.000}, rush {sky.RushLevel:0.000}");

        DivuvoPlaneAudio.BeginFilm();
        Action[] shots = [sky.Snap, sky.Crack, sky.Thunder, sky.FarThunder, sky.Puff, sky.Fade, sky.Fizzle, () => sky.Sizzle(4), sky.TailPop, sky.Burst, sky.Gulls];
        foreach (Action shot in shots)
        {
            shot();
            harness.App.Audio.MixFrames(EngineAudio.SampleRate / 20);
            mixer.StopAll();
        }

        List<string> film = DivuvoPlaneAudio.Film!;
        DivuvoPlaneAudio.EndFilm();
        Assert.Equal(shots.Length, sky.Shots);
        Assert.Equal(["plane_sky_snap", "plane_sky_crack", "plane_sky_thunder", "plane_sky_thunder", "plane_sky_puff", "plane_sky_fade",
            "plane_sky_fizzle", "plane_sky_sizzle_2", "plane_sky_tail_pop", "plane_sky_ball_burst", "plane_sky_gulls"],
            film.Select(n => Path.GetFileNameWithoutExtension(n.Split(';')[1])));
    }
}
