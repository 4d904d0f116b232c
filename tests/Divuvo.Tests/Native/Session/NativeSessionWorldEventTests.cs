/*
 * Starts storms, tsunamis and rogue waves in a native session and checks both the flags that
 * report them and their effect on the world. The flags come from EnvironmentState, which the tests
 * refresh separately, while wind, sky, rain and sea samples belong to the last snapshot read. The
 * storm test measures a calm world first and compares the storm with it. Times are given in ticks,
 * 64 to the second.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The world events through the published library: what the environment state reports while they run, and
/// what a storm does to the wind, the sky and the sea.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeSessionWorldEventTests
{
    private static readonly string Ship = NativeTestData.SmallestShipId;

    /// <summary>Spread (highest less lowest) of the surface over the visible world, m.</summary>
    private static float SeaSpread(NativeSession session)
    {
        // Both start at the far extremes, so the first sample replaces them. A snapshot with at
        // least one ocean sample must have been read.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < session.SnapshotInfo.OceanSampleCount; i++)
        {
            low = MathF.Min(low, session.OceanSamples[i].Y);
            high = MathF.Max(high, session.OceanSamples[i].Y);
        }

        return high - low;
    }

    [Fact]
    public void AStormIsReportedActiveAndRaisesWindRainAndSeaAndDarkensTheSky()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        session.StepTicks(64);
        session.ReadCoherentSnapshot();
        session.RefreshEnvironmentState();
        Assert.Equal(0u, session.EnvironmentState.StormActive);
        float calmSpread = SeaSpread(session);
        float calmGlow = session.SkyRenderState.LiveAmbientGlow;
        // The wind may blow either way, so only its strength is compared.
        float calmWind = MathF.Abs(session.WindRenderState.CurrentX);

        var storm = new StormCommand { CommandType = 1, RequestId = 1 };
        Assert.True(session.TrySubmitStormCommand(ref storm));
        // No tick lies between the command and this refresh: the storm is reported active as soon
        // as it is accepted.
        session.RefreshEnvironmentState();
        Assert.Equal(1u, session.EnvironmentState.StormActive);
        uint length = session.EnvironmentState.StormLength;

        // Half-way through its length the storm is at its height.
        session.StepTicks((uint)(length * 64 / 2));
        session.ReadCoherentSnapshot();
        session.RefreshEnvironmentState();
        Assert.Equal(1u, session.EnvironmentState.StormActive);
        Assert.True(session.StormRenderState.RainQuantity > 0.04f, "rain " + session.StormRenderState.RainQuantity);
        float stormWind = MathF.Abs(session.WindRenderState.CurrentX);
        // The gain is absolute: a calm of 3 m/s asks for more than 18 in the storm. Glow and sea
        // are compared by ratio instead.
        Assert.True(stormWind > calmWind + 15f, $"wind {calmWind:F1} m/s calm, {stormWind:F1} m/s in the storm");
        Assert.True(session.SkyRenderState.LiveAmbientGlow < calmGlow * 0.6f,
            $"ambient glow {calmGlow:F2} calm, {session.SkyRenderState.LiveAmbientGlow:F2} in the storm");
        float stormSpread = SeaSpread(session);
        Assert.True(stormSpread > calmSpread * 2f, $"the sea spreads {calmSpread:F2} m calm, {stormSpread:F2} m in the storm");

        // The second half of the storm and one second more, so the flag is read after the end and
        // not on its last tick.
        session.StepTicks((uint)(length * 64 / 2 + 64));
        session.RefreshEnvironmentState();
        Assert.Equal(0u, session.EnvironmentState.StormActive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AnAimedTsunamiStartsBeyondTheHullOnItsSideAndIsReportedUntilItHasPassed(int side)
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        session.StepTicks(8);
        session.ReadCoherentSnapshot();
        // The hull bounds are taken before the wave is started and serve as the fixed edge from
        // which the crest is measured later.
        ShipInstanceInfo ship = session.ShipInstanceInfos[0];
        Assert.True(session.TryTriggerExperienceTsunami(0, side, 300f));
        session.StepTicks(1);
        session.RefreshEnvironmentState();
        Assert.Equal(1u, session.EnvironmentState.TsunamiActive);
        // The tsunami and the rogue wave have flags of their own, and starting one must not raise
        // the other.
        Assert.Equal(0u, session.EnvironmentState.RogueWaveActive);

        // Ten seconds on the wave has grown to most of its height and come two thirds of the way in at 21.8 m/s.
        session.StepTicks(640);
        session.ReadCoherentSnapshot();
        // The surface is sampled over the visible world: make it wide enough to hold the wave.
        session.SetVisibleWorldAndReadSnapshot(9, 0f, 0f, 1600f, 200f);
        // Finds the highest sample and remembers where it stands. With no samples the height stays
        // at its minimum and the check below fails.
        float crest = float.NaN, highest = float.MinValue;
        for (int i = 0; i < session.SnapshotInfo.OceanSampleCount; i++)
        {
            if (session.OceanSamples[i].Y > highest)
            {
                highest = session.OceanSamples[i].Y;
                crest = session.OceanSamples[i].X;
            }
        }

        float edge = side > 0 ? ship.BoundsMaxX : ship.BoundsMinX;
        Assert.True(highest > 10f, "the crest stands " + highest + " m high");
        // Multiplying by the side makes the distance positive outside the hull on both sides: an
        // edge at -10 and a crest at -100 give -90 * -1 = 90. Ten seconds at 21.8 m/s use up 218
        // of the 300 m, so some 80 m are expected to be left.
        Assert.InRange((crest - edge) * side, 60f, 220f);
        session.RefreshEnvironmentState();
        Assert.Equal(1u, session.EnvironmentState.TsunamiActive);
        // The same request is refused while the first wave is still under way.
        Assert.False(session.TryTriggerExperienceTsunami(0, side, 300f));
    }

    [Fact]
    public void ATsunamiThatFitsOnNeitherSideIsRefusedAndAMissingShipToo()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship);
        Assert.False(session.TryTriggerExperienceTsunami(0, 1, 6000f));
        // The session holds only ship 0, so an otherwise good request for ship 1 is refused, as is
        // recentring on it below.
        Assert.False(session.TryTriggerExperienceTsunami(1, 1, 300f));
        session.RefreshEnvironmentState();
        Assert.Equal(0u, session.EnvironmentState.TsunamiActive);
        Assert.False(session.TryRecenterWorld(1, out _));
        // After the refusals a rogue wave can still be started, so they left nothing pending that
        // blocks it.
        Assert.True(session.TryTriggerRogueWave());
        session.RefreshEnvironmentState();
        Assert.Equal(1u, session.EnvironmentState.RogueWaveActive);
    }
}
