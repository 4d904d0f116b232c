using System.Numerics;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The plane body's pieces by union-find over its triangles: the main piece and its share, ties, debris, and
/// new fuselage ends when the old ones crumble off.</summary>
public sealed class PlanePiecesTests
{
    /// <summary>A strip of <paramref name="n"/> points along x, each three neighbours a triangle.</summary>
    private static ShipRenderVertex[] Row(int n)
    {
        var points = new ShipRenderVertex[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = new ShipRenderVertex { X = i, Y = i % 2 };
        }

        return points;
    }

    /// <summary>Triangles joining the points from..to-1 in a chain.</summary>
    private static IEnumerable<uint> Chain(int from, int to)
    {
        for (int i = from; i + 2 < to; i++)
        {
            yield return (uint)i;
            yield return (uint)(i + 1);
            yield return (uint)(i + 2);
        }
    }

    public static TheoryData<int[], int, int, int, float> Breakups => new()
    {
        // Pieces as [from, to) ranges, then the least piece counted, pieces counted, debris points, main share.
        { [0, 40], 8, 1, 0, 1f },
        { [0, 20, 20, 30, 30, 34, 34, 40], 8, 2, 10, 0.5f },
        { [0, 20, 20, 30, 30, 34, 34, 40], 1, 4, 0, 0.5f },
        // Ten points in no triangle are debris whatever the least piece.
        { [0, 30], 1, 1, 10, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Breakups))]
    public void OnlyPiecesOfTheLeastSizeCountAndTheRestIsDebris(int[] ranges, int minPoints, int pieces, int debris, float share)
    {
        ShipRenderVertex[] points = Row(40);
        var indices = new List<uint>();
        for (int r = 0; r < ranges.Length; r += 2)
        {
            indices.AddRange(Chain(ranges[r], ranges[r + 1]));
        }

        var counter = new PlanePieces();
        var shares = new List<float>();
        Assert.Equal(pieces, counter.Pieces(points, indices.ToArray(), indices.Count, minPoints, shares, out int debrisPoints, out Vector2 centre, out Vector2 min, out Vector2 max));
        Assert.Equal(debris, debrisPoints);
        Assert.Equal(share, counter.MainShare, 5);
        Assert.Equal(pieces, shares.Count);
        Assert.Equal(share, shares[0], 5);
        Assert.Equal(new Vector2(0, 0), min);
        Assert.Equal(share * 40 - 1, max.X);
        Assert.Equal((share * 40 - 1) / 2f, centre.X, 4);
    }

    [Fact]
    public void OfTwoEqualPiecesTheOneWithTheLowestFirstPointIsTheMain()
    {
        ShipRenderVertex[] points = Row(20);
        // The later piece's triangles come first in the list: the tie still goes to the piece met first by point.
        uint[] indices = [.. Chain(10, 20), .. Chain(0, 10)];
        var counter = new PlanePieces();
        counter.Build(points.Length, indices, indices.Length);
        Assert.True(counter.InMain(0));
        Assert.False(counter.InMain(10));
        Assert.Equal(0.5f, counter.MainShare);
    }

    [Fact]
    public void OfTwoEqualPiecesTheOneThatReachesTheSizeFirstInPointOrderIsTheMain()
    {
        // Piece A holds points 0, 7 and 8, piece B points 1, 2 and 3: A is met first, but B reaches three points at
        // point 3, before A does at point 8, so B is the main piece.
        uint[] indices = [0, 7, 8, 1, 2, 3];
        var counter = new PlanePieces();
        counter.Build(10, indices, indices.Length);
        Assert.True(counter.InMain(1) && counter.InMain(2) && counter.InMain(3));
        Assert.False(counter.InMain(0) || counter.InMain(7) || counter.InMain(8));
        Assert.Equal(0.3f, counter.MainShare, 5);
    }

    [Fact]
    public void ABodyWhoseTrianglesAreNotKnownIsTakenWhole()
    {
        var counter = new PlanePieces();
        counter.Build(12, [], 0);
        Assert.Equal(1f, counter.MainShare);
        Assert.True(counter.InMain(11));
        Assert.Equal(0, counter.Pieces(Row(12), [], 0, 1, null, out int debris, out _, out _, out _));
        Assert.Equal(0, debris);
    }

    [Fact]
    public void FindHalvesThePathItWalks()
    {
        var counter = new PlanePieces();
        uint[] indices = [.. Chain(0, 8)];
        counter.Build(8, indices, indices.Length);
        int root = counter.Find(7);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(root, counter.Find(i)));
        Assert.Equal(8, counter.PieceSizeOf(3));
    }

    [Fact]
    public void NewEndsArePickedAlongTheFuselageFromTheMainPieceOnly()
    {
        ShipRenderVertex[] points = Row(40);
        // The last ten points broke off: the new nose is the front of what is left.
        uint[] indices = [.. Chain(0, 30), .. Chain(30, 40)];
        var counter = new PlanePieces();
        counter.Build(points.Length, indices, indices.Length);
        int[] tail = [0], nose = [39];
        Assert.True(counter.RepickEnds(points, 0f, ref tail, ref nose));
        Assert.Equal([0, 1, 2], tail);
        Assert.Equal([29, 28, 27], nose);
        Assert.Equal(0, counter.Alive([39, 35]));

        // Fewer than six points left: the ends stay.
        uint[] few = [0, 1, 2, 2, 3, 4];
        counter.Build(points.Length, few, few.Length);
        int[] keptTail = [7], keptNose = [9];
        Assert.False(counter.RepickEnds(points, 0f, ref keptTail, ref keptNose));
        Assert.Equal([7], keptTail);
    }
}
