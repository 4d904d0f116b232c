using System.Diagnostics;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Runtime;

/// <summary>A live session of the shipped library handed to its owned runtime, with the receipts, closures and
/// events of each drain kept for the test to read.</summary>
internal sealed class RuntimeRig : IDisposable, IDivuvoNativeEventConsumer
{
    public RuntimeRig(bool start = true, uint receiptCapacity = 1024, string? shipId = null, RuntimeClockMode clock = RuntimeClockMode.Monotonic)
    {
        Session = NativeSessionFactory.Create(shipId ?? NativeTestData.SmallestShipId);
        Session.StepTicks(2);
        Session.ReadCoherentSnapshot();
        if (start)
        {
            Session.SetPublishedSnapshotReaderEnabled(true);
            Session.ReadCoherentSnapshot();
            RuntimeTransportConfig config = NativeSession.CreateRuntimeTransportConfig(0x40000, 0x4000);
            config.ClockMode = (uint)clock;
            config.ReceiptCapacity = receiptCapacity;
            Session.StartRuntimeTransport(config);
            if (clock == RuntimeClockMode.Handed)
            {
                Assert.True(Session.HandRuntimeClock(0, SettleMilliseconds), "the runtime settled at its start");
            }

            Session.StartRuntimeClock(0);
        }
    }

    public NativeSession Session { get; }

    /// <summary>How long a hand of time may wait for the runtime to work it off: long enough for a busy machine.</summary>
    public const uint SettleMilliseconds = 60_000;

    public List<RuntimeCommandReceipt> Receipts { get; } = [];

    public List<RuntimeGestureClosure> Closures { get; } = [];

    public int Outcomes { get; private set; }

    public int ToolResults { get; private set; }

    public void ConsumeOutcome(in OutcomeEvent outcome) => Outcomes++;

    public void ConsumeToolCommandResult(in ToolCommandResult result) => ToolResults++;

    /// <summary>One frame of the runtime road: receipts, closures, adoption, events, the next publication.</summary>
    public void Frame()
    {
        Session.DrainRuntimeReceipts(Receipts.Add, 4);
        Session.DrainRuntimeGestureClosures(Closures.Add, 4);
        Session.TryAdoptPublishedSnapshot();
        // The frame loop's own entry: under the runtime it takes the runtime's pages.
        Session.DrainNativeEvents(this);
        Session.RequestRuntimePublication();
    }

    /// <summary>How long a wait on the runtime may take before the test fails: long enough for a machine busy with
    /// other work.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>Runs frames until the condition holds, each after the runtime's next tick; fails after
    /// <see cref="Deadline"/>.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Deadline)
            {
                throw new TimeoutException("runtime never reached: " + what);
            }

            Frame();
            AwaitNextTick();
        }
    }

    /// <summary>Runs frames until the game has adopted a publication <paramref name="ticks"/> ticks past the one it
    /// holds now: the world's own time passing, for a check that something does not happen in it.</summary>
    public void TicksPass(int ticks)
    {
        ulong until = Session.SnapshotInfo.Stamp.CompletedTick + (ulong)ticks;
        FramesUntil(() => Session.SnapshotInfo.Stamp.CompletedTick >= until, ticks + " more ticks of the world");
    }

    /// <summary>Waits for the runtime's clock to run one more tick, or a tick's length when it does not.</summary>
    private void AwaitNextTick()
    {
        ulong tick = Session.GetRuntimeClockStatus().ExecutedTick;
        SpinWait.SpinUntil(() => Session.GetRuntimeClockStatus().ExecutedTick != tick, 16);
    }

    public RuntimeCommandReceipt ReceiptOf(ulong sequence)
    {
        FramesUntil(() => Receipts.Exists(r => r.CommandSequence == sequence), "the receipt of command " + sequence);
        return Receipts.Find(r => r.CommandSequence == sequence);
    }

    public void Dispose()
    {
        if (Session.RuntimeTransportEnabled)
        {
            Session.StopAndDrainForShutdown(this, Receipts.Add, TimeSpan.FromSeconds(5), _ => { }, _ => { }, Closures.Add);
        }

        Session.Dispose();
    }
}
