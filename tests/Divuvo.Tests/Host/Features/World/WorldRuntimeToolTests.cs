using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The host-run world tools under the owned runtime: each sample is staged in the runtime tool queue, a press
/// or move aimed at the selected ship's world as the latest snapshot has it, the gesture's end with its press's
/// target; the runtime takes them, and a refusal is counted and logged without throwing or closing anything.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldRuntimeToolTests
{
    private const ulong Gesture = 0x574F524C44000001UL;
    private const string Refused = "result=runtime_queue_full_or_gesture_open";

    private static ToolCommand Wave(ToolPhase phase, ulong gesture) => new()
    {
        ToolId = (uint)ToolId.WaveDriver,
        Phase = (uint)phase,
        GestureId = gesture,
        WorldX = 300f,
        WorldY = -2f,
        PreviousWorldX = 300f,
        PreviousWorldY = -2f,
        Radius = 4f,
        Strength = 1f,
    };

    private static (HostHarness Harness, NativeSession Native) OwnedRuntime()
    {
        var harness = new HostHarness();
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        Assert.True(native.RuntimeTransportEnabled, harness.Host.ErrorText);
        return (harness, native);
    }

    public static TheoryData<string, (ToolPhase Phase, ulong Gesture, bool Taken)[]> Gestures => new()
    {
        { "press, moves and end", [(ToolPhase.Begin, Gesture, true), (ToolPhase.Update, Gesture, true), (ToolPhase.Update, Gesture, true), (ToolPhase.End, Gesture, true)] },
        { "a second press of an open gesture", [(ToolPhase.Begin, Gesture, true), (ToolPhase.Begin, Gesture, false), (ToolPhase.Cancel, Gesture, true)] },
        { "moves and an end of a gesture never pressed", [(ToolPhase.Update, Gesture + 1, false), (ToolPhase.End, Gesture + 1, false)] },
        { "a move after the end", [(ToolPhase.Begin, Gesture, true), (ToolPhase.End, Gesture, true), (ToolPhase.Update, Gesture, false), (ToolPhase.End, Gesture, false)] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void WorldToolSamplesGoToTheRuntimeQueueAndARefusalIsCountedAndLogged(string name, (ToolPhase Phase, ulong Gesture, bool Taken)[] steps)
    {
        (HostHarness harness, NativeSession native) = OwnedRuntime();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            var answered = new List<(ToolPhase Phase, RuntimeReceiptDisposition Disposition)>();
            host.RuntimeToolReceiptObserved = (phase, disposition) => answered.Add((phase, disposition));
            int refusedBefore = host.ToolWorld.Refused;
            using var log = Log.Capture();
            foreach ((ToolPhase phase, ulong gesture, bool taken) in steps)
            {
                Assert.True(taken == host.TrySubmitWorldTool(Wave(phase, gesture)), $"{name}: {phase} of {gesture:X}");
                if (taken && phase is ToolPhase.Begin or ToolPhase.Update)
                {
                    // A press or a move aims at the selected ship's world as the latest snapshot has it.
                    RuntimeCapturedTarget target = host.WorldDrainRuntimeTarget;
                    Assert.Equal((0u, 0u, native.SnapshotInfo.ShipRegistryRevision, native.WorldRebaseCount, native.WorldOriginX),
                        (target.Kind, target.ShipId, target.RegistryRevision, target.OriginRevision, target.CapturedWorldOriginX));
                }
            }

            int refusals = steps.Count(s => !s.Taken);
            Assert.Equal(refusals, host.ToolWorld.Refused - refusedBefore);
            Assert.Equal(refusals, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("DIVUVO_MVP_WORLD_TOOL_REFUSED tool=WaveDriver phase=", StringComparison.Ordinal)
                && l.Text.EndsWith(Refused, StringComparison.Ordinal)));
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_TOOL_FAILED", StringComparison.Ordinal));

            // The runtime takes every staged sample, the end included: its target is the press's.
            ToolPhase[] staged = steps.Where(s => s.Taken).Select(s => s.Phase).ToArray();
            harness.RunUntil(() => answered.Count >= staged.Length, "every staged sample answered");
            Assert.Equal(staged, answered.Select(a => a.Phase));
            Assert.All(answered, a => Assert.Equal(RuntimeReceiptDisposition.CoreAccepted, a.Disposition));
            Assert.Equal(AppState.Running, host.State);
        }
    }

    [Fact]
    public void APressThatCannotBeAimedIsDeclinedAndAFullQueueRefusesWithoutDroppingWhatItHolds()
    {
        (HostHarness harness, NativeSession native) = OwnedRuntime();
        using (harness)
        {
            DivuvoHost host = harness.Host;
            using var log = Log.Capture();
            int refusedBefore = host.ToolWorld.Refused;

            // No snapshot of a ship 5: nothing to aim at, nothing staged or counted.
            int stagedBefore = host.RuntimeToolQueue?.Count ?? 0;
            host.WorldToolInput!.SelectedNativeShipId = 5;
            Assert.False(host.TrySubmitWorldTool(Wave(ToolPhase.Begin, Gesture)));
            Assert.Equal(refusedBefore, host.ToolWorld.Refused);
            Assert.Equal(stagedBefore, host.RuntimeToolQueue?.Count ?? 0);
            host.WorldToolInput.SelectedNativeShipId = 0;

            // Presses are taken until every gesture place is open (each keeps room for its end), then refused.
            int presses = 0;
            while (presses < 2 * DivuvoHost.RuntimeToolQueueGestures && host.TrySubmitWorldTool(Wave(ToolPhase.Begin, Gesture + (ulong)presses)))
            {
                presses++;
            }
            DivuvoRuntimeToolQueue queue = host.RuntimeToolQueue!;
            Assert.InRange(presses, 1, DivuvoHost.RuntimeToolQueueGestures);
            Assert.True(queue.OpenGestureCount == DivuvoHost.RuntimeToolQueueGestures || queue.Count + queue.ReservedTerminals + 2 > queue.EntryCapacity,
                $"a press was refused with room left: {queue.Count} staged, {queue.OpenGestureCount} gestures open");
            Assert.Equal(refusedBefore + 1, host.ToolWorld.Refused);
            Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_WORLD_TOOL_REFUSED tool=WaveDriver phase=Begin " + Refused));
            // Nothing staged was dropped, and the ends still fit: they were kept a place.
            int staged = queue.Count;
            for (int i = 0; i < presses; i++)
            {
                Assert.True(host.TrySubmitWorldTool(Wave(ToolPhase.End, Gesture + (ulong)i)), "end " + i);
            }
            Assert.Equal(staged + presses, queue.Count);
            Assert.Equal(AppState.Running, host.State);
        }
    }
}
