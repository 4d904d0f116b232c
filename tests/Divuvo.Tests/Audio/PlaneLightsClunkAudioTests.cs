using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Plane.Lights;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Audio;

/// <summary>The relay's clunk as the plane's power fails is the game's own clip, heard through its mixer on the hero
/// bus.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneLightsClunkAudioTests
{
    [Fact]
    public void TheClunkPlaysTheElectricFailureClipOnTheHeroBus()
    {
        using var harness = new HostHarness();
        AudioMixer mixer = harness.App.Audio.Mixer;
        using var clunk = new DivuvoPlaneLightsClunk();
        AudioClip? clip = clunk.Load();
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.3f, 1.5f);

        long from = mixer.FramesMixed;
        // The mix is the process's: a host of a test running beside this one may begin its session's fade at any
        // moment, so the clunk's volume is held against the hero bus's gain as it stood just before and after it.
        float before = DivuvoAudioMix.Gain(DivuvoAudioBus.Hero);
        Assert.True(clunk.Play("Bolt"));
        float after = DivuvoAudioMix.Gain(DivuvoAudioBus.Hero);
        harness.App.Audio.MixFrames(EngineAudio.SampleRate / 4);
        Assert.True(mixer.Tap.Measure(from, EngineAudio.SampleRate / 4).Peak > 0.01f, "the clunk is not heard");
        Assert.Contains(new[] { before, after }, g => MathF.Abs(Math.Clamp(g * DivuvoPlaneLightsClunk.Share, 0f, 1f) - clunk.Volume) < 1e-4f);
    }
}
