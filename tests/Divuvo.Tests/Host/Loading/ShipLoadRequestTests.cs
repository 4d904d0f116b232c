using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The record a feature leaves of the ship load it asked for: one attempt number per load, however many
/// paths ask before it begins, and a counter that never gives out the attempt number 0.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipLoadRequestTests
{
    [Theory]
    [InlineData(0UL, 1UL)]
    [InlineData(41UL, 42UL)]
    [InlineData(ulong.MaxValue - 1, ulong.MaxValue)]
    [InlineData(ulong.MaxValue, 1UL)]
    public void TheAttemptCounterWrapsPastItsLargestValueToOneNeverZero(ulong current, ulong next) =>
        Assert.Equal(next, DivuvoHost.NextShipLoadAttemptId(current));

    public static TheoryData<string?, string> RestartSources => new()
    {
        { "ship_select", "ship_select" },
        { "world_select", "world" },
        { "debug_fleet", "debug_fleet" },
        { "hud", "restart" },
        { "keyboard", "restart" },
        { null, "restart" },
    };

    [Theory]
    [MemberData(nameof(RestartSources))]
    public void AnAcceptedRestartKeepsAShipPickOrWorldChangeAndIsOtherwiseARestart(string? source, string reason) =>
        Assert.Equal(reason, DivuvoHost.ShipLoadReasonOfRestart(source));

    [Fact]
    public void TwoRequestsBeforeALoadShareOneAttemptAndTheSecondNamesItsOwnReasonAndTarget()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        ulong before = host.ShipLoadAttemptId;
        using LogCapture capture = Log.Capture();

        host.QueueShipLoadRequest("ship_select", "harbour-tug-66adf13b9d");
        host.QueueShipLoadRequest("", "");

        Assert.Equal(before + 1, host.PendingShipLoadAttemptId);
        Assert.Equal(before + 1, host.ShipLoadAttemptId);
        Assert.Equal("direct", host.PendingShipLoadReason);
        Assert.Equal("unknown", host.PendingShipLoadTargetShipId);
        Assert.NotEqual(0UL, host.PendingShipLoadSourceSessionId);
        string[] lines = capture.Lines.Select(l => l.Text).Where(t => t.Contains("event=SHIP_LOAD_REQUEST", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("detail=attempt=" + (before + 1) + ",reason=ship_select,requested_ship=harbour-tug-66adf13b9d,request_ns=", lines[0]);
        Assert.Contains("detail=attempt=" + (before + 1) + ",reason=direct,requested_ship=unknown,request_ns=", lines[1]);

        // The load takes the request over; the next request opens a new attempt.
        host.RequestRestart("hud");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(0UL, host.PendingShipLoadAttemptId);
        host.QueueShipLoadRequest("world", "galleon-675ff062ff");
        Assert.Equal(before + 2, host.PendingShipLoadAttemptId);
    }

    [Fact]
    public void ARequestWithoutASessionOpensFromSessionZeroWritesNoLineAndWrapsTheCounterToOne()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        host.SetShipLoadAttemptIdForTests(ulong.MaxValue);
        using LogCapture capture = Log.Capture();

        host.QueueShipLoadRequest("ship_select", "galleon-675ff062ff");

        Assert.Equal(1UL, host.PendingShipLoadAttemptId);
        Assert.Equal(0UL, host.PendingShipLoadSourceSessionId);
        Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("SHIP_LOAD_REQUEST", StringComparison.Ordinal));
    }
}
