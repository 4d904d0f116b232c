/*
 * Checks three pieces of ship mesh data without opening a window. The triangle cache is refreshed
 * several times in a row on one instance, so each assertion there depends on the calls before it.
 * The bounds theory turns a ship's box and depth range into mesh bounds, or expects a refusal. The
 * outline test stores a hull's boundary, then moves a source point to show that the stored outline
 * does not follow it.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The primary triangle cache, the registry bounds of a ship mesh and the outline a ship is born with.</summary>
public sealed class ShipTopologyDataTests
{
    [Fact]
    public void TheTopologyCacheChecksEveryIndexAndGrowsOnlyWhenTooShort()
    {
        var cache = new DivuvoShipTopologyCache(3);
        // Nine indices, of which the first call uses six: the count argument sets the active
        // prefix, and the trailing zeros must not show up in ShipTriangles.
        uint[] source = [0, 1, 2, 2, 1, 3, 0, 0, 0];
        cache.RefreshShipTopologyCache(source, 6, positionCount: 4, topologyRevision: 7);
        Assert.Equal([0, 1, 2, 2, 1, 3], cache.ShipTriangles.ToArray());
        Assert.Equal(7UL, cache.AppliedTopologyRevision);
        Assert.True(cache.IsSlotStale(0, 7));

        // A shorter topology reuses the array; a bad index throws and leaves nothing applied.
        cache.RefreshShipTopologyCache(source, 3, positionCount: 4, topologyRevision: 8);
        Assert.Equal(3, cache.ShipTriangleIndexCount);
        // The prefix of six contains index 3, and three positions allow only 0 to 2, so the first
        // index equal to the count is already refused.
        var error = Assert.Throws<InvalidOperationException>(() => cache.RefreshShipTopologyCache(source, 6, positionCount: 3, topologyRevision: 9));
        Assert.Equal("Triangle index 3 exceeds position count 3", error.Message);
        Assert.True(cache.IsSlotStale(0, 8));
        Assert.Equal("Triangle source is shorter than its active prefix",
            Assert.Throws<InvalidOperationException>(() => cache.RefreshShipTopologyCache(source, 12, 4, 10)).Message);
        // A negative count fails with a different exception from a count that is too long, and
        // Assert.Throws accepts only that exact type.
        Assert.Throws<OverflowException>(() => cache.RefreshShipTopologyCache(source, -3, 4, 10));
    }

    /// <summary>
    /// The numbers run minX, minY, maxX, maxY, minDepth, maxDepth. Equal limits are allowed, as in
    /// the flat box; only a maximum below its minimum, or a value that isn't finite, is refused.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, bool> Bounds => new()
    {
        { "a plain box", -2f, -1f, 6f, 3f, 0.05f, 0.09f, true },
        { "a flat box", 1f, 1f, 1f, 1f, 0.09f, 0.09f, true },
        { "an infinite side", float.NegativeInfinity, 0f, 1f, 1f, 0f, 1f, false },
        { "a bound not a number", 0f, float.NaN, 1f, 1f, 0f, 1f, false },
        { "an inverted box", 2f, 0f, 1f, 1f, 0f, 1f, false },
        { "depths the wrong way round", 0f, 0f, 1f, 1f, 0.09f, 0.05f, false },
        { "a depth not a number", 0f, 0f, 1f, 1f, float.NaN, 0.05f, false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void RegistryBoundsBecomeMeshBoundsOrStopTheUpload(string name, float minX, float minY, float maxX, float maxY,
        float minDepth, float maxDepth, bool valid)
    {
        var mesh = new Mesh(name);
        var info = new ShipInstanceInfo { BoundsMinX = minX, BoundsMinY = minY, BoundsMaxX = maxX, BoundsMaxY = maxY };
        if (!valid)
        {
            Assert.Equal("Native ship bounds are invalid during dynamic mesh upload",
                Assert.Throws<InvalidOperationException>(() => DivuvoSecondaryShipPresentation.ApplyNativeShipBounds(mesh, info, minDepth, maxDepth)).Message);
            return;
        }
        DivuvoSecondaryShipPresentation.ApplyNativeShipBounds(mesh, info, minDepth, maxDepth);
        Assert.Equal((minX + maxX) / 2f, mesh.Bounds.Center.X, 5);
        Assert.Equal((minDepth + maxDepth) / 2f, mesh.Bounds.Center.Z, 5);
        // A side is never thinner than 0.001: the flat box, 1 to 1, gets 0.001, while the plain
        // box, -2 to 6, keeps its 8.
        Assert.Equal(MathF.Max(maxX - minX, 0.001f), mesh.Bounds.Size.X, 5);
        Assert.Equal(MathF.Max(maxDepth - minDepth, 0.001f), mesh.Bounds.Size.Z, 5);
    }

    [Fact]
    public void TheBirthOutlineKeepsTheHullsBoundaryEdgesAsTheyWere()
    {
        // A unit square of two triangles: four outer edges, the diagonal is inside.
        ShipRenderVertex[] square =
        [
            new() { X = 0f, Y = 0f }, new() { X = 1f, Y = 0f }, new() { X = 1f, Y = 1f }, new() { X = 0f, Y = 1f },
        ];
        // Both triangles use the diagonal 0-2, so it is inner; each outer edge belongs to one
        // triangle only.
        int[] triangles = [0, 1, 2, 0, 2, 3];
        var outlines = new DivuvoShipBirthOutlines();
        outlines.SetBirthOutline(1, sessionId: 5, identity: 9, square, triangles, 6);
        outlines.SetOutlineSkirtWidth(1, 0.5f);
        // Point 2 moves after the outline was taken. Edge (1, 2) must still end at (1, 1), so the
        // outline has to keep positions of its own, not look them up in this array.
        square[2].X = 40f;

        DivuvoShipBirthOutlines.Outline outline = outlines.GetOutline(1)!;
        // Edges come sorted with the lower index first, so the side that runs from 3 to 0 is
        // listed as (0, 3).
        Assert.Equal([(0, 1), (0, 3), (1, 2), (2, 3)], outline.Edges);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), outline.EdgeEnds[2]);
        Assert.Equal((5UL, 9UL), (outline.SessionId, outline.Identity));
        Assert.Equal(0.5f, outlines.OutlineSkirtWidth(1));
        Assert.Null(outlines.GetOutline(0));
        // Four points allow indices 0 to 3, so 4 is refused; on the next line it is the slot, 2,
        // that is out of range.
        Assert.Throws<InvalidOperationException>(() => outlines.SetBirthOutline(0, 5, 9, square, [0, 1, 4], 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => outlines.SetBirthOutline(2, 5, 9, square, triangles, 6));
    }
}
