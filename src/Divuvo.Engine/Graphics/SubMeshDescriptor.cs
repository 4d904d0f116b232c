namespace Divuvo.Engine.Graphics;

/// <summary>
/// A range of a mesh's index buffer drawn as one sub-mesh (triangles). <see cref="FirstVertex"/> and
/// <see cref="VertexCount"/> only describe which vertices the range uses; indices are absolute.
/// </summary>
public readonly record struct SubMeshDescriptor(int IndexStart, int IndexCount, int FirstVertex = 0, int VertexCount = 0);
