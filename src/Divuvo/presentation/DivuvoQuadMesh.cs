using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>A dynamic mesh of separate quads (corners 0..3 counter-clockwise, two triangles each) whose
/// vertices are rewritten every frame; it starts drawing nothing until the owner sets the sub-mesh length.</summary>
internal static class DivuvoQuadMesh
{
    public static Mesh Create(string name, int quads, params ReadOnlySpan<VertexAttributeDescriptor> attributes)
    {
        var mesh = new Mesh(name);
        mesh.SetVertexBufferParams(quads * 4, attributes);
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = 4 * q;
            indices[6 * q] = (ushort)v;
            indices[6 * q + 1] = (ushort)(v + 1);
            indices[6 * q + 2] = (ushort)(v + 2);
            indices[6 * q + 3] = (ushort)v;
            indices[6 * q + 4] = (ushort)(v + 2);
            indices[6 * q + 5] = (ushort)(v + 3);
        }

        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, quads * 4));
        return mesh;
    }
}
