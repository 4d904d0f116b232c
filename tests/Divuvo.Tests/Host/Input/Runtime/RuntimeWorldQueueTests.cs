/*
 * Checks DivuvoRuntimeWorldQueue against a fake admission delegate. TryEnqueue stages an operation
 * under a key with a completion, Pump both submits staged operations and runs the completions that
 * are due, and Record stores a receipt that a later Pump acts on. Tests pass allowAdmissions as
 * false when they want completions alone. Command sequences start at 1 in each test and follow
 * staging order.
 */
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>One operation per key, admitted in staging order, completed in staging order whatever order the
/// receipts come back in.</summary>
public class RuntimeWorldQueueTests
{
    private const ulong Session = 77;

    private static DivuvoRuntimeWorldQueue.Packet Packet(RuntimeCommandKind kind) => new() { Session = Session, Kind = kind };

    /// <summary>
    /// Always an accepted receipt; the tests vary only the sequence and the kind, which must agree
    /// with the operation admitted under that sequence.
    /// </summary>
    private static RuntimeCommandReceipt Receipt(ulong sequence, RuntimeCommandKind kind) => new()
    {
        CommandSequence = sequence,
        SessionId = Session,
        CommandKind = (uint)kind,
        Disposition = (uint)RuntimeReceiptDisposition.CoreAccepted,
    };

    private sealed class Admissions
    {
        /// <summary>
        /// Grows only on admission, so a refused attempt uses no number and the next success gets
        /// it.
        /// </summary>
        public ulong Next = 1;
        public Result Answer = Result.Ok;

        public Result Submit(RuntimeCommandKind kind, in RuntimeCommandPayload payload, in RuntimeCapturedTarget target, out ulong sequence)
        {
            sequence = Answer == Result.Ok ? Next++ : 0;
            return Answer;
        }
    }

    /// <summary>
    /// The key has to be freed before its completion runs, or the completion could not stage the
    /// next operation under it. A refused attempt gives operation id 0, while real ids start at 1.
    /// </summary>
    [Fact]
    public void ABusyKeyRefusesAndIsFreeAgainFromInsideItsOwnCompletion()
    {
        var queue = new DivuvoRuntimeWorldQueue(4);
        var admissions = new Admissions();
        bool restaged = false;
        Assert.True(queue.TryEnqueue(4, Packet(RuntimeCommandKind.Storm), r => restaged = queue.TryEnqueue(4, Packet(RuntimeCommandKind.Storm), _ => { }, out _), out ulong first));
        Assert.False(queue.TryEnqueue(4, Packet(RuntimeCommandKind.Storm), _ => { }, out ulong second));
        Assert.Equal(1UL, first);
        Assert.Equal(0UL, second);

        queue.Pump(admissions.Submit, allowAdmissions: true);
        queue.Record(Receipt(1, RuntimeCommandKind.Storm));
        // With admissions off, the operation staged by the completion is not sent in the same
        // call, so IsStaged can still see it.
        queue.Pump(admissions.Submit, allowAdmissions: false);

        Assert.True(restaged);
        Assert.True(queue.IsStaged(4));
    }

    /// <summary>
    /// The rogue wave is admitted as sequence 1 and the tsunami as 2. The answer to 2 is kept until
    /// 1 has been answered, then one pump completes both.
    /// </summary>
    [Fact]
    public void ALaterAnswerWaitsForEveryEarlierOperationBeforeItCompletes()
    {
        var queue = new DivuvoRuntimeWorldQueue(4);
        var admissions = new Admissions();
        var completed = new List<string>();
        queue.TryEnqueue(5, Packet(RuntimeCommandKind.RogueWave), _ => completed.Add("rogue"), out _);
        queue.TryEnqueue(6, Packet(RuntimeCommandKind.Tsunami), _ => completed.Add("tsunami"), out _);
        queue.Pump(admissions.Submit, allowAdmissions: true);

        queue.Record(Receipt(2, RuntimeCommandKind.Tsunami));
        queue.Pump(admissions.Submit, allowAdmissions: false);
        Assert.Empty(completed);
        // The tsunami's receipt is recorded, but both operations still count as admitted and
        // unfinished.
        Assert.True(queue.HasAdmitted);

        queue.Record(Receipt(1, RuntimeCommandKind.RogueWave));
        queue.Pump(admissions.Submit, allowAdmissions: false);
        Assert.Equal(["rogue", "tsunami"], completed);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void BackPressureLeavesTheRestStagedAndAWrongKindIsAnError()
    {
        var queue = new DivuvoRuntimeWorldQueue(4);
        var admissions = new Admissions();
        queue.TryEnqueue(5, Packet(RuntimeCommandKind.RogueWave), _ => { }, out _);
        queue.TryEnqueue(6, Packet(RuntimeCommandKind.Tsunami), _ => { }, out _);
        // Back-pressure is no error here: Pump returns normally and both operations stay staged
        // for the next call.
        admissions.Answer = Result.BufferTooSmall;
        queue.Pump(admissions.Submit, allowAdmissions: true);
        Assert.True(queue.IsStaged(5) && queue.IsStaged(6));

        admissions.Answer = Result.Ok;
        queue.Pump(admissions.Submit, allowAdmissions: true);
        // IsStaged turns false on admission, although no receipt has come yet.
        Assert.False(queue.IsStaged(5) || queue.IsStaged(6));
        // Sequence 1 was admitted as the rogue wave, so a storm receipt for it cannot be matched.
        Assert.Throws<InvalidOperationException>(() => queue.Record(Receipt(1, RuntimeCommandKind.Storm)));

        // A result other than Ok or BufferTooSmall makes Pump throw.
        admissions.Answer = Result.InvalidArgument;
        queue.TryEnqueue(7, Packet(RuntimeCommandKind.Storm), _ => { }, out _);
        Assert.Throws<InvalidOperationException>(() => queue.Pump(admissions.Submit, allowAdmissions: true));
    }

    [Fact]
    public void ARetiredWorldDropsItsOperationsWithoutRunningTheirCompletions()
    {
        var queue = new DivuvoRuntimeWorldQueue(4);
        bool ran = false;
        for (uint key = 1; key <= 3; key++)
        {
            queue.TryEnqueue(key, Packet(RuntimeCommandKind.Storm), _ => ran = true, out _);
        }

        // Returns how many operations were dropped. Their keys are free at once, and the pump
        // below finds nothing to send or complete.
        Assert.Equal(3, queue.ClearForRetiredWorld());
        queue.Pump(new Admissions().Submit, allowAdmissions: true);

        Assert.False(ran);
        Assert.True(queue.TryEnqueue(1, Packet(RuntimeCommandKind.Storm), _ => { }, out ulong operation));
        // Ids 1 to 3 went to the dropped operations, and clearing does not start the count again.
        Assert.Equal(4UL, operation);
    }
}
