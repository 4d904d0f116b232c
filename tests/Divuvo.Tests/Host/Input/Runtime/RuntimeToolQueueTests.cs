/*
 * Drives DivuvoRuntimeToolQueue by hand, with a small submitter standing where the native runtime
 * would be. Enqueue or Stage puts samples in, Pump offers them in order to the View and Tool
 * delegates, and Observe or ObserveClosure hands back answers built by the helpers. The submitter
 * numbers what it admits from 1 in each test, so the sequence written into a receipt follows from
 * the order in which samples were staged and pumped. Places are counted as Count plus
 * ReservedTerminals against EntryCapacity, because an open gesture holds a place for its ending
 * until that ending is staged.
 */
using Divuvo.Host;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The invariants of the runtime tool queue: a terminal always has its place, nothing is dropped silently,
/// every receipt and closure meets the sample and gesture it answers.</summary>
public class RuntimeToolQueueTests
{
    /// <summary>
    /// Packets, receipts and closures all carry this one id, so a mismatch found in these tests
    /// comes from the sequence or the gesture, not the session.
    /// </summary>
    private const ulong Session = 41;

    /// <summary>
    /// HasView stays false and the positions stay zero unless a test sets them. The default tool id
    /// 2 comes back in the closure test and in IsTerminalPending.
    /// </summary>
    private static DivuvoRuntimeToolQueue.Packet Sample(ulong gesture, ToolPhase phase, uint tool = 2) =>
        new() { Session = Session, Tool = new ToolCommand { GestureId = gesture, Phase = (uint)phase, ToolId = tool } };

    /// <summary>
    /// The closing flag is independent of acceptance, so a receipt can reject a command and still
    /// report its gesture closed.
    /// </summary>
    private static RuntimeCommandReceipt Receipt(ulong sequence, ulong gesture, bool accepted = true, bool closed = false) => new()
    {
        CommandSequence = sequence,
        SessionId = Session,
        GestureId = gesture,
        Disposition = (uint)(accepted ? RuntimeReceiptDisposition.CoreAccepted : RuntimeReceiptDisposition.CoreRejected),
        NativeResult = accepted ? 0u : (uint)Result.ToolNotAvailable,
        Flags = closed ? (uint)RuntimeReceiptFlags.GestureClosed : 0,
    };

    /// <summary>A submitter that hands out sequences 1, 2, 3 … until told to push back.</summary>
    private sealed class Runtime
    {
        /// <summary>
        /// View and Tool draw from the same counter, so a packet with a view uses two numbers: 1
        /// for the view, then 2 for its sample.
        /// </summary>
        public ulong Next = 1;
        /// <summary>
        /// A test changes this between pumps. With anything but Ok nothing is admitted: no number
        /// is used and nothing is recorded.
        /// </summary>
        public Result Answer = Result.Ok;
        /// <summary>
        /// Holds admitted commands only, in the order they were admitted, which is what the order
        /// assertions compare.
        /// </summary>
        public readonly List<ToolCommand> Tools = [];
        public int Views;

        /// <summary>
        /// Matches the queue's view delegate. A refusal gives sequence 0 and leaves Views alone, so
        /// Views counts admissions and not attempts.
        /// </summary>
        public Result View(ref VisibleWorldCommand command, in RuntimeCapturedTarget target, out ulong sequence)
        {
            sequence = Answer == Result.Ok ? Next++ : 0;
            Views += Answer == Result.Ok ? 1 : 0;
            return Answer;
        }

        /// <summary>
        /// Uses the same numbering as View, and also keeps the command so a test can read its phase
        /// and positions later.
        /// </summary>
        public Result Tool(ref ToolCommand command, in RuntimeCapturedTarget target, out ulong sequence)
        {
            sequence = Answer == Result.Ok ? Next++ : 0;
            if (Answer == Result.Ok)
            {
                Tools.Add(command);
            }

            return Answer;
        }
    }

