/*
 * Holds the hauler on a ship for five simulated minutes and checks that tool results keep arriving
 * while few native event records pile up. The test starts the host, selects the tool, presses the
 * injected mouse on a hull point, then runs frames with the pointer moving and samples the native
 * session's retained counts. The relay's running result count and its latest result show whether
 * the tool still acts at the end. After the mouse is released, both retained counts must come down
 * to zero.
 */
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The frame loop drains and acknowledges the native event streams, so the library never runs out of room
/// for a tool's records and tools keep acting however long they are held.</summary>
[Collection("ShipDataStatics")]
public sealed class HostEventDrainTests
{
    /// <summary>
    /// Sixty frames a second for sixty seconds is 3600 frames; five such minutes at 64 ticks a
    /// second come to 19200 ticks.
    /// </summary>
    private const int FramesPerSimulatedMinute = 60 * 60;

    [Fact]
    public void AHaulerHeldForFiveSimulatedMinutesStillActsAtTheEnd()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilShipInStillView();
        harness.Host.SelectTool(DivuvoToolSelection.Hauler);
        Assert.Equal(DivuvoToolSelection.Hauler, harness.Host.WorldToolInput!.SelectedTool);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        DivuvoNativeEventRelay events = harness.Host.NativeEvents;

        (float grabX, float grabY) = ScreenOfShipPointNearestItsCentre(harness);
        mouse.MoveMouseTopLeft(grabX, grabY);
        mouse.PressMouse();
        ulong worstRetained = 0;
        long resultsBeforeLastMinute = 0;
        for (int minute = 0; minute < 5; minute++)
        {
            // The running count is noted as the fifth minute starts, so the later subtraction
            // covers that minute alone.
            if (minute == 4)
            {
                resultsBeforeLastMinute = events.ToolResultCount;
            }

            // The sideways offset climbs from 0 to 40 * 119 / 120, about 39.7 pixels, over 120
            // frames and then jumps back to 0.
            for (int frame = 0; frame < FramesPerSimulatedMinute; frame++)
            {
                // Drift the pointer a little, as a hand does, so the haul keeps pulling.
                mouse.MoveMouseTopLeft(grabX + 40f * (frame % 120) / 120f, grabY - 20f);
                harness.App.RunFrame();
                if (frame % 60 == 0)
                {
                    // Read after the frame has run, once in 60 frames, so the peak measures what a
                    // frame leaves undrained.
                    native.ReadRetainedEventCounts(out ulong outcomes, out ulong results);
                    worstRetained = Math.Max(worstRetained, Math.Max(outcomes, results));
                }
            }

            Assert.True(harness.Host.State == AppState.Running, $"minute {minute}: {harness.Host.ErrorText}");
        }

        long lastMinuteResults = events.ToolResultCount - resultsBeforeLastMinute;
        // The floor is 19200 - 64 = 19136 ticks, which leaves one second of slack.
        Assert.True(harness.Host.SessionCompletedTicks >= 5 * 60 * 64 - 64, $"ticks {harness.Host.SessionCompletedTicks}");
        Assert.True(events.HasLatestToolResult);
        Assert.Equal((uint)ToolId.Hauler, events.LatestToolResult.CommandToolId);
        // The hauler reports every tick it pulls; a library out of room would have fallen silent minutes ago.
        Assert.True(lastMinuteResults >= 60 * 64 / 2, $"results in the last minute {lastMinuteResults}, all {events.ToolResultCount}");
        // The 8 ticks of lag allowed are added to the result's tick; subtracting them from the
        // unsigned completed tick could wrap.
        Assert.True(events.LatestToolResult.Tick + 8 >= native.SnapshotInfo.Stamp.CompletedTick,
            $"last result tick {events.LatestToolResult.Tick}, completed {native.SnapshotInfo.Stamp.CompletedTick}");
        Assert.True(worstRetained <= 64, $"retained records peaked at {worstRetained}");
        mouse.ReleaseMouse();
        harness.RunUntil(() =>
        {
            native.ReadRetainedEventCounts(out ulong outcomes, out ulong results);
            return outcomes == 0 && results == 0;
        }, "the released hauler's records to drain");
        native.ReadRetainedEventCounts(out ulong leftOutcomes, out ulong leftResults);
        Assert.Equal(0ul, leftOutcomes);
        Assert.Equal(0ul, leftResults);
    }

    /// <summary>Where on the screen the hull point nearest the ship's middle is drawn, so the hauler takes hold.</summary>
    internal static (float X, float Y) ScreenOfShipPointNearestItsCentre(HostHarness harness)
    {
        IDivuvoHostSession session = harness.Host.Session!;
        DivuvoSnapshotDebugView view = harness.Host.DebugView;
        ShipRenderVertex[] vertices = session.RenderVertices;
        // The limits start inverted so that the first vertex replaces them. Both loops stop at
        // RenderVertexCount, not at the array's length, and vertices[0] must exist because it is
        // the starting choice.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < session.RenderVertexCount; i++)
        {
            minX = MathF.Min(minX, vertices[i].X);
            maxX = MathF.Max(maxX, vertices[i].X);
            minY = MathF.Min(minY, vertices[i].Y);
            maxY = MathF.Max(maxY, vertices[i].Y);
        }

        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < session.RenderVertexCount; i++)
        {
            // Squared distance is enough for ranking, and the strict comparison keeps the earliest
            // vertex on a tie.
            float dx = vertices[i].X - cx, dy = vertices[i].Y - cy, d = dx * dx + dy * dy;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        float sw = harness.App.Input.ScreenWidth, sh = harness.App.Input.ScreenHeight;
        float scale = MathF.Min(sw / view.ViewWidth, sh / view.ViewHeight);
        // World y grows upwards and screen y downwards, hence the minus. On a 1280 by 720 screen
        // with a 40 by 20 view the scale is min(32, 36) = 32, so a vertex 5 right of and 5 above
        // the view centre lands at (800, 200).
        return (sw * 0.5f + (vertices[best].X - view.ViewCentreX) * scale, sh * 0.5f - (vertices[best].Y - view.ViewCentreY) * scale);
    }
}
