using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

/// <summary>The shell's state record on the live game without a window: what each phase, page and switch shows, that
/// the host's own state reaches the shell every frame, and that a state applied again writes nothing at all.</summary>
[Collection("ShipDataStatics")]
public sealed class HudShellStateTests
{
    public static TheoryData<string, ReferenceSessionPhase, bool, bool, bool, bool, bool, bool, bool> Cases => new()
    {
        // name, phase, modal, settings sheet, hidden, fps wanted, can interact → keys shown, readout shown
        { "playing", ReferenceSessionPhase.Ready, false, false, false, true, true, true, true },
        // The readout stands under a page and under the sheet, never over their headers.
        { "a page over the screen", ReferenceSessionPhase.Ready, true, false, false, true, true, false, false },
        { "the settings sheet open", ReferenceSessionPhase.Ready, false, true, false, true, true, true, false },
        { "the HUD hidden", ReferenceSessionPhase.Ready, false, false, true, true, true, false, false },
        { "loading a ship", ReferenceSessionPhase.Loading, false, false, false, true, false, false, false },
        { "the error state", ReferenceSessionPhase.Error, false, false, false, true, false, false, false },
        { "readout off", ReferenceSessionPhase.Ready, false, false, false, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachPhasePageAndSwitchShowsItsKeys(string name, ReferenceSessionPhase phase, bool modal, bool sheet, bool hidden, bool fps,
        bool canInteract, bool keysShown, bool readoutShown)
    {
        using var harness = new HostHarness();
        DivuvoReferenceHudView shell = Start(harness);
        ReferenceHudState state = harness.Host.ReferenceGetHudState() with { Phase = phase, CanInteract = canInteract };
        shell.ApplyState(state, modal, fps, hidden, sheetOpen: sheet);
        Assert.True(keysShown == shell.QuickUpper!.GameObject.ActiveSelf, name + ": quick slot");
        Assert.True(keysShown == shell.ShotButton!.GameObject.ActiveSelf, name + ": screenshot key");
        // The worlds key stands in the row right of the Ships key and shows and hides with it, not with this state
        // (HudStateLayerTests follow it through observation and pages in the running game).
        Assert.True(readoutShown == shell.FpsVisible, name + ": readout");
        Assert.True(canInteract == shell.QuickLower!.Button!.Interactable, name + ": presses taken");
    }

    [Fact]
    public void PlacedChargesGetActivationKeysUnlessTheirToolShowsItsOwn()
    {
        using var harness = new HostHarness();
        DivuvoReferenceHudView shell = Start(harness);
        Divuvo.Hud.Widgets.DivuvoHudButtonView trigger = shell.TriggerActivationKey!, voids = shell.VoidActivationKey!;
        ReferenceHudState state = harness.Host.ReferenceGetHudState() with
        {
            SelectedToolId = (int)DivuvoToolSelection.Smash, ToolContext = default, ToolAssistMode = ReferenceToolAssistMode.None,
            DetonatableTriggerBombCount = 2, DetonatableVoidBombCount = 1,
        };
        shell.ApplyState(state, false, false, false);
        Assert.True(trigger.GameObject.ActiveSelf && trigger.Button!.Interactable, "two remote bombs wait with the hammer in hand");
        Assert.True(voids.GameObject.ActiveSelf && voids.Button!.Interactable, "a void bomb waits");
        float triggerY = ((RectTransform)trigger.Transform).AnchoredPosition.Y;
        Assert.True(((RectTransform)voids.Transform).AnchoredPosition.Y > triggerY, "the void bombs' key stands above the remote bombs'");
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.Upper(Divuvo.Localisation.ReferenceUiText.T("activate")), trigger.Label!.Text);

        // The trigger bomb in hand shows its own detonate key: the remote key goes and the void key takes its place.
        ReferenceToolContextState detonate = ReferenceToolPresentationRules.Detonate(2, true, false);
        shell.ApplyState(state with { SelectedToolId = (int)DivuvoToolSelection.TriggerBomb, ToolContext = detonate, ToolAssistMode = detonate.Mode },
            false, false, false);
        Assert.False(trigger.GameObject.ActiveSelf);
        Assert.True(voids.GameObject.ActiveSelf);
        Assert.Equal(triggerY, ((RectTransform)voids.Transform).AnchoredPosition.Y);

        // Nothing left to fire, or a page over the screen: no keys; no input: the keys take no press.
        shell.ApplyState(state with { DetonatableTriggerBombCount = 0, DetonatableVoidBombCount = 0 }, false, false, false);
        Assert.False(trigger.GameObject.ActiveSelf || voids.GameObject.ActiveSelf);
        shell.ApplyState(state, true, false, false);
        Assert.False(trigger.GameObject.ActiveSelf || voids.GameObject.ActiveSelf);
        shell.ApplyState(state with { CanInteract = false }, false, false, false);
        Assert.False(trigger.Button!.Interactable || voids.Button!.Interactable);

        // Another tool's strip over the bar leaves the keys to fire what waits; a panel over the play area takes their room.
        shell.ApplyState(state, false, false, false, toolStripOpen: true);
        Assert.True(trigger.GameObject.ActiveSelf && voids.GameObject.ActiveSelf, "the keys stand beside another tool's strip");
        shell.ApplyState(state, false, false, false, panelOpen: true);
        Assert.False(trigger.GameObject.ActiveSelf || voids.GameObject.ActiveSelf, "a panel over the play area hides the keys");
    }

    [Fact]
    public void TheHostsStateReachesTheShellAndAnUnchangedStateWritesNothing()
    {
        using var harness = new HostHarness();
        DivuvoReferenceHudView shell = Start(harness);
        DivuvoHost host = harness.Host;
        ReferenceHudState state = shell.CurrentState;
        Assert.Equal(ReferenceSessionPhase.Ready, state.Phase);
        Assert.True(state.CanInteract);
        Assert.Equal((int)host.WorldToolInput!.SelectedTool, state.SelectedToolId);
        Assert.Equal(host.BuildSpeedScaleState(host.TemplateHud).HelmOrder, state.HelmOrder);

        // Picking the upper slot's tool lights it at the next refresh.
        host.TemplateHud!.Shell!.QuickUpper!.Button!.Press();
        harness.RunUntilHudShows(() => host.WorldToolInput!.SelectedTool == (DivuvoToolSelection)shell.UpperToolId, "the upper slot's tool picked");
        Assert.Equal(shell.UpperToolId, shell.CurrentState.SelectedToolId);
        Assert.True(shell.QuickUpper!.Selected && !shell.QuickLower!.Selected);

        UiContext ui = UiContext.For(host.GameObject.Scene);
        ui.UpdateCanvases();
        state = shell.CurrentState;
        long writes = shell.QaUiWrites;
        // The refresh passes whether a panel stands over the bar (picking the slot's tool opened its panel).
        bool panel = host.TemplateHud.ContextPanel is not (DivuvoHudContextPanel.None or DivuvoHudContextPanel.ToolAction);
        bool strip = host.TemplateHud.ContextPanel == DivuvoHudContextPanel.ToolAction;
        int layouts = ui.LayoutPassCount, drawLists = ui.DrawListBuildCount;
        for (int i = 0; i < 100; i++)
        {
            shell.ApplyState(state, false, host.ReferenceFpsEnabled, false, panel, toolStripOpen: strip);
        }

        ui.UpdateCanvases();
        Assert.Equal(writes, shell.QaUiWrites);
        Assert.Equal((layouts, drawLists), (ui.LayoutPassCount, ui.DrawListBuildCount));

        // A change in one field writes only what it touches, and going back writes it back.
        shell.ApplyState(state with { CanInteract = false }, false, host.ReferenceFpsEnabled, false, panel, toolStripOpen: strip);
        long interactable = shell.QaUiWrites - writes;
        Assert.Equal(5, interactable);
        shell.ApplyState(state, false, host.ReferenceFpsEnabled, false, panel, toolStripOpen: strip);
        Assert.Equal(writes + (2 * interactable), shell.QaUiWrites);
    }

    [Fact]
    public void AMissingToolContextFallsBackToAPlacementHintOrTheWaveDriversRadius()
    {
        var state = default(ReferenceHudState) with { VesselName = string.Empty, ToolContext = default(ReferenceToolContextState) with { HintKey = string.Empty, PrimaryKey = string.Empty, SecondaryKey = string.Empty } };
        Assert.Equal(ReferenceToolAssistMode.None, ReferenceToolContextState.Resolve(state).Mode);
        Assert.Equal("place_on_ship", ReferenceToolContextState.Resolve(state with { ToolAssistMode = ReferenceToolAssistMode.FuseBombPlacement }).HintKey);
        ReferenceToolContextState radius = ReferenceToolContextState.Resolve(state with
        {
            ToolAssistMode = ReferenceToolAssistMode.WaveRadius, WaveDriverRadius = 3f, WaveDriverRadiusMinimum = 1f, WaveDriverRadiusMaximum = 6f,
            CanAdjustWaveDriverRadius = true,
        });
        Assert.Equal((ReferenceToolAssistMode.Radius, 3f, 0.5f, true), (radius.Mode, radius.Radius, radius.RadiusStep, radius.RadiusAvailable));
        Assert.Equal(0.01f, ReferenceToolContextState.Resolve(state with { ToolAssistMode = ReferenceToolAssistMode.Radius }).RadiusStep);
        var own = default(ReferenceToolContextState) with { Mode = ReferenceToolAssistMode.Detonate, DetonationCount = 2, HintKey = "x", PrimaryKey = "", SecondaryKey = "" };
        Assert.Equal(own, ReferenceToolContextState.Resolve(state with { ToolContext = own, ToolAssistMode = ReferenceToolAssistMode.Hint }));
    }

    [Theory]
    [InlineData(DivuvoToolSelection.Move, ReferenceToolAssistMode.Toggle)]
    [InlineData(DivuvoToolSelection.WaveDriver, ReferenceToolAssistMode.Radius)]
    public void TheStripsKeysRestWhileTheToolsStrokeIsHeld(DivuvoToolSelection tool, ReferenceToolAssistMode mode)
    {
        using var harness = new HostHarness();
        Start(harness);
        DivuvoHost host = harness.Host;
        bool Offered() => host.ReferenceGetHudState().ToolContext is var c && c.Mode == mode
            && (mode == ReferenceToolAssistMode.Toggle ? c.ToggleAvailable : c.RadiusAvailable);
        host.SelectTool(tool);
        harness.RunUntil(Offered, "the strip's key offered");

        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        input.MoveMouseTopLeft(w * 0.5f, h * 0.55f);
        input.PressMouse();
        harness.RunUntil(() => host.WorldToolInput!.ActiveGesture.IsActive, "the stroke held");
        Assert.False(Offered(), "a key of the strip changed the tool under the player's stroke");
        Assert.Equal(mode, host.ReferenceGetHudState().ToolContext.Mode);

        input.MoveMouseTopLeft(w * 0.52f, h * 0.55f);
        input.ReleaseMouse();
        harness.RunUntil(() => harness.WorldGesturesClosed && Offered(), "the key offered again once the stroke ended");
    }

    private static DivuvoReferenceHudView Start(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return harness.RunUntilHudUp().Shell!;
    }
}
