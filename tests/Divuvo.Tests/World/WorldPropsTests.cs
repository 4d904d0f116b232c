using System.Numerics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>Where a world's backdrop and props are drawn: copies in sight, anchoring on the floor, surface and wall,
/// the pulled plug, and a backdrop whose picture stays fixed to the world.</summary>
public sealed class WorldPropsTests
{
    private static readonly Vector4 View = new(-50f, -30f, 100f, 60f);

    [Theory]
    // A single prop in or near the view gets one copy; beyond its own size from the view, none.
    [InlineData(0f, 0f, 10f, 1)]
    [InlineData(58f, 0f, 10f, 1)]
    [InlineData(61f, 0f, 10f, 0)]
    [InlineData(-61f, 0f, 10f, 0)]
    // Spacing 1 in a view 100 wide stops at 16; spacing 30 over 100 + 2 × 5 gives 3 (at -27, 3 and 33).
    [InlineData(0f, 1f, 5f, 16)]
    [InlineData(3f, 30f, 5f, 3)]
    public void APropHasItsCopiesInSight(float x, float every, float reach, int copies)
    {
        var prop = new DivuvoWorldProp { X = x, RepeatEvery = every };
        Span<float> places = stackalloc float[DivuvoWorldProps.MaximumCopiesInSight];
        int n = DivuvoWorldProps.CopyPlaces(prop, 1f, 0d, View, reach, places);
        Assert.Equal(copies, n);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(places[i], View.X - reach, View.X + View.Z + reach);
            if (every > 0f)
            {
                // Every copy stands on the prop's own grid.
                float k = (places[i] - x) / every;
                Assert.Equal(MathF.Round(k), k, 3);
            }
        }
    }

    [Fact]
    public void ARepeatedPropKeepsItsPlacesWhereverTheWorldIsRebased()
    {
        var prop = new DivuvoWorldProp { X = -168f, RepeatEvery = 330f };
        Span<float> a = stackalloc float[16];
        Span<float> b = stackalloc float[16];
        int n = DivuvoWorldProps.CopyPlaces(prop, 0.5f, 0d, View, 48f, a);
        // Rebased by 1 000 000 world units: the view there sees the copies at the same places on the world's grid.
        int m = DivuvoWorldProps.CopyPlaces(prop, 0.5f, 1_000_000d, View + new Vector4(1_000_000f, 0f, 0f, 0f), 48f, b);
        Assert.Equal(n, m);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(a[i] + 1_000_000f, b[i], 0);
        }
    }

    public static TheoryData<string, float, float, float, float> AnchorCases => new()
    {
        // anchor, surface height, expected anchor y, plug lift, expected tilt (degrees)
        { "floor", 0f, -20f - 1f, 0f, 10f },
        // A surface prop rides 2 below the surface, but never lower than the floor plus its pivot share of the height.
        { "surface", 5f, 5f - 2f, 0f, 0f },
        { "surface", -30f, -20f + 0.25f * 8f, 0f, 0f },
        { "wall", 0f, 3f, 0f, 0f },
        // The pulled plug: fully lifted it moves half its width right and 0.9 of it up and turns by -24 degrees.
        { "plug", 0f, -20f + 0.9f * 16f, 1f, -24f },
        { "plug", 0f, -20f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void APropStandsWhereItsAnchorPutsIt(string anchor, float surface, float y, float plugLift, float tilt)
    {
        DivuvoWorldProp prop = anchor switch
        {
            "floor" => new DivuvoWorldProp { Anchor = DivuvoWorldAnchor.Floor, Y = -1f, TiltDegrees = 10f },
            "surface" => new DivuvoWorldProp { Anchor = DivuvoWorldAnchor.Surface, Y = 2f, Pivot = new Vector2(0.5f, 0.25f) },
            "wall" => new DivuvoWorldProp { Anchor = DivuvoWorldAnchor.Wall, Y = 3f },
            _ => new DivuvoWorldProp { Anchor = DivuvoWorldAnchor.Floor, IsPlug = true, Pivot = new Vector2(0.72f, 0f) },
        };
        Span<Vector2> c = stackalloc Vector2[4];
        DivuvoWorldProps.PropCorners(prop, 10f, 16f, 8f, 1f, _ => surface, _ => -20f, plugLift, c);
        // The bottom edge runs along the tilt, and the anchor point sits at the pivot share of the quad.
        Vector2 bottom = c[1] - c[0];
        Assert.Equal(tilt, MathF.Atan2(bottom.Y, bottom.X) * 180f / MathF.PI, 3);
        Assert.Equal(16f, bottom.Length(), 3);
        Assert.Equal(8f, (c[3] - c[0]).Length(), 3);
        Vector2 anchorPoint = c[0] + prop.Pivot.X * (c[1] - c[0]) + prop.Pivot.Y * (c[3] - c[0]);
        float dx = prop.IsPlug ? 0.5f * 16f * (plugLift > 0f ? 1f : 0f) : 0f;
        Assert.Equal(10f + dx, anchorPoint.X, 3);
        Assert.Equal(y, anchorPoint.Y, 3);
    }

    [Fact]
    public void ASurfacePropRocksWithTheWaterUpToItsLimit()
    {
        var prop = new DivuvoWorldProp { Anchor = DivuvoWorldAnchor.Surface, RockDegrees = 12f };
        Span<Vector2> c = stackalloc Vector2[4];
        DivuvoWorldProps.PropCorners(prop, 0f, 10f, 4f, 1f, x => 0.1f * x, _ => -50f, 0f, c);
        Vector2 bottom = c[1] - c[0];
        Assert.Equal(MathF.Atan(0.1f) * 180f / MathF.PI, MathF.Atan2(bottom.Y, bottom.X) * 180f / MathF.PI, 3);
        DivuvoWorldProps.PropCorners(prop, 0f, 10f, 4f, 1f, x => 2f * x, _ => -50f, 0f, c);
        bottom = c[1] - c[0];
        Assert.Equal(12f, MathF.Atan2(bottom.Y, bottom.X) * 180f / MathF.PI, 3);
    }

    public static TheoryData<string, float, float> TallestFloorCases => new()
    {
        // props (anchor, y, width, pivot y, picture width x height), scale, expected rise above the floor line
        { "", 1f, 0f },
        { "wall 9 10 0 100x100; surface 9 10 0 100x100", 1f, 0f },
        // A wreck 20 wide of a 2:1 picture sunk 1 into the floor: 10 tall, 9 of it above the floor.
        { "floor -1 20 0 200x100", 1f, 9f },
        { "floor -1 20 0 200x100", 2f, 18f },
        // Standing on its middle, only the top half rises; the tallest of several counts, a wall prop never does.
        { "floor 0 20 0.5 100x100; floor -2 10 0 100x300; wall 50 40 0 100x100", 1f, 28f },
        // Every floor prop sunk deeper than it stands: the greatest rise is below the floor line.
        { "floor -6 4 0 100x100; floor -9 10 0 200x100", 1f, -2f },
        // A picture without width counts as one pixel wide.
        { "floor 0 2 0 0x3", 1f, 6f },
    };

    [Theory]
    [MemberData(nameof(TallestFloorCases))]
    public void TheTallestFloorThingIsTheGreatestRiseOfTheFloorProps(string props, float scale, float rise)
    {
        (DivuvoWorldProp, int, int)[] pictured = props.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text =>
            {
                string[] f = text.Split(' ');
                string[] size = f[4].Split('x');
                var prop = new DivuvoWorldProp
                {
                    Anchor = Enum.Parse<DivuvoWorldAnchor>(f[0], ignoreCase: true), Y = float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture),
                    Width = float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
                    Pivot = new Vector2(0.5f, float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)),
                };
                return (prop, int.Parse(size[0]), int.Parse(size[1]));
            })
            .ToArray();
        Assert.Equal(rise, DivuvoWorldProps.TallestFloorThingOf(pictured, scale), 4);
    }

    [Fact]
    public void TheBackdropOverhangsTheViewAndMovingByOneTileShowsTheSamePicture()
    {
        var backdrop = new DivuvoWorldBackdrop { RepeatMetres = 108f, OriginY = 4f };
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<Vector2> moved = stackalloc Vector2[4];
        Span<Vector2> movedUvs = stackalloc Vector2[4];
        DivuvoWorldProps.BackdropQuad(backdrop, 0.5f, View, 12.5d, corners, uvs);
        Assert.Equal(new Vector2(-52f, -32f), corners[0]);
        Assert.Equal(new Vector2(52f, 32f), corners[2]);
        // One tile is 54 units: the uv span is the quad's size over it, starting at a fraction.
        Assert.Equal(104f / 54f, uvs[1].X - uvs[0].X, 4);
        Assert.Equal(64f / 54f, uvs[3].Y - uvs[0].Y, 4);
        Assert.InRange(uvs[0].X, 0f, 1f);
        DivuvoWorldProps.BackdropQuad(backdrop, 0.5f, View + new Vector4(54f, 54f, 0f, 0f), 12.5d, moved, movedUvs);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(uvs[k].X, movedUvs[k].X, 4);
            Assert.Equal(uvs[k].Y, movedUvs[k].Y, 4);
        }
    }

    [Fact]
    public void EveryPictureTheWorldsNameIsPainted()
    {
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            string?[] pictures = [.. world.Props.Select(p => p.PictureResource), world.Backdrop?.PictureResource,
                .. world.Backdrop?.Tones.Select(t => t.PictureResource) ?? [], world.Button?.IconResource];
            foreach (string? path in pictures.Where(p => p is not null))
            {
                byte[] rgba = Assert.IsType<byte[]>(DivuvoWorldPictureArt.Paint(path!, out int w, out int h));
                Assert.Equal(w * h * 4, rgba.Length);
                // Something of the picture shows.
                Assert.Contains(rgba.Where((_, i) => i % 4 == 3), a => a > 200);
            }
        }
        Assert.Null(DivuvoWorldPictureArt.Paint("Worlds/Nowhere/nothing", out _, out _));
    }
}
