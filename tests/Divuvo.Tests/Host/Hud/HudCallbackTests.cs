/*
 * Calls the host's HUD callbacks directly, without clicking buttons, and checks their effect on
 * the tools, the camera and a held drag. Each test uses a live session and waits for the state it
 * needs, because WorldToolInput can be null or hold no tools while loading.
 */
using Divuvo.Features;
using Divuvo.Tools;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class HudCallbackTests
{
    [Fact]
    public void TheDockOffersAnyToolUntilThePlayersToolsAreKnownThenOnlyTheirs()
    {
        using var harness = new HostHarness();
        // Asked before the session has been brought up, when no tool list exists to check against.
        Assert.True(harness.Host.ReferenceDockToolAvailable(DivuvoToolSelection.Human));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.WorldToolInput is { } known && known.PlayerTools.ToArray().Length > 0, "the player's tools known");
        var tools = harness.Host.WorldToolInput!.PlayerTools.ToArray();
        Assert.NotEmpty(tools);

        Assert.True(harness.Host.ReferenceDockToolAvailable(DivuvoToolSelection.Smash));
        // A negative index means the player lacks the tool. The list must not be empty, since
        // Assert.All passes on an empty collection.
        var missing = Enum.GetValues<DivuvoToolSelection>().Where(s => DivuvoToolCatalog.IndexOf(tools, s) < 0).ToList();
        Assert.NotEmpty(missing);
        Assert.All(missing, s => Assert.False(harness.Host.ReferenceDockToolAvailable(s)));
    }

    [Fact]
    public void TheCameraKeyTakesTheCameraAndOnlyAQuickSecondPressFramesTheShipAgain()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        var camera = harness.Host.CameraController;

        // Follow is switched off first, so a press that frames the ship shows as a change to true.
        camera.SetShipFollowEnabled(false, true);
        harness.Host.ReferenceSelectCamera();
        Assert.Equal(DivuvoToolSelection.Camera, harness.Host.WorldToolInput!.SelectedTool);
        Assert.False(camera.ShipFollowEnabled, "one press only takes the camera");
        // No frame runs between the two presses, so hardly any time separates them.
        harness.Host.ReferenceSelectCamera();
        Assert.True(camera.ShipFollowEnabled, "a second press at once frames the ship");

        // A third press starts afresh, and a second press that comes too late is a first press again.
        camera.SetShipFollowEnabled(false, true);
        harness.Host.ReferenceSelectCamera();
        Assert.False(camera.ShipFollowEnabled);
        // Taken just after the third press; waiting more than 0.5 seconds from here puts the next
        // press outside the double-press window.
        double pressed = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntil(() => harness.App.Time.RealtimeSinceStartup - pressed > 0.5, "half a second to pass");
        camera.SetShipFollowEnabled(false, true);
        harness.Host.ReferenceSelectCamera();
        Assert.False(camera.ShipFollowEnabled, "a late second press");
    }

    [Fact]
    public void TheFocusActionLetsGoOfAHeldDrag()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        input.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        input.PressMouse();
        // The injected press is only seen when a frame processes input, so the drag opens some
        // frames later.
        harness.RunUntil(() => harness.Host.WorldToolInput!.ActiveGesture.IsActive, "the saw's drag to open");
        Assert.True(harness.Host.WorldToolInput!.ActiveGesture.IsActive);

        // Called while the mouse button is still down, and checked before another frame runs, so
        // the release cannot be what closed the gesture.
        harness.Host.HudFocusShipAction();

        Assert.False(harness.Host.WorldToolInput.ActiveGesture.IsActive);
        input.ReleaseMouse();
        // The late release must also settle without leaving a gesture open or taking the host out
        // of Running.
        harness.RunUntil(() => harness.InputGesturesClosed, "the released drag to close");
        Assert.Equal(AppState.Running, harness.Host.State);
    }
}
