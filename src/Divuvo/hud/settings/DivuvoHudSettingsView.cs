using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Audio;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;
using Divuvo.Presentation;
using Divuvo.Quality;

namespace Divuvo.Hud.Settings;

/// <summary>The settings sheet: it slides in from the left over a dismiss backdrop and shows the main page (sound,
/// frames-per-second readout, language, graphics quality, physical settings, presentation, licences, privacy while the
/// consent options can be shown), a choice page (language, graphics quality) or the presentation page (the draft of the
/// looks-only settings with its apply and reset). Every row acts through the host's actions; every text is written only when it differs, so an unchanged
/// refresh writes nothing.</summary>
public sealed partial class DivuvoHudSettingsView : Behaviour
{
    public const string MainPage = "settings";

    /// <summary>The row that sends the game to a friend.</summary>
    public const string ShareRow = "screenshot_send";
    public const string LanguagePage = "language";
    public const string QualityPage = "quality";

    /// <summary>The text-size page: three sizes, off the main page (it opens by key).</summary>
    public const string TextSizePage = "text_size";

    /// <summary>The text sizes of the text-size page, in order.</summary>
    public static readonly (string Key, float Scale)[] TextSizes = [("normal", 1f), ("large", 1.2f), ("extra_large", 1.4f)];
    public const string PresentationPage = "presentation";
    public const int QualityChoiceCount = 5;

    /// <summary>Height the line under a graphics tier's name adds to its row.</summary>
    private const float QualityNoteHeight = 30f;
    public const float SlideIn = 0.33f;
    public const float SlideOut = 0.24f;

    /// <summary>Canvas units a second: a sideways drag let go faster than this toward the left edge closes the sheet.</summary>
    public const float FlickSpeed = 350f;

    private static readonly string[] QualityKeys = ["auto", "low", "balanced", "high", "battery_saver"];

    /// <summary>What each graphics tier does, in the order of <see cref="QualityKeys"/>.</summary>
    private static readonly string[] QualityAboutKeys =
        ["quality_auto_about", "quality_low_about", "quality_balanced_about", "quality_high_about", "quality_battery_saver_about"];
    private static readonly UiColor ToggleOff = new(1f, 1f, 1f, 0.22f);
    private static readonly UiColor Chosen = new(0f, 0.9f, 1f, 1f);

    /// <summary>The presentation page's rows, in order.</summary>
    public static readonly string[] SafeRowKeys =
    [
        "presentation_camera", "presentation_wake", "presentation_fauna", "presentation_ocean", "presentation_water",
        "presentation_environment", "presentation_apply", "presentation_reset",
    ];

    private RectTransform? _sheet;
    private GameObject? _backdrop;
    private TextLabel? _title;
    private TextLabel? _version;
    private Button? _close, _back;
    private GameObject? _mainContent, _choiceContent;
    private DivuvoHudSettingsRow[] _rows = [];
    private DivuvoHudSettingsRow[] _choices = [];
    private DivuvoHudSettingsActions? _actions;
    private bool _bound;
    private string _page = MainPage;
    private bool _open;
    private float _slide;
    private float _posed = -1f;
    private int _coverAgainFrames;
    private string? _versionWord;
    private ScrollRect? _list;
    private DivuvoListScroller? _scroller;
    private IDivuvoHudFadeRoots? _fadeRoots;
    private GameObject? _presentationContent;
    private DivuvoHudSettingsRow[] _safeRows = [];
    private TextLabel? _safeStatus;
    private DivuvoSafePresentationSettingsUiState? _safePainted;
    private string? _safeStatusPainted;

    public bool IsOpen => _open;

    public string Page => _page;

    /// <summary>The sheet's position, 0 hidden to 1 fully shown.</summary>
    public float Shown { get; private set; }

    public Button? CloseButton => _close;

    public Button? BackButton => _back;

    public GameObject? Backdrop => _backdrop;

    public IReadOnlyList<DivuvoHudSettingsRow> Rows => _rows;

    public IReadOnlyList<DivuvoHudSettingsRow> Choices => _choices;

    /// <summary>The presentation page's rows, in the order of <see cref="SafeRowKeys"/>.</summary>
    public IReadOnlyList<DivuvoHudSettingsRow> SafeRows => _safeRows;

    public TextLabel? SafeStatus => _safeStatus;

    /// <summary>Times the presentation page was painted (a state or status that differs from the one shown).</summary>
    public int QaSafePaints { get; private set; }

    public TextLabel? Title => _title;

    public event Action? Closed;

    public void ConfigureReferences(RectTransform sheet, GameObject backdrop, TextLabel title, TextLabel version, Button close, Button back,
        GameObject mainContent, GameObject choiceContent, DivuvoHudSettingsRow[] rows, DivuvoHudSettingsRow[] choices)
    {
        _sheet = sheet;
        _backdrop = backdrop;
        _title = title;
        _version = version;
        _close = close;
        _back = back;
        _mainContent = mainContent;
        _choiceContent = choiceContent;
        _rows = AddCodeRows(rows);
        _choices = choices;
    }

