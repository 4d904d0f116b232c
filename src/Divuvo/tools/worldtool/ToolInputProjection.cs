using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.WorldTool;

/// <summary>A frozen camera mapping for tool input: the camera's pixel rectangle (origin bottom-left, y up) and the
/// world step of one pixel right and one pixel down from the top-left corner. A segment projection also keeps the
/// exact world points of the two samples it was captured for, so replaying them later gives the very same points.</summary>
public readonly struct ToolInputProjection
{
    private readonly Vector2 _primary;
    private readonly Vector2 _previous;
    private readonly Vector2 _primaryWorld;
    private readonly Vector2 _previousWorld;
    private readonly Vector2 _fullRight;
    private readonly Vector2 _fullDown;
    private readonly bool _hasSegment;

    /// <param name="pixelRect">x, y, width, height in camera pixels.</param>
    /// <param name="origin">World point of the top-left corner pixel.</param>
    /// <param name="topRight">World point of the top-right corner.</param>
    /// <param name="bottomLeft">World point of the bottom-left corner.</param>
    public ToolInputProjection(Vector4 pixelRect, Vector2 origin, Vector2 topRight, Vector2 bottomLeft)
    {
        PixelRect = pixelRect;
        Origin = origin;
        _fullRight = topRight - origin;
        _fullDown = bottomLeft - origin;
        Right = pixelRect.Z > 0f ? _fullRight / pixelRect.Z : Vector2.Zero;
        Down = pixelRect.W > 0f ? _fullDown / pixelRect.W : Vector2.Zero;
        _primary = _previous = _primaryWorld = _previousWorld = Vector2.Zero;
        _hasSegment = false;
    }

    private ToolInputProjection(in ToolInputProjection basis, Vector2 primary, Vector2 previous)
    {
        this = basis;
        _hasSegment = true;
        _primary = ClampIntoRect(basis.PixelRect, primary);
        _previous = ClampIntoRect(basis.PixelRect, previous);
        _primaryWorld = basis.MapUnchecked(_primary);
        _previousWorld = basis.MapUnchecked(_previous);
    }

    /// <summary>x, y, width, height of the camera's pixel rectangle.</summary>
    public Vector4 PixelRect { get; }

    /// <summary>World point of the top-left corner pixel (x, y + height).</summary>
    public Vector2 Origin { get; }

    /// <summary>World step of one pixel to the right.</summary>
    public Vector2 Right { get; }

    /// <summary>World step of one pixel down.</summary>
    public Vector2 Down { get; }

    public bool HasSegment => _hasSegment;

    public bool IsEmpty => !(PixelRect.Z > 0f) || !(PixelRect.W > 0f);

    /// <summary>The projection of a camera view; with <paramref name="captureSegment"/> the two points are captured
    /// (each clamped into the rectangle) with their world points.</summary>
    public static ToolInputProjection FromCamera(in CameraView view, Vector2 primary, Vector2 previous, bool captureSegment)
    {
        // The world plane of the ships is z = 0; the camera sits at negative z looking along +z.
        float depth = -view.Position.Z;
        float x = view.PixelX;
        float y = view.PixelY;
        float w = view.PixelWidth;
        float h = view.PixelHeight;
        Vector3 topLeft = view.ScreenToWorldPoint(new Vector3(x, y + h, depth));
        Vector3 topRight = view.ScreenToWorldPoint(new Vector3(x + w, y + h, depth));
        Vector3 bottomLeft = view.ScreenToWorldPoint(new Vector3(x, y, depth));
        var basis = new ToolInputProjection(new Vector4(x, y, w, h),
            new Vector2(topLeft.X, topLeft.Y), new Vector2(topRight.X, topRight.Y), new Vector2(bottomLeft.X, bottomLeft.Y));
        return captureSegment ? basis.WithSegment(primary, previous) : basis;
    }

    public ToolInputProjection WithSegment(Vector2 primary, Vector2 previous) => new(this, primary, previous);

    /// <summary>World point of a camera-pixel point; the captured samples give their captured world points exactly.</summary>
    public Vector2 ScreenToWorldPos(Vector2 p)
    {
        if (_hasSegment)
        {
            if (p == _primary)
            {
                return _primaryWorld;
            }

            if (p == _previous)
            {
                return _previousWorld;
            }
        }

        return MapUnchecked(p);
    }

    /// <summary>True when p lies in the half-open rectangle [x, x + w) × [y, y + h).</summary>
    public bool ContainsHalfOpen(Vector2 p) =>
        p.X >= PixelRect.X && p.X < PixelRect.X + PixelRect.Z && p.Y >= PixelRect.Y && p.Y < PixelRect.Y + PixelRect.W;

    public bool SameViewport(in ToolInputProjection other) => PixelRect == other.PixelRect;

    public static Vector2 ClampIntoRect(Vector4 rect, Vector2 p) =>
        new(Math.Clamp(p.X, rect.X, rect.X + rect.Z), Math.Clamp(p.Y, rect.Y, rect.Y + rect.W));

    private Vector2 MapUnchecked(Vector2 p)
    {
        float u = PixelRect.Z > 0f ? (p.X - PixelRect.X) / PixelRect.Z : 0f;
        float v = PixelRect.W > 0f ? (PixelRect.Y + PixelRect.W - p.Y) / PixelRect.W : 0f;
        return Origin + (_fullRight * u) + (_fullDown * v);
    }
}