    // Rows: queue (ordinary, gestures), the samples staged before, the sample tried, whether it is taken.
    public static TheoryData<string, int, int, (ulong Gesture, ToolPhase Phase)[], (ulong Gesture, ToolPhase Phase), bool> Reservations() => new()
    {
        { "a begin needs its own place and its terminal's", 1, 1, [], (1, ToolPhase.Begin), true },
        { "a second begin of the same gesture", 4, 4, [(1, ToolPhase.Begin)], (1, ToolPhase.Begin), false },
        { "a begin when every gesture slot is taken", 8, 1, [(1, ToolPhase.Begin)], (2, ToolPhase.Begin), false },
        { "an update when only the reservations are left joins the gesture's queued update", 1, 2, [(1, ToolPhase.Begin), (1, ToolPhase.Update)], (1, ToolPhase.Update), true },
        { "an update when only the reservations are left waits in its slot", 2, 2, [(1, ToolPhase.Begin), (2, ToolPhase.Begin)], (1, ToolPhase.Update), true },
        { "an update takes the last ordinary place", 2, 2, [(1, ToolPhase.Begin)], (1, ToolPhase.Update), true },
        { "a begin needs two places where one is left", 2, 2, [(1, ToolPhase.Begin), (1, ToolPhase.Update)], (2, ToolPhase.Begin), false },
        { "an end always finds its reserved place", 1, 2, [(1, ToolPhase.Begin), (1, ToolPhase.Update)], (1, ToolPhase.End), true },
        { "an update after the end was staged", 4, 4, [(1, ToolPhase.Begin), (1, ToolPhase.End)], (1, ToolPhase.Update), false },
        { "a second terminal", 4, 4, [(1, ToolPhase.Begin), (1, ToolPhase.Cancel)], (1, ToolPhase.End), false },
        { "an update of a gesture that never began", 4, 4, [], (9, ToolPhase.Update), false },
        { "gesture id 0", 4, 4, [], (0, ToolPhase.Begin), false },
    };

    /// <summary>
    /// Each row gets a fresh queue that is never pumped, so every staged sample keeps its place.
    /// With sizes 2 and 2, a begin and an update of gesture 1 take two places and its ending
    /// reserves a third; one of four is left, and a second begin needs two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reservations))]
    public void ReservationsKeepATerminalPlaceForEveryOpenGesture(string name, int ordinary, int gestures, (ulong Gesture, ToolPhase Phase)[] before,
        (ulong Gesture, ToolPhase Phase) tried, bool taken)
    {
        var queue = new DivuvoRuntimeToolQueue(ordinary, gestures);
        foreach ((ulong gesture, ToolPhase phase) in before)
        {
            // The setup must succeed by itself, or a row expecting a refusal could pass for the
            // wrong reason.
            Assert.True(queue.Enqueue(Sample(gesture, phase)), name + ": setup sample refused");
        }

        Assert.Equal(taken, queue.Enqueue(Sample(tried.Gesture, tried.Phase)));
        // Holds after a refusal too. In the row where the update waits, two begins and two
        // reservations already fill all four places, so a waiting move must not be counted here.
        Assert.True(queue.Count + queue.ReservedTerminals <= queue.EntryCapacity, name + ": places overcommitted");
    }

    /// <summary>
    /// BufferTooSmall means "later": Pump returns true, reports Ok and keeps everything staged.
    /// Another failing result makes Pump return false and hands that result out.
    /// </summary>
    [Fact]
    public void BackPressureKeepsTheHeadAndTheNextPumpSendsItInOrder()
    {
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime { Answer = Result.BufferTooSmall };
        queue.Enqueue(Sample(1, ToolPhase.Begin));
        queue.Enqueue(Sample(1, ToolPhase.Update));

        Assert.True(queue.Pump(runtime.View, runtime.Tool, out Result failure));
        Assert.Equal(Result.Ok, failure);
        Assert.Equal(2, queue.Count);

        // The same two samples are still there, so one pump sends the begin and then the update,
        // without staging either again.
        runtime.Answer = Result.Ok;
        Assert.True(queue.Pump(runtime.View, runtime.Tool, out _));
        Assert.Equal([(uint)ToolPhase.Begin, (uint)ToolPhase.Update], runtime.Tools.Select(t => t.Phase));
        Assert.Equal(0, queue.Count);

        // No receipt has closed gesture 1, so it still takes an end, and that end is what meets
        // the hard failure.
        runtime.Answer = Result.ToolNotAvailable;
        queue.Enqueue(Sample(1, ToolPhase.End));
        Assert.False(queue.Pump(runtime.View, runtime.Tool, out failure));
        Assert.Equal(Result.ToolNotAvailable, failure);
    }

