/*
 * Drives a running host with injected mouse and keyboard input and checks which tool takes it and
 * what becomes of the ship. A test builds its own HostHarness, runs it until the host is running,
 * then waits for the further readiness its input needs. Injected input is read only as frames run,
 * so a press or key is followed by a wait before it is released. The results are read back from
 * the host's WorldToolInput, its selected tool and the session's triangle count.
 */
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The running host with its live session: the mouse and the keyboard reach the ship.</summary>
[Collection("ShipDataStatics")]
public sealed class HostMouseToolTests
{
    /// <summary>
    /// No tool is selected here, so the test also holds the host to Smash as the tool it starts
    /// with.
    /// </summary>
    [Fact]
    public void ClickingTheFramedShipWithSmashBreaksIt()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilShipInStillView();
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        IDivuvoHostSession session = harness.Host.Session!;
        // Taken before the press, so that a later lower count can only come from material lost
        // after this point.
        long triangles = session.TriangleIndexCount;

        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        mouse.PressMouse();
        // The release waits until the press has been counted, so the two reach the tool as
        // separate samples.
        harness.RunUntil(() => harness.Host.WorldToolInput!.AcceptedSamples >= 1, "the smash's press taken");
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed && harness.Host.Session!.TriangleIndexCount < triangles, "the smash to break the hull");

        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Equal(DivuvoToolSelection.Smash, harness.Host.WorldToolInput!.SelectedTool);
        // One sample for the press and one for the release; frames run while the button was down
        // add none.
        Assert.Equal(2, harness.Host.WorldToolInput.AcceptedSamples);
        // The wait above reads the host's current session; this reads the one captured at the
        // start, so the loss must show in that same session.
        Assert.True(session.TriangleIndexCount < triangles);
    }

    /// <summary>The HUD comes up in the first frame of play; a press read in that frame was aimed at the world the frame
    /// before showed, with no HUD on it, and is the world's.</summary>
    [Fact]
    public void APressInTheFrameTheHudComesUpIsTheWorlds()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Divuvo.Tests.Native.Sessions.NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        // A HUD already up here would make the test pointless, as the press below has to be read
        // before any HUD exists.
        Assert.True(host.TemplateHud is null, "the HUD came before the world took the mouse");
        host.SelectTool(DivuvoToolSelection.Hauler);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        (float x, float y) = HostEventDrainTests.ScreenOfShipPointNearestItsCentre(harness);
        mouse.MoveMouseTopLeft(x, y);
        mouse.PressMouse();
        // The button stays down through both waits, so the gesture has to survive the HUD being
        // built and then refreshed.
        harness.RunUntilHudUp();
        harness.RunUntilHudRefreshed();
        Assert.True(host.WorldToolInput!.ActiveGesture.IsActive, "the HUD built in the press's frame took the press from the ship");
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed, "the haul let go");
    }

    [Fact]
    public void ShortcutKeysPickToolsInTheRunningGame()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Press(KeyboardKey.B);
        harness.RunUntil(() => harness.Host.WorldToolInput!.SelectedTool == DivuvoToolSelection.FuseBomb, "B to pick the fuse bomb");
        keys.Release(KeyboardKey.B);
        // One more frame after the key is let go shows that the choice stays and does not last
        // only while B is held.
        harness.App.RunFrame();
        Assert.Equal(DivuvoToolSelection.FuseBomb, harness.Host.WorldToolInput!.SelectedTool);
    }

    /// <summary>
    /// A tool that can be routed is picked first, so that the refused pick can be told apart from
    /// one that falls back to the starting tool.
    /// </summary>
    [Fact]
    public void HostSelectsOnlyToolsTheSessionCanRoute()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.CanSelectTool, "the host to take tools");
        Assert.True(harness.Host.CanSelectTool);
        harness.Host.SelectTool(DivuvoToolSelection.TriggerBomb);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, harness.Host.SelectedToolDefinition.Selection);
        // The fish call is a tool the library cannot route (the person tool once was, before the crew were the game's own).
        harness.Host.SelectTool(DivuvoToolSelection.FishCall);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, harness.Host.SelectedToolDefinition.Selection);
    }
}
