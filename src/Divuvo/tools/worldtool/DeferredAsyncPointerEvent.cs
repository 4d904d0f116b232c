using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>One sample of the active world gesture that arrived while a native batch ran, with the camera
/// projection of the frame it arrived in, so its replay lands where the player pointed then.</summary>
public readonly record struct DeferredAsyncPointerEvent(
    ulong Session,
    ulong Gesture,
    ToolPhase Phase,
    Vector2 Primary,
    Vector2 Secondary,
    ToolInputProjection Projection,
    Vector2 WorldTargetOffset,
    int Frame)
{
    /// <summary>The projection's rectangle is exactly the camera's current one.</summary>
    public bool HasCurrentViewport(in ToolInputProjection current) => Projection.SameViewport(current);
}
