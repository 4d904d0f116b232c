/*
 * Steps a small simulated world and reads the foam and splash records out of its published effect
 * frames, measuring them against the telemetry of the ships. A test creates its core, finishes the
 * preparation, queues its commands and then steps, so no world is shared between runs. Tallies are
 * taken tick by tick, so a particle that lives through several ticks is counted once in each of
 * them, and the thresholds are for records, not for distinct particles. Drop makes one raft run
 * for the falling-hull test, which compares two of them.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Effects;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation.Effects;

/// <summary>The foam and splashes where the ships meet the sea, as the snapshots publish them: where they appear
/// against the hull that made them, not only that they appear.</summary>
public sealed class SeaFrothTests
{
    [Fact]
    public void ShipAtRestInCalmWaterShedsNoFoamAndThrowsNoSplash()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(64, finish: true);
        // Four seconds pass before the watch begins, so any movement left from setting the barge
        // afloat is not judged; the 192 ticks after that must each show nothing.
        TestWorld.RunSeconds(core, 4);
        for (int i = 0; i < 64 * 3; i++)
        {
            core.Step(1);
            Assert.True(core.Published.Effects.OceanFxCount == 0,
                $"a barge lying still on a flat sea shows {core.Published.Effects.OceanFxCount} foam patches and splashes, tick {i}");
        }
    }

    [Fact]
    public void ShipUnderWayShedsFoamAndSprayAtItsBowAndLeavesTheFoamBehind()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(64, finish: true);
        core.Enqueue(SimulationCommand.SetTelegraph(5));
        TestWorld.RunSeconds(core, 20);
        ShipTelemetry t = core.PrimaryShip.Telemetry;
        // Guards the counts below: at or under BowSpraySpeed a lack of spray would say nothing
        // about where spray appears. The positive sign also makes BoundsMaxX the bow and
        // BoundsMinX the stern.
        Assert.True(t.MeanVelocityX > SeaFroth.BowSpraySpeed, $"the barge makes only {t.MeanVelocityX} m/s");

        int foamAtBow = 0, foamAtStern = 0, sprayAtBow = 0, sprayElsewhere = 0, behind = 0;
        for (int i = 0; i < 64 * 4; i++)
        {
            core.Step(1);
            // Telemetry is read again after each step, because the barge moves on and a particle
            // has to be measured against the hull of its own tick.
            t = core.PrimaryShip.Telemetry;
            EffectFrame fx = core.Published.Effects;
            for (int k = 0; k < fx.OceanFxCount; k++)
            {
                OceanFxParticle p = fx.OceanFx[k];
                Assert.Equal(0u, p.ShipId);
                bool nearBow = MathF.Abs(p.CenterX - t.BoundsMaxX) < 2f, nearStern = MathF.Abs(p.CenterX - t.BoundsMinX) < 2f;
                if (p.Type == (uint)OceanFxType.Foam)
                {
                    foamAtBow += nearBow ? 1 : 0;
                    foamAtStern += nearStern ? 1 : 0;
                    // More than 4 m aft of the stem is twice the reach of nearBow, so a patch
                    // counted here cannot also count as foam at the bow.
                    behind += p.CenterX < t.BoundsMaxX - 4f ? 1 : 0;
                }
                else
                {
                    Assert.Equal((uint)OceanFxType.Splash, p.Type);
                    sprayAtBow += nearBow ? 1 : 0;
                    sprayElsewhere += nearBow ? 0 : 1;
                }

                // The sea is flat, so foam and spray alike must have their centres within half a
                // metre of height 0.
                Assert.InRange(p.CenterY, -0.5f, 0.5f);
            }
        }

        // Four seconds are 256 frames, so 200 records ask for a little under one foam patch near
        // the bow per frame.
        Assert.True(foamAtBow > 200, $"foam at the bow over 4 s of records: {foamAtBow}");
        Assert.True(foamAtBow > 2 * foamAtStern, $"as much foam at the stern ({foamAtStern}) as at the bow ({foamAtBow})");
        Assert.True(behind > 0, "the bow's foam never fell behind the stem as the barge steamed on");
        Assert.True(sprayAtBow > 20 && sprayElsewhere == 0, $"spray at the bow {sprayAtBow}, elsewhere {sprayElsewhere}");
    }

    [Fact]
    public void FoamAndSprayMoveWithTheWorldWhenItIsRecentred()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(64, finish: true);
        core.Enqueue(SimulationCommand.SetTelegraph(5));
        TestWorld.RunSeconds(core, 20);
        // ToArray takes a copy, so the old positions stay as they were whatever the next publish
        // writes into the frame's array.
        OceanFxParticle[] before = core.Published.Effects.OceanFx.AsSpan(0, core.Published.Effects.OceanFxCount).ToArray();
        Assert.NotEmpty(before);
        const int steps = 3;
        float offset = steps * SimulationCore.RecentreStep;
        // Publishes the moved world with no Step in between. Particles therefore neither age nor
        // drift, and the same count in the same order can be compared index by index.
        Assert.True(core.RebaseAndPublish(steps));

        EffectFrame after = core.Published.Effects;
        Assert.Equal(before.Length, after.OceanFxCount);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.True(MathF.Abs(after.OceanFx[i].CenterX - (before[i].CenterX + offset)) < 0.01f,
                $"particle {i} stood at x {before[i].CenterX}, after a move of {offset} m it stands at {after.OceanFx[i].CenterX}");
        }
    }

    [Fact]
    public void HullFallingBackIntoTheSeaThrowsSplashesAlongItsLengthTallerTheFasterItStrikes()
    {
        (int splashes, float left, float right, float tallest, float rise) low = Drop(7f), high = Drop(12f);
        // Checked first, since the comparison of splash sizes means something only if the harder
        // kick really gave the longer fall. Thrown freely under ordinary gravity, 7 m/s would rise
        // about 2.5 m and 12 m/s about 7.3 m.
        Assert.True(high.rise > low.rise + 1f, $"the harder kick threw the raft {high.rise} m up, the softer {low.rise} m");
        foreach (var drop in new[] { low, high })
        {
            Assert.True(drop.splashes > 0, $"the raft fell back from {drop.rise} m without a splash");
            Assert.True(drop.right - drop.left > 10f, $"the splashes of a 20 m raft landing flat span only [{drop.left}, {drop.right}]");
        }

        Assert.True(high.tallest > 1.3f * low.tallest, $"a fall from {high.rise} m splashed {high.tallest}, one from {low.rise} m {low.tallest}");
    }

    /// <summary>Kicks a floating raft up at <paramref name="kick"/> m/s and watches it fall back: the splashes it throws,
    /// where, the tallest, and how high it rose.</summary>
    private static (int Splashes, float Left, float Right, float Tallest, float Rise) Drop(float kick)
    {
        using var core = TestWorld.Create(TestWorld.Grid(40, 4, TestWorld.Wood));
        core.StepPreparation(64, finish: true);
        ShipTelemetry rest = core.PrimaryShip.Telemetry;
        // The kick is aimed at the raft's centre with no sideways part, so it goes up level and
        // lands flat, which the wide span of splashes depends on.
        core.Enqueue(SimulationCommand.Impulse(rest.CentreX, rest.CentreY, 40f, 0f, kick));
        float highest = rest.CentreY;
        int splashes = 0;
        bool airborne = false;
        // The extremes start reversed so that the first splash sets both. With no splash they stay
        // reversed, which is why the caller checks the count before the span.
        float left = float.MaxValue, right = float.MinValue, tallest = 0f;
        // Four seconds leave room for the whole flight: a free throw at 12 m/s lasts about 2.4 s
        // under ordinary gravity.
        for (int i = 0; i < 64 * 4; i++)
        {
            core.Step(1);
            ShipTelemetry t = core.PrimaryShip.Telemetry;
            highest = MathF.Max(highest, t.CentreY);
            // Latched rather than read afresh: the splashes come when the underside is back down
            // at the water, and by then the height test alone would be false again.
            airborne |= t.BoundsMinY > 0.2f;
            EffectFrame fx = core.Published.Effects;
            for (int k = 0; k < fx.OceanFxCount; k++)
            {
                OceanFxParticle p = fx.OceanFx[k];
                if (p.Type != (uint)OceanFxType.Splash)
                {
                    continue;
                }

                Assert.True(airborne, "a splash before the raft ever left the water");
                splashes++;
                left = MathF.Min(left, p.CenterX);
                right = MathF.Max(right, p.CenterX);
                tallest = MathF.Max(tallest, p.ScaleX);
            }
        }

        return (splashes, left, right, tallest, highest - rest.CentreY);
    }

    [Fact]
    public void SecondShipUnderWayShedsItsOwnFoamListedAfterThePrimaryShips()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(64, finish: true);
        Assert.True(core.AddSecondaryShip(core.PrimaryShip.Telemetry.CentreX + 80f));
        // The added ship goes through preparation as well before either ship gets an order; it
        // lies 80 m ahead of the primary, and both then steam at the same telegraph setting.
        core.StepPreparation(64, finish: true);
        core.Enqueue(SimulationCommand.SetTelegraph(5));
        core.Enqueue(SimulationCommand.SetTelegraph(5, ship: 1));
        TestWorld.RunSeconds(core, 20);

        int[] seen = new int[2];
        for (int i = 0; i < 64; i++)
        {
            core.Step(1);
            ShipTelemetry second = core.SecondaryShip!.Telemetry;
            EffectFrame fx = core.Published.Effects;
            // Restarts at 0 in each frame and can only climb, so a record of the primary ship
            // after one of the second fails the order check.
            uint ship = 0;
            for (int k = 0; k < fx.OceanFxCount; k++)
            {
                OceanFxParticle p = fx.OceanFx[k];
                Assert.True(p.ShipId >= ship, $"particle {k} of ship {p.ShipId} follows one of ship {ship}");
                ship = p.ShipId;
                seen[ship]++;
                if (ship == 1)
                {
                    // The 8 m margin allows for foam already left behind the moving hull, yet is
                    // far less than the 80 m between the ships, so foam placed at the wrong ship
                    // would show.
                    Assert.InRange(p.CenterX, second.BoundsMinX - 8f, second.BoundsMaxX + 8f);
                }
            }
        }

        Assert.True(seen[0] > 0 && seen[1] > 0, $"foam and splashes of ship 0: {seen[0]}, of ship 1: {seen[1]}");
        Assert.True(core.RemoveSecondaryShip());
        // The frame read next has to be published after the removal, so one tick is run before
        // looking for leftovers of ship 1.
        core.Step(1);
        EffectFrame after = core.Published.Effects;
        Assert.All(after.OceanFx.AsSpan(0, after.OceanFxCount).ToArray(), p => Assert.Equal(0u, p.ShipId));
    }
}
