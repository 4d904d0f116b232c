namespace Divuvo.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
    /// <summary>Bilinear within and linear between mip levels (bilinear when there are no mips).</summary>
    Trilinear,
}
