using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>A receiver of routed pointer gestures. Each gesture id sees one begin, any number of updates, then exactly
/// one end or cancel, all at the same receiver. A one-pointer gesture passes its position twice and
/// <c>isMultiTouch</c> false; a two-pointer gesture passes both pointers and true.</summary>
public interface IDivuvoPointerGestureSink
{
    void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch);

    void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch);

    void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch);

    void OnPointerGestureCancel(ulong gestureId);
}
