using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the view and HUD read of the session beyond the frame's streams: the lamp switches, whether a batch is still
// out, and the two roads a lamp switch is sent on. A session without lamps has none and takes no switch.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The ship registry's lamp switches.</summary>
    ReadOnlySpan<ShipLightControlDescriptor> ShipLightControlDescriptors => default;

    /// <summary>True while an asynchronous batch is out: the snapshot is the one before it.</summary>
    bool HasAsyncWork => false;

    /// <summary>Sets one electrical control directly.</summary>
    Result SubmitElectricalControl(int index, float value) => Result.InvalidState;

    /// <summary>Queues one electrical control on the owned runtime.</summary>
    Result SetRuntimeElectricalControl(int index, float value) => Result.InvalidState;
}
