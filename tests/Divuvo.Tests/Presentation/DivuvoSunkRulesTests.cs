/*
 * Tests the rules that decide which hull points count towards sinking, how far a hull has turned,
 * and which ships get their own angle or hold time. Piece tests build plain triangle strips, read
 * the point kinds first and then group the points into pieces. Angle tests turn a small grid by a
 * known amount and expect that amount back. The remaining cases check lookups by ship id and by
 * catalogue hold.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Which points count for the sunk verdict, how far a hull is turned over, and the per-ship exceptions.</summary>
public class DivuvoSunkRulesTests
{
    /// <summary>
    /// In each row the counted and torn-off points add up to the whole hull: 950 + 50 in the first,
    /// where the 50 fall under a tenth of 1000.
    /// </summary>
    [Theory]
    [InlineData(new[] { 950, 50 }, 950, 50)] // wreckage under a tenth of the hull does not count
    [InlineData(new[] { 90, 90, 90, 90, 90, 90, 90, 90, 90, 90 }, 900, 0)] // no piece is big: every hull point counts
    [InlineData(new[] { 500, 500 }, 1000, 0)]
    public void OnlyPiecesBigEnoughToBeTheShipCount(int[] pieces, int counted, int tornOff)
    {
        (ShipRenderVertex[] vertices, uint[] triangles) = Strips(pieces);
        var rules = new DivuvoSunkRules();
        Assert.True(rules.ReadSunkRuleKinds(vertices, vertices.Length, triangles, 1, []));
        // The kinds must be read before this call on the same object, since it is given only a
        // point count and indices, not the vertices.
        rules.FindSunkRulePieces(vertices.Length, triangles, [], []);
        Assert.Equal(counted, rules.Counted);
        Assert.Equal(tornOff, rules.TornOff);
        Assert.Equal(pieces.Length, rules.Pieces);
    }

    [Fact]
    public void LooseRopeEndsNeverCountAndSpringsJoinPieces()
    {
        (ShipRenderVertex[] vertices, uint[] triangles) = Strips([600, 300]);
        Array.Resize(ref vertices, vertices.Length + 2); // two rope ends no triangle uses
        // Points 900 and 901 are the two added ends, in no triangle. The second rope ties 900 to
        // hull point 0, which must neither turn point 0 into rope nor bring 900 into the hull.
        StructuralLineElement[] ropes = [new() { ShipId = 0, PointIndexA = 900, PointIndexB = 901 }, new() { ShipId = 0, PointIndexA = 0, PointIndexB = 900 }];
        var rules = new DivuvoSunkRules();
        Assert.True(rules.ReadSunkRuleKinds(vertices, vertices.Length, triangles, 1, ropes));
        Assert.Equal(DivuvoSunkRules.SunkRuleRopeKind, rules.KindOf(901));
        Assert.Equal(DivuvoSunkRules.SunkRuleHullKind, rules.KindOf(0)); // a rope end on the hull stays hull
        Assert.Equal(2, rules.Rope);
        // Point 10 lies in the first strip (0 to 599) and 700 in the second (600 to 899), so this
        // one spring makes a single piece of 900 points.
        StructuralLineElement[] springs = [new() { ShipId = 0, PointIndexA = 10, PointIndexB = 700 }];
        rules.FindSunkRulePieces(vertices.Length, triangles, springs, ropes);
        Assert.Equal(1, rules.Pieces);
        Assert.Equal(900, rules.Counted);
        Assert.False(rules.Counts[901]);
    }

    [Fact]
    public void KindsNeedTrianglesAndAStructuralStream()
    {
        (ShipRenderVertex[] vertices, uint[] triangles) = Strips([100]);
        var rules = new DivuvoSunkRules();
        // A structural count of 0 is refused even with good triangles; the next line has the count
        // but only two indices, too few for one triangle.
        Assert.False(rules.ReadSunkRuleKinds(vertices, vertices.Length, triangles, 0, []));
        Assert.False(rules.ReadSunkRuleKinds(vertices, vertices.Length, triangles.AsSpan(0, 2), 1, []));
    }

    /// <summary>
    /// The angle carries no direction: a turn of -90 degrees reads as 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(130f, 130f)]
    [InlineData(-90f, 90f)]
    public void TheUpAngleOfAHullFollowsItsTurn(float turnDegrees, float expected)
    {
        ShipRenderVertex[] v = Grid(6, 5, turnDegrees);
        Assert.Equal(expected, DivuvoSunkRules.SunkRuleUpDegrees(v, v.Length, []), 2);
    }

    [Fact]
    public void FewerThanSixteenPointsGiveNoAngle()
    {
        // 5 columns by 3 rows make 15 points, one short of the 16 needed.
        ShipRenderVertex[] v = Grid(5, 3, 0f);
        Assert.True(float.IsNaN(DivuvoSunkRules.SunkRuleUpDegrees(v, v.Length, [])));
    }

    /// <summary>
    /// The id must match in full: "house-barge" without its ending gets NaN. NaN means the ship has
    /// no angle of its own, which differs from a real angle of 0.
    /// </summary>
    [Theory]
    [InlineData("shrimp-boat-41fc89f2b1", 120f)]
    [InlineData("house-barge-ebdb8d9c5c", 0f)]
    [InlineData("house-barge", float.NaN)]
    [InlineData("harbour-tug-66adf13b9d", float.NaN)]
    [InlineData("", float.NaN)]
    public void AfloatAnglesBelongToTheirShips(string id, float degrees) => Assert.Equal(degrees, DivuvoSunkRules.SunkRuleAfloatDegreesOf(id));

    /// <summary>
    /// Only the part over three seconds is extra: 10 - 3 = 7, and 2 gives 0 rather than -1. A hold
    /// of 90 gives 0, not 87, so an overlong value adds nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 7f)]
    [InlineData(3f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(90f, 0f)]
    public void ACatalogueHoldAddsToTheStandardThreeSeconds(float hold, float extra) => Assert.Equal(extra, DivuvoSunkRules.ExtraHoldSeconds(hold));

    /// <summary>Separate strips of triangles, one per piece, each piece a run of points two rows high.</summary>
    private static (ShipRenderVertex[], uint[]) Strips(int[] pieces)
    {
        var vertices = new List<ShipRenderVertex>();
        var triangles = new List<uint>();
        foreach (int size in pieces)
        {
            int first = vertices.Count;
            for (int i = 0; i < size; i++)
            {
                // X runs on from one piece to the next at the same 0.5 spacing, so pieces are
                // apart only because no triangle joins them, not by distance.
                vertices.Add(new ShipRenderVertex { X = vertices.Count * 0.5f, Y = i % 2, ColorR = 0.3f, ColorG = 0.3f, ColorB = 0.3f, ColorA = 1f });
            }
            // A piece of n points gives n - 2 triangles, and the bound keeps each inside its own
            // piece: 600 points make 598. A piece under 3 points would have none.
            for (int i = first; i + 2 < first + size; i++)
            {
                triangles.AddRange([(uint)i, (uint)(i + 1), (uint)(i + 2)]);
            }
        }
        return (vertices.ToArray(), triangles.ToArray());
    }

    private static ShipRenderVertex[] Grid(int columns, int rows, float turnDegrees)
    {
        (float s, float c) = MathF.SinCos(turnDegrees * MathF.PI / 180f);
        var v = new ShipRenderVertex[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int k = 0; k < columns; k++)
            {
                float x = k * 0.5f, y = r * 0.5f;
                // Only X and Y are turned; U and V keep the point's place in the upright grid, at
                // cell centres. Comparing the two is what lets the turn be measured: at 180
                // degrees the points with the highest V have the lowest Y.
                v[k + r * columns] = new ShipRenderVertex { X = c * x - s * y, Y = s * x + c * y, U = (k + 0.5f) / columns, V = (r + 0.5f) / rows };
            }
        }
        return v;
    }
}
