namespace Divuvo.Engine.Graphics;

/// <summary>Storage of one component of a vertex attribute. Shaders always read floats.</summary>
public enum VertexAttributeFormat
{
    /// <summary>32-bit float, 4 bytes.</summary>
    Float32,
    /// <summary>16-bit float, 2 bytes.</summary>
    Float16,
    /// <summary>Unsigned byte read as 0..1, 1 byte.</summary>
    UNorm8,
    /// <summary>Unsigned byte read as 0..255, 1 byte.</summary>
    UInt8,
    /// <summary>Unsigned 16-bit read as 0..1, 2 bytes.</summary>
    UNorm16,
}
