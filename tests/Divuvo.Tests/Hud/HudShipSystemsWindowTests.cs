using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Divuvo.Tests.Hud;

/// <summary>The ship's systems on the second face of ship control, in the running game with the mouse: a switch
/// slot turns its control on and off in the library, and a push button sends its pressed value while held and its
/// released value exactly once, however the hold ends; a lamp switched by hand puts the helm's lights in manual.</summary>
[Collection("ShipDataStatics")]
public sealed class HudShipSystemsWindowTests
{
    [HostWindowFact]
    public void ThePlayerSwitchesALampSwitchFromTheSystemsFace()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.SpeedScale!);
        harness.App.RunFrame();
        DivuvoHudShipControlView helm = hud.ShipControlView!;
        pointer.Click(helm.SystemsButton!);
        harness.RunUntil(() => helm.SystemsExpanded && helm.CurrentState.SystemCount > 0, "the helm's systems shown");
        Assert.True(helm.SystemsExpanded);
        Assert.True(helm.CurrentState.SystemCount > 0, "the galleon's lamp switches are systems");

        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        DivuvoHudShipSystemSlotView slot = helm.SystemSlots[0];
        Assert.True(slot.Button!.GameObject.ActiveInHierarchy);
        Assert.Equal(DivuvoHudShipSystemControlKind.Toggle, slot.CurrentState.ControlKind);
        int index = slot.CurrentState.SourceIndex;
        foreach (int _ in new[] { 1, 2 })
        {
            bool wasOn = native.ElectricalControlStates[index].BooleanState != 0;
            pointer.Click(slot.Button);
            harness.RunUntil(() => native.ElectricalControlStates[index].BooleanState != 0 == !wasOn && slot.CurrentState.IsActive == !wasOn, "the lamp switched");
            Assert.Equal(!wasOn, native.ElectricalControlStates[index].BooleanState != 0);
            Assert.Equal(!wasOn, slot.CurrentState.IsActive);
        }

        Assert.Equal("1 / " + helm.QaSystemPageCount, helm.SystemPageLabel!.Text);
        window.Shot("systems.png");

        // A lamp switched by hand leaves no lights mode current: the panel says so, no check mark stands and all three
        // keys are offered, the reported one too; Auto gives the lamps back to the daylight.
        harness.RunUntil(() => helm.CurrentState.LightsManualOverride && helm.LightsStateLabel!.Text == "MANUAL", "the lights left to the hand");
        Assert.True(helm.CurrentState.LightsManualOverride);
        Assert.Equal("MANUAL", helm.LightsStateLabel!.Text);
        Assert.All(helm.LightsModeButtons.ToArray(), key => Assert.True(key.Interactable));
        Assert.All(helm.ReferencePresentation!.LightChecks.ToArray(), check => Assert.False(check!.GameObject.ActiveSelf));
        window.Shot("lights-manual.png");
        pointer.Click(helm.LightsModeButtons[(int)DivuvoHudShipLightsMode.Automatic]);
        harness.RunUntil(() => !helm.CurrentState.LightsManualOverride && helm.LightsStateLabel!.Text == "AUTO", "the lights given back to the daylight");
        Assert.False(helm.CurrentState.LightsManualOverride);
        Assert.Equal("AUTO", helm.LightsStateLabel.Text);
        Assert.False(helm.LightsModeButtons[(int)DivuvoHudShipLightsMode.Automatic].Interactable);
        Assert.True(helm.ReferencePresentation!.LightChecks[(int)DivuvoHudShipLightsMode.Automatic]!.GameObject.ActiveSelf);

        // The same key goes back to the helm and again to the systems; Escape closes the panel on the systems face too.
        pointer.Click(helm.SystemsButton!);
        Assert.False(helm.SystemsExpanded);
        pointer.Click(helm.SystemsButton!);
        Assert.True(helm.SystemsExpanded);
        pointer.PressKey(KeyboardKey.Escape);
        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.False(helm.SystemsExpanded);
        Assert.Equal(AppState.Running, host.State);
    }

    // A paused game still shows the ship at the helm: its systems, lights and speed stand, only nothing takes a press
    // and the helm says the controls are unavailable; playing again, the same systems take presses.
    [HostWindowFact]
    public void APausedGamesHelmStillShowsTheShipsSystemsWithTheirKeysAtRest()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        harness.RunUntil(() => host.BuildTemplateShipControlState().SystemCount > 0, "the galleon's systems at the helm");
        DivuvoHudShipControlState playing = host.BuildTemplateShipControlState();
        host.ToggleUserPause();
        harness.RunUntil(() => !host.BuildTemplateShipControlState().ControlsAvailable, "the paused helm's controls off");
        DivuvoHudShipControlState paused = host.BuildTemplateShipControlState();
        Assert.Equal(playing.SystemCount, paused.SystemCount);
        Assert.True(paused.LightsAvailable, "the paused helm lost its lights");
        Assert.False(paused.SpeedUnavailable, "the paused helm lost its speed");
        Assert.DoesNotContain(paused.Systems.Take(paused.SystemCount), system => system.Interactable);
        Assert.NotEqual(string.Empty, paused.TelegraphUnavailableReason);

        host.ToggleUserPause();
        harness.RunUntil(() => host.BuildTemplateShipControlState().ControlsAvailable, "the helm's controls back");
        DivuvoHudShipControlState again = host.BuildTemplateShipControlState();
        Assert.Contains(again.Systems.Take(again.SystemCount), system => system.Interactable);
    }

    // The helm says why it cannot be worked: the first visible engine telegraph of the selected ship decides, and
    // only one of whole steps from -5 to 5, still the control the host bound to, drives the helm (its requested value
    // read in steps); without one the step is the telemetry's.
    [Theory]
    [InlineData("none", "NO THROTTLE", false, false, 0)]
    [InlineData("other ship", "NO THROTTLE", false, false, 0)]
    [InlineData("hidden", "NO THROTTLE", false, false, 0)]
    [InlineData("tenths", "ENGINE CONTROL NOT SUPPORTED", false, false, 0)]
    [InlineData("moved", "CONNECTING ENGINE CONTROL", true, false, -3)]
    [InlineData("off", "ENGINE CONTROL DISABLED", true, false, -3)]
    [InlineData("unpowered", "ENGINE HAS NO POWER", true, false, -3)]
    [InlineData("working", "", true, true, -3)]
    public void TheHelmSaysWhyItCannotBeWorked(string telegraph, string reason, bool usable, bool available, int step)
    {
        const uint ship = 1;
        var d = new ElectricalControlDescriptor
        {
            ShipId = telegraph == "other ship" ? 0u : ship, ControlId = 7,
            Flags = ElectricalControlFlags.Telegraph | ElectricalControlFlags.Interactive | (telegraph == "hidden" ? ElectricalControlFlags.Hidden : 0),
            MinimumValue = -1f, MaximumValue = 1f, StepValue = telegraph == "tenths" ? 0.1f : 0.2f,
        };
        var state = new ElectricalControlState { Enabled = telegraph == "off" ? 0u : 1u, Powered = telegraph == "unpowered" ? 0u : 1u, RequestedValue = -0.6f };
        ElectricalControlDescriptor[] descriptors = telegraph == "none" ? [] : [d];
        ElectricalControlState[] states = telegraph == "none" ? [] : [state];
        ElectricalControlDescriptor[] bound = telegraph == "moved" ? [d with { ControlId = 8 }] : descriptors;
        string got = "NO THROTTLE";
        Assert.Equal(usable, DivuvoHost.TemplateTelegraph(descriptors, states, bound, ship, out int gotStep, out bool gotAvailable, ref got));
        Assert.Equal((reason, available, step), (got, gotAvailable, gotStep));
    }

    // The helm's revision moves only with what the player sees: a changed slot reading, switch state or lamp mode
    // moves the signature; a slot's bounds, step or pressed value, which the panel does not show, do not.
    [Theory]
    [InlineData("same", false)]
    [InlineData("switch on", true)]
    [InlineData("reading", true)]
    [InlineData("lights on", true)]
    [InlineData("control state moved", true)]
    [InlineData("bounds", false)]
    [InlineData("pressed value", false)]
    public void TheHelmsSignatureFollowsWhatThePlayerSees(string change, bool moves)
    {
        var slot = new DivuvoHudShipSystemState(2, null, "PUMP", "OFF", DivuvoHudShipSystemControlKind.Toggle, true, true, false, 0f, 0f, 1f, 1f, 1f, 0f);
        DivuvoHudShipSystemState changed = change switch
        {
            "switch on" => slot with { IsActive = true },
            "reading" => slot with { ValueLabel = "ON" },
            "bounds" => slot with { MaximumValue = 4f, Step = 0.5f },
            "pressed value" => slot with { PressedValue = 0.5f },
            _ => slot,
        };
        var state = new DivuvoHudShipControlState(0, true, true, "GALLEON", 0, 1.9f, false, "", false, 2, true, false, DivuvoHudShipLightsMode.Automatic, [slot], 1);
        DivuvoHudShipControlState other = state with
        {
            Systems = [changed],
            LightsMode = change == "lights on" ? DivuvoHudShipLightsMode.On : DivuvoHudShipLightsMode.Automatic,
        };
        ElectricalControlState[] controls = [default, default, new ElectricalControlState { StateRevision = 5 }];
        ElectricalControlState[] later = [default, default, new ElectricalControlState { StateRevision = change == "control state moved" ? 6u : 5u }];
        ulong before = DivuvoHost.CalculateTemplateShipControlSignature(state, 7, 3, controls, true);
        ulong after = DivuvoHost.CalculateTemplateShipControlSignature(other, 7, 3, later, true);
        Assert.Equal(moves, before != after);
    }

    // The speed scale's order: the ship's first visible interactive telegraph, taken only when it runs in whole steps
    // from -5 to 5, read in its own steps (halves to even, within -5..5); written even when the control cannot be
    // worked now, and ready only when it is on and powered.
    [Theory]
    [InlineData(-1f, 1f, 0.2f, -0.6f, "working", true, -3)]
    [InlineData(-10f, 10f, 2f, 6f, "working", true, 3)]
    [InlineData(-10f, 10f, 2f, 30f, "working", true, 5)]
    [InlineData(-5f, 5f, 1f, 2.5f, "working", true, 2)]
    [InlineData(-4f, 4f, 1f, 2f, "working", false, 0)]
    [InlineData(-1f, 1f, 0f, 0.4f, "working", false, 0)]
    [InlineData(-1f, 1f, 0.2f, -0.6f, "off", false, -3)]
    [InlineData(-1f, 1f, 0.2f, -0.6f, "unpowered", false, -3)]
    [InlineData(-1f, 1f, 0.2f, -0.6f, "hidden", false, 0)]
    [InlineData(-1f, 1f, 0.2f, -0.6f, "other ship", false, 0)]
    public void TheSpeedScaleTakesItsOrderFromATelegraphOfWholeStepsFromMinusFiveToFive(float minimum, float maximum, float stepValue,
        float requested, string telegraph, bool ready, int order)
    {
        const uint ship = 1;
        var d = new ElectricalControlDescriptor
        {
            ShipId = telegraph == "other ship" ? 0u : ship,
            Flags = ElectricalControlFlags.Telegraph | ElectricalControlFlags.Interactive | (telegraph == "hidden" ? ElectricalControlFlags.Hidden : 0),
            MinimumValue = minimum, MaximumValue = maximum, StepValue = stepValue,
        };
        var state = new ElectricalControlState
        {
            Enabled = telegraph == "off" ? 0u : 1u, Powered = telegraph == "unpowered" ? 0u : 1u, RequestedValue = requested,
        };
        Assert.Equal((ready, order), (DivuvoHost.SpeedScaleTelegraphOrder([d], [state], ship, out int got), got));
    }

    // A ship whose engine telegraph works has no warning line at the helm, and its wheel takes the finger.
    [HostWindowFact]
    public void AWorkingTelegraphLeavesTheHelmWithoutAReason()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.SpeedScale!);
        DivuvoHudShipControlView helm = hud.ShipControlView!;
        harness.RunUntil(() => helm.CurrentState is { ControlsAvailable: true, TelegraphAvailable: true, TelegraphUnavailableReason: "" }
            && helm.CurrentState.VesselName.Length > 0,
            () => $"the tug's helm: now \"{helm.CurrentState.TelegraphUnavailableReason}\" on \"{helm.CurrentState.VesselName}\"");
        DivuvoReferenceHelmView presentation = helm.ReferencePresentation!;
        Assert.False(presentation.Warning!.ActiveSelf, "a working helm shows no warning: " + presentation.WarningLabel!.Text);
        Assert.True(presentation.Arc!.RaycastTarget);
    }

    // A slot without a reading of its own says what it is doing in the player's words.
    [Theory]
    [InlineData(DivuvoHudShipSystemControlKind.Toggle, true, "", "ON")]
    [InlineData(DivuvoHudShipSystemControlKind.Toggle, false, "", "OFF")]
    [InlineData(DivuvoHudShipSystemControlKind.Momentary, true, "", "ACTIVE")]
    [InlineData(DivuvoHudShipSystemControlKind.Momentary, false, "", "READY")]
    [InlineData(DivuvoHudShipSystemControlKind.ReadOnly, true, "", "ACTIVE")]
    [InlineData(DivuvoHudShipSystemControlKind.ReadOnly, false, " ", "STATUS")]
    [InlineData(DivuvoHudShipSystemControlKind.ReadOnly, false, "12 V", "12 V")]
    public void ASlotsValueTextSaysWhatItIsDoing(DivuvoHudShipSystemControlKind kind, bool active, string valueLabel, string expected)
    {
        string before = Divuvo.Localisation.ReferenceUiText.SelectedLanguage;
        Divuvo.Localisation.ReferenceUiText.SetLanguage("en");
        try
        {
            var state = new DivuvoHudShipSystemState(0, null, "PUMP", valueLabel, kind, true, true, active, 0f, 0f, 1f, 1f, 1f, 0f);
            Assert.Equal(expected, DivuvoHudShipSystemSlotView.ValueText(state));
        }
        finally
        {
            Divuvo.Localisation.ReferenceUiText.SetLanguage(before);
        }
    }

    // With a second ship afloat the helm names the one it works after the ship's own name, and its next-ship key,
    // shown only then, hands the helm from one ship to the other.
    [HostWindowFact]
    public void WithASecondShipAfloatTheHelmNamesWhichShipItWorks()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        pointer.Click(hud.SpeedScale!);
        DivuvoHudShipControlView helm = hud.ShipControlView!;
        harness.RunUntil(() => helm.CurrentState is { ControlsAvailable: true } && helm.CurrentState.VesselName.Length > 0, "the tug's helm");
        string name = helm.CurrentState.VesselName;
        Assert.DoesNotContain("/", name);
        Assert.False(helm.NextShipButton!.GameObject.ActiveSelf, "no next-ship key with one ship");

        host.AddSecondaryShip();
        harness.RunUntil(() => helm.CurrentState.VesselName != name, () => "the helm's name with a second ship: \"" + helm.CurrentState.VesselName + "\"");
        Assert.Equal(name + "  /  SHIP 1", helm.CurrentState.VesselName);
        // The helm's next-ship key names the ship in hand and stands where the title stood.
        string ship = Divuvo.Localisation.ReferenceControlText.T("Корабль");
        harness.RunUntil(() => helm.ReferencePresentation!.NextShipLabel!.Text == ship + " 1 / 2", () => "the next-ship key: " + helm.ReferencePresentation!.NextShipLabel!.Text);
        Assert.False(helm.Transform.Find("Title")!.GameObject.ActiveSelf, "the title gives way to the next-ship key");

        // The next-ship key hands the helm to the second ship and back.
        harness.RunUntil(() => helm.NextShipButton.GameObject.ActiveInHierarchy && helm.NextShipButton.Interactable, "the next-ship key");
        Assert.True(helm.CurrentState.HasNextShip);
        pointer.Click(helm.NextShipButton);
        harness.RunUntil(() => helm.CurrentState.SelectedShipId == 1 && helm.ReferencePresentation!.NextShipLabel!.Text == ship + " 2 / 2",
            "the helm working the second ship");
        Assert.NotEqual(name + "  /  SHIP 1", helm.CurrentState.VesselName);
        pointer.Click(helm.NextShipButton);
        harness.RunUntil(() => helm.CurrentState.SelectedShipId == 0, "the helm back on the first ship");
    }

    [HostWindowFact]
    public void APushButtonSendsItsPressedValueWhileHeldAndItsReleasedValueOnceHoweverTheHoldEnds()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, HudPointer pointer) = window;
        var sent = new List<(int Source, float Value)>();
        DivuvoHudShipSystemSlotView slot = Slot((RectTransform)hud.Transform);
        slot.Bind((source, value) => sent.Add((source, value)));
        var horn = new DivuvoHudShipSystemState(7, null, "HORN", string.Empty, DivuvoHudShipSystemControlKind.Momentary, true, true, false,
            0f, 0f, 1f, 1f, 1f, 0f);
        slot.Refresh(horn);
        harness.App.RunFrame();

        // A hold with the mouse; lifting it makes the button's click in the same frame, which must not press again.
        Vector2 centre = HudPointer.Centre(slot.Button!);
        pointer.MoveTo(centre);
        window.Mouse.PressMouse();
        // The frames of this test from here on are the stimulus: the fake clock's time a hold lasts and its release takes.
        harness.App.RunFrames(5);
        Assert.Equal([(7, 1f)], sent);
        window.Mouse.ReleaseMouse();
        harness.App.RunFrames(12);
        Assert.Equal([(7, 1f), (7, 0f)], sent);

        // A hold ends when the slot loses sight of its system (here the system turns unusable).
        window.Mouse.PressMouse();
        harness.App.RunFrames(2);
        slot.Refresh(horn with { Interactable = false });
        harness.App.RunFrames(2);
        window.Mouse.ReleaseMouse();
        // The let-go's frames.
        harness.App.RunFrames(2);
        Assert.Equal([(7, 1f), (7, 0f), (7, 1f), (7, 0f)], sent);

        // A click without a finger (keyboard or screen reader) is a press of 0.12 s of real time.
        slot.Refresh(horn);
        sent.Clear();
        slot.Button!.OnClick.Invoke();
        harness.App.RunFrames(3);
        Assert.Equal([(7, 1f)], sent);
        // The rest of the pulse's 0.12 s on the fake clock, and a frame past it.
        harness.App.RunFrames(8);
        Assert.Equal([(7, 1f), (7, 0f)], sent);

        // A hold and then the slot disabled (its panel closed): released once.
        sent.Clear();
        pointer.MoveTo(centre);
        window.Mouse.PressMouse();
        harness.App.RunFrames(2);
        slot.GameObject.SetActive(false);
        window.Mouse.ReleaseMouse();
        // The let-go's frames.
        harness.App.RunFrames(2);
        Assert.Equal([(7, 1f), (7, 0f)], sent);
    }

    [Theory]
    [InlineData(0.375f, 0f, 0.25f, 0.5f)]
    [InlineData(0.125f, 0f, 0.25f, 0f)]
    [InlineData(0.7f, 0.2f, 0f, 0.7f)]
    [InlineData(-0.85f, -1f, 0.2f, -0.8f)]
    public void ADialSendsValuesOnItsGrid(float moved, float minimum, float step, float expected)
    {
        Assert.Equal(expected, DivuvoHudShipSystemSlotView.Quantise(moved, minimum, step), 5);
    }

    [Theory]
    [InlineData(7, 3, 3)]
    [InlineData(6, 6, 1)]
    [InlineData(0, 6, 1)]
    [InlineData(5, 0, 5)]
    public void SystemsFillPagesOfSlots(int used, int slots, int pages)
    {
        Assert.Equal(pages, DivuvoHudShipControlView.PageCount(used, slots));
    }

    /// <summary>A slot of its own at the middle of the HUD's canvas, out of the host's reach.</summary>
    private static DivuvoHudShipSystemSlotView Slot(RectTransform canvas)
    {
        RectTransform row = RectTransform.Create("Test System Slot", canvas);
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 90f));
        Image background = row.GameObject.AddComponent<Image>();
        Button button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Image Part(string name)
        {
            RectTransform rect = RectTransform.Create(name, row);
            rect.Place(Vector2.Zero, new Vector2(0.1f, 0.1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            Image image = rect.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            return image;
        }

        TextLabel Text(string name) => RectTransform.Create(name, row).GameObject.AddComponent<TextLabel>();
        RectTransform dialRect = RectTransform.Create("Dial", row);
        Slider dial = dialRect.GameObject.AddComponent<Slider>();
        DivuvoHudShipSystemSlotView slot = row.GameObject.AddComponent<DivuvoHudShipSystemSlotView>();
        slot.ConfigureReferences(button, Part("Icon"), Text("Label"), Text("Value"), Part("Active"), dial);
        return slot;
    }
}
