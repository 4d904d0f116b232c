using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>The hull drawn with flat blocks of small cells merged: a block merges only where it is whole, flat, of one
/// colour and a look its corners interpolate, on cells of a pixel or two; and whatever merges, the drawn triangles
/// cover exactly what the library's do, with no crack where a quad meets full cells.</summary>
public sealed class ShipHullBlocksTests
{
    // A hull of 6 × 4 cells of half a metre (7 × 5 points at the cells' middles): three by two blocks of 2 × 2 cells, the
    // four nearest the bow also making one block of 4 × 4. A case names the quads drawn: a flat hull has three, the large
    // block and the two small ones beside it.
    private const int Columns = 7, Rows = 5;
    private const float Cell = 0.5f;

    public sealed record Case(string Name, int Quads, Action<Hull> Change)
    {
        public override string ToString() => Name;
    }

    public sealed class Hull
    {
        public ShipRenderVertex[] Vertices { get; } = new ShipRenderVertex[Columns * Rows];

        public Vector3[] Positions { get; } = new Vector3[Columns * Rows];

        public ShipAttributeData[] Look { get; } = new ShipAttributeData[Columns * Rows];

        public List<int> Triangles { get; } = [];

        /// <summary>World size of a pixel: a cell is a pixel and a half wide.</summary>
        public float PixelSize { get; set; } = Cell / 1.5f;

        public Hull()
        {
            // The hull lies turned and moved, as a ship at sea does: the same picture, wherever it is.
            var turn = Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(40f, -3f);
            for (int y = 0; y < Rows; y++)
            {
                for (int x = 0; x < Columns; x++)
                {
                    int p = At(x, y);
                    Vector2 at = Vector2.Transform(new Vector2(x, y) * Cell, turn);
                    Vertices[p] = new ShipRenderVertex
                    {
                        X = at.X, Y = at.Y, U = (x + 0.5f) / Columns, V = (y + 0.5f) / Rows, ColorR = 0.4f, ColorG = 0.3f, ColorB = 0.2f, ColorA = 1f,
                        Temperature = 290f, PointIndex = (uint)p,
                    };
                    Positions[p] = new Vector3(at, 0.5f);
                    Look[p].PointState = new Vector4(0f, 0f, 290f, 0f);
                }
            }
            // As the library lays them: cell by cell from the keel, each split along its rising diagonal.
            for (int y = 0; y + 1 < Rows; y++)
            {
                for (int x = 0; x + 1 < Columns; x++)
                {
                    int a = At(x, y), b = At(x + 1, y), c = At(x, y + 1), d = At(x + 1, y + 1);
                    Triangles.AddRange([a, b, d, a, d, c]);
                }
            }
        }

        public static int At(int x, int y) => y * Columns + x;

        /// <summary>Moves a point by <paramref name="pixels"/> pixels across the hull.</summary>
        public void Move(int x, int y, float pixels) => Positions[At(x, y)].Y += pixels * PixelSize;

        /// <summary>Leaves out the second triangle of cell (x, y), as a broken spring does.</summary>
        public void Tear(int x, int y)
        {
            int first = 6 * (y * (Columns - 1) + x);
            Triangles.RemoveRange(first + 3, 3);
        }
    }

