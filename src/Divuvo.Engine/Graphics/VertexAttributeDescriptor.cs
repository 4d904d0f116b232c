namespace Divuvo.Engine.Graphics;

/// <summary>One attribute of a mesh's vertex layout: meaning, storage, component count and stream.</summary>
public readonly record struct VertexAttributeDescriptor(
    VertexAttribute Attribute,
    VertexAttributeFormat Format = VertexAttributeFormat.Float32,
    int Dimension = 3,
    int Stream = 0)
{
    /// <summary>Bytes this attribute takes in its stream.</summary>
    public int Size => VertexAttributes.ComponentSize(Format) * Dimension;
}
