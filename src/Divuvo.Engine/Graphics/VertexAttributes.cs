namespace Divuvo.Engine.Graphics;

/// <summary>Fixed facts about vertex attributes and their formats.</summary>
public static class VertexAttributes
{
    /// <summary>Shader input location of an attribute (use it in <c>layout(location = N)</c>).</summary>
    public static int Location(VertexAttribute attribute) => attribute switch
    {
        VertexAttribute.Position => 0,
        VertexAttribute.TexCoord0 => 1,
        VertexAttribute.Normal => 2,
        VertexAttribute.Color => 3,
        VertexAttribute.Tangent => 4,
        _ => 5 + (attribute - VertexAttribute.TexCoord1),
    };

    /// <summary>Size of one component in bytes.</summary>
    public static int ComponentSize(VertexAttributeFormat format) => format switch
    {
        VertexAttributeFormat.Float32 => 4,
        VertexAttributeFormat.Float16 => 2,
        VertexAttributeFormat.UNorm16 => 2,
        _ => 1,
    };

    internal static int GlType(VertexAttributeFormat format) => format switch
    {
        VertexAttributeFormat.Float32 => 0x1406,
        VertexAttributeFormat.Float16 => 0x140B,
        VertexAttributeFormat.UNorm16 => 0x1403,
        _ => 0x1401,
    };

    internal static bool Normalized(VertexAttributeFormat format) =>
        format is VertexAttributeFormat.UNorm8 or VertexAttributeFormat.UNorm16;
}
