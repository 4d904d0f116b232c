using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The phases of a world recentre under the owned runtime, in order.</summary>
public enum RuntimeRecenterPhase
{
    Idle = 0,
    DrainStaged = 1,
    SubmitQuiesce = 2,
    AwaitQuiesce = 3,
    DrainOldOrigin = 4,
    AwaitRebaseReceipt = 5,
    AwaitRebasePublication = 6,
    SubmitResume = 7,
    AwaitResume = 8,
}

/// <summary>Moves the world origin inside the runtime without losing or misplacing a staged command, event or
/// gesture: drain staged input, quiesce, capture a fence of everything published under the old origin, recentre,
/// wait for a publication under the new origin, let the host shift its world positions, resume. Receipts and
/// publications move it on; a step that meets back-pressure is tried again next frame.</summary>
/// <remarks>Pure state over the session port, so every phase is tested without a runtime.</remarks>
public sealed class DivuvoRuntimeRecenterMaintenance
{
    /// <summary>Longest a recentre may stay active, in seconds of unscaled time.</summary>
    public const double TimeoutSeconds = 5;

    private RuntimeRecenterFence _fence;
    private WorldRebaseState _result;
    private ulong _awaited;
    private ulong _quiesce;

    public RuntimeRecenterPhase Phase { get; private set; }

    public ulong Session { get; private set; }

    public uint Ship { get; private set; }

    public double ActiveSeconds { get; private set; }

    public ulong RetryAfterTick { get; private set; }

    public bool Retry { get; private set; }

    /// <summary>Recentres whose new origin was confirmed (the host shifted by <see cref="LastOffset"/>).</summary>
    public int Confirmed { get; private set; }

    public float LastOffset { get; private set; }

    public bool AllowsAdoption => Phase != RuntimeRecenterPhase.AwaitRebaseReceipt;

    public bool AllowsEffectDrain => Phase is not (RuntimeRecenterPhase.AwaitRebaseReceipt or RuntimeRecenterPhase.AwaitRebasePublication);

    public bool AdmitsCommands => Phase is RuntimeRecenterPhase.Idle or RuntimeRecenterPhase.DrainStaged;

    public void Begin(ulong session, uint shipId)
    {
        if (Phase != RuntimeRecenterPhase.Idle)
        {
            throw new InvalidOperationException("Runtime recenter request requires an idle maintenance coordinator");
        }

        Session = session;
        Ship = shipId;
        ActiveSeconds = 0;
        Retry = false;
        Phase = RuntimeRecenterPhase.DrainStaged;
    }

    /// <summary>One frame's step after the event drain. Returns false when the maintenance was postponed (the drain
    /// of staged input took longer than the timeout).</summary>
    public bool Pump(IDivuvoRuntimeRecenterSession session, double frameSeconds, bool suspended, bool toolInputPending, bool pausesQueued,
        ulong completedTick)
    {
        if (Phase == RuntimeRecenterPhase.Idle)
        {
            return true;
        }

        if (session.SessionId != Session)
        {
            throw new InvalidOperationException("Recenter maintenance belongs to another runtime session");
        }

        if (!suspended)
        {
            ActiveSeconds += Math.Min(Math.Max(0, frameSeconds), 1);
        }

        if (ActiveSeconds > TimeoutSeconds)
        {
            if (Phase == RuntimeRecenterPhase.DrainStaged)
            {
                Reset(session);
                RetryAfterTick = completedTick + 64;
                return false;
            }

            throw new InvalidOperationException("Recenter maintenance timed out in " + Phase + "; actor owner retained");
        }

        switch (Phase)
        {
            case RuntimeRecenterPhase.DrainStaged:
                if (toolInputPending)
                {
                    return true;
                }

                if (pausesQueued || suspended)
                {
                    Reset(session);
                    return true;
                }

                session.SetRuntimeRecenterSubmissionBarrier(true);
                Phase = RuntimeRecenterPhase.SubmitQuiesce;
                goto case RuntimeRecenterPhase.SubmitQuiesce;
            case RuntimeRecenterPhase.SubmitQuiesce:
                if (Admitted(session.SubmitRuntimeQuiesce(out ulong quiesce), "quiesce"))
                {
                    _awaited = _quiesce = quiesce;
                    Phase = RuntimeRecenterPhase.AwaitQuiesce;
                }

                return true;
            case RuntimeRecenterPhase.DrainOldOrigin:
                if (!session.TryCaptureRuntimeRecenterFence(_quiesce, out RuntimeRecenterFence fence))
                {
                    return true;
                }

                _fence = fence;
                if (suspended || pausesQueued)
                {
                    Phase = RuntimeRecenterPhase.SubmitResume;
                    return true;
                }

                if (Admitted(session.SubmitRuntimeRecenter(Ship, fence, out ulong rebase), "rebase"))
                {
                    _awaited = rebase;
                    Phase = RuntimeRecenterPhase.AwaitRebaseReceipt;
                }

                return true;
            case RuntimeRecenterPhase.SubmitResume:
                if (Admitted(session.SubmitRuntimeResume(out ulong resume), "resume"))
                {
                    _awaited = resume;
                    Phase = RuntimeRecenterPhase.AwaitResume;
                }

                return true;
            default:
                return true;
        }
    }

