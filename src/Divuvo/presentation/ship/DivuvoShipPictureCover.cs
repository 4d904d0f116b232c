using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// Where a ship's exterior picture is opaque, to ask whether it covers a stretch of the hull whole: the hull shows its
/// points' material colour only where the picture is clear, so under a covering picture a block of points of several
/// materials draws the same as one quad. Kept as running counts of clear texels, so a question costs four reads.
/// </summary>
public sealed class DivuvoShipPictureCover
{
    /// <summary>Texels of margin around the asked stretch: a hull seen whole samples a mip level that blends a few
    /// texels around each pixel, and a clear one among them can bring the material colour through.</summary>
    public const int Margin = 8;

    private readonly int[] _clear;
    private readonly int _width;
    private readonly int _height;
    private readonly Vector4 _uvTransform;

    /// <param name="picture">The picture as loaded for drawing (its bottom row first, as V counts up from the keel).</param>
    /// <param name="uvTransform">Where picture coordinates fall in it (xy scale, zw offset), as the hull's material has it.</param>
    public DivuvoShipPictureCover(CpuImage picture, Vector4 uvTransform)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _width = picture.Width;
        _height = picture.Height;
        _uvTransform = uvTransform;
        _clear = new int[(_width + 1) * (_height + 1)];
        ReadOnlySpan<byte> pixels = picture.Pixels;
        int stride = _width + 1;
        for (int y = 0; y < _height; y++)
        {
            int row = 0;
            for (int x = 0; x < _width; x++)
            {
                // As the hull's shader reads it: a texel of alpha above one half is picture.
                row += pixels[4 * (y * _width + x) + 3] > 127 ? 0 : 1;
                _clear[(y + 1) * stride + x + 1] = _clear[y * stride + x + 1] + row;
            }
        }
    }

    /// <summary>Whether the picture is opaque all over the picture coordinates from (u0, v0) to (u1, v1) and
    /// <see cref="Margin"/> texels around; a stretch reaching past the picture's edge is not covered.</summary>
    public bool Covers(float u0, float v0, float u1, float v1)
    {
        float x0 = (MathF.Min(u0, u1) * _uvTransform.X + _uvTransform.Z) * _width;
        float x1 = (MathF.Max(u0, u1) * _uvTransform.X + _uvTransform.Z) * _width;
        float y0 = (MathF.Min(v0, v1) * _uvTransform.Y + _uvTransform.W) * _height;
        float y1 = (MathF.Max(v0, v1) * _uvTransform.Y + _uvTransform.W) * _height;
        if (!(x0 >= Margin && y0 >= Margin && x1 <= _width - Margin && y1 <= _height - Margin))
        {
            return false;
        }
        int left = (int)MathF.Floor(x0) - Margin, bottom = (int)MathF.Floor(y0) - Margin;
        int right = Math.Min(_width, (int)MathF.Ceiling(x1) + Margin), top = Math.Min(_height, (int)MathF.Ceiling(y1) + Margin);
        int stride = _width + 1;
        int clear = _clear[top * stride + right] - _clear[bottom * stride + right] - _clear[top * stride + left] + _clear[bottom * stride + left];
        return clear == 0;
    }
}
