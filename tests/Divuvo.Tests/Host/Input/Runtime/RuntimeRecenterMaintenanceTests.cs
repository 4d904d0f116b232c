/*
 * Steps the recentre state machine by hand against a scripted session. Pump moves it through the
 * phases that submit or wait for a condition, Observe feeds it the receipt of a command, and
 * TryConfirmPublication ends the wait for the moved world to be published. A full run sends
 * quiesce, recenter and resume in that order, with the submission barrier up from the quiesce
 * until the end. The other tests cover refusals, back-pressure, a timeout and a receipt that does
 * not fit the phase.
 */
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The recentre phases against a scripted session: each step waits for what moves it on, retries
/// back-pressure, and never lets a command of the old origin through after its fence.</summary>
public class RuntimeRecenterMaintenanceTests
{
    private const ulong Session = 12;

    /// <summary>
    /// Accepts or refuses every submission according to Answer and keeps what the maintenance did,
    /// so a test decides when each phase can move on.
    /// </summary>
    private sealed class Scripted : IDivuvoRuntimeRecenterSession
    {
        /// <summary>
        /// Accepted commands are numbered from 1, which is why the tests build their receipts with
        /// 1 for quiesce, 2 for recenter and 3 for resume.
        /// </summary>
        public ulong Next = 1;
        public bool Barrier;
        public bool FenceReady;
        public Result Answer = Result.Ok;
        public WorldRebaseState? Confirmed;
        public List<string> Sent = [];

        public ulong SessionId => Session;

        public ulong PublishedOriginRevision { get; set; }

        public ulong PublishedSnapshotSequence { get; set; } = 10;

        public void SetRuntimeRecenterSubmissionBarrier(bool enabled) => Barrier = enabled;

        public Result SubmitRuntimeQuiesce(out ulong sequence) => Send("quiesce", out sequence);

        public Result SubmitRuntimeResume(out ulong sequence) => Send("resume", out sequence);

        /// <summary>
        /// The fence is filled in either way, but the caller may use it only when FenceReady makes
        /// this return true. It records the snapshot sequence and origin revision published at that
        /// moment.
        /// </summary>
        public bool TryCaptureRuntimeRecenterFence(ulong quiesceSequence, out RuntimeRecenterFence fence)
        {
            fence = new RuntimeRecenterFence(Session, 5, 100, PublishedSnapshotSequence, PublishedOriginRevision, 50.0, 0, 0, quiesceSequence, 0);
            return FenceReady;
        }

        public Result SubmitRuntimeRecenter(uint shipId, in RuntimeRecenterFence fence, out ulong sequence) => Send("recenter", out sequence);

        public void ConfirmRuntimeRecenterPublication(in WorldRebaseState state) => Confirmed = state;

        /// <summary>
        /// A refused command gets sequence 0, uses up no number and is left out of Sent.
        /// </summary>
        private Result Send(string what, out ulong sequence)
        {
            sequence = Answer == Result.Ok ? Next++ : 0;
            if (Answer == Result.Ok)
            {
                Sent.Add(what);
            }

            return Answer;
        }
    }

    /// <summary>
    /// The disposition follows the result, so a refusal is also marked as rejected. The boundary
    /// tick of 300 is the one that a retry later waits for.
    /// </summary>
    private static RuntimeCommandReceipt Receipt(ulong sequence, RuntimeCommandKind kind, Result result = Result.Ok) => new()
    {
        CommandSequence = sequence,
        SessionId = Session,
        CommandKind = (uint)kind,
        BoundaryTick = 300,
        NativeResult = (uint)result,
        Disposition = (uint)(result == Result.Ok ? RuntimeReceiptDisposition.CoreAccepted : RuntimeReceiptDisposition.CoreRejected),
    };

    private static void Pump(DivuvoRuntimeRecenterMaintenance m, Scripted s, bool toolPending = false, bool pauses = false) =>
        m.Pump(s, 0.016, suspended: false, toolPending, pauses, completedTick: 100);

    [Fact]
    public void AWholeRecentreWalksEveryPhaseAndShiftsByTheConfirmedOffset()
    {
        var s = new Scripted();
        var m = new DivuvoRuntimeRecenterMaintenance();
        m.Begin(Session, 0);
        var phases = new List<RuntimeRecenterPhase> { m.Phase };

        // Tool input still pending holds the phase at DrainStaged; the next pump, with nothing
        // pending, raises the barrier and submits the quiesce.
        Pump(m, s, toolPending: true);
        phases.Add(m.Phase);
        Pump(m, s);
        phases.Add(m.Phase);
        Assert.True(s.Barrier);
        m.Observe(s, Receipt(1, RuntimeCommandKind.Quiesce));
        phases.Add(m.Phase);
        // The fence is not ready yet, so this pump leaves the phase at DrainOldOrigin and sends
        // nothing.
        Pump(m, s);
        phases.Add(m.Phase);
        s.FenceReady = true;
        Pump(m, s);
        phases.Add(m.Phase);
        Assert.False(m.AllowsAdoption);
        RuntimeCommandReceipt rebase = Receipt(2, RuntimeCommandKind.Recenter);
        // The new origin agrees with the fence: its 50.0 less the offset of 4 is 46, and the
        // rebase count of 1 is one above the old revision 0.
        rebase.Rebase = new WorldRebaseState { StructSize = 32, SchemaVersion = 1, OriginX = 50.0 - 4.0, RebaseCount = 1, OffsetX = 4f };
        m.Observe(s, rebase);
        phases.Add(m.Phase);
        Assert.False(m.AllowsEffectDrain);
        // The receipt alone is not enough: the session still publishes revision 0 and snapshot 10,
        // both from before the move, so there is no offset to apply yet.
        Assert.Null(m.TryConfirmPublication(s));
        s.PublishedOriginRevision = 1;
        s.PublishedSnapshotSequence = 11;
        Assert.Equal(4f, m.TryConfirmPublication(s));
        phases.Add(m.Phase);
        Pump(m, s);
        phases.Add(m.Phase);
        m.Observe(s, Receipt(3, RuntimeCommandKind.Resume));
        phases.Add(m.Phase);

        Assert.Equal(
            [
                RuntimeRecenterPhase.DrainStaged, RuntimeRecenterPhase.DrainStaged, RuntimeRecenterPhase.AwaitQuiesce,
                RuntimeRecenterPhase.DrainOldOrigin, RuntimeRecenterPhase.DrainOldOrigin, RuntimeRecenterPhase.AwaitRebaseReceipt,
                RuntimeRecenterPhase.AwaitRebasePublication, RuntimeRecenterPhase.SubmitResume, RuntimeRecenterPhase.AwaitResume,
                RuntimeRecenterPhase.Idle,
            ], phases);
        Assert.Equal(["quiesce", "recenter", "resume"], s.Sent);
        Assert.False(s.Barrier);
        Assert.Equal(1UL, s.Confirmed!.Value.RebaseCount);
    }

