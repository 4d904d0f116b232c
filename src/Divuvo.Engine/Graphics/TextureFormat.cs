namespace Divuvo.Engine.Graphics;

/// <summary>Pixel formats our textures use. Rendering is in gamma space; no sRGB formats.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit channels, 4 bytes a pixel.</summary>
    RGBA32,
    /// <summary>One 8-bit channel, read as (r, r, r, 1).</summary>
    R8,
    /// <summary>One 32-bit float channel.</summary>
    RFloat,
    /// <summary>Four 32-bit float channels, 16 bytes a pixel.</summary>
    RGBAFloat,
    /// <summary>One 16-bit float channel.</summary>
    RHalf,
    /// <summary>Four 16-bit float channels, 8 bytes a pixel.</summary>
    RGBAHalf,
    /// <summary>RGBA in BC3 (DXT5) blocks of 4 × 4 pixels, 1 byte a pixel; made only from pictures
    /// (<see cref="Texture2D.FromBc3"/>), never written pixel by pixel.</summary>
    BC3,
}