    /// <summary>
    /// The queue has to remember that the view went in. If it sent the view again on the retry,
    /// Views would be 2 and the runtime would hold two views for one sample.
    /// </summary>
    [Fact]
    public void AViewIsAdmittedOnceBeforeItsSampleEvenWhenTheSamplePushesBack()
    {
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime();
        DivuvoRuntimeToolQueue.Packet begin = Sample(1, ToolPhase.Begin);
        begin.HasView = true;
        queue.Enqueue(begin);
        int calls = 0;
        // Refuses the first sample only, then passes on to the fake runtime, so the view is
        // admitted while its own sample is held back.
        DivuvoRuntimeToolQueue.SubmitTool pushBackOnce = (ref ToolCommand c, in RuntimeCapturedTarget t, out ulong s) =>
        {
            if (calls++ == 0)
            {
                s = 0;
                return Result.BufferTooSmall;
            }

            return runtime.Tool(ref c, t, out s);
        };

        // The first pump admits the view as sequence 1 and stops at the sample; the second sends
        // only the sample, as sequence 2.
        queue.Pump(runtime.View, pushBackOnce, out _);
        queue.Pump(runtime.View, pushBackOnce, out _);

        Assert.Equal(1, runtime.Views);
        Assert.Single(runtime.Tools);
        // The view is owed a receipt of its own, besides the sample's.
        Assert.Equal(2, queue.PendingReceiptCount);
    }

    /// <summary>
    /// Staging order gives gesture 1's begin sequence 1, gesture 2's begin 2 and gesture 1's end 3.
    /// Receipts are matched by that number, whatever order they arrive in.
    /// </summary>
    [Fact]
    public void ReceiptsAnsweredOutOfOrderEachFindTheirOwnSample()
    {
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime();
        queue.Enqueue(Sample(1, ToolPhase.Begin));
        queue.Enqueue(Sample(2, ToolPhase.Begin));
        queue.Enqueue(Sample(1, ToolPhase.End));
        queue.Pump(runtime.View, runtime.Tool, out _);

        Assert.True(queue.Observe(Receipt(3, 1, closed: true), out var end));
        // Gesture 1 was closed by the receipt just before, yet its begin can still be answered: a
        // sent sample is remembered apart from the gesture's slot.
        Assert.True(queue.Observe(Receipt(1, 1), out var first));
        // Sequence 3 was already answered, so a second receipt for it finds nothing and is
        // reported as false, not thrown.
        Assert.False(queue.Observe(Receipt(3, 1), out _));
        // Sequence 2 belongs to gesture 2. A known sequence with the wrong gesture is an error,
        // unlike a repeated one.
        Assert.Throws<InvalidOperationException>(() => queue.Observe(Receipt(2, gesture: 1), out _));

        Assert.Equal((uint)ToolPhase.End, end.Packet.Tool.Phase);
        Assert.True(end.Closed);
        Assert.Equal((uint)ToolPhase.Begin, first.Packet.Tool.Phase);
        // Only gesture 2 is left open, with the place for its ending still reserved.
        Assert.Equal(1, queue.OpenGestureCount);
        Assert.Equal(1, queue.ReservedTerminals);
    }

