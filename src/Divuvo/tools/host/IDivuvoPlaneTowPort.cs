using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.Host;

/// <summary>How the anchor reads the library's tow and the sea: the tow state of the frame's snapshot, the tick it
/// completed and the sea's height. The world tools answer it (<see cref="DivuvoPlaneTowReads"/>); a test answers it
/// with a scripted tow.</summary>
internal interface IDivuvoPlaneTowPort
{
    /// <summary>A session runs.</summary>
    bool HasSession { get; }

    /// <summary>The tick the frame's snapshot completed (0 without one).</summary>
    ulong CompletedTick { get; }

    /// <summary>The tow state of the frame's snapshot; <c>StructSize</c> 0 when there is none.</summary>
    TowState Tow { get; }

    /// <summary>The sea's height at x; false when it is not known.</summary>
    bool SeaY(float x, out float y);
}

/// <summary>How the anchor sends its tow commands: straight to the session, or staged for the owned runtime and
/// answered by a receipt. The host's world queue answers it; a test answers it with a scripted tow.</summary>
internal interface IDivuvoPlaneTowSend
{
    /// <summary>Sends or stages one tow command; false when it was neither (nothing will answer).
    /// <paramref name="failed"/> runs when a staged command's receipt reports that the library refused it.</summary>
    bool SendTow(in TowCommand command, Action failed);
}