    /// <summary>The row that puts people on the ships or takes them off.</summary>
    public const string CrewDollsRow = "crew_dolls";

    /// <summary>The crew-doll atlas cell the row's picture shows (a doll lying down).</summary>
    public const int CrewDollsIconCell = 7;

    /// <summary>The row that writes to the game's support by mail and then shows its address.</summary>
    public const string SupportRow = "support";

    /// <summary>The row of the privacy policy.</summary>
    public const string PrivacyRow = "privacy";

    /// <summary>The pages that show a text of their own (the support address, the privacy policy).</summary>
    public static bool IsDetailPage(string page) => page is SupportRow or PrivacyRow;

    // Rows made in code beside the sheet's own: the people-on-ships switch right after the frame-rate row, with a doll
    // from the crew's atlas as its picture, and the support and privacy rows of the help group just above the licences.
    // A row goes missing only when the row it stands beside is not there.
    private static DivuvoHudSettingsRow[] AddCodeRows(DivuvoHudSettingsRow[] rows)
    {
        rows = AddRowBeside(rows, "show_fps", after: true, CrewDollsRow, "Crew Dolls Row", toggle: true);
        if (Array.Find(rows, row => row.Key == CrewDollsRow) is { } crew)
        {
            try
            {
                RectTransform iconRect = Template.DivuvoHudUi.Fixed("Crew Dolls Icon", (RectTransform)crew.Button.Transform, new Vector2(0f, 0.5f),
                    new Vector2(0f, 0.5f), new Vector2(24f, 8f), new Vector2(60f, 60f));
                Engine.UI.Graphics.Image icon = iconRect.GameObject.AddComponent<Engine.UI.Graphics.Image>();
                icon.Sprite = Crew.DivuvoCrewDollAtlas.SpriteOf(CrewDollsIconCell);
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
                crew.Label.RectTransform.Place(Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(-24f, 0f));
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                // The row works without its picture.
            }
        }

        rows = AddRowBeside(rows, "licenses", after: false, SupportRow, "Support Row", toggle: false);
        return AddRowBeside(rows, "licenses", after: false, PrivacyRow, "Privacy Row", toggle: false);
    }

