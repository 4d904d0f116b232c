using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>The hull drawn with flat blocks of small cells merged: a block merges only where it is whole, flat, of one
/// colour and a look its corners interpolate, on cells of a pixel or two; and whatever merges, the drawn triangles
/// cover exactly what the library's do, with no crack where a quad meets full cells.</summary>
public sealed class ShipHullBlocksTests
{
    // A hull of cells of half a metre, its points at the cells' middles. The short one has 6 × 4 cells (7 × 5 points):
    // three by two blocks of 2 × 2 cells, the four nearest the bow also making one block of 4 × 4, so a flat one draws
    // three quads, the 4 × 4 and the two small ones beside it. The long one has 10 × 8 cells (11 × 9 points): one block
    // of 8 × 8 from the bow, made of four of 4 × 4, and a column of four small blocks beside it, five quads when flat.
    // A case names the quads drawn.
    private const int Columns = 7, Rows = 5, LongColumns = 11, LongRows = 9;
    private const float Cell = 0.5f;

    public sealed record Case(string Name, int Quads, Action<Hull> Change, int Columns = Columns, int Rows = Rows)
    {
        public override string ToString() => Name;
    }

    public sealed class Hull
    {
        public int Columns { get; }

        public int Rows { get; }

        public ShipRenderVertex[] Vertices { get; }

        public Vector3[] Positions { get; }

        public ShipAttributeData[] Look { get; }

        public List<int> Triangles { get; } = [];

        /// <summary>World size of a pixel: a cell is a pixel and a half wide.</summary>
        public float PixelSize { get; set; } = Cell / 1.5f;

        public Hull(int columns = ShipHullBlocksTests.Columns, int rows = ShipHullBlocksTests.Rows)
        {
            (Columns, Rows) = (columns, rows);
            Vertices = new ShipRenderVertex[columns * rows];
            Positions = new Vector3[columns * rows];
            Look = new ShipAttributeData[columns * rows];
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

        public int At(int x, int y) => y * Columns + x;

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
        new("a lamp at a block's middle keeps it in cells", 5, h => h.Look[h.At(1, 1)].PointState.X = 1f),
        new("warmth rising evenly along the hull interpolates and merges", 3, h =>
        {
            for (int p = 0; p < h.Look.Length; p++)
            {
                h.Look[p].PointState.Z = 290f + 3f * (p % Columns);
            }
        }),
        new("a burning point beside the large block keeps only its own block in cells", 2, h => h.Look[h.At(5, 1)].PointState.Z = 700f),
        new("rust on one point keeps its block in cells", 5, h => h.Look[h.At(3, 3)].PointWear.X = 0.5f),
        new("a seam of two materials keeps its block in cells", 4, h => h.Vertices[h.At(2, 1)].ColorG = 0.9f),
        new("cells of four pixels zoomed in stay as they are", 0, h => h.PixelSize = Cell / 4f),
        new("no pixel size merges nothing", 0, h => h.PixelSize = 0f),
        new("a flat long hull merges its 8 × 8 whole", 5, _ => { }, LongColumns, LongRows),
        new("a fold between two flat halves of the 8 × 8 keeps its four 4 × 4 and breaks it", 8, h =>
        {
            for (int y = 0; y < h.Rows; y++)
            {
                for (int x = 5; x < h.Columns; x++)
                {
                    h.Move(x, y, 0.1f * (x - 4));
                }
            }
        }, LongColumns, LongRows),
        new("a bent block in one 4 × 4 keeps the 8 × 8 in its parts", 10, h => h.Move(5, 5, 0.3f), LongColumns, LongRows),
        new("warmth kinked between two halves that each interpolate keeps the 8 × 8 in its parts", 8, h =>
        {
            for (int p = 0; p < h.Look.Length; p++)
            {
                h.Look[p].PointState.Z = 290f + 3f * Math.Max(0, p % h.Columns - 4);
            }
        }, LongColumns, LongRows),
        new("a torn cell beside the 8 × 8 leaves it merged, fanned to the cells along its edge", 4, h => h.Tear(8, 3), LongColumns, LongRows),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void MergedBlocksCoverTheHullExactlyWithoutCracks(Case scenario)
    {
        var hull = new Hull(scenario.Columns, scenario.Rows);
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
        Assert.Equal(LatticeArea(source, hull.Columns), LatticeArea(drawn, hull.Columns), 4);
        Assert.Equal(Outline(source), Outline(drawn));
        Assert.All(Enumerable.Range(0, drawn.Length / 3), t =>
            Assert.True(LatticeArea(drawn.AsSpan(3 * t, 3), hull.Columns) > 0f, $"triangle {t} is flat or turned"));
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
        int lamp = hull.At(5, 3);
        hull.Look[lamp].PointState.X = 1f;
        Assert.False(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, hull.At(3, 1)));
        Assert.True(blocks.Update(source, 1, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, lamp, lamp + 1));
        Assert.Equal(4, blocks.MergedBlockCount);

        // A new topology finds the blocks again.
        hull.Tear(0, 0);
        Assert.True(blocks.Update([.. hull.Triangles], 2, hull.Vertices, hull.Positions, hull.Look, hull.PixelSize, 0, 0));
        Assert.Equal(3, blocks.MergedBlockCount);
    }

    /// <summary>Twice the signed area of the triangles in lattice units.</summary>
    private static float LatticeArea(ReadOnlySpan<int> triangles, int columns)
    {
        float area = 0f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector2 a = Lattice(triangles[t], columns), b = Lattice(triangles[t + 1], columns), c = Lattice(triangles[t + 2], columns);
            area += (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        }
        return area;
    }

    private static Vector2 Lattice(int point, int columns) => new(point % columns, point / columns);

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
