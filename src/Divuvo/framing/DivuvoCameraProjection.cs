namespace Divuvo.Framing;

/// <summary>One camera projection as the presentation is laid out for it: the camera's centre and the world size it
/// shows (width = 2 × orthographic size × aspect, height = 2 × orthographic size, metres) and its picture in pixels.
/// Two projections are the same only when every field is exactly equal: a move of any size is a new projection.</summary>
public readonly record struct DivuvoCameraProjection(float X, float Y, float Width, float Height, int PixelWidth, int PixelHeight)
{
    /// <summary>The projection of an orthographic camera at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static DivuvoCameraProjection Of(float x, float y, float orthographicSize, float aspect, int pixelWidth, int pixelHeight) =>
        new(x, y, 2f * orthographicSize * aspect, 2f * orthographicSize, pixelWidth, pixelHeight);
}
