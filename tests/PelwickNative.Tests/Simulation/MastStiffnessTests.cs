using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Fleet;

/// <summary>A wooden mast is a cantilever from the deck: in calm water it carries only its own weight along its
/// length and stands straight; in a storm the hull's pitching and the wind on its sails bend it, and it springs
/// back. A solver soft in bending lets it lean and swing like a reed; a rigid one never lets it move at all.</summary>
public sealed class MastStiffnessTests
{
    private const string Galleon = "galleon-675ff062ff";

    /// <summary>The tallest run of spar in one column of the design: the mainmast, from its foot to its tip.</summary>
    private sealed record Mast(int Tip, Vector2 TipRest, Vector2 FootRest, bool[] Hull);

    private static Mast MainMast(SimulationCore core, ShipDefinition d)
    {
        var cells = new List<(int X, int Y, string Name)>();
        for (int y = 0; y < d.Height; y++)
        {
            for (int x = 0; x < d.Width; x++)
            {
                if (d.IsFilled(x, y))
                {
                    cells.Add((x, y, core.Materials.Structural[core.Materials.StructuralIndex(d.Palette[d.CellAt(x, y)])].Name));
                }
            }
        }

        static bool Spar(string name) => name.Contains("spar", StringComparison.OrdinalIgnoreCase);
        static bool Rig(string name) => Spar(name) || name.Contains("sail", StringComparison.OrdinalIgnoreCase)
            || name.Contains("canvas", StringComparison.OrdinalIgnoreCase) || name.Contains("rope", StringComparison.OrdinalIgnoreCase)
            || name.Contains("wool", StringComparison.OrdinalIgnoreCase) || name.Contains("matting", StringComparison.OrdinalIgnoreCase);
        int column = cells.Where(c => Spar(c.Name)).GroupBy(c => c.X).OrderByDescending(g => g.Count()).First().Key;
        int tip = -1, foot = -1;
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i].X != column || !Spar(cells[i].Name))
            {
                continue;
            }

            if (foot < 0)
            {
                foot = i;
            }

            tip = i;
        }
        Vector2 Rest(int i) => new((cells[i].X + 0.5f) * d.CellSize, (cells[i].Y + 0.5f) * d.CellSize);
        return new Mast(tip, Rest(tip), Rest(foot), cells.Select(c => !Rig(c.Name)).ToArray());
    }

    /// <summary>How far the mast's tip stands off, across the mast, from where the hull, moved and turned as one rigid
    /// body to fit its points best, would carry it (m, positive to the bow).</summary>
    private static float TipOffset(Mast mast, ShipDefinition d, ReadOnlySpan<Vector2> positions)
    {
        double ax = 0, ay = 0, bx = 0, by = 0;
        int n = 0, i = 0;
        for (int y = 0; y < d.Height; y++)
        {
            for (int x = 0; x < d.Width; x++)
            {
                if (!d.IsFilled(x, y))
                {
                    continue;
                }

                if (mast.Hull[i]) { ax += (x + 0.5) * d.CellSize; ay += (y + 0.5) * d.CellSize; bx += positions[i].X; by += positions[i].Y; n++; }
                i++;
            }
        }

        ax /= n; ay /= n; bx /= n; by /= n;
        double dot = 0, cross = 0;
        i = 0;
        for (int y = 0; y < d.Height; y++)
        {
            for (int x = 0; x < d.Width; x++)
            {
                if (!d.IsFilled(x, y))
                {
                    continue;
                }

                if (mast.Hull[i])
                {
                    double px = (x + 0.5) * d.CellSize - ax, py = (y + 0.5) * d.CellSize - ay, qx = positions[i].X - bx, qy = positions[i].Y - by;
                    dot += px * qx + py * qy;
                    cross += px * qy - py * qx;
                }
                i++;
            }
        }

        double angle = Math.Atan2(cross, dot), c = Math.Cos(angle), s = Math.Sin(angle);
        // Into the hull's own frame: the offset of the tip from its design place, across the mast.
        double ex = positions[mast.Tip].X - bx, ey = positions[mast.Tip].Y - by;
        double lx = c * ex + s * ey + ax, ly = -s * ex + c * ey + ay;
        var along = Vector2.Normalize(mast.TipRest - mast.FootRest);
        return (float)((lx - mast.TipRest.X) * along.Y - (ly - mast.TipRest.Y) * along.X);
    }

    /// <summary>The tip's offset across the mast, sampled every quarter second for <paramref name="seconds"/>: its
    /// mean and its range.</summary>
    private static (float Mean, float Low, float High) Watch(FleetTrial.StartedShip ship, Mast mast, float seconds)
    {
        var positions = new Vector2[ship.Core.PrimaryShip.PointCount];
        float sum = 0f, low = float.MaxValue, high = float.MinValue;
        int samples = (int)(seconds * 4);
        for (int q = 0; q < samples; q++)
        {
            ship.Link.StepTicks(SimulationConstants.TicksPerSecond / 4);
            ship.Core.PrimaryShip.CopyPositions(positions);
            float offset = TipOffset(mast, ship.Definition, positions);
            sum += offset / samples;
            low = MathF.Min(low, offset);
            high = MathF.Max(high, offset);
        }
        return (sum, low, high);
    }

    /// <summary>The galleon's mainmast, settled in dead calm, in a storm's wind and sea (the storm's gale on top of the
    /// steady wind, its swell 2.2 times the default; no lightning, which would set the rig on fire), then in calm
    /// water again: straight and still, then swaying without a spring breaking, then straight again (it bent
    /// elastically and kept no set).</summary>
    [Fact]
    public void TheMainmastStandsStraightInCalmWaterSwaysInAStormAndSpringsBack()
    {
        using var ship = FleetTrial.Start(Galleon, calm: true);
        SimulationCore core = ship.Core;
        Mast mast = MainMast(core, ship.Definition);
        float height = (mast.TipRest - mast.FootRest).Length();
        ship.Link.StepTicks((int)FleetTrial.RestWarmUpSeconds * SimulationConstants.TicksPerSecond);
        var calm = Watch(ship, mast, 10f);
        Assert.True(MathF.Abs(calm.Mean) < 0.01f * height, $"in dead calm the {height} m mainmast's tip stands {calm.Mean:F3} m off straight");
        Assert.True(calm.High - calm.Low < 0.002f * height, $"in dead calm the mainmast's tip swings through {calm.High - calm.Low:F3} m");

        EnvironmentParameters still = core.Published.Environment;
        var sea = FleetTrial.GameDefaultSea(0);
        core.SetEnvironment(still with { SteadyWind = sea.SteadyWind - 27f, SwellHeight = sea.GroundswellHeight * 2.2f });
        ship.Link.StepTicks(10 * SimulationConstants.TicksPerSecond);
        var storm = Watch(ship, mast, 30f);
        Assert.True(storm.High - storm.Low > 0.01f * height, $"in the storm the mainmast's tip swings through only {storm.High - storm.Low:F3} m");
        Assert.True(storm.High - storm.Low < 0.3f * height, $"in the storm the mainmast's tip swings through {storm.High - storm.Low:F3} m");
        Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);

        core.SetEnvironment(still);
        ship.Link.StepTicks((int)FleetTrial.RestWarmUpSeconds * SimulationConstants.TicksPerSecond);
        var after = Watch(ship, mast, 10f);
        Assert.True(MathF.Abs(after.Mean - calm.Mean) < 0.01f * height,
            $"after the storm the mainmast's tip stands {after.Mean:F3} m off straight, before it {calm.Mean:F3} m");
        Assert.True(after.High - after.Low < 0.002f * height, $"after the storm the mainmast's tip still swings through {after.High - after.Low:F3} m");
    }
}
