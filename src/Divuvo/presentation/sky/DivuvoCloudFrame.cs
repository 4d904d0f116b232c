using System.Numerics;
using System.Text.Json.Serialization;

namespace Divuvo.Presentation;

/// <summary>
/// One painted cloud of the atlas: its pixel rectangle (bottom-left origin) from the catalogue, and the texture
/// rectangle and sky size worked out from it when the catalogue is checked (values stored in the file are replaced).
/// </summary>
public sealed class DivuvoCloudFrame
{
    public string? Name { get; set; }

    public int Left { get; set; }

    public int Bottom { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public float UvLeft { get; set; }

    public float UvBottom { get; set; }

    public float UvRight { get; set; }

    public float UvTop { get; set; }

    /// <summary>Width and height in sky units.</summary>
    public float SkyWidth { get; set; }

    public float SkyHeight { get; set; }

    /// <summary>(left, bottom, right, top) in texture coordinates, half a texel inside the rectangle.</summary>
    [JsonIgnore]
    public Vector4 UvBounds => new(UvLeft, UvBottom, UvRight, UvTop);
}
