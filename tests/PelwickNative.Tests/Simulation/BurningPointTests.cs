using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The heat pass moves burning points on a vector at a time, and leaves the world the pass point by point
/// leaves, bit for bit, through fires that spread, points that burn out and points the sea puts out.</summary>
public sealed class BurningPointTests
{
    public enum Scene
    {
        /// <summary>A corner of a wooden deckhouse lit; halfway, every other burning point is all but burnt, so it burns
        /// out to ash in the pass itself.</summary>
        DeckhouseBurningOut,
        /// <summary>A joinery raft lit at both ends in a rough sea: the fire spreads point to point along the rows and
        /// the waves wash over those at the water line.</summary>
        RaftInTheWaves,
        /// <summary>A burning deckhouse whose burning points are soaked halfway, one in three.</summary>
        DeckhouseSoaked,
    }

    private static ulong Run(Scene scene, bool byVectors, out int burntOut, out ulong smothered, out int mostBurning)
    {
        bool was = ShipBody.HeatBurnsByVectors;
        try
        {
            ShipBody.HeatBurnsByVectors = byVectors;
            using var core = TestWorld.Create(scene == Scene.RaftInTheWaves
                ? TestWorld.Grid(90, 24, TestWorld.Joinery)
                : TestWorld.BargeWithDeckhouse(), calmSea: false);
            core.StepPreparation(32, finish: true);
            var ship = core.PrimaryShip;
            var t = ship.Telemetry;
            if (scene == Scene.RaftInTheWaves)
            {
                core.Enqueue(SimulationCommand.Heat(t.BoundsMinX + 0.2f, t.CentreY, 1.5f, 700f));
                core.Enqueue(SimulationCommand.Heat(t.BoundsMaxX - 0.2f, t.CentreY - 1f, 1.5f, 700f));
            }
            else
            {
                core.Enqueue(SimulationCommand.Heat(t.BoundsMinX + 4.5f, t.BoundsMaxY - 0.5f, 1.2f, 600f));
            }

            int[] builtOf = ship.MaterialOf.ToArray();
            ulong h = Fnv1a.OffsetBasis;
            mostBurning = 0;
            for (int tick = 0; tick < 480; tick++)
            {
                if (tick == 240 && scene != Scene.RaftInTheWaves)
                {
                    int n = 0;
                    for (int p = 0; p < ship.PointCount; p++)
                    {
                        int g = ship.SlotOf[p];
                        if ((ship.Flags[g] & PointFlags.Burning) == 0)
                        {
                            continue;
                        }

                        if (scene == Scene.DeckhouseBurningOut && n % 2 == 0)
                        {
                            ship.Burnt[g] = 0.9999f;
                        }

                        if (scene == Scene.DeckhouseSoaked && n % 3 == 0)
                        {
                            ship.Water[g] = 0.9f;
                        }

                        n++;
                    }
                }

                core.Step(1);
                mostBurning = Math.Max(mostBurning, ship.BurningCount);
                h = Fnv1a.Append<float>(h, ship.Temperature);
                h = Fnv1a.Append<float>(h, ship.Burnt);
                h = Fnv1a.Append<PointFlags>(h, ship.Flags);
                h = Fnv1a.AppendValue(h, ship.SmotheredEventCount);
                h = Fnv1a.AppendValue(h, ship.BurningCount);
            }

            burntOut = 0;
            int stale = 0;
            for (int g = 0; g < ship.MaterialOf.Length; g++)
            {
                if (ship.MaterialOf[g] < 0)
                {
                    continue;
                }

                if (ship.MaterialOf[g] != builtOf[g])
                {
                    burntOut++;
                }

                var m = core.Materials.Structural[ship.MaterialOf[g]];
                if (ship.SlotBurnRate[g] != m.BurnRate || ship.SlotIgnition[g] != (m.Combustible ? m.Ignition : float.PositiveInfinity))
                {
                    stale++;
                }
            }

            // The pass reads each point's burn rate and ignition from columns kept beside its material, ash's from its
            // burning out.
            Assert.Equal(0, stale);
            smothered = ship.SmotheredEventCount;
            return Fnv1a.Append<System.Numerics.Vector2>(h, core.Published.Primary.Positions);
        }
        finally
        {
            ShipBody.HeatBurnsByVectors = was;
        }
    }

    [Theory]
    [InlineData(Scene.DeckhouseBurningOut)]
    [InlineData(Scene.RaftInTheWaves)]
    [InlineData(Scene.DeckhouseSoaked)]
    public void BurningPointsByVectorsLeaveTheWorldOfThePassPointByPoint(Scene scene)
    {
        ulong alone = Run(scene, byVectors: false, out int burntOutAlone, out ulong smotheredAlone, out _);
        ulong vectors = Run(scene, byVectors: true, out int burntOut, out ulong smothered, out int mostBurning);
        Assert.Equal(alone, vectors);
        Assert.Equal((burntOutAlone, smotheredAlone), (burntOut, smothered));
        Assert.True(mostBurning > 16, $"at most {mostBurning} points burnt at once");
        if (scene == Scene.DeckhouseBurningOut)
        {
            Assert.True(burntOut > 0, "no point burnt out");
        }

        if (scene == Scene.DeckhouseSoaked)
        {
            Assert.True(smothered > 0, "no burning point was put out");
        }
    }
}
