using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The ship's readings and its pieces' sums are taken several sums at a time, four points at a time, and must
/// round exactly as the sums taken one point at a time in the same order do: through holes (destroyed points), fire
/// (the flames' list), leaks, water aboard, pieces broken apart, and rows whose points do not come in fours.</summary>
public sealed class StreamOrderSumsTests
{
    public enum Scene
    {
        /// <summary>A barge holed below the water line and at one end, its deckhouse on fire: destroyed points,
        /// burning points, water coming in.</summary>
        HoledAndBurning,
        /// <summary>A raft of 13 × 7 cells (rows of odd length) blown into pieces and burning.</summary>
        BrokenRaft,
        /// <summary>A barge of 220 × 96 cells, large enough to run in row bands, holed (its steel does not burn): its
        /// readings are summed in pieces of the stream, added piece after piece, and its pieces' sums are each band's
        /// sums in slot order, added band after band.</summary>
        HoledBandedBarge,
    }

    private static SimulationCore Start(Scene scene)
    {
        var core = TestWorld.Create(scene switch
        {
            Scene.BrokenRaft => TestWorld.Grid(13, 7, TestWorld.Joinery),
            Scene.HoledBandedBarge => TestWorld.Barge(width: 220, height: 96),
            _ => TestWorld.BargeWithDeckhouse(),
        }, calmSea: false);
        core.StepPreparation(32, finish: true);
        var t = core.PrimaryShip.Telemetry;
        if (scene == Scene.BrokenRaft)
        {
            core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.CentreY, 0.8f));
            core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMinX + 1.6f, t.CentreY, 0.6f));
            core.Enqueue(SimulationCommand.Heat(t.BoundsMaxX - 0.5f, t.CentreY, 1f, 900f));
        }
        else
        {
            core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 1.5f));
            core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMaxX - 1f, t.CentreY, 1.2f));
            core.Enqueue(SimulationCommand.Heat(t.CentreX - 3f, t.BoundsMaxY - 0.5f, 1.5f, 900f));
        }
        return core;
    }

    public static TheoryData<Scene> Scenes => new(Enum.GetValues<Scene>());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ReadingsRoundAsPointByPointSums(Scene scene)
    {
        using var core = Start(scene);
        ShipBody ship = core.PrimaryShip;
        var (restX, restY) = RestOffsets(ship);
        bool sawDestroyed = false, sawBurning = false, sawLeak = false;
        for (int tick = 0; tick < 200; tick++)
        {
            core.Step(1);
            var t = ship.Telemetry;
            // A banded ship sums its stream in fixed pieces, each in stream order from zero, the pieces added in turn.
            int[] pieceStarts = ship.ReadingPieceFirstPoints();
            var total = new double[12];
            float totalWater = 0f;
            double mass = 0, cx = 0, cy = 0, vx = 0, vy = 0, srx = 0, sry = 0, spx = 0, spy = 0, cross = 0, dot = 0, sumT = 0;
            float water = 0f;
            int n = 0, piece = 0;
            var flames = new List<int>();
            var leaks = new List<int>();
            void EndPiece()
            {
                double[] sums = [mass, cx, cy, vx, vy, srx, sry, spx, spy, cross, dot, sumT];
                for (int s = 0; s < sums.Length; s++)
                {
                    total[s] = piece == 0 ? sums[s] : total[s] + sums[s];
                }

                totalWater = piece == 0 ? water : totalWater + water;
                mass = cx = cy = vx = vy = srx = sry = spx = spy = cross = dot = sumT = 0;
                water = 0f;
                piece++;
            }

            for (int p = 0; p < ship.PointCount; p++)
            {
                while (p == pieceStarts[piece + 1])
                {
                    EndPiece();
                }

                int g = ship.SlotOf[p];
                float x = ship.Px[g], y = ship.Py[g], w = ship.Water[g], cap = ship.WaterCapacity[g];
                sumT += ship.Temperature[g];
                if (w > 0f)
                {
                    water += MathF.Min(w, 1f) * cap / SimulationConstants.WaterDensity;
                }

                var f = ship.Flags[g];
                if ((f & PointFlags.Burning) != 0)
                {
                    flames.Add(p);
                }

                if ((f & (PointFlags.Exposed | PointFlags.Permeable | PointFlags.Rope)) == (PointFlags.Exposed | PointFlags.Permeable)
                    && ship.SurfaceY[g] > y && w < 1f)
                {
                    leaks.Add(p);
                }

                if ((f & PointFlags.Destroyed) != 0) { sawDestroyed = true; continue; }
                double m = ship.SolidMass[g] + MathF.Min(w, 1f) * cap;
                mass += m; cx += m * x; cy += m * y; vx += m * ship.Vx[g]; vy += m * ship.Vy[g];
                double rx = restX[p], ry = restY[p];
                srx += rx; sry += ry; spx += x; spy += y;
                cross += rx * y - ry * x;
                dot += rx * x + ry * y;
                n++;
            }
            while (piece + 1 < pieceStarts.Length)
            {
                EndPiece();
            }

            (mass, cx, cy, vx, vy, srx, sry, spx, spy, cross, dot, sumT) =
                (total[0], total[1], total[2], total[3], total[4], total[5], total[6], total[7], total[8], total[9], total[10], total[11]);
            water = totalWater;
            sawBurning |= flames.Count > 0;
            sawLeak |= leaks.Count > 0;
            string at = $"{scene}, tick {tick}";
            Assert.Equal(flames, ship.FlamePoints.ToArray());
            Assert.Equal(leaks, ship.LeakPoints.ToArray());
            AssertSameBits((float)(ship.OriginX + cx / mass), t.CentreX, $"centre x, {at}");
            AssertSameBits((float)(cy / mass), t.CentreY, $"centre y, {at}");
            AssertSameBits((float)(vx / mass), t.MeanVelocityX, $"mean velocity x, {at}");
            AssertSameBits((float)(vy / mass), t.MeanVelocityY, $"mean velocity y, {at}");
            double c = cross - (srx * spy - sry * spx) / n, d = dot - (srx * spx + sry * spy) / n;
            AssertSameBits((float)Math.Atan2(c, d), t.Heel, $"heel, {at}");
            AssertSameBits(water, t.TotalWater, $"water aboard, {at}");
            AssertSameBits(Math.Clamp((float)(sumT / ship.PointCount), t.MinTemperature, t.MaxTemperature), t.MeanTemperature, $"mean temperature, {at}");
        }
        bool banded = scene == Scene.HoledBandedBarge;
        Assert.True(sawDestroyed && (sawBurning || banded), $"{scene}: holes and fire (destroyed {sawDestroyed}, burning {sawBurning})");
        if (scene != Scene.BrokenRaft)
        {
            Assert.True(sawLeak, $"{scene}: the holed barge takes in water");
        }

        if (banded)
        {
            Assert.True(ship.ReadingPieceFirstPoints().Length > 2, "the banded barge sums its readings in pieces");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void PieceSumsRoundAsPointByPointSums(Scene scene)
    {
        using var core = Start(scene);
        ShipBody ship = core.PrimaryShip;
        int mostPieces = 0;
        for (int tick = 0; tick < 200; tick++)
        {
            core.Step(1);
            if (tick % 10 != 0)
            {
                continue;
            }

            double[][] sums = ship.GatherPieceSumsAfresh();
            int pieces = ship.PieceCount;
            mostPieces = Math.Max(mostPieces, pieces);
            var expected = new double[7][];
            var band = new double[7][];
            for (int s = 0; s < 7; s++)
            {
                expected[s] = new double[pieces];
                band[s] = new double[pieces];
            }
            // Slot order within each band (one band on a small ship), each point into its own piece's sums; the bands'
            // sums added to the ship's band after band.
            for (int b = 0; b < Math.Max(1, ship.RowBandCount); b++)
            {
                int from = b == 0 ? 0 : ship.RowBandFirstSlot(b);
                int to = b + 1 < ship.RowBandCount ? ship.RowBandFirstSlot(b + 1) : ship.InvMass.Length;
                for (int s = 0; s < 7; s++)
                {
                    Array.Clear(band[s]);
                }

                for (int g = from; g < to; g++)
                {
                    float inv = ship.InvMass[g];
                    if (!(inv > 0f))
                    {
                        continue;
                    }

                    int k = ship.PieceOf(g);
                    double m = 1.0 / inv, x = ship.Px[g], y = ship.Py[g], vx = ship.Vx[g], vy = ship.Vy[g];
                    band[0][k] += m;
                    band[1][k] += m * x; band[2][k] += m * y;
                    band[3][k] += m * vx; band[4][k] += m * vy;
                    band[5][k] += m * (x * vy - y * vx);
                    band[6][k] += m * (x * x + y * y);
                }

                for (int s = 0; s < 7; s++)
                {
                    for (int k = 0; k < pieces; k++)
                    {
                        expected[s][k] += band[s][k];
                    }
                }
            }
            for (int s = 0; s < 7; s++)
            {
                for (int k = 0; k < pieces; k++)
                {
                    Assert.True(BitConverter.DoubleToInt64Bits(expected[s][k]) == BitConverter.DoubleToInt64Bits(sums[s][k]),
                        $"{scene}, tick {tick}: sum {s} of piece {k} is {sums[s][k]:R}, point by point {expected[s][k]:R}");
                }
            }
        }
        if (scene == Scene.HoledBandedBarge)
        {
            Assert.True(ship.RowBandCount > 1, "the barge runs in row bands");
        }

        if (scene == Scene.BrokenRaft)
        {
            Assert.True(mostPieces > 1, $"the blasts broke the raft apart ({mostPieces} piece)");
        }
    }

    /// <summary>Each point's place in the design pose from the design's centre, as the ship works it out.</summary>
    private static (double[] X, double[] Y) RestOffsets(ShipBody ship)
    {
        double sx = 0, sy = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            sx += ship.RestX[g] * ship.Width * ship.CellSize;
            sy += ship.RestY[g] * ship.Height * ship.CellSize;
        }
        double centreX = sx / ship.PointCount, centreY = sy / ship.PointCount;
        float width = ship.Width * ship.CellSize, height = ship.Height * ship.CellSize;
        var x = new double[ship.PointCount];
        var y = new double[ship.PointCount];
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            x[p] = ship.RestX[g] * width - centreX;
            y[p] = ship.RestY[g] * height - centreY;
        }
        return (x, y);
    }

    private static void AssertSameBits(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{what}: {actual:R}, point by point {expected:R}");
}
