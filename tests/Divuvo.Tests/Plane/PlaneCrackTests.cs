using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>Cracks in the airliner's skin off the window, over a body laid on the airliner's grid: the grid itself,
/// the seam colours, the path a crack takes, where one can be born, how it grows and how its tear opens a seam, over a
/// host that records the destroy discs it is asked for.</summary>
public sealed class PlaneCrackTests
{
    private const int Columns = DivuvoPlaneCabin.GridColumns, Rows = DivuvoPlaneCabin.GridRows;

    private sealed class DiscHost : IDivuvoPlaneDamageHost, IDivuvoPlaneWorld
    {
        public readonly List<(int Frame, Vector2 At)> Discs = [];
        public int Frame;
        public int Refuse;
        public int Sparks;

        public bool AcceptsInput => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Thunderbolt;

        public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
        {
            world = screen;
            return true;
        }

        public IDivuvoSnapshotView? DamageSnapshot => null;

        public ReadOnlySpan<Vector3> DrawnPlanePoints => default;

        public bool TryGetSeaSurfaceY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool RuntimeTransport { get; set; }

        /// <summary>On the owned runtime: the points dented on the drawn skin, the frames the destroy road stays full,
        /// and points no drawn triangle holds (each try at one is counted).</summary>
        public readonly List<(int Frame, int Point)> Dents = [];
        public int BusyFrames;
        public readonly HashSet<int> Unmapped = [];
        public int UnmappedTries;

        public bool DentBusy => Frame < BusyFrames;

        public bool StageDentOnMaterial(int point, float radius, out Vector2 drawn)
        {
            drawn = new Vector2(point, -point);
            if (Unmapped.Contains(point))
            {
                UnmappedTries++;
                return false;
            }

            Dents.Add((Frame, point));
            return true;
        }

        public bool QueueDestroyAt(float x, float y, float radius)
        {
            if (Refuse > 0)
            {
                Refuse--;
                return false;
            }

            Discs.Add((Frame, new Vector2(x, y)));
            return true;
        }

        public uint SelectedShipId => 0;

        public ulong AllocateGestureId() => 1;

        public bool SubmitTool(ToolCommand command) => true;

        public void PaintPlaneWounds(ShipAttributePainter? painter)
        {
        }

        public void CueUnavailable()
        {
        }

        public void SparksFrom(Vector2 at, Vector2 carrier, int count) => Sparks++;

        public void Shake()
        {
        }
    }

    /// <summary>A fuselage of whole cells, columns 1 to 56 and grid rows 9 to 16, one point a cell at x = column and
    /// y = −row metres, laid on the grid by texture coordinates as the world lays a ship (rows counted up from the
    /// picture's foot); every cell is in a triangle. <paramref name="gap"/> leaves one column of cells out.</summary>
    private static (ShipRenderVertex[] Points, uint[] Triangles) Fuselage(int gap = -1)
    {
        var points = new List<ShipRenderVertex>();
        var at = new Dictionary<(int, int), uint>();
        for (int row = 9; row <= 16; row++)
        {
            for (int column = 1; column <= 56; column++)
            {
                if (column == gap)
                {
                    continue;
                }

                at[(column, row)] = (uint)points.Count;
                points.Add(new ShipRenderVertex
                {
                    X = column, Y = -row, U = (column + 0.5f) / Columns, V = (Rows - 1 - row + 0.5f) / Rows, ColorR = 0.72f, ColorG = 0.76f, ColorB = 0.8f,
                });
            }
        }

        var triangles = new List<uint>();
        foreach (((int c, int r), uint a) in at)
        {
            if (at.TryGetValue((c + 1, r), out uint b) && at.TryGetValue((c, r + 1), out uint d) && at.TryGetValue((c + 1, r + 1), out uint e))
            {
                triangles.AddRange([a, b, e, a, e, d]);
            }
        }

        return (points.ToArray(), triangles.ToArray());
    }

    private static (DivuvoPlaneDamage Damage, DiscHost Host, ShipRenderVertex[] Points) Skin(int gap = -1)
    {
        (ShipRenderVertex[] points, uint[] triangles) = Fuselage(gap);
        var host = new DiscHost();
        var damage = new DivuvoPlaneDamage(host, host);
        Assert.True(damage.Grid.BuildCrackGrid(points, Columns, Rows));
        damage.SkinFor(points.Length, triangles);
        return (damage, host, points);
    }

