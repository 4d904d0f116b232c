using System.Drawing;
using Divuvo.Native;

namespace Divuvo.Presentation;

/// <summary>
/// The part of the world the camera looks at, as the native snapshot of one tick reports it: the hot rectangle is
/// the visible world grown by 15 % on each side, the warm one three times as wide and high. Rectangles are
/// (x min, y min, width, height) in world units. An invalid viewport means "cannot tell", and every object with
/// content then counts as hot.
/// </summary>
public readonly record struct DivuvoPresentationInterestViewport(ulong SessionId, ulong CompletedTick, RectangleF HotBounds,
    RectangleF WarmBounds, bool IsValid)
{
    /// <summary>Share of the visible size added on every side for the hot bounds.</summary>
    public const float HotMargin = 0.15f;

    public static DivuvoPresentationInterestViewport FromSnapshot(in NativeApi.SnapshotInfo info)
    {
        float cx = info.VisibleWorldCenterX, cy = info.VisibleWorldCenterY;
        float width = info.VisibleWorldWidth, height = info.VisibleWorldHeight;
        if (!IsFinite(cx) || !IsFinite(cy) || !IsFinite(width) || !IsFinite(height) || !(width > 0) || !(height > 0))
        {
            return FailOpen(info.Stamp.SessionId, info.Stamp.CompletedTick);
        }
        return FromVisibleBounds(info.Stamp.SessionId, info.Stamp.CompletedTick,
            new RectangleF(cx - width * 0.5f, cy - height * 0.5f, width, height));
    }

    public static DivuvoPresentationInterestViewport FromVisibleBounds(ulong sessionId, ulong completedTick, RectangleF visible)
    {
        if (!IsFinite(visible.X) || !IsFinite(visible.Y) || !IsFinite(visible.Right) || !IsFinite(visible.Bottom)
            || !(visible.Width > 0) || !(visible.Height > 0))
        {
            return FailOpen(sessionId, completedTick);
        }
        RectangleF hot = Expand(visible, visible.Width * HotMargin, visible.Height * HotMargin);
        RectangleF warm = Expand(visible, visible.Width, visible.Height);
        return new DivuvoPresentationInterestViewport(sessionId, completedTick, hot, warm, true);
    }

    /// <summary>The viewport of "cannot tell": everything with content is hot.</summary>
    public static DivuvoPresentationInterestViewport FailOpen(ulong sessionId, ulong completedTick) =>
        new(sessionId, completedTick, RectangleF.Empty, RectangleF.Empty, false);

    public static RectangleF Expand(RectangleF rectangle, float horizontal, float vertical) =>
        new(rectangle.X - horizontal, rectangle.Y - vertical, rectangle.Width + 2 * horizontal, rectangle.Height + 2 * vertical);

    public static bool IsFinite(float value) => float.IsFinite(value);
}