    private static DivuvoHudSettingsRow[] AddRowBeside(DivuvoHudSettingsRow[] rows, string besideKey, bool after, string key, string name, bool toggle)
    {
        int beside = Array.FindIndex(rows, row => row.Key == besideKey);
        if (beside < 0 || Array.Exists(rows, row => row.Key == key) || rows[beside].Button.Transform is not RectTransform source
            || source.Parent is not { } parent)
        {
            return rows;
        }

        float height = source.Rect.Height > 1f ? source.Rect.Height : Template.DivuvoHudTemplateBuilder.SettingsRowHeight;
        RectTransform rect = Template.DivuvoHudUi.Rect(name, parent);
        rect.SetSiblingIndex(source.GetSiblingIndex() + (after ? 1 : 0));
        rect.SizeDelta = new Vector2(0f, height);
        LayoutElement element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        DivuvoHudButtonView button = Template.DivuvoHudUi.Key(rect, null, string.Empty, 34f, 18f);
        TextLabel label = button.Label!;
        label.Alignment = TextAlignment.Left;
        label.RectTransform.Place(Vector2.Zero, new Vector2(0.62f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(-24f, 0f));
        Template.DivuvoHudTemplateBuilder.FitText(label, 34f);
        TextLabel value = Template.DivuvoHudUi.Label(Template.DivuvoHudUi.Anchored("Row Value", rect, new Vector2(0.5f, 0f), Vector2.One,
            new Vector4(0, 0, toggle ? 120 : 56, 0)), string.Empty, 30f, DivuvoHudSkin.Muted, TextAlignment.Right);
        Template.DivuvoHudTemplateBuilder.FitText(value, 30f);
        Engine.UI.Graphics.Image? track = null;
        RectTransform? thumb = null;
        if (toggle)
        {
            RectTransform trackRect = Template.DivuvoHudUi.Fixed("Toggle", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-22f, 0f),
                new Vector2(86f, 44f));
            track = Template.DivuvoHudUi.Panel(trackRect, UiColor.White, 22f, raycast: false);
            thumb = Template.DivuvoHudUi.Fixed("Thumb", trackRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
            Template.DivuvoHudUi.Panel(thumb, UiColor.White, 18f, raycast: false);
        }
        else
        {
            Template.DivuvoHudUi.Label(Template.DivuvoHudUi.Anchored("Row Chevron", rect, new Vector2(1f, 0f), Vector2.One, new Vector4(-48, 0, 16, 0)),
                "›", 40f, DivuvoHudSkin.Muted);
        }

        var row = new DivuvoHudSettingsRow(key, button.Button!, label, value, track, thumb);
        int at = beside + (after ? 1 : 0);
        return [.. rows[..at], row, .. rows[at..]];
    }

    // The page of a detail row: its text, wrapped, at the top of the list.
    private GameObject? _detailContent;
    private TextLabel? _detailText;

    private void EnsureDetailPage()
    {
        if (_detailContent is not null || _mainContent?.Transform.Parent is not { } list)
        {
            return;
        }

        RectTransform content = Template.DivuvoHudUi.Rect("Detail Content", list);
        content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 420f));
        _detailText = Template.DivuvoHudUi.Label(Template.DivuvoHudUi.Anchored("Detail Text", content, Vector2.Zero, Vector2.One, new Vector4(34, 28, 34, 28)),
            string.Empty, 31f, UiColor.White, TextAlignment.TopLeft);
        _detailText.EnableWordWrapping = true;
        _detailContent = content.GameObject;
        _detailContent.SetActive(false);
    }

    /// <summary>The text of the open detail page; empty on every other page.</summary>
    public string DetailText => _detailContent is { ActiveSelf: true } && _detailText is not null ? _detailText.Text : string.Empty;

    /// <summary>The presentation page: its content, its rows (keyed as <see cref="SafeRowKeys"/>) and its status line.</summary>
    public void ConfigurePresentation(GameObject content, DivuvoHudSettingsRow[] rows, TextLabel status)
    {
        _presentationContent = content;
        _safeRows = rows;
        _safeStatus = status;
    }

    /// <summary>The scroll view that shows the page's rows; its scrolling is the list scroller's.</summary>
    public void ConfigureList(ScrollRect list)
    {
        _list = list;
        _scroller = DivuvoListScroller.On(list);
    }

    public ScrollRect? List => _list;

    /// <summary>The main HUD whose left-half controls fade out while the sheet slides over them.</summary>
    public void ConfigureFade(IDivuvoHudFadeRoots? roots) => _fadeRoots = roots;

    public DivuvoListScroller? Scroller => _scroller;

    public DivuvoHudSettingsRow? Row(string key)
    {
        foreach (DivuvoHudSettingsRow row in _rows)
        {
            if (row.Key == key)
            {
                return row;
            }
        }

        return null;
    }

    public void Bind(DivuvoHudSettingsActions actions)
    {
        _actions = actions ?? throw new ArgumentNullException(nameof(actions));
        if (!_bound)
        {
            _close!.OnClick.AddListener(CloseWithCue);
            _back!.OnClick.AddListener(BackWithCue);
            _backdrop!.GetComponent<Button>()?.OnClick.AddListener(CloseWithCue);
            foreach (DivuvoHudSettingsRow row in _rows)
            {
                string key = row.Key;
                row.Button.OnClick.AddListener(() => Activate(key));
            }

            for (int i = 0; i < _choices.Length; i++)
            {
                int index = i;
                _choices[i].Button.OnClick.AddListener(() => Choose(index));
            }

            foreach (DivuvoHudSettingsRow row in _safeRows)
            {
                string key = row.Key;
                row.Button.OnClick.AddListener(() => ActivateSafe(key));
            }

            BuildSkin();
            // A sideways drag on the sheet or on its list carries the sheet; the list keeps the vertical ones.
            TakeDragsFrom(GameObject);
            if (_list is not null)
            {
                TakeDragsFrom(_list.GameObject);
            }

            _bound = true;
        }

        Refresh();
    }

    /// <summary>Opens on <paramref name="page"/> (the main page unless a choice page is asked for).</summary>
    public void Open(string page = MainPage)
    {
        _page = page is LanguagePage or QualityPage or TextSizePage or PresentationPage ? page : MainPage;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        if (_backdrop is not null && !_backdrop.ActiveSelf)
        {
            _backdrop.SetActive(true);
        }

        DivuvoHudRightFade.Prepare(_fadeRoots);
        // The slide continues from where the sheet is.
        _slide = 1f - MathF.Cbrt(1f - Math.Clamp(Shown, 0f, 1f));
        _open = true;
        _held = false;
        Refresh();
        if (_list is not null)
        {
            // The sheet always opens at the top of its page.
            _list.VerticalNormalizedPosition = 1f;
        }

        Pose(Eased());
    }

    /// <summary>Shown at once, no slide (a rebuild of the HUD that must not move the sheet under the pointer).</summary>
    public void OpenImmediately(string page)
    {
        Open(page);
        _slide = 1f;
        Pose(1f);
        // A rebuilt HUD is laid out only at the end of its first frame; until then the fade finds no keys where they
        // will stand, so the cover is asked for again over the next two frames.
        _coverAgainFrames = 2;
    }

    public void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _held = false;
        _slide = MathF.Sqrt(Math.Clamp(Shown, 0f, 1f));
        if (_backdrop is not null && _backdrop.ActiveSelf)
        {
            _backdrop.SetActive(false);
        }

        Closed?.Invoke();
    }

    /// <summary>The close key and the backdrop: the closing cue, then <see cref="Close"/>.</summary>
    public void CloseWithCue()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        Close();
    }

    /// <summary>The back key: the closing cue on the main page, the back cue on another, then <see cref="Back"/>.</summary>
    public void BackWithCue()
    {
        DivuvoUiFeedbackOutput.EmitCue(_page == MainPage ? DivuvoUiCue.PanelClose : DivuvoUiCue.Back);
        Back();
    }

    /// <summary>On the main page it closes; on a choice page it returns to the main page.</summary>
    public void Back()
    {
        if (_page == MainPage)
        {
            Close();
            return;
        }

        _page = MainPage;
        Refresh();
        if (_list is not null)
        {
            // The main page comes back where the player left it.
            _list.VerticalNormalizedPosition = _mainScroll;
        }
    }

    private float _mainScroll = 1f;

    /// <summary>The text of a detail page: the support address (or that none is set), and for the privacy policy that
    /// this build carries no copy of it (the phone's privacy screen is the publisher's).</summary>
    public static string DetailTextOf(string page, string? supportAddress) => page switch
    {
        SupportRow => string.IsNullOrWhiteSpace(supportAddress) ? ReferenceUiText.T("support_unavailable") : supportAddress,
        _ => ReferenceUiText.T("document_unavailable"),
    };

    public void Refresh()
    {
        if (_title is null)
        {
            return;
        }

        bool main = _page == MainPage;
        bool presentation = _page == PresentationPage;
        bool detail = IsDetailPage(_page);
        if (detail)
        {
            EnsureDetailPage();
            Write(_detailText!, DetailTextOf(_page, _actions?.SupportAddress));
        }

        Write(_title, ReferenceUiText.T(_page));
        SetActive(_mainContent, main);
        SetActive(_choiceContent, !main && !presentation && !detail);
        SetActive(_presentationContent, presentation);
        SetActive(_detailContent, detail);
        RectTransform? content = (main ? _mainContent : presentation ? _presentationContent : detail ? _detailContent : _choiceContent)?.Transform as RectTransform;
        if (_list is not null && content is not null && !ReferenceEquals(_list.Content, content))
        {
            // Another page starts at its top.
            _list.Content = content;
            _list.VerticalNormalizedPosition = 1f;
        }

        SetActive(_back?.GameObject, !main);
        SetActive(_version?.GameObject, main);
        string version = ReferenceUiText.T("version");
        if (!string.Equals(version, _versionWord, StringComparison.Ordinal))
        {
            _versionWord = version;
            Write(_version!, version + " " + typeof(DivuvoHudSettingsView).Assembly.GetName().Version?.ToString(3));
        }
        foreach (DivuvoHudSettingsRow row in _rows)
        {
            if (!IsSettingsRowVisible(row.Key))
            {
                SetActive(row.Button.GameObject, false);
                continue;
            }

            Write(row.Label, row.Key == "physics" ? DivuvoReferenceCatalogText.T("settings_physics") : ReferenceUiText.T(row.Key));
            switch (row.Key)
            {
                case "sound":
                    RefreshSwitch(row, _actions?.SoundEnabled() ?? true);
                    row.Button.Interactable = _actions is not null;
                    break;
                case "show_fps":
                    RefreshSwitch(row, _actions?.FpsEnabled() ?? false);
                    row.Button.Interactable = _actions is not null;
                    break;
                case CrewDollsRow:
                    SetActive(row.Button.GameObject, main && _actions?.CrewDollsEnabled is not null);
                    RefreshSwitch(row, _actions?.CrewDollsEnabled?.Invoke() ?? false);
                    row.Button.Interactable = _actions?.SetCrewDollsEnabled is not null;
                    break;
                case "language":
                    WriteValue(row, ReferenceUiText.LanguageName(ReferenceUiText.SelectedLanguage));
                    break;
                case "quality":
                    WriteValue(row, ReferenceUiText.T(QualityKeys[Math.Clamp(_actions?.GraphicsSelection() ?? 0, 0, QualityKeys.Length - 1)]));
                    break;
                case "ad_consent":
                    SetActive(row.Button.GameObject, main && _actions?.ConsentOptionsAvailable?.Invoke() == true);
                    break;
                case ShareRow:
                    SetActive(row.Button.GameObject, main && _actions?.ShareWithFriend is not null);
                    break;
                case PresentationPage:
                    SetActive(row.Button.GameObject, _actions?.SafeSettings is not null);
                    break;
            }
        }

        RefreshSafeSettings();
        RefreshSkin();

        int count = _page switch
        {
            LanguagePage => Math.Min(_choices.Length, ReferenceUiText.LanguageChoices.Count),
            QualityPage => Math.Min(_choices.Length, QualityChoiceCount),
            TextSizePage => Math.Min(_choices.Length, TextSizes.Length),
            _ => 0,
        };
        int selectedQuality = _actions?.GraphicsSelection() ?? -1;
        ShapeChoices(_page is QualityPage or TextSizePage);
        for (int i = 0; i < _choices.Length; i++)
        {
            DivuvoHudSettingsRow choice = _choices[i];
            bool active = i < count;
            SetActive(choice.Button.GameObject, active);
            if (!active)
            {
                continue;
            }

            bool chosen;
            if (_page == LanguagePage)
            {
                string code = ReferenceUiText.LanguageChoices[i];
                Write(choice.Label, ReferenceUiText.LanguageName(code));
                chosen = code == ReferenceUiText.SelectedLanguage;
            }
            else if (_page == TextSizePage)
            {
                Write(choice.Label, ReferenceUiText.T(TextSizes[i].Key));
                chosen = MathF.Abs(ReferenceUiText.TextScale - TextSizes[i].Scale) < 0.05f;
            }
            else
            {
                Write(choice.Label, ReferenceUiText.T(QualityKeys[i]));
                chosen = i == selectedQuality;
                choice.Button.Interactable = _actions is not null;
            }

            if (!choice.Label.Color.Equals(chosen ? Chosen : UiColor.White))
            {
                choice.Label.Color = chosen ? Chosen : UiColor.White;
            }

            if (choice.Value is { } value)
            {
                // Only a row as wide as the list has room for the word beside its name.
                bool says = chosen && (_page is QualityPage or TextSizePage);
                Write(value, says ? ReferenceUiText.T("selected") : string.Empty);
                SetActive(value.GameObject, says);
            }

            if (choice.Note is { } note)
            {
                // A tier's name alone does not say what it changes: the line under it does.
                bool about = _page == QualityPage;
                Write(note, about ? ReferenceUiText.T(QualityAboutKeys[i]) : string.Empty);
                SetActive(note.GameObject, about);
            }

        }
    }

    /// <summary>The choice page as a grid of language cells, or, for the graphics quality's five choices, as rows the
    /// width of the list: four cells to a line left the fifth alone on a line of its own. A sheet too narrow for four
    /// cells (a squarer window: the sheet is a share of the canvas's width) takes as many as fit, so no language is
    /// cut off at the sheet's edge.</summary>
    private void ShapeChoices(bool rows)
    {
        if (_choiceContent?.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }

        Vector2 cell = Template.DivuvoHudTemplateBuilder.SettingsChoiceCell;
        var content = (RectTransform)_choiceContent.Transform;
        content.EnsureResolvedUpwards();
        int cells = ChoiceColumnsFor(content.Rect.Width, cell.X, grid.Spacing.X);
        int columns = rows ? 1 : cells;
        // A row has its name on top and what it does under it.
        Vector2 size = rows ? new Vector2((cell.X * cells) + (grid.Spacing.X * (cells - 1)), cell.Y + QualityNoteHeight) : cell;
        if (grid.ConstraintCount != columns || grid.CellSize != size)
        {
            grid.ConstraintCount = columns;
            grid.CellSize = size;
        }

        TextAlignment alignment = rows ? TextAlignment.Left : TextAlignment.Center;
        foreach (DivuvoHudSettingsRow choice in _choices)
        {
            if (choice.Label.Alignment != alignment)
            {
                choice.Label.Alignment = alignment;
                choice.Label.Margins = rows ? new Vector4(24f, 0f, 0f, QualityNoteHeight) : Vector4.Zero;
            }
        }
    }

    /// <summary>How many choice cells a line of the given width holds: four at most, one at least; four while the
    /// width is not known yet.</summary>
    public static int ChoiceColumnsFor(float width, float cellWidth, float spacing)
    {
        int most = Template.DivuvoHudTemplateBuilder.SettingsChoiceColumns;
        return width > 1f ? Math.Clamp((int)MathF.Floor((width + spacing) / (cellWidth + spacing)), 1, most) : most;
    }

    /// <summary>A main-page row was tapped.</summary>
    public void Activate(string key)
    {
        if (_actions is not { } actions)
        {
            return;
        }

        if (key is not "sound" and not "show_fps" and not CrewDollsRow)
        {
            DivuvoAnalyticsEvents.UiTap(key, "settings", null, true);
        }

        if (key is not "sound" and not "show_fps" and not CrewDollsRow and not SupportRow and not PrivacyRow and not ShareRow)
        {
            // A row that opens a page or a window taps; the switches speak for themselves and the share row only closes.
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        }

        switch (key)
        {
            case "sound":
            {
                bool was = actions.SoundEnabled();
                actions.SetSoundEnabled(!was);
                bool now = actions.SoundEnabled();
                DivuvoAnalyticsEvents.SettingChange("sound", was, now);
                if (now)
                {
                    // Only a sound that is on can be heard saying so.
                    DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.ToggleOn);
                }

                break;
            }
            case "show_fps":
            {
                bool was = actions.FpsEnabled();
                actions.SetFpsEnabled(!was);
                bool now = actions.FpsEnabled();
                DivuvoUiFeedbackOutput.EmitCue(now ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
                DivuvoAnalyticsEvents.SettingChange("show_fps", was, now);
                break;
            }
            case CrewDollsRow when actions.CrewDollsEnabled is { } crewOn && actions.SetCrewDollsEnabled is { } setCrew:
            {
                bool was = crewOn();
                setCrew(!was);
                bool now = crewOn();
                DivuvoUiFeedbackOutput.EmitCue(now ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
                DivuvoAnalyticsEvents.SettingChange(CrewDollsRow, was, now);
                break;
            }
            case SupportRow or PrivacyRow:
            {
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
                // Support opens a mail to the address in the desktop's own mail program, as the phone's does.
                if (key == SupportRow && !string.IsNullOrWhiteSpace(actions.SupportAddress) && actions.OpenSupportMail?.Invoke() == true)
                {
                    actions.MarkOwnWindow?.Invoke("mail");
                }

                _mainScroll = _list?.VerticalNormalizedPosition ?? 1f;
                _page = key;
                Refresh();
                if (_list is not null)
                {
                    _list.VerticalNormalizedPosition = 1f;
                }

                return;
            }
            case "language":
            case "quality":
            case TextSizePage:
                _page = key;
                break;
            case PresentationPage when actions.SafeSettings is not null:
                _page = key;
                break;
            case "physics":
                Close();
                actions.OpenPhysicalSettings();
                return;
            case "licenses":
                Close();
                actions.OpenLicenses?.Invoke();
                return;
            case "ad_consent":
                actions.OpenConsentOptions?.Invoke();
                break;
            case ShareRow when actions.ShareWithFriend is { } share:
                Close();
                share();
                return;
        }

        Refresh();
    }

    /// <summary>A choice of the open choice page was tapped; the page stays open.</summary>
    public void Choose(int index)
    {
        if (_actions is not { } actions)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
        if (_page == LanguagePage && (uint)index < (uint)ReferenceUiText.LanguageChoices.Count)
        {
            string was = ReferenceUiText.LanguageCode;
            actions.ChooseLanguage(ReferenceUiText.LanguageChoices[index]);
            DivuvoAnalyticsEvents.SettingChange("language", was, ReferenceUiText.LanguageCode);
        }
        else if (_page == TextSizePage && (uint)index < (uint)TextSizes.Length)
        {
            string was = DivuvoAnalyticsEvents.TextScaleName(ReferenceUiText.TextScale);
            ReferenceUiText.SetTextScale(TextSizes[index].Scale);
            DivuvoAnalyticsEvents.SettingChange("text_size", was, DivuvoAnalyticsEvents.TextScaleName(ReferenceUiText.TextScale));
        }
        else if (_page == QualityPage && (uint)index < QualityChoiceCount)
        {
            int was = actions.GraphicsSelection();
            actions.SetGraphicsSelection(index);
            DivuvoAnalyticsEvents.SettingChange("quality", DivuvoAnalyticsEvents.GraphicsSelectionName((DivuvoGraphicsSelection)was),
                DivuvoAnalyticsEvents.GraphicsSelectionName((DivuvoGraphicsSelection)actions.GraphicsSelection()));
        }

        Refresh();
    }

    /// <summary>Paints the presentation page from the host's state when it shows; a state and status line equal to the
    /// ones shown write nothing.</summary>
    public void RefreshSafeSettings()
    {
        if (_page != PresentationPage || _actions?.SafeSettings is not { } safe || _safeRows.Length != SafeRowKeys.Length)
        {
            return;
        }

        DivuvoSafePresentationSettingsUiState state = safe.State();
        string status = safe.Status();
        if (_safePainted is { } painted && painted == state && string.Equals(status, _safeStatusPainted, StringComparison.Ordinal))
        {
            return;
        }

        _safePainted = state;
        _safeStatusPainted = status;
        QaSafePaints++;
        DivuvoSafePresentationSettingsValue draft = state.Draft;
        DivuvoSafePresentationSettingsValue effective = state.Effective;
        bool editable = state.CanEditDraft;
        PaintSafeRow(0, ReferenceUiText.T(draft.ReferenceCameraFraming ? "on" : "off"), editable,
            draft.ReferenceCameraFraming != effective.ReferenceCameraFraming);
        PaintSafeRow(1, ReferenceUiText.T(draft.WakeMode == DivuvoSafeWakeMode.LowBudget ? "presentation_wake_low" : "off"), editable,
            draft.WakeMode != effective.WakeMode || !state.EffectiveWakeIsManaged);
        PaintSafeRow(2, draft.FaunaSizeMultiplier.ToString("0.00", CultureInfo.InvariantCulture) + "x", editable,
            !draft.FaunaSizeMultiplier.Equals(effective.FaunaSizeMultiplier));
        PaintSafeRow(3, ReferenceUiText.T(SeaModeKey(draft.SeaDrawMode)), editable, draft.SeaDrawMode != effective.SeaDrawMode);
        PaintSafeRow(4, (draft.SeaSkinIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + Math.Max(1, safe.OceanTextureCount).ToString(CultureInfo.InvariantCulture),
            editable && safe.OceanTextureCount > 0, draft.SeaSkinIndex != effective.SeaSkinIndex);
        PaintSafeRow(5, ReferenceUiText.T(EnvironmentKey(draft.EnvironmentDraft)), editable,
            draft.EnvironmentDraft != effective.EnvironmentDraft || !state.EffectiveEnvironmentIsManaged);
        PaintSafeRow(6, ReferenceUiText.T(state.HasUnappliedChanges ? "presentation_changed" : "presentation_no_changes"),
            state.CanApply && state.HasUnappliedChanges, state.HasUnappliedChanges);
        PaintSafeRow(7, string.Empty, editable && (state.HasPersistedDraft || draft != DivuvoSafePresentationSettingsValue.Golden), false);
        if (_safeStatus is not null)
        {
            Write(_safeStatus, status);
        }
    }

    /// <summary>A row of the presentation page was tapped: an edit of the draft, the apply or the reset.</summary>
    public void ActivateSafe(string key)
    {
        if (_actions?.SafeSettings is not { } safe)
        {
            return;
        }

        DivuvoSafePresentationSettingsUiState state = safe.State();
        DivuvoSafePresentationSettingsValue draft = state.Draft;
        bool editable = state.CanEditDraft;
        switch (key)
        {
            case "presentation_camera" when editable:
                safe.SetReferenceCameraDraft(!draft.ReferenceCameraFraming);
                break;
            case "presentation_wake" when editable:
                safe.SetWakeDraft(draft.WakeMode == DivuvoSafeWakeMode.Off ? DivuvoSafeWakeMode.LowBudget : DivuvoSafeWakeMode.Off);
                break;
            case "presentation_fauna" when editable:
                safe.SetFaunaSizeMultiplierDraft(draft.FaunaSizeMultiplier > 1f ? 1f : 1.3f);
                break;
            case "presentation_ocean" when editable:
                safe.SetOceanModeDraft(draft.SeaDrawMode switch
                {
                    DivuvoOceanRenderMode.Texture => DivuvoOceanRenderMode.Depth,
                    DivuvoOceanRenderMode.Depth => DivuvoOceanRenderMode.Flat,
                    _ => DivuvoOceanRenderMode.Texture,
                });
                break;
            case "presentation_water" when editable && safe.OceanTextureCount >= 1:
                safe.SetOceanTextureDraft((draft.SeaSkinIndex + 1) % safe.OceanTextureCount);
                break;
            case "presentation_environment" when editable:
                safe.SetEnvironmentDraft(draft.EnvironmentDraft switch
                {
                    DivuvoSafeEnvironmentDraft.Calm => DivuvoSafeEnvironmentDraft.Dynamic,
                    DivuvoSafeEnvironmentDraft.Dynamic => DivuvoSafeEnvironmentDraft.Reference,
                    DivuvoSafeEnvironmentDraft.Reference => DivuvoSafeEnvironmentDraft.Living,
                    _ => DivuvoSafeEnvironmentDraft.Calm,
                });
                break;
            case "presentation_apply" when state.CanApply && state.HasUnappliedChanges:
                safe.ApplySafeSettings();
                break;
            case "presentation_reset" when editable && (state.HasPersistedDraft || draft != DivuvoSafePresentationSettingsValue.Golden):
                safe.ResetSafeSettingsToGolden();
                break;
        }

        RefreshSafeSettings();
    }

    private static string SeaModeKey(DivuvoOceanRenderMode mode) => mode switch
    {
        DivuvoOceanRenderMode.Texture => "presentation_sea_texture",
        DivuvoOceanRenderMode.Depth => "presentation_sea_depth",
        _ => "presentation_sea_flat",
    };

    private static string EnvironmentKey(DivuvoSafeEnvironmentDraft draft) => draft switch
    {
        DivuvoSafeEnvironmentDraft.Calm => "calm",
        DivuvoSafeEnvironmentDraft.Dynamic => "presentation_env_dynamic",
        DivuvoSafeEnvironmentDraft.Reference => "presentation_env_reference",
        _ => "presentation_env_living",
    };

    /// <summary>A value that the game does not run yet stands out in yellow.</summary>
    private void PaintSafeRow(int index, string value, bool interactable, bool pending)
    {
        DivuvoHudSettingsRow row = _safeRows[index];
        Write(row.Label, ReferenceUiText.T(row.Key));
        WriteValue(row, value);
        if (row.Value is not null)
        {
            UiColor colour = pending ? DivuvoHudSkin.Yellow : DivuvoHudSkin.Muted;
            if (!row.Value.Color.Equals(colour))
            {
                row.Value.Color = colour;
            }
        }

        if (row.Button.Interactable != interactable)
        {
            row.Button.Interactable = interactable;
        }
    }

    /// <summary>One frame of the slide (unscaled seconds, capped at 0.05 s).</summary>
    public void Advance(float seconds)
    {
        if (_open && _choiceContent is { ActiveSelf: true })
        {
            // The window may have changed shape under an open choice page.
            ShapeChoices(_page is QualityPage or TextSizePage);
        }

        float step = Math.Min(Math.Max(seconds, 0f), 0.05f) / (_open ? SlideIn : SlideOut);
        float target = _open ? 1f : 0f;
        if (!_held && _slide != target)
        {
            _slide = MathF.Abs(target - _slide) <= step ? target : _slide + (MathF.Sign(target - _slide) * step);
        }

        if (_coverAgainFrames > 0)
        {
            _coverAgainFrames--;
            _posed = -1f;
        }

        Pose(_held ? _heldAt : Eased());
        if (!_open && !_held && _slide <= 0f && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate() => Advance(App.Time.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        if (_backdrop is not null && _backdrop.ActiveSelf)
        {
            _backdrop.SetActive(false);
        }

        _open = false;
        _held = false;
        _slide = 0f;
        Shown = 0f;
        _posed = -1f;
        DivuvoHudRightFade.CoverLeft(GameObject, _fadeRoots, 0f, null);
    }

    private bool _held;
    private float _heldAt;
    private float _heldSpeed;

    /// <summary>True while a sideways drag holds the sheet.</summary>
    public bool IsHeld => _held;

    /// <summary>Canvas units between fully shown and out of sight.</summary>
    private float Travel => (_sheet?.Rect.Width ?? 0f) + 24f;

    private void TakeDragsFrom(GameObject surface)
    {
        if (surface.GetComponent<Docks.DivuvoDrawerDragSurface>() is not null)
        {
            return;
        }

        Docks.DivuvoDrawerDragSurface drag = surface.AddComponent<Docks.DivuvoDrawerDragSurface>();
        drag.Begin = DragBegin;
        drag.Move = Drag;
        drag.End = DragEnd;
    }

    /// <summary>A drag starts with <paramref name="delta"/>: the sheet takes it only while open and when it runs
    /// clearly sideways (more than one and a half times as far across as up or down).</summary>
    public bool DragBegin(Vector2 delta)
    {
        if (!_open || MathF.Abs(delta.X) <= 1.5f * MathF.Abs(delta.Y))
        {
            return false;
        }

        _held = true;
        _heldAt = Shown;
        _heldSpeed = 0f;
        return true;
    }

    /// <summary>The pointer moved <paramref name="delta"/> screen pixels while the drag holds the sheet.</summary>
    public void Drag(Vector2 delta) => Drag(delta, App.Time.UnscaledDeltaTime);

    /// <summary>As <see cref="Drag(Vector2)"/>, over <paramref name="seconds"/> since the last move.</summary>
    public void Drag(Vector2 delta, float seconds)
    {
        if (!_held)
        {
            return;
        }

        float scale = MathF.Max(_sheet?.Canvas?.RootCanvas.ScaleFactor ?? 1f, 0.01f);
        float dx = delta.X / scale;
        _heldSpeed += ((-dx / MathF.Max(seconds, 0.001f)) - _heldSpeed) * 0.5f;
        float from = _heldAt;
        float to = from + (dx / MathF.Max(Travel, 1f));
        if (to > 1f)
        {
            // Pulled past fully shown: the sheet gives only a quarter of the finger's way.
            float rest = MathF.Max(from, 1f);
            to = rest + ((to - rest) * 0.25f);
        }

        _heldAt = Math.Clamp(to, 0f, 1.04f);
    }

    /// <summary>The drag is let go: a flick toward the left edge, or a sheet let go at most half shown without a
    /// flick back, closes; otherwise the sheet slides back to fully shown from where it is.</summary>
    public void DragEnd()
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        float at = Math.Clamp(_heldAt, 0f, 1f);
        Shown = at;
        if (_heldSpeed > FlickSpeed || (_heldSpeed >= -FlickSpeed && at <= 0.5f))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
            Close();
            return;
        }

        _slide = 1f - MathF.Cbrt(1f - at);
    }

    private float Eased() => _open ? 1f - ((1f - _slide) * (1f - _slide) * (1f - _slide)) : _slide * _slide;

    private void Pose(float p)
    {
        Shown = p;
        if (_sheet is null || MathF.Abs(p - _posed) <= 1e-6f)
        {
            return;
        }

        _posed = p;
        DivuvoHudRightFade.CoverLeft(GameObject, _fadeRoots, p, null);
        float travel = _sheet.Rect.Width + 24f;
        _sheet.AnchoredPosition = new Vector2(-(1f - MathF.Min(p, 1.04f)) * travel, _sheet.AnchoredPosition.Y);
    }

    private static void RefreshSwitch(DivuvoHudSettingsRow row, bool on)
    {
        WriteValue(row, ReferenceUiText.T(on ? "on" : "off"));
        if (row.ToggleTrack is null)
        {
            return;
        }

        DivuvoToggleMotion motion = row.ToggleTrack.GameObject.GetComponent<DivuvoToggleMotion>()
            ?? row.ToggleTrack.GameObject.AddComponent<DivuvoToggleMotion>();
        if (!motion.Bound || motion.Wanted != on)
        {
            motion.Set(row.ToggleTrack, row.ToggleThumb, on, ToggleOff, DivuvoHudSkin.Yellow);
        }
    }

    private static void WriteValue(DivuvoHudSettingsRow row, string text)
    {
        if (row.Value is not null)
        {
            Write(row.Value, text);
        }
    }

    private static void Write(TextLabel label, string text)
    {
        if (!label.TextSpan.SequenceEqual(text))
        {
            label.Text = text;
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}