    /// <summary>
    /// A staged end shuts the gesture to further samples even after it was sent. Only the rejection
    /// of sequence 2 opens it again, and the gesture needs a reserved place once more for its next
    /// ending.
    /// </summary>
    [Fact]
    public void ARejectedTerminalLetsTheGestureSendUpdatesAndANewTerminal()
    {
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime();
        queue.Enqueue(Sample(1, ToolPhase.Begin));
        queue.Enqueue(Sample(1, ToolPhase.End));
        queue.Pump(runtime.View, runtime.Tool, out _);
        Assert.False(queue.Enqueue(Sample(1, ToolPhase.Update)));

        queue.Observe(Receipt(2, 1, accepted: false), out _);

        // The update has to come before the cancel, since a staged cancel would shut the gesture
        // again.
        Assert.True(queue.Enqueue(Sample(1, ToolPhase.Update)));
        Assert.True(queue.Enqueue(Sample(1, ToolPhase.Cancel)));
    }

    /// <summary>A gesture ended and still open takes no second terminal; once its end is answered and it closed, the
    /// Cancel that lets go of its grip goes out on its own, and its answer is known as a release, accepted or not.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGripReleaseGoesOutOnceTheEndedGestureClosedAndItsAnswerIsKnownAsARelease(bool accepted)
    {
        // The begin becomes sequence 1, the end 2 and the later release 3, which the three
        // receipts below rely on.
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime();
        queue.Enqueue(Sample(1, ToolPhase.Begin, 28));
        queue.Enqueue(Sample(1, ToolPhase.End, 28));
        // True as soon as the end is staged, before any pump or answer.
        Assert.True(queue.TerminalTaken(1));
        Assert.False(queue.Enqueue(Sample(1, ToolPhase.Cancel, 28)));
        Assert.False(queue.EnqueueGripRelease(Sample(1, ToolPhase.Cancel, 28)), "a release while the gesture is still open");
        queue.Pump(runtime.View, runtime.Tool, out _);
        queue.Observe(Receipt(1, 1), out _);
        // This receipt carries the closing flag. Acceptance of the end without closure would leave
        // the gesture open, and a release is refused while it is open.
        queue.Observe(Receipt(2, 1, closed: true), out DivuvoRuntimeToolQueue.Observation end);
        Assert.False(end.GripRelease);
        Assert.False(queue.TerminalTaken(1));

        Assert.True(queue.EnqueueGripRelease(Sample(1, ToolPhase.Cancel, 28)));
        queue.Pump(runtime.View, runtime.Tool, out _);
        Assert.Equal(ToolPhase.Cancel, (ToolPhase)runtime.Tools[^1].Phase);
        // The gesture has no slot any more, so the answer is matched to the release by sequence 3.
        Assert.True(queue.Observe(Receipt(3, 1, accepted, closed: true), out DivuvoRuntimeToolQueue.Observation release));

        Assert.True(release.GripRelease);
        Assert.Equal(!accepted, release.Rejected);
        // A rejected release is finished as well: it is neither staged again nor left waiting for
        // a receipt.
        Assert.False(queue.HasPending);
        Assert.Equal(0, queue.PendingReceiptCount);
    }

    /// <summary>
    /// With a single gesture slot, the last begin can succeed only if the closure really freed it.
    /// </summary>
    [Fact]
    public void AClosureOfAnotherBeginIsAnErrorAndAMatchingOneFreesTheSlot()
    {
        var queue = new DivuvoRuntimeToolQueue(8, 1);
        var runtime = new Runtime();
        queue.Enqueue(Sample(5, ToolPhase.Begin));
        queue.Pump(runtime.View, runtime.Tool, out _);

        // The begin was admitted as sequence 1, so a closure naming 9 speaks of some other begin,
        // although session and gesture agree.
        var wrong = new RuntimeGestureClosure { SessionId = Session, GestureId = 5, BeginCommandSequence = 9 };
        Assert.Throws<InvalidOperationException>(() => queue.ObserveClosure(wrong, out _));

        // The error left the gesture in place, so the correct closure still finds it and returns
        // the tool id its begin carried.
        var right = wrong with { BeginCommandSequence = 1 };
        Assert.True(queue.ObserveClosure(right, out uint tool));
        Assert.Equal(2u, tool);
        Assert.Equal(0, queue.ReservedTerminals);
        Assert.True(queue.Enqueue(Sample(6, ToolPhase.Begin)));
    }

