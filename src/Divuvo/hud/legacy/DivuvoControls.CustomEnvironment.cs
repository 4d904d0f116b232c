/*
 * Lets the player edit a copy of the active environment configuration and submit it. Sliders and
 * toggles write into _customEnvironmentDraft and record what was touched in
 * _customEnvironmentDirtyFields. UpkeepCustomEnvironmentDraft compares each incoming configuration
 * with the draft by revision and merges, resets or leaves it alone, then
 * RefreshCustomEnvironmentDraftWidgets shows the result. ApplyCustomEnvironmentDraft lays the
 * touched fields over _latestActiveEnvironmentConfig and passes that to the callback stored by
 * BuildCustomEnvironmentSettingsPage. The draft must first be initialised by
 * ResetCustomEnvironmentDraftFromActive; before that, changes are not marked and the widgets are
 * not refreshed.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Flags = Divuvo.Native.NativeApi.EnvironmentFlags;

namespace Divuvo.Hud.Legacy;

// The custom environment page: a draft of the active configuration that follows every value the player has not
// touched, remembers the ones they did, refuses to apply against a configuration that changed meanwhile, and is sent
// whole with the revision it was made against.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// A complete configuration, untouched values included. Its ExpectedRevision tells which active
    /// configuration the edits were made against, and editing and applying depend on that matching
    /// the latest one.
    /// </summary>
    private NativeApi.EnvironmentConfig _customEnvironmentDraft;
    private bool _customEnvironmentDraftInitialized;
    /// <summary>
    /// Set together with the field flags when something is marked, and cleared together with them
    /// by a reset or an accepted apply. It stays true if the player moves a value back to where it
    /// was, as values are not compared.
    /// </summary>
    private bool _customEnvironmentDraftDirty;
    private CustomEnvironmentDirtyFields _customEnvironmentDirtyFields;
    /// <summary>
    /// Remembers which section is showing, separately from whether the custom page itself is open.
    /// </summary>
    private bool _environmentCustomAutoPageOpen;
    private Func<NativeApi.EnvironmentConfig, bool>? _onApplyCustomEnvironment;

    private RectTransform? _environmentCustomOceanPageRoot;
    private RectTransform? _environmentCustomAutoPageRoot;
    private TextLabel? _customEnvironmentTitleText;
    private Button? _customModulateWindToggle;
    private TextLabel? _customModulateWindText;
    private Slider? _customWindSlider;
    private TextLabel? _customWindText;
    private Slider? _customWaveSlider;
    private TextLabel? _customWaveText;
    private Slider? _customDaylightDurationSlider;
    private TextLabel? _customDaylightDurationText;
    private Button? _customRogueToggle;
    private TextLabel? _customRogueText;
    private Slider? _customRogueRateSlider;
    private TextLabel? _customRogueRateText;
    private Button? _customTsunamiToggle;
    private TextLabel? _customTsunamiText;
    private Slider? _customTsunamiRateSlider;
    private TextLabel? _customTsunamiRateText;
    private Button? _customStormToggle;
    private TextLabel? _customStormText;
    private Slider? _customStormRateSlider;
    private TextLabel? _customStormRateText;
    private Slider? _customStormDurationSlider;
    private TextLabel? _customStormDurationText;
    private Button? _customResetButton;
    private Button? _customSectionButton;
    private TextLabel? _customSectionText;
    private Button? _customApplyButton;
    private TextLabel? _customApplyText;

    public NativeApi.EnvironmentConfig CustomEnvironmentDraft => _customEnvironmentDraft;

    public bool CustomEnvironmentDraftInitialized => _customEnvironmentDraftInitialized;

    public bool CustomEnvironmentDraftDirty => _customEnvironmentDraftDirty;

    public CustomEnvironmentDirtyFields CustomEnvironmentDirty => _customEnvironmentDirtyFields;

    public TextLabel? CustomEnvironmentTitleText => _customEnvironmentTitleText;

    public Button? CustomApplyButton => _customApplyButton;

    public TextLabel? CustomApplyText => _customApplyText;

    public Button? CustomResetButton => _customResetButton;

    public Button? CustomSectionButton => _customSectionButton;

    public Slider? CustomWindSlider => _customWindSlider;

    public Button? CustomStormToggle => _customStormToggle;

    public Button? CustomModulateWindToggle => _customModulateWindToggle;

    /// <summary>
    /// Each opening starts from the active configuration, so edits left over from an earlier visit
    /// are dropped here. The reset comes first so that the page appears with current values.
    /// </summary>
    public void OpenCustomEnvironmentSettings()
    {
        ResetCustomEnvironmentDraftFromActive();
        SetEnvironmentPage(2);
    }

    /// <summary>
    /// Switches between the two sections, which share the same area, so exactly one is made active.
    /// The button's caption names the section it leads to, not the one showing.
    /// </summary>
    public void SetCustomEnvironmentSection(bool automaticEvents)
    {
        _environmentCustomAutoPageOpen = automaticEvents;
        SetActive(_environmentCustomOceanPageRoot?.GameObject, !automaticEvents);
        SetActive(_environmentCustomAutoPageRoot?.GameObject, automaticEvents);
        SetTextIfChanged(_customSectionText, automaticEvents ? "OCEAN / DAY\nBACK" : "AUTO EVENTS\nNEXT");
        // The page title contains the section name, so it has to be composed again after a switch.
        RefreshCustomEnvironmentDraftWidgets();
        if (_environmentCustomPageOpen)
        {
            QueueVisibilityTextRefresh(automaticEvents ? _environmentCustomAutoPageRoot : _environmentCustomOceanPageRoot);
        }
    }

    public void ToggleCustomEnvironmentSection() => SetCustomEnvironmentSection(!_environmentCustomAutoPageOpen);

    public void ResetCustomEnvironmentDraftFromActive()
    {
        // A configuration that was never filled in has StructSize 0, so this keeps an empty one
        // from becoming the draft. The existing draft and its dirty state then stay as they are.
        if (_latestActiveEnvironmentConfig.StructSize != 64)
        {
            return;
        }

        _customEnvironmentDirtyFields = CustomEnvironmentDirtyFields.None;
        _customEnvironmentDraft = _latestActiveEnvironmentConfig;
        // The draft is always marked Custom, even when the active configuration came from another
        // preset, because it will be submitted as custom settings.
        _customEnvironmentDraft.Preset = (uint)NativeApi.EnvironmentPreset.Custom;
        _customEnvironmentDraft.Reserved = 0;
        _customEnvironmentDraftInitialized = true;
        _customEnvironmentDraftDirty = false;
        RefreshCustomEnvironmentDraftWidgets();
    }

    /// <summary>
    /// Takes over new active values while keeping the player's edits. The draft also receives the
    /// active revision, so the caller has to make sure first that the revisions match; otherwise
    /// edits made against an older configuration would pass as current.
    /// </summary>
    public void MergeLatestActiveIntoCustomEnvironmentDraft()
    {
        if (!_customEnvironmentDraftInitialized)
        {
            return;
        }

        // The old draft is kept aside because the next line overwrites it, and the touched values
        // are copied back from this copy at the end.
        NativeApi.EnvironmentConfig edited = _customEnvironmentDraft;
        _customEnvironmentDraft = _latestActiveEnvironmentConfig;
        _customEnvironmentDraft.Preset = (uint)NativeApi.EnvironmentPreset.Custom;
        _customEnvironmentDraft.Reserved = 0;
        OverlayCustomEnvironmentDirtyFields(ref _customEnvironmentDraft, edited, _customEnvironmentDirtyFields);
    }

    /// <summary>Copies from <paramref name="edited"/> into <paramref name="target"/> the parts whose dirty flag is set;
    /// the daylight-cycle bit, the time, the sizes and the revision never come from the draft.</summary>
    public static void OverlayCustomEnvironmentDirtyFields(ref NativeApi.EnvironmentConfig target, in NativeApi.EnvironmentConfig edited,
        CustomEnvironmentDirtyFields dirty)
    {
        // Modulation and the base wind have separate dirty flags, so changing one leaves the other
        // following the active configuration.
        OverlayCustomEnvironmentFlag(ref target, edited, Flags.ModulateWind, CustomEnvironmentDirtyFields.ModulateWind, dirty);
        if ((dirty & CustomEnvironmentDirtyFields.WindBase) != 0)
        {
            target.SteadyWind = edited.SteadyWind;
        }

        if ((dirty & CustomEnvironmentDirtyFields.Groundswell) != 0)
        {
            target.GroundswellHeight = edited.GroundswellHeight;
        }

        if ((dirty & CustomEnvironmentDirtyFields.DaylightDuration) != 0)
        {
            target.DaylightCycleDurationMinutes = edited.DaylightCycleDurationMinutes;
        }

        // One dirty flag covers both the interval and the on/off bit of an automatic event, so the
        // two are carried over together. Taking only one could pair a switched-off event with a
        // running rate or the reverse.
        if ((dirty & CustomEnvironmentDirtyFields.AutoRogue) != 0)
        {
            target.RogueWaveInterval = edited.RogueWaveInterval;
        }

        OverlayCustomEnvironmentFlag(ref target, edited, Flags.AutoRogueWave, CustomEnvironmentDirtyFields.AutoRogue, dirty);
        if ((dirty & CustomEnvironmentDirtyFields.AutoTsunami) != 0)
        {
            target.TsunamiInterval = edited.TsunamiInterval;
        }

        OverlayCustomEnvironmentFlag(ref target, edited, Flags.AutoTsunami, CustomEnvironmentDirtyFields.AutoTsunami, dirty);
        if ((dirty & CustomEnvironmentDirtyFields.AutoStorm) != 0)
        {
            target.StormInterval = edited.StormInterval;
        }

        OverlayCustomEnvironmentFlag(ref target, edited, Flags.AutoStorm, CustomEnvironmentDirtyFields.AutoStorm, dirty);
        if ((dirty & CustomEnvironmentDirtyFields.StormLength) != 0)
        {
            target.StormLength = edited.StormLength;
        }
    }

    /// <summary>
    /// Copies a single bit, in both directions: a bit the player cleared is also cleared in the
    /// target. With flag 4, target 5 and edited 0, the result is 1 if the field is dirty and stays
    /// 5 if it is not. The other bits of the target are not changed.
    /// </summary>
    public static void OverlayCustomEnvironmentFlag(ref NativeApi.EnvironmentConfig target, in NativeApi.EnvironmentConfig edited, Flags flag,
        CustomEnvironmentDirtyFields field, CustomEnvironmentDirtyFields dirty)
    {
        if ((dirty & field) == 0)
        {
            return;
        }

        target.Flags = (edited.Flags & (uint)flag) != 0 ? target.Flags | (uint)flag : target.Flags & ~(uint)flag;
    }

    /// <summary>
    /// Starts from the latest active configuration and not from the draft, so values the player did
    /// not touch go out as they are now. With no dirty field the result is the active configuration
    /// marked as Custom.
    /// </summary>
    public NativeApi.EnvironmentConfig BuildCustomEnvironmentSubmission()
    {
        NativeApi.EnvironmentConfig submission = _latestActiveEnvironmentConfig;
        submission.Preset = (uint)NativeApi.EnvironmentPreset.Custom;
        submission.ExpectedRevision = _latestActiveEnvironmentConfig.ExpectedRevision;
        submission.Reserved = 0;
        OverlayCustomEnvironmentDirtyFields(ref submission, _customEnvironmentDraft, _customEnvironmentDirtyFields);
        return submission;
    }

    /// <summary>
    /// Records that a value was touched; the caller has already written it to the draft. Before the
    /// first reset nothing is marked, so a slider callback raised that early leaves no trace: the
    /// reset overwrites the written value.
    /// </summary>
    public void MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields field)
    {
        if (!_customEnvironmentDraftInitialized)
        {
            return;
        }

        _customEnvironmentDraftDirty = true;
        _customEnvironmentDirtyFields |= field;
    }

    public void ToggleCustomModulateWind()
    {
        // The button is also disabled in this state, but the method is public and can be called
        // without it.
        if (!_customEnvironmentMutationAvailable)
        {
            return;
        }

        // The exclusive or flips only this bit. Two presses restore the value but leave the field
        // marked as changed.
        _customEnvironmentDraft.Flags ^= (uint)Flags.ModulateWind;
        MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields.ModulateWind);
        RefreshCustomEnvironmentDraftWidgets();
    }

    /// <summary>
    /// Switches one event in the draft and sets its interval to match: off writes 0 and on writes
    /// defaultRate. A rogue wave rate of 300 that is switched off and on again therefore comes back
    /// as 180, not 300.
    /// </summary>
    public void ToggleCustomAutomaticEvent(Flags flag, CustomEnvironmentDirtyFields field, uint defaultRate, Action<uint> setRate)
    {
        if (!_customEnvironmentMutationAvailable)
        {
            return;
        }

        if ((_customEnvironmentDraft.Flags & (uint)flag) != 0)
        {
            _customEnvironmentDraft.Flags &= ~(uint)flag;
            setRate(0);
        }
        else
        {
            _customEnvironmentDraft.Flags |= (uint)flag;
            setRate(defaultRate);
        }

        MarkCustomEnvironmentDraftChanged(field);
        RefreshCustomEnvironmentDraftWidgets();
    }

    /// <summary>The apply button: only a dirty draft of the active revision is sent; an accepted one goes back to the
    /// primary page clean, a refused one stays as it is.</summary>
    public void ApplyCustomEnvironmentDraft()
    {
        // Checks availability, draft, revision and callback. Whether the draft is dirty is not
        // tested here; the refresh keeps the button disabled for an unchanged draft.
        if (!_customEnvironmentMutationAvailable || !_customEnvironmentDraftInitialized
            || _customEnvironmentDraft.ExpectedRevision != _latestActiveEnvironmentConfig.ExpectedRevision || _onApplyCustomEnvironment is null)
        {
            return;
        }

        // On acceptance the draft becomes clean, so when the active configuration arrives with a
        // new revision, the upkeep replaces the draft instead of reporting a conflict. On refusal
        // nothing changes and the player can try again.
        if (_onApplyCustomEnvironment(BuildCustomEnvironmentSubmission()))
        {
            _customEnvironmentDirtyFields = CustomEnvironmentDirtyFields.None;
            _customEnvironmentDraftDirty = false;
            SetEnvironmentPage(0);
        }
    }

    /// <summary>
    /// Decides what an active configuration does to the draft. It compares against the argument,
    /// but merging and resetting read _latestActiveEnvironmentConfig, so the caller must store the
    /// same configuration there first.
    /// </summary>
    private void UpkeepCustomEnvironmentDraft(in NativeApi.EnvironmentConfig active)
    {
        // With equal revisions the edits are merged. With another revision a missing or clean
        // draft is replaced, while a dirty one is left alone. For example, a draft edited at
        // revision 7 stays at 7 when revision 8 becomes active, and it cannot be applied until the
        // player resets it.
        if (_customEnvironmentDraftInitialized && _customEnvironmentDraft.ExpectedRevision == active.ExpectedRevision)
        {
            MergeLatestActiveIntoCustomEnvironmentDraft();
        }
        else if (!_customEnvironmentDraftInitialized || !_customEnvironmentDraftDirty)
        {
            ResetCustomEnvironmentDraftFromActive();
        }

        RefreshCustomEnvironmentDraftWidgets();
    }

    /// <summary>
    /// Writes the draft into all widgets of both sections, hidden or not. Without an initialised
    /// draft it does nothing, so the widgets keep the captions they were built with.
    /// </summary>
    public void RefreshCustomEnvironmentDraftWidgets()
    {
        if (!_customEnvironmentDraftInitialized)
        {
            return;
        }

        bool sameRevision = _customEnvironmentDraft.ExpectedRevision == _latestActiveEnvironmentConfig.ExpectedRevision;
        // Editing needs both a simulation that accepts changes and a draft of the current
        // revision; this one value enables the sliders and toggles below.
        bool editable = _customEnvironmentMutationAvailable && sameRevision;
        NativeApi.EnvironmentConfig d = _customEnvironmentDraft;
        // Raised while the sliders are written by code and not by the player. The finally block
        // lowers it again, so an exception in between cannot leave it set.
        _refreshingParameterSlider = true;
        try
        {
            if (_customModulateWindToggle is not null)
            {
                _customModulateWindToggle.Interactable = editable;
                SetTextIfChanged(_customModulateWindText, (d.Flags & (uint)Flags.ModulateWind) != 0 ? "MODULATE\nON" : "MODULATE\nOFF");
            }

            // PERF: every text is composed in a stack buffer and written only when it differs, so an idle refresh of an
            // open draft allocates nothing.
            Span<char> buffer = stackalloc char[48];
            CultureInfo inv = CultureInfo.InvariantCulture;
            // The three parts of the format are for positive, negative and zero: 8 gives +8.0, -8
            // gives -8.0 and 0.04 rounds to 0.0 without a sign. If a text does not fit in the
            // buffer, TryWrite sets n to 0 and the label becomes empty.
            buffer.TryWrite(inv, $"WIND BASE {d.SteadyWind:+0.0;-0.0;0.0}", out int n);
            SetCustomSlider(_customWindSlider, _customWindText, d.SteadyWind, buffer[..n], editable);
            buffer.TryWrite(inv, $"GROUNDSWELL {d.GroundswellHeight:0.00}", out n);
            SetCustomSlider(_customWaveSlider, _customWaveText, d.GroundswellHeight, buffer[..n], editable);
            buffer.TryWrite(inv, $"DAYLIGHT DURATION {d.DaylightCycleDurationMinutes}m", out n);
            SetCustomSlider(_customDaylightDurationSlider, _customDaylightDurationText, d.DaylightCycleDurationMinutes, buffer[..n], editable);
            buffer.TryWrite(inv, $"STORM LENGTH {d.StormLength}s", out n);
            SetCustomSlider(_customStormDurationSlider, _customStormDurationText, d.StormLength, buffer[..n], editable);
            // The unit passed here is only text for the label: rogue waves are shown in seconds,
            // tsunamis and storms in minutes.
            SetCustomAutomaticEventWidgets(_customRogueToggle, _customRogueText, _customRogueRateSlider, _customRogueRateText, "ROGUE",
                (d.Flags & (uint)Flags.AutoRogueWave) != 0, d.RogueWaveInterval, "s", editable);
            SetCustomAutomaticEventWidgets(_customTsunamiToggle, _customTsunamiText, _customTsunamiRateSlider, _customTsunamiRateText, "TSUNAMI",
                (d.Flags & (uint)Flags.AutoTsunami) != 0, d.TsunamiInterval, "m", editable);
            SetCustomAutomaticEventWidgets(_customStormToggle, _customStormText, _customStormRateSlider, _customStormRateText, "STORM",
                (d.Flags & (uint)Flags.AutoStorm) != 0, d.StormInterval, "m", editable);
        }
        finally
        {
            _refreshingParameterSlider = false;
        }

        if (_customResetButton is not null)
        {
            // Reset is not tied to the revision, unlike the other controls, because it is the way
            // out when the draft's revision is out of date.
            _customResetButton.Interactable = _customEnvironmentMutationAvailable;
        }

        if (_customApplyButton is not null)
        {
            _customApplyButton.Interactable = editable && _customEnvironmentDraftDirty;
        }

        // The reasons are ranked: waiting comes before an outdated revision, and that before
        // unsaved edits. READY means the draft is current and unchanged.
        string status = _customEnvironmentMutationAvailable
            ? !sameRevision ? "RESET REQUIRED" : _customEnvironmentDraftDirty ? "DRAFT" : "READY"
            : _customEnvironmentWaitReason;
        // The fixed parts take 32 characters with either section name, which leaves 32 for the
        // status. A longer wait reason would not fit, and the title would be empty.
        Span<char> title = stackalloc char[64];
        title.TryWrite(CultureInfo.InvariantCulture, $"CUSTOM SETTINGS · {(_environmentCustomAutoPageOpen ? "AUTO EVENTS" : "OCEAN / DAY")} · {status}",
            out int written);
        SetTextIfChanged(_customEnvironmentTitleText, title[..written]);
        // While waiting, the label drops the first five characters of the reason: WAIT STORM would
        // appear as STORM. A reason of five characters or fewer is shown as WAIT.
        SetTextIfChanged(_customApplyText, CustomApplyLabel(_customEnvironmentMutationAvailable, sameRevision, _customEnvironmentDraftDirty,
            _customEnvironmentWaitReason));
    }

    /// <summary>The apply button's text for the draft's state, or the word of the reason it must wait.</summary>
    public static string CustomApplyLabel(bool mutationAvailable, bool sameRevision, bool dirty, string waitReason) => mutationAvailable
        ? !sameRevision ? "APPLY\nRESET" : dirty ? "APPLY" : "APPLY\nNO CHANGES"
        : "APPLY\n" + (waitReason.Length >= 6 ? waitReason[5..] : "WAIT");

    public static void SetCustomSlider(Slider? slider, TextLabel? text, float value, string label, bool interactable) =>
        SetCustomSlider(slider, text, value, label.AsSpan(), interactable);

    /// <summary>
    /// A missing slider also skips its label, because the two are built together.
    /// </summary>
    private static void SetCustomSlider(Slider? slider, TextLabel? text, float value, ReadOnlySpan<char> label, bool interactable)
    {
        if (slider is null)
        {
            return;
        }

        // Only the handle is limited to the slider's range; the label keeps the real value. An
        // active wind of 120 puts the handle at 100 while the text says +120.0, and since no
        // change is raised, the draft still holds 120.
        slider.SetValueWithoutNotify(Math.Clamp(value, slider.MinValue, slider.MaxValue));
        slider.Interactable = interactable;
        SetTextIfChanged(text, label);
    }

    /// <summary>
    /// Shows one event's switch and rate. The rate slider can be moved only while the event is on,
    /// so a rate is never chosen by hand for an event that is off.
    /// </summary>
    public static void SetCustomAutomaticEventWidgets(Button? toggle, TextLabel? toggleText, Slider? rateSlider, TextLabel? rateText, string label,
        bool enabled, uint rate, string unit, bool available)
    {
        if (toggle is not null)
        {
            toggle.Interactable = available;
            Span<char> buffer = stackalloc char[32];
            // The buffer holds 32 characters and the longest ending, with its line break, takes 9,
            // so a label may have up to 23.
            buffer.TryWrite(CultureInfo.InvariantCulture, $"{label}\n{(enabled ? "AUTO ON" : "AUTO OFF")}", out int n);
            SetTextIfChanged(toggleText, buffer[..n]);
        }

        if (rateSlider is not null)
        {
            // A switched-off event has rate 0, which lies below the slider's range, so the handle
            // rests at the minimum and the text says RATE OFF. An enabled rate outside the range
            // is clamped for the handle only.
            rateSlider.SetValueWithoutNotify(Math.Clamp(enabled ? rate : rateSlider.MinValue, rateSlider.MinValue, rateSlider.MaxValue));
            rateSlider.Interactable = available && enabled;
            if (enabled)
            {
                Span<char> buffer = stackalloc char[32];
                buffer.TryWrite(CultureInfo.InvariantCulture, $"RATE {rate}{unit}", out int n);
                SetTextIfChanged(rateText, buffer[..n]);
            }
            else
            {
                SetTextIfChanged(rateText, "RATE OFF");
            }
        }
    }

    /// <summary>
    /// Creates both sections and the shared bottom row. The handlers only touch the draft; the
    /// simulation is reached through onApply alone.
    /// </summary>
    private void BuildCustomEnvironmentSettingsPage(RectTransform customPage, Func<NativeApi.EnvironmentConfig, bool> onApply)
    {
        _onApplyCustomEnvironment = onApply;
        _environmentCustomOceanPageRoot = RectTransform.Create("Custom Ocean And Day", customPage);
        Stretch(_environmentCustomOceanPageRoot);
        _environmentCustomAutoPageRoot = RectTransform.Create("Custom Automatic Events", customPage);
        Stretch(_environmentCustomAutoPageRoot);
        _customEnvironmentTitleText = CreateText("Custom Settings Section", customPage, "CUSTOM SETTINGS · OCEAN / DAY", 10, TextAlignment.Center,
            new UiColor(0.7f, 0.82f, 0.88f, 1f));
        _customEnvironmentTitleText.Bold = true;
        SetRect(_customEnvironmentTitleText, 0.04f, 0.765f, 0.96f, 0.81f);

        _customWindSlider = CreateCustomEnvironmentSlider(_environmentCustomOceanPageRoot, "Custom Wind Base", "WIND BASE -8", -100, 100, false, 0.61f, 0.72f,
            v =>
            {
                // The value is written before the field is marked, an order all slider handlers
                // here follow. Only a marked field survives the next merge, so a handler that
                // forgot the mark would lose its change.
                _customEnvironmentDraft.SteadyWind = v;
                MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields.WindBase);
            }, out _customWindText);
        // Replaces the full-width placement made by CreateCustomEnvironmentSlider, because the
        // modulate button takes 0.03 to 0.29 of this row.
        SetRect((RectTransform)_customWindSlider.Transform.Parent!, new Vector2(0.34f, 0.61f), new Vector2(0.97f, 0.72f), Vector2.Zero, Vector2.Zero);
        _customWaveSlider = CreateCustomEnvironmentSlider(_environmentCustomOceanPageRoot, "Custom Groundswell", "GROUNDSWELL 0.35", 0, 5, false, 0.42f, 0.53f,
            v =>
            {
                _customEnvironmentDraft.GroundswellHeight = v;
                MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields.Groundswell);
            }, out _customWaveText);
        _customDaylightDurationSlider = CreateCustomEnvironmentSlider(_environmentCustomOceanPageRoot, "Custom Daylight Duration", "DAYLIGHT DURATION 4m", 1, 60,
            true, 0.23f, 0.34f, v =>
            {
                _customEnvironmentDraft.DaylightCycleDurationMinutes = RoundWhole(v);
                MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields.DaylightDuration);
            }, out _customDaylightDurationText);
        // Storm length belongs to the automatic events section and shares the storm row: switch to
        // 0.29, rate from 0.34 to 0.63, length from 0.66 to 0.97.
        _customStormDurationSlider = CreateCustomEnvironmentSlider(_environmentCustomAutoPageRoot, "Custom Storm Length", "STORM LENGTH 10s", 10, 1200, true,
            0.20f, 0.31f, v =>
            {
                _customEnvironmentDraft.StormLength = RoundWhole(v);
                MarkCustomEnvironmentDraftChanged(CustomEnvironmentDirtyFields.StormLength);
            }, out _customStormDurationText);
        SetRect((RectTransform)_customStormDurationSlider.Transform.Parent!, new Vector2(0.66f, 0.20f), new Vector2(0.97f, 0.31f), Vector2.Zero, Vector2.Zero);

        _customModulateWindToggle = CreateButton("Custom Modulate Wind", _environmentCustomOceanPageRoot, "MODULATE\nON", ToggleCustomModulateWind, out _,
            out TextLabel modulateText);
        _customModulateWindText = modulateText;
        modulateText.FontSize = 9;
        SetRect(_customModulateWindToggle, 0.03f, 0.61f, 0.29f, 0.72f);

        // The three numbers are the rate set on switching on, then the slider's minimum and
        // maximum. Keep the first within the other two, or the handle will not match the label.
        BuildCustomAutomaticEventRow(_environmentCustomAutoPageRoot, "Rogue Wave", Flags.AutoRogueWave, CustomEnvironmentDirtyFields.AutoRogue, 180, 30, 900,
            0.64f, 0.75f, r => _customEnvironmentDraft.RogueWaveInterval = r, out _customRogueToggle, out _customRogueText, out _customRogueRateSlider,
            out _customRogueRateText);
        BuildCustomAutomaticEventRow(_environmentCustomAutoPageRoot, "Tsunami", Flags.AutoTsunami, CustomEnvironmentDirtyFields.AutoTsunami, 20, 1, 240,
            0.42f, 0.53f, r => _customEnvironmentDraft.TsunamiInterval = r, out _customTsunamiToggle, out _customTsunamiText, out _customTsunamiRateSlider,
            out _customTsunamiRateText);
        BuildCustomAutomaticEventRow(_environmentCustomAutoPageRoot, "Storm", Flags.AutoStorm, CustomEnvironmentDirtyFields.AutoStorm, 10, 1, 120,
            0.20f, 0.31f, r => _customEnvironmentDraft.StormInterval = r, out _customStormToggle, out _customStormText, out _customStormRateSlider,
            out _customStormRateText);
        // Must come after the row is built, since that gives the rate slider the full width up to
        // 0.97, where it would cover the storm length.
        SetRect((RectTransform)_customStormRateSlider!.Transform.Parent!, new Vector2(0.34f, 0.20f), new Vector2(0.63f, 0.31f), Vector2.Zero, Vector2.Zero);

        // Going back does not discard the draft at once; the next opening through the Custom
        // preset does.
        CreateEnvironmentButton(customPage, "Back From Custom Environment", "ENVIRONMENT\nBACK", 0, 4, 0.005f, 0.06f, () => SetEnvironmentPage(0), out _, out _);
        _customResetButton = CreateEnvironmentButton(customPage, "Reset Custom From Active", "RESET FROM\nACTIVE", 1, 4, 0.005f, 0.06f,
            ResetCustomEnvironmentDraftFromActive, out _, out _);
        _customSectionButton = CreateEnvironmentButton(customPage, "Custom Settings Next Section", "AUTO EVENTS\nNEXT", 2, 4, 0.005f, 0.06f,
            ToggleCustomEnvironmentSection, out _, out _customSectionText);
        _customApplyButton = CreateEnvironmentButton(customPage, "Apply Custom Environment", "APPLY", 3, 4, 0.005f, 0.06f, ApplyCustomEnvironmentDraft,
            out _, out _customApplyText);
        // Runs last because it sets the caption of the section button, which has to exist by then.
        SetCustomEnvironmentSection(false);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4. Negative values are
    /// raised to 0 first, as they have no meaning in the unsigned fields.
    /// </summary>
    private static uint RoundWhole(float value) => (uint)Math.Max(0f, MathF.Round(value, MidpointRounding.ToEven));

    /// <summary>
    /// The range is set here and not by CreateParameterSlider, and SetCustomSlider later clamps
    /// against it.
    /// </summary>
    private Slider CreateCustomEnvironmentSlider(RectTransform parent, string name, string label, float minimum, float maximum, bool wholeNumbers,
        float bottom, float top, Action<float> onValueChanged, out TextLabel valueText)
    {
        Slider slider = CreateParameterSlider(name, parent, label, onValueChanged, out valueText);
        slider.MinValue = minimum;
        slider.MaxValue = maximum;
        slider.WholeNumbers = wholeNumbers;
        SetRect((RectTransform)slider.Transform.Parent!, new Vector2(0.04f, bottom), new Vector2(0.96f, top), Vector2.Zero, Vector2.Zero);
        return slider;
    }

    /// <summary>
    /// Builds the switch and the rate slider of one event. Both use the same setRate and the same
    /// dirty field, so whichever is used, the flag and the interval are submitted together.
    /// </summary>
    private void BuildCustomAutomaticEventRow(RectTransform parent, string label, Flags flag, CustomEnvironmentDirtyFields field, uint defaultRate,
        float minimumRate, float maximumRate, float bottom, float top, Action<uint> setRate, out Button? toggle, out TextLabel? toggleText,
        out Slider? rateSlider, out TextLabel? rateText)
    {
        string upper = label.ToUpperInvariant();
        toggle = CreateButton("Custom Auto " + label, parent, upper + "\nOFF", () => ToggleCustomAutomaticEvent(flag, field, defaultRate, setRate), out _,
            out TextLabel text);
        toggleText = text;
        text.FontSize = 9;
        SetRect(toggle, 0.03f, bottom, 0.29f, top);
        rateSlider = CreateParameterSlider("Custom " + label + " Rate", parent, upper + " RATE", v =>
        {
            // Only the interval changes here; the event's flag is left to the toggle, as the
            // slider is disabled while the event is off.
            setRate(RoundWhole(v));
            MarkCustomEnvironmentDraftChanged(field);
        }, out TextLabel rate);
        rateText = rate;
        rateSlider.MinValue = minimumRate;
        rateSlider.MaxValue = maximumRate;
        rateSlider.WholeNumbers = true;
        SetRect((RectTransform)rateSlider.Transform.Parent!, new Vector2(0.34f, bottom), new Vector2(0.97f, top), Vector2.Zero, Vector2.Zero);
    }
}