    public static TheoryData<Case> Cases() =>
    [
        new("a flat whole hull merges every block", 3, _ => { }),
        new("a point a twentieth of a pixel off still merges", 3, h => h.Move(3, 1, 0.05f)),
        new("a bent block stays in cells, and so does the large block around it", 5, h => h.Move(3, 1, 0.3f)),
        new("a torn cell keeps its block in cells", 5, h => h.Tear(2, 2)),
        new("a lamp at a block's middle keeps it in cells", 5, h => h.Look[Hull.At(1, 1)].PointState.X = 1f),
        new("warmth rising evenly along the hull interpolates and merges", 3, h =>
        {
            for (int p = 0; p < h.Look.Length; p++)
            {
                h.Look[p].PointState.Z = 290f + 3f * (p % Columns);
            }
        }),
        new("a burning point beside the large block keeps only its own block in cells", 2, h => h.Look[Hull.At(5, 1)].PointState.Z = 700f),
        new("rust on one point keeps its block in cells", 5, h => h.Look[Hull.At(3, 3)].PointWear.X = 0.5f),
        new("a seam of two materials keeps its block in cells", 4, h => h.Vertices[Hull.At(2, 1)].ColorG = 0.9f),
        new("cells of four pixels zoomed in stay as they are", 0, h => h.PixelSize = Cell / 4f),
        new("no pixel size merges nothing", 0, h => h.PixelSize = 0f),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void MergedBlocksCoverTheHullExactlyWithoutCracks(Case scenario)
    {
        var hull = new Hull();
        scenario.Change(hull);
        var blocks = new DivuvoShipHullBlocks();
        int[] source = [.. hull.Triangles];
        Assert.True(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, hull.Look.Length));

        Assert.Equal(scenario.Quads, blocks.MergedBlockCount);
        int[] drawn = blocks.Drawn.ToArray();
        if (scenario.Quads == 0)
        {
            Assert.Equal(source, drawn);
        }
        else
        {
            Assert.True(drawn.Length < source.Length, $"{drawn.Length / 3} triangles drawn for {source.Length / 3}");
        }
        // The same area in the same winding, and the same outline: a quad that left a crack along a seam with full
        // cells would leave an edge of its own without its twin.
        Assert.Equal(LatticeArea(source), LatticeArea(drawn), 4);
        Assert.Equal(Outline(source), Outline(drawn));
        Assert.All(Enumerable.Range(0, drawn.Length / 3), t => Assert.True(LatticeArea(drawn.AsSpan(3 * t, 3)) > 0f, $"triangle {t} is flat or turned"));
    }

    [Fact]
    public void TheDrawnListChangesOnlyWhenAVerdictDoesAndAMergedBlockHoldsUntilItBendsPastItsLimit()
    {
        var hull = new Hull();
        var blocks = new DivuvoShipHullBlocks();
        int[] source = [.. hull.Triangles];
        Assert.True(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, hull.Look.Length));
        ulong revision = blocks.Revision;

        // The hull moving whole leaves every verdict, so the drawn list stays.
        for (int p = 0; p < hull.Positions.Length; p++)
        {
            hull.Positions[p] += new Vector3(3f, 1f, 0f);
        }
        Assert.False(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(revision, blocks.Revision);

        // A merged block keeps merged bent by 0.15 pixels, under its limit of 0.2; a block that was not merged needs
        // to come within 0.1 first. The large block goes with the small one bent inside it.
        hull.Move(3, 1, 0.15f);
        Assert.False(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(3, blocks.MergedBlockCount);
        hull.Move(3, 1, 0.1f);
        Assert.True(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(5, blocks.MergedBlockCount);
        hull.Move(3, 1, -0.1f);
        Assert.False(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(5, blocks.MergedBlockCount);

        // A look checked again only where it changed: a lamp lit in a block clear of the stretch given goes unseen
        // until it is given.
        int lamp = Hull.At(5, 3);
        hull.Look[lamp].PointState.X = 1f;
        Assert.False(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, Hull.At(3, 1)));
        Assert.True(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, lamp, lamp + 1));
        Assert.Equal(4, blocks.MergedBlockCount);

        // A new topology finds the blocks again.
        hull.Tear(0, 0);
        Assert.True(blocks.Update([.. hull.Triangles], 2, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(3, blocks.MergedBlockCount);
    }

    /// <summary>Twice the signed area of the triangles in lattice units.</summary>
    private static float LatticeArea(ReadOnlySpan<int> triangles)
    {
        float area = 0f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector2 a = Lattice(triangles[t]), b = Lattice(triangles[t + 1]), c = Lattice(triangles[t + 2]);
            area += (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        }
        return area;
    }

    private static Vector2 Lattice(int point) => new(point % Columns, point / Columns);

    /// <summary>The edges with no twin running the other way, sorted.</summary>
    private static List<(int, int)> Outline(int[] triangles)
    {
        var edges = new HashSet<(int, int)>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                (int a, int b) = (triangles[t + k], triangles[t + (k + 1) % 3]);
                if (!edges.Remove((b, a)))
                {
                    Assert.True(edges.Add((a, b)), $"edge {a}-{b} drawn twice");
                }
            }
        }
        return [.. edges.Order()];
    }
}