    /// <summary>
    /// Successive calls chain: each move starts where the last one ended. A folded move can
    /// therefore be checked by its ends, as 0 to 1 and 1 to 2 become 0 to 2.
    /// </summary>
    private static DivuvoRuntimeToolQueue.Packet Move(ulong gesture, float from, float to)
    {
        DivuvoRuntimeToolQueue.Packet move = Sample(gesture, ToolPhase.Update);
        move.Tool.PreviousWorldX = from;
        move.Tool.WorldX = to;
        return move;
    }

    /// <summary>A hammer stroke the runtime takes nothing of for a while: the pointer moves many times more often
    /// than the queue has places. Every sample is taken, the press and the end stay themselves, and the moves the
    /// runtime was not sent yet reach it as one, swept along the whole way.</summary>
    [Fact]
    public void AStrokeWhileTheRuntimeIsBehindKeepsItsPressAndEndAndSweepsItsMovesAsOne()
    {
        var queue = new DivuvoRuntimeToolQueue(128, 128);
        var runtime = new Runtime { Answer = Result.BufferTooSmall };
        Assert.True(queue.Enqueue(Sample(1, ToolPhase.Begin)));
        // Three times the capacity, so the loop would run out of places if each move took one.
        int moves = 3 * queue.EntryCapacity;
        for (int i = 0; i < moves; i++)
        {
            Assert.True(queue.Enqueue(Move(1, i, i + 1)), $"move {i} of {moves} refused with {queue.Count} staged");
            // Pumping after each move makes sure that a failed attempt to send does not stop later
            // moves from being folded in.
            Assert.True(queue.Pump(runtime.View, runtime.Tool, out Result failure), "a runtime that pushes back failed the pump");
            Assert.Equal(Result.Ok, failure);
        }

        Assert.True(queue.Enqueue(Sample(1, ToolPhase.End)));
        // One begin, one folded update and one end.
        Assert.True(queue.Count <= 3, $"{queue.Count} entries staged for one stroke");

        runtime.Answer = Result.Ok;
        Assert.True(queue.Pump(runtime.View, runtime.Tool, out _));
        Assert.Equal([ToolPhase.Begin, ToolPhase.Update, ToolPhase.End], runtime.Tools.Select(t => (ToolPhase)t.Phase));
        // The first move starts at 0 and the last ends at the number of moves; the folded one
        // keeps the first start and the last end.
        Assert.Equal((0f, moves), (runtime.Tools[1].PreviousWorldX, runtime.Tools[1].WorldX));
        // No receipt has been observed, so HasPending speaks of samples still to be sent, not of
        // answers still owed.
        Assert.False(queue.HasPending);
    }

    /// <summary>Moves sent while the runtime keeps up are not folded together: each goes out as the pointer made it.</summary>
    [Fact]
    public void MovesTheRuntimeTakesAtOnceGoOutOneByOne()
    {
        // Twenty moves are more than this queue has places. They fit because a place is free again
        // once its sample is sent, without waiting for the receipt.
        var queue = new DivuvoRuntimeToolQueue(8, 4);
        var runtime = new Runtime();
        queue.Enqueue(Sample(1, ToolPhase.Begin));
        for (int i = 0; i < 20; i++)
        {
            Assert.True(queue.Enqueue(Move(1, i, i + 1)));
            queue.Pump(runtime.View, runtime.Tool, out _);
        }

        Assert.Equal(20, runtime.Tools.Count(t => (ToolPhase)t.Phase == ToolPhase.Update));
        // Skips the begin, then expects each move's own end, 1 to 20. Folding would leave gaps in
        // this row.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (float)i), runtime.Tools.Skip(1).Select(t => t.WorldX));
    }

