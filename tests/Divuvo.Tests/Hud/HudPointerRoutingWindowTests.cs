using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Hud;

/// <summary>The running game's mouse through the router: a stroke on the water and the ship reaches the world tool
/// and the library takes its samples; a press that begins on the HUD never does, even when it is dragged onto the
/// ship and released there; a drag under way ends when a HUD sheet comes over it.</summary>
[Collection("ShipDataStatics")]
public sealed class HudPointerRoutingWindowTests
{
    [HostWindowFact]
    public void MouseStrokesReachTheWorldAndPressesOnTheHudNeverDo()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        harness.RunUntilShipInStillView();
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + host.HudFallbackReason);
        host.SelectTool(DivuvoToolSelection.Smash);
        int samples = 0;
        host.AcceptedToolSampleObserved = (_, _, _) => samples++;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        var pointer = new HudPointer(harness.App);
        var ship = new Vector2(harness.App.Input.ScreenWidth / 2f, harness.App.Input.ScreenHeight / 2f);

        // A press on a bar key that is dragged onto the ship and let go there.
        Vector2 key = HudPointer.Centre(hud.MainView!.ButtonOf(DivuvoHudMainControl.Tools)!);
        long before = host.RoutedWorldPointer.BeganGestures;
        pointer.MoveTo(key);
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.Equal(DivuvoInputRouter.GestureOwner.Ui, host.InputRouter.Owner);
        for (int i = 1; i <= 8; i++)
        {
            pointer.MoveTo(Vector2.Lerp(key, ship, i / 8f));
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => !harness.App.Input.GetMouseButton(Raylib_cs.MouseButton.Left) && harness.InputGesturesClosed, "the release taken");
        Assert.Equal(before, host.RoutedWorldPointer.BeganGestures);
        Assert.Equal(0, samples);
        Assert.Equal(DivuvoToolSelection.Smash, host.WorldToolInput!.SelectedTool);

        // A stroke on the ship is the tool's.
        pointer.MoveTo(ship);
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.Equal(DivuvoInputRouter.GestureOwner.PendingWorldTool, host.InputRouter.Owner);
        for (int i = 1; i <= 6; i++)
        {
            pointer.MoveTo(ship + new Vector2(6f * i, 0f));
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed && samples > 0 && host.InputRouter.Owner == DivuvoInputRouter.GestureOwner.None, "the stroke taken and let go");
        Assert.Equal(before + 1, host.RoutedWorldPointer.BeganGestures);
        Assert.True(samples > 0, "the library should take the stroke's samples");
        Assert.Equal(DivuvoInputRouter.GestureOwner.None, host.InputRouter.Owner);

        // With the camera selected (no world tool) the same stroke is the camera's pan, and the tool gets nothing.
        host.SelectTool(DivuvoToolSelection.Camera);
        int toolSamples = samples;
        pointer.MoveTo(ship);
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.Equal(DivuvoInputRouter.GestureOwner.SingleTouchCamera, host.InputRouter.Owner);
        for (int i = 1; i <= 6; i++)
        {
            pointer.MoveTo(ship + new Vector2(0f, 8f * i));
        }

        mouse.ReleaseMouse();
        harness.RunUntil(() => !harness.App.Input.GetMouseButton(Raylib_cs.MouseButton.Left) && harness.InputGesturesClosed && host.CameraGestures.BeganGestures == 1L,
            "the view's drag taken and let go");
        Assert.Equal((1L, before + 1, toolSamples), (host.CameraGestures.BeganGestures, host.RoutedWorldPointer.BeganGestures, samples));
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>A view drag and a tool stroke under way both end when the settings sheet opens over them, while the
    /// button is still held; the router takes nothing more until the sheet is gone.</summary>
    [HostWindowTheory]
    [InlineData(DivuvoToolSelection.Camera)]
    [InlineData(DivuvoToolSelection.Smash)]
    public void ADragUnderWayEndsWhenTheSettingsSheetComesOverIt(DivuvoToolSelection tool)
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, () => "the template HUD: " + harness.Host.HudFallbackReason);
        harness.RunUntilShipInStillView();
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = host.TemplateHud!;
        host.SelectTool(tool);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        var pointer = new HudPointer(harness.App);
        var ship = new Vector2(harness.App.Input.ScreenWidth / 2f, harness.App.Input.ScreenHeight / 2f);
        pointer.MoveTo(ship);
        mouse.PressMouse();
        harness.App.RunFrame();
        pointer.MoveTo(ship + new Vector2(6f, 6f));
        Assert.True(host.InputRouter.HasOwnedWorldGesture, "the drag under way: " + host.InputRouter.Owner);

        hud.Settings!.Open();
        harness.RunUntil(() => host.IsHudBlockingWorldInput && host.InputRouter.Owner == DivuvoInputRouter.GestureOwner.None,
            () => "the drag ended under the sheet: " + host.InputRouter.Owner);
        pointer.MoveTo(ship + new Vector2(40f, 20f));
        Assert.False(host.InputRouter.HasOwnedWorldGesture, "the router takes the held button again under the sheet");
        mouse.ReleaseMouse();
        hud.Settings.Close();
        harness.RunUntil(() => harness.InputGesturesClosed && !host.IsHudBlockingWorldInput, "the sheet gone and every gesture closed");
        Assert.Equal(AppState.Running, host.State);
    }
}
