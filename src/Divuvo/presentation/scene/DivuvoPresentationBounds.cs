using System.Drawing;

namespace Divuvo.Presentation;

/// <summary>2D bounds accumulated from points and rectangles in world units; empty until the first one.</summary>
public struct DivuvoPresentationBounds
{
    private float _minimumX;
    private float _minimumY;
    private float _maximumX;
    private float _maximumY;

    public bool HasValue { get; private set; }

    public static DivuvoPresentationBounds FromExtents(float minimumX, float minimumY, float maximumX, float maximumY)
    {
        var bounds = new DivuvoPresentationBounds
        {
            _minimumX = minimumX,
            _minimumY = minimumY,
            _maximumX = maximumX,
            _maximumY = maximumY,
        };
        bounds.HasValue = true;
        return bounds;
    }

    public void Reset() => this = default;

    /// <summary>Takes in the square of half-size |<paramref name="radius"/>| around (x, y); ignores non-finite input.</summary>
    public void Encapsulate(float x, float y, float radius)
    {
        if (!IsFinite(x) || !IsFinite(y) || !IsFinite(radius))
        {
            return;
        }
        float r = Math.Abs(radius);
        Encapsulate(new RectangleF(x - r, y - r, 2 * r, 2 * r));
    }

    public void Encapsulate(RectangleF rectangle)
    {
        if (!HasValue)
        {
            this = FromExtents(rectangle.X, rectangle.Y, rectangle.Right, rectangle.Bottom);
            return;
        }
        _minimumX = Math.Min(_minimumX, rectangle.X);
        _minimumY = Math.Min(_minimumY, rectangle.Y);
        _maximumX = Math.Max(_maximumX, rectangle.Right);
        _maximumY = Math.Max(_maximumY, rectangle.Bottom);
    }

    /// <summary>The bounds grown by |<paramref name="margin"/>| on every side; all zero without a value.</summary>
    public readonly RectangleF ToRect(float margin)
    {
        if (!HasValue)
        {
            return RectangleF.Empty;
        }
        float m = Math.Abs(margin);
        return new RectangleF(_minimumX - m, _minimumY - m, _maximumX - _minimumX + 2 * m, _maximumY - _minimumY + 2 * m);
    }

    public static bool IsFinite(float value) => float.IsFinite(value);
}
