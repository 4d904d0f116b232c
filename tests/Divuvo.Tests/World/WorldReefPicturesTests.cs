using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The reef's clumps: how many a span holds, and that each clump is the same wherever and whenever it is laid.</summary>
public sealed class WorldReefPicturesTests
{
    [Theory]
    [InlineData(10f, 2f, 5)]
    [InlineData(10.5f, 2f, 6)]
    [InlineData(0f, 2f, 0)]
    [InlineData(-4f, 2f, 0)]
    // A spacing under a metre counts as a metre, and a span holds at most 512 clumps.
    [InlineData(10f, 0.1f, 10)]
    [InlineData(5000f, 1f, 512)]
    public void ASpanHoldsOneClumpPerSpacing(float length, float spacing, int clumps)
    {
        var reef = new DivuvoWorldReef { ClumpSpacing = spacing / 100f };
        Assert.Equal(clumps, DivuvoReefPictures.ClumpCount(reef, 100f, 40f, 40f + length));
    }

    [Fact]
    public void AClumpIsTheSameEveryFrameAndStaysInsideItsSpacing()
    {
        var reef = new DivuvoWorldReef { ClumpSpacing = 0.02f, ClumpWidthMin = 0.01f, ClumpWidthMax = 0.03f, ClumpCells = 4 };
        var cells = new HashSet<int>();
        var mirrored = new HashSet<bool>();
        for (int i = 0; i < 64; i++)
        {
            DivuvoReefPictures.Clump(reef, 100f, 0f, 3, i, out float x, out float width, out int cell, out bool flip);
            DivuvoReefPictures.Clump(reef, 100f, 0f, 3, i, out float x2, out float width2, out int cell2, out bool flip2);
            Assert.Equal((x, width, cell, flip), (x2, width2, cell2, flip2));
            // Centres wander at most 0.4 of a spacing from the middle of their own slot.
            Assert.InRange(x, 2f * (i + 0.1f), 2f * (i + 0.9f));
            Assert.InRange(width, 1f, 3f);
            Assert.InRange(cell, 0, 3);
            cells.Add(cell);
            mirrored.Add(flip);
        }
        Assert.Equal(4, cells.Count);
        Assert.Equal(2, mirrored.Count);
        // Another span's numbering gives other clumps.
        DivuvoReefPictures.Clump(reef, 100f, 0f, 3, 0, out float a, out float wa, out _, out _);
        DivuvoReefPictures.Clump(reef, 100f, 0f, 9, 0, out float b, out float wb, out _, out _);
        Assert.NotEqual((a, wa), (b, wb));
    }
}

/// <summary>The shafts of light under the surface: drawn only when the camera looks below the sea in some light, and
/// fixed to the world's own grid.</summary>
public sealed class WorldUnderwaterLightTests
{
    private static readonly DivuvoWorldLightRays s_rays = new() { Spacing = 70f, Depth = 55f, Strength = 0.55f };

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-10f, 0.001f)]
    [InlineData(5f, 1f)]
    public void NothingIsDrawnAboveTheSeaOrWithoutLight(float bottom, float light)
    {
        var into = new DivuvoWorldUnderwaterLight.Shaft[24];
        Assert.Equal(0, DivuvoWorldUnderwaterLight.Lay(s_rays, new System.Numerics.Vector4(-100f, bottom, 200f, 60f), 0, 3, light, into));
        Assert.Equal(0, DivuvoWorldUnderwaterLight.Lay(new DivuvoWorldLightRays { Strength = 0f }, new System.Numerics.Vector4(-100f, -30f, 200f, 60f), 0, 3, 1f, into));
    }

    [Fact]
    public void ShaftsStayOnTheWorldsGridAsTheViewAndTheOriginMove()
    {
        var a = new DivuvoWorldUnderwaterLight.Shaft[24];
        var b = new DivuvoWorldUnderwaterLight.Shaft[24];
        int n = DivuvoWorldUnderwaterLight.Lay(s_rays, new System.Numerics.Vector4(-100f, -30f, 200f, 60f), 0, 7.5, 1f, a);
        Assert.InRange(n, 2, 24);
        // The origin 140 m (two cells) to the left and the view with it: the same shafts, 140 m along.
        int m = DivuvoWorldUnderwaterLight.Lay(s_rays, new System.Numerics.Vector4(-240f, -30f, 200f, 60f), -140, 7.5, 1f, b);
        Assert.Equal(n, m);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(a[i].X - 140f, b[i].X, 3);
            Assert.Equal(a[i] with { X = 0 }, b[i] with { X = 0 });
            Assert.InRange(a[i].Width, s_rays.WidthMin, s_rays.WidthMax);
        }
    }

    [Theory]
    [InlineData(1f, 55f, 10f, 26f)]
    [InlineData(70f, 1f, 10f, 26f)]
    [InlineData(70f, 55f, 0f, 26f)]
    [InlineData(70f, 55f, 30f, 26f)]
    public void RaysWithNumbersThatCannotBeDrawnAreRefused(float spacing, float depth, float widthMin, float widthMax)
    {
        var rays = new DivuvoWorldLightRays { Spacing = spacing, Depth = depth, WidthMin = widthMin, WidthMax = widthMax };
        var e = Assert.Throws<InvalidOperationException>(() => new DivuvoWorldUnderwaterLight(null!, rays));
        Assert.Equal("The shafts of light have numbers they cannot be drawn with", e.Message);
    }
}

