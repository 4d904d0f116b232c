using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// Uploads triangle lists built as ints into meshes with 16-bit indices, which rlgl draws directly; the caller keeps
/// the 16-bit buffer, sized once for the mesh, so an upload allocates nothing.
/// </summary>
public static class DivuvoShortIndices
{
    /// <summary>Narrows <paramref name="indices"/> into <paramref name="buffer"/> and uploads them; an index past 16 bits
    /// is a fault of the mesh's builder and fails with the mesh's name rather than drawing wrong triangles.</summary>
    public static void Upload(Mesh mesh, ReadOnlySpan<int> indices, ushort[] buffer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(buffer);
        if (indices.Length > buffer.Length)
        {
            throw new ArgumentException($"Mesh '{mesh.Name}': {indices.Length} indices pass the {buffer.Length} of its buffer.", nameof(indices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            if ((uint)index > ushort.MaxValue)
            {
                throw new InvalidOperationException($"Mesh '{mesh.Name}' has 16-bit indices; index {index} does not fit.");
            }
            buffer[i] = (ushort)index;
        }
        mesh.SetIndexBufferData<ushort>(buffer.AsSpan(0, indices.Length), 0, 0, indices.Length);
    }
}
