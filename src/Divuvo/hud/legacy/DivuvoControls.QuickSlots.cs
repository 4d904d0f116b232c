/*
 * Drives the tool dock. RefreshQuickToolSlots turns favourite, recent and fallback tools into up
 * to four visible buttons, and a press runs through SelectQuickTool to SelectToolFromUi. The
 * context button follows _selectedToolForContext: RefreshToolContext decides whether it shows and
 * what it says, and InvokeToolContextAction picks the callback for that same tool. Counts, radii
 * and availability are plain fields read at refresh time, so a changed value shows after the next
 * refresh. BuildQuickToolSlots has to run first, because a refresh skips slots without a button.
 * Sliders built here share _refreshingParameterSlider with RefreshWaveSlider, which keeps a
 * refresh from being reported as user input.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

// The tool dock's four quick slots (favourites, then recents, then a fixed fallback), the context button (installed
// bombs with their detonation, or the radius of the wave, scrub and restore tools), the dock's header row, and the
// widget builders the palette and the windows share.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// The slot arrays run in parallel: one index means the same slot in all of them.
    /// BuildQuickToolSlots fills a slot's button, image, icon and text together, which is why
    /// RefreshQuickToolSlots tests the button alone and then uses the others without a null check.
    /// </summary>
    private readonly Button?[] _quickSlotButtons = new Button?[4];
    private readonly Image?[] _quickSlotImages = new Image?[4];
    private readonly Image?[] _quickSlotIcons = new Image?[4];
    private readonly TextLabel?[] _quickSlotTexts = new TextLabel?[4];
    private readonly DivuvoToolSelection[] _quickSlotSelections = new DivuvoToolSelection[4];
    /// <summary>
    /// Cleared and refilled by each refresh instead of allocating a new list. It can hold more than
    /// four tools; those past the last slot are ignored.
    /// </summary>
    private readonly List<DivuvoToolSelection> _quickToolCandidates = new(8);
    private bool _quickToolsSuppressedForParameters;

    /// <summary>
    /// A ref into _outsideLayout, so reading and assigning it works as with an ordinary field.
    /// </summary>
    private ref DivuvoToolSelection _selectedToolForContext => ref _outsideLayout.SelectedToolForContext;
    private float _contextWaveRadius;
    private float _contextScrubRadius;
    /// <summary>
    /// These counts and the two radii above are part of the context button's cache key. A new input
    /// to its texts must join that key too, or the old text would stay on screen.
    /// </summary>
    private uint _contextFuseBombCount, _contextContactBombCount, _contextTriggerBombCount, _contextFireBombCount, _contextAmBombCount;

    /// <summary>The tools the four quick slots hold now (a hidden slot keeps its last tool).</summary>
    public ReadOnlySpan<DivuvoToolSelection> QuickSlotSelections => _quickSlotSelections;

    /// <summary>
    /// Null for a slot outside 0 to 3 and for one not built yet. The cast to uint turns -1 into
    /// 4294967295, so a single comparison rejects negative and too large slots alike.
    /// </summary>
    public Button? QuickSlotButton(int slot) => (uint)slot < (uint)_quickSlotButtons.Length ? _quickSlotButtons[slot] : null;

    public Button? ToolContextButton => _toolContextButton;

    public TextLabel? ToolContextText => _toolContextText;

    /// <summary>
    /// Places the slots two by two: i % 2 picks the column and i / 2 the row. Slot 0 spans x 0.04
    /// to 0.48 and y 0.425 to 0.625, slot 3 spans x 0.52 to 0.96 and y 0.085 to 0.285.
    /// </summary>
    private void BuildQuickToolSlots(RectTransform parent)
    {
        for (int i = 0; i < 4; i++)
        {
            // The click handler needs its own copy. A for loop has one variable i for all its
            // rounds, so handlers capturing i itself would all see 4 after the loop, a slot that
            // SelectQuickTool rejects.
            int slot = i, n = i + 1;
            Button button = CreateButton("Quick Tool " + n, parent, "Q" + n, () => SelectQuickTool(slot), out Image image, out TextLabel label);
            SetMinimumTouchTarget(button, 56);
            float minX = i % 2 == 0 ? 0.04f : 0.52f, maxX = i % 2 == 0 ? 0.48f : 0.96f;
            float minY = i / 2 == 0 ? 0.425f : 0.085f, maxY = i / 2 == 0 ? 0.625f : 0.285f;
            SetRect(button, minX, minY, maxX, maxY);
            label.FontSize = 9;
            label.Alignment = TextAlignment.Bottom;
            SetRect(label, 0.02f, 0.02f, 0.98f, 0.30f);
            // Created without a picture, since the slot has no tool until RefreshQuickToolSlots
            // gives it one.
            Image icon = CreateIcon("Quick Tool " + n + " Icon", button.Transform, null);
            SetRect(icon, 0.22f, 0.31f, 0.78f, 0.94f);
            _quickSlotButtons[i] = button;
            _quickSlotImages[i] = image;
            _quickSlotIcons[i] = icon;
            _quickSlotTexts[i] = label;
        }
    }

    /// <summary>The quick slots' tools in order: favourites (in tool order), recents, then Camera, Hauler, Saw and
    /// Restorer, each once and only when available.</summary>
    public void RefreshQuickToolSlots()
    {
        // The order of the steps below is the priority of the slots, because AddUniqueTool keeps
        // the first entry and drops repeats. With Saw as the one favourite, Camera as the one
        // recent and all four fallbacks available, the result is Saw, Camera, Hauler, Restorer.
        _quickToolCandidates.Clear();
        foreach (DivuvoToolDefinition tool in _playerTools)
        {
            if (_favoriteTools.Contains(tool.Selection) && DivuvoToolCatalog.IsPlayerCatalogVisible(tool.Selection))
            {
                AddUniqueTool(_quickToolCandidates, tool.Selection);
            }
        }

        foreach (DivuvoToolSelection recent in _recentTools)
        {
            // Recents are checked again on each refresh, so a tool that has become unavailable or
            // hidden gives its place to the next candidate.
            if (IsAvailableTool(recent) && DivuvoToolCatalog.IsPlayerCatalogVisible(recent))
            {
                AddUniqueTool(_quickToolCandidates, recent);
            }
        }

        AddAvailableQuickTool(_quickToolCandidates, DivuvoToolSelection.Camera);
        AddAvailableQuickTool(_quickToolCandidates, DivuvoToolSelection.Hauler);
        AddAvailableQuickTool(_quickToolCandidates, DivuvoToolSelection.Saw);
        AddAvailableQuickTool(_quickToolCandidates, DivuvoToolSelection.Restorer);
        // Uses the stored tool state rather than a snapshot, because this method also runs outside
        // a full refresh, for example from SetQuickToolsSuppressedForParameters.
        bool enabled = _latestToolAvailable && !_latestToolGestureActive;
        for (int i = 0; i < _quickSlotButtons.Length; i++)
        {
            if (_quickSlotButtons[i] is not { } button)
            {
                continue;
            }

            if (i >= _quickToolCandidates.Count)
            {
                // The slot's old entry in _quickSlotSelections stays, so SelectQuickTool has to
                // test that the button is active before it trusts that entry.
                SetActive(button.GameObject, false);
                continue;
            }

            // Suppression hides the slot, but its tool, label and colours are still brought up to
            // date below.
            SetActive(button.GameObject, !_quickToolsSuppressedForParameters);
            DivuvoToolSelection selection = _quickToolCandidates[i];
            _quickSlotSelections[i] = selection;
            // The Empty status is passed whatever the real NPC status is, so a quick slot's label
            // does not follow the placed NPC.
            string label = ResolveToolDisplayLabel(FindToolDefinition(selection), NativeApi.NpcStatus.Empty);
            button.Interactable = enabled;
            _quickSlotImages[i]!.Color = enabled ? MutedButtonColor : DisabledButtonColor;
            SetTextIfChanged(_quickSlotTexts[i], label);
            Image icon = _quickSlotIcons[i]!;
            icon.Sprite = DivuvoHudSkin.ToolPicture(selection);
            // Disabled wins over selected: while a gesture is active, even the selected tool's
            // icon takes the disabled colour.
            icon.Color = !enabled ? DisabledToolIconColor : selection == _selectedToolForContext ? SelectedToolIconColor : ToolIconColor;
            DivuvoUiAssistive.Update(button, QuickToolLabel(i, label), enabled ? string.Empty : "Unavailable", false, false);
        }

        QueueVisibilityTextRefresh(_toolDockRect);
    }

    private readonly string?[] _quickToolLabels = new string?[4];
    private readonly string?[] _quickToolLabelSources = new string?[4];

    /// <summary>
    /// Caches one spoken label per slot, keyed by the label's string instance. Slot 0 with the
    /// label "SAW" gives "Quick tool 1: SAW". An equal text in a new string is formatted again,
    /// which costs an allocation but gives the same result.
    /// </summary>
    private string QuickToolLabel(int slot, string label)
    {
        if (!ReferenceEquals(_quickToolLabelSources[slot], label))
        {
            _quickToolLabelSources[slot] = label;
            _quickToolLabels[slot] = string.Format(CultureInfo.InvariantCulture, "Quick tool {0}: {1}", slot + 1, label);
        }

        return _quickToolLabels[slot]!;
    }

    /// <summary>
    /// Does nothing for a slot that is out of range, not built, hidden or holding a tool that is
    /// unavailable by now. Availability is asked again here because it can change between the last
    /// refresh and the press.
    /// </summary>
    public void SelectQuickTool(int slot)
    {
        if ((uint)slot < (uint)_quickSlotSelections.Length && _quickSlotButtons[slot] is { } button && button.GameObject.ActiveSelf
            && IsAvailableTool(_quickSlotSelections[slot]))
        {
            SelectToolFromUi(_quickSlotSelections[slot]);
        }
    }

    public static void AddUniqueTool(List<DivuvoToolSelection> list, DivuvoToolSelection selection)
    {
        if (!list.Contains(selection))
        {
            list.Add(selection);
        }
    }

    /// <summary>
    /// Used for the fixed fallback tools. Unlike favourites and recents, they are not tested
    /// against IsPlayerCatalogVisible.
    /// </summary>
    public void AddAvailableQuickTool(List<DivuvoToolSelection> list, DivuvoToolSelection selection)
    {
        if (IsAvailableTool(selection))
        {
            AddUniqueTool(list, selection);
        }
    }

    /// <summary>
    /// Shows the context button for a bomb tool, or for a tool whose definition carries the Radius
    /// flag and which SupportsContextRadius accepts. The definition is read only when hasDefinition
    /// is true. For other tools the button is hidden and the cached key is left alone, so coming
    /// back to an unchanged tool finds its texts still in place.
    /// </summary>
    public void RefreshToolContext(bool hasDefinition, in DivuvoToolDefinition definition, bool available)
    {
        if (_toolContextButton is null)
        {
            return;
        }

        DivuvoToolSelection t = _selectedToolForContext;
        bool bomb = IsContextBombTool(t);
        bool radius = hasDefinition && SupportsContextRadius(t) && (definition.ParameterFlags & NativeApi.ToolParameterFlags.Radius) != 0;
        // Has to come before the cache test below: the key says nothing about visibility, so a
        // button hidden for another tool must be shown again even when its texts are current.
        SetActive(_toolContextButton.GameObject, bomb || radius);
        if (!bomb && !radius)
        {
            return;
        }

        // PERF: the texts are made again only when the tool, a count, the radius or the availability changed.
        var key = (t, available, _contextFuseBombCount, _contextContactBombCount, _contextTriggerBombCount, _contextFireBombCount, _contextAmBombCount,
            _contextWaveRadius, _contextScrubRadius);
        // The flag covers the first call, when the zeroed key could equal a real state and the
        // button would be left without its texts.
        if (_toolContextKey.Equals(key) && _toolContextKeyValid)
        {
            return;
        }

        _toolContextKey = key;
        _toolContextKeyValid = true;
        string text, label, value;
        bool interactable;
        UiColor background;
        switch (t)
        {
            case DivuvoToolSelection.FuseBomb:
                text = Format("AUTO DETONATES\n{0} INSTALLED", _contextFuseBombCount);
                // Fuse and contact bombs make the button a plain status display, matching
                // InvokeToolContextAction, which has no case for them.
                interactable = false;
                background = BombColor;
                label = "Fuse bomb status";
                value = Format("{0} installed. Auto detonates after ", _contextFuseBombCount) + "its fuse. No manual detonation.";
                break;
            case DivuvoToolSelection.ContactBomb:
                text = "AUTO: BREAK / SPARK / HEAT\n" + Format("{0} INSTALLED • NO REMOTE", _contextContactBombCount);
                interactable = false;
                background = BombColor;
                label = "Contact bomb status";
                value = Format("{0} installed. Auto-detonates when ", _contextContactBombCount)
                    + "nearby structure breaks, the bomb is sparked, or it heats above its trigger. No remote detonation.";
                break;
            case DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb:
                text = string.Format(CultureInfo.InvariantCulture, "REMOTE DETONATION\nRC {0} FIRE {1}", _contextTriggerBombCount, _contextFireBombCount);
                // Both tools show both counts and share one action, so one installed bomb of
                // either kind is enough to enable the button.
                interactable = available && _contextTriggerBombCount + _contextFireBombCount > 0;
                background = interactable ? BombColor : DisabledButtonColor;
                label = "Remote detonation";
                value = Format("{0} destructive RC bombs and ", _contextTriggerBombCount)
                    + Format("{0} non-destructive fire-suppression bombs", _contextFireBombCount);
                break;
            case DivuvoToolSelection.VoidBomb:
                text = Format("DETONATE AM\n{0} INSTALLED", _contextAmBombCount);
                interactable = available && _contextAmBombCount > 0;
                background = interactable ? BombColor : DisabledButtonColor;
                label = "Detonate anti-matter bombs";
                value = Format("{0} installed", _contextAmBombCount);
                break;
            default:
                // Reached by the radius tools, as every bomb tool has its own case above. The
                // tools other than WaveDriver share the scrub radius; 1.5 is shown as "RADIUS"
                // over "1.50".
                float r = t == DivuvoToolSelection.WaveDriver ? _contextWaveRadius : _contextScrubRadius;
                text = "RADIUS\n" + r.ToString("0.00", CultureInfo.InvariantCulture);
                interactable = available;
                background = available ? ToolColor : DisabledButtonColor;
                label = "Tool radius";
                value = r.ToString("0.00", CultureInfo.InvariantCulture);
                break;
        }

        SetTextIfChanged(_toolContextText, text);
        _toolContextButton.Interactable = interactable;
        _toolContextImage!.Color = background;
        DivuvoUiAssistive.Update(_toolContextButton, label, value, false, false);
    }

    /// <summary>
    /// Its element order must match the key built in RefreshToolContext. The five uint counts could
    /// be swapped without a compile error.
    /// </summary>
    private ref (DivuvoToolSelection, bool, uint, uint, uint, uint, uint, float, float) _toolContextKey => ref _outsideLayout.ToolContextKey;
    private bool _toolContextKeyValid;

    /// <summary>
    /// A tool listed here also needs its own case in RefreshToolContext, or it would fall into the
    /// default case and be shown as a radius.
    /// </summary>
    private static bool IsContextBombTool(DivuvoToolSelection t) => t is DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb
        or DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb;

    /// <summary>
    /// Hands the request to the host's callback and changes no state itself. A missing callback
    /// makes the press do nothing, and so does a tool without a case.
    /// </summary>
    public void InvokeToolContextAction()
    {
        DivuvoToolSelection t = _selectedToolForContext;
        switch (t)
        {
            case DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer:
                DivuvoToolDefinition d = FindToolDefinition(t);
                // Without the Radius flag there is no range to step through, so the press is
                // dropped.
                if ((d.ParameterFlags & NativeApi.ToolParameterFlags.Radius) == 0)
                {
                    return;
                }

                float r = NextContextRadius(t == DivuvoToolSelection.WaveDriver ? _contextWaveRadius : _contextScrubRadius, d.RadiusMin, d.RadiusMax);
                if (t == DivuvoToolSelection.WaveDriver)
                {
                    _onSetWaveRadius?.Invoke(r);
                }
                else
                {
                    _onSetScrubRadius?.Invoke(r);
                }

                return;
            case DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb:
                _onDetonateRcBombs?.Invoke();
                return;
            case DivuvoToolSelection.VoidBomb:
                _onDetonateAntiMatterBombs?.Invoke();
                return;
        }
    }

    /// <summary>The radius after one press of the context button: a quarter of the range further, wrapping past the
    /// largest radius to the smallest.</summary>
    public static float NextContextRadius(float radius, float minimum, float maximum)
    {
        // With limits 1 and 5 the step is 1, so presses give 2, 3, 4, 5 and then 1 again. Starting
        // from 4.5, the sum 5.5 is past the limit and wraps at once. The floor of 0.01 keeps the
        // step above zero for an empty range: with both limits at 2, 2.01 wraps back to 2.
        float step = MathF.Max(0.01f, (maximum - minimum) * 0.25f);
        float r = radius + step;
        // The margin of 0.0001 lets a sum that lands a rounding error above the maximum still
        // count as the maximum.
        return r > maximum + 0.0001f ? minimum : r;
    }

    /// <summary>
    /// Shares one row between the picker, the alternate button and the context button. Zeros in the
    /// table stand for a hidden button and are not applied, so that button keeps its last
    /// rectangle. With only the context button visible, the picker ends at 0.58 and the button runs
    /// from 0.61 to 0.97.
    /// </summary>
    public void RefreshToolHeaderLayout(bool alternateVisible, bool contextVisible)
    {
        if (_toolPickerButton is null)
        {
            return;
        }

        (float pickerMax, float alternateMin, float alternateMax, float contextMin, float contextMax) = (alternateVisible, contextVisible) switch
        {
            (false, false) => (0.97f, 0f, 0f, 0f, 0f),
            (true, true) => (0.34f, 0.37f, 0.65f, 0.69f, 0.99f),
            (true, false) => (0.58f, 0.61f, 0.97f, 0f, 0f),
            (false, true) => (0.58f, 0f, 0f, 0.61f, 0.97f),
        };
        SetRect(_toolPickerButton, 0.03f, 0.76f, pickerMax, 0.98f);
        if (alternateVisible && _toolAlternateButton is not null)
        {
            SetRect(_toolAlternateButton, alternateMin, 0.76f, alternateMax, 0.98f);
        }

        if (contextVisible && _toolContextButton is not null)
        {
            SetRect(_toolContextButton, contextMin, 0.76f, contextMax, 0.98f);
        }
    }

    /// <summary>
    /// Narrows the text that CreateButton made to the bottom strip, up to 0.30, so that the icon
    /// from 0.31 to 0.94 does not cover it.
    /// </summary>
    public Button CreateToolButton(string name, Transform parent, string label, DivuvoToolSelection selection, Action onClick, out Image image,
        out Image icon, out TextLabel text)
    {
        Button button = CreateButton(name, parent, label, onClick, out image, out text);
        SetRect(text, 0.04f, 0.02f, 0.96f, 0.30f);
        icon = CreateIcon(name + " Source Icon", button.Transform, DivuvoHudSkin.ToolPicture(selection));
        SetRect(icon, 0.12f, 0.31f, 0.88f, 0.94f);
        return button;
    }

    /// <summary>
    /// The typed value and the placeholder get the same rectangle, inset by 16 and 4, so the hint
    /// sits where the text will appear. Both labels must exist before they are handed to the field.
    /// </summary>
    public InputField CreateSearchInput(string name, Transform parent, string placeholder)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        Image background = rect.GameObject.AddComponent<Image>();
        background.Color = MutedButtonColor;
        InputField field = rect.GameObject.AddComponent<InputField>();
        TextLabel value = CreateText(name + " Value", rect, string.Empty, 13, TextAlignment.Left, UiColor.White);
        SetRect(value, 0, 0, 1, 1, 16, 4, -16, -4);
        TextLabel hint = CreateText(name + " Placeholder", rect, placeholder, 12, TextAlignment.Left, new UiColor(0.55f, 0.64f, 0.7f, 1f));
        SetRect(hint, 0, 0, 1, 1, 16, 4, -16, -4);
        field.TargetGraphic = background;
        field.TextComponent = value;
        field.Placeholder = hint;
        field.CharacterLimit = 32;
        field.CaretColor = UiColor.White;
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(field, DivuvoTouchTarget.SmallestDp);
        rect.GameObject.AddComponent<DivuvoUiValueAccessibility>().Initialize(field, "Tool search", "Double tap to enter a tool name");
        return field;
    }

    /// <summary>
    /// Builds the value text in the upper part of the holder and the slider below 0.52. The caller
    /// keeps valueText and passes it with the slider to RefreshWaveSlider, which sets limits, value
    /// and visibility.
    /// </summary>
    public Slider CreateParameterSlider(string name, Transform parent, string label, Action<float> onValueChanged, out TextLabel valueText)
    {
        RectTransform holder = RectTransform.Create(name, parent);
        valueText = CreateText(name + " Value", holder, label, 11, TextAlignment.Left, TitleTextColor);
        SetRect(valueText, 0, 0.52f, 1, 1, 3, 0, -3, 0);
        RectTransform sliderRect = RectTransform.Create(name + " Slider", holder);
        SetRect(sliderRect, Vector2.Zero, new Vector2(1, 0.52f), new Vector2(3, 4), new Vector2(-3, -2));
        RectTransform track = RectTransform.Create(name + " Track", sliderRect);
        SetRect(track, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 5));
        track.GameObject.AddComponent<Image>().Color = DisabledButtonColor;
        RectTransform fillArea = RectTransform.Create(name + " Fill Area", sliderRect);
        SetRect(fillArea, Vector2.Zero, Vector2.One, new Vector2(5, 0), new Vector2(-5, 0));
        RectTransform fill = RectTransform.Create(name + " Fill", fillArea);
        SetRect(fill, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, 5));
        Image fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = ToolColor;
        fillImage.RaycastTarget = false;
        RectTransform handleArea = RectTransform.Create(name + " Handle Area", sliderRect);
        SetRect(handleArea, Vector2.Zero, Vector2.One, new Vector2(5, 0), new Vector2(-5, 0));
        RectTransform handle = RectTransform.Create(name + " Handle", handleArea);
        // The handle is 36 wide and 48 high around its anchor, much larger than the 5 unit track,
        // which makes it easier to grab.
        SetRect(handle, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-18, -24), new Vector2(18, 24));
        Image handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = UiColor.White;
        Image hitArea = sliderRect.GameObject.AddComponent<Image>();
        // Alpha 0 draws nothing, but the image gives the whole slider rectangle a graphic, not
        // just the thin track and the handle.
        hitArea.Color = new UiColor(0, 0, 0, 0);
        Slider slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.LeftToRight;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        slider.Transition = Transition.None;
        slider.OnValueChanged.AddListener(v =>
        {
            // Changes raised while RefreshWaveSlider moves the limits come from the host's own
            // data. Passing them on would send the host a value the user did not choose.
            if (!_refreshingParameterSlider)
            {
                onValueChanged(v);
            }
        });
        sliderRect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(slider, DivuvoTouchTarget.SmallestDp);
        sliderRect.GameObject.AddComponent<DivuvoUiValueAccessibility>().Initialize(slider, name, "Drag up or down to adjust");
        return slider;
    }
}
