/*
 * Passes each call to the wrapped NativeSession and keeps no recentre state itself;
 * DivuvoRuntimeRecenterMaintenance holds the phases and decides the order of calls.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The live session as recentre maintenance sees it.</summary>
public sealed class DivuvoNativeRecenterSession(NativeSession native) : IDivuvoRuntimeRecenterSession
{
    public NativeSession Native { get; } = native;

    public ulong SessionId => Native.SessionId;

    public ulong PublishedOriginRevision => Native.PublishedOriginRevision;

    public ulong PublishedSnapshotSequence => Native.PublishedSnapshotSequence;

    /// <summary>
    /// Raised before the quiesce is submitted and lowered by the maintenance's Reset, so it spans
    /// the whole recentre.
    /// </summary>
    public void SetRuntimeRecenterSubmissionBarrier(bool enabled) => Native.SetRuntimeRecenterSubmissionBarrier(enabled);

    public Result SubmitRuntimeQuiesce(out ulong commandSequence) => Native.SubmitRuntimeQuiesce(out commandSequence);

    public Result SubmitRuntimeResume(out ulong commandSequence) => Native.SubmitRuntimeResume(out commandSequence);

    /// <summary>
    /// On false the maintenance stays in DrainOldOrigin and asks again at its next pump.
    /// </summary>
    public bool TryCaptureRuntimeRecenterFence(ulong quiesceSequence, out NativeSession.RuntimeRecenterFence fence) =>
        Native.TryCaptureRuntimeRecenterFence(quiesceSequence, out fence);

    public Result SubmitRuntimeRecenter(uint shipId, in NativeSession.RuntimeRecenterFence fence, out ulong commandSequence) =>
        Native.SubmitRuntimeRecenter(shipId, fence, out commandSequence);

    /// <summary>
    /// Called once the published revision has reached the rebase count and the snapshot sequence
    /// has passed the fence.
    /// </summary>
    public void ConfirmRuntimeRecenterPublication(in WorldRebaseState state) => Native.ConfirmRuntimeRecenterPublication(state);
}
