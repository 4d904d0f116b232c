using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>What recentre maintenance needs of the session: the barrier, the three control commands, the fence and
/// the confirmation. The live session answers; tests script it.</summary>
public interface IDivuvoRuntimeRecenterSession
{
    ulong SessionId { get; }

    void SetRuntimeRecenterSubmissionBarrier(bool enabled);

    Result SubmitRuntimeQuiesce(out ulong commandSequence);

    Result SubmitRuntimeResume(out ulong commandSequence);

    bool TryCaptureRuntimeRecenterFence(ulong quiesceSequence, out RuntimeRecenterFence fence);

    Result SubmitRuntimeRecenter(uint shipId, in RuntimeRecenterFence fence, out ulong commandSequence);

    /// <summary>Origin revision and publication of the adopted snapshot.</summary>
    ulong PublishedOriginRevision { get; }

    ulong PublishedSnapshotSequence { get; }

    void ConfirmRuntimeRecenterPublication(in WorldRebaseState state);
}
