/*
 * Boots a host, takes its environment view and checks what that view and its physical-settings
 * view show, allow, refuse and call back after a Refresh. Panel() hands each test a live harness,
 * the view and an idle state; a test derives its own state from that one with a with expression,
 * or asks the host to build a fresh one. Refresh has to come before the checks, because labels and
 * buttons are read as the last accepted state painted them. Each test disposes its harness through
 * using, and the shared xUnit collection keeps these tests from running in parallel with others of
 * that collection.
 */
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Hud;

/// <summary>The environment panel checks the state before it keeps it, says on each event key why it takes a press
/// or not, and paints and answers the presentation settings' rows from the settings' own state.</summary>
[Collection("ShipDataStatics")]
public sealed class EnvironmentPanelStateTests
{
    /// <summary>
    /// Runs the host until the game is running and its HUD is up, since the environment view is
    /// taken from that HUD. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (HostHarness Harness, DivuvoHudEnvironmentView Panel, DivuvoHudEnvironmentState Idle) Panel()
    {
        var harness = new HostHarness(frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHudEnvironmentView panel = harness.RunUntilHudUp().EnvironmentView!;
        // Starts from the host's own template and pins the flags the cases vary, so a case differs
        // from idle only by its own change. The fields not named here, such as SafeSettings and
        // OceanTextureCount, keep the template's values. The time 0.5 lies in the middle of the
        // accepted 0..1 range.
        DivuvoHudEnvironmentState idle = harness.Host.BuildTemplateEnvironmentState(false) with
        {
            ControlsAvailable = true,
            HasPendingConfiguration = false,
            PresetCommandsAvailable = true,
            EnvironmentEventBusy = false,
            PendingEvent = DivuvoHudEnvironmentEvent.None,
            StormActive = false,
            RogueWaveActive = false,
            TsunamiActive = false,
            ManualEventsAvailable = true,
            HasPlayerFacingShip = true,
            StormReady = true,
            TimeOfDay = 0.5f,
        };
        return (harness, panel, idle);
    }

    /// <summary>
    /// Builds a settings state in which only the draft and four flags vary; the other two setting
    /// values are both Golden. The unapplied flag is not worked out from the draft, so a caller
    /// that passes a changed draft and wants it to count as unapplied must say so itself.
    /// </summary>
    private static DivuvoSafePresentationSettingsUiState Safe(DivuvoSafePresentationSettingsValue draft, bool persisted = false, bool edit = true,
        bool apply = true, bool unapplied = false) =>
        new(2, draft, DivuvoSafePresentationSettingsValue.Golden, DivuvoSafePresentationSettingsValue.Golden, persisted, edit, apply, unapplied, true, true, string.Empty);

    /// <summary>
    /// Labels and press flags run in the order storm, rogue wave, tsunami. The cases also fix which
    /// reason wins: a missing ship beats a busy event, and a busy event beats a storm that is not
    /// ready, so that case reads WAIT EVENT and not WAIT. ACTIVE and PENDING belong to their own
    /// key alone: with the storm running and a rogue wave asked for, the tsunami key still reads
    /// READY and takes a press.
    /// </summary>
    public static TheoryData<string, Func<DivuvoHudEnvironmentState, DivuvoHudEnvironmentState>, string[], bool[]> EventStates() => new()
    {
        { "storm not ready", s => s with { StormReady = false }, ["WAIT", "READY", "READY"], [false, true, true] },
        { "no ship comes ahead of a busy event", s => s with { HasPlayerFacingShip = false, EnvironmentEventBusy = true, ManualEventsAvailable = false },
            ["NO SHIP", "NO SHIP", "NO SHIP"], [false, false, false] },
        { "another event under way", s => s with { EnvironmentEventBusy = true, ManualEventsAvailable = false, StormReady = false },
            ["WAIT EVENT", "WAIT EVENT", "WAIT EVENT"], [false, false, false] },
        { "storm running, big wave asked for", s => s with { StormActive = true, PendingEvent = DivuvoHudEnvironmentEvent.RogueWave },
            ["ACTIVE", "PENDING", "READY"], [false, false, true] },
        { "controls off", s => s with { ControlsAvailable = false }, ["UNAVAILABLE", "UNAVAILABLE", "UNAVAILABLE"], [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(EventStates))]
    public void EachEventKeySaysWhyItTakesAPressOrNot(string what, Func<DivuvoHudEnvironmentState, DivuvoHudEnvironmentState> change, string[] labels,
        bool[] interactable)
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, DivuvoHudEnvironmentState idle) = Panel();
        using (harness)
        {
            // The template's keys wear the world panel's cards, which keep their own words: the panel's word for a
            // key of its own is read from the same rule its repaint uses.
            DivuvoHudEnvironmentState state = change(idle);
            // The buttons' Interactable is painted by this call, while EventLabel in the loop
            // works from the state it is given.
            panel.Refresh(state);
            // This order must match the tables in EventStates and the panel's EventButtons,
            // because one index reads all of them.
            DivuvoHudEnvironmentEvent[] events = [DivuvoHudEnvironmentEvent.Storm, DivuvoHudEnvironmentEvent.RogueWave, DivuvoHudEnvironmentEvent.Tsunami];
            for (int i = 0; i < DivuvoHudEnvironmentView.EventCount; i++)
            {
                // The case name and index stand on both sides, so they cannot fail the comparison;
                // they are there to name the case and the key in the failure message.
                Assert.Equal((what, i, labels[i], interactable[i]),
                    (what, i, DivuvoHudEnvironmentView.EventLabel(events[i], state), panel.EventButtons[i].Interactable));
            }
        }
    }

