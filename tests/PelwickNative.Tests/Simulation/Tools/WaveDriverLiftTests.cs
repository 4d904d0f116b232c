using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>The wave driver holds the sea where it is held: the water climbs at a bounded rate to the height asked for,
/// stays flat over the tool's radius, and let go a hump runs on toward the ship while a hollow fills in.</summary>
public sealed class WaveDriverLiftTests
{
    [Fact]
    public void AHeldHollowDrawsTheSeaDownUnderTheShipAndFillsInWhenLetGo()
    {
        using var rig = new ToolRig();
        (float x, _) = rig.Centre;
        float before = rig.Core.Ocean.Height(x);
        ulong g = rig.NewGesture();
        Assert.Equal(Result.Ok, rig.Submit(ToolId.WaveDriver, ToolPhase.Begin, g, x, -4f, x, -4f, radius: 40f, strength: 1f));
        rig.Ticks(48);
        // Three quarters of a second at 6 m/s reach the 4 m asked for and no further.
        Assert.Equal(-4f, rig.Core.Ocean.LiftNow, 3);
        Assert.InRange(rig.Core.Ocean.Height(x) - before, -5.5f, -2.5f);
        // Flat over the radius, the open sea beyond twice it.
        Assert.Equal(-4f, rig.Core.Ocean.LiftHeight(x + 39f), 3);
        Assert.Equal(0f, rig.Core.Ocean.LiftHeight(x + 81f), 3);

        Assert.Equal(Result.Ok, rig.Submit(ToolId.WaveDriver, ToolPhase.End, g, 0, 0, 0, 0));
        rig.Ticks(1);
        Assert.False(rig.Core.Ocean.LiftHeld);
        Assert.False(rig.Core.Ocean.IsActive(TravellingWaveKind.BigWave));
        rig.Ticks(128);
        Assert.Equal(0f, rig.Core.Ocean.LiftNow);
    }

    [Fact]
    public void AReleasedHumpRunsOnTowardTheShipAtItsHeight()
    {
        using var rig = new ToolRig();
        (float x, _) = rig.Centre;
        float at = x + 120f;
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.WaveDriver, ToolPhase.Begin, g, at, 12f, at, 12f, radius: 30f, strength: 1f);
        rig.Ticks(64);
        Assert.Equal(6f, rig.Core.Ocean.LiftNow, 3);
        rig.Ticks(64);
        Assert.Equal(12f, rig.Core.Ocean.LiftNow, 3);

        rig.Submit(ToolId.WaveDriver, ToolPhase.End, g, 0, 0, 0, 0);
        rig.Ticks(1);
        Assert.Equal(0f, rig.Core.Ocean.LiftNow);
        TravellingWave wave = rig.Core.Ocean.TravellingWaves.ToArray().Single(w => w.Active);
        Assert.Equal(TravellingWaveKind.BigWave, wave.Kind);
        Assert.True(wave.Speed < 0f, "the hump runs toward the ship on its −x side");
        Assert.InRange(wave.CurrentAmplitude, 11f, 12.01f);
    }

    [Fact]
    public void ABadSampleLeavesTheLiftAloneAndItsFlatTopIsAtLeastFiveMetresWide()
    {
        var ocean = new Ocean(7);
        ocean.HoldLift(10f, 3f, 1f);
        ocean.HoldLift(float.NaN, 100f, 20f);
        for (int i = 0; i < 64; i++)
        {
            ocean.Advance(1f / 64f);
        }
        Assert.Equal(3f, ocean.LiftNow, 4);
        Assert.Equal(10f, ocean.LiftX);
        // The least half width is 5 m, whatever the radius.
        Assert.Equal(3f, ocean.LiftHeight(14.9f), 3);
    }
}
