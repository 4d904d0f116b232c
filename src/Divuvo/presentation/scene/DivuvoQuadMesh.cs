using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>A dynamic mesh of separate quads (two triangles each) whose vertices are rewritten every frame; it
/// starts drawing nothing until the owner shows some quads.</summary>
internal static class DivuvoQuadMesh
{
    private static ReadOnlySpan<byte> AroundCorners => [0, 1, 2, 0, 2, 3];

    private static ReadOnlySpan<byte> StripCorners => [0, 1, 2, 1, 3, 2];

    private static ReadOnlySpan<byte> LeftRightCorners => [0, 1, 2, 2, 1, 3];

    /// <summary>Quads whose corners 0..3 run counter-clockwise.</summary>
    public static Mesh Create(string name, int quads, params ReadOnlySpan<VertexAttributeDescriptor> attributes) =>
        Build(name, quads, AroundCorners, attributes);

    /// <summary>Quads whose corners are top left, bottom left, top right, bottom right.</summary>
    public static Mesh CreateStripOrder(string name, int quads, params ReadOnlySpan<VertexAttributeDescriptor> attributes) =>
        Build(name, quads, StripCorners, attributes);

    /// <summary>Quads whose corners are left bottom, left top, right bottom, right top.</summary>
    public static Mesh CreateLeftRightOrder(string name, int quads, params ReadOnlySpan<VertexAttributeDescriptor> attributes) =>
        Build(name, quads, LeftRightCorners, attributes);

    /// <summary>
    /// Uploads the first <paramref name="quads"/> quads of <paramref name="vertices"/> (the mesh's whole vertex store,
    /// four a quad) and draws just those; nothing is uploaded when there are none.
    /// </summary>
    public static void Show<T>(Mesh mesh, ReadOnlySpan<T> vertices, int quads)
        where T : unmanaged
    {
        if (quads > 0)
        {
            mesh.SetVertexBufferData(vertices, 0, 0, quads * 4);
        }
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, quads * 6, 0, vertices.Length));
    }

    private static Mesh Build(string name, int quads, ReadOnlySpan<byte> corners, ReadOnlySpan<VertexAttributeDescriptor> attributes)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(quads * 4, attributes);
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 6; k++)
            {
                indices[6 * q + k] = (ushort)(4 * q + corners[k]);
            }
        }

        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, quads * 4));
        return mesh;
    }
}
