using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tools.WorldTool;

/// <summary>Keyboard edges and the mouse of one frame that arrived while a native batch ran. The camera projection
/// of that frame goes with the mouse, so a replayed drag lands where the player pointed then even when the camera
/// moved meanwhile.</summary>
public readonly record struct DeferredAsyncInputFrame(
    ulong SessionId,
    AsyncKeyboardEdges Keyboard,
    WorldToolMouseInputFrame Mouse,
    bool HasMouse,
    DivuvoToolSelection ToolSelection,
    ToolInputProjection Projection = default,
    bool HasProjection = false);
