using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The saucer's piece table: eight pieces in their order, each outline cut into triangles that cover it
/// exactly once, with its break-line edges where pieces meet; and the burnt wall's fire zone.</summary>
public sealed class UfoPiecesTests
{
    [Theory]
    [InlineData(0, "left half", DivuvoUfoPieceSource.Tail, true)]
    [InlineData(1, "right half", DivuvoUfoPieceSource.Cabin, true)]
    [InlineData(2, "left tip", DivuvoUfoPieceSource.Tail, false)]
    [InlineData(3, "right tip", DivuvoUfoPieceSource.Cabin, false)]
    [InlineData(4, "left plate", DivuvoUfoPieceSource.Tail, false)]
    [InlineData(5, "right plate", DivuvoUfoPieceSource.Cabin, false)]
    [InlineData(6, "left emitter", DivuvoUfoPieceSource.Tail, false)]
    [InlineData(7, "right emitter", DivuvoUfoPieceSource.Cabin, false)]
    public void EachPieceIsASoundOutlineCoveredByItsTriangles(int index, string name, DivuvoUfoPieceSource source, bool wreck)
    {
        DivuvoUfoPiece piece = DivuvoUfoPieces.All[index];
        Assert.Equal((name, source, wreck), (piece.Name, piece.Source, piece.Wreck));
        Vector2[] outline = piece.Polygon;
        Assert.Equal(outline.Length, piece.Cut.Length);
        Assert.Equal(3 * (outline.Length - 2), piece.Triangles.Length);
        float area = DivuvoUfoPieces.SignedArea(outline);
        Assert.True(area > 0f, $"{name} runs clockwise or is empty: {area}");

        // The triangles turn the same way as the outline and add up to its area, so none overlaps or is missing.
        float covered = 0f;
        for (int t = 0; t < piece.Triangles.Length; t += 3)
        {
            float part = DivuvoUfoPieces.SignedArea([outline[piece.Triangles[t]], outline[piece.Triangles[t + 1]], outline[piece.Triangles[t + 2]]]);
            Assert.True(part > 0f, $"{name}: triangle {t / 3} is turned over ({part})");
            covered += part;
        }

        Assert.Equal(area, covered, area * 1e-4f);
        Assert.True(piece.Cut.Any(c => c), name + " has no break line");
        Assert.True(Inside(outline, piece.Centroid), $"{name}'s centroid {piece.Centroid} lies outside it");
    }

    [Fact]
    public void NeighbouringPiecesShareTheirBreakLinesAndTheTableSpansTheSaucer()
    {
        DivuvoUfoPiece[] pieces = DivuvoUfoPieces.All;
        // The half and its tip meet along the whole tip cut; the plate meets the half along the belt.
        Assert.All(DivuvoUfoPieces.LeftTipCut, p => Assert.Contains(p, pieces[2].Polygon));
        Assert.All(DivuvoUfoPieces.LeftBelt, p => Assert.Contains(p, pieces[0].Polygon));
        Assert.All(DivuvoUfoPieces.LeftBelt, p => Assert.Contains(p, pieces[4].Polygon));
        Assert.All(DivuvoUfoPieces.RightEmitterTop, p => Assert.Contains(p, pieces[7].Polygon));
        float left = pieces.Min(p => p.Polygon.Min(v => v.X)), right = pieces.Max(p => p.Polygon.Max(v => v.X));
        Assert.Equal((-20.54f, 20.57f), (left, right));
        Assert.Equal(DivuvoUfoPieces.HalfWidth, 0.5f * (right - left) * DivuvoUfoPieces.BodyScale, 0.05f);
    }

    public static TheoryData<int[], Vector4?> Faces() => new()
    {
        // Six vertices top to bottom: the middles of the first two and the last two.
        { [0, 1, 2, 3, 4, 5], new Vector4(0f, 11.5f, 0f, 7.5f) },
        // One vertex is its own first and last third.
        { [2], new Vector4(0f, 10f, 0f, 10f) },
        { [], null },
        // A wall that names a vertex the mesh no longer has cannot be measured.
        { [0, 1, 99], null },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void ABurntWallsFireZoneRunsFromTheMiddleOfItsFirstThirdToItsLast(int[] face, Vector4? expected)
    {
        ShipRenderVertex[] vertices = Enumerable.Range(0, 6).Select(i => new ShipRenderVertex { X = 0f, Y = 12f - i }).ToArray();
        bool measured = DivuvoUfoFire.FaceZone(face, vertices, out Vector4 zone);
        Assert.Equal(expected.HasValue, measured);
        if (expected is { } want)
        {
            Assert.Equal(want, zone);
        }
    }

    /// <summary>A wall burnt 6 m long burns on while it bends or stretches a little, and is torn once it is more than
    /// 10 m longer than it was.</summary>
    [Theory]
    [InlineData(0f, 6f, false)]
    [InlineData(4f, 5f, false)]
    [InlineData(0f, 15.9f, false)]
    [InlineData(0f, 16.1f, true)]
    public void ABurntWallIsTornOnceItStretchedTenMetresPastItsBurntLength(float x, float length, bool torn)
    {
        var burnt = new Vector4(0f, 10f, 0f, 4f);
        var now = new Vector4(x, 10f, x, 10f - length);
        Assert.Equal(torn, DivuvoUfoFire.WallTorn(burnt, now));
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
