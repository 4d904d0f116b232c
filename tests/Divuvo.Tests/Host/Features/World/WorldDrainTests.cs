using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.World;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The bath's plug hole on a live session: opened, the plug lifts within 0.6 s, the drain opens over its
/// 44 s and pulls the water down over the hole; shut, it closes again and lets the water go; the timed window of the
/// launch option is read strictly.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldDrainTests
{
    [Theory]
    [InlineData("2:30", 2f, 30f)]
    [InlineData("0:0.5", 0f, 0.5f)]
    [InlineData("1.5:1e2", 1.5f, 100f)]
    [InlineData("30:2", -1f, -1f)]
    [InlineData("5:5", -1f, -1f)]
    [InlineData("-1:4", -1f, -1f)]
    [InlineData("2", -1f, -1f)]
    [InlineData("2:3:4", -1f, -1f)]
    [InlineData("2,5:8", -1f, -1f)]
    [InlineData("open:shut", -1f, -1f)]
    public void TheTimedDrainWindowNeedsTwoSecondsInOrder(string value, float open, float close)
    {
        Assert.Equal(open >= 0f, DivuvoDrainFeature.TryReadWindow(value, out float o, out float c));
        Assert.Equal((open, close), (o, c));
    }

    [Theory]
    [InlineData(127ul, false)]
    [InlineData(128ul, true)]
    [InlineData(255ul, true)]
    [InlineData(256ul, false)]
    public void ADrainWindowOfTwoToFourSecondsOpensAtTick128AndClosesAtTick256(ulong tick, bool open) =>
        Assert.Equal(open, DivuvoDrainFeature.WindowOpen(2f, 4f, tick));

    [Theory]
    // lift at the toggle, open after it, ticks since; the lift now
    [InlineData(0f, true, 0ul, 0f)]
    [InlineData(0f, true, 38ul, 38f / 38.4f)]
    [InlineData(0f, true, 39ul, 1f)]
    [InlineData(1f, true, 500ul, 1f)]
    // Shut half way up, the plug goes down from where it had got to.
    [InlineData(0.5f, false, 0ul, 0.5f)]
    [InlineData(0.5f, false, 10ul, 0.5f - 10f / 38.4f)]
    [InlineData(0.5f, false, 20ul, 0f)]
    public void ThePlugMovesFromWhereItWasWhenTheDrainWasOpenedOrShut(float atToggle, bool open, ulong ticks, float lift) =>
        Assert.Equal(lift, DivuvoDrainFeature.PlugLiftAfter(atToggle, open, ticks), 5);

    private static float SeaAt(NativeSession native, float x)
    {
        NativeApi.OceanDetailedSlice[] slices = native.OceanDetailedSlices;
        int best = 0;
        for (int i = 1; i < (int)native.SnapshotInfo.OceanDetailedSliceCount; i++)
        {
            best = MathF.Abs(slices[i].X - x) < MathF.Abs(slices[best].X - x) ? i : best;
        }
        return slices[best].FrontLine;
    }

    [Fact]
    public void AnOpenDrainLiftsThePlugAndPullsTheWaterDownOverTheHoleUntilItIsShut()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRunning() > 0);
        // Nowhere else is there a plug to pull.
        Assert.False(host.SetWorldDrainOpen(true));
        Assert.True(host.SwitchWorld("bathtub"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        float hole = DivuvoWorlds.Bathtub.Drain!.X * DivuvoWorlds.Bathtub.ScaleFor(host.WorldShipLength()) - (float)native.WorldOriginX;
        float still = SeaAt(native, hole);
        Assert.False(host.WorldDrainHeld);

        Assert.True(host.SetWorldDrainOpen(true));
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_DRAIN open=1 tick=", StringComparison.Ordinal));
        // The fake clock's seconds are the stimulus here and below: the plug and the drain run on them.
        harness.App.RunFrames(18); // 0.3 s: the plug is half out
        Assert.InRange(host.WorldPlugLift, 0.35f, 0.65f);
        harness.App.RunFrames(24);
        Assert.Equal(1f, host.WorldPlugLift);
        Assert.True(host.WorldDrainHeld, "the drain pulls nothing");
        // Eleven seconds of the drain open.
        harness.App.RunFrames(60 * 11);
        // A quarter open after 11 of its 44 seconds, and the water over the hole has gone down.
        Assert.InRange(host.WorldDrainLevel, 0.2f, 0.3f);
        float pulled = SeaAt(native, hole);
        Assert.True(pulled < still - 1f, $"the sea over the hole stands at {pulled:0.00}, at {still:0.00} before");

        Assert.True(host.SetWorldDrainOpen(false));
        // A second shut, then twelve more: the plug is back by the first, the drain closed by the last.
        harness.App.RunFrames(60);
        Assert.Equal(0f, host.WorldPlugLift);
        Assert.True(host.WorldDrainLevel < 0.25f);
        harness.App.RunFrames(60 * 12);
        Assert.Equal(0f, host.WorldDrainLevel);
        Assert.False(host.WorldDrainHeld, "a shut drain still pulls");

        // The sea has no drain, and a new session in the bath starts with the plug in.
        Assert.True(host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.False(host.SetWorldDrainOpen(true));
    }

    [Fact]
    public void ADrainOpenedAgainInOneSessionPullsAgainUnderAGestureOfItsOwn()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.True(host.SwitchWorld("bathtub"));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        ulong session = host.Session!.SessionId;

        Assert.True(host.SetWorldDrainOpen(true));
        harness.RunUntil(() => host.WorldDrainHeld, "the first pull");
        ulong first = host.Features.Drain.Gesture;
        Assert.True(host.SetWorldDrainOpen(false));
        harness.RunUntil(() => !host.WorldDrainHeld && host.WorldDrainLevel == 0f, "the drain shut");

        // Opened again in the same session (a timed window after the player's wave, say): the runtime closed the
        // first gesture, so the second pull needs an id of its own or it is refused and the water stays.
        Assert.True(host.SetWorldDrainOpen(true));
        harness.RunUntil(() => host.WorldDrainHeld, "the second pull");
        Assert.Equal(session, host.Session!.SessionId);
        Assert.NotEqual(first, host.Features.Drain.Gesture);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_TOOL_REFUSED tool=WaveDriver", StringComparison.Ordinal));
    }
}
