/*
 * Checks the two static helpers of DivuvoCloudMeshes on plain lists, without a window or graphics
 * device. CopyCloudRange is fed from SourceQuads, whose values differ from vertex to vertex, so a
 * wrong offset or order shows up. HashCloudProjection is compared with a hash folded in the test,
 * then with pairs of projections that must or must not collide. Both work on four vertices and six
 * indices per quad.
 */
using System.Numerics;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The cloud quads copied into a mesh's lists and the projection hash that decides whether the mesh is uploaded.
/// </summary>
public sealed class CloudMeshTests
{
    [Fact]
    public void ARangeCopiesItsQuadsInOrderWithTwoTrianglesEachAndZeroQuadsEmptiesTheTargets()
    {
        var (vertices, uvs, attributes, corners) = SourceQuads(3);
        // The targets start with stale entries, so the copy must clear them and not append.
        var tv = new List<Vector3> { new(9f) };
        var tu = new List<Vector2> { new(9f) };
        var ta = new List<Vector4> { new(9f) };
        var tc = new List<Vector2> { new(9f) };
        var tt = new List<int> { 99 };

        DivuvoCloudMeshes.CopyCloudRange(1, 2, vertices, uvs, attributes, corners, tv, tu, ta, tc, tt);
        // Quads 1 and 2 own vertices 4 to 11, hence the range of 8 from 4.
        Assert.Equal(vertices.GetRange(4, 8), tv);
        Assert.Equal(uvs.GetRange(4, 8), tu);
        Assert.Equal(attributes.GetRange(4, 8), ta);
        Assert.Equal(corners.GetRange(4, 8), tc);
        // Indices count from the copied range, not from the source: the first copied quad starts
        // at 0 although its vertices came from 4.
        Assert.Equal([0, 1, 2, 1, 2, 3, 4, 5, 6, 5, 6, 7], tt);

        // Starting at 3, just past the last quad, is allowed when nothing is copied.
        DivuvoCloudMeshes.CopyCloudRange(3, 0, vertices, uvs, attributes, corners, tv, tu, ta, tc, tt);
        Assert.Empty(tv);
        Assert.Empty(tu);
        Assert.Empty(ta);
        Assert.Empty(tc);
        Assert.Empty(tt);

        // Quads 2 and 3 would need vertices up to 15, but the source ends at 11.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            DivuvoCloudMeshes.CopyCloudRange(2, 2, vertices, uvs, attributes, corners, tv, tu, ta, tc, tt));
    }

    [Fact]
    public void TheHashIsFnv1aOverCountsAndScreenCoordinates()
    {
        // Folded by hand: basis, vertex count 1, index count 6, x = 1.0 (0x3f800000), y = 0 (0).
        ulong h = 14695981039346656037UL;
        // Each value is folded as a whole 32-bit word, not byte by byte, and the vertex's z of 5
        // takes no part.
        foreach (uint value in new uint[] { 1, 6, 0x3f800000, 0 })
        {
            h = unchecked((h ^ value) * 1099511628211UL);
        }
        Assert.Equal(h, DivuvoCloudMeshes.HashCloudProjection([new Vector3(1f, 0f, 5f)], 6));
        // With both counts zero the XOR changes nothing, which leaves the basis multiplied twice
        // by the prime.
        Assert.Equal(unchecked(14695981039346656037UL * 1099511628211UL * 1099511628211UL), DivuvoCloudMeshes.HashCloudProjection([], 0));
    }

    [Theory]
    [MemberData(nameof(EqualProjections))]
    public void ProjectionsThatLookTheSameHashTheSame(Vector3 a, Vector3 b, bool same)
    {
        ulong ha = DivuvoCloudMeshes.HashCloudProjection([new Vector3(0.5f, 0.5f, 0f), a], 6);
        ulong hb = DivuvoCloudMeshes.HashCloudProjection([new Vector3(0.5f, 0.5f, 0f), b], 6);
        Assert.Equal(same, ha == hb);
    }

    /// <summary>
    /// Depth is ignored, negative zero equals zero, and every non-finite value here hashes alike
    /// whatever its bits. Swapped coordinates, or a y only a few float steps away, must still
    /// differ.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> EqualProjections() => new()
    {
        { new(0.1f, 0.2f, 0f), new(0.1f, 0.2f, 7f), true },
        { new(-0f, 0.2f, 0f), new(0f, 0.2f, 0f), true },
        { new(0.1f, -0f, 0f), new(0.1f, 0f, 0f), true },
        { new(float.NaN, 0.2f, 0f), new(BitConverter.Int32BitsToSingle(unchecked((int)0xffc00001)), 0.2f, 0f), true },
        { new(float.NaN, 0.2f, 0f), new(float.PositiveInfinity, 0.2f, 0f), true },
        { new(0.1f, 0.2f, 0f), new(0.2f, 0.1f, 0f), false },
        { new(0.1f, 0.2f, 0f), new(0.1f, 0.2000001f, 0f), false },
    };

    [Fact]
    public void TheIndexCountAndVertexCountTakePartInTheHash()
    {
        List<Vector3> one = [new(0.1f, 0.2f, 0f)];
        Assert.NotEqual(DivuvoCloudMeshes.HashCloudProjection(one, 6), DivuvoCloudMeshes.HashCloudProjection(one, 0));
        // The added vertex lies at the origin, so its zero coordinates must not make it vanish
        // from the hash.
        Assert.NotEqual(DivuvoCloudMeshes.HashCloudProjection(one, 6),
            DivuvoCloudMeshes.HashCloudProjection([new(0.1f, 0.2f, 0f), new(0f, 0f, 0f)], 6));
    }

    private static (List<Vector3>, List<Vector2>, List<Vector4>, List<Vector2>) SourceQuads(int quads)
    {
        var v = new List<Vector3>();
        var u = new List<Vector2>();
        var a = new List<Vector4>();
        var c = new List<Vector2>();
        for (int i = 0; i < 4 * quads; i++)
        {
            v.Add(new Vector3(i, -i, 0.5f * i));
            u.Add(new Vector2(i * 0.1f, 1f - i * 0.1f));
            a.Add(new Vector4(i, i + 1, i + 2, i + 3));
            // Corners run top left, top right, bottom left, bottom right with y up, so triangles
            // 0, 1, 2 and 1, 2, 3 share the diagonal from 1 to 2.
            c.Add(new Vector2(i % 2 == 0 ? -1f : 1f, i % 4 < 2 ? 1f : -1f));
        }
        return (v, u, a, c);
    }
}
