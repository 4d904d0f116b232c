/*
 * Checks ship lanterns from table lookup to burning out, on a synthetic plate whose point numbers
 * equal its picture cell numbers. Most behaviour tests start from BoundGalleon, which builds the
 * plate and binds the galleon's lanterns to it; each Append call then advances them by one time
 * step. The tests edit the same vertex and position arrays between those calls, so a change takes
 * effect on the next step. Bind has to come before Append, since it picks the point and anchor
 * that the later steps read.
 */
using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// Lanterns of the listed ships: the table is matched by id prefix, a lantern finds its point and the point it
/// hangs from on the picture grid, burns at night, and gutters for 0.55 s and stays out once wet, under the sea
/// or torn from its anchor.
/// </summary>
public sealed class ShipLanternsTests
{
    private const int Width = 16;
    private const int Height = 40;
    private const float Dt = 0.01f;
    private static readonly Vector4 View = new(0f, 0f, 1000f, 1000f);

    [Theory]
    [InlineData("galleon", 3)]
    [InlineData("GALLEON_royal", 3)]
    [InlineData("pirate-frigate-2", 5)]
    [InlineData("chinese-junk", 3)]
    [InlineData("grand-banks-schooner", 6)]
    [InlineData("house-barge", 11)]
    [InlineData("viking-longship", 2)]
    [InlineData("sar-lifeboat", 5)]
    [InlineData("britannic", 33)]
    [InlineData("my-galleon", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ShipsMatchTheTableByPrefixInAnyCase(string? id, int lanterns)
    {
        // A ship without lanterns may give null rather than an empty table, so null counts as 0
        // here. "my-galleon" shows that a listed name further into the id does not match.
        Assert.Equal(lanterns, DivuvoShipLanterns.SpecsOf(id)?.Length ?? 0);
        Assert.Equal(lanterns, DivuvoShipLanterns.For(id)?.Count ?? 0);
    }

    [Fact]
    public void TheLinersLightsAreGreenAndEndAtTheirLastCell()
    {
        DivuvoShipLanterns.Spec[] specs = DivuvoShipLanterns.SpecsOf("britannic")!;
        Assert.All(specs, s => Assert.Equal(DivuvoShipGlowKind.Green, s.Kind));
        Assert.Equal(new DivuvoShipLanterns.Spec(28, 20, DivuvoShipGlowKind.Green), specs[3]);
        Assert.Equal(new DivuvoShipLanterns.Spec(221, 18, DivuvoShipGlowKind.Green), specs[31]);
        Assert.Equal(new DivuvoShipLanterns.Spec(123, 32, DivuvoShipGlowKind.Green), specs[32]);
    }

    [Fact]
    public void ALanternBindsToTheNearestCellAndHangsFromTheCellTwoAbove()
    {
        (ShipRenderVertex[] vertices, _, int[] cells) = Ship();
        // Cell (3, 33) has four filled neighbours at distance one, and the expected point is the
        // one above, in row 32. The anchor stays in row 31, two above the listed cell rather than
        // two above the point found.
        cells[3 + 33 * Width] = -1; // the galleon's first lantern cell is empty: the nearest filled one is taken
        DivuvoShipLanterns lanterns = DivuvoShipLanterns.For("galleon")!;
        lanterns.Bind(vertices, vertices.Length, Width, Height, cells);

        Assert.Equal(3, lanterns.Placed);
        Assert.Equal(3 + 32 * Width, lanterns.PointAt(0));
        Assert.Equal(3 + 31 * Width, lanterns.AnchorAt(0));
        Assert.Equal(7 + 34 * Width, lanterns.PointAt(1));
        Assert.Equal(7 + 32 * Width, lanterns.AnchorAt(1));
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.35f, 3)]
    [InlineData(0.15f, 0)]
    [InlineData(0f, 0)]
    public void LanternsBurnFromDusk(float night, int lit)
    {
        (DivuvoShipLanterns lanterns, ShipRenderVertex[] vertices, Vector3[] positions) = BoundGalleon();
        lanterns.Append(null, vertices, positions, vertices.Length, Dt, night, 40f, View, null);
        Assert.Equal(lit, lanterns.LitLastFrame);
        if (lit > 0)
        {
            // The floor ramps from night 0.15 to 0.35: at 0.35 it is 0.9 × 0.2 / 0.2 = 0.9, and
            // the clamp keeps it there at night 1. The 1e-4 absorbs float rounding.
            Assert.InRange(lanterns.BrightnessAt(0), 0.9f * Math.Clamp((night - 0.15f) / 0.2f, 0f, 1f) - 1e-4f, 1.1f);
        }
    }

    public static TheoryData<string> Drownings => ["water", "sea", "torn"];

    [Theory]
    [MemberData(nameof(Drownings))]
    public void AWetOrTornLanternGuttersBrightDimBrightThenStaysOut(string cause)
    {
        (DivuvoShipLanterns lanterns, ShipRenderVertex[] vertices, Vector3[] positions) = BoundGalleon();
        int point = lanterns.PointAt(0);
        DivuvoShipWakeSea sea = (float x, out float y) => { y = -100f; return true; };
        // All three lanterns must burn dry first, so that the cause set below is what starts the
        // guttering.
        Run(lanterns, vertices, positions, sea, 0.1f);
        Assert.Equal(3, lanterns.LitLastFrame);

        switch (cause)
        {
            case "water": vertices[point].Water = 0.13f; break;
            // Lantern 0 hangs at x = 1.5 and the next at 3.5, so raising the sea only left of 2.5
            // wets the first alone. The lambda reads the position anew at each call.
            case "sea": sea = (float x, out float y) => { y = x < 2.5f ? positions[point].Y + 0.26f : -100f; return true; }; break;
            default: positions[point].Y -= 2.3f * 1f; break; // rest distance to the anchor is 1 m (two cells of 0.5 m)
        }
        var brightness = new List<float>();
        // 54 steps of 0.01 s end at 0.54 s, just inside the 0.55 s of guttering. Entry n is taken
        // after n + 1 steps, so entries 5, 15 and 25 lie at 0.06, 0.16 and 0.26 s.
        for (int frame = 0; frame < 54; frame++)
        {
            lanterns.Append(null, vertices, positions, vertices.Length, Dt, 1f, 40f, View, sea);
            brightness.Add(lanterns.BrightnessAt(0));
        }
        Assert.True(lanterns.GutterAt(0) >= 0f);
        Assert.Equal(3, lanterns.LitLastFrame); // still guttering, on a bright step
        Assert.True(brightness[5] > 1f, "guttering starts bright");
        Assert.True(brightness[15] < 0.2f, "then dims");
        Assert.True(brightness[25] > 1f, "then flares again");

        // Each cause is undone before the run continues, which proves that a lantern once out does
        // not relight when dry and whole again. The other two keep burning.
        vertices[point].Water = 0f;
        positions[point].Y += cause == "torn" ? 2.3f : 0f;
        sea = (float x, out float y) => { y = -100f; return true; };
        Run(lanterns, vertices, positions, sea, 1f);
        Assert.Equal(0f, lanterns.BrightnessAt(0));
        Assert.Equal(2, lanterns.LitLastFrame);
    }

    [Fact]
    public void WithoutAGridLanternsAreBoundButNotPlaced()
    {
        (ShipRenderVertex[] vertices, Vector3[] positions, _) = Ship();
        DivuvoShipLanterns lanterns = DivuvoShipLanterns.For("galleon")!;
        // A grid one cell wide with no cells offers nothing to place on, yet binding still counts
        // as done and Append must cope with it.
        lanterns.Bind(vertices, vertices.Length, 1, Height, []);
        lanterns.Append(null, vertices, positions, vertices.Length, Dt, 1f, 40f, View, null);
        Assert.True(lanterns.Bound);
        Assert.Equal(0, lanterns.Placed);
        Assert.Equal(0, lanterns.LitLastFrame);
    }

    private static void Run(DivuvoShipLanterns lanterns, ShipRenderVertex[] vertices, Vector3[] positions, DivuvoShipWakeSea sea, float seconds)
    {
        // Summing floats can round to one step more or less, so callers should not rely on an
        // exact step count.
        for (float t = 0f; t < seconds; t += Dt)
        {
            lanterns.Append(null, vertices, positions, vertices.Length, Dt, 1f, 40f, View, sea);
        }
    }

    private static (DivuvoShipLanterns, ShipRenderVertex[], Vector3[]) BoundGalleon()
    {
        (ShipRenderVertex[] vertices, Vector3[] positions, int[] cells) = Ship();
        DivuvoShipLanterns lanterns = DivuvoShipLanterns.For("galleon")!;
        lanterns.Bind(vertices, vertices.Length, Width, Height, cells);
        return (lanterns, vertices, positions);
    }

    /// <summary>A 16 × 40 plate of points half a metre apart, one per picture cell.</summary>
    private static (ShipRenderVertex[] Vertices, Vector3[] Positions, int[] Cells) Ship()
    {
        var vertices = new ShipRenderVertex[Width * Height];
        var positions = new Vector3[vertices.Length];
        var cells = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            int x = i % Width, y = i / Width;
            // Y falls as the row number grows, so a cell "above" has a smaller row and a higher Y.
            // U and V point at the middle of the cell.
            vertices[i] = new ShipRenderVertex { X = x * 0.5f, Y = -y * 0.5f, U = (x + 0.5f) / Width, V = (y + 0.5f) / Height };
            positions[i] = new Vector3(x * 0.5f, -y * 0.5f, 0.09f);
            cells[i] = i;
        }
        return (vertices, positions, cells);
    }
}
