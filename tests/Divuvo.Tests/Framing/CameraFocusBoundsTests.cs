using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Framing;

/// <summary>The ship's focus box from the pieces of its mesh: debris does not pull the camera, the largest pieces
/// lead with reference framing, and the connectivity is rebuilt only when the topology changes.</summary>
public sealed class CameraFocusBoundsTests
{
    /// <summary>A mesh of pieces: each piece a strip of quads (two triangles each) of the given vertex count, laid
    /// out from its left x.</summary>
    internal static (ShipRenderVertex[] Vertices, uint[] Triangles) Mesh(params (float X, float Y, int Count)[] pieces)
    {
        var vertices = new List<ShipRenderVertex>();
        var triangles = new List<uint>();
        foreach ((float x, float y, int count) in pieces)
        {
            int first = vertices.Count;
            for (int i = 0; i < count; i++)
            {
                vertices.Add(new ShipRenderVertex { X = x + i / 2, Y = y + i % 2 });
            }

            for (int i = 0; i + 2 < count; i++)
            {
                triangles.Add((uint)(first + i));
                triangles.Add((uint)(first + i + 1));
                triangles.Add((uint)(first + i + 2));
            }
        }

        return (vertices.ToArray(), triangles.ToArray());
    }

    private static Bounds Aggregate(ShipRenderVertex[] v, uint[] t, bool reference, CameraFocusComponentTable? table = null)
    {
        int n = v.Length;
        Assert.True(DivuvoCameraFocusBounds.TryAggregateTriangleComponentBounds(v, t, reference, new int[n], new int[n], new bool[n],
            new Vector2[n], new Vector2[n], new int[n], useHeat: false, table, out Bounds box, out _));
        return box;
    }

    [Fact]
    public void SeparateTrianglesWeighNothingAndGiveTheBoxOfAllVertices()
    {
        var v = new ShipRenderVertex[] { new() { X = 0, Y = 0 }, new() { X = 1, Y = 0 }, new() { X = 0, Y = 1 }, new() { X = 10, Y = 5 }, new() { X = 11, Y = 5 }, new() { X = 10, Y = 6 } };
        uint[] t = [0, 1, 2, 3, 4, 5];
        Bounds box = Aggregate(v, t, reference: false);
        Assert.Equal(new Vector3(0f, 0f, 0f), box.Min);
        Assert.Equal(new Vector3(11f, 6f, 0f), box.Max);
    }

    [Fact]
    public void CrumbsOfDebrisBarelyPullTheWeightedBox()
    {
        // A hull of 400 vertices from x 0 to 199, and a crumb of 10 vertices 100 m further on.
        (ShipRenderVertex[] v, uint[] t) = Mesh((0f, 0f, 400), (300f, 0f, 10));
        Bounds box = Aggregate(v, t, reference: false);
        // The crumb weighs 7 of 404: it reaches out only 7/397 of its distance.
        Assert.InRange(box.Max.X, 199f, 204f);
        Assert.InRange(box.Min.X, -1f, 0.5f);
    }

    [Fact]
    public void WithReferenceFramingTheTwoLargestSignificantPiecesLeadAndTiesKeepTheEarlierOne()
    {
        // Three pieces of equal size and a crumb below the significance threshold.
        (ShipRenderVertex[] v, uint[] t) = Mesh((0f, 0f, 100), (500f, 0f, 100), (1000f, 0f, 100), (2000f, 0f, 6));
        var table = new CameraFocusComponentTable();
        Bounds box = Aggregate(v, t, reference: true, table);
        Assert.Equal(0f, box.Min.X);
        Assert.Equal(549f, box.Max.X);
        Assert.Equal(3, table.Count);
        Assert.Equal(0, table.LargestIndex);
        Assert.Equal(16, table.MinimumSignificantCount);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(100, 5)]
    [InlineData(110, 6)]
    [InlineData(1000, 50)]
    public void ThePieceThatCountsAsSignificantIsFivePercentOfTheActiveVerticesAtLeastFive(int active, int minimum) =>
        Assert.Equal(minimum, DivuvoCameraFocusBounds.MinimumSignificantCount(active));

    [Fact]
    public void TwoShipsMergeAroundTheirWeightedCentre()
    {
        Bounds primary = new(new Vector3(0f, 0f, 0f), new Vector3(10f, 5f, 0f));
        Bounds secondary = new(new Vector3(100f, 0f, 0f), new Vector3(10f, 5f, 0f));
        Assert.True(DivuvoCameraFocusBounds.TryMergeWeighted(primary, 300f, secondary, 100f, out Bounds box));
        // The centre lies a quarter of the way across; the lighter ship's extent counts one third.
        float c = 25f;
        Assert.Equal(c + (110f - c) / 3f, box.Max.X, 3);
        Assert.Equal(-10f, box.Min.X, 3);
    }

    [Fact]
    public void TheCacheRebuildsOnlyWhenTheTopologyChangesAndFollowsMovingPieces()
    {
        (ShipRenderVertex[] v, uint[] t) = Mesh((0f, 0f, 200), (400f, 0f, 200));
        var cache = new CameraFocusConnectivityCache();
        Assert.True(cache.TryGetBounds(1, 0, 1, 7, v, v.Length, t, t.Length, true, false, null, out Bounds first, out _));
        for (int i = 0; i < v.Length; i++)
        {
            v[i].X += 50f;
        }

        Assert.True(cache.TryGetBounds(1, 0, 1, 7, v, v.Length, t, t.Length, true, false, null, out Bounds moved, out _));
        Assert.Equal(1, cache.BuildCount);
        Assert.Equal(first.Center.X + 50f, moved.Center.X, 3);

        // The bow breaks off: a new topology revision rebuilds, and the result equals a fresh computation.
        uint[] broken = t[..(t.Length - 3 * 10)];
        Assert.True(cache.TryGetBounds(1, 0, 1, 8, v, v.Length, broken, broken.Length, true, false, null, out Bounds after, out _));
        Assert.Equal(2, cache.BuildCount);
        Assert.Equal(Aggregate(v, broken, reference: true), after);
    }

    [Fact]
    public void DegenerateMeshesFallBackToTheFiniteVerticesAndNoneGivesNoBox()
    {
        var cache = new CameraFocusConnectivityCache();
        var v = new ShipRenderVertex[] { new() { X = 1, Y = 2 }, new() { X = float.NaN, Y = 0 }, new() { X = 5, Y = 7 } };
        Assert.True(cache.TryGetBounds(1, 0, 0, 0, v, 3, [0, 1], 2, true, false, null, out Bounds box, out float weight));
        Assert.Equal(new Vector3(5f, 7f, 0f), box.Max);
        Assert.Equal(2f, weight);
        var lost = new ShipRenderVertex[] { new() { X = float.NaN, Y = 0 } };
        Assert.False(cache.TryGetBounds(1, 0, 0, 0, lost, 1, [], 0, true, false, null, out _, out _));
    }
}
