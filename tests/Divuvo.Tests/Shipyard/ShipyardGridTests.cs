/*
 * Covers the cell grid that holds a ship's design, along with the material and name helpers around
 * it. A cell stores a material, a part id, a tone and an optional colour of its own, and PaintOf
 * settles the final colour from these and the part's record. PartId creates that record on first
 * use and must run before SetCell can refer to it. The remaining tests check bounds, copying and
 * the colour mixing done by ShipyardMaterials.
 */
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

public class ShipyardGridTests
{
    [Fact]
    public void PaintOfFollowsOwnPaintThenPartColourByTone()
    {
        var g = new ShipyardGrid(4, 1);
        // The first colour is the part's base and the second its trim. Tone 0 takes the base and
        // tone 1 the trim, while tone 2 has no trim of its own and falls back to the base.
        int p = g.PartId("hull", 0x111111, 0x222222);
        g.SetCell(0, 0, ShipyardMat.Steel, p, 0);
        g.SetCell(1, 0, ShipyardMat.Steel, p, 1);
        g.SetCell(2, 0, ShipyardMat.Steel, p, 2);
        g.SetCell(3, 0, ShipyardMat.Steel, p, 0);
        // The extra bit marks the cell as painted, since a plain 0 means no paint. PaintOf strips
        // it and returns 0, which is black.
        g.Col[3] = 0x1000000; // black set as a real colour
        Assert.Equal([0x111111u, 0x222222u, 0x111111u, 0u], Enumerable.Range(0, 4).Select(g.PaintOf));
        // Painting the whole part replaces its base colour, and cell 0 follows because it has no
        // colour of its own.
        g.Parts[p]!.Painted = true;
        g.Parts[p]!.Paint = 0x333333;
        Assert.Equal(0x333333u, g.PaintOf(0));
    }

    [Fact]
    public void LookupsAndEdgesNeverFail()
    {
        var g = new ShipyardGrid(3, 2);
        // PartKey only looks up and answers -1 for an unknown name, while PartId adds the part.
        // Ids start at 1, and asking again returns the same id.
        Assert.Equal(-1, g.PartKey("deck"));
        int d = g.PartId("deck");
        Assert.Equal(1, d);
        Assert.Equal(d, g.PartId("deck"));
        Assert.False(g.Filled(-1, 0));
        Assert.False(g.Filled(3, 1));
        g.SetCell(5, 5, ShipyardMat.Steel, d, 0); // ignored outside
        Assert.All(g.Mat, m => Assert.Equal(0, m));
        // The engine's measures are twice the grid's in each direction, while Count is the number
        // of grid cells, 3 × 2.
        Assert.Equal((6, 4, 6), (g.EngineWidth, g.EngineHeight, g.Count));
    }

    [Fact]
    public void PartsPastTheByteLayerAreRefusedInsteadOfWrapping()
    {
        var g = new ShipyardGrid(1, 1);
        // Exactly MaxParts names must fit; only the next new one throws.
        for (int i = 0; i < ShipyardGrid.MaxParts; i++)
        {
            g.PartId("p" + i);
        }

        Assert.Throws<InvalidOperationException>(() => g.PartId("one too many"));
    }

    [Fact]
    public void CloneIsDeep()
    {
        var g = new ShipyardGrid(2, 2) { Name = "Ada" };
        int p = g.PartId("hull", 0x123456, 0x654321);
        g.SetCell(0, 0, ShipyardMat.Wood, p, 1);
        var c = g.Clone();
        // The original is changed after cloning, down to the trim array inside a part. A copy that
        // shared that array would lose its trim colour along with the original.
        g.Parts[p]!.Trims[0] = 0;
        g.Mat[0] = 0;
        Assert.Equal((byte)ShipyardMat.Wood, c.Mat[0]);
        Assert.Equal(0x654321u, c.PaintOf(0));
        Assert.Equal("Ada", c.Name);
        Assert.Throws<ArgumentException>(() => new ShipyardGrid(3, 2).CopyFrom(g));
    }

    /// <summary>
    /// Steel returns its paint unchanged, but the other three pull even pure black or white towards
    /// their own tint, so the result is not the colour that was painted.
    /// </summary>
    [Theory]
    [InlineData(ShipyardMat.Glass, 0x000000u, 0x69808Cu)]
    [InlineData(ShipyardMat.Steel, 0x123456u, 0x123456u)]
    [InlineData(ShipyardMat.Canvas, 0x000000u, 0x7B7872u)]
    [InlineData(ShipyardMat.Ballast, 0xFFFFFFu, 0x65696Fu)]
    public void LookMixesMaterialsTowardsTheirTint(ShipyardMat mat, uint paint, uint expected)
    {
        Assert.Equal(expected, ShipyardMaterials.Look(mat, paint));
    }

    [Fact]
    public void MixRoundsHalvesToEven()
    {
        // 0 + (255 - 0) * 0.5 = 127.5 → 128; 1 + (2 - 1) * 0.5 = 1.5 → 2; 2 + (3 - 2) * 0.5 = 2.5 → 2.
        Assert.Equal(0x800202u, ShipyardMaterials.Mix(0x000102, 0xFF0203, 0.5f));
    }

    /// <summary>
    /// Outer spaces go first, then the name is cut to 24 characters, so leading spaces do not use
    /// up the limit.
    /// </summary>
    [Theory]
    [InlineData("  A very long ship name indeed, longer  ", "A very long ship name in")]
    [InlineData(null, "")]
    public void CardNamesAreTrimmedAndCut(string? name, string expected) => Assert.Equal(expected, ShipyardNames.Card(name));

    /// <summary>
    /// Code 0 and codes outside the known set keep the material that the caller passes as the
    /// part's own.
    /// </summary>
    [Theory]
    [InlineData(1, ShipyardMat.Canvas)]
    [InlineData(5, ShipyardMat.Rubber)]
    [InlineData(0, ShipyardMat.Balsa)]
    [InlineData(77, ShipyardMat.Balsa)]
    public void MaterialCodesFallBackToThePartsOwn(int code, ShipyardMat expected) =>
        Assert.Equal(expected, ShipyardArt.MaterialOfCode(code, ShipyardMat.Balsa));
}
