using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The ship control panel of the running game's HUD and the helm presentation on it, driven with states of
/// its own while the panel is closed (the host fills it only while it is open): the detent keys' tones and presses,
/// the wheel's order, the warning line, the lights' check marks and the system rows, all in the player's language.</summary>
[Collection("ShipDataStatics")]
public sealed class HelmPresentationWindowTests
{
    private static readonly DivuvoHudShipSystemState[] Systems =
    [
        System(0, "PUMP", DivuvoHudShipSystemControlKind.Toggle, active: true),
        System(1, "MAIN DYNAMO", DivuvoHudShipSystemControlKind.Toggle, active: false),
        System(2, "BILGE PROBE", DivuvoHudShipSystemControlKind.ReadOnly, active: true),
        System(3, "HORN", DivuvoHudShipSystemControlKind.Momentary, active: false),
        System(4, "RUDDER TRIM", DivuvoHudShipSystemControlKind.Continuous, active: true),
        System(5, "SEALED DOOR", DivuvoHudShipSystemControlKind.Toggle, active: false),
        System(6, "LIGHTS", DivuvoHudShipSystemControlKind.Toggle, active: true),
    ];

    [HostWindowFact]
    public void TheHelmShowsTheStateItIsGivenInThePlayersWordsAndSendsOnlyWhatItMay()
    {
        using var window = new HudWindow();
        (HostHarness harness, _, DivuvoHudView hud, _) = window;
        string before = ReferenceUiText.SelectedLanguage;
        ReferenceUiText.SetLanguage("en");
        try
        {
            DivuvoHudShipControlView panel = hud.ShipControlView!;
            DivuvoReferenceHelmView helm = panel.ReferencePresentation!;
            Assert.NotEqual(DivuvoHudContextPanel.ShipControl, hud.ContextPanel);
            var sent = new List<int>();
            panel.Bind(new DivuvoHudShipControlActions(SetTelegraphStep: sent.Add));
            ReadOnlySpan<Button> keys = panel.TelegraphButtons;

            // At stop: the stop key wears the alarm tone and takes no press, the other ten the base tone; the speed
            // stands in tenths, halves to even, with the language's unit; no warning; the On lamp checked.
            panel.Refresh(State(1, step: 0, systems: Systems, count: Systems.Length));
            Assert.False(keys[5].Interactable);
            UiColor stopAtStop = keys[5].Colors.NormalColor;
            for (int k = 0; k < keys.Length; k++)
            {
                Assert.Equal(k != 5, keys[k].Interactable);
                Assert.True(k == 5 || keys[k].Colors.NormalColor == keys[0].Colors.NormalColor, "detent " + (k - 5) + " not in the base tone");
            }

            Assert.Equal("2.2 kn", panel.SpeedLabel!.Text);
            Assert.False(panel.TelegraphValueLabel!.GameObject.ActiveSelf, "the wheel shows the order itself");
            Assert.Equal("STOP", panel.TelegraphValueLabel.Text);
            Assert.False(helm.Warning!.ActiveSelf);
            Assert.Equal([false, true, false], helm.LightChecks.ToArray().Select(check => check!.GameObject.ActiveSelf));
            Assert.Equal(["Auto", "On", "Off"], helm.LightLabels.ToArray().Select(label => label!.Text));
            Assert.True(helm.Arc!.QaSelectedStep == 0 && !helm.Arc.QaCompactPreview);

            // At ahead 3: the stop key in its fixed dark red, the +3 key lit; a press on +3 sends nothing, on +1 the
            // order with the choice's cue.
            panel.Refresh(State(2, step: 3, systems: Systems, count: Systems.Length));
            Assert.NotEqual(stopAtStop, keys[5].Colors.NormalColor);
            Assert.NotEqual(keys[0].Colors.NormalColor, keys[8].Colors.NormalColor);
            Assert.NotEqual(keys[5].Colors.NormalColor, keys[8].Colors.NormalColor);
            Assert.Equal("<color=#00DBF0>3</color> ›", panel.TelegraphValueLabel.Text);
            Assert.Equal(3, helm.Arc.QaSelectedStep);
            DivuvoUiFeedbackOutput.Reset();
            keys[8].OnClick.Invoke();
            keys[6].OnClick.Invoke();
            Assert.Equal([1], sent);
            Assert.Equal(1, DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select));

            // The wheel's road: out of range nothing, the order in force again is still sent.
            panel.SubmitTelegraphStep(6);
            panel.SubmitTelegraphStep(3);
            Assert.Equal([1, 3], sent);

            // Systems: the first page's five rows in the player's words, switches with their track and knob, the pager
            // for the second page; a ship without systems says so.
            panel.SetSystemsExpanded(true);
            ReadOnlySpan<DivuvoHudShipSystemSlotView> slots = panel.SystemSlots;
            Assert.Equal(["Pump", "Generator", "BILGE PROBE", "Horn"], slots[..4].ToArray().Select(slot => slot.Label!.Text));
            Assert.Equal(["On", "Off", "Active", "Hold"], slots[..4].ToArray().Select(slot => slot.ValueLabel!.Text));
            Assert.True(helm.ToggleTracks[0]!.GameObject.ActiveSelf && helm.ToggleTracks[0]!.Color == DivuvoReferenceHelmView.Accent);
            Assert.Equal(new Vector2(0.54f, 0.1f), helm.ToggleThumbs[0]!.RectTransform.AnchorMin);
            Assert.Equal(new Vector2(0.06f, 0.1f), helm.ToggleThumbs[1]!.RectTransform.AnchorMin);
            Assert.False(helm.ToggleTracks[2]!.GameObject.ActiveSelf, "a reading has no switch");
            Assert.True(helm.Pager!.ActiveSelf);
            Assert.False(helm.EmptySystems!.GameObject.ActiveSelf);
            Assert.Equal("Systems", panel.Transform.Find("Title")!.GetComponent<Engine.UI.Text.TextLabel>()!.Text);
            Assert.Equal("Helm", panel.SystemsButton!.GameObject.GetComponentInChildren<Engine.UI.Text.TextLabel>(true)!.Text);
            panel.Refresh(State(3, step: 3));
            Assert.True(helm.EmptySystems.GameObject.ActiveSelf);
            Assert.Equal("No systems available on this ship", helm.EmptySystems.Text);
            Assert.False(helm.Pager.ActiveSelf);
            panel.SetSystemsExpanded(false);

            // A ship without lamps: no lights key takes a press, and no label is darkened for a lit key.
            panel.Refresh(State(3, step: 3) with { Revision = 4, LightsAvailable = false });
            Assert.All(panel.LightsModeButtons.ToArray(), key => Assert.False(key.Interactable));
            Assert.All(helm.LightLabels.ToArray(), label => Assert.Equal(UiColor.White, label!.Color));
            Assert.Equal("UNAVAILABLE", panel.LightsStateLabel!.Text);

            // Unavailable helms: every detent greyed and shut, the wheel faded and the warning saying why; the wheel's
            // road gives only the refusal's cue.
            foreach ((bool controls, string reason, string line) in new[]
            {
                (false, "CONTROLS UNAVAILABLE", "Controls temporarily unavailable"),
                (true, "ENGINE HAS NO POWER", "Engine has no power"),
                (true, "CONNECTING ENGINE CONTROL", "Engine unavailable"),
            })
            {
                panel.Refresh(State(4 + (ulong)line.Length, controls: controls, telegraph: false, step: -2, reason: reason));
                Assert.All(keys.ToArray(), key => Assert.False(key.Interactable));
                Assert.True(helm.Warning.ActiveSelf);
                Assert.Equal(line, helm.WarningLabel!.Text);
                DivuvoUiFeedbackOutput.Reset();
                panel.SubmitTelegraphStep(2);
                Assert.Equal((1, 0), (DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Unavailable), DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Select)));
                Assert.Equal([1, 3], sent);
            }

            harness.App.RunFrame();
        }
        finally
        {
            ReferenceUiText.SetLanguage(before);
        }
    }

    // Why the helm cannot be worked, as a source text: the resting controls first, then the engine's own reason by
    // its words; a reason of no such words is shown as it is.
    [Theory]
    [InlineData(false, "ENGINE HAS NO POWER", "Управление временно недоступно")]
    [InlineData(true, "ENGINE HAS NO POWER", "Нет питания двигателя")]
    [InlineData(true, "ENGINE CONTROL DISABLED", "Двигатель недоступен")]
    [InlineData(true, "NO CONTROL", "Управление двигателем недоступно")]
    [InlineData(true, "", "Ход недоступен")]
    [InlineData(true, "NO THROTTLE", "NO THROTTLE")]
    public void TheWarningSaysWhyTheHelmCannotBeWorked(bool controls, string reason, string source)
    {
        Assert.Equal(source, DivuvoReferenceHelmView.DescribeUnavailable(State(1, controls: controls, telegraph: false, reason: reason)));
    }

    private static DivuvoHudShipSystemState System(int source, string label, DivuvoHudShipSystemControlKind kind, bool active) =>
        new(source, null, label, string.Empty, kind, true, true, active, active ? 1f : 0f, 0f, 1f, 0.25f, 1f, 0f);

    private static DivuvoHudShipControlState State(ulong revision, bool controls = true, bool telegraph = true, int step = 0, string reason = "",
        DivuvoHudShipSystemState[]? systems = null, int count = 0) =>
        new(revision, controls, telegraph, "GALLEON", 0, 2.25f, false, reason, false, step, true, false, DivuvoHudShipLightsMode.On, systems ?? [], count);
}
