using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>What the input pipeline needs of the native session: one narrow seam, so the whole gesture path runs
/// in tests against a recording port.</summary>
public interface IDivuvoToolCommandPort
{
    /// <summary>0 while there is no session.</summary>
    ulong SessionId { get; }

    /// <summary>True while an asynchronous batch of ticks runs inside the library.</summary>
    bool HasAsyncWork { get; }

    /// <summary>The native build's world span (x, y) in metres.</summary>
    Vector2 WorldSpan { get; }

    /// <summary>Submits one sample; the port writes the struct size.</summary>
    Result SubmitToolCommand(ref ToolCommand command);

    /// <summary>Submits one sample of a pointer gesture; under the owned runtime it is captured against the frame the
    /// player saw and refused when that frame cannot place it.</summary>
    Result SubmitToolCommand(ref ToolCommand command, in DivuvoRuntimePointerSample pointer) => SubmitToolCommand(ref command);

    /// <summary>True while the owned runtime takes the samples (they are staged, not applied at once).</summary>
    bool RuntimeTransportEnabled => false;

    /// <summary>Under the owned runtime: a gesture of this tool has sent its ending and the runtime has not answered it.</summary>
    bool RuntimeTerminalPending(ToolId tool) => false;

    /// <summary>Under the owned runtime: whether precision aim's anchored target can still be held on the hull.</summary>
    bool CanHoldPrecisionTarget(uint ship, in DivuvoDisplayedTriangleTarget.Anchor anchor) => true;

    /// <summary>Under the owned runtime: precision aim's target at a camera-pixel point, captured against the frame
    /// the player saw (its world point, and the drawn triangle under it when <paramref name="onHull"/>). False when that
    /// frame cannot place it.</summary>
    bool TryCapturePrecisionTarget(uint ship, Vector2 screen, out DivuvoDisplayedTriangleTarget.Anchor anchor, out bool onHull, out Vector2 world)
    {
        anchor = default;
        onHull = false;
        world = default;
        return false;
    }

    /// <summary>Asks a running batch to stop at its next tick boundary.</summary>
    void RequestAsyncTickBoundary();

    /// <summary>Waits for the running batch and takes its results.</summary>
    void CompleteAsyncWork();

    /// <summary>Legacy destroy under the finger; true when queued.</summary>
    bool QueueDestroyAt(Vector2 world, float radius) => false;

    /// <summary>Sends an NPC command aimed at one ship; true when accepted.</summary>
    bool SubmitNpcCommand(NpcCommandType type, uint targetShipId) => false;
}
