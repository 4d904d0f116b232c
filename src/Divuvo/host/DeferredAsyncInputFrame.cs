using Divuvo.Tools;

namespace Divuvo.Host;

/// <summary>Keyboard edges and the mouse of one frame that arrived while a native batch ran.</summary>
public readonly record struct DeferredAsyncInputFrame(
    ulong SessionId,
    AsyncKeyboardEdges Keyboard,
    WorldToolMouseInputFrame Mouse,
    bool HasMouse,
    DivuvoToolSelection ToolSelection);
