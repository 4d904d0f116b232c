using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The running host with its live session: the mouse and the keyboard reach the ship.</summary>
[Collection("ShipDataStatics")]
public sealed class HostMouseToolTests
{
    [Fact]
    public void ClickingTheFramedShipWithSmashBreaksIt()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        IDivuvoHostSession session = harness.Host.Session!;
        long triangles = session.TriangleIndexCount;

        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        mouse.PressMouse();
        harness.App.RunFrames(2);
        mouse.ReleaseMouse();
        harness.App.RunFrames(4);

        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
        Assert.Equal(DivuvoToolSelection.Smash, harness.Host.WorldToolInput!.SelectedTool);
        Assert.Equal(2, harness.Host.WorldToolInput.AcceptedSamples);
        Assert.True(session.TriangleIndexCount < triangles);
    }

    [Fact]
    public void ShortcutKeysPickToolsInTheRunningGame()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(2);
        var keys = (InjectedInputSource)harness.App.Input.Source;
        keys.Press(KeyboardKey.B);
        harness.App.RunFrames(1);
        keys.Release(KeyboardKey.B);
        harness.App.RunFrames(1);
        Assert.Equal(DivuvoToolSelection.FuseBomb, harness.Host.WorldToolInput!.SelectedTool);
    }

    [Fact]
    public void HostSelectsOnlyToolsTheSessionCanRoute()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(2);
        Assert.True(harness.Host.CanSelectTool);
        harness.Host.SelectTool(DivuvoToolSelection.TriggerBomb);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, harness.Host.SelectedToolDefinition.Selection);
        // The fish call is a tool the library cannot route (the person tool once was, before the crew were the game's own).
        harness.Host.SelectTool(DivuvoToolSelection.FishCall);
        Assert.Equal(DivuvoToolSelection.TriggerBomb, harness.Host.SelectedToolDefinition.Selection);
    }
}
