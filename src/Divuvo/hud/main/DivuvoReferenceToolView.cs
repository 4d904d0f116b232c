/*
 * Repaints the tool context panel from a DivuvoHudToolContextState: Refresh picks the texts,
 * colours and visible rows, then has ApplyActionLayout stack those rows in the scroll column.
 * Configure has to supply the panel first; until then Refresh and RefreshPreferences return at
 * once. Enabling the component binds the two buttons, subscribes to text preference changes and
 * runs RefreshPreferences, which itself ends in Refresh. LateUpdate repeats just the layout when
 * the panel's size changes without a new state. The fold flag, the memory of fired charges and the
 * last layout's signature and size live on between calls, so the steps of Refresh depend on their
 * order.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Hud.Main;

/// <summary>The main HUD's look of the tool context panel: the tool's title and usage line, the status line, a details
/// section that folds away the rarely needed rows (device choosing, the timer and impact notices), the alternate
/// switch, and a scrolling column of action rows above the finish key. The panel paints its own look first and hands
/// this view the same state after every repaint; every text is a Russian source text in the language in force.</summary>
public sealed class DivuvoReferenceToolView : Behaviour
{
    /// <summary>
    /// Accent marks what is live (icon, title, switched-on track, usable detonate key); Ink is the
    /// dark tone written on top of it and used for the alternate key.
    /// </summary>
    public static readonly UiColor Accent = new(0f, 0.86f, 0.94f, 1f);
    public static readonly UiColor Ink = new(0.005f, 0.034f, 0.06f, 1f);
    private static readonly UiColor TrackOff = new(0.22f, 0.28f, 0.33f, 1f);
    private static readonly UiColor DetonateInkOff = new(0.64f, 0.68f, 0.70f, 1f);
    private static readonly UiColor DetonateToneOff = new(0.27f, 0.33f, 0.37f, 0.95f);

    /// <summary>The gap between two action rows, canvas units.</summary>
    public const float RowGap = 10f;

    private DivuvoHudToolContextView? _view;
    private Button? _finish, _details;
    private TextLabel? _detailsLabel, _finishLabel, _removeLabel;
    private Image? _alternateTrack, _alternateThumb;
    private ScrollRect? _actionScroll;
    /// <summary>
    /// _listenersBound keeps adding and removing button listeners in pairs. _hasState is false
    /// until a state has been painted, which makes the next Refresh treat its tool as newly picked.
    /// </summary>
    private bool _detailsExpanded, _listenersBound, _hasState;
    private DivuvoUiToolIconId _lastTool;
    /// <summary>
    /// The first flag holds whether the previous Refresh saw a detonation count above zero; the
    /// second is set once that count drops to zero while the tool stays the same. StatusText reads
    /// the second one.
    /// </summary>
    private bool _previousDetonateAvailable, _observedDetonation;
    /// <summary>
    /// Runs parallel to _fontSizes: the entry at index i there is this label's size before any text
    /// scale, so both lists must grow together.
    /// </summary>
    private readonly List<TextLabel> _scaledLabels = [];
    private readonly List<float> _fontSizes = [];
    private bool _labelsCollected;
    /// <summary>
    /// Real signatures run from 0 to 127, so -1 matches none of them and forces the next layout.
    /// </summary>
    private int _layoutSignature = -1;
    private Vector2 _layoutSize = new(-1f, -1f);
    private bool _layingOut;
    /// <summary>
    /// Each handler is created once in the constructor, so that adding and removing pass the same
    /// delegate object.
    /// </summary>
    private readonly Action _finishListener, _detailsListener, _preferencesListener;

    public DivuvoReferenceToolView()
    {
        _finishListener = Finish;
        _detailsListener = ToggleDetails;
        _preferencesListener = RefreshPreferences;
    }

    public DivuvoHudToolContextView? View => _view;
    public Button? FinishButton => _finish;
    public Button? DetailsButton => _details;
    public TextLabel? DetailsLabel => _detailsLabel;
    public TextLabel? FinishLabel => _finishLabel;
    public Image? AlternateTrack => _alternateTrack;
    public Image? AlternateThumb => _alternateThumb;
    public ScrollRect? ActionScroll => _actionScroll;
    public bool DetailsExpanded => _detailsExpanded;

    /// <summary>The height the last layout gave each action row, canvas units.</summary>
    public float QaRowHeight { get; private set; }

    public void Configure(DivuvoHudToolContextView view, Button? finish, Button? details, TextLabel? detailsLabel,
        Image? alternateTrack, Image? alternateThumb, ScrollRect? actionScroll)
    {
        // Has to run before the fields are replaced, because Unbind removes the listeners from the
        // buttons the fields hold at that moment.
        Unbind();
        _view = view;
        _finish = finish;
        _details = details;
        _detailsLabel = detailsLabel;
        _alternateTrack = alternateTrack;
        _alternateThumb = alternateThumb;
        _actionScroll = actionScroll;
        _finishLabel = FirstLabel(finish);
        _removeLabel = FirstLabel(view.RemoveButton);
        // An already enabled component gets no further OnEnable for this call, so the listeners
        // are bound here; a disabled one leaves that to OnEnable. Nothing is repainted in either
        // case.
        if (GameObject.ActiveInHierarchy && Enabled)
        {
            BindListeners();
        }
    }

    /// <summary>The panel asks the tool to be finished.</summary>
    public void Finish() => _view?.RequestFinish();

    /// <summary>Folds the details section open or shut and repaints from the panel's state.</summary>
    public void ToggleDetails()
    {
        // Refresh may override this: while a device's power is being set or a device is being
        // chosen it sets the flag back to true, so a press cannot fold the section then.
        _detailsExpanded = !_detailsExpanded;
        if (_view is not null)
        {
            Refresh(_view.CurrentState);
        }
    }

    /// <summary>Text scale and language again, then a fresh layout.</summary>
    public void RefreshPreferences()
    {
        if (_view is null)
        {
            return;
        }

        // Comes before the texts are looked up, both the finish caption below and those written by
        // Refresh.
        ReferenceControlText.RefreshLanguage();
        // A new text scale changes the row height but neither the set of rows nor the panel size,
        // so without this reset ApplyActionLayout would skip the work.
        _layoutSignature = -1;
        // The sizes are read once, before the first scaling. Reading them again later would
        // compound the scale: a 20 unit label at 1.5 would become 30, then 45.
        if (!_labelsCollected)
        {
            var labels = new List<TextLabel>(24);
            _view.GameObject.GetComponentsInChildren(true, labels);
            foreach (TextLabel label in labels)
            {
                _scaledLabels.Add(label);
                // A label with a positive upper size limit is measured by that limit, since its
                // current size may be smaller; otherwise its plain font size serves as the base.
                _fontSizes.Add(label.FontSizeMax > 0f ? label.FontSizeMax : label.FontSize);
            }

            _labelsCollected = true;
        }

        float scale = ReferenceUiText.TextScale;
        for (int i = 0; i < _scaledLabels.Count; i++)
        {
            TextLabel label = _scaledLabels[i];
            float size = _fontSizes[i];
            label.FontSizeMax = size * scale;
            // The lower limit ignores the text scale. A base of 20 at scale 1.5 gives a maximum of
            // 30 and a minimum of 15.6, which leaves enlarged text more room to shrink.
            label.FontSizeMin = size * 0.78f;
            label.FontSize = size * scale;
        }

        // Looks again when Configure found no label under the button; a label already found is
        // kept.
        _finishLabel ??= FirstLabel(_finish);
        _removeLabel ??= FirstLabel(_view.RemoveButton);
        if (_finishLabel is not null)
        {
            Write(_finishLabel, "Закончить");
        }

        // Rewrites the remaining texts in the current language and, thanks to the reset signature,
        // lays the rows out again.
        Refresh(_view.CurrentState);
    }

    /// <summary>
    /// The order matters: the per-tool memory is settled first, then the fold flag, then which rows
    /// are active, and only then the layout, which reads those active flags back.
    /// </summary>
    public void Refresh(DivuvoHudToolContextState state)
    {
        if (_view is not { } view)
        {
            return;
        }

        bool detonation = state.DetonationMode != DivuvoHudToolDetonationMode.None;
        bool aim = state.PrecisionAimEnabled;
        // The details key appears only if at least one of the rows it can fold away applies to
        // this state.
        bool details = state.ShowRemove || state.ShowTimerUnavailable || state.ShowImpactUnavailable;
        bool alternateShown = state.ShowAlternate && !state.AttachmentPowerMode;

        // 1. Whether this tool's charges were fired since it was picked.
        if (!_hasState || state.ToolId != _lastTool)
        {
            // Clearing the previous flag along with the others means that a new tool arriving with
            // no charges is not mistaken for one whose charges were just fired.
            _previousDetonateAvailable = _observedDetonation = _detailsExpanded = false;
            _lastTool = state.ToolId;
            _hasState = true;
        }

        bool charges = state.DetonationCount > 0;
        // With counts of 2, 0 and 1 in successive states, the drop from 2 to 0 sets the flag and
        // the 1 clears it again below.
        if (_previousDetonateAvailable && !charges)
        {
            _observedDetonation = true;
        }

        if (charges)
        {
            _observedDetonation = false;
        }

        _previousDetonateAvailable = charges;

        // 2. A picked device's power and device choosing need the details open.
        if (state.AttachmentPowerMode || state.RemoveSelectionEnabled)
        {
            // Follows the new-tool reset, which would otherwise fold the section again. The flag
            // stays set after the mode ends, until the player folds it, the tool changes or the
            // component is disabled.
            _detailsExpanded = true;
        }

        // 3. The details key.
        if (_details is not null)
        {
            Show(_details.GameObject, details);
        }

        if (_detailsLabel is not null)
        {
            Write(_detailsLabel, _detailsExpanded ? "Скрыть" : "Параметры");
        }

        // 4. Icon and title.
        if (view.ToolIcon is { } icon)
        {
            // Detonation mode hides the icon, which is why the title below may then start at 0.06
            // instead of 0.29.
            Show(icon.GameObject, !detonation && state.ToolIcon is not null);
            icon.Color = Accent;
        }

        if (view.ToolLabel is { } title)
        {
            // The name comes out of ReferenceControlText ready to show, so it must not go through
            // the table a second time.
            Write(title, ReferenceControlText.ToolName(state.ToolId, state.ToolLabel), translate: false);
            title.Color = detonation ? UiColor.White : Accent;
            // The right edge stops at 0.74 to leave room for the details key, and reaches 0.94
            // when that key is hidden.
            Anchor(title.RectTransform, new Vector2(detonation ? 0.06f : 0.29f, 0.82f), new Vector2(details ? 0.74f : 0.94f, 0.98f));
        }

        // 5. The usage line.
        if (view.UsageLabel is { } usage)
        {
            // Power setting and device choosing win over detonation mode, so the count of placed
            // charges shows only when neither is active.
            string text = state.AttachmentPowerMode ? ReferenceControlText.T("Мощность выбранного устройства")
                : state.RemoveSelectionEnabled ? ReferenceControlText.T("Кликни по устройству")
                : !detonation ? UsageText(state)
                : ReferenceControlText.T("Установлено: ") + state.DetonationCount.ToString(CultureInfo.InvariantCulture);
            Write(usage, text, translate: false);
            usage.Alignment = detonation ? TextAlignment.Center : TextAlignment.Left;
            Anchor(usage.RectTransform, new Vector2(0.06f, detonation ? 0.73f : 0.66f), new Vector2(0.94f, 0.82f));
        }

        // 6. What shows.
        bool alternateRow = aim || alternateShown;
        Show(view.AlternateRoot, alternateRow);
        Show(view.RadiusRoot, state.ShowRadius);
        // Timer, impact and remove rows need the details open as well as their own flag. These
        // calls must stay ahead of ApplyActionLayout, which finds those rows by their active
        // state.
        Show(view.TimerRoot, _detailsExpanded && state.ShowTimerUnavailable && !state.AttachmentPowerMode);
        Show(view.ImpactRoot, _detailsExpanded && state.ShowImpactUnavailable && !state.AttachmentPowerMode);
        Show(view.RemoveButton?.Transform as RectTransform, _detailsExpanded && state.ShowRemove);
        // The same button is the detonate key and the precision aim key, so it also shows outside
        // detonation mode when aiming is available.
        Show(view.DetonateButton?.Transform as RectTransform, detonation || state.PrecisionAimAvailable);
        bool switchShown = alternateShown && !aim;
        if (_alternateTrack is not null)
        {
            Show(_alternateTrack.GameObject, switchShown);
            _alternateTrack.Color = state.AlternateEnabled ? Accent : TrackOff;
        }

        if (_alternateThumb is not null)
        {
            Show(_alternateThumb.GameObject, switchShown);
            // The thumb is 0.4 of its parent's width and moves by anchors alone: 0.06 to 0.46 when
            // off, 0.54 to 0.94 when on.
            Anchor(_alternateThumb.RectTransform, new Vector2(state.AlternateEnabled ? 0.54f : 0.06f, 0.1f), new Vector2(state.AlternateEnabled ? 0.94f : 0.46f, 0.9f));
        }

        // 7. The alternate label.
        if (view.AlternateLabel is { } alternate)
        {
            Write(alternate, aim ? "Отменить прицел" : state.ToolId == DivuvoUiToolIconId.Saw ? "Фиксировать\nнаправление" : "Особый режим");
            // Without the switch beside it the label takes nearly the full width and is centred;
            // otherwise it ends at 0.70 to clear the track.
            Anchor(alternate.RectTransform, new Vector2(0.03f, 0.08f), new Vector2(aim ? 0.97f : 0.70f, 0.92f));
            alternate.Alignment = aim ? TextAlignment.Center : TextAlignment.Left;
        }

        // 9, 10. The radius, timer and impact labels.
        if (view.RadiusLabel is { } radius)
        {
            // In power mode state.Radius carries the power multiplier. The format drops trailing
            // zeros, so 2 reads "2" and 1.5 keeps its one decimal with the culture's separator.
            Write(radius, ReferenceControlText.T(state.AttachmentPowerMode ? "Мощность ×" : "Радиус: ")
                + state.Radius.ToString("0.##", ReferenceControlText.Culture), translate: false);
        }

        if (view.TimerLabel is { } timer)
        {
            Write(timer, "Таймер\nавтоматический");
        }

        if (view.ImpactLabel is { } impact)
        {
            Write(impact, "Удар\nавтоматический");
        }

        // 11. The remove label.
        _removeLabel ??= FirstLabel(view.RemoveButton);
        if (_removeLabel is not null)
        {
            // The state's own label is compared as a marker, not shown. Its wording, line break
            // included, must match exactly, or the key reads as cancelling the choice.
            Write(_removeLabel, state.RemoveSelectionEnabled
                ? (state.RemoveLabel == "REMOVE\nDEVICE" ? "Удалить устройство" : "Отменить выбор")
                : "Выбрать устройство");
        }

        // 12, 13. The detonate key and the alternate key.
        if (view.DetonateButton is { } detonate)
        {
            if (view.DetonateLabel is { } label)
            {
                // Aiming takes precedence over detonation here. Otherwise three charges give the
                // caption a " · 3" suffix, and zero charges give none.
                string text = state.PrecisionAimAvailable ? ReferenceControlText.T(aim ? "Удерживай: применить" : "Прицел")
                    : ReferenceControlText.T("Взорвать") + (charges ? " · " + state.DetonationCount.ToString(CultureInfo.InvariantCulture) : string.Empty);
                Write(label, text, translate: false);
                // Lettering and tone both follow Interactable as it stands now; a later change to
                // it shows at the next Refresh.
                label.Color = detonate.Interactable ? Ink : DetonateInkOff;
            }

            DivuvoHudViewUtility.ApplyTone(detonate, detonate.Interactable ? Accent : DetonateToneOff);
            DivuvoHudViewUtility.PaintTarget(detonate, UiColor.White);
        }

        if (view.AlternateButton is { } alternateButton)
        {
            DivuvoHudViewUtility.ApplyTone(alternateButton, Ink);
            DivuvoHudViewUtility.PaintTarget(alternateButton, UiColor.White);
        }

        // 14. The action column.
        ApplyActionLayout(state, detonation, alternateRow);

        // 15. The status line.
        if (view.StatusLabel is { } status)
        {
            string text = StatusText(state, detonation);
            Write(status, text, translate: false);
            status.Color = UiColor.White;
            // An empty status hides the label instead of leaving a blank one active.
            Show(status.GameObject, text.Length > 0);
        }
    }

    /// <summary>What to do with the tool, outside detonation mode.</summary>
    private static string UsageText(in DivuvoHudToolContextState state)
    {
        // Precision aim replaces the tool's own hint, whichever tool is picked.
        if (state.PrecisionAimEnabled)
        {
            return ReferenceControlText.T("Наведи прицел\nи удерживай применение");
        }

        return state.ToolId switch
        {
            DivuvoUiToolIconId.Saw => ReferenceControlText.T("Проведи\nпо корпусу"),
            DivuvoUiToolIconId.FuseBomb or DivuvoUiToolIconId.ContactBomb or DivuvoUiToolIconId.Lamp => ReferenceControlText.T("Кликни по кораблю\nдля установки"),
            DivuvoUiToolIconId.WaveDriver => ReferenceControlText.T("Проведи по воде"),
            DivuvoUiToolIconId.Restorer => ReferenceControlText.T("Проведи по повреждению"),
            DivuvoUiToolIconId.HeatRay => ReferenceControlText.T("Проведи по кораблю"),
            DivuvoUiToolIconId.Douser => ReferenceControlText.T("Проведи по огню"),
            _ => state.UsageLabel ?? string.Empty,
        };
    }

    /// <summary>The status line; the first rule that matches wins.</summary>
    private string StatusText(in DivuvoHudToolContextState state, bool detonation)
    {
        // The state's English status texts act as keys and must match exactly. The two checks up
        // here come first so that a paused or unavailable tool is reported in every mode.
        if (state.StatusLabel == "RESUME TO USE")
        {
            return ReferenceControlText.T("Сними паузу");
        }

        if (state.StatusLabel == "UNAVAILABLE")
        {
            return ReferenceControlText.T("Недоступно");
        }

        if (state.PrecisionAimEnabled)
        {
            return ReferenceControlText.T(state.PrecisionAimApplying ? "Применяем" : state.PrecisionAimHasTarget ? "Прицел готов" : "Укажи точку");
        }

        if (state.RemoveSelectionEnabled)
        {
            return ReferenceControlText.T(state.StatusLabel == "READY TO REMOVE" ? "Готово к удалению"
                : state.StatusLabel == "DETACHED" ? "Устройство отсоединено" : "Выбор устройства");
        }

        if (detonation)
        {
            // With no charges left, the remembered firing separates "can be placed again" from
            // "place one first".
            return ReferenceControlText.T(state.DetonationCount > 0 ? "Готово" : _observedDetonation ? "Можно установить снова" : "Сначала установи объект");
        }

        return state.StatusLabel == "ACTIVE" ? ReferenceControlText.T("Применяем") : string.Empty;
    }

    /// <summary>Places the active rows one under the other in the scrolling column, only when which rows are active
    /// or the panel's size changed since the last layout.</summary>
    private void ApplyActionLayout(in DivuvoHudToolContextState state, bool detonation, bool alternateRow)
    {
        // Both callers, Refresh and LateUpdate, have checked _view for null before coming here.
        DivuvoHudToolContextView view = _view!;
        bool radiusRow = state.ShowRadius;
        // These rows are judged by their own active flag, not by whether their parents are
        // visible, so a hidden panel still gets a correct layout.
        bool detonateRow = Active(view.DetonateButton?.Transform as RectTransform);
        bool removeRow = Active(view.RemoveButton?.Transform as RectTransform);
        bool timerRow = Active(view.TimerRoot);
        bool impactRow = Active(view.ImpactRoot);
        // Each fact has its own bit: detonation with just its key gives 1 + 8 = 9, and a radius
        // row makes it 13. Detonation needs a bit although it is no row, because it changes the
        // order and the anchors.
        int signature = (detonation ? 1 : 0) | (alternateRow ? 2 : 0) | (radiusRow ? 4 : 0) | (detonateRow ? 8 : 0)
            | (removeRow ? 16 : 0) | (timerRow ? 32 : 0) | (impactRow ? 64 : 0);
        Vector2 size = PanelSize();
        // The threshold is a squared distance, so size differences below 0.00001 units count as no
        // change. _layingOut turns away a call that arrives while rows are being placed.
        if (_actionScroll is null || _layingOut || (signature == _layoutSignature && Vector2.DistanceSquared(size, _layoutSize) < 1e-10f))
        {
            return;
        }

        _layoutSignature = signature;
        _layoutSize = size;
        _layingOut = true;
        try
        {
            int rows = (alternateRow ? 1 : 0) + (radiusRow ? 1 : 0) + (detonateRow ? 1 : 0) + (removeRow ? 1 : 0) + (timerRow ? 1 : 0) + (impactRow ? 1 : 0);
            // A lone detonate key needs little height, so the scroll area starts higher, at 0.51
            // instead of 0.29, and the status line gets the freed band from 0.29 to 0.49.
            bool compact = detonation && rows == 1;
            var scroll = (RectTransform)_actionScroll.Transform;
            Anchor(scroll, new Vector2(0.055f, compact ? 0.51f : 0.29f), new Vector2(0.945f, detonation ? 0.71f : 0.63f));
            if (_finish?.Transform is RectTransform finish)
            {
                Anchor(finish, new Vector2(0.05f, 0.045f), new Vector2(0.95f, 0.225f));
            }

            if (view.StatusLabel is { } status)
            {
                Anchor(status.RectTransform, new Vector2(0.065f, compact ? 0.29f : 0.23f), new Vector2(0.935f, compact ? 0.49f : 0.285f));
            }

            float height = RowHeight(view);
            QaRowHeight = height;
            if (_actionScroll.Content is { } content)
            {
                // One gap is counted per row, the last included: three rows of 92 give (92 + 10) *
                // 3 = 306.
                content.SizeDelta = new Vector2(content.SizeDelta.X, (height + RowGap) * rows);
                content.AnchoredPosition = Vector2.Zero;
            }

            // Counts only rows that are placed, so hidden ones leave no hole. The detonate key
            // comes first in detonation mode and last otherwise.
            int index = 0;
            if (detonation && detonateRow)
            {
                Place(view.DetonateButton!.Transform as RectTransform, height, index++);
            }

            if (alternateRow)
            {
                Place(view.AlternateRoot, height, index++);
            }

            if (radiusRow)
            {
                Place(view.RadiusRoot, height, index++);
            }

            if (timerRow)
            {
                Place(view.TimerRoot, height, index++);
            }

            if (impactRow)
            {
                Place(view.ImpactRoot, height, index++);
            }

            if (removeRow)
            {
                Place(view.RemoveButton!.Transform as RectTransform, height, index++);
            }

            if (!detonation && detonateRow)
            {
                Place(view.DetonateButton!.Transform as RectTransform, height, index);
            }

            // The scroll position is reset along with the layout, so the player's position is kept
            // only across refreshes that skip it.
            _actionScroll.VerticalNormalizedPosition = 1f;
        }
        finally
        {
            // Cleared even if placing a row throws; a flag left set would block every later
            // layout.
            _layingOut = false;
        }
    }

    /// <summary>An action row's height: 92 units at the text scale, and never below the least size a finger (or a
    /// pointer on a small screen) can hit, 48 dp in canvas units.</summary>
    private static float RowHeight(DivuvoHudToolContextView view)
    {
        float dpi = ScreenDpi();
        // Density is measured against 160 dpi, so 320 dpi gives 2; an unknown dpi counts as 1.
        float density = dpi > 0f ? dpi / 160f : 1f;
        float scale = view.Transform is RectTransform rect && rect.Canvas?.RootCanvas is { } canvas ? canvas.ScaleFactor : 1f;
        DivuvoUiAssistive.GetNativeScreenSize(out int width, out int height);
        float minimum = DivuvoTouchTarget.CalculateMinimumCanvasUnits(48f, density, scale, width, height, width, height);
        // At a text scale of 1.25 the row wants 115 units and gets them unless the touch minimum
        // is larger.
        return MathF.Max(92f * ReferenceUiText.TextScale, minimum);
    }

    /// <summary>The screen's dots per inch; 0 when nothing says.</summary>
    public static Func<float> ScreenDpi = Shipyard.View.ShipyardPress.Dpi;

    private static void Place(RectTransform? row, float height, int index)
    {
        if (row is null)
        {
            return;
        }

        // Both anchors and the pivot sit on the parent's top edge, so the row spans the full width
        // and hangs down from its offset: index 2 at height 92 lands at -204.
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, height);
        row.AnchoredPosition = new Vector2(0f, -(height + RowGap) * index);
    }

    private Vector2 PanelSize() => _view?.Transform is RectTransform rect ? rect.Rect.Size : Vector2.Zero;

    protected override void LateUpdate()
    {
        // The panel was resized: lay its rows out again for the new size.
        if (_hasState && !_layingOut && _actionScroll is not null && _view is { } view
            && Vector2.DistanceSquared(PanelSize(), _layoutSize) >= 1e-10f)
        {
            DivuvoHudToolContextState state = view.CurrentState;
            // These two arguments repeat the conditions Refresh uses and must change together with
            // them, or a resize would lay out a different set of rows. Texts and colours are left
            // alone.
            ApplyActionLayout(state, state.DetonationMode != DivuvoHudToolDetonationMode.None,
                state.PrecisionAimEnabled || (state.ShowAlternate && !state.AttachmentPowerMode));
        }
    }

    protected override void OnEnable()
    {
        BindListeners();
        // Removing first keeps the subscription single even if it already exists; removing an
        // absent handler does nothing.
        ReferenceUiText.Changed -= _preferencesListener;
        ReferenceUiText.Changed += _preferencesListener;
        // Changes made while the component was disabled were not heard, so scale, language and
        // state are all applied again here.
        RefreshPreferences();
    }

    protected override void OnDisable()
    {
        Unbind();
        ReferenceUiText.Changed -= _preferencesListener;
        _detailsExpanded = false;
        // A tool that opens no panel never reaches this view: the next state shown starts over, as for a new pick.
        _hasState = false;
    }

    protected override void OnDestroy()
    {
        Unbind();
        ReferenceUiText.Changed -= _preferencesListener;
    }

    private void BindListeners()
    {
        // Both buttons are required: if either is missing neither is bound, and the flag stays
        // false so that a later call can try again.
        if (_listenersBound || _finish is null || _details is null)
        {
            return;
        }

        _finish.OnClick.AddListener(_finishListener);
        _details.OnClick.AddListener(_detailsListener);
        _listenersBound = true;
    }

    private void Unbind()
    {
        // The flag makes repeated calls harmless, as when OnDestroy follows OnDisable.
        if (_listenersBound)
        {
            _finish?.OnClick.RemoveListener(_finishListener);
            _details?.OnClick.RemoveListener(_detailsListener);
        }

        _listenersBound = false;
    }

    private static TextLabel? FirstLabel(Button? button)
    {
        if (button is null)
        {
            return null;
        }

        var labels = new List<TextLabel>(2);
        button.GameObject.GetComponentsInChildren(true, labels);
        // Null stands for both a missing button and one without a label; callers using ??= then
        // search again at the next repaint.
        return labels.Count > 0 ? labels[0] : null;
    }

    private static bool Active(RectTransform? row) => row is not null && row.GameObject.ActiveSelf;

    private static void Show(RectTransform? row, bool visible)
    {
        if (row is not null)
        {
            Show(row.GameObject, visible);
        }
    }

    private static void Show(GameObject target, bool visible)
    {
        // Like Anchor below, touches the object only on a difference, so repainting an unchanged
        // state does not set it again.
        if (target.ActiveSelf != visible)
        {
            target.SetActive(visible);
        }
    }

    private static void Anchor(RectTransform rect, Vector2 min, Vector2 max)
    {
        if (rect.AnchorMin != min)
        {
            rect.AnchorMin = min;
        }

        if (rect.AnchorMax != max)
        {
            rect.AnchorMax = max;
        }
    }

    /// <summary>Writes a text (a Russian source passed through the control-text table unless it is already in the
    /// language in force) only when it differs.</summary>
    private static void Write(TextLabel label, string text, bool translate = true) =>
        DivuvoHudViewUtility.SetText(label, translate ? ReferenceControlText.T(text) : text);
}
