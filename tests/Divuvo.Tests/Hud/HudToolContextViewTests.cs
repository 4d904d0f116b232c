/*
 * Starts the real HUD in a host harness, then puts recording callbacks on its tool context panel
 * and feeds it states through Refresh. Take does the start-up and hands back the view with its
 * Caught lists; a test then raises clicks or sets the slider and compares what was recorded or
 * painted. States are records, so each case is a base state with a few values changed. Most
 * expected words go through ReferenceControlText.T, the lookup for the presentation's texts, while
 * the panel's own words are checked after that presentation is taken off.
 */
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.UI;

namespace Divuvo.Tests.Hud;

/// <summary>The tool context panel on its own, fed states by hand with its callbacks caught: how it snaps the radius,
/// which controls take a press, what its presses raise, and what the main HUD's presentation on it shows.</summary>
[Collection("ShipDataStatics")]
public sealed class HudToolContextViewTests
{
    /// <summary>
    /// Records what the panel raises. Radii are kept apart from the other calls, so a test can
    /// compare them as numbers and show that a power change did not go out as a radius.
    /// </summary>
    private sealed class Caught
    {
        public readonly List<string> Calls = [];
        public readonly List<float> Radii = [];

        /// <summary>
        /// Arguments are written into the text, so comparing one line checks the callback and its
        /// values together. Each read builds a new set of actions, but they all write to the same
        /// two lists.
        /// </summary>
        public DivuvoHudToolContextActions Actions => new(
            Finish: () => Calls.Add("Finish"),
            StartAim: () => Calls.Add("StartAim"),
            CancelAim: () => Calls.Add("CancelAim"),
            BeginAimApply: () => Calls.Add("BeginAimApply"),
            EndAimApply: canceled => Calls.Add("EndAimApply " + canceled),
            SetAlternate: on => Calls.Add("SetAlternate " + on),
            SetRadius: Radii.Add,
            SetAttachmentPower: (session, slot, generation, power) => Calls.Add($"Power {session} {slot} {generation} {power}"),
            Remove: () => Calls.Add("Remove"),
            CancelRemoveSelection: () => Calls.Add("CancelRemoveSelection"),
            DetonateRemote: () => Calls.Add("DetonateRemote"),
            DetonateAntiMatter: () => Calls.Add("DetonateAntiMatter"));
    }

    /// <summary>
    /// A valid state with the radius inside its range, so both keys have room to move until a test
    /// changes a bound, the radius or the controls.
    /// </summary>
    private static readonly DivuvoHudToolContextState Scrub = new()
    {
        ToolId = DivuvoUiToolIconId.Scrub,
        ToolLabel = "Scrub",
        UsageLabel = "∞",
        StatusLabel = "READY",
        ControlsAvailable = true,
        ShowRadius = true,
        RadiusAvailable = true,
        Radius = 2f,
        MinimumRadius = 1f,
        MaximumRadius = 5f,
        RadiusStep = 0.5f,
    };

