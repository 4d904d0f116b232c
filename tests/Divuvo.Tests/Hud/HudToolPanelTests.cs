using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Hud;

/// <summary>The selected tool's context panel in the live game: a radius row only for the five brushes the player
/// sizes, its − and + keys and its step, the precision aim on the detonate key, the alternate switch, and the finish
/// key that ends what the panel began.</summary>
[Collection("ShipDataStatics")]
public sealed class HudToolPanelTests
{
    public static TheoryData<DivuvoToolSelection, bool> RadiusRows => new()
    {
        { DivuvoToolSelection.HeatRay, true },
        { DivuvoToolSelection.WaveDriver, true },
        { DivuvoToolSelection.Scrub, true },
        // The hammer has a brush too, but its panel is for its second way; the held drag and the tornado have none.
        { DivuvoToolSelection.Smash, false },
        { DivuvoToolSelection.DragHeld, false },
        { DivuvoToolSelection.Tornado, false },
    };

    [Theory]
    [MemberData(nameof(RadiusRows))]
    public void OnlyTheFiveBrushesShowARadiusRow(DivuvoToolSelection tool, bool shown)
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, tool);
        Assert.Equal(shown, view.CurrentState.ShowRadius);
        Assert.Equal(shown, view.RadiusRoot!.GameObject.ActiveSelf);
        Assert.True(view.ToolIcon is { Enabled: true, GameObject.ActiveInHierarchy: true, Sprite: not null }, "the tool's icon shows on its panel");
        if (shown)
        {
            Assert.True(view.CurrentState.Radius > 0f, tool + " shows a radius of " + view.CurrentState.Radius);
            Assert.True(view.RadiusSlider!.Interactable, "the slider takes the pointer while the game runs");
        }
    }

    public static TheoryData<DivuvoToolSelection, float, float> RadiusSteps => new()
    {
        // A tenth of the tool's range per step; the heat ray and the douser a quarter unit from a quarter up.
        { DivuvoToolSelection.Scrub, 1.9f, 1f },
        { DivuvoToolSelection.Restorer, 4.95f, 0.5f },
        { DivuvoToolSelection.HeatRay, 0.25f, 0.25f },
        { DivuvoToolSelection.Douser, 0.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(RadiusSteps))]
    public void TheRadiusStepsByATenthOfTheRangeOrAQuarterForTheThermalBrushes(DivuvoToolSelection tool, float step, float minimum)
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, tool);
        Assert.Equal(step, view.CurrentState.RadiusStep, 4);
        Assert.Equal(minimum, view.CurrentState.MinimumRadius, 4);
        // The strip above the bar steps the radius of the restorer alone; the others step it in this panel.
        ReferenceToolContextState strip = harness.Host.ReferenceGetHudState().ToolContext;
        Assert.Equal(tool == DivuvoToolSelection.Restorer ? step : 0f, strip.RadiusStep, 4);
    }

    /// <summary>The − and + keys move the heat ray's radius a quarter at a time; at the least radius − takes no press,
    /// and the row reads the radius in the language's own numbers.</summary>
    [Fact]
    public void TheRadiusKeysStepTheHeatRayAQuarterAtATimeWithinItsRange()
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        float min = view.CurrentState.MinimumRadius, max = view.CurrentState.MaximumRadius;
        harness.Host.SetTemplateToolRadius(min);
        harness.RunUntilHudShows(() => view.CurrentState.Radius == min, "the heat ray at its least radius");
        Assert.False(view.RadiusDecreaseButton!.Interactable, "− at the least radius");
        Assert.True(view.RadiusIncreaseButton!.Interactable);

        view.RadiusIncreaseButton.OnClick.Invoke();
        harness.RunUntilHudShows(() => view.CurrentState.Radius == min + 0.25f, "one quarter up");
        Assert.Equal(min + 0.25f, input.GetPlayerGestureRadius(input.SelectedToolDefinition), 4);
        Assert.True(view.RadiusDecreaseButton.Interactable);
        Assert.Equal(ReferenceControlText.T("Радиус: ") + (min + 0.25f).ToString("0.##", ReferenceControlText.Culture), view.RadiusLabel!.Text);

        harness.Host.SetTemplateToolRadius(max);
        harness.RunUntilHudShows(() => view.CurrentState.Radius == max, "the heat ray at its most radius");
        Assert.False(view.RadiusIncreaseButton.Interactable, "+ at the most radius");
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    public static TheoryData<DivuvoToolSelection, float> BadRadii => new()
    {
        { DivuvoToolSelection.Scrub, float.NaN },
        { DivuvoToolSelection.Scrub, 1000f },
        // Below the heat ray's quarter-unit floor.
        { DivuvoToolSelection.HeatRay, 0.1f },
    };

    /// <summary>The panel sends only radii within the bounds it shows: one outside the tool's native range is a fault
    /// the host stops on, not a value to clamp.</summary>
    [Theory]
    [MemberData(nameof(BadRadii))]
    public void ARadiusOutsideTheToolsNativeRangeStopsTheHost(DivuvoToolSelection tool, float radius)
    {
        using var harness = new HostHarness();
        Open(harness, tool);
        harness.Host.SetTemplateToolRadius(radius);
        Assert.Equal(AppState.Error, harness.Host.State);
        Assert.Contains("radius is outside its native capability", harness.Host.ErrorText);
    }

    /// <summary>A brush tool's detonate key is its aim key: pressed, the aim turns on, the alternate row offers to
    /// cancel it and the key becomes the hold-to-apply key, which waits for a target on the ship.</summary>
    [Fact]
    public void ABrushToolsDetonateKeyTurnsPrecisionAimOnAndItsApplyWaitsForATarget()
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        Engine.UI.Widgets.Button key = view.DetonateButton!;
        Assert.True(key.GameObject.ActiveSelf);
        Assert.Equal(ReferenceControlText.T("Прицел"), view.DetonateLabel!.Text);
        Assert.False(view.AlternateRoot!.GameObject.ActiveSelf, "the heat ray has no second way to switch");

        key.OnClick.Invoke();
        harness.RunUntilHudShows(() => view.CurrentState.PrecisionAimEnabled, "precision aim on");
        Assert.True(input.PrecisionAimEnabled);
        Assert.Equal(ReferenceControlText.T("Удерживай: применить"), view.DetonateLabel.Text);
        Assert.False(key.Interactable, "the apply key is usable before a target is set");
        Assert.True(view.AlternateRoot.GameObject.ActiveSelf);
        Assert.Equal(ReferenceControlText.T("Отменить прицел"), view.AlternateLabel!.Text);
        Assert.Equal(ReferenceControlText.T("Укажи точку"), view.StatusLabel!.Text);

        var camera = harness.Host.SceneCamera!.GetView();
        input.MovePrecisionAimTarget(new System.Numerics.Vector2(camera.PixelX + 0.5f * camera.PixelWidth, camera.PixelY + 0.5f * camera.PixelHeight));
        harness.RunUntilHudShows(() => view.CurrentState.PrecisionAimCanApply, "the aim's target set");
        Assert.True(key.Interactable);
        Assert.Equal(ReferenceControlText.T("Прицел готов"), view.StatusLabel.Text);
        // A click on the apply key is no press of its own: applying goes through the hold.
        key.OnClick.Invoke();
        Assert.True(input.PrecisionAimEnabled);

        view.AlternateButton!.OnClick.Invoke();
        harness.RunUntilHudShows(() => !view.CurrentState.PrecisionAimEnabled, "precision aim off");
        Assert.False(input.PrecisionAimEnabled);
        Assert.False(view.AlternateRoot.GameObject.ActiveSelf);
        Assert.Equal(ReferenceControlText.T("Прицел"), view.DetonateLabel.Text);
    }

    /// <summary>The finish key ends what the panel began: the aim is turned off and the camera taken.</summary>
    [Fact]
    public void TheFinishKeyEndsTheAimBeforeThePanelCloses()
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        view.DetonateButton!.OnClick.Invoke();
        harness.RunUntilHudShows(() => input.PrecisionAimEnabled, "precision aim on");
        Assert.Equal(ReferenceControlText.T("Закончить"), view.ReferencePresentation!.FinishLabel!.Text);

        view.ReferencePresentation.FinishButton!.OnClick.Invoke();
        harness.RunUntilHudShows(() => !input.PrecisionAimEnabled && input.SelectedTool == DivuvoToolSelection.Camera, "the aim ended by the finish key");
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    public static TheoryData<DivuvoToolSelection, string> SecondWays => new()
    {
        { DivuvoToolSelection.Move, "Особый режим" },
        { DivuvoToolSelection.Saw, "Фиксировать\nнаправление" },
    };

    /// <summary>A tool that works a second way has its switch on the panel: the track lights and the thumb moves over
    /// when it is on.</summary>
    [Theory]
    [MemberData(nameof(SecondWays))]
    public void AToolsSecondWayIsSwitchedOnAndOffFromItsPanel(DivuvoToolSelection tool, string label)
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, tool);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        DivuvoReferenceToolView look = view.ReferencePresentation!;
        Engine.UI.Widgets.Button key = view.AlternateButton!;
        harness.RunUntilHudShows(() => key.GameObject.ActiveInHierarchy && key.Interactable, "the switch on the panel");
        Assert.Equal(ReferenceControlText.T(label), view.AlternateLabel!.Text);
        Assert.True(look.AlternateTrack!.GameObject.ActiveSelf);
        Assert.False(input.AlternateToolActive);

        key.OnClick.Invoke();
        harness.RunUntilHudShows(() => view.CurrentState.AlternateEnabled, "the second way on");
        Assert.True(input.AlternateToolActive);
        Assert.Equal(DivuvoReferenceToolView.Accent, look.AlternateTrack.Color);
        Assert.Equal(0.54f, look.AlternateThumb!.RectTransform.AnchorMin.X, 3);

        key.OnClick.Invoke();
        harness.RunUntilHudShows(() => !view.CurrentState.AlternateEnabled, "the second way off");
        Assert.False(input.AlternateToolActive);
        Assert.NotEqual(DivuvoReferenceToolView.Accent, look.AlternateTrack.Color);
    }

    public static TheoryData<DivuvoToolSelection, string, string, bool, bool> Lines => new()
    {
        // Placed of the most that may be, the fuse and impact notices; a tool without a limit; the remote bombs' counts.
        { DivuvoToolSelection.FuseBomb, "0/64", "AUTO FUSE · NO MANUAL TIMER", true, false },
        { DivuvoToolSelection.ContactBomb, "0/64", "AUTO IMPACT · NO REMOTE", false, true },
        { DivuvoToolSelection.TriggerBomb, "RC 0 · FIRE 0", "EMPTY", false, false },
        { DivuvoToolSelection.Scrub, "∞", "READY", false, false },
    };

    /// <summary>The usage and status words the host gives the panel, and the notices it asks for, for the tool in hand.</summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void TheHostSaysHowManyArePlacedAndWhatTheToolIsReadyFor(DivuvoToolSelection tool, string usage, string status, bool timer, bool impact)
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, tool);
        DivuvoHudToolContextState state = view.CurrentState;
        Assert.Equal((usage, status, timer, impact), (state.UsageLabel, state.StatusLabel, state.ShowTimerUnavailable, state.ShowImpactUnavailable));
        Assert.Equal(DivuvoHost.IsAttachmentTool(tool), state.ShowRemove);
        Assert.Equal((Divuvo.UI.DivuvoUiToolIconId)(int)tool, state.ToolId);
    }

    /// <summary>A user pause: the panel says to resume; unpaused it says nothing again.</summary>
    [Fact]
    public void APausedGameAsksToResume()
    {
        using var harness = new HostHarness();
        DivuvoHudToolContextView view = Open(harness, DivuvoToolSelection.Scrub);
        harness.Host.ToggleUserPause();
        harness.RunUntilHudShows(() => view.CurrentState.StatusLabel == "RESUME TO USE", "the pause on the panel");
        Assert.Equal(ReferenceControlText.T("Сними паузу"), view.StatusLabel!.Text);
        harness.Host.ToggleUserPause();
        harness.RunUntilHudShows(() => view.CurrentState.StatusLabel == "READY", "the game running again");
        Assert.False(view.StatusLabel.GameObject.ActiveSelf, "a ready tool's status line is empty and hidden");
    }

    private static DivuvoHudToolContextView Open(HostHarness harness, DivuvoToolSelection tool)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudView hud = harness.RunUntilHudUp();
        harness.Host.SelectTool(tool);
        Assert.Equal(tool, harness.Host.WorldToolInput!.SelectedTool);
        hud.ShowContext(DivuvoHudContextPanel.ToolAction);
        harness.RunUntilHudShows(() => hud.ContextPanel == DivuvoHudContextPanel.ToolAction && hud.ToolContextView!.CurrentState.ToolLabel is { Length: > 0 },
            "the tool's panel open");
        return hud.ToolContextView!;
    }
}