    public static TheoryData<string, float, float, bool, int, int> CellCases => new()
    {
        // name, u and v in cells (the texture coordinate times the grid size), placed, column and cabin row
        { "a cell's middle", 28.5f, 3.5f, true, 28, 3 },
        { "the first cell", 0.5f, 0.5f, true, 0, 0 },
        { "0.04 of a cell off its middle", 28.54f, 3.46f, true, 28, 3 },
        { "0.06 of a cell off its middle", 28.56f, 3.5f, false, 28, 3 },
        { "on a cell's edge, which rounds to the even cell", 29f, 3.5f, false, 28, 3 },
        { "past the last column", 58.5f, 3.5f, false, 58, 3 },
        { "below the first row", 10.5f, -0.5f, false, 10, -1 },
    };

    [Theory]
    [MemberData(nameof(CellCases))]
    public void APointSitsInACellOnlyNearItsMiddleAndInsideTheGrid(string name, float u, float v, bool placed, int column, int row)
    {
        Assert.True(placed == PlaneSkinGrid.CellOf(new Vector2(u / Columns, v / Rows), Columns, Rows, out int c, out int r), name);
        if (placed)
        {
            Assert.Equal((column, row), (c, r));
        }
    }

    [Fact]
    public void TheGridCountsRowsFromThePicturesTopAndEveryCellHoldsItsPoint()
    {
        (DivuvoPlaneDamage damage, _, ShipRenderVertex[] points) = Skin();
        Assert.Equal((Columns, Rows), (damage.Grid.GridColumns, damage.Grid.GridRows));
        for (int i = 0; i < points.Length; i++)
        {
            int column = (int)points[i].X, row = -(int)points[i].Y;
            Assert.Equal(i, damage.Grid.CellPoint(column, row));
        }

        Assert.Equal(-1, damage.Grid.CellPoint(0, 12));
        Assert.Equal(-1, damage.Grid.CellPoint(Columns, 12));
        Assert.Equal(-1, damage.Grid.CellPoint(10, -1));
        Assert.False(new DivuvoPlaneDamage().Grid.BuildCrackGrid([], Columns, Rows));
    }

    public static TheoryData<string, float, float, float, bool> SeamColourCases => new()
    {
        // name, red, green and blue on the 0..255 scale, a seam colour
        { "the bulkhead's colour", 107f, 70f, 60f, true },
        { "the filler's colour", 156f, 110f, 96f, true },
        { "the bulkhead's colour a little under, rounding up to it", 106.6f, 69.7f, 60.4f, true },
        { "one step off in blue", 107f, 70f, 61f, false },
        { "half a step over, rounding away from it", 107.6f, 70f, 60f, false },
        { "the airliner's skin", 184f, 194f, 204f, false },
    };

    [Theory]
    [MemberData(nameof(SeamColourCases))]
    public void SeamPointsAreFoundByTheirColourRoundedToTheNearestStep(string name, float red, float green, float blue, bool seam)
    {
        (ShipRenderVertex[] points, uint[] _) = Fuselage();
        int i = Array.FindIndex(points, p => p.X == 30f && p.Y == -12f);
        points[i].ColorR = red / 255f;
        points[i].ColorG = green / 255f;
        points[i].ColorB = blue / 255f;
        var damage = new DivuvoPlaneDamage();
        damage.Grid.BuildCrackGrid(points, Columns, Rows);
        Assert.True(seam == damage.Grid.AnySeamCell(i), name);
        Assert.True(seam == !damage.Grid.HullCell(30, 12), name);
        // A point in a seam's strip is a seam cell whatever its colour.
        Assert.True(damage.Grid.AnySeamCell(damage.Grid.CellPoint(21, 12)));
        Assert.False(damage.Grid.AnySeamCell(-1));
    }

