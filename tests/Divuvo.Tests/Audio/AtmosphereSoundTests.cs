using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Audio;

/// <summary>The ambience follows the weather of the running game.</summary>
[Collection("ShipDataStatics")]
public sealed class AtmosphereSoundTests
{
    [Fact]
    public void AStormBringsTheGaleTheSurfAndTheRainOverTheCalmSea()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        // Six seconds of the game's clock, on which the sea, the wind and the music fade in: the stimulus.
        harness.App.RunFrames(60 * 6);
        AudioMixer mixer = harness.App.Audio.Mixer;
        AudioBus weather = mixer.Bus((int)DivuvoAudioBus.Weather);
        DivuvoAtmosphereAudio atmosphere = harness.Host.AtmosphereAudio!;
        mixer.ResetMeters();
        // A second of the mix measured: the stimulus, here and below.
        harness.App.RunFrames(60);
        float calmWeather = weather.MeterRms;
        float calmSea = atmosphere.WaterLevel;
        Assert.Equal(0f, atmosphere.RainLevel);
        Assert.True(atmosphere.MusicPlaying, "the music plays");

        harness.Host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        harness.RunUntil(() => harness.Host.Session!.SnapshotInfo.StormActive != 0, "the storm begun");
        // Eight seconds of the game's clock, twice the storm sound's rise on it: the stimulus.
        harness.App.RunFrames(60 * 8);
        mixer.ResetMeters();
        harness.App.RunFrames(60);

        Assert.True(atmosphere.StormLevel > 0.99f, $"storm level {atmosphere.StormLevel:0.00}");
        Assert.True(atmosphere.RainLevel > 0.5f, $"rain {atmosphere.RainLevel:0.00}");
        Assert.True(atmosphere.WaterLevel >= calmSea * 0.9f, $"sea {atmosphere.WaterLevel:0.00} against {calmSea:0.00} in the calm");
        float stormWeather = weather.MeterRms;
        Assert.True(stormWeather > calmWeather * 2f, $"wind and rain {stormWeather:0.0000} against {calmWeather:0.0000} in the calm");
    }
}
