using Divuvo.Audio;
using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Audio;

/// <summary>The engine's voice beyond its spool: an engine out in flight is heard windmilling at its rotor, a running
/// one strains over the plane's own ceiling and roars while relit, and a steep dive shrieks in the air.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneEngineVoiceTests
{
    /// <summary>Which engines windmill: off, dead, flamed out by ice or given up by the pilot while flying; a pilotless
    /// plane's engines run on; nothing windmills out of flight or without the feel layer.</summary>
    [Theory]
    [InlineData(true, false, false, false, false, false, true, 0.5f, 0f)]
    [InlineData(true, true, true, false, false, false, true, 0.5f, 0f)]
    [InlineData(true, true, false, true, false, false, true, 0.5f, 0f)]
    [InlineData(true, true, false, false, true, false, true, 0.5f, 0f)]
    [InlineData(true, true, false, false, true, true, true, -1f, 0f)]
    [InlineData(true, true, false, false, false, false, true, -1f, 0f)]
    [InlineData(false, false, false, false, false, false, true, -1f, 0f)]
    [InlineData(true, false, false, false, false, false, false, -1f, 0f)]
    public void AnEngineOutInFlightWindmillsAtTheFeelLayersRotor(bool flying, bool on, bool dead, bool flamedOut, bool gaveUp, bool pilotless,
        bool feelOn, float rundown, float strain)
    {
        var law = new PlaneFlightLaw { FeelOn = feelOn, FeelRotor = 0.5f, GaveUp = gaveUp, Pilotless = pilotless };
        Assert.Equal((rundown, strain), DivuvoPlaneSound.PlaneFeelEngineVoice(flying, on, dead, flamedOut, law));
    }

    [Fact]
    public void DriftingOverItsCeilingARunningEngineStrains()
    {
        var law = new PlaneFlightLaw { FeelCap = -1f };
        Assert.True(law.FeelDrifting);
        Assert.Equal((-1f, 1f), DivuvoPlaneSound.PlaneFeelEngineVoice(true, true, false, false, law));
    }

    /// <summary>The loops' levels once settled, at sea level: the windmill's whir by its rotor in the air while the
    /// engine out is silent, the strain and the relit roar over the running engine's level, the dive over the air's.</summary>
    [Fact]
    public void TheWindmillStrainRoarAndDiveAreHeard()
    {
        using var harness = new HostHarness();
        using var audio = new DivuvoPlaneAudio();
        audio.UseVoice(PlaneEngineKind.Piston);
        audio.SetSky(0f, 0f, 0f, 0f, 0f);
        (float Engine, float Air) Settle(float thrust, float rundown, float strain, float relit, float dive)
        {
            audio.FeelRundown = rundown;
            audio.FeelStrain = strain;
            audio.SetSkyRelit(relit);
            audio.SetSkyDive(dive);
            for (int i = 0; i < 600; i++)
            {
                audio.Update(thrust, 35f, 0f, 0f, flying: true, suspended: false, 1f / 60f, 0f);
            }

            return (audio.RoarLevel, audio.AirLevel);
        }

        // Engines out the engine's own voice is silent; the windmill whirs in the air by its rotor.
        (float engineOut, float still) = Settle(0f, -1f, 0f, 0f, 0f);
        Assert.Equal(0f, engineOut);
        Assert.Equal((0f, still + (0.2f * 0.5f)), Settle(0f, 0.5f, 0f, 0f, 0f), new LevelsEqual());
        Assert.Equal((0f, still + 0.2f), Settle(0f, 1f, 0f, 0f, 0f), new LevelsEqual());
        (float engine, float air) = Settle(0.5f, -1f, 0f, 0f, 0f);
        Assert.Equal(engine * 1.1f, Settle(0.5f, -1f, 1f, 0f, 0f).Engine, 3);
        Assert.Equal(engine * 1.15f, Settle(0.5f, -1f, 0f, 1f, 0f).Engine, 3);
        Assert.Equal(air * 1.6f, Settle(0.5f, -1f, 0f, 0f, 1f).Air, 3);
    }

    private sealed class LevelsEqual : IEqualityComparer<(float Engine, float Air)>
    {
        public bool Equals((float Engine, float Air) a, (float Engine, float Air) b) =>
            MathF.Abs(a.Engine - b.Engine) < 1e-3f && MathF.Abs(a.Air - b.Air) < 1e-3f;

        public int GetHashCode((float Engine, float Air) levels) => 0;
    }
}