    /// <summary>
    /// The columns are the step, the value the slider is set to and the radius expected out. 9 lies
    /// past the maximum of 5 and comes out as 5. With a tenth as the step, 2.04 is 10.4 steps above
    /// 1 and goes to 10, giving 2; 2.06 is 10.6 steps and goes to 11, giving 2.1.
    /// </summary>
    public static TheoryData<float, float, float> Snaps => new()
    {
        // Step 0.5 from 1: 2.2 is 2.4 steps, 2.25 is 2.5 (to the even 2), 2.75 is 3.5 (to the even 4).
        { 0.5f, 2.2f, 2f },
        { 0.5f, 2.25f, 2f },
        { 0.5f, 2.75f, 3f },
        { 0.5f, 9f, 5f },
        // No step of its own: a tenth.
        { 0f, 2.04f, 2f },
        { -1f, 2.06f, 2.1f },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void TheSliderSubmitsItsValueSnappedToTheStepHalvesToEven(float step, float slid, float submitted)
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, Caught caught) = Take(harness);
        view.Refresh(Scrub with { RadiusStep = step });
        view.RadiusSlider!.Value = slid;
        // Just one radius may arrive, so Refresh itself must send none. Comparing to four places
        // leaves room for float rounding in the steps.
        Assert.Equal(submitted, Assert.Single(caught.Radii), 4);
    }

    [Fact]
    public void TheRadiusKeysAndSliderTakeAPressOnlyWithinTheRange()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, Caught caught) = Take(harness);
        // The radius equals the minimum, so − has nowhere to go, while + adds one step: 1 + 0.5 =
        // 1.5.
        view.Refresh(Scrub with { Radius = 1f });
        Assert.False(view.RadiusDecreaseButton!.Interactable, "− at the least radius");
        Assert.True(view.RadiusIncreaseButton!.Interactable);
        view.RadiusIncreaseButton.OnClick.Invoke();
        Assert.Equal(1.5f, Assert.Single(caught.Radii), 4);

        view.Refresh(Scrub with { Radius = 3f, MinimumRadius = 3f, MaximumRadius = 3f });
        Assert.False(view.RadiusSlider!.Interactable, "a range of one value has nothing to slide");
        Assert.False(view.RadiusDecreaseButton.Interactable || view.RadiusIncreaseButton.Interactable);

        // Without the controls nothing is sent, whatever is pressed.
        caught.Radii.Clear();
        view.Refresh(Scrub with { ControlsAvailable = false });
        view.RadiusIncreaseButton.OnClick.Invoke();
        // 4 is within the range and differs from the state's radius of 2, so only the missing
        // controls can explain why nothing is sent.
        view.RadiusSlider.Value = 4f;
        Assert.Empty(caught.Radii);
        Assert.False(view.RadiusSlider.Interactable);
    }

    [Fact]
    public void ARangeBelowItsMinimumIsRefusedOnlyWhileTheRadiusRowShows()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, _) = Take(harness);
        // A good state goes in first, so there is a known one to find in place after the refusal.
        view.Refresh(Scrub);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => view.Refresh(Scrub with { MinimumRadius = 4f, MaximumRadius = 3f }));
        Assert.Equal("state", error.ParamName);
        // The refused state must not be kept, not even in part; records compare by value, so this
        // checks each field.
        Assert.Equal(Scrub, view.CurrentState);
        // The flag must come down although Refresh threw; the next Refresh has to go through as
        // usual.
        Assert.False(view.QaRefreshInProgress);

        view.Refresh(Scrub with { ShowRadius = false, MinimumRadius = 4f, MaximumRadius = 3f });
        // With the row hidden the same bounds are accepted, and the slider's maximum is raised to
        // the minimum: 4, not 3.
        Assert.Equal(4f, view.RadiusSlider!.MaxValue);
        Assert.False(view.RadiusRoot!.GameObject.ActiveSelf);
    }

    /// <summary>A device's power in the radius row: the row's words, the handle the slider writes to, and the rows the
    /// power hides even when they are asked for.</summary>
    [Fact]
    public void APickedDevicesPowerTakesTheRadiusRowAndHidesTheNotices()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, Caught caught) = Take(harness);
        // The notices and the alternate row are asked for on purpose, to show that the power mode
        // overrules them. Session, slot and generation are three different numbers, so swapped
        // arguments would show in the recorded text.
        var power = Scrub with
        {
            ToolId = DivuvoUiToolIconId.FuseBomb, AttachmentPowerMode = true, AttachmentPowerSessionId = 7, AttachmentPowerSlot = 3,
            AttachmentPowerGeneration = 2, Radius = 1.5f, MinimumRadius = 0.25f, MaximumRadius = 2f, RadiusStep = 0.25f,
            ShowTimerUnavailable = true, ShowAlternate = true, ShowRemove = true, RemoveSelectionEnabled = true, RemoveAvailable = true,
            RemoveLabel = "REMOVE\nDEVICE",
        };
        view.Refresh(power);
        Assert.False(view.TimerRoot!.GameObject.ActiveSelf);
        Assert.False(view.AlternateRoot!.GameObject.ActiveSelf);
        Assert.Equal(ReferenceControlText.T("Мощность ×") + "1.5", view.RadiusLabel!.Text);
        Assert.Equal(ReferenceControlText.T("Мощность выбранного устройства"), view.UsageLabel!.Text);
        Assert.Equal(ReferenceControlText.T("Удалить устройство"), view.RemoveLabel!.Text);
        Assert.True(view.ReferencePresentation!.DetailsExpanded, "a picked device opens the details");
        // One step up from 1.5 is 1.75, and it goes to SetAttachmentPower with the device's handle
        // instead of to SetRadius.
        view.RadiusIncreaseButton!.OnClick.Invoke();
        Assert.Equal("Power 7 3 2 1.75", Assert.Single(caught.Calls));
        Assert.Empty(caught.Radii);

        // Without the presentation the panel's own words show, with the power's decimal point in every language.
        view.ConfigureReferencePresentation(null);
        view.Refresh(power with { Radius = 1.25f });
        Assert.Equal("POWER x1.25", view.RadiusLabel.Text);
        // The row starts at this anchor only while it holds a power. Going back to a plain radius
        // must move it off again, or the radius row would keep the power's layout.
        Assert.Equal(DivuvoHudToolContextView.PowerLayoutMinimum, view.RadiusRoot!.AnchorMin.X);
        view.Refresh(Scrub);
        Assert.NotEqual(DivuvoHudToolContextView.PowerLayoutMinimum, view.RadiusRoot.AnchorMin.X);
        // The radius follows the current culture's decimal sign, unlike the power above; the
        // format drops empty decimals, so 2 reads as RADIUS 2.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "RADIUS {0:0.##}", 2f), view.RadiusLabel.Text);
    }

    /// <summary>
    /// Pairs each mode with the name Caught records for it, so firing the other mode's charges
    /// fails the test.
    /// </summary>
    public static TheoryData<DivuvoHudToolDetonationMode, string> Detonations => new()
    {
        { DivuvoHudToolDetonationMode.Remote, "DetonateRemote" },
        { DivuvoHudToolDetonationMode.AntiMatter, "DetonateAntiMatter" },
    };

    [Theory]
    [MemberData(nameof(Detonations))]
    public void TheDetonateKeyFiresItsModesChargesOnlyWhenThereAreAny(DivuvoHudToolDetonationMode mode, string call)
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, Caught caught) = Take(harness);
        // No count is given, so it starts at 0 with nothing to detonate.
        var bomb = new DivuvoHudToolContextState
        {
            ToolId = mode == DivuvoHudToolDetonationMode.Remote ? DivuvoUiToolIconId.TriggerBomb : DivuvoUiToolIconId.VoidBomb,
            ToolLabel = "Bomb", ControlsAvailable = true, DetonationMode = mode, ShowRemove = true,
        };
        view.Refresh(bomb);
        Assert.False(view.DetonateButton!.Interactable);
        // The click event is raised directly on the greyed key, and still no callback may run.
        view.DetonateButton.OnClick.Invoke();
        Assert.Empty(caught.Calls);
        Assert.Equal(ReferenceControlText.T("Сначала установи объект"), view.StatusLabel!.Text);

        view.Refresh(bomb with { DetonationCount = 2, DetonateAvailable = true });
        Assert.True(view.DetonateButton.Interactable);
        Assert.Equal(ReferenceControlText.T("Взорвать") + " · 2", view.DetonateLabel!.Text);
        Assert.Equal(ReferenceControlText.T("Установлено: ") + "2", view.UsageLabel!.Text);
        view.DetonateButton.OnClick.Invoke();
        // The list was never cleared, so the single entry also shows that the earlier press on the
        // greyed key left nothing behind.
        Assert.Equal(call, Assert.Single(caught.Calls));

        // Fired: the tool may be placed again, until another tool is picked.
        view.Refresh(bomb);
        // This state equals the first one, yet the words differ: the panel remembers that its key
        // was fired. Showing another tool in between drops that memory, which the last check
        // proves.
        Assert.Equal(ReferenceControlText.T("Можно установить снова"), view.StatusLabel.Text);
        view.Refresh(bomb with { ToolId = DivuvoUiToolIconId.Smash, DetonationMode = DivuvoHudToolDetonationMode.None, ShowRemove = false });
        Assert.False(view.DetonateButton.GameObject.ActiveSelf, "no detonate key for a tool without charges or aim");
        view.Refresh(bomb);
        Assert.Equal(ReferenceControlText.T("Сначала установи объект"), view.StatusLabel.Text);
    }

    /// <summary>While aiming without a target the alternate row cancels the aim even without the controls, the status
    /// asks for a spot, and the apply key waits for leave to apply.</summary>
    [Fact]
    public void WhileAimingTheAlternateRowCancelsAndTheStatusAsksForASpot()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, Caught caught) = Take(harness);
        // ControlsAvailable is left false throughout, so what can be pressed here is allowed by
        // the aim alone.
        var aiming = new DivuvoHudToolContextState
        {
            ToolId = DivuvoUiToolIconId.HeatRay, ToolLabel = "Heat", PrecisionAimAvailable = true, PrecisionAimEnabled = true,
        };
        view.Refresh(aiming);
        Assert.True(view.AlternateRoot!.GameObject.ActiveSelf);
        Assert.True(view.AlternateButton!.Interactable);
        Assert.False(view.DetonateButton!.Interactable);
        Assert.Equal(ReferenceControlText.T("Укажи точку"), view.StatusLabel!.Text);
        view.AlternateButton.OnClick.Invoke();
        view.DetonateButton.OnClick.Invoke();
        // Both keys were pressed but one call came out, so the detonate key neither starts an aim
        // nor applies one without a target.
        Assert.Equal("CancelAim", Assert.Single(caught.Calls));

        // The target changes the status words, and the leave to apply frees the key, still without
        // the controls.
        view.Refresh(aiming with { PrecisionAimHasTarget = true, PrecisionAimCanApply = true });
        Assert.True(view.DetonateButton.Interactable);
        Assert.Equal(ReferenceControlText.T("Прицел готов"), view.StatusLabel.Text);
        // A pause wins over the aim on the status line.
        view.Refresh(aiming with { StatusLabel = "RESUME TO USE" });
        Assert.Equal(ReferenceControlText.T("Сними паузу"), view.StatusLabel.Text);

        // Hidden while aiming and choosing a device: neither outlives the panel.
        caught.Calls.Clear();
        // The aim and the device selection are both on, so hiding the panel has two things to call
        // off.
        view.Refresh(aiming with { RemoveSelectionEnabled = true });
        view.GameObject.SetActive(false);
        // The comparison includes the order: the aim is cancelled first, then the selection.
        Assert.Equal(["CancelAim", "CancelRemoveSelection"], caught.Calls);
    }

    [Fact]
    public void AnEquivalentStatePaintsNothingButACountChangeRepaints()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, _) = Take(harness);
        var bomb = new DivuvoHudToolContextState { ToolId = DivuvoUiToolIconId.TriggerBomb, ToolLabel = "Bomb", ControlsAvailable = true, DetonationMode = DivuvoHudToolDetonationMode.Remote };
        view.Refresh(bomb);
        // A mark written over the painted label: any repaint would replace it, so finding it again
        // proves that Refresh skipped the painting.
        view.DetonateLabel!.Text = "scribble";
        // An empty with makes a new object holding the same values, so the panel must compare
        // states by value and not by reference.
        view.Refresh(bomb with { });
        Assert.Equal("scribble", view.DetonateLabel.Text);
        // The count alone is enough to repaint, even though the key still cannot be used.
        view.Refresh(bomb with { DetonationCount = 1 });
        Assert.Equal(ReferenceControlText.T("Взорвать") + " · 1", view.DetonateLabel.Text);
    }

    /// <summary>The action column: a bomb with only its detonate key is laid out compact; the rows are at least 92
    /// units at the text scale.</summary>
    [Fact]
    public void ABombWithOnlyItsDetonateKeyGetsTheCompactLayout()
    {
        using var harness = new HostHarness();
        (DivuvoHudToolContextView view, _) = Take(harness);
        DivuvoReferenceToolView look = view.ReferencePresentation!;
        // ShowRemove is set, yet the remove key stays out of the column until the details are
        // opened.
        view.Refresh(new DivuvoHudToolContextState { ToolId = DivuvoUiToolIconId.TriggerBomb, ToolLabel = "Bomb", DetonationMode = DivuvoHudToolDetonationMode.Remote, ShowRemove = true });
        var scroll = (Engine.UI.RectTransform)look.ActionScroll!.Transform;
        // Compact, the column keeps only the upper band, 0.51 to 0.71, and the status line takes
        // 0.29 to 0.49 beneath it. With two rows the column spans both bands, 0.29 to 0.71.
        Assert.Equal((0.51f, 0.71f), (scroll.AnchorMin.Y, scroll.AnchorMax.Y));
        Assert.Equal((0.29f, 0.49f), (view.StatusLabel!.RectTransform.AnchorMin.Y, view.StatusLabel.RectTransform.AnchorMax.Y));
        Assert.True(look.QaRowHeight >= 92f * ReferenceUiText.TextScale);

        // Opened details bring the remove key in: two rows, the full column.
        look.ToggleDetails();
        Assert.True(view.RemoveButton!.GameObject.ActiveSelf);
        Assert.Equal((0.29f, 0.71f), (scroll.AnchorMin.Y, scroll.AnchorMax.Y));
        // The second row sits one row height and one gap below the first; going down is negative.
        Assert.Equal(-(look.QaRowHeight + DivuvoReferenceToolView.RowGap), ((Engine.UI.RectTransform)view.RemoveButton.Transform).AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Starts the game, waits for the HUD, opens the tool panel and only then binds the callbacks,
    /// so nothing raised during start-up lands in the lists. It throws through its assertion, with
    /// the host's error text, if the game does not get running.
    /// </summary>
    private static (DivuvoHudToolContextView View, Caught Caught) Take(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudView hud = harness.RunUntilHudUp();
        // The host pushes its own state into the open panel in a frame; the tests run none after this.
        hud.ShowContext(DivuvoHudContextPanel.ToolAction);
        // The panel has to be active before it is used: a key's row must be able to show, and
        // hiding the panel later must be a real change.
        harness.RunUntilHudShows(() => hud.ToolContextView!.GameObject.ActiveInHierarchy, "the panel up");
        var caught = new Caught();
        hud.ToolContextView!.Bind(caught.Actions);
        return (hud.ToolContextView, caught);
    }
}
