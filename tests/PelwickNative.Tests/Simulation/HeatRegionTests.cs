using PelwickNative.Simulation;
using PelwickNative.Simulation.Tools;

namespace PelwickNative.Tests.Simulation;

/// <summary>The heat pass walks only the blocks near heat and fire, and leaves the world a walk over the whole ship
/// leaves, bit for bit, however the heat came and went.</summary>
public sealed class HeatRegionTests
{
    public enum Scene
    {
        /// <summary>A corner of a wooden deckhouse lit: the fire spreads across blocks, and what burns halfway through
        /// burns out to ash at once (the joinery alone would take twenty seconds), which conducts as ash from then on.</summary>
        DeckhouseFire,
        /// <summary>Fires lit at both ends of a wooden raft's rows, then a cold spot in its middle while they burn.</summary>
        ScatteredHeatAndCold,
        /// <summary>The sea turns warm under a burning ship and cools to the air's temperature again.</summary>
        WarmSeaAndBack,
        /// <summary>Points far from a fire mended to a temperature above the air's, then the fire partly smothered.</summary>
        SmotheredAndMended,
    }

    private static ulong Run(Scene scene, bool skipping, out int fewestWalked, out int slots)
    {
        bool was = ShipBody.HeatSkipsColdBlocks;
        try
        {
            ShipBody.HeatSkipsColdBlocks = skipping;
            using var core = TestWorld.Create(scene == Scene.ScatteredHeatAndCold
                ? TestWorld.Grid(90, 24, TestWorld.Joinery)
                : TestWorld.BargeWithDeckhouse(), calmSea: false);
            core.StepPreparation(32, finish: true);
            var ship = core.PrimaryShip;
            var t = ship.Telemetry;
            if (scene == Scene.ScatteredHeatAndCold)
            {
                core.Enqueue(SimulationCommand.Heat(t.BoundsMinX + 0.2f, t.CentreY, 1.5f, 700f));
                core.Enqueue(SimulationCommand.Heat(t.BoundsMaxX - 0.2f, t.BoundsMaxY - 1f, 1.5f, 700f));
            }
            else
            {
                core.Enqueue(SimulationCommand.Heat(t.BoundsMinX + 4.5f, t.BoundsMaxY - 0.5f, 1.2f, 600f));
            }

            int[] builtOf = ship.MaterialOf.ToArray();
            ulong h = Fnv1a.OffsetBasis;
            fewestWalked = int.MaxValue;
            slots = ship.SlotCount;
            for (int tick = 0; tick < 480; tick++)
            {
                if (scene == Scene.ScatteredHeatAndCold && tick == 30)
                {
                    core.Enqueue(SimulationCommand.Heat(t.CentreX, t.CentreY, 2f, -150f));
                }

                if (scene == Scene.WarmSeaAndBack && tick == 120)
                {
                    core.SetPhysics(core.Physics with { SeaTemperature = 70f });
                }

                if (scene == Scene.WarmSeaAndBack && tick == 200)
                {
                    core.SetPhysics(core.Physics with { SeaTemperature = SimulationConstants.AirTemperature });
                }

                if (scene == Scene.SmotheredAndMended && tick == 240)
                {
                    ship.Smother(t.BoundsMinX + 4.5f, t.BoundsMaxY - 1f, 1.5f);
                }

                if (scene == Scene.DeckhouseFire && tick == 240)
                {
                    for (int p = 0; p < ship.PointCount; p++)
                    {
                        if ((ship.Flags[ship.SlotOf[p]] & PointFlags.Burning) != 0)
                        {
                            ship.BurnOut(ship.SlotOf[p]);
                        }
                    }
                }
                if (scene == Scene.SmotheredAndMended && tick == 10)
                {
                    ShipReach.Mend(ship, t.BoundsMaxX - 1f, t.BoundsMinY + 1f, 1.5f, 40f);
                }

                core.Step(1);
                if (ship.BurningCount > 0)
                {
                    fewestWalked = Math.Min(fewestWalked, ship.HeatSlotsWalked);
                }

                h = Fnv1a.Append<float>(h, ship.Temperature);
                h = Fnv1a.Append<float>(h, ship.Burnt);
                h = Fnv1a.Append<PointFlags>(h, ship.Flags);
                h = Fnv1a.AppendValue(h, ship.SmotheredEventCount);
            }
            // The pass reads each point's conductivity from a column kept beside its material: a point burnt to ash
            // conducts as ash from the next pass on.
            int changed = 0, stale = 0;
            for (int g = 0; g < ship.MaterialOf.Length; g++)
            {
                if (ship.MaterialOf[g] < 0)
                {
                    continue;
                }

                if (ship.MaterialOf[g] != builtOf[g])
                {
                    changed++;
                }

                if (ship.SlotConductivity[g] != core.Materials.Structural[ship.MaterialOf[g]].Conductivity)
                {
                    stale++;
                }
            }
            Assert.Equal(0, stale);
            if (scene == Scene.DeckhouseFire)
            {
                Assert.True(changed > 0, "the deckhouse burnt to ash");
            }

            return Fnv1a.Append<System.Numerics.Vector2>(h, core.Published.Primary.Positions);
        }
        finally
        {
            ShipBody.HeatSkipsColdBlocks = was;
        }
    }

    [Theory]
    [InlineData(Scene.DeckhouseFire)]
    [InlineData(Scene.ScatteredHeatAndCold)]
    [InlineData(Scene.WarmSeaAndBack)]
    [InlineData(Scene.SmotheredAndMended)]
    public void WalkingOnlyNearHeatLeavesTheWorldOfAWalkOverTheWholeShip(Scene scene)
    {
        ulong whole = Run(scene, skipping: false, out _, out _);
        ulong near = Run(scene, skipping: true, out int fewestWalked, out int slots);
        Assert.Equal(whole, near);
        Assert.True(fewestWalked < slots, $"a burning ship's heat pass walked {fewestWalked} of {slots} slots");
    }
}
