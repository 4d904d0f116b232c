/*
 * Tests the rule that decides when a ship has sunk, using hand-made points and callbacks for the
 * sea height, so no host runs. ReadKinds sorts the points into hull, cloth and rope; FindPieces
 * needs those kinds to join hull points into pieces and mark the ones that count; Evaluate reads
 * the marks together with the positions and gives the verdict. ExtraHoldOf and ApplyExtraHold then
 * delay that verdict by a time taken from the ship's catalogue entry, and WreckSign makes a
 * separate judgement from soaked points near the sea floor. Grid, Column, Strips and BrokenHull
 * build the fixtures.
 */
using Divuvo.Catalogue;
using Divuvo.World.Sunk;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

public class SunkRuleTests
{
    /// <summary>
    /// With the sea at 0 a point's Y is its height above the water, so depths can be read straight
    /// off the fixtures.
    /// </summary>
    private static readonly Func<float, float> FlatSea = _ => 0f;

    /// <summary>A ship as a rows x columns grid: U runs along its length, V up its side. Points are placed by
    /// rotating (u × length, v × height) by <paramref name="tiltDegrees"/> and lifting so the top lies at
    /// <paramref name="top"/>.</summary>
    private static (Vec2[] Positions, ShipRenderVertex[] Vertices) Grid(int columns, int rows, float length, float height, double tiltDegrees, float top)
    {
        // Points are stored row by row, which is the order the U and V values follow. Columns and
        // rows must both be at least 2, since the steps below divide by one less than each.
        int n = columns * rows;
        var positions = new Vec2[n];
        var vertices = new ShipRenderVertex[n];
        double a = tiltDegrees * Math.PI / 180.0;
        double cos = Math.Cos(a), sin = Math.Sin(a);
        // Starts below every possible height so that the first point replaces it, even when the
        // whole grid lies under zero.
        float highest = float.NegativeInfinity;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                float u = c / (float)(columns - 1);
                float v = r / (float)(rows - 1);
                double x = (u - 0.5) * length;
                double y = (v - 0.5) * height;
                // Positive tilt turns the ship's up towards +x; 180 leaves it keel-up.
                positions[i] = new Vec2 { X = (float)(x * cos + y * sin), Y = (float)(-x * sin + y * cos) };
                // X and Y are copied before the lift below, so the vertices keep the unlifted
                // place. The tests hand the lifted positions to the rule separately.
                vertices[i] = new ShipRenderVertex { U = u, V = v, X = positions[i].X, Y = positions[i].Y, ColorR = 0.5f, ColorG = 0.5f, ColorB = 0.5f };
                highest = Math.Max(highest, positions[i].Y);
            }
        }
        // The lift needs a second pass because the highest point is known only once the grid is
        // complete. At 180 degrees and a height of 40, row 0 ends up highest at +20, so a top of 1
        // moves all points by -19.
        for (int i = 0; i < n; i++)
        {
            positions[i].Y += top - highest;
        }
        return (positions, vertices);
    }

    /// <summary>
    /// Puts the first deep points 10 below a flat sea and the rest 1 above it, spaced 0.1 apart in
    /// X. The deep share is therefore exactly deep / total.
    /// </summary>
    private static Vec2[] Column(int deep, int total)
    {
        var positions = new Vec2[total];
        for (int i = 0; i < total; i++)
        {
            positions[i] = new Vec2 { X = i * 0.1f, Y = i < deep ? -10f : 1f };
        }
        return positions;
    }

    /// <summary>
    /// The limit is inclusive: 75 of 100 sinks the ship and 74 does not.
    /// </summary>
    [Theory]
    [InlineData(74, false)]
    [InlineData(75, true)]
    [InlineData(100, true)]
    public void ThreeQuartersOfTheHullDeepSinksTheShip(int deep, bool sunk)
    {
        Vec2[] positions = Column(deep, 100);

        // With no counts given, all 100 points are taken as hull. NaN as the afloat angle means
        // the ship has no keel-up exception, so depth alone decides.
        Assert.True(DivuvoSunkRule.Evaluate(positions, 100, default, default, float.NaN, FlatSea, out SunkRuleReading reading));
        Assert.Equal(sunk, reading.Sunk);
        Assert.Equal(100, reading.Counted);
        Assert.Equal(deep / 100f, reading.DeepShare, 5);
        // Submerged asks for more than Sunk: at 75 deep points the other 25 still stand out of the
        // water, so only the row with 100 qualifies.
        Assert.Equal(deep == 100, reading.Submerged);
    }

    [Fact]
    public void AHullWhollyBelowSixMetresIsSubmerged()
    {
        (Vec2[] positions, _) = Grid(10, 4, 20f, 4f, 0, top: -6.5f);

        // The grid is 4 high with its top at -6.5, so it spans -10.5 to -6.5 and the highest point
        // is already under.
        DivuvoSunkRule.Evaluate(positions, positions.Length, default, default, float.NaN, FlatSea, out SunkRuleReading reading);

        Assert.True(reading.Submerged);
        Assert.True(reading.Sunk);
        Assert.Equal(-6.5f, reading.TopAboveSea, 4);
    }

    /// <summary>
    /// The shrimp boat is let off from 120 degrees, so 130 floats and 110 sinks. The house barge's
    /// limit is 0, so even a tilt of 10 is enough. The tug has no limit and sinks although it lies
    /// fully keel up.
    /// </summary>
    public static TheoryData<string, double, bool, bool> TiltCases => new()
    {
        // ship id, tilt in degrees, sunk, afloat
        { "shrimp-boat-gulf", 130.0, false, true },
        { "shrimp-boat-gulf", 110.0, true, false },
        { "house-barge-canal", 180.0, false, true },
        { "house-barge-canal", 10.0, false, true },
        { "tug-harbour", 180.0, true, false },
    };

    [Theory]
    [MemberData(nameof(TiltCases))]
    public void ShipsThatFloatKeelUpAreNotSunkByDepthWhileTheirTopIsOut(string shipId, double tilt, bool sunk, bool afloat)
    {
        (Vec2[] positions, ShipRenderVertex[] vertices) = Grid(24, 11, 40f, 40f, tilt, top: 1f);
        // Run first without an afloat angle. If the grid were too shallow to sink by depth, the
        // afloat rows below would pass without testing the exception.
        DivuvoSunkRule.Evaluate(positions, positions.Length, default, vertices, float.NaN, FlatSea, out SunkRuleReading depthOnly);
        Assert.True(depthOnly.Sunk, "the fixture must be deep enough to sink by depth alone");

        // Same points, now with the angle looked up from the ship's id, so a changed verdict can
        // only come from the tilt exception.
        DivuvoSunkRule.Evaluate(positions, positions.Length, default, vertices, DivuvoSunkRule.AfloatDegreesOf(shipId), FlatSea, out SunkRuleReading reading);

        Assert.Equal(sunk, reading.Sunk);
        Assert.Equal(afloat, reading.Afloat);
    }

    /// <summary>
    /// The tilt is the angle between the picture's up direction and straight up. Grid turns up to
    /// (sin a, cos a), so 45 has to come back as 45 and a ship lying keel up as 180. Grid's final
    /// lift shifts all points alike and leaves the angle as it was.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(45.0)]
    [InlineData(130.0)]
    [InlineData(180.0)]
    public void TheUpTiltFollowsThePictureAxis(double tilt)
    {
        (Vec2[] positions, ShipRenderVertex[] vertices) = Grid(8, 4, 20f, 5f, tilt, top: 0f);

        Assert.Equal(tilt, DivuvoSunkRule.UpDegrees(positions, positions.Length, default, vertices), 3);
    }

    [Fact]
    public void APictureAlmostOnOneLineGivesNoTiltAndKeepsTheVerdict()
    {
        // Twenty points whose picture coordinates lie on one line but for a rounding's worth: the fit has no second
        // axis, so no up direction can be read from it.
        var positions = new Vec2[20];
        var vertices = new ShipRenderVertex[20];
        for (int i = 0; i < positions.Length; i++)
        {
            float u = i / 19f;
            float v = u + (i % 2 == 0 ? 1e-7f : -1e-7f);
            positions[i] = new Vec2 { X = (u - 0.5f) * 20f, Y = -4f - v };
            vertices[i] = new ShipRenderVertex { U = u, V = v, X = positions[i].X, Y = positions[i].Y };
        }
        // One point is raised out of the water so that the ship is not wholly under and the tilt
        // exception could apply. The other nineteen stay 4 to 5 below, which is enough to sink the
        // ship.
        positions[0].Y = 1f;

        // NaN is the answer for "no tilt can be read". It must not satisfy the afloat angle of 120
        // passed below, so the depth verdict stands.
        Assert.True(double.IsNaN(DivuvoSunkRule.UpDegrees(positions, positions.Length, default, vertices)));
        DivuvoSunkRule.Evaluate(positions, positions.Length, default, vertices, 120f, FlatSea, out SunkRuleReading reading);
        Assert.True(reading.Sunk);
        Assert.False(reading.Afloat);
    }

    /// <summary>
    /// Fifteen points are too few for the fit, while the 32 of the tilt test above are enough. The
    /// grid really is turned by 160, past the angle of 120 given below, so a fit made here would
    /// wrongly show the ship as afloat.
    /// </summary>
    [Fact]
    public void TooFewPointsForTheTiltFitNeverClearTheVerdict()
    {
        (Vec2[] positions, ShipRenderVertex[] vertices) = Grid(5, 3, 20f, 10f, 160.0, top: 1f);

        Assert.True(double.IsNaN(DivuvoSunkRule.UpDegrees(positions, positions.Length, default, vertices)));
        DivuvoSunkRule.Evaluate(positions, positions.Length, default, vertices, 120f, FlatSea, out SunkRuleReading reading);
        Assert.True(reading.Sunk);
        Assert.False(reading.Afloat);
    }

    /// <summary>
    /// Both NaN and infinite heights are left out. With no point remaining, Evaluate returns false
    /// and resets the reading, so a caller must check the result before using it.
    /// </summary>
    [Fact]
    public void AShipWithoutFinitePositionsGivesNoEvaluation()
    {
        var positions = new[] { new Vec2 { X = 0f, Y = float.NaN }, new Vec2 { X = 1f, Y = float.PositiveInfinity } };

        Assert.False(DivuvoSunkRule.Evaluate(positions, 2, default, default, float.NaN, FlatSea, out SunkRuleReading reading));
        Assert.Equal(default, reading);
    }

    [Fact]
    public void TheSurfaceIsSampledAtTheMiddleOfTheCountedHull()
    {
        // Ten points from X = 0 to 0.9, all 1 above zero; their middle is 0.45.
        Vec2[] positions = Column(0, 10);
        float sampledAt = float.NaN;

        // The callback records where it is asked and answers 20. Depth is measured from that
        // answer, so points at Y = 1 lie 19 under and the ship is both sunk and submerged.
        DivuvoSunkRule.Evaluate(positions, 10, default, default, float.NaN, x => { sampledAt = x; return 20f; }, out SunkRuleReading reading);

        Assert.Equal(0.45f, sampledAt, 4);
        Assert.True(reading.Sunk);
        Assert.True(reading.Submerged);
    }

    /// <summary>A 10 x 10 triangulated hull of points 0..99 and a torn-off 2 x 3 fragment of points 100..105.</summary>
    private sealed class BrokenHull
    {
        /// <summary>
        /// 100 hull points and 6 fragment points. The arrays below are all this long and share one
        /// index per point.
        /// </summary>
        public const int PointCount = 106;
        public readonly ShipRenderVertex[] Vertices = new ShipRenderVertex[PointCount];
        public readonly List<uint> Triangles = new();
        /// <summary>
        /// Filled by ReadKinds and then read by FindPieces, so the two have to run in that order on
        /// the same array.
        /// </summary>
        public readonly byte[] Kinds = new byte[PointCount];
        public readonly bool[] TrianglePoint = new bool[PointCount];
        /// <summary>
        /// Output of FindPieces: true for points that belong to the ship proper. Evaluate takes it
        /// as the filter on positions.
        /// </summary>
        public readonly bool[] Counts = new bool[PointCount];
        public readonly int[] Parents = new int[PointCount];
        public readonly int[] Sizes = new int[PointCount];
        public readonly int[] HullPerRoot = new int[PointCount];

        public BrokenHull()
        {
            // One shared colour gives all points the same material, so a test can change a single
            // point's colour to set it apart.
            for (int i = 0; i < PointCount; i++)
            {
                Vertices[i] = new ShipRenderVertex { ColorR = 0.5f, ColorG = 0.5f, ColorB = 0.5f };
            }
            Triangulate(0, 10, 10);
            // The fragment goes in last. Its two cells make the final 12 indices, which a test
            // below removes from the end of the list. No triangle uses points of both parts, so
            // they begin as separate pieces.
            Triangulate(100, 3, 2);
        }

        /// <summary>
        /// Splits every cell of the grid into two triangles that share the edge b-d. Ten by ten
        /// points give 81 cells, three by two give 2.
        /// </summary>
        private void Triangulate(int first, int columns, int rows)
        {
            for (int r = 0; r + 1 < rows; r++)
            {
                for (int c = 0; c + 1 < columns; c++)
                {
                    uint a = (uint)(first + r * columns + c);
                    uint b = a + 1;
                    uint d = a + (uint)columns;
                    Triangles.AddRange(new[] { a, b, d, b, d + 1, d });
                }
            }
        }

        /// <summary>
        /// Copies the triangle list at the time of the call, so a test must edit it beforehand.
        /// Springs are left out here; the test for them calls the two steps itself.
        /// </summary>
        public void Classify(StructuralLineElement[] ropes)
        {
            Assert.True(DivuvoSunkRule.ReadKinds(Vertices, PointCount, Triangles.ToArray(), ropes, 7, _ => DivuvoMaterialClasses.Wood, Kinds, TrianglePoint, out int hull, out _, out _));
            DivuvoSunkRule.FindPieces(PointCount, Triangles.ToArray(), default, ropes, Kinds, hull, Parents, Sizes, HullPerRoot, Counts, out _, out _, out _);
        }
    }

    /// <summary>
    /// The 6 fragment points are under a tenth of the hull and are ignored wherever they lie. In
    /// the first row the ship would be 100/106 deep and sink even with them, so it is the Counted
    /// check that shows they were left out.
    /// </summary>
    [Theory]
    [InlineData(-10f, 5f, true)]
    [InlineData(5f, -10f, false)]
    public void SmallBrokenPiecesNeitherSinkNorFloatTheShip(float hullY, float fragmentY, bool sunk)
    {
        var ship = new BrokenHull();
        ship.Classify(Array.Empty<StructuralLineElement>());
        var positions = new Vec2[BrokenHull.PointCount];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vec2 { X = i % 10, Y = i < 100 ? hullY : fragmentY };
        }

        DivuvoSunkRule.Evaluate(positions, positions.Length, ship.Counts, ship.Vertices, float.NaN, FlatSea, out SunkRuleReading reading);

        Assert.Equal(100, reading.Counted);
        Assert.Equal(sunk, reading.Sunk);
    }

    /// <summary>
    /// A piece counts when it holds at least a tenth of the hull points: of 1000 points that is
    /// 100, so 50 is torn off, while 90 of 900 just passes. If no piece reaches a tenth the limit
    /// is dropped, or the ship would have no points to judge.
    /// </summary>
    [Theory]
    [InlineData(new[] { 950, 50 }, 950, 50)] // wreckage under a tenth of the hull does not count
    [InlineData(new[] { 90, 90, 90, 90, 90, 90, 90, 90, 90, 90 }, 900, 0)] // each piece is just a tenth: all count
    [InlineData(new[] { 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50, 50 }, 1000, 0)] // no piece is big: every hull point counts
    [InlineData(new[] { 500, 500 }, 1000, 0)]
    public void OnlyPiecesBigEnoughToBeTheShipCount(int[] pieces, int counted, int tornOff)
    {
        (ShipRenderVertex[] vertices, uint[] triangles) = Strips(pieces);
        int n = vertices.Length;
        byte[] kinds = new byte[n];
        bool[] counts = new bool[n];
        Assert.True(DivuvoSunkRule.ReadKinds(vertices, n, triangles, default, 1, _ => DivuvoMaterialClasses.Wood, kinds, new bool[n], out int hull, out _, out _));
        DivuvoSunkRule.FindPieces(n, triangles, default, default, kinds, hull, new int[n], new int[n], new int[n], counts,
            out int countedPoints, out int tornOffPoints, out int pieceCount);
        // The piece count includes torn-off pieces, so it equals the number of strips in every
        // row.
        Assert.Equal((counted, tornOff, pieces.Length), (countedPoints, tornOffPoints, pieceCount));
    }

    [Fact]
    public void ASpringJoinsPiecesAsARopeDoes()
    {
        var ship = new BrokenHull();
        Assert.True(DivuvoSunkRule.ReadKinds(ship.Vertices, BrokenHull.PointCount, ship.Triangles.ToArray(), default, 7, _ => DivuvoMaterialClasses.Wood, ship.Kinds, ship.TrianglePoint, out int hull, out _, out _));
        // Point 10 is in the hull and 103 in the fragment, so this one spring makes a single piece
        // of 106. Only FindPieces receives springs; they do not change the kind of their end
        // points.
        StructuralLineElement[] springs = [new() { ShipId = 0, PointIndexA = 10, PointIndexB = 103 }];
        DivuvoSunkRule.FindPieces(BrokenHull.PointCount, ship.Triangles.ToArray(), springs, default, ship.Kinds, hull, ship.Parents, ship.Sizes, ship.HullPerRoot, ship.Counts,
            out int counted, out int tornOff, out int pieces);
        Assert.Equal((106, 0, 1), (counted, tornOff, pieces));
    }

    /// <summary>
    /// The ids carry a suffix after the family name, and the bare "house-barge" has no angle. NaN
    /// means no exception, unlike 0, which lets the ship off at all tilts. Assert.Equal treats two
    /// NaN values as equal, which == would not.
    /// </summary>
    [Theory]
    [InlineData("shrimp-boat-41fc89f2b1", 120f)]
    [InlineData("house-barge-ebdb8d9c5c", 0f)]
    [InlineData("house-barge", float.NaN)]
    [InlineData("harbour-tug-66adf13b9d", float.NaN)]
    [InlineData("", float.NaN)]
    [InlineData(null, float.NaN)]
    public void AfloatAnglesBelongToTheirShips(string? id, float degrees) => Assert.Equal(degrees, DivuvoSunkRule.AfloatDegreesOf(id));

    /// <summary>Separate strips of triangles, one per piece, each piece a run of points two rows high.</summary>
    private static (ShipRenderVertex[], uint[]) Strips(int[] pieces)
    {
        var vertices = new List<ShipRenderVertex>();
        var triangles = new List<uint>();
        foreach (int size in pieces)
        {
            // Index of the piece's first point. Triangles stay between it and first + size, so
            // neighbouring strips share no point and remain apart.
            int first = vertices.Count;
            for (int i = 0; i < size; i++)
            {
                vertices.Add(new ShipRenderVertex { X = vertices.Count * 0.5f, Y = i % 2, ColorR = 0.3f, ColorG = 0.3f, ColorB = 0.3f, ColorA = 1f });
            }
            // Overlapping triples chain the whole strip together: a piece of 50 points gets 48
            // triangles. A piece needs at least 3 points to get one.
            for (int i = first; i + 2 < first + size; i++)
            {
                triangles.AddRange([(uint)i, (uint)(i + 1), (uint)(i + 2)]);
            }
        }
        return (vertices.ToArray(), triangles.ToArray());
    }

    [Fact]
    public void PiecesJoinedByARopeAreOnePieceAndRopeEndsNeverCount()
    {
        var ship = new BrokenHull();
        // The rope joins the fragment to the hull; its ends are triangle points, so they stay hull.
        ship.Classify(new[] { new StructuralLineElement { ShipId = 0, PointIndexA = 5, PointIndexB = 101 } });
        // Joined by the rope, the fragment is no longer torn off, so all 106 points count, the
        // rope's ends 5 and 101 among them.
        Assert.All(ship.Counts.Take(BrokenHull.PointCount), Assert.True);

        var lone = new BrokenHull();
        // Must happen before Classify, which reads the triangle list.
        lone.Triangles.RemoveRange(lone.Triangles.Count - 12, 12);
        // Points 100..105 now belong to no triangle: a rope of the primary ship ends at 104, one of the secondary at 105.
        lone.Classify(new[]
        {
            new StructuralLineElement { ShipId = 0, PointIndexA = 99, PointIndexB = 104 },
            new StructuralLineElement { ShipId = 1, PointIndexA = 98, PointIndexB = 105 },
        });
        // Point 104 becomes rope since no triangle uses it and a rope with ShipId 0 ends there.
        // Point 105 is just as loose, but its rope has ShipId 1 and is passed over, so it keeps
        // the hull kind.
        Assert.Equal(DivuvoSunkRule.RopeKind, lone.Kinds[104]);
        Assert.Equal(DivuvoSunkRule.HullKind, lone.Kinds[105]);
        Assert.False(lone.Counts[104]);
    }

    [Fact]
    public void ClothPointsAreClassifiedAndNeverCount()
    {
        var ship = new BrokenHull();
        // Changes one hull point's colour, so its key differs from the other 105 and the callback
        // can answer cloth for it alone.
        ship.Vertices[3].ColorR = 1f;
        int cloth = DivuvoMaterialClasses.ColourKey(1f, 0.5f, 0.5f);
        Assert.True(DivuvoSunkRule.ReadKinds(ship.Vertices, BrokenHull.PointCount, ship.Triangles.ToArray(), default, 1,
            key => key == cloth ? DivuvoMaterialClasses.Cloth : DivuvoMaterialClasses.Metal, ship.Kinds, ship.TrianglePoint, out int hull, out int clothCount, out int rope));

        Assert.Equal((105, 1, 0), (hull, clothCount, rope));
        DivuvoSunkRule.FindPieces(BrokenHull.PointCount, ship.Triangles.ToArray(), default, default, ship.Kinds, hull, ship.Parents, ship.Sizes, ship.HullPerRoot, ship.Counts, out int counted, out int tornOff, out int pieces);
        Assert.False(ship.Counts[3]);
        // Taking point 3 out leaves the rest of the hull joined through its neighbours: 99 points
        // count, the 6 of the fragment are torn off, and the cloth point is in neither figure.
        Assert.Equal((99, 6, 2), (counted, tornOff, pieces));
    }

    /// <summary>
    /// The number only picks the case: 2 gives full triangles with revision 0, and 0 gives no
    /// triangles with revision 3. One condition is broken at a time, and either is enough for
    /// ReadKinds to return false.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void ClassificationNeedsTrianglesAndAStructuralRevision(int triangleIndices)
    {
        var ship = new BrokenHull();
        ulong revision = triangleIndices == 0 ? 3UL : 0UL;
        uint[] triangles = triangleIndices == 0 ? Array.Empty<uint>() : ship.Triangles.ToArray();

        Assert.False(DivuvoSunkRule.ReadKinds(ship.Vertices, BrokenHull.PointCount, triangles, default, revision, _ => 0, ship.Kinds, ship.TrianglePoint, out _, out _, out _));
    }

    /// <summary>
    /// Extra hold is the catalogue time less 3 seconds: 8 gives 5 and 60 gives 57. Values above 60
    /// are not accepted and give 0, as do 3, 0 and a missing entry.
    /// </summary>
    [Theory]
    [InlineData(8f, 5f)]
    [InlineData(60f, 57f)]
    [InlineData(61f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(0f, 0f)]
    public void TheCatalogueHoldBeyondThreeSecondsIsTheExtraHold(float catalogueSeconds, float extra)
    {
        Assert.Equal(extra, DivuvoSunkRule.ExtraHoldOf(new DivuvoShipCatalogEntry { SunkHoldSeconds = catalogueSeconds }));
        Assert.Equal(0f, DivuvoSunkRule.ExtraHoldOf(null));
    }

    [Fact]
    public void AnEightSecondShipShowsTheSignForFiveSecondsBeforeItCounts()
    {
        float extra = DivuvoSunkRule.ExtraHoldOf(new DivuvoShipCatalogEntry { SunkHoldSeconds = 8f });
        float sign = 0f;
        int heldFrames = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            // The reading is made anew each frame because ApplyExtraHold clears Sunk in it while
            // the hold runs. The time gathered so far lives in sign, which has to be kept between
            // frames.
            var reading = new SunkRuleReading { Sunk = true };
            DivuvoSunkRule.ApplyExtraHold(ref reading, 0.5f, extra, ref sign);
            if (!reading.Sunk)
            {
                heldFrames++;
            }
        }
        // After nine frames of 0.5 s the sign has stood for 4.5 s and is still held back. The
        // tenth reaches 5.0 s and counts, as do the last two.
        Assert.Equal(9, heldFrames);

        // A single reading that is not sunk sets the time back to 0, so the next sign has to wait
        // the full hold again.
        var afloat = new SunkRuleReading();
        DivuvoSunkRule.ApplyExtraHold(ref afloat, 0.5f, extra, ref sign);
        Assert.Equal(0f, sign);
    }

    [Fact]
    public void AReefWreckNeedsSoakedNonHullPointsNearTheFloor()
    {
        (Vec2[] positions, ShipRenderVertex[] vertices) = Grid(4, 3, 6f, 2f, 0, top: -2f);
        // Soaks 10 of the 12 points, a wet share of 0.83. The grid reaches from -2 down to -4, so
        // all 12 are under the sea.
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Water = i < 10 ? 1f : 0f;
        }

        // The floor at -4.3 is 0.3 below the lowest point, near enough for a wreck.
        bool sign = DivuvoSunkRule.WreckSign(positions, positions.Length, default, vertices, FlatSea, _ => -4.3f, _ => false, out float wet, out float lowest, out int under);
        Assert.True(sign);
        Assert.Equal((12, 10f / 12f), (under, wet));
        Assert.Equal(0.3f, lowest, 4);

        // Each of these calls changes one input. A floor at -6 leaves the ship 2 above it; a last
        // callback that answers true leaves no points that can give the sign.
        Assert.False(DivuvoSunkRule.WreckSign(positions, positions.Length, default, vertices, FlatSea, _ => -6f, _ => false, out _, out _, out _));
        Assert.False(DivuvoSunkRule.WreckSign(positions, positions.Length, default, vertices, FlatSea, _ => -4.3f, _ => true, out _, out _, out _));
        // The line rounds the share to two decimals and prints a missing ship id as "none".
        Assert.Equal("DIVUVO_MVP_WORLD_REEF_WRECK world=reef ship=none wet_share=0.83 under=12 lowest=0.3 tick=99",
            DivuvoSunkRule.DescribeWreck("reef", null, wet, under, lowest, 99));
    }
}
