using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Xunit.Abstractions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>Ships built in the yard go to sea by the host's ordinary ship load of the player's shipyard ship, and
/// float there as the yard's estimate said: at its draught within 3 % and within 1.5° of level after 30 s in a
/// calm sea; what it called sinking sinks.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardLaunchSeaTests(ITestOutputHelper output)
{
    public static TheoryData<string> Floating => ["liner", "tug", "kit barge", "kit tug", "drawn hull", "art liner", "art tug"];

    /// <summary>A sample, a kit ship, a drawn hull or a ready-made design of the art by its name in these tests.</summary>
    internal static ShipyardGrid Make(string ship)
    {
        var work = new ShipyardWork();
        switch (ship)
        {
            case "liner":
                ShipyardSamples.PaintedLiner(work.G, "Liner");
                break;
            case "tug":
                ShipyardSamples.PaintedTug(work.G, "Tug");
                break;
            case "brick":
                ShipyardSamples.PaintedBrick(work.G, "Brick");
                break;
            case "tower":
                Tower(work.G);
                break;
            case "kit barge":
                work.StartKitShip("barge", "Barge");
                break;
            case "kit tug":
                work.StartKitShip("tug", "Kit tug");
                break;
            case "art liner":
                work.StartDesign(ShipyardDesigns.FleetDesign("liner", work.G.Width)!, "Art liner");
                break;
            case "art tug":
                work.StartDesign(ShipyardDesigns.FleetDesign("tug", work.G.Width)!, "Art tug");
                break;
            case "flag mast":
                // A sailing hull with one tall mast flying its flag at the top.
                work.StartDesign(ShipyardDesigns.NewDesign("d:hull?t=sail&len=47&h=2&bow=bulb&mat=steel", 3, work.G.Width), "Flag");
                work.G.Design!.Parts.Add(new ShipyardPlaced { Id = "d:mast?h=11&flag=1" });
                Assert.True(work.MovePartTo(0, 12f));
                work.Changed();
                break;
            default:
                ShipyardSamples.StartShip(work.G, "Drawn");
                break;
        }

        return work.G;
    }

    /// <summary>A short hull carrying a tall steel column: it cannot stand upright.</summary>
    private static void Tower(ShipyardGrid g)
    {
        int hull = ShipyardPartDefs.On(g, "hull"), super = ShipyardPartDefs.On(g, "super");
        for (int r = g.Height - 7; r <= g.Height - 4; r++)
        {
            for (int c = 37; c < 47; c++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, hull, 0);
            }
        }

        for (int r = g.Height - 8 - 18; r < g.Height - 7; r++)
        {
            g.SetCell(41, r, ShipyardMat.Steel, super, 0);
            g.SetCell(42, r, ShipyardMat.Steel, super, 0);
        }

        g.Name = "Tower";
        g.LayAll();
    }

    private static (HostHarness Harness, NativeSession Native, ShipyardBuilt Built) Launch(string ship)
    {
        var harness = new HostHarness(frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        ShipyardBuilt built = harness.Host.LaunchShipyardShip(Make(ship));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.Equal(DivuvoShipyard.PlayerShipId, harness.Host.SelectedShipId);
        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        var calm = new EnvironmentConfig
        {
            Preset = 4,
            TimeOfDay = native.EnvironmentState.TimeOfDay,
            DaylightCycleDurationMinutes = 24,
            StormLength = 75,
            ExpectedRevision = native.EnvironmentState.Revision,
        };
        Assert.True(native.TrySetEnvironmentConfig(ref calm));
        return (harness, native, built);
    }

    /// <summary>Draught (m from the keel's underside to the still surface) and heel (degrees) of the keel row.</summary>
    internal static (double Draught, double Heel) Pose(NativeSession native, int height)
    {
        ReadOnlySpan<ShipRenderVertex> points = native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (ShipRenderVertex v in points)
        {
            if (v.V > 1.0 / height)
            {
                continue;
            }

            n++;
            sx += v.X;
            sy += v.Y;
            sxx += (double)v.X * v.X;
            sxy += (double)v.X * v.Y;
        }

        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        return (-(sy / n) + 0.5 * ShipyardStructure.EngineCell, Math.Atan(slope) * 180 / Math.PI);
    }

    [Theory]
    [MemberData(nameof(Floating))]
    public void ABuiltShipFloatsAtSeaAsItsEstimateSaid(string ship)
    {
        (HostHarness harness, NativeSession native, ShipyardBuilt built) = Launch(ship);
        using (harness)
        {
            Assert.Equal(ShipyardVerdict.Float, built.Estimate.Verdict);
            // The ship's picture is painted on a worker and taken by a frame once done, or painted there once overdue:
            // on a busy machine it comes a few frames after the session runs.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (built.Exterior is null && waited.Elapsed.TotalSeconds < ShipyardShips.OverdueSeconds + 5)
            {
                harness.App.RunFrame();
            }

            Assert.NotNull(built.Exterior);
            // 30 s, the last 5 averaged so the pose does not catch one moment of a slow roll.
            native.StepTicks(25 * 64);
            double draught = 0, heel = 0;
            for (int i = 0; i < 10; i++)
            {
                native.StepTicks(32);
                native.ReadCoherentSnapshot();
                (double d, double h) = Pose(native, built.Result.Height);
                draught += d / 10;
                heel += h / 10;
            }

            double expected = built.DraftMetres;
            output.WriteLine($"{ship}: {built.Result.Points} points, {built.Result.Width} x {built.Result.Height} m, draught {draught:F3} m at sea, {expected:F3} m estimated, heel {heel:F2}°");
            Assert.True(Math.Abs(draught - expected) <= 0.03 * expected,
                $"{ship}: floats at {draught:F3} m, the estimate said {expected:F3} m");
            Assert.True(Math.Abs(heel) <= 1.5, $"{ship}: heels {heel:F2}°");
        }
    }

    [Fact]
    public void AShipTheEstimateSaysCapsizesTurnsOver()
    {
        (HostHarness harness, NativeSession native, ShipyardBuilt built) = Launch("tower");
        using (harness)
        {
            Assert.Equal(ShipyardVerdict.Flip, built.Estimate.Verdict);
            double most = 0;
            for (int i = 0; i < 30; i++)
            {
                native.StepTicks(64);
                native.ReadCoherentSnapshot();
                most = Math.Max(most, Math.Abs(Pose(native, built.Result.Height).Heel));
            }

            output.WriteLine($"tower: heeled {most:F1}° at most, the estimate said {ShipyardTrim.Degrees(built.Estimate):F1}°");
            Assert.True(most > 25, $"the tower heeled {most:F1}° at most");
        }
    }

    [Fact]
    public void AShipTheEstimateCallsSinkingSinks()
    {
        (HostHarness harness, NativeSession native, ShipyardBuilt built) = Launch("brick");
        using (harness)
        {
            Assert.Equal(ShipyardVerdict.Sink, built.Estimate.Verdict);
            native.StepTicks(30 * 64);
            native.ReadCoherentSnapshot();
            ReadOnlySpan<ShipRenderVertex> points = native.ShipRenderVertices.AsSpan(0, (int)native.SnapshotInfo.PositionCount);
            float top = float.MinValue;
            foreach (ShipRenderVertex v in points)
            {
                top = MathF.Max(top, v.Y);
            }

            Assert.True(top < 0, $"the brick's highest point is {top:F2} m, not under the surface");
        }
    }
}