    // Rows: the answer to the recentre, the phase it leads to, whether a retry waits for the boundary tick.
    public static TheoryData<Result, RuntimeRecenterPhase, ulong> RebaseAnswers() => new()
    {
        { Result.ShipNotFound, RuntimeRecenterPhase.SubmitResume, 300 },
        { Result.StaleSnapshot, RuntimeRecenterPhase.SubmitResume, 300 },
        { Result.InvalidState, RuntimeRecenterPhase.SubmitResume, 300 },
    };

    [Theory]
    [MemberData(nameof(RebaseAnswers))]
    public void ATransientRefusalResumesAndRetriesAfterTheBoundaryTick(Result answer, RuntimeRecenterPhase next, ulong retryAfter)
    {
        var s = new Scripted { FenceReady = true };
        var m = new DivuvoRuntimeRecenterMaintenance();
        m.Begin(Session, 0);
        Pump(m, s);
        m.Observe(s, Receipt(1, RuntimeCommandKind.Quiesce));
        Pump(m, s);

        // The recentre is refused after the quiesce was accepted, so a resume must still go out
        // before the maintenance can return to Idle.
        m.Observe(s, Receipt(2, RuntimeCommandKind.Recenter, answer));
        Assert.Equal(next, m.Phase);
        Pump(m, s);
        m.Observe(s, Receipt(3, RuntimeCommandKind.Resume));

        Assert.Equal(RuntimeRecenterPhase.Idle, m.Phase);
        Assert.Equal(retryAfter, m.RetryAfterTick);
    }

    [Fact]
    public void BackPressureRetriesTheStepAndAHardRefusalIsAnError()
    {
        // BufferTooSmall counts as back-pressure: the phase stays at SubmitQuiesce and the next
        // pump submits again. Any refusal of the kind tested below is thrown instead.
        var s = new Scripted { Answer = Result.BufferTooSmall };
        var m = new DivuvoRuntimeRecenterMaintenance();
        m.Begin(Session, 0);
        Pump(m, s);
        Assert.Equal(RuntimeRecenterPhase.SubmitQuiesce, m.Phase);
        s.Answer = Result.Ok;
        Pump(m, s);
        Assert.Equal(RuntimeRecenterPhase.AwaitQuiesce, m.Phase);

        var hard = new DivuvoRuntimeRecenterMaintenance();
        hard.Begin(Session, 0);
        s.Answer = Result.InvalidArgument;
        var error = Assert.Throws<InvalidOperationException>(() => Pump(hard, s));
        Assert.Equal("Cannot admit runtime recenter quiesce: InvalidArgument", error.Message);
    }

    [Fact]
    public void StagedInputHeldPastTheTimeoutPostponesByASecondOfTicks()
    {
        var s = new Scripted();
        var m = new DivuvoRuntimeRecenterMaintenance();
        m.Begin(Session, 0);

        bool kept = true;
        // Each pump passes a whole second with tool input pending, so the timeout is reached in a
        // few frames; the limit of six keeps the loop finite if it never is.
        for (int frame = 0; frame < 6 && kept; frame++)
        {
            kept = m.Pump(s, 1.0, suspended: false, toolInputPending: true, pausesQueued: false, completedTick: 100);
        }

        Assert.False(kept);
        Assert.Equal(RuntimeRecenterPhase.Idle, m.Phase);
        // The completed tick 100 plus 64 ticks, one second's worth.
        Assert.Equal(164UL, m.RetryAfterTick);
        Assert.Empty(s.Sent);
    }

    [Fact]
    public void AReceiptOfTheWrongKindForThePhaseIsAnError()
    {
        var s = new Scripted();
        var m = new DivuvoRuntimeRecenterMaintenance();
        m.Begin(Session, 0);
        Pump(m, s);

        // The sequence is that of the quiesce being awaited, so it is the kind that makes this
        // receipt an error.
        Assert.Throws<InvalidOperationException>(() => m.Observe(s, Receipt(1, RuntimeCommandKind.Resume)));
    }
}
