using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>The band of picture outside a hull's outline: it reaches the picture's edges from points that stand half a
/// cell inside them, follows the hull as it turns and moves, and leaves out the edges the hull no longer has.</summary>
public sealed class ShipSkirtTests
{
    // A hull of 3 × 2 cells of 1 m: its points at the cells' middles, its picture covering the cells whole.
    private const int Columns = 3, Rows = 2;

    private static ShipRenderVertex[] Points()
    {
        var v = new ShipRenderVertex[Columns * Rows];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                v[r * Columns + c] = new ShipRenderVertex { X = c, Y = r, U = (c + 0.5f) / Columns, V = (r + 0.5f) / Rows, PointIndex = (uint)(r * Columns + c) };
            }
        }
        return v;
    }

    /// <summary>Two triangles per square between the points; <paramref name="without"/> leaves out square (0, 0).</summary>
    private static int[] Triangles(bool without = false)
    {
        var t = new List<int>();
        for (int c = 0; c + 1 < Columns; c++)
        {
            if (without && c == 0)
            {
                continue;
            }
            int a = c, b = c + 1, d = Columns + c, e = Columns + c + 1;
            t.AddRange([a, b, e, a, e, d]);
        }
        return t.ToArray();
    }

    public static TheoryData<string, float, float, float> Poses => new()
    {
        { "as born", 0f, 0f, 0f },
        { "turned a quarter", 90f, 0f, 0f },
        { "heeled and carried off", 30f, 250f, -4f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheBandReachesThePicturesEdgesAndTurnsWithTheHull(string pose, float degrees, float dx, float dy)
    {
        ShipRenderVertex[] points = Points();
        int[] triangles = Triangles();
        DivuvoShipSkirt skirt = DivuvoShipSkirt.Build(points, triangles, triangles.Length, 0.5f)!;
        Assert.NotNull(skirt);
        Matrix3x2 move = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(dx, dy);
        var at = new Vector2[skirt.Points.Length];
        for (int i = 0; i < at.Length; i++)
        {
            ShipRenderVertex p = points[skirt.Points[i]];
            at[i] = Vector2.Transform(new Vector2(p.X, p.Y), move);
        }
        var corners = new Vector2[skirt.Corners.Length];
        skirt.Place(at, corners);

        var pictureCorners = new HashSet<(float, float)>();
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 uv = skirt.Corners[i].Uv;
            // Where the picture puts this coordinate on the hull as born, carried by the pose.
            Vector2 expected = Vector2.Transform(new Vector2(uv.X * Columns - 0.5f, uv.Y * Rows - 0.5f), move);
            Assert.True(Vector2.Distance(expected, corners[i]) < 1e-3f,
                $"{pose}: corner {i} stands at {corners[i]}, its picture coordinate {uv} belongs at {expected}");
            bool outer = i % 4 >= 2;
            if (outer)
            {
                bool onEdge = MathF.Abs(uv.X) < 1e-4f || MathF.Abs(uv.X - 1f) < 1e-4f || MathF.Abs(uv.Y) < 1e-4f || MathF.Abs(uv.Y - 1f) < 1e-4f;
                Assert.True(onEdge, $"{pose}: outer corner {i} at picture {uv} stops short of the picture's edge");
                pictureCorners.Add((MathF.Round(uv.X, 3), MathF.Round(uv.Y, 3)));
            }
        }
        // The mitred corners close the band round the hull's corners.
        Assert.Superset(new HashSet<(float, float)> { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) }, pictureCorners);
    }

    // The picture reaches past the hull: a cell of it over the hull's right end and one beside its lower left corner
    // hold picture and no structure.
    private static readonly DivuvoShipPictureReach Reach = new(Columns, Rows, -2, 0, 6, 4, [(2, 2), (-1, 0)]);

    /// <summary>A cell the picture covers with no structure (a flag above its mast head) gets a patch of picture over
    /// exactly that cell, which goes where the hull goes; a hull with no band of its own still gets its patches.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void APatchCoversEachCellThePictureHoldsWithoutStructure(string pose, float degrees, float dx, float dy)
    {
        ShipRenderVertex[] points = Points();
        int[] triangles = Triangles();
        foreach (float width in new[] { 0.5f, 0f })
        {
            DivuvoShipSkirt skirt = DivuvoShipSkirt.Build(points, triangles, triangles.Length, width, Reach)!;
            Assert.NotNull(skirt);
            int band = width > 0f ? DivuvoShipSkirt.Build(points, triangles, triangles.Length, width)!.QuadCount : 0;
            Assert.Equal(band + Reach.Cells.Count, skirt.QuadCount);
            Matrix3x2 move = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(dx, dy);
            var at = new Vector2[skirt.Points.Length];
            for (int i = 0; i < at.Length; i++)
            {
                ShipRenderVertex p = points[skirt.Points[i]];
                at[i] = Vector2.Transform(new Vector2(p.X, p.Y), move);
            }
            var corners = new Vector2[skirt.Corners.Length];
            skirt.Place(at, corners);
            for (int k = 0; k < Reach.Cells.Count; k++)
            {
                (int x, int y) = Reach.Cells[k];
                var square = new HashSet<(float, float)>();
                for (int j = 0; j < 4; j++)
                {
                    int i = 4 * (band + k) + j;
                    Vector2 uv = skirt.Corners[i].Uv;
                    square.Add((MathF.Round(uv.X * Columns, 3), MathF.Round(uv.Y * Rows, 3)));
                    // The cell's corner as the hull was born (points at the cells' middles), carried by the pose.
                    Vector2 expected = Vector2.Transform(new Vector2(uv.X * Columns - 0.5f, uv.Y * Rows - 0.5f), move);
                    Assert.True(Vector2.Distance(expected, corners[i]) < 1e-3f,
                        $"{pose}, band {width}: patch corner {j} over cell ({x}, {y}) stands at {corners[i]}, not at {expected}");
                }
                Assert.Equal(new HashSet<(float, float)> { (x, y), (x + 1, y), (x + 1, y + 1), (x, y + 1) }, square);
            }
        }
    }

    [Fact]
    public void APatchGoesWithTheHullItHangsBeside()
    {
        ShipRenderVertex[] points = Points();
        int[] born = Triangles();
        DivuvoShipSkirt skirt = DivuvoShipSkirt.Build(points, born, born.Length, 0f, Reach)!;
        // Square (0, 0) is gone: the patch beside it goes, the one over the right end stays.
        uint[] torn = Triangles(without: true).Select(i => (uint)i).ToArray();
        var output = new int[skirt.QuadCount * 6];
        int drawn = skirt.Triangles(torn, torn.Length, output);
        var patches = output.Take(drawn).Select(i => i / 4).ToHashSet();
        Assert.Equal(new HashSet<int> { 0 }, patches);
    }

    [Fact]
    public void TheEdgesOfAHullPieceTornOffAreNotDrawn()
    {
        ShipRenderVertex[] points = Points();
        int[] born = Triangles();
        DivuvoShipSkirt skirt = DivuvoShipSkirt.Build(points, born, born.Length, 0.5f)!;
        var output = new int[skirt.QuadCount * 6];
        uint[] whole = born.Select(i => (uint)i).ToArray();
        Assert.Equal(skirt.QuadCount * 6, skirt.Triangles(whole, whole.Length, output));

        // Square (0, 0) is gone: its left, bottom and top edges (three quads) have no hull behind them.
        uint[] torn = Triangles(without: true).Select(i => (uint)i).ToArray();
        int drawn = skirt.Triangles(torn, torn.Length, output);
        Assert.Equal((skirt.QuadCount - 3) * 6, drawn);
        var left = new HashSet<int>();
        for (int i = 0; i < drawn; i++)
        {
            left.Add(skirt.Corners[output[i]].Hull);
        }
        Assert.DoesNotContain(0, left);
        Assert.DoesNotContain(Columns, left);
    }
}
