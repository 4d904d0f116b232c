using System.Numerics;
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
        Assert.Equal(clumps, DivuvoReefFeature.ClumpCount(reef, 100f, 40f, 40f + length));
    }

    /// <summary>A ship at 100..160 m with a 4 m keel over a floor 10 m down (unit 100 m): clumps along the route and on
    /// the reef top under the hull stay half a metre under the keel; the rest of the reef top grows to a metre under
    /// the surface.</summary>
    [Theory]
    [InlineData(true, 130f, 5.5f)]    // reef top, under the hull
    [InlineData(true, 96f, 5.5f)]     // reef top, within the 5 m ahead of the stern
    [InlineData(true, 162f, 5.5f)]    // reef top, within the 2 m past the bow
    [InlineData(true, 94f, 9f)]       // reef top, clear of the ship
    [InlineData(true, 163f, 9f)]
    [InlineData(false, 400f, 5.5f)]   // along the route, wherever it lies
    public void ClumpsUnderTheShipOrAlongItsRouteStayUnderTheKeel(bool start, float x, float limit)
    {
        var ship = new DivuvoWorldReefPlacement(100f, 160f, 4f);
        Assert.Equal(limit, DivuvoReefFeature.ClumpHeightLimit(start, x, -10f, 4f, ship, 100f), 4);
    }

    [Fact]
    public void AClumpIsTheSameEveryFrameAndStaysInsideItsSpacing()
    {
        var reef = new DivuvoWorldReef { ClumpSpacing = 0.02f, ClumpWidthMin = 0.01f, ClumpWidthMax = 0.03f, ClumpCells = 4 };
        var cells = new HashSet<int>();
        var mirrored = new HashSet<bool>();
        for (int i = 0; i < 64; i++)
        {
            DivuvoReefFeature.Clump(reef, 100f, 0f, 3, i, out float x, out float width, out int cell, out bool flip);
            DivuvoReefFeature.Clump(reef, 100f, 0f, 3, i, out float x2, out float width2, out int cell2, out bool flip2);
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
        DivuvoReefFeature.Clump(reef, 100f, 0f, 3, 0, out float a, out float wa, out _, out _);
        DivuvoReefFeature.Clump(reef, 100f, 0f, 9, 0, out float b, out float wb, out _, out _);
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
        // Each of them has its flake atlas: the game paints it, four cells a side.
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All.Where(w => w.Snow is not null))
        {
            Assert.True(DivuvoWorldPictureArt.Paint(world.Snow!.PictureResource!, out int w, out int h) is { } pixels
                && w == h && w % world.Snow.FlakeColumns == 0 && pixels.Where((_, k) => k % 4 == 3).Any(a => a > 0), world.Id);
        }
    }
}

/// <summary>Where the snow stands each frame, as the snow shader is handed it: the drift the wind, the storm and the
/// camera give each layer, the slant of its fall, how many flakes the density shows, its colour and its sea line.</summary>
public sealed class WorldSnowMotionTests
{
    // One layer behind the ships and one in front, seen in a view twice as wide as high.
    private static readonly DivuvoWorldSnow s_snow = new()
    {
        StormFall = 3f,
        DriftPerWind = 0.002f,
        Layers =
        [
            new DivuvoWorldSnowLayer { Name = "Back", Count = 100, SizeMin = 0.01f, SizeMax = 0.02f, Fall = 0.1f, Parallax = 0.5f, Opacity = 0.8f, Sway = 0.004f, AppearTo = 0.5f, Streak = 3f },
            new DivuvoWorldSnowLayer { Name = "Front", Count = 100, SizeMin = 0.03f, SizeMax = 0.05f, Fall = 0.2f, Parallax = 1f, Opacity = 0.6f, AppearFrom = 0.5f, AppearTo = 1f, Streak = 0.5f, InFront = true },
        ],
    };

    private static DivuvoWorldSnowfall.Frame At(double seconds, float left, float bottom, float wind = 0f, float storm = 0f, float density = 0.3f,
        float horizon = -0.5f, float line = 0f) =>
        new(new Vector4(left, bottom, 200f, 100f), horizon, seconds, wind, density, storm, line, new Vector4(0.6f, 0.7f, 0.9f, 0.3f));

