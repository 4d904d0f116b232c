using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;

namespace Divuvo.Tests.Hud;

/// <summary>The selected tool's panel above the bar in the live game: a radius row only for a tool whose brush the
/// player sizes, and the radius it shows written to the step the tool moves by.</summary>
[Collection("ShipDataStatics")]
public sealed class HudToolPanelTests
{
    public static TheoryData<DivuvoToolSelection, bool> RadiusRows => new()
    {
        // The hammer's and the heat ray's brushes are sized by the player.
        { DivuvoToolSelection.Smash, true },
        { DivuvoToolSelection.HeatRay, true },
        { DivuvoToolSelection.WaveDriver, true },
        // The held drag reaches over the whole world from nothing, the tornado's radius starts at nothing: no brush.
        { DivuvoToolSelection.DragHeld, false },
        { DivuvoToolSelection.Tornado, false },
    };

    [Theory]
    [MemberData(nameof(RadiusRows))]
    public void OnlyAToolWithABrushShowsARadiusRow(DivuvoToolSelection tool, bool shown)
    {
        using var harness = new HostHarness();
        OpenPanel panel = Open(harness, tool);
        Assert.Equal(shown, panel.View.CurrentState.ShowRadius);
        Assert.Equal(shown, panel.View.RadiusSlider!.GameObject.ActiveSelf);
        Assert.Equal(shown, panel.View.RadiusLabel!.GameObject.ActiveSelf);
        if (shown)
        {
            Assert.True(panel.View.CurrentState.Radius > 0f, tool + " shows a radius of " + panel.View.CurrentState.Radius);
        }
    }

    public static TheoryData<DivuvoToolSelection, float, float> RadiusSteps => new()
    {
        // A tenth of the tool's range per step; the heat ray and the douser a quarter unit from a quarter up.
        { DivuvoToolSelection.Smash, 0.95f, 0.5f },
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
        OpenPanel panel = Open(harness, tool);
        Assert.Equal(step, panel.View.CurrentState.RadiusStep, 4);
        Assert.Equal(minimum, panel.View.CurrentState.MinimumRadius, 4);
        // The strip above the bar steps the radius of the restorer alone; the others step it in this panel.
        ReferenceToolContextState strip = harness.Host.ReferenceGetHudState().ToolContext;
        Assert.Equal(tool == DivuvoToolSelection.Restorer ? step : 0f, strip.RadiusStep, 4);
    }

    [Fact]
    public void TheRadiusReadsToTheQuarterTheHeatRayStepsBy()
    {
        using var harness = new HostHarness();
        OpenPanel panel = Open(harness, DivuvoToolSelection.HeatRay);
        harness.Host.WorldToolInput!.SetSelectedToolRadius(1.25f);
        harness.RunUntilHudRefreshed();
        string number = 1.25f.ToString("0.##", ReferenceControlText.Culture);
        Assert.Equal(ReferenceControlText.T("Радиус: ") + number, panel.View.RadiusLabel!.Text);
    }