    /// <summary>Receipts of the maintenance's own commands move it on; others are ignored.</summary>
    public void Observe(IDivuvoRuntimeRecenterSession session, in RuntimeCommandReceipt receipt)
    {
        if (Phase == RuntimeRecenterPhase.Idle || receipt.CommandSequence != _awaited)
        {
            return;
        }

        if (receipt.SessionId != Session)
        {
            throw new InvalidOperationException("Recenter receipt session mismatch");
        }

        bool accepted = receipt.Disposition == (uint)RuntimeReceiptDisposition.CoreAccepted && receipt.NativeResult == (uint)Result.Ok;
        var result = (Result)receipt.NativeResult;
        var kind = (RuntimeCommandKind)receipt.CommandKind;
        switch (Phase)
        {
            case RuntimeRecenterPhase.AwaitResume when kind == RuntimeCommandKind.Resume:
                if (!accepted)
                {
                    throw new InvalidOperationException("Runtime recenter resume was rejected: " + result);
                }

                ulong retryAfter = Retry ? RetryAfterTick : 0;
                Reset(session);
                RetryAfterTick = retryAfter;
                return;
            case RuntimeRecenterPhase.AwaitRebaseReceipt when kind == RuntimeCommandKind.Recenter:
                if (accepted)
                {
                    WorldRebaseState state = receipt.Rebase;
                    if (state.SchemaVersion != 1 || (state.RebaseCount != _fence.OriginRevision && state.RebaseCount != _fence.OriginRevision + 1)
                        || state.OriginX != _fence.OriginX - state.OffsetX)
                    {
                        throw new InvalidOperationException("Runtime recenter returned an invalid coordinate transition");
                    }

                    _result = state;
                    Phase = RuntimeRecenterPhase.AwaitRebasePublication;
                    return;
                }

                if (result is Result.InvalidState or Result.StaleSnapshot or Result.ShipNotFound)
                {
                    Retry = true;
                    RetryAfterTick = receipt.BoundaryTick;
                    Phase = RuntimeRecenterPhase.SubmitResume;
                    return;
                }

                throw new InvalidOperationException("Runtime recenter failed: " + result);
            case RuntimeRecenterPhase.AwaitQuiesce when kind == RuntimeCommandKind.Quiesce:
                if (!accepted)
                {
                    throw new InvalidOperationException("Runtime recenter quiesce was rejected: " + result);
                }

                Phase = RuntimeRecenterPhase.DrainOldOrigin;
                return;
            default:
                throw new InvalidOperationException("Runtime recenter receipt kind/state mismatch");
        }
    }

    /// <summary>After an adoption: once the publication carrying the new origin is in, confirms it and answers the
    /// offset the host shifts its world positions by; null while waiting (or in another phase).</summary>
    public float? TryConfirmPublication(IDivuvoRuntimeRecenterSession session)
    {
        if (Phase != RuntimeRecenterPhase.AwaitRebasePublication || session.PublishedOriginRevision < _result.RebaseCount
            || session.PublishedSnapshotSequence <= _fence.Publication)
        {
            return null;
        }

        session.ConfirmRuntimeRecenterPublication(_result);
        Phase = RuntimeRecenterPhase.SubmitResume;
        Confirmed++;
        LastOffset = _result.OffsetX;
        return _result.OffsetX;
    }

    public void Reset(IDivuvoRuntimeRecenterSession? session)
    {
        session?.SetRuntimeRecenterSubmissionBarrier(false);
        Phase = RuntimeRecenterPhase.Idle;
        Session = 0;
        _awaited = 0;
        _quiesce = 0;
        RetryAfterTick = 0;
        Retry = false;
        _fence = default;
        _result = default;
    }

    private static bool Admitted(Result result, string step) => result switch
    {
        Result.Ok => true,
        Result.InvalidState or Result.BufferTooSmall => false,
        _ => throw new InvalidOperationException("Cannot admit runtime recenter " + step + ": " + result),
    };
}