    public static IEnumerable<object[]> Drifts =>
    [
        // name; seconds after the first frame, wind, storm, camera pan x and y; expected back shift x, y and slant; front shift x and y
        ["still air", 0.1, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.37f, 0.61f],
        ["a wind from the left drifts right and slants the fall", 0.1, 10f, 0f, 0f, 0f, 0.001f, 0f, 0.2f, 0.372f, 0.61f],
        ["a wind from the right drifts left", 0.1, -10f, 0f, 0f, 0f, 0.999f, 0f, -0.2f, 0.368f, 0.61f],
        ["a storm makes it fall faster", 0.1, 0f, 1f, 0f, 0f, 0f, 0.98f, 0f, 0.37f, 0.57f],
        ["a storm's faster fall slants less in the same wind", 0.1, 10f, 1f, 0f, 0f, 0.001f, 0.98f, 0.2f / 3f, 0.372f, 0.57f],
        ["a frame more than half a second on drifts nothing", 0.6, 10f, 1f, 0f, 0f, 0f, 0f, 0.2f / 3f, 0.37f, 0.61f],
        ["a frame back in time drifts nothing", -0.1, 10f, 0f, 0f, 0f, 0f, 0f, 0.2f, 0.37f, 0.61f],
        ["a camera pan right moves the snow left by its parallax", 0.1, 0f, 0f, 20f, 0f, 0.95f, 0f, 0f, 0.27f, 0.61f],
        ["a camera pan up moves the snow down by its parallax", 0.1, 0f, 0f, 0f, 10f, 0f, 0.95f, 0f, 0.37f, 0.51f],
        ["a camera jump of more than a view moves nothing", 0.1, 0f, 0f, 250f, 0f, 0f, 0f, 0f, 0.37f, 0.61f],
    ];

    [Theory]
    [MemberData(nameof(Drifts))]
    public void EachLayerDriftsAsTheWindTheStormAndTheCameraAsk(string name, double after, float wind, float storm, float panX, float panY,
        float backX, float backY, float slant, float frontX, float frontY)
    {
        var motion = new DivuvoWorldSnowMotion(s_snow);
        motion.Step(At(10, 0f, 0f, wind, storm));
        ReadOnlySpan<DivuvoWorldSnowMotion.Values> v = motion.Step(At(10 + after, panX, panY, wind, storm));
        Assert.True(Near(v[0].Drift.X, backX) && Near(v[0].Drift.Y, backY) && Near(v[0].Clock.Z, slant) && Near(v[1].Drift.X, frontX) && Near(v[1].Drift.Y, frontY),
            $"{name}: back ({v[0].Drift.X}, {v[0].Drift.Y}) slant {v[0].Clock.Z}, front ({v[1].Drift.X}, {v[1].Drift.Y})");
    }

    [Theory]
    // density, horizon on the screen; flakes shown behind and in front, the sea line the front layer stops at
    [InlineData(0.25f, -0.5f, 50, 0, 0.25f)]
    [InlineData(0.75f, 0f, 100, 50, 0.5f)]
    [InlineData(1.4f, 2f, 100, 100, 1f)]
    [InlineData(-1f, -1.5f, 0, 0, 0f)]
    public void TheVectorsCarryTheDensityTheLayersLookAndTheSeaLine(float density, float horizon, int back, int front, float seaLine)
    {
        var motion = new DivuvoWorldSnowMotion(s_snow);
        ReadOnlySpan<DivuvoWorldSnowMotion.Values> v = motion.Step(At(450, 0f, 0f, density: density, horizon: horizon, line: 1.7f));
        Assert.Equal((back, front, back + front), (v[0].Shown, v[1].Shown, motion.LastShown));
        // The clock is the share of the 600 s period gone; streaking is clamped to 1.
        Assert.Equal(new Vector4(0.75f, Math.Clamp(density, 0f, 1f), 0f, 1f), v[0].Clock);
        Assert.Equal(new Vector4(0.01f, 0.02f, 0.8f, 3f), v[0].Layer);
        // A streak shorter than the flake draws the flake round.
        Assert.Equal(new Vector4(0.03f, 0.05f, 0.6f, 1f), v[1].Layer);
        Assert.Equal((2f, 0.004f), (v[0].Drift.Z, v[0].Drift.W));
        Assert.Equal(new Vector4(0.6f, 0.7f, 0.9f, 1f), v[1].Colour);
        Assert.Equal(new Vector4(seaLine, DivuvoWorldSnowfall.FrontFade, 0f, 4f), v[0].Sea);
        Assert.Equal(new Vector4(seaLine, DivuvoWorldSnowfall.FrontFade, 1f, 4f), v[1].Sea);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 2e-5f;
}