    public static TheoryData<int, int, int, int> PathCases => new()
    {
        // from column and row, the seam, the path's length (to the cell beside the seam, the start left out)
        { 28, 16, 1, 6 },
        { 28, 16, 2, 7 },
        { 28, 12, 1, 6 },
        { 45, 12, 3, 2 },
        { 45, 9, 2, 7 },
        { 14, 12, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void ACracksPathCrossesTheSkinCellByCellToBesideItsSeamTheSameForASeed(int column, int row, int seam, int length)
    {
        (DivuvoPlaneDamage damage, _, ShipRenderVertex[] points) = Skin();
        var first = new List<int>();
        var again = new List<int>();
        foreach (int seed in (int[])[0, 7, 123457, -99])
        {
            Assert.True(damage.Grid.CrackPath(column, row, seam, first, seed));
            Assert.True(damage.Grid.CrackPath(column, row, seam, again, seed));
            Assert.Equal(first, again);
            Assert.Equal(length, first.Count);
            (int c, int r) = (column, row);
            foreach (int p in first)
            {
                (int pc, int pr) = ((int)points[p].X, -(int)points[p].Y);
                Assert.True(Math.Abs(pc - c) <= 1 && Math.Abs(pr - r) <= 1 && (pc, pr) != (c, r), $"seed {seed}: {pc},{pr} after {c},{r}");
                Assert.True(damage.Grid.HullCell(pc, pr), $"seed {seed}: {pc},{pr} is skin");
                (c, r) = (pc, pr);
            }

            Assert.True(damage.Grid.BesideSeam(c, r, seam), $"seed {seed}: the path ends beside the seam");
            for (int k = 0; k < first.Count - 1; k++)
            {
                Assert.False(damage.Grid.BesideSeam((int)points[first[k]].X, -(int)points[first[k]].Y, seam), "only the last cell lies beside the seam");
            }
        }
    }

    [Fact]
    public void ThePathsJitterIsTheSeedsAndTheCellsHashUnderAThird()
    {
        var seen = new HashSet<float>();
        for (int cell = 0; cell < 200; cell++)
        {
            float j = PlaneSkinGrid.PathJitter(5, cell);
            Assert.InRange(j, 0f, 0.35f);
            seen.Add(j);
        }

        Assert.True(seen.Count > 100, "the jitter varies from cell to cell");
        // (5 × 2654435761 xor 3 × 40503) >> 8, modulo 1000, times 0.35 / 1000, all in unsigned 32-bit arithmetic.
        Assert.Equal(unchecked((((5u * 2654435761u) ^ (3u * 40503u)) >> 8) % 1000u) * 0.35f / 1000f, PlaneSkinGrid.PathJitter(5, 3));
    }

    [Fact]
    public void ASkinCutAcrossLeavesTheSeamBeyondItUnreachable()
    {
        (DivuvoPlaneDamage damage, _, _) = Skin(gap: 25);
        var path = new List<int>();
        Assert.False(damage.Grid.CrackPath(28, 12, 1, path, 3));
        Assert.Empty(path);
        Assert.True(damage.Grid.CrackPath(28, 12, 2, path, 3));
    }

    public static TheoryData<string, int, int, string, bool> BirthCases => new()
    {
        // name, the struck cell, what the crack log says (born: its life, root, sides and near seam; none: why), and
        // whether it is narrow (its seams under 8 columns apart, or only the cockpit's behind it): it grows one way
        { "by the wing root: the nearer seam behind the wing", 28, 16, "born point=* cell=28,16 life=62 root=2.60 sides=behind the wing:6|ahead of the wing:7 near=behind the wing", false },
        { "a row over the wing root", 28, 12, "born point=* cell=28,12 life=62 root=2.20 sides=behind the wing:6|ahead of the wing:7 near=behind the wing", false },
        { "before the cockpit seam", 45, 12, "born point=* cell=45,12 life=30 root=1.00 sides=ahead of the wing:7|behind the cockpit:2 near=behind the cockpit", false },
        { "behind the cockpit seam: no seam ahead", 51, 12, "born point=* cell=51,12 life=30 root=1.00 sides=behind the cockpit:2|- near=behind the cockpit", true },
        { "the skin's last column", 55, 12, "born point=* cell=55,12 life=62 root=1.00 sides=behind the cockpit:6|- near=behind the cockpit", true },
        { "the first column of skin, by the rear bulkhead", 14, 12, "born point=* cell=14,12 life=22 root=1.00 sides=rear bulkhead:1|behind the wing:5 near=rear bulkhead", true },
        { "the column before the skin", 13, 12, "none point=* cell=13,12 (not the pressurised hull's skin)", false },
        { "the column after it", 56, 12, "none point=* cell=56,12 (not the pressurised hull's skin)", false },
        { "the row above it", 30, 8, "none", false },
        { "on a seam", 21, 12, "none point=* cell=21,12 (not the pressurised hull's skin)", false },
    };

    [Theory]
    [MemberData(nameof(BirthCases))]
    public void ACrackIsBornOnlyOnThePressurisedSkinAndRunsBothWaysToItsSeams(string name, int column, int row, string said, bool narrow)
    {
        (DivuvoPlaneDamage damage, _, ShipRenderVertex[] points) = Skin();
        int point = row == 8 ? -1 : damage.Grid.CellPoint(column, row);
        using var capture = Log.Capture();
        DivuvoPlaneCrack? crack = damage.Crack.BirthCrack(point);
        string expected = said.Replace("*", point.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        bool born = said.StartsWith("born", StringComparison.Ordinal);
        Assert.True(born == crack is not null, name);
        if (point >= 0)
        {
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_CRACK " + expected, StringComparison.Ordinal));
        }

        Assert.Equal(born ? 1 : 0, damage.Crack.CracksBorn);
        if (crack is not null)
        {
            Assert.Equal([point], crack.Taken);
            Assert.Equal(narrow, crack.Narrow);
        }
    }

    /// <summary>Runs frames of 1/60 s over the skin until the tear is done (or the limit), recording on which frame
    /// each point was blown.</summary>
    private static void Fly(DivuvoPlaneDamage damage, DiscHost host, ShipRenderVertex[] points, PlaneFlightLaw law, int frames, Action<int>? each = null)
    {
        for (int f = 0; f < frames && !(damage.Crack.Torn && damage.Crack.TearSeam < 0); f++)
        {
            host.Frame = f;
            damage.Crack.GrowCracks(points, law, 1f, 1f / 60f);
            each?.Invoke(f);
        }
    }

    public static TheoryData<int, int, string, int> TearCases => new()
    {
        // the struck cell, the seam torn, the points of its tear (its strip, and for the seam ahead of the wing the
        // block at column 38 by the wing's leading edge)
        { 28, 12, "behind the wing", 16 },
        { 42, 12, "ahead of the wing", 20 },
    };

    [Theory]
    [MemberData(nameof(TearCases))]
    public void ACrackGrowsAPointAtATimeToItsSeamAndAtFullGrowthTearsTheSeamOpenNearestRowsFirst(int column, int row, string seam, int tearPoints)
    {
        (DivuvoPlaneDamage damage, DiscHost host, ShipRenderVertex[] points) = Skin();
        DivuvoPlaneCrack crack = damage.Crack.BirthCrack(damage.Grid.CellPoint(column, row))!;
        var law = new PlaneFlightLaw { Air = 65f };
        DivuvoPlaneCrackSide near = crack.Sides[crack.Near], far = crack.Sides[1 - crack.Near];
        int lastNear = near.Path[^1], lastFar = far.Path[^1];
        float nearLastClock = -1f, nearLastAge = -1f;
        var heard = new List<PlaneCracks.PlaneCrackSound>();
        damage.Crack.Heard = (sound, _) => heard.Add(sound);
        host.Refuse = 5;
        Fly(damage, host, points, law, 60 * 120, f =>
        {
            if (nearLastClock < 0f && host.Discs.Count > 0 && host.Discs[^1].Frame == f && host.Discs[^1].At == new Vector2(points[lastNear].X, points[lastNear].Y))
            {
                (nearLastClock, nearLastAge) = (crack.Clock, crack.Age);
            }
        });

        Assert.True(damage.Crack.Torn, damage.Crack.CrackReport);
        Assert.Equal(seam, damage.Crack.TornSeam);
        Assert.Equal(-1, damage.Crack.TearSeam);
        Assert.Equal(1, damage.Crack.Tears);
        Assert.EndsWith(":torn", damage.Crack.CrackReport, StringComparison.Ordinal);
        Assert.True(crack.Dead);

        // The refused discs count nothing: every step and tear point was blown once the world took it.
        Assert.Equal(damage.Crack.CrackSteps + damage.Crack.CrackPeels, host.Discs.Count);
        int growth = host.Discs.Count - tearPoints;
        Assert.True(growth >= near.Path.Count, $"{growth} growth blows");

        // While growing: never two blows in a frame, and at least 0.35 s between two.
        for (int k = 1; k < growth; k++)
        {
            Assert.True(host.Discs[k].Frame - host.Discs[k - 1].Frame >= 21, $"blows {k - 1} and {k} on frames {host.Discs[k - 1].Frame} and {host.Discs[k].Frame}");
        }

        // The far side never opens the cell at its seam; the near side opens it only at full growth and 8 s of age.
        var blown = host.Discs.Take(growth).Select(d => d.At).ToList();
        Assert.DoesNotContain(new Vector2(points[lastFar].X, points[lastFar].Y), blown);
        Assert.True(nearLastClock >= crack.Life && nearLastAge >= PlaneCracks.CrackEarliest, $"last near cell at clock {nearLastClock}/{crack.Life}, age {nearLastAge}");

        // The tear: each point of the seam once, one a frame, from the crack's row outward.
        var tear = host.Discs.Skip(growth).ToList();
        Assert.Equal(tearPoints, tear.Select(d => d.At).Distinct().Count());
        Assert.All(tear.Zip(tear.Skip(1)), pair => Assert.Equal(1, pair.Second.Frame - pair.First.Frame));
        var distances = tear.Select(d => Math.Abs(-(int)d.At.Y - row)).ToList();
        Assert.Equal(distances.Order(), distances);
        Assert.True(law.HitKick >= PlaneCracks.CrackTearKick - 1e-4f, "the tear kicks the plane");
        Assert.True(host.Sparks > 0, "the crack's tip sheds sparks");

        // Heard: the skin groans as it grows, every blown step and flap pops, it strains once before it gives, then tears once.
        Assert.Equal(damage.Crack.CrackSteps - tearPoints + damage.Crack.CrackPeels, heard.Count(h => h == PlaneCracks.PlaneCrackSound.Step));
        Assert.Contains(PlaneCracks.PlaneCrackSound.Groan, heard);
        Assert.Equal(1, heard.Count(h => h == PlaneCracks.PlaneCrackSound.Strain));
        Assert.Equal(PlaneCracks.PlaneCrackSound.Tear, heard.Last(h => h != PlaneCracks.PlaneCrackSound.Groan));
        Assert.True(heard.IndexOf(PlaneCracks.PlaneCrackSound.Strain) < heard.IndexOf(PlaneCracks.PlaneCrackSound.Tear), "the strain comes before the tear");
    }

    /// <summary>On the owned runtime a blow is a dent held on the drawn skin at the blown point, never a disc at a
    /// world position (the world there runs ahead of the frame). A full destroy road holds the crack back without
    /// costing it a try; a point no drawn triangle holds is tried eight times and passed over, and the seam still
    /// tears open.</summary>
    [Fact]
    public void OnTheOwnedRuntimeEveryBlowIsADentOnTheDrawnPointAndAPointThatCannotBeDentedIsPassedOver()
    {
        (DivuvoPlaneDamage damage, DiscHost host, ShipRenderVertex[] points) = Skin();
        host.RuntimeTransport = true;
        host.BusyFrames = 60 * 30;
        DivuvoPlaneCrack crack = damage.Crack.BirthCrack(damage.Grid.CellPoint(28, 12))!;
        DivuvoPlaneCrackSide near = crack.Sides[crack.Near];
        int unmapped = near.Path[1];
        host.Unmapped.Add(unmapped);
        var law = new PlaneFlightLaw { Air = 65f };
        Fly(damage, host, points, law, 60 * 150);

        Assert.True(damage.Crack.Torn, damage.Crack.CrackReport);
        Assert.Empty(host.Discs);
        Assert.All(host.Dents, d => Assert.True(d.Frame >= host.BusyFrames, $"point {d.Point} dented on frame {d.Frame} while the road was full"));
        Assert.Equal(8, host.UnmappedTries);
        Assert.DoesNotContain(host.Dents, d => d.Point == unmapped);
        var dented = host.Dents.Select(d => d.Point).ToList();
        Assert.Equal(dented.Distinct().Count(), dented.Count);
        Assert.All(near.Path.Where(p => p != unmapped), p => Assert.Contains(p, dented));
    }

    public static TheoryData<int, float> CrowdCases => new()
    {
        // live cracks, the factor each grows by
        { 1, 1f },
        { 2, 1.9f },
        { 3, 2.8f },
        { 5, 3.7f },
    };

    [Theory]
    [MemberData(nameof(CrowdCases))]
    public void MoreCracksGrowFasterEachAndEveryGustThatRisesThroughFiveAddsFifteenPerCentOfALife(int cracks, float crowd)
    {
        (DivuvoPlaneDamage damage, DiscHost host, ShipRenderVertex[] points) = Skin();
        for (int k = 0; k < cracks; k++)
        {
            damage.Crack.BirthCrack(damage.Grid.CellPoint(40 + k, 10 + (k % 2)));
        }

        var law = new PlaneFlightLaw { Air = 65f };
        const float dt = 0.01f;
        damage.Crack.GrowCracks(points, law, 1f, dt);
        foreach (DivuvoPlaneCrack k in damage.Crack.Cracks)
        {
            Assert.Equal(dt * MathF.Min(crowd * k.Root, PlaneCracks.CrackLoadMost), k.Clock, 4);
        }

        // Two rising edges (0 → 6, 3 → 8), not a gust holding above 5.
        float[] before = damage.Crack.Cracks.Select(k => k.Clock).ToArray();
        foreach (float gust in (float[])[6f, 7f, 3f, 8f])
        {
            law.GustSeen = gust;
            damage.Crack.GrowCracks(points, law, 1f, 0f);
        }

        for (int k = 0; k < cracks; k++)
        {
            Assert.Equal(before[k] + (0.3f * damage.Crack.Cracks[k].Life), damage.Crack.Cracks[k].Clock, 3);
        }

        Assert.Empty(host.Discs);
    }
}