/// <summary>The snowfall's layers: how many flakes a density shows, and the layers it refuses to draw.</summary>
public sealed class WorldSnowfallTests
{
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.35f, 50)]
    [InlineData(0.3501f, 51)]
    [InlineData(0.5f, 100)]
    [InlineData(0.9f, 100)]
    public void ADensityShowsItsShareOfALayersFlakesRoundedUp(float density, int shown) =>
        Assert.Equal(shown, DivuvoWorldSnowfall.ShownIn(new DivuvoWorldSnowLayer { Count = 100, AppearFrom = 0.2f, AppearTo = 0.5f }, density));

    [Theory]
    [InlineData(0, 0, 1, 0.01f, 0.02f, 0.1f)]
    [InlineData(1001, 0, 1, 0.01f, 0.02f, 0.1f)]
    [InlineData(10, 14, 3, 0.01f, 0.02f, 0.1f)]
    [InlineData(10, 0, 1, 0.03f, 0.02f, 0.1f)]
    [InlineData(10, 0, 1, 0.01f, 0.02f, 0f)]
    public void ALayerWithNumbersItCannotBeDrawnWithIsNamed(int count, int first, int cells, float sizeMin, float sizeMax, float fall)
    {
        var snow = new DivuvoWorldSnow
        {
            Layers = [new DivuvoWorldSnowLayer { Name = "Good", Count = 5, SizeMin = 0.01f, SizeMax = 0.02f, Fall = 0.1f },
                new DivuvoWorldSnowLayer { Name = "Odd", Count = count, CellFirst = first, CellCount = cells, SizeMin = sizeMin, SizeMax = sizeMax, Fall = fall }],
        };
        var e = Assert.Throws<InvalidOperationException>(() => new DivuvoWorldSnowfall(null!, snow));
        Assert.Equal("A depth of the snow has numbers it cannot be drawn with: Odd", e.Message);
        Assert.Equal("The snow has no depths", Assert.Throws<InvalidOperationException>(() => new DivuvoWorldSnowfall(null!, new DivuvoWorldSnow())).Message);
    }

    [Fact]
    public void EveryWorldsSnowCanBeDrawn()
    {
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            foreach (DivuvoWorldSnowLayer layer in world.Snow?.Layers ?? [])
            {
                Assert.True(layer.Count is >= 1 and <= 1000 && layer.SizeMin > 0f && layer.SizeMin <= layer.SizeMax && layer.Fall > 0f
                    && layer.CellFirst + layer.CellCount <= world.Snow!.FlakeColumns * world.Snow.FlakeColumns, world.Id + " " + layer.Name);
            }
        }
        Assert.Equal(["antarctica", "cape_horn", "volcano"], DivuvoWorlds.All.Where(w => w.Snow is not null).Select(w => w.Id));
    }
}
