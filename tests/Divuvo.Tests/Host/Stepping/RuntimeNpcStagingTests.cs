using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>NPC commands under the owned runtime, through the shipped library (which refuses a command on an NPC that
/// is not placed): a command tries its candidates one after another and ends when the last was refused, and with no NPC
/// aboard nothing is staged at all; a command the world's staging has no room for is dropped whole and said so.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeNpcStagingTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    /// <summary>The tug at sea with the runtime holding its world, and the library's session behind it.</summary>
    private static HostHarness TugOnTheRuntime(out NativeSession native)
    {
        var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Tug);
        host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.Session is { RuntimeTransportEnabled: true }, "the runtime holding the world");
        native = ((DivuvoPelwickHostSession)host.Session!).Native;
        return harness;
    }

    [Fact]
    public void ANpcCommandTriesEachCandidateInTurnAndEndsOnceAllWereRefused()
    {
        using HostHarness harness = TugOnTheRuntime(out NativeSession native);
        DivuvoHost host = harness.Host;

        // Nobody aboard: a turn and a removal stage nothing.
        Assert.False(host.WorldToolInput!.TurnNpc());
        Assert.False(host.WorldToolInput.DropPerson());
        Assert.Null(host.RuntimeNpcInFlight);
        Assert.False(host.HasPendingRuntimeWorldCommands);

        RuntimeCapturedTarget aboard = native.CaptureRuntimeWorldTarget(0);
        RuntimeCapturedTarget[] candidates = [aboard with { PointA = 3 }, aboard with { PointA = 5 }, aboard with { PointA = 9 }];
        var turn = new NpcCommand { CommandType = (uint)NpcCommandType.Turnaround, NpcId = uint.MaxValue };
        Assert.True(host.StageRuntimeNpcOperation(turn, candidates));
        DivuvoHost.RuntimeNpcOperation operation = host.RuntimeNpcInFlight!;
        Assert.False(host.StageRuntimeNpcOperation(turn, candidates), "a second request while one is on its way is dropped");

        harness.RunUntil(() => host.RuntimeNpcInFlight is null, "every candidate answered");

        Assert.Null(host.RuntimeNpcInFlight);
        Assert.Equal(candidates.Length, operation.Next);
        Assert.False(host.HasPendingRuntimeWorldCommands);
        // The next command is taken again.
        Assert.True(host.StageRuntimeNpcOperation(turn, candidates[..1]));
        harness.RunUntil(() => host.RuntimeNpcInFlight is null, "the next command answered");
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    [Fact]
    public void ANpcCommandWithNoRoomInTheWorldsStagingIsDroppedWholeAndSaysSo()
    {
        using HostHarness harness = TugOnTheRuntime(out NativeSession native);
        DivuvoHost host = harness.Host;
        RuntimeCapturedTarget aboard = native.CaptureRuntimeWorldTarget(0);

        // Staging filled by operations of keys the game never uses, staged between two frames so none goes out.
        int staged = 0;
        while (host.TryStageRuntimeWorld((RuntimeWorldIntent)(1000 + staged), RuntimeCommandKind.Npc, default, aboard, static _ => { }, out _))
        {
            staged++;
        }

        Assert.Equal(DivuvoHost.RuntimeWorldQueueCapacity, staged);
        using LogCapture capture = Log.Capture();
        var turn = new NpcCommand { CommandType = (uint)NpcCommandType.Turnaround, NpcId = uint.MaxValue };
        Assert.False(host.StageRuntimeNpcOperation(turn, [aboard with { PointA = 3 }]));

        Assert.Null(host.RuntimeNpcInFlight);
        Assert.Equal(["Runtime NPC intent staging is full; immutable placement was not admitted"],
            capture.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Runtime NPC", StringComparison.Ordinal)).Select(l => l.Text));
    }
}
