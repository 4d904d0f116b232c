using System.Numerics;
using Divuvo.Plane.Sky.Events;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The sky events' picture grid: which point sits in which cell, where a cell lies on the moving body, when
/// a square counts as torn, and the pick of the nearest point.</summary>
public sealed class PlaneSkyGridTests
{
    private const int Columns = 8, Rows = 8;
    private const float Cell = 0.7f;

    /// <summary>A flat plate of one point per cell, each at its cell's centre in texture and 0.7 m apart in the world.</summary>
    private static (ShipRenderVertex[] Vertices, Vector2[] At) Plate()
    {
        var vertices = new ShipRenderVertex[Columns * Rows];
        var at = new Vector2[Columns * Rows];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                int i = c + (r * Columns);
                vertices[i] = new ShipRenderVertex { U = (c + 0.5f) / Columns, V = (r + 0.5f) / Rows };
                at[i] = new Vector2(100f + (c * Cell), 40f + (r * Cell));
                vertices[i].X = at[i].X;
                vertices[i].Y = at[i].Y;
            }
        }

        return (vertices, at);
    }

    private static DivuvoPlaneSkyGrid Fitted(ShipRenderVertex[] vertices)
    {
        var grid = new DivuvoPlaneSkyGrid();
        Assert.True(grid.Fit(1, "airliner", vertices, vertices.Length, Columns, Rows));
        return grid;
    }

    [Fact]
    public void EveryCentredPointTakesItsCellAndFewerThanSixtyFourMakeNoGrid()
    {
        (ShipRenderVertex[] v, _) = Plate();
        DivuvoPlaneSkyGrid grid = Fitted(v);
        Assert.Equal(Columns * Rows, grid.Placed);
        Assert.Equal(64, v.Length);
        Assert.Equal(3 + (5 * Columns), grid.PointAt(3, 5));
        Assert.Equal(-1, grid.PointAt(Columns, 0));

        var small = new DivuvoPlaneSkyGrid();
        Assert.False(small.Fit(1, "airliner", v, 63, Columns, Rows));
    }

    public static TheoryData<string, float, float, int> Placing => new()
    {
        // name, U offset in cells from cell (4, 2)'s centre, V offset, the cell's point afterwards (-1 empty)
        { "just inside 0.05 of a cell still places", 0.049f, 0f, 1 },
        { "0.06 of a cell off places nothing", 0.06f, 0f, -1 },
        { "0.06 off in the rows places nothing", 0f, -0.06f, -1 },
        { "half-way between two cells places in neither", 0.5f, 0f, -1 },
    };

    [Theory]
    [MemberData(nameof(Placing))]
    public void APointOffItsCellCentreIsNotPlaced(string name, float du, float dv, int expected)
    {
        (ShipRenderVertex[] v, _) = Plate();
        int i = 4 + (2 * Columns);
        v[i].U += du / Columns;
        v[i].V += dv / Rows;
        ShipRenderVertex[] more = [.. v, new ShipRenderVertex { U = -1f, V = -1f }];
        DivuvoPlaneSkyGrid grid = Fitted(more);
        Assert.True(grid.PointAt(4, 2) == (expected < 0 ? -1 : i), $"{name}: cell (4, 2) holds {grid.PointAt(4, 2)}");
    }

    [Fact]
    public void TheMapIsRebuiltOnlyForANewSessionPlaneOrPointCount()
    {
        (ShipRenderVertex[] v, _) = Plate();
        var grid = new DivuvoPlaneSkyGrid();
        grid.Fit(1, "airliner", v, v.Length, Columns, Rows);
        grid.Fit(1, "airliner", v, v.Length, Columns, Rows);
        Assert.Equal(1, grid.Builds);
        grid.Fit(2, "airliner", v, v.Length, Columns, Rows);
        grid.Fit(2, "p51", v, v.Length, Columns, Rows);
        ShipRenderVertex[] more = [.. v, new ShipRenderVertex { U = -1f, V = -1f }];
        grid.Fit(2, "p51", more, more.Length, Columns, Rows);
        Assert.Equal(4, grid.Builds);
    }

    public static TheoryData<string, float, bool> TornEdges => new()
    {
        // name, how far the square's right-hand corners are pulled away along x (m), whether the square answers
        { "a sound square", 0f, true },
        { "stretched to 1.69 m still holds", 1.69f - Cell, true },
        { "stretched to 1.71 m is torn", 1.71f - Cell, false },
    };

    [Theory]
    [MemberData(nameof(TornEdges))]
    public void ASquareWithAnEdgeLongerThanOnePointSevenMetresIsTorn(string name, float pull, bool answers)
    {
        (ShipRenderVertex[] v, Vector2[] at) = Plate();
        DivuvoPlaneSkyGrid grid = Fitted(v);
        for (int c = 3; c < Columns; c++)
        {
            at[c + (2 * Columns)].X += pull;
            at[c + (3 * Columns)].X += pull;
        }

        bool ok = grid.Square(at, 2, 2, 2.5f, 2.5f, out Vector2 world);
        Assert.True(ok == answers, $"{name}: the square answered {ok}");
        if (ok)
        {
            Vector2 expected = new(100f + (2.5f * Cell) + (0.5f * pull), 40f + (2.5f * Cell));
            Assert.True(Vector2.Distance(world, expected) < 1e-3f, $"{name}: the blend gave {world}, not {expected}");
        }
    }

    [Fact]
    public void ACellOverATornSquareAnswersFromTheNearestSoundOneAndFailsWhenAllThreeRingsAreTorn()
    {
        (ShipRenderVertex[] v, Vector2[] at) = Plate();
        DivuvoPlaneSkyGrid grid = Fitted(v);
        var cell = new Vector2(5f, 4f);
        Assert.True(grid.At(at, cell, out Vector2 sound));
        Assert.True(Vector2.Distance(sound, new Vector2(100f + (4.5f * Cell), 40f + (3.5f * Cell))) < 1e-3f, $"sound: {sound}");

        // The point at the square's corner is thrown far off: every square touching it is torn, the next ring answers
        // with the same blend, since the plate is flat.
        at[4 + (3 * Columns)] += new Vector2(30f, 0f);
        Assert.True(grid.At(at, cell, out Vector2 near));
        Assert.True(Vector2.Distance(near, sound) < 1e-3f, $"from the next ring: {near}");

        for (int i = 0; i < at.Length; i++)
        {
            at[i] *= 3f;
        }

        Assert.False(grid.At(at, cell, out _));
    }

    [Fact]
    public void APickTakesTheNearestFlyingPointStrictlyWithinReach()
    {
        Vector2[] at = [new(0f, 0f), new(2f, 0f), new(float.NaN, 0f), new(5f, 0f)];
        bool[] flying = [true, false, true, true];
        Assert.Equal(1, DivuvoPlaneSkyGrid.Pick(at, 4, flying, 3, new Vector2(1.9f, 0f), 3f));
        Assert.Equal(0, DivuvoPlaneSkyGrid.Pick(at, 4, flying, 4, new Vector2(1.9f, 0f), 3f));
        Assert.Equal(-1, DivuvoPlaneSkyGrid.Pick(at, 4, flying, 4, new Vector2(8f, 0f), 3f));
    }

    public static TheoryData<string, int, bool, bool> Tears => new()
    {
        // name, what befalls the point right of (3, 3): 0 nothing, 1 it is gone, 2 it broke away, 3 its cell is
        // empty, 4 it lies past the points counted; whether the flight mask counts; whether (3, 3) is on a tear
        { "an intact plate", 0, true, false },
        { "a neighbour gone", 1, true, true },
        { "a neighbour broke away from the flying piece", 2, true, true },
        { "the same without a current mask", 2, false, false },
        { "an empty neighbour cell is no tear", 3, true, false },
        { "a neighbour past the points counted", 4, true, true },
    };

    [Theory]
    [MemberData(nameof(Tears))]
    public void APointIsOnATearWhenAGridNeighbourIsGoneOrBrokeAway(string name, int befall, bool masked, bool torn)
    {
        (ShipRenderVertex[] v, Vector2[] at) = Plate();
        var flying = Enumerable.Repeat(true, v.Length).ToArray();
        int point = 3 + (3 * Columns), right = point + 1;
        int points = v.Length;
        var grid = new DivuvoPlaneSkyGrid();
        if (befall == 3)
        {
            v[right].U = -1f;
        }

        Assert.True(grid.Fit(1, "airliner", v, v.Length, Columns, Rows));
        switch (befall)
        {
            case 1:
                at[right] = new Vector2(float.NaN);
                break;
            case 2:
                flying[right] = false;
                break;
            case 4:
                points = right;
                break;
        }

        Assert.True(grid.OnTear(point, v, at, points, flying, masked) == torn, name);
        // A point on the plate's border has neighbours off the grid, which are no tear.
        Assert.False(grid.OnTear(0, v, at, points, flying, masked), $"{name}: the corner");
    }
}
