/*
 * Redraws the ship control panel's texts, colours and switches from a DivuvoHudShipControlState;
 * it gives no orders itself. Configure has to run first, because Refresh and RefreshPreferences
 * return at once without a stored view. Refresh is the main path: it writes titles, order and
 * speed, then detents, warning, lights and system rows. The order and speed strings are cached
 * beside the values they were built from, so RefreshPreferences drops those caches on a language
 * or text size change, rescales the labels and ends in Refresh. OnEnable subscribes
 * RefreshPreferences to ReferenceUiText.Changed and OnDisable takes it off again.
 * PreviewTelegraphStep paints another order without touching the cache, which lets
 * RestoreTelegraphPreview put the real one back.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>The helm's own look over the ship control panel on the same object: its titles, the speed inside the
/// wheel, the order as a number beside the wheel's detents, the can't-make-way line, the lights with their check
/// marks and the systems as rows with switches, all in the chosen language. The panel keeps the state and the road
/// to the host; it hands every state it takes (and every page or face change) to <see cref="Refresh"/>.</summary>
public sealed class DivuvoReferenceHelmView : Behaviour
{
    /// <summary>The helm's cyan, the same as the text colour "#00DBF0".</summary>
    public static readonly UiColor Accent = new(0f, 0.86f, 0.94f, 1f);

    /// <summary>The source texts of the lights modes, one per mode: automatic, on, off.</summary>
    public static readonly IReadOnlyList<string> LightNames = ["Авто", "Вкл", "Выкл"];

    /// <summary>The library's system labels turned into source texts (case does not matter).</summary>
    public static readonly IReadOnlyDictionary<string, string> SystemNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["GENERATOR"] = "Генератор",
        ["MAIN DYNAMO"] = "Генератор",
        ["PUMP"] = "Насос",
        ["LIGHTS"] = "Свет",
        ["HORN"] = "Гудок",
        ["SEALED DOOR"] = "Герметичная дверь",
    };

    /// <summary>
    /// These paths are resolved with Transform.Find from this object, so they must match the object
    /// names in the hierarchy; a path that finds nothing is skipped without an error.
    /// </summary>
    public const string AsternPath = "Helm Controls/Reference Telegraph Arc/Reference Astern";
    public const string AheadPath = "Helm Controls/Reference Telegraph Arc/Reference Ahead";
    public const string StopPath = "Helm Controls/Reference Telegraph Arc/Telegraph STOP/Primary Label";
    public const string LightsHeaderPath = "Auxiliary Systems/Lights Header";
    /// <summary>
    /// Completed with the signed step, as in "Reference Detent +2", "Reference Detent -3" or
    /// "Reference Detent 0".
    /// </summary>
    public const string DetentPrefix = "Reference Detent ";

    /// <summary>
    /// Marks a cache as empty, so the next Refresh sees a difference and builds the text. It must
    /// stay apart from real steps, from tenths of a knot and from the -2 that stands for an
    /// unavailable speed.
    /// </summary>
    private const int Unset = int.MinValue;
    private const float SpeedFontSize = 46f;
    /// <summary>
    /// Unlike SpeedFontSize, this is not multiplied by the text scale.
    /// </summary>
    private const float SpeedFontMinimum = 30f;

    private static readonly UiColor TrackOff = new(0.22f, 0.28f, 0.33f, 1f);
    private static readonly UiColor DarkLabel = new(0.005f, 0.035f, 0.06f, 1f);
    private static readonly UiColor StopDetent = new(0.76f, 0.12f, 0.15f, 1f);
    private static readonly UiColor IdleDetent = new(0.9f, 0.94f, 0.98f, 1f);

    private DivuvoHudShipControlView? _view;
    private DivuvoReferenceHelmArc? _arc;
    private TextLabel? _title, _systemsTitle, _warningLabel, _emptySystems, _nextShipLabel;
    private GameObject? _warning, _pager;
    private Image?[] _toggleTracks = [];
    private Image?[] _toggleThumbs = [];
    private TextLabel?[] _lightLabels = [];
    private Image?[] _lightChecks = [];
    private ScrollRect? _scroll;
    /// <summary>
    /// Null until the first RefreshPreferences after Configure, which collects the labels once;
    /// labels created later are not in it.
    /// </summary>
    private TextLabel[]? _scaledLabels;
    /// <summary>
    /// Unscaled base sizes, index for index with _scaledLabels. Scaling always starts from these,
    /// so repeated changes of text size do not multiply up.
    /// </summary>
    private float[] _fontSizes = [];
    /// <summary>
    /// Starts at -1 so that page 0 also counts as a change on the first Refresh.
    /// </summary>
    private int _lastPage = -1;
    private int _cachedTelegraphStep = Unset;
    private string _commandText = string.Empty;
    private int _cachedSpeedTenths = Unset;
    private string _speedText = string.Empty;
    /// <summary>
    /// Indexed by step + 5: step -5 is slot 0 and stop is slot 5. Configure and RefreshDetentLabels
    /// both rely on this offset, so a change to the panel's step range must keep step + 5 inside
    /// the array.
    /// </summary>
    private readonly TextLabel?[] _detentLabels = new TextLabel?[DivuvoHudShipControlView.TelegraphDetentCount];
    private uint _cachedShipId = uint.MaxValue;
    private bool _subscribed;

    /// <summary>
    /// Only stores the references and finds the detent labels; it paints nothing. If the object was
    /// enabled earlier, OnEnable's refresh found no view and did nothing, so a Refresh or
    /// RefreshPreferences has to follow before texts appear.
    /// </summary>
    public void Configure(DivuvoHudShipControlView view, DivuvoReferenceHelmArc arc, TextLabel title, TextLabel systemsTitle, GameObject warning,
        TextLabel warningLabel, Image?[] tracks, Image?[] thumbs, TextLabel?[] lightLabels, Image?[] lightChecks, GameObject pager,
        TextLabel emptySystems, ScrollRect? scroll)
    {
        _view = view;
        _arc = arc;
        _title = title;
        _systemsTitle = systemsTitle;
        _warning = warning;
        _warningLabel = warningLabel;
        // A null array becomes an empty one, so the length checks in RefreshLights and
        // RefreshSystems are enough and need no null test.
        _toggleTracks = tracks ?? [];
        _toggleThumbs = thumbs ?? [];
        _lightLabels = lightLabels ?? [];
        _lightChecks = lightChecks ?? [];
        _pager = pager;
        _emptySystems = emptySystems;
        _scroll = scroll;
        _nextShipLabel = view.NextShipButton?.GameObject.GetComponentInChildren<TextLabel>(true);
        Array.Clear(_detentLabels);
        for (int step = DivuvoHudShipControlView.MinimumTelegraphStep; step <= DivuvoHudShipControlView.MaximumTelegraphStep; step++)
        {
            // The three-part format gives positive steps a plus sign and leaves zero bare: 3
            // becomes "+3", -2 becomes "-2", 0 stays "0". The invariant culture keeps the object
            // names independent of the player's language. A missing child leaves null, which
            // RefreshDetentLabels skips.
            _detentLabels[step + 5] = arc.Transform.Find(DetentPrefix + step.ToString("+0;-0;0", CultureInfo.InvariantCulture))?.GetComponent<TextLabel>();
        }
    }

    /// <summary>The ship control panel shows its systems page.</summary>
    public bool SystemsExpanded => _view is not null && _view.SystemsExpanded;

    public DivuvoReferenceHelmArc? Arc => _arc;

    public TextLabel? WarningLabel => _warningLabel;

    public GameObject? Warning => _warning;

    public TextLabel? NextShipLabel => _nextShipLabel;

    /// <summary>
    /// Slot i belongs to step i - 5; a slot is null where the arc has no matching child.
    /// </summary>
    public ReadOnlySpan<TextLabel?> DetentLabels => _detentLabels;

    public ReadOnlySpan<Image?> ToggleTracks => _toggleTracks;

    public ReadOnlySpan<Image?> ToggleThumbs => _toggleThumbs;

    public ReadOnlySpan<Image?> LightChecks => _lightChecks;

    public ReadOnlySpan<TextLabel?> LightLabels => _lightLabels;

    public TextLabel? EmptySystems => _emptySystems;

    public GameObject? Pager => _pager;

    /// <summary>The order as the helm shows it: the stop word, or the number of steps with an arrow toward its side.</summary>
    public static string TelegraphText(int step) => step == 0
        ? ReferenceUiText.Upper(ReferenceControlText.T("Стоп")) ?? string.Empty
        : step < 0
            ? "‹ <color=#00DBF0>" + (-step).ToString(CultureInfo.InvariantCulture) + "</color>"
            : "<color=#00DBF0>" + step.ToString(CultureInfo.InvariantCulture) + "</color> ›";

    /// <summary>Why the helm cannot be worked, as a source text: the controls resting, then the engine's own reason.</summary>
    public static string DescribeUnavailable(in DivuvoHudShipControlState state)
    {
        // Resting controls are tested first, so this text wins even when the engine also gives a
        // reason.
        if (!state.ControlsAvailable)
        {
            return "Управление временно недоступно";
        }

        string reason = state.TelegraphUnavailableReason ?? string.Empty;
        // The first match wins, so the order matters: a reason such as "ENGINE POWER LOST" reads
        // as missing power, not as an unavailable engine. An empty or null reason gets the general
        // text, and an unknown one is returned as it came.
        return reason.Contains("POWER", StringComparison.OrdinalIgnoreCase) ? "Нет питания двигателя"
            : reason.Contains("ENGINE", StringComparison.OrdinalIgnoreCase) ? "Двигатель недоступен"
            : reason.Contains("CONTROL", StringComparison.OrdinalIgnoreCase) ? "Управление двигателем недоступно"
            : reason.Length == 0 ? "Ход недоступен"
            : reason;
    }

    /// <summary>A system's label as a source text: the known names, else the label itself.</summary>
    public static string TranslateSystem(string? value) =>
        value is null ? string.Empty : SystemNames.TryGetValue(value, out string? source) ? source : value;

    /// <summary>Writes the translation of <paramref name="value"/> when the label is there and its text differs.</summary>
    public static void Text(TextLabel? label, string? value)
    {
        if (label is { IsDestroyed: false })
        {
            DivuvoHudViewUtility.SetText(label, ReferenceControlText.T(value ?? string.Empty));
        }
    }

    public void SetNamedLabel(string path, string value) => Text(Transform.Find(path)?.GetComponent<TextLabel>(), value);

    /// <summary>The speed stands big inside the wheel under its hub; the order's own line goes, the wheel shows it.</summary>
    public void ApplySpeedReadoutLayout()
    {
        // Both labels must exist. With only one of them neither is touched, so the order's line is
        // not hidden unless there is a speed label to lay out.
        if (_view is not { SpeedLabel: { } speed, TelegraphValueLabel: { } order })
        {
            return;
        }

        if (order.GameObject.ActiveSelf)
        {
            order.GameObject.SetActive(false);
        }

        RectTransform rect = speed.RectTransform;
        // Compared before writing because this runs on each Refresh; a rect already in place is
        // left alone.
        if (rect.AnchorMin != new Vector2(0.22f, 0.135f) || rect.AnchorMax != new Vector2(0.78f, 0.35f) || rect.OffsetMin != Vector2.Zero || rect.OffsetMax != Vector2.Zero)
        {
            rect.AnchorMin = new Vector2(0.22f, 0.135f);
            rect.AnchorMax = new Vector2(0.78f, 0.35f);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }

        // At a text scale of 1.2 the largest size is 46 × 1.2 = 55.2, while the minimum stays 30.
        // FontSizeMax alone decides whether the three sizes are written, so they have to be
        // changed together.
        float size = SpeedFontSize * ReferenceUiText.TextScale;
        if (speed.FontSizeMax != size)
        {
            speed.FontSizeMax = size;
            speed.FontSize = size;
            speed.FontSizeMin = SpeedFontMinimum;
        }
    }

    /// <summary>Shows a state of the ship control panel: <paramref name="systemsExpanded"/> is its systems page.</summary>
    public void Refresh(in DivuvoHudShipControlState state, bool systemsExpanded)
    {
        if (_view is not { } view)
        {
            return;
        }

        ApplySpeedReadoutLayout();
        // The title names the page on show and _systemsTitle, written below, names the other one,
        // so the two words swap when the page changes.
        Text(_title, systemsExpanded ? "Системы" : "Ход");
        // The title and the next-ship key take turns: HasNextShip shows the key and hides the
        // title.
        Show(_title?.GameObject, !state.HasNextShip);
        if (view.NextShipButton is { } next)
        {
            Show(next.GameObject, state.HasNextShip);
        }

        // Written only when the ship changes. RefreshPreferences resets the cached id, so a new
        // language also gets through here.
        if (state.HasNextShip && state.SelectedShipId != _cachedShipId)
        {
            _cachedShipId = state.SelectedShipId;
            if (_nextShipLabel is null or { IsDestroyed: true })
            {
                _nextShipLabel = view.NextShipButton?.GameObject.GetComponentInChildren<TextLabel>(true);
            }

            if (_nextShipLabel is { } label)
            {
                // Ids count from zero, so ship 0 reads as "1 / 2"; the total is fixed text. Adding
                // 1UL widens the sum to 64 bits, so the largest uint id does not wrap to 0.
                DivuvoHudViewUtility.SetText(label, ReferenceControlText.T("Корабль") + " "
                    + (state.SelectedShipId + 1UL).ToString(CultureInfo.InvariantCulture) + " / 2");
            }
        }

        Text(_systemsTitle, systemsExpanded ? "Ход" : "Системы");

        bool interactable = state.ControlsAvailable && state.TelegraphAvailable;
        _arc?.Refresh(state.TelegraphStep, interactable);
        // The text depends on the step and the language only, so it is rebuilt when the step
        // changes or RefreshPreferences has cleared the cache.
        if (state.TelegraphStep != _cachedTelegraphStep)
        {
            _cachedTelegraphStep = state.TelegraphStep;
            _commandText = TelegraphText(state.TelegraphStep);
        }

        // The speed is cached as whole tenths, so smaller changes build no new string: 12.34 knots
        // gives 123 and shows as 12.3. The sign is dropped, so going astern reads as a positive
        // speed. Since real values are never below zero, -2 can stand for an unavailable speed.
        // Exact halves go to the even tenth: 0.25 gives 2.
        int tenths = state.SpeedUnavailable ? -2 : (int)MathF.Round(MathF.Abs(state.HorizontalSpeedKnots) * 10f, MidpointRounding.ToEven);
        if (tenths != _cachedSpeedTenths)
        {
            _cachedSpeedTenths = tenths;
            // The culture chooses the decimal separator. The space before the unit is part of the
            // source text handed to the translation, so the lookup key includes it.
            _speedText = state.SpeedUnavailable ? "—"
                : (tenths * 0.1).ToString("0.0", ReferenceControlText.Culture) + ReferenceControlText.T(" уз");
        }

        // ApplySpeedReadoutLayout hides this label when the speed label exists too, yet its text
        // is kept current. A Refresh during a preview also writes the order in force back over the
        // previewed one.
        if (view.TelegraphValueLabel is { } order)
        {
            DivuvoHudViewUtility.SetText(order, _commandText);
        }

        if (view.SpeedLabel is { } speed)
        {
            DivuvoHudViewUtility.SetText(speed, _speedText);
        }

        RefreshDetentLabels(state.TelegraphStep, interactable);

        // The warning belongs to the helm page, so it stays hidden on the systems page even when
        // the helm cannot be worked.
        bool warn = !systemsExpanded && !interactable;
        Show(_warning, warn);
        if (warn)
        {
            Text(_warningLabel, DescribeUnavailable(state));
        }

        RefreshLights(state, view);
        int visible = RefreshSystems(view);
        Show(_emptySystems?.GameObject, visible == 0);
        Show(_pager, view.QaSystemPageCount > 1);
        // The list is moved only when the page changes; an ordinary state refresh leaves the
        // player's scrolling where it is.
        if (view.QaSystemPage != _lastPage)
        {
            _lastPage = view.QaSystemPage;
            if (_scroll is { IsDestroyed: false } scroll)
            {
                scroll.VerticalNormalizedPosition = 1f;
            }
        }
    }

    /// <summary>The order a finger rests on, shown before it is given.</summary>
    public void PreviewTelegraphStep(int step)
    {
        // _commandText and the cached step are left as they are, because RestoreTelegraphPreview
        // needs them to return to the order in force.
        if (_view?.TelegraphValueLabel is { } order)
        {
            DivuvoHudViewUtility.SetText(order, TelegraphText(step));
        }

        // Painted at full strength whatever the state says about availability.
        RefreshDetentLabels(step, available: true);
    }

    /// <summary>Back to the order in force after a preview.</summary>
    public void RestoreTelegraphPreview()
    {
        if (_view is not { } view)
        {
            return;
        }

        if (view.TelegraphValueLabel is { } order)
        {
            // This is the string the last Refresh built, whereas the detents below are coloured
            // from the view's current state.
            DivuvoHudViewUtility.SetText(order, _commandText);
        }

        DivuvoHudShipControlState state = view.CurrentState;
        RefreshDetentLabels(state.TelegraphStep, state.ControlsAvailable && state.TelegraphAvailable);
    }

    /// <summary>
    /// Recolours the whole row of detents, so the previous choice loses its highlight without being
    /// remembered. A step outside the row highlights nothing.
    /// </summary>
    public void RefreshDetentLabels(int selectedStep, bool available)
    {
        for (int i = 0; i < _detentLabels.Length; i++)
        {
            if (_detentLabels[i] is not { IsDestroyed: false } label)
            {
                continue;
            }

            int step = i - 5;
            // Ahead and astern steps use the accent and stop uses red. With stop selected and the
            // helm unavailable, slot 5 is red at 0.62 and the others are pale at 0.42.
            UiColor colour = step == selectedStep
                ? (step != 0 ? Accent : StopDetent).WithAlpha(available ? 1f : 0.62f)
                : IdleDetent.WithAlpha(available ? 0.88f : 0.42f);
            DivuvoHudPanelLook.Colour(label, colour);
        }
    }

    /// <summary>The language or the text size changed: every text of the panel is sized again and written anew.</summary>
    public void RefreshPreferences()
    {
        if (_view is not { } view)
        {
            return;
        }

        // Comes before the translations below, which should already use the new language.
        ReferenceControlText.RefreshLanguage();
        // The cached strings are in the old language. Without these resets the Refresh at the end
        // would find the same ship, step and speed and keep the old words.
        _cachedShipId = uint.MaxValue;
        _cachedTelegraphStep = Unset;
        _cachedSpeedTenths = Unset;
        if (_scaledLabels is null)
        {
            var labels = new List<TextLabel>();
            GameObject.GetComponentsInChildren(true, labels);
            _scaledLabels = [.. labels];
            _fontSizes = new float[_scaledLabels.Length];
            for (int i = 0; i < _scaledLabels.Length; i++)
            {
                // An auto-sized label's FontSize is a fitted result, so its upper limit is taken
                // as the base instead.
                _fontSizes[i] = _scaledLabels[i].EnableAutoSizing ? _scaledLabels[i].FontSizeMax : _scaledLabels[i].FontSize;
            }
        }

        float scale = ReferenceUiText.TextScale;
        for (int i = 0; i < _scaledLabels.Length; i++)
        {
            TextLabel label = _scaledLabels[i];
            if (label.IsDestroyed)
            {
                continue;
            }

            // A base of 30 at scale 1.2 gives a maximum of 36 and a minimum of 23.4; the minimum
            // comes from the unscaled base.
            label.FontSizeMax = _fontSizes[i] * scale;
            label.FontSizeMin = _fontSizes[i] * 0.78f;
            label.FontSize = label.FontSizeMax;
        }

        // Has to follow the loop, which has also resized the speed label from its collected base;
        // this puts back its own size and minimum.
        ApplySpeedReadoutLayout();
        SetNamedLabel(AsternPath, "Назад");
        SetNamedLabel(AheadPath, "Вперёд");
        if (Transform.Find(StopPath)?.GetComponent<TextLabel>() is { } stop)
        {
            // TelegraphText has already translated and capitalised the word, so it is set
            // directly; Text would send the result through the translation a second time.
            DivuvoHudViewUtility.SetText(stop, TelegraphText(0));
        }

        SetNamedLabel(LightsHeaderPath, "Свет");
        Text(_emptySystems, "На корабле нет доступных систем");
        Refresh(view.CurrentState, view.SystemsExpanded);
    }

    /// <summary>
    /// Refreshes even when already subscribed, because language and size changes made while the
    /// view was disabled were not heard.
    /// </summary>
    protected override void OnEnable()
    {
        if (!_subscribed)
        {
            ReferenceUiText.Changed += RefreshPreferences;
            _subscribed = true;
        }

        RefreshPreferences();
    }

    /// <summary>
    /// Without this the static event would keep a reference to the view and go on calling it while
    /// it is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        if (_subscribed)
        {
            ReferenceUiText.Changed -= RefreshPreferences;
            _subscribed = false;
        }
    }

    private void RefreshLights(in DivuvoHudShipControlState state, DivuvoHudShipControlView view)
    {
        ReadOnlySpan<Button> keys = view.LightsModeButtons;
        for (int i = 0; i < _lightLabels.Length; i++)
        {
            // The index doubles as the numeric value of the lights mode, so labels, checks and
            // LightNames must keep the order of that enum. A manual override leaves no mode
            // checked.
            bool check = !state.LightsManualOverride && (int)state.LightsMode == i;
            // A label beyond the known names is written as empty text.
            Text(_lightLabels[i], i < LightNames.Count ? LightNames[i] : null);
            if (i < _lightChecks.Length && _lightChecks[i] is { IsDestroyed: false } mark)
            {
                Show(mark.GameObject, check);
            }

            if (i < keys.Length && keys[i].TargetGraphic is { } graphic && graphic.Color != UiColor.White)
            {
                graphic.Color = UiColor.White;
            }

            if (_lightLabels[i] is { IsDestroyed: false } label)
            {
                // The dark text goes only with a checked mode whose lights are available; a
                // checked but unavailable one stays white.
                DivuvoHudPanelLook.Colour(label, check && state.LightsAvailable ? DarkLabel : UiColor.White);
            }
        }
    }

    /// <summary>
    /// Returns how many slots are visible; Refresh shows the "no systems" text when that is zero.
    /// Tracks and thumbs are matched to slots by index, and either array may be shorter than the
    /// slots.
    /// </summary>
    private int RefreshSystems(DivuvoHudShipControlView view)
    {
        ReadOnlySpan<DivuvoHudShipSystemSlotView> slots = view.SystemSlots;
        int visible = 0;
        for (int j = 0; j < slots.Length; j++)
        {
            DivuvoHudShipSystemSlotView slot = slots[j];
            DivuvoHudShipSystemState system = slot.CurrentState;
            // A hidden slot is skipped whole: it keeps its last texts and colours, and nothing
            // here switches it off.
            if (!system.Visible)
            {
                continue;
            }

            visible++;
            Text(slot.Label, TranslateSystem(system.Label));
            bool toggle = system.ControlKind == DivuvoHudShipSystemControlKind.Toggle;
            if (j < _toggleTracks.Length && _toggleTracks[j] is { IsDestroyed: false } track)
            {
                // Set on each pass because a slot may show a system of another kind later, and
                // only toggles have a switch.
                Show(track.GameObject, toggle);
                if (track.Color != (system.IsActive ? Accent : TrackOff))
                {
                    track.Color = system.IsActive ? Accent : TrackOff;
                }
            }

            if (j < _toggleThumbs.Length && _toggleThumbs[j] is { IsDestroyed: false } thumb)
            {
                Show(thumb.GameObject, toggle);
                // The thumb spans 0.06 to 0.46 of its parent's width when off and 0.54 to 0.94
                // when on, so it changes sides and keeps its width of 0.4.
                Vector2 min = new(system.IsActive ? 0.54f : 0.06f, 0.1f);
                Vector2 max = new(system.IsActive ? 0.94f : 0.46f, 0.9f);
                RectTransform rect = thumb.RectTransform;
                if (rect.AnchorMin != min || rect.AnchorMax != max || rect.OffsetMin != Vector2.Zero || rect.OffsetMax != Vector2.Zero)
                {
                    rect.AnchorMin = min;
                    rect.AnchorMax = max;
                    rect.OffsetMin = Vector2.Zero;
                    rect.OffsetMax = Vector2.Zero;
                }
            }

            // A kind not listed gives null, and the slot's value label then keeps the text it had.
            string? value = system.ControlKind switch
            {
                DivuvoHudShipSystemControlKind.Toggle => system.IsActive ? "Вкл" : "Выкл",
                DivuvoHudShipSystemControlKind.ReadOnly => system.IsActive ? "Работает" : "Недоступно",
                DivuvoHudShipSystemControlKind.Momentary => system.IsActive ? "Нажато" : "Удерживай",
                _ => null,
            };
            if (value is not null)
            {
                Text(slot.ValueLabel, value);
            }

            if (slot.Button is { } button)
            {
                DivuvoHudViewUtility.ApplyTone(button, new UiColor(0.005f, 0.033f, 0.057f, system.Interactable ? 0.98f : 0.65f));
                if (button.TargetGraphic is { } graphic && graphic.Color != UiColor.White)
                {
                    graphic.Color = UiColor.White;
                }
            }

            if (slot.ActiveIndicator is { } indicator)
            {
                // Hidden whether or not the system is active; the value text and, for toggles, the
                // switch show that state.
                Show(indicator.GameObject, false);
            }
        }

        return visible;
    }

    /// <summary>
    /// Ignores a null or destroyed target and calls SetActive only on a real change, so callers can
    /// pass optional objects on each Refresh.
    /// </summary>
    private static void Show(GameObject? target, bool shown)
    {
        if (target is { IsDestroyed: false } && target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