    /// <summary>A brush tool's strip carries the aim key; while aim is on the detonate key is the apply key, which
    /// waits for a target and holds the apply while pressed; the aim key turns it off again. A tool without a precision
    /// brush has no aim key.</summary>
    [Fact]
    public void ABrushToolsStripTurnsPrecisionAimOnAndItsApplyKeyWaitsForATarget()
    {
        using var harness = new HostHarness();
        OpenPanel panel = Open(harness, DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        Engine.UI.Widgets.Button aim = panel.View.RemoveButton!;
        Engine.UI.Widgets.Button apply = panel.View.DetonateButton!;
        Assert.True(aim.GameObject.ActiveSelf);
        Assert.Equal(ReferenceControlText.T("Прицел"), panel.View.RemoveLabel!.Text);
        Assert.False(apply.GameObject.ActiveSelf);

        aim.OnClick.Invoke();
        harness.RunUntilHudShows(() => input.PrecisionAimEnabled, "precision aim on");
        Assert.True(input.PrecisionAimEnabled);
        Assert.Equal(ReferenceControlText.T("Отменить прицел"), panel.View.RemoveLabel.Text);
        Assert.True(apply.GameObject.ActiveSelf);
        Assert.False(apply.Interactable, "the apply key is usable before a target is set");

        // A target on the ship makes it usable; a click on it is no detonation and applies nothing by itself.
        var camera = harness.Host.SceneCamera!.GetView();
        input.MovePrecisionAimTarget(new System.Numerics.Vector2(camera.PixelX + 0.5f * camera.PixelWidth, camera.PixelY + 0.5f * camera.PixelHeight));
        harness.RunUntilHudShows(() => input.PrecisionAimHasTarget, "the aim's target set");
        Assert.True(input.PrecisionAimHasTarget);
        Assert.True(apply.Interactable);
        Assert.Equal(ReferenceControlText.T("Прицел готов"), panel.View.CurrentState.StatusLabel);

        aim.OnClick.Invoke();
        harness.RunUntilHudShows(() => !input.PrecisionAimEnabled, "precision aim off");
        Assert.False(input.PrecisionAimEnabled);
        Assert.False(apply.GameObject.ActiveSelf);

        harness.Host.SelectTool(DivuvoToolSelection.Smash);
        harness.RunUntilHudShows(() => input.SelectedTool == DivuvoToolSelection.Smash, "the hammer picked");
        Assert.False(panel.View.CurrentState.ShowAim);
        Assert.False(aim.GameObject.ActiveSelf);
    }

    /// <summary>The strip's finish key ends what the strip began: the aim is turned off before the strip closes, so no
    /// aim is left on the world behind it.</summary>
    [Fact]
    public void TheFinishKeyEndsTheAimBeforeTheStripCloses()
    {
        using var harness = new HostHarness();
        OpenPanel panel = Open(harness, DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        panel.View.RemoveButton!.OnClick.Invoke();
        harness.RunUntilHudShows(() => input.PrecisionAimEnabled, "precision aim on");
        var camera = harness.Host.SceneCamera!.GetView();
        input.MovePrecisionAimTarget(new System.Numerics.Vector2(camera.PixelX + 0.5f * camera.PixelWidth, camera.PixelY + 0.5f * camera.PixelHeight));
        harness.RunUntilHudShows(() => input.PrecisionAimHasTarget, "the aim's target set");

        panel.View.CloseButton!.OnClick.Invoke();
        harness.RunUntilHudShows(() => !input.PrecisionAimEnabled, "the aim ended by the finish key");
        Assert.False(input.PrecisionAimEnabled);
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    public static TheoryData<DivuvoToolSelection, string> SecondWays => new()
    {
        { DivuvoToolSelection.Move, "Особый режим" },
        { DivuvoToolSelection.Saw, "Фиксировать\nнаправление" },
    };

    /// <summary>A tool that works a second way (the move tool turns, the saw keeps its direction) has its switch on
    /// the strip when the strip is open: the assist strip's toggle is hidden under it, so without the switch the
    /// player could not turn the ship.</summary>
    [Theory]
    [MemberData(nameof(SecondWays))]
    public void AToolsSecondWayIsSwitchedOnAndOffFromItsOpenStrip(DivuvoToolSelection tool, string label)
    {
        using var harness = new HostHarness();
        OpenPanel panel = Open(harness, tool);
        DivuvoWorldToolInput input = harness.Host.WorldToolInput!;
        Engine.UI.Widgets.Button key = panel.View.RemoveButton!;
        harness.RunUntilHudShows(() => key.GameObject.ActiveInHierarchy && key.Interactable, "the switch on the strip");
        Assert.Equal(ReferenceControlText.T(label), panel.View.RemoveLabel!.Text);
        Assert.False(input.AlternateToolActive);
        var plain = key.GameObject.GetComponent<Divuvo.Hud.Widgets.DivuvoHudButtonView>()!.NormalColour;

        key.OnClick.Invoke();
        harness.RunUntilHudShows(() => input.AlternateToolActive, "the second way on");
        Assert.Equal(DivuvoHudToolContextView.AlternateLit, key.GameObject.GetComponent<Divuvo.Hud.Widgets.DivuvoHudButtonView>()!.NormalColour);

        key.OnClick.Invoke();
        harness.RunUntilHudShows(() => !input.AlternateToolActive, "the second way off");
        Assert.Equal(plain, key.GameObject.GetComponent<Divuvo.Hud.Widgets.DivuvoHudButtonView>()!.NormalColour);

        // A tool with no second way shows no switch.
        harness.Host.SelectTool(DivuvoToolSelection.Smash);
        harness.RunUntilHudShows(() => input.SelectedTool == DivuvoToolSelection.Smash, "the hammer picked");
        Assert.False(key.GameObject.ActiveSelf);
    }

    private readonly record struct OpenPanel(DivuvoHudView Hud, DivuvoHudToolContextView View);

    private static OpenPanel Open(HostHarness harness, DivuvoToolSelection tool)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudView hud = harness.RunUntilHudUp();
        harness.Host.SelectTool(tool);
        Assert.Equal(tool, harness.Host.WorldToolInput!.SelectedTool);
        hud.ShowContext(DivuvoHudContextPanel.ToolAction);
        harness.RunUntilHudShows(() => hud.ContextPanel == DivuvoHudContextPanel.ToolAction, "the tool's panel open");
        Assert.Equal(DivuvoHudContextPanel.ToolAction, hud.ContextPanel);
        return new OpenPanel(hud, hud.ToolContextView!);
    }
}