    /// <summary>A move that finds every place taken by other gestures waits in its gesture's slot, later moves join it,
    /// and the end waits behind it: once the runtime takes the presses, move and end go in, in the gesture's order.</summary>
    [Fact]
    public void AMoveWithNoPlaceWaitsInItsSlotAndItsEndFollowsIt()
    {
        // Two begins and their two reserved endings use all four places, so the next move has
        // nowhere to go but its gesture's slot.
        var queue = new DivuvoRuntimeToolQueue(2, 2);
        var runtime = new Runtime { Answer = Result.BufferTooSmall };
        Assert.True(queue.Enqueue(Sample(1, ToolPhase.Begin)));
        Assert.True(queue.Enqueue(Sample(2, ToolPhase.Begin)));
        Assert.Equal(queue.EntryCapacity, queue.Count + queue.ReservedTerminals);

        Assert.Equal(DivuvoRuntimeToolStaging.Waiting, queue.Stage(Move(1, 0, 1)));
        // Joins the waiting move, which now runs from 0 to 2.
        Assert.Equal(DivuvoRuntimeToolStaging.Coalesced, queue.Stage(Move(1, 1, 2)));
        // The end has a reserved place, but taking it now would let it overtake the waiting move.
        Assert.Equal(DivuvoRuntimeToolStaging.Waiting, queue.Stage(Sample(1, ToolPhase.End)));
        // The 2 is the tool id that Sample gives; gesture 2 has no ending staged, and the pending
        // one is gesture 1's.
        Assert.True(queue.IsTerminalPending(2));
        Assert.True(queue.HasUnsettledForGesture(1));
        Assert.Equal(DivuvoRuntimeToolStaging.NotOwned, queue.Stage(Move(1, 2, 3)));
        Assert.True(queue.Pump(runtime.View, runtime.Tool, out _));
        Assert.True(queue.Count + queue.ReservedTerminals <= queue.EntryCapacity);

        // One pump is enough: as the begins leave, the waiting move and end get places behind
        // them. Gesture 2's begin goes before gesture 1's move because it was already in the
        // queue.
        runtime.Answer = Result.Ok;
        Assert.True(queue.Pump(runtime.View, runtime.Tool, out _));
        Assert.Equal([(1UL, ToolPhase.Begin), (2UL, ToolPhase.Begin), (1UL, ToolPhase.Update), (1UL, ToolPhase.End)],
            runtime.Tools.Select(t => (t.GestureId, (ToolPhase)t.Phase)));
        Assert.Equal((0f, 2f), (runtime.Tools[2].PreviousWorldX, runtime.Tools[2].WorldX));
        Assert.False(queue.HasPending);
        // Both gestures still hold a place for an ending: gesture 1's is on its way, gesture 2's is still to come.
        Assert.Equal(2, queue.ReservedTerminals);
    }

    /// <summary>A waiting move dies with its gesture: a closure frees the slot and both places it held.</summary>
    [Fact]
    public void AClosedGestureTakesItsWaitingMoveAndEndWithIt()
    {
        // Gesture 1's begin is sent first, as sequence 1, so the closure below can name it and
        // only its reserved place remains.
        var queue = new DivuvoRuntimeToolQueue(2, 2);
        var runtime = new Runtime();
        Assert.True(queue.Enqueue(Sample(1, ToolPhase.Begin)));
        queue.Pump(runtime.View, runtime.Tool, out _);
        runtime.Answer = Result.BufferTooSmall;
        Assert.True(queue.Enqueue(Sample(2, ToolPhase.Begin)));
        // Gesture 2's begin and update now take two places and the two reservations the others, so
        // gesture 1's move has to wait.
        Assert.True(queue.Enqueue(Sample(2, ToolPhase.Update)));
        Assert.Equal(DivuvoRuntimeToolStaging.Waiting, queue.Stage(Move(1, 0, 1)));
        Assert.Equal(DivuvoRuntimeToolStaging.Waiting, queue.Stage(Sample(1, ToolPhase.End)));

        Assert.True(queue.ObserveClosure(new RuntimeGestureClosure { SessionId = Session, GestureId = 1, BeginCommandSequence = 1 }, out _));

        Assert.Equal(-1, queue.FindGesture(1));
        Assert.Equal(0, queue.WaitingGestures);
        // What remains is gesture 2's: its begin and update staged, and one place for its ending.
        Assert.Equal((2, 1), (queue.Count, queue.ReservedTerminals));
    }
}
