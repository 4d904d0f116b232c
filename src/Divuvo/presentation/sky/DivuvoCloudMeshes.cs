using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Common;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The list work behind the two cloud meshes: copying a run of cloud quads (four corners each) into a mesh's
/// lists with their triangles, uploading the lists, and the projection hash that lets the caller skip an
/// upload when no cloud moved on screen.
/// </summary>
public static class DivuvoCloudMeshes
{

    /// <summary>Clouds are never culled: their mesh carries bounds far larger than any view.</summary>
    public const float CloudBoundsSize = 100000f;

    /// <summary>
    /// Empties the targets and copies quads <paramref name="firstQuad"/> … <paramref name="firstQuad"/> +
    /// <paramref name="quadCount"/> − 1 of the source lists into them, with two triangles per quad.
    /// </summary>
    public static void CopyCloudRange(int firstQuad, int quadCount,
        List<Vector3> sourceVertices, List<Vector2> sourceAtlasUvs, List<Vector4> sourceAttributes, List<Vector2> sourceCorners,
        List<Vector3> vertices, List<Vector2> atlasUvs, List<Vector4> attributes, List<Vector2> corners, List<int> triangles)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstQuad);
        ArgumentOutOfRangeException.ThrowIfNegative(quadCount);
        vertices.Clear();
        atlasUvs.Clear();
        attributes.Clear();
        corners.Clear();
        triangles.Clear();
        int start = 4 * firstQuad, count = 4 * quadCount;
        if (start + count > sourceVertices.Count || start + count > sourceAtlasUvs.Count
            || start + count > sourceAttributes.Count || start + count > sourceCorners.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(quadCount), "Cloud range passes the end of the cloud quads");
        }
        vertices.AddRange(CollectionsMarshal.AsSpan(sourceVertices).Slice(start, count));
        atlasUvs.AddRange(CollectionsMarshal.AsSpan(sourceAtlasUvs).Slice(start, count));
        attributes.AddRange(CollectionsMarshal.AsSpan(sourceAttributes).Slice(start, count));
        corners.AddRange(CollectionsMarshal.AsSpan(sourceCorners).Slice(start, count));
        for (int k = 0; k < quadCount; k++)
        {
            int v = 4 * k;
            triangles.Add(v);
            triangles.Add(v + 1);
            triangles.Add(v + 2);
            triangles.Add(v + 1);
            triangles.Add(v + 2);
            triangles.Add(v + 3);
        }
    }

    /// <summary>
    /// Writes the lists into <paramref name="mesh"/>, whose layout (position; atlas uv, attributes and corner in
    /// texture channels 0, 1 and 2, one stream each) and 32-bit index capacity were made by <see cref="CreateCloudMesh"/>.
    /// </summary>
    public static void UploadCloudMesh(Mesh mesh, List<Vector3> vertices, List<Vector2> atlasUvs, List<Vector4> attributes,
        List<Vector2> corners, List<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = vertices.Count;
        if (atlasUvs.Count != n || attributes.Count != n || corners.Count != n)
        {
            throw new InvalidOperationException("Cloud mesh lists disagree on the vertex count");
        }
        if (n > mesh.VertexCount || triangles.Count > mesh.IndexCount)
        {
            throw new InvalidOperationException("Cloud mesh holds " + mesh.VertexCount + " vertices; " + n + " were given");
        }
        mesh.SetVertexBufferData<Vector3>(CollectionsMarshal.AsSpan(vertices), 0, 0, n, 0);
        mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(atlasUvs), 0, 0, n, 1);
        mesh.SetVertexBufferData<Vector4>(CollectionsMarshal.AsSpan(attributes), 0, 0, n, 2);
        mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(corners), 0, 0, n, 3);
        mesh.SetIndexBufferData<int>(CollectionsMarshal.AsSpan(triangles), 0, 0, triangles.Count);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, triangles.Count, 0, Math.Max(n, 1)));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(CloudBoundsSize));
    }

    /// <summary>A cloud mesh of <paramref name="maxQuads"/> quads, its layout fixed for its life so uploads reuse the buffers.</summary>
    public static Mesh CreateCloudMesh(string name, int maxQuads)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxQuads);
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(4 * maxQuads,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 2),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 3));
        mesh.SetIndexBufferParams(6 * maxQuads, IndexFormat.UInt32);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 4 * maxQuads));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(CloudBoundsSize));
        return mesh;
    }

    /// <summary>
    /// 64-bit FNV-1a over the vertex count, the index count and each vertex's x and y hash codes (z is not hashed):
    /// a coordinate's code is its bit pattern, with both zeros 0 and every not-a-number that of positive infinity.
    /// </summary>
    public static ulong HashCloudProjection(List<Vector3> vertices, int indexCount)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ulong h = DivuvoFnv1a.OffsetBasis;
        h = Fold(h, (uint)vertices.Count);
        h = Fold(h, (uint)indexCount);
        foreach (Vector3 v in CollectionsMarshal.AsSpan(vertices))
        {
            h = Fold(h, CoordinateCode(v.X));
            h = Fold(h, CoordinateCode(v.Y));
        }
        return h;
    }

    /// <summary>Folds every vertex's look (four floats, by bit pattern) into <paramref name="hash"/>.</summary>
    public static ulong HashCloudLooks(ulong hash, List<Vector4> looks)
    {
        ArgumentNullException.ThrowIfNull(looks);
        foreach (Vector4 look in CollectionsMarshal.AsSpan(looks))
        {
            hash = Fold(hash, BitConverter.SingleToUInt32Bits(look.X));
            hash = Fold(hash, BitConverter.SingleToUInt32Bits(look.Y));
            hash = Fold(hash, BitConverter.SingleToUInt32Bits(look.Z));
            hash = Fold(hash, BitConverter.SingleToUInt32Bits(look.W));
        }
        return hash;
    }

    private static ulong Fold(ulong h, uint value) => DivuvoFnv1a.Fold(h, value);

    private static uint CoordinateCode(float value)
    {
        if (value == 0f)
        {
            return 0u;
        }
        return float.IsNaN(value) ? BitConverter.SingleToUInt32Bits(float.PositiveInfinity) : BitConverter.SingleToUInt32Bits(value);
    }
}
