/*
 * Checks the published snapshot of the simulation: sky light, storms, wind, sea plants, lightning,
 * the detailed sea slices and travelling waves. Each test builds its own core, changes the
 * environment or triggers an event, steps, and only then reads Published, because the effects are
 * looked for in the state that a step publishes. Expected values are either fixed numbers or
 * worked out again from other fields of the same snapshot, which also shows that those fields
 * agree with each other.
 */
using PelwickNative.Simulation;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Tests.Simulation;

/// <summary>Weather, sky and sea plants follow the environment and their fixed rules.</summary>
public sealed class WorldStateTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f)]
    public void SkyLightFollowsTheTimeOfDay(float time, float baseLight, float sun, float stars)
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.SetEnvironment(EnvironmentParameters.Calm with { TimeOfDay = time });
        core.Step(1);
        var sky = core.Published.Sky;
        Assert.Equal(time, sky.TimeOfDay);
        Assert.Equal(baseLight, sky.BaseAmbientGlow, 6);
        Assert.Equal(sun, MathF.Abs(sky.SunRayTilt), 6);
        Assert.Equal(stars, sky.StarFade, 6);
        // The live glow is the time-of-day glow scaled by the storm's multiplier, so this holds
        // whatever that multiplier is at the moment.
        Assert.Equal(baseLight * sky.StormAmbientMultiplier, sky.LiveAmbientGlow, 6);
        Assert.Equal(1200u, sky.CycleDurationSeconds);
    }

    [Fact]
    public void DaylightCycleMovesTheTimeAndTheSkyWithIt()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.SetEnvironment(EnvironmentParameters.Calm with { Flags = EnvironmentFlags.DaylightCycle, TimeOfDay = 0.2f, CycleMinutes = 1 });
        core.Step(64);
        var s = core.Published;
        Assert.Equal(1u, s.Sky.CycleEnabled);
        Assert.True(s.Environment.TimeOfDay > 0.2f);
        // Compared exactly, because the sky has to carry the same advanced time as the published
        // environment, not the 0.2 that was set.
        Assert.Equal(s.Environment.TimeOfDay, s.Sky.TimeOfDay);
    }

    [Fact]
    public void StormRisesAndEndsDarkeningTheCloudsAndAddingStormClouds()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        // The storm length of 10 sets the two waits below: 5 seconds in is the middle of the
        // storm, and 6 more make 11, just past its end.
        core.SetEnvironment(EnvironmentParameters.Calm with { StormLength = 10 });
        core.Step(1);
        Assert.Equal(NormalCloudCount, core.Published.CloudCount);
        Assert.Equal(1u, core.Published.Storm.IsReady);
        Assert.True(core.StartStorm(9));
        // A second request is refused while the first storm runs, yet its id is still recorded.
        // That is why the last submitted id is 10 further down while the last applied one stays 9.
        Assert.False(core.StartStorm(10));
        TestWorld.RunSeconds(core, 5);
        var mid = core.Published;
        Assert.Equal(1u, mid.Storm.IsActive);
        Assert.Equal(10UL, mid.Storm.LastSubmittedRequestId);
        Assert.Equal(9UL, mid.Storm.LastAppliedRequestId);
        Assert.True(mid.CloudCount > NormalCloudCount + 20);
        Assert.True(mid.Storm.CloudDarkening < 0.3f);
        // The wind is signed and can blow towards negative X, so the strength is tested on the
        // absolute value.
        Assert.True(MathF.Abs(mid.Wind.CalmSpeed) > 20f);
        Assert.Equal(mid.Wind.SteadySpeed + mid.Wind.CalmSpeed, mid.Wind.GaleSpeed);
        SnapshotChecks.AssertSound(mid);
        TestWorld.RunSeconds(core, 6);
        var after = core.Published.Storm;
        Assert.Equal(0u, after.IsActive);
        // One beginning and one end: the refused request 10 must not have been counted as a storm.
        Assert.Equal(1UL, after.StormBeginEventCount);
        Assert.Equal(1UL, after.StormEndEventCount);
        Assert.Equal(NormalCloudCount, core.Published.CloudCount);
    }

    [Fact]
    public void CalmStartHasTheSteadyWindAndPlantsSwayByIt()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        core.Step(2);
        var s = core.Published;
        Assert.Equal(-8f, s.Wind.CurrentX);
        Assert.Equal(-8f, s.Wind.WindNorm);
        // The sway levels off as the wind grows, through w / (w + 1). Here w is about 0.364, so
        // the fraction is 8 / 30, or 0.267; times 0.54 that is 0.144, and adding 0.16 gives an
        // angle of about 0.304. The comparison is exact, so the order of the float operations
        // matters.
        float w = 8f / 22f;
        Assert.Equal(w * 0.53999996f / (w + 1f) + 0.16f, s.PlantState.RotationAngle);
        Assert.Equal(-1f, s.PlantState.WindHeading);
        Assert.Equal(s.Wind.UndertowSpaceSpeed, s.PlantState.CurrentSpaceVelocity);
    }

    [Fact]
    public void PlantsFollowTheSeaweedScaleAndStayClearOfTheWaves()
    {
        // The core is created directly to put a flat floor at -9, which the plant heights below
        // are worked out from.
        using var core = SimulationCore.Create(3, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), TestWorld.FlatFloor(-9f));
        ulong revision = core.Published.PlantStaticRevision;
        core.SetEnvironment(EnvironmentParameters.Calm with { SeaweedScale = 2f });
        core.Step(1);
        var s = core.Published;
        Assert.True(s.PlantStaticRevision > revision);
        foreach (var p in s.Plants)
        {
            Assert.Equal(-9f + OceanFloor.DefaultSiltThickness - 0.12f, p.BottomY, 4);
            // A scale of 0 is allowed and lies outside the range. Other scales run from 1.4 to 3,
            // with a sliver of room for float rounding.
            if (p.Scale != 0f)
            {
                Assert.InRange(p.Scale, 1.4f * 0.999999f, 3f * 1.000001f);
            }

            // The plant's top, four times its scale above its bottom, must stay at or below -3,
            // give or take a millimetre. From a bottom at exactly -9 the largest scale would be
            // 1.5, since -9 + 6 = -3.
            Assert.True(p.BottomY + 4f * p.Scale <= -2.999f);
        }
        // Makes sure the exception for scale 0 in the loop is really met by some plant.
        Assert.Contains(s.Plants, p => p.Scale == 0f);
        SnapshotChecks.AssertSound(s);
    }

    [Fact]
    public void ForegroundLightningOverTheShipHeatsIt()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.Step(1);
        var t = core.PrimaryShip.Telemetry;
        // Aimed at the top of the ship's bounds above its centre, taken from the telemetry of the
        // step before. The hit and its heat are read after one more step.
        Assert.True(core.Strike(77, t.CentreX, t.BoundsMaxY));
        core.Step(1);
        var s = core.Published;
        Assert.Equal(77UL, s.Storm.LastInteractiveGestureId);
        Assert.Equal(1UL, s.Storm.LightningHitEventCount);
        Assert.True(s.Primary.Telemetry.MaxTemperature > 500f);
        Assert.Contains(s.Lightning.ToArray(), l => l.Type == 2);
    }

    [Theory]
    [InlineData(0f, 165f)]
    [InlineData(300f, 100f)]
    [InlineData(-2000f, 40f)]
    public void TheDetailedSlicesFollowTheSeaUpToTheRightEdgeOfTheView(float centreX, float width)
    {
        // Each slice's back line is the sea 2.5 m further on, past the right edge of the view for the last slices: it
        // must be this moment's sea there, not whatever the surface table last held.
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        core.Step(8);
        core.SetVisibleWorld(1, centreX, 0f, width, 60f);
        // A step of zero ticks publishes the slices for the new view without moving time on, so
        // the ocean read below is at the same moment as the slices.
        core.Step(0);
        foreach (var slice in core.Published.DetailedSlices)
        {
            // The drawn line flattens the sea to 0.7 of its height and lifts it by 0.15, so a sea
            // height of 1 gives 0.85.
            float expected = core.Ocean.Height(slice.X + 2.5f) * 0.7f + 0.15f;
            Assert.True(MathF.Abs(slice.BackLine - expected) < 1e-3f, $"the slice at {slice.X:F2} m has its back line at {slice.BackLine:F4} m, the sea says {expected:F4} m");
        }
    }

    [Fact]
    public void TravellingWavesRaiseTheSeaAndRefuseASecondOfTheirKind()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        Assert.True(core.TriggerBigWave(1));
        Assert.False(core.TriggerBigWave(1));
        // Only a wave of the same kind is refused; a tsunami may start while the big wave is still
        // travelling.
        Assert.True(core.TriggerTsunami(-1));
        TestWorld.RunSeconds(core, 4);
        Assert.True(core.Published.Primary.Telemetry.OceanPeakAbs > 3f);
        Assert.True(core.Published.DetailedSlices.ToArray().Max(d => d.MidLine) > 1f);
    }
}