    /// <summary>
    /// The rule gives WAIT for a storm that is not ready, as the first case of EventStates shows.
    /// The same change is made here, but the text painted on the key is compared, and it must not
    /// move.
    /// </summary>
    [Fact]
    public void ADressedEventKeyKeepsTheWorldPanelsWords()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, DivuvoHudEnvironmentState idle) = Panel();
        using (harness)
        {
            panel.Refresh(idle);
            string card = panel.EventLabel(0)!.Text;
            panel.Refresh(idle with { StormReady = false });
            Assert.Equal(card, panel.EventLabel(0)!.Text);
            // Without this check the test would also pass if the key had read WAIT both times.
            Assert.DoesNotContain("WAIT", card, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each change breaks one rule of a state that is otherwise accepted. The texture index must
    /// stay below the count: with 3 textures the last valid index is 2, so 3 is refused. NaN has
    /// its own case because every ordering comparison with it is false, so a plain test for below 0
    /// or above 1 would let it through. The pending preset case also sets HasPendingConfiguration,
    /// since the preset is not checked otherwise.
    /// </summary>
    public static TheoryData<string, Func<DivuvoHudEnvironmentState, DivuvoHudEnvironmentState>> RefusedStates() => new()
    {
        { "time above 1", s => s with { TimeOfDay = 1.01f } },
        { "time below 0", s => s with { TimeOfDay = -0.01f } },
        { "time not a number", s => s with { TimeOfDay = float.NaN } },
        { "preset past Living", s => s with { ActivePreset = (DivuvoHudEnvironmentPreset)5 } },
        { "pending preset past Living", s => s with { HasPendingConfiguration = true, PendingPreset = (DivuvoHudEnvironmentPreset)7 } },
        { "event past Tsunami", s => s with { PendingEvent = (DivuvoHudEnvironmentEvent)4 } },
        { "settings schema 1", s => s with { SafeSettings = s.SafeSettings with { SchemaVersion = 1 } } },
        { "no water texture", s => s with { OceanTextureCount = 0 } },
        { "draft texture past the count", s => s with { OceanTextureCount = 3,
            SafeSettings = Safe(DivuvoSafePresentationSettingsValue.Golden with { SeaSkinIndex = 3 }) } },
    };

    [Theory]
    [MemberData(nameof(RefusedStates))]
    public void ARefusedStateLeavesTheLastOneAndItsPainting(string what, Func<DivuvoHudEnvironmentState, DivuvoHudEnvironmentState> change)
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, DivuvoHudEnvironmentState idle) = Panel();
        using (harness)
        {
            // An accepted state goes in first, so there is a known state and a known painted time
            // to compare with after the refusal.
            panel.Refresh(idle);
            string time = panel.TimeOfDayLabel!.Text;
            ArgumentOutOfRangeException error = Assert.Throws<ArgumentOutOfRangeException>(() => panel.Refresh(change(idle)));
            Assert.Equal((what, "state"), (what, error.ParamName));
            // ArgumentException adds the parameter name to the end of its Message, so only the
            // start is compared.
            Assert.StartsWith("Environment state contains an unsupported enum or time value", error.Message, StringComparison.Ordinal);
            // A refusal has to happen before anything is stored or painted: the kept state and the
            // time text are still idle's, and the in-progress flag is down again although Refresh
            // left by an exception.
            Assert.Equal(idle, panel.CurrentState);
            Assert.Equal(time, panel.TimeOfDayLabel.Text);
            Assert.False(panel.QaRefreshInProgress);
        }
    }

    [Fact]
    public void APendingPresetIsCheckedOnlyWhileARequestWaitsAndABadDraftIsRefused()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, DivuvoHudEnvironmentState idle) = Panel();
        using (harness)
        {
            // The same preset 7 is refused in RefusedStates, where a request waits. Here
            // HasPendingConfiguration is false, so the call must return without throwing.
            panel.Refresh(idle with { HasPendingConfiguration = false, PendingPreset = (DivuvoHudEnvironmentPreset)7 });
            // A bad draft value raises a different exception from a bad state. Assert.Throws
            // accepts only the exact type, so an ArgumentOutOfRangeException here would fail the
            // test.
            Assert.Throws<InvalidOperationException>(() => panel.Refresh(idle with
            {
                SafeSettings = Safe(DivuvoSafePresentationSettingsValue.Golden with { FaunaSizeMultiplier = float.NaN }),
            }));
        }
    }

    [Fact]
    public void TheSafeRowsPaintTheDraftAndAskForTheNextValue()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, DivuvoHudEnvironmentState idle) = Panel();
        using (harness)
        {
            // The bound actions only write down what was asked and never change a draft, so every
            // press in the loop below is worked out from the same painted state.
            var asked = new List<string>();
            // Starting from default leaves every action not named here null.
            panel.Bind(default(DivuvoHudEnvironmentActions) with
            {
                SetReferenceCameraDraft = on => asked.Add("camera " + on),
                SetWakeDraft = mode => asked.Add("wake " + mode),
                SetFaunaSizeMultiplierDraft = size => asked.Add("fauna " + size.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                SetOceanModeDraft = mode => asked.Add("ocean " + mode),
                SetOceanTextureDraft = index => asked.Add("texture " + index),
                ApplySafeSettings = () => asked.Add("apply"),
                ResetSafeSettingsToGolden = () => asked.Add("reset"),
            });
            // Index 2 is the last of the 3 textures given to Refresh below, so that the next value
            // has to wrap round to 0.
            DivuvoSafePresentationSettingsValue draft = DivuvoSafePresentationSettingsValue.Golden with
            {
                ReferenceCameraFraming = false,
                SeaDrawMode = DivuvoOceanRenderMode.Texture,
                SeaSkinIndex = 2,
            };
            panel.Refresh(idle with { OceanTextureCount = 3, SafeSettings = Safe(draft, unapplied: true) });

            ReadOnlySpan<Button> rows = panel.SafeButtons;
            // This order is also the index of each row: 2 is fauna, 4 the texture, 5 apply and 6
            // reset, as the lines below use them.
            Assert.Equal(["REFERENCE CAMERA\nDRAFT OFF", "WAKE\nDRAFT OFF", "FAUNA READABILITY\nDRAFT 1.00x", "OCEAN\nDRAFT TEXTURE",
                "WATER TEXTURE\nDRAFT 2", "APPLY DRAFT", "RESET TO GOLDEN\nDRAFT ONLY"], panel.SafeLabels.ToArray().Select(label => label.Text));
            // A life-size fauna draft is the base tone; a texture other than the first is lit.
            Assert.Equal(Recoloured(DivuvoHudPanelLook.BaseColour), rows[2].TargetGraphic!.Color);
            Assert.Equal(Recoloured(DivuvoHudPanelLook.SelectedColour), rows[4].TargetGraphic!.Color);
            foreach (Button row in rows)
            {
                row.OnClick.Invoke();
            }

            // Each row asks for the value after the painted one: camera off gives True, wake off
            // gives LowBudget, fauna 1.00 gives 1.3, ocean Texture gives Depth, and texture 2 of 3
            // wraps to 0. Apply and reset carry no value.
            Assert.Equal(["camera True", "wake LowBudget", "fauna 1.3", "ocean Depth", "texture 0", "apply", "reset"], asked);

            // Nothing to apply, the golden draft never stored, editing held: every press is refused.
            asked.Clear();
            // The apply flag keeps its default of true here, so the NO CHANGES label comes from
            // there being nothing unapplied and not from a ban on applying.
            panel.Refresh(idle with { SafeSettings = Safe(DivuvoSafePresentationSettingsValue.Golden, edit: false) });
            Assert.Equal("NO CHANGES", panel.SafeLabels[5].Text);
            Assert.False(panel.SafeButtons[6].Interactable);
            foreach (Button row in panel.SafeButtons)
            {
                row.OnClick.Invoke();
            }

            Assert.Empty(asked);

            // A stored draft may be reset even when it is the golden one.
            panel.Refresh(idle with { SafeSettings = Safe(DivuvoSafePresentationSettingsValue.Golden, persisted: true) });
            Assert.True(panel.SafeButtons[6].Interactable);
            panel.SafeButtons[6].OnClick.Invoke();
            Assert.Equal(["reset"], asked);
        }
    }

    /// <summary>
    /// Nothing is bound here, so the press goes through the actions the host gave the panel and has
    /// to reach the game's own draft, which is then read back from the host.
    /// </summary>
    [Fact]
    public void TheFaunaRowChangesTheGamesDraftAndTheStatusSaysSo()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, _) = Panel();
        using (harness)
        {
            DivuvoHudEnvironmentState state = harness.Host.BuildTemplateEnvironmentState(false);
            Assert.True(state.SafeSettings.CanEditDraft);
            panel.Refresh(state);
            float before = state.SafeSettings.Draft.FaunaSizeMultiplier;
            panel.SafeButtons[2].OnClick.Invoke();

            // The host is asked again after the press, and the panel is refreshed with the answer
            // before its status and apply label are read.
            DivuvoHudEnvironmentState after = harness.Host.BuildTemplateEnvironmentState(false);
            // The row switches between two sizes, so the expected value depends on where the draft
            // stood: 1 goes to 1.3, and anything above 1 goes back to 1.
            Assert.Equal(before > 1f ? 1f : 1.3f, after.SafeSettings.Draft.FaunaSizeMultiplier);
            panel.Refresh(after);
            Assert.Contains("DRAFT CAM=", panel.SafeSettingsStatusLabel!.Text, StringComparison.Ordinal);
            // The status is expected in the current culture, so 1.3 may read 1.30x or 1,30x. Only
            // the first line of the text is searched, which is where the draft is described.
            Assert.Contains(string.Format(System.Globalization.CultureInfo.CurrentCulture, "FAUNA={0:0.00}x", after.SafeSettings.Draft.FaunaSizeMultiplier),
                panel.SafeSettingsStatusLabel.Text.Split('\n')[0], StringComparison.Ordinal);
            Assert.True(after.SafeSettings.HasUnappliedChanges);
            Assert.Equal("APPLY DRAFT", panel.SafeLabels[5].Text);
        }
    }

    /// <summary>While the game is paused the physical settings' draft stands still: the rows and the reset key take
    /// no press, and a row moved anyway leaves the draft as it was; playing again, the rows move the draft.</summary>
    [Fact]
    public void ThePhysicalSettingsDraftIsEditedOnlyWhileThePanelsControlsAre()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, _) = Panel();
        using (harness)
        {
            DivuvoHudPhysicalSettingsView settings = panel.PhysicalSettingsView!;
            panel.ShowPhysicalSettings(true);
            harness.Host.ToggleUserPause();
            // The harness runs on until the host itself reports its controls off; only a state
            // built after that shows the pause.
            harness.RunUntil(() => !harness.Host.BuildTemplateEnvironmentState(true).ControlsAvailable, "the paused game's controls off");
            DivuvoHudEnvironmentState paused = harness.Host.BuildTemplateEnvironmentState(true);
            // Paused is not the same as unavailable: the settings are still there and shown, and
            // only editing is held.
            Assert.True(paused.PhysicalSettings.Available);
            Assert.False(paused.PhysicalSettings.CanEditDraft);
            panel.Refresh(paused);
            Slider row = settings.RowSliders[0];
            Assert.False(row.Interactable, "a row takes drags while the game is paused");
            Assert.False(settings.ResetButton!.Interactable, "reset takes presses while the game is paused");
            // Picks a value on the other side of the middle, so the row moves by at least 0.4
            // wherever it stood: 0.7 becomes 0.1 and 0.3 becomes 0.9. A smaller or equal value
            // might pass for no change at all.
            row.Value = row.Value > 0.5f ? 0.1f : 0.9f;
            Assert.False(harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings.HasUnappliedChanges, "the paused draft moved");

            harness.Host.ToggleUserPause();
            harness.RunUntil(() => harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings.CanEditDraft, "the draft editable again");
            panel.Refresh(harness.Host.BuildTemplateEnvironmentState(true));
            Assert.Equal(paused.PhysicalSettings.Entries[0].IsEditable, row.Interactable);
            // Makes the comparison above mean something: with an entry that may not be edited,
            // both sides would be false and the row would never be seen to come back.
            Assert.True(paused.PhysicalSettings.Entries[0].IsEditable, "the first row is editable");
            // Reset takes a press once there is something to reset: here, the row moved while playing.
            Assert.False(settings.ResetButton.Interactable, "reset with nothing to reset");
            row.Value = row.Value > 0.5f ? 0.1f : 0.9f;
            harness.RunUntil(() => harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings.HasUnappliedChanges, "the draft moved");
            panel.Refresh(harness.Host.BuildTemplateEnvironmentState(true));
            Assert.True(settings.ResetButton.Interactable);

            // Each row says what it is and what is in force; nothing was applied, so a reset has no golden work, and
            // only the row moved above shows a draft apart from its value in force.
            DivuvoPhysicalSettingsUiState live = harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings;
            Assert.Equal(DivuvoPhysicalSettingsController.SafetyWarning, live.Warning);
            Assert.False(live.HasGoldenResetTargets);
            // This and the next line make sure the catalogue holds a switch and a restart-only
            // setting, so the loop below compares flags that are really set and not just false
            // with false.
            Assert.Contains(live.Entries, e => e.IsBoolean);
            Assert.Contains(live.Entries, e => e.RequiresRestart && !e.IsEditable);
            // One dirty entry also shows that the move tried during the pause left nothing behind,
            // and it sends the loop through its dirty branch once.
            Assert.Single(live.Entries, e => e.IsDirty);
            foreach (DivuvoPhysicalSettingUiEntry entry in live.Entries)
            {
                // The entry's id finds its definition in the native catalogue, and the entry's
                // boolean and restart flags must agree with that definition's value type and
                // policy.
                Divuvo.Native.DivuvoPhysicalSettingDefinition definition = Divuvo.Native.DivuvoPhysicalSettingCatalog.GetById((Divuvo.Native.NativeApi.SettingId)entry.Id);
                Assert.Equal(definition.ValueType == Divuvo.Native.NativeApi.SettingValueType.Bool, entry.IsBoolean);
                Assert.Equal(definition.Policy == Divuvo.Native.NativeApi.SettingPolicy.SessionRestart, entry.RequiresRestart);
                Assert.False(entry.IsPending, entry.Label + " waits for a value nobody asked for");
                if (entry.IsDirty)
                {
                    Assert.NotEqual(entry.DraftValueLabel, entry.EffectiveValueLabel);
                }
                else
                {
                    Assert.Equal(entry.DraftValueLabel, entry.EffectiveValueLabel);
                }
            }

            Assert.Equal("PHYSICAL SETTINGS UNAVAILABLE", DivuvoPhysicalSettingsUiState.Unavailable.Status);
            Assert.Equal(DivuvoPhysicalSettingsController.SafetyWarning, DivuvoPhysicalSettingsUiState.Unavailable.Warning);
        }
    }

    /// <summary>The physical settings panel shows only a state that covers the whole native catalogue in id order with
    /// slider positions in 0..1 (or an unavailable one with an empty list); a refused state leaves the shown one.</summary>
    [Fact]
    public void ThePhysicalSettingsPanelRefusesAStateThatDoesNotCoverTheCatalogueInOrder()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, _) = Panel();
        using (harness)
        {
            DivuvoHudPhysicalSettingsView settings = panel.PhysicalSettingsView!;
            panel.ShowPhysicalSettings(true);
            DivuvoPhysicalSettingsUiState good = harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings;
            Assert.True(good.Available);
            settings.Refresh(good);
            string shown = settings.RowLabels[0].Text;

            // Works on a copy, so the good state stays whole for the next case. The first entry is
            // renamed each time, so if a refused state were painted even in part, row 0 would read
            // RENAMED and differ from the text kept in shown.
            DivuvoPhysicalSettingUiEntry[] Changed(int at, Func<DivuvoPhysicalSettingUiEntry, DivuvoPhysicalSettingUiEntry> change)
            {
                DivuvoPhysicalSettingUiEntry[] copy = good.Entries.ToArray();
                copy[0] = copy[0] with { Label = "RENAMED" };
                copy[at] = change(copy[at]);
                return copy;
            }

            // A wrong schema gives the same message as a missing entry, even with the full list.
            // An id out of step with its place, a slider above 1 and a category outside 0..5 share
            // the second message.
            var refused = new (string What, DivuvoPhysicalSettingsUiState State, string Message)[]
            {
                ("57 entries", good with { Entries = good.Entries[..^1] }, "Physical-settings state does not cover the full native catalog"),
                ("schema 1", good with { SchemaVersion = 1, Entries = Changed(0, e => e) }, "Physical-settings state does not cover the full native catalog"),
                ("entry 10 with id 11", good with { Entries = Changed(10, e => e with { Id = 12 }) }, "Physical-settings entry order or value is invalid"),
                ("a slider at 1.2", good with { Entries = Changed(3, e => e with { DraftNormalized = 1.2f }) }, "Physical-settings entry order or value is invalid"),
                ("a seventh category", good with { Entries = Changed(5, e => e with { Category = (Divuvo.Native.DivuvoPhysicalSettingsCategory)6 }) }, "Physical-settings entry order or value is invalid"),
            };
            foreach ((string what, DivuvoPhysicalSettingsUiState state, string message) in refused)
            {
                ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => settings.Refresh(state));
                Assert.True(e.ParamName == "state" && e.Message.StartsWith(message, StringComparison.Ordinal), what + ": " + e.Message);
                Assert.Equal(shown, settings.RowLabels[0].Text);
            }

            // A null list is told apart from a bad one by its exception type. The unchanged
            // Unavailable state, whose list is empty, is accepted just below and hides the rows.
            ArgumentNullException none = Assert.Throws<ArgumentNullException>(() =>
                settings.Refresh(DivuvoPhysicalSettingsUiState.Unavailable with { Entries = null! }));
            Assert.StartsWith("Unavailable state must expose an empty entries array", none.Message, StringComparison.Ordinal);
            settings.Refresh(DivuvoPhysicalSettingsUiState.Unavailable);
            Assert.False(settings.RowRoots[0].ActiveSelf, "an unavailable state shows no rows");
        }
    }

    /// <summary>Each shown row names its setting by its two-digit id and says the draft's and the live value with what
    /// waits; a switch's slider takes whole steps; apply, reset, status and warning say what a press would do, and the
    /// pager counts the category's settings. Back tells the host and hides the panel; hiding it otherwise tells nobody.</summary>
    [Fact]
    public void ThePhysicalSettingsRowsAndKeysSayWhatTheDraftHoldsAndWhatAPressWouldDo()
    {
        (HostHarness harness, DivuvoHudEnvironmentView panel, _) = Panel();
        using (harness)
        {
            DivuvoHudPhysicalSettingsView settings = panel.PhysicalSettingsView!;
            panel.ShowPhysicalSettings(true);
            DivuvoPhysicalSettingsUiState good = harness.Host.BuildTemplateEnvironmentState(true).PhysicalSettings;
            Assert.True(good.Available);
            var category = settings.QaCategory;
            // Row 0 shows the first entry of the shown category, so this is the entry to change
            // when row 0 is read. FindIndex gives -1 when there is none, which the check below
            // catches before the index is used.
            int first = Array.FindIndex(good.Entries, e => e.Category == category);
            int count = good.Entries.Count(e => e.Category == category);
            Assert.True(first >= 0 && count > 0, "the first category has settings");

            // In the label templates {0} is the two-digit id and {1} the entry's own label. When
            // an entry is both pending and changed, only PENDING is shown. The restart flag adds
            // to the label, never to the value line, and a boolean entry gives the slider whole
            // steps.
            var rows = new (string What, Func<DivuvoPhysicalSettingUiEntry, DivuvoPhysicalSettingUiEntry> Change, string Label, string Value, bool Whole)[]
            {
                ("plain", e => e with { IsDirty = false, IsPending = false, RequiresRestart = false, IsBoolean = false, DraftValueLabel = "2 m", EffectiveValueLabel = "2 m" },
                    "{0} · {1}", "DRAFT 2 m · LIVE 2 m", false),
                ("changed", e => e with { IsDirty = true, IsPending = false, RequiresRestart = false, IsBoolean = false, DraftValueLabel = "3 m", EffectiveValueLabel = "2 m" },
                    "{0} · {1}", "DRAFT 3 m · LIVE 2 m · CHANGED", false),
                ("pending and changed", e => e with { IsDirty = true, IsPending = true, RequiresRestart = false, IsBoolean = false, DraftValueLabel = "3 m", EffectiveValueLabel = "2 m" },
                    "{0} · {1}", "DRAFT 3 m · LIVE 2 m · PENDING", false),
                ("a restart-only switch", e => e with { IsDirty = false, IsPending = false, RequiresRestart = true, IsBoolean = true, DraftValueLabel = "ON", EffectiveValueLabel = "ON" },
                    "{0} · {1} · RESTART ONLY", "DRAFT ON · LIVE ON", true),
            };
            foreach ((string what, var change, string label, string value, bool whole) in rows)
            {
                // A fresh copy for each case, so no change carries over into the next one.
                DivuvoPhysicalSettingUiEntry[] entries = good.Entries.ToArray();
                entries[first] = change(entries[first]);
                settings.Refresh(good with { Entries = entries });
                string id = entries[first].Id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, label, id, entries[first].Label), settings.RowLabels[0].Text);
                Assert.Equal(value, settings.RowValueLabels[0].Text);
                Assert.True(whole == settings.RowSliders[0].WholeNumbers, what + ": whole steps");
            }

            // A page holds 6 rows, and (count + 5) / 6 in whole numbers rounds up: 6 settings give
            // 1 page, 7 give 2 and 13 give 3.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} · PAGE 1/{1} · {2} SETTINGS",
                DivuvoHudPhysicalSettingsView.CategoryLabel(category), (count + 5) / 6, count), settings.PageLabel!.Text);
            Assert.Equal((count + 5) / 6 > 1, settings.NextPageButton!.Interactable);
            Assert.False(settings.PreviousPageButton!.Interactable, "a page before the first");
            Assert.False(settings.CategoryButtons[(int)category].Interactable, "the shown category's tab takes a press");
            // The remainder wraps from the last category to the first, so the index stays within
            // the 6 tabs.
            Assert.True(settings.CategoryButtons[((int)category + 1) % 6].Interactable, "another category's tab");

            // The apply label follows HasUnappliedChanges while its press follows CanApply, so a
            // draft that may not be applied now still reads APPLY PHYSICS on a dead key. Reset
            // takes a press when any one of three things holds: unapplied changes, a stored draft
            // or golden reset targets. A blank status and an empty warning are replaced by the
            // view's own texts.
            var keys = new (string What, DivuvoPhysicalSettingsUiState State, string Apply, bool Applies, bool Resets, string Status, string Warning)[]
            {
                ("nothing to do", good with { HasUnappliedChanges = false, CanApply = false, HasPersistedDraft = false, HasGoldenResetTargets = false, Status = " ", Warning = "" },
                    "NO CHANGES", false, false, DivuvoHudPhysicalSettingsView.UnavailableStatus, DivuvoHudPhysicalSettingsView.DefaultWarning),
                ("a draft to apply", good with { HasUnappliedChanges = true, CanApply = true, HasPersistedDraft = false, HasGoldenResetTargets = false, Status = "S", Warning = "W" },
                    "APPLY PHYSICS", true, true, "S", "W"),
                ("a draft that may not be applied now", good with { HasUnappliedChanges = true, CanApply = false, HasPersistedDraft = false, HasGoldenResetTargets = false },
                    "APPLY PHYSICS", false, true, good.Status, good.Warning),
                ("only an applied change from golden", good with { HasUnappliedChanges = false, CanApply = false, HasPersistedDraft = false, HasGoldenResetTargets = true },
                    "NO CHANGES", false, true, good.Status, good.Warning),
                ("only a stored draft", good with { HasUnappliedChanges = false, CanApply = false, HasPersistedDraft = true, HasGoldenResetTargets = false },
                    "NO CHANGES", false, true, good.Status, good.Warning),
            };
            foreach ((string what, DivuvoPhysicalSettingsUiState state, string apply, bool applies, bool resets, string status, string warning) in keys)
            {
                settings.Refresh(state);
                // All five values are compared at once, and the message spells out what the panel
                // really showed, because Assert.True alone would not say which one differed.
                Assert.True((apply, applies, resets, status, warning) == (settings.ApplyLabel!.Text, settings.ApplyButton!.Interactable,
                    settings.ResetButton!.Interactable, settings.StatusLabel!.Text, settings.WarningLabel!.Text),
                    what + ": " + settings.ApplyLabel.Text + " " + settings.ApplyButton.Interactable + " " + settings.ResetButton.Interactable
                    + " " + settings.StatusLabel.Text + " / " + settings.WarningLabel.Text);
                Assert.Equal("RESET TO GOLDEN\nDRAFT ONLY", settings.ResetLabel!.Text);
            }

            settings.Refresh(DivuvoPhysicalSettingsUiState.Unavailable);
            // With no settings the rounding above would give 0 pages, but the pager still has to
            // read 1/1. The category stays the one shown before.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} · PAGE 1/1 · 0 SETTINGS",
                DivuvoHudPhysicalSettingsView.CategoryLabel(category)), settings.PageLabel.Text);
            Assert.DoesNotContain(settings.CategoryButtons.ToArray(), tab => tab.Interactable);
            Assert.False(settings.NextPageButton.Interactable || settings.ApplyButton!.Interactable, "a key of an unavailable panel takes a press");
            Assert.Equal("NO CHANGES", settings.ApplyLabel!.Text);

            int closes = 0;
            // Only the fourth action, the one for closing, is bound, and the lambda counts its
            // calls. The count must still be 0 after SetVisible(false) and 1 after the back key.
            settings.Bind(new DivuvoHudPhysicalSettingsActions(null, null, null, () => closes++));
            settings.SetVisible(false);
            Assert.Equal(0, closes);
            settings.SetVisible(true);
            settings.BackButton!.OnClick.Invoke();
            Assert.True(closes == 1 && !settings.IsVisible, "back tells the host once and hides the panel: " + closes);
        }
    }

    /// <summary>
    /// Gives the tone a row should have: passed through the skin's recolouring when a skin is
    /// installed, otherwise the plain panel colour. The colour checks therefore hold with or
    /// without a skin.
    /// </summary>
    private static UiColor Recoloured(UiColor colour) =>
        Divuvo.Hud.Skin.DivuvoHudSkin.Installed is not null ? Divuvo.Hud.Skin.DivuvoHudSkin.Recolour(colour) : colour;
}
