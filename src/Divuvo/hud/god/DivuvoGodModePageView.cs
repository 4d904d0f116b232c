using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.God;

/// <summary>
/// God mode inside the world panel: a pill left of the panel's close key, and a page that slides in over the panel
/// with a back key, its title and a grid of the law cards (the none card first). A tap on a card chooses that law;
/// a tap on the chosen card ends it. Everything is built in code; the host decides whether a law may be chosen.
/// </summary>
public sealed class DivuvoGodModePageView : Behaviour
{
    public const int Columns = 3;
    public const float GridGap = 19f;
    public const float CardShape = 1.08f;
    public const float CardFloor = 180f;
    public const float PageIn = 0.3f, PageOut = 0.22f;
    /// <summary>How far the panel's own title and face drift left as the page covers them.</summary>
    public const float ListDrift = 16f;
    /// <summary>The pill's right edge left of the panel's corner, its narrowest width, and its label's insets.</summary>
    public const float PillRight = 84f, PillMinimum = 220f, PillLabelLeft = 58f, PillLabelRight = 12f;
    public static readonly UiColor Chosen = DivuvoHudSkin.Yellow;
    public static readonly UiColor CardFill = DivuvoHudSkin.Glass;
    public static readonly UiColor CardChosen = DivuvoHudSkin.GlassChosen;
    public static readonly UiColor Muted = DivuvoHudSkin.Muted;
    public static readonly UiColor ChosenLine = new(0.8f, 0.8f, 0.78f, 1f);

    /// <summary>One card of the grid.</summary>
    public sealed class Row
    {
        public required DivuvoGodCardCatalog.Card Card { get; init; }
        public required Button Button { get; init; }
        public required Image Fill { get; init; }
        public required Image Icon { get; init; }
        public required TextLabel Name { get; init; }
        public required TextLabel Line { get; init; }
    }

    /// <summary>The scroll view's top below the page's top, and the room kept under it.</summary>
    public const float ScrollTop = 80f, ScrollBottom = 22f;
    /// <summary>Where the first row of cards starts inside the scrolled content, below the section title.</summary>
    public const float GridTop = 56f;

    private DivuvoGodModeHooks? _host;
    private RectTransform? _layer, _page, _viewport, _content;
    private ScrollRect? _scroll;
    private Button? _pill, _back;
    private TextLabel? _pillLabel, _title;
    private readonly List<Row> _rows = new(8);
    /// <summary>The panel's title and face under the page, with their fade and their resting place.</summary>
    private readonly List<(RectTransform Rect, CanvasGroup Group, Vector2 At)> _under = new(2);
    private bool _pageWanted;
    private float _pageAt;
    private float _nextRefresh;
    private bool _dirty = true;
    private float _lastScale = -1f;
    private string? _lastLanguage;
    private RectTransform? _pillRect;
    private TextLabel? _worldTitle;

    public bool PageOpen => _page is not null && _page.GameObject.ActiveInHierarchy && _pageWanted;

    public bool PillShown => _pill is not null && _pill.GameObject.ActiveInHierarchy;

    public Button? Pill => _pill;

    /// <summary>The page's own back key.</summary>
    public Button? BackButton => _back;

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>The scroll view the cards move in.</summary>
    public ScrollRect? Scroll => _scroll;

    /// <summary>Builds the pill and the page in the world panel; null without host or panel.</summary>
    public static DivuvoGodModePageView? Create(DivuvoGodModeHooks host, DivuvoHudEnvironmentView world)
    {
        if (host is null || world?.Transform is not RectTransform panel)
        {
            return null;
        }

        RectTransform layer = DivuvoHudUi.Stretch("God Mode Layer", panel);
        DivuvoGodModePageView view = layer.GameObject.AddComponent<DivuvoGodModePageView>();
        view._host = host;
        view._layer = layer;
        view._worldTitle = panel.Find("Title")?.GameObject.GetComponentInChildren<TextLabel>();
        view.BuildPill();
        view.BuildPage();
        // The panel's close key stays above the page.
        if (panel.Find("Close") is { } close)
        {
            close.SetAsLastSibling();
        }

        foreach (string name in (ReadOnlySpan<string>)["Title", "Main Face"])
        {
            if (panel.Find(name) is RectTransform under)
            {
                CanvasGroup group = under.GameObject.GetComponent<CanvasGroup>() ?? under.GameObject.AddComponent<CanvasGroup>();
                view._under.Add((under, group, under.AnchoredPosition));
            }
        }

        view._page!.GameObject.SetActive(false);
        view.Refresh();
        return view;
    }

    private void BuildPill()
    {
        RectTransform rect = DivuvoHudUi.Fixed("God Mode Entry", _layer!, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-PillRight, -24f), new Vector2(PillMinimum, 56f));
        _pillRect = rect;
        DivuvoHudButtonView key = DivuvoHudUi.Key(rect, null, null, 22f, 28f);
        _pill = key.Button;
        RectTransform icon = DivuvoHudUi.Fixed("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f));
        DivuvoHudUi.Picture(icon, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Trident), UiColor.White);
        _pillLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", rect, Vector2.Zero, Vector2.One, new Vector4(58, 0, 12, 0)), string.Empty, 22f, UiColor.White, TextAlignment.Left);
        _pillLabel.Bold = true;
        _pill!.OnClick.AddListener(HandlePill);
    }

    private void BuildPage()
    {
        _page = DivuvoHudUi.Stretch("God Mode Page", _layer!);
        // Opaque, so the panel under it does not show through.
        DivuvoHudUi.Panel(_page, DivuvoHudTemplateBuilder.PageColour.WithAlpha(1f), 22f, raycast: true);
        RectTransform back = DivuvoHudUi.Fixed("Back", _page, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(60f, 60f));
        _back = DivuvoHudUi.Key(back, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), null, corner: 30f).Button!;
        _back.OnClick.AddListener(HandleBack);
        _title = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Title", _page, 0f, 0.85f, 16f, 56f, 0f), string.Empty, 34f, UiColor.White, TextAlignment.Left);
        _title.RectTransform.OffsetMin = new Vector2(88f, _title.RectTransform.OffsetMin.Y);
        _title.Bold = true;
        // The cards scroll under the title when they do not fit the panel's height.
        _viewport = DivuvoHudUi.Anchored("God Mode Scroll", _page, Vector2.Zero, Vector2.One, new Vector4(0f, ScrollBottom, 0f, ScrollTop));
        DivuvoHudUi.Fill(_viewport, UiColor.Clear, raycast: true);
        _viewport.GameObject.AddComponent<RectMask>().Softness = new Vector2(0f, 12f);
        _content = DivuvoHudUi.Rect("Content", _viewport);
        _content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 600f));
        _scroll = _viewport.GameObject.AddComponent<ScrollRect>();
        _scroll.Viewport = _viewport;
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.Vertical = true;
        _scroll.MovementType = MovementType.Clamped;
        _scroll.ScrollSensitivity = 30f;
        TextLabel section = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Laws Title", _content, 0f, 1f, 10f, 36f, 24f), ReferenceUiText.Upper(ReferenceUiText.T("god_laws")), 20f, Muted, TextAlignment.Left);
        section.Bold = true;
        AddRow(DivuvoGodCardCatalog.NoneCard);
        foreach (DivuvoGodCardCatalog.Card card in DivuvoGodCardCatalog.Cards)
        {
            if (card.InPage)
            {
                AddRow(card);
            }
        }
    }

    /// <summary>The law's own mark ("law_" and its icon name; the none card's is the ordinary sea), or the trident for
    /// a law that has none.</summary>
    internal static UiSprite LawPicture(DivuvoGodCardCatalog.Card card) =>
        DivuvoHudSkin.WorldCardPicture("law_" + (card.Id == DivuvoGodCardCatalog.NoneId ? "normal" : card.Icon ?? card.Id))
        ?? DivuvoHudSkin.GlyphPicture(card.Id == DivuvoGodCardCatalog.NoneId ? DivuvoHudGlyph.Wave : DivuvoHudGlyph.Trident);

    private void AddRow(DivuvoGodCardCatalog.Card card)
    {
        RectTransform rect = DivuvoHudUi.Rect("Law " + card.Id, _content!);
        Image fill = DivuvoHudUi.Panel(rect, CardFill, 20f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = DivuvoHudUi.KeyColours;
        RectTransform iconRect = DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.3f, 0.5f), new Vector2(0.7f, 0.92f));
        Image icon = DivuvoHudUi.Picture(iconRect, LawPicture(card), UiColor.White);
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, new Vector2(0.03f, 0.3f), new Vector2(0.97f, 0.48f)), string.Empty, 24f, UiColor.White);
        name.Bold = true;
        name.EnableAutoSizing = true;
        name.FontSizeMax = 24f;
        name.FontSizeMin = 14f;
        TextLabel line = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Line", rect, new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.3f)), string.Empty, 17f, Muted);
        line.EnableWordWrapping = true;
        var row = new Row { Card = card, Button = button, Fill = fill, Icon = icon, Name = name, Line = line };
        button.OnClick.AddListener(() => HandleRow(row));
        _rows.Add(row);
    }

    /// <summary>Opens or closes the page; the pill shows while it is closed.</summary>
    public void ShowPage(bool open)
    {
        if (_page is null || (open == _pageWanted && _page.GameObject.ActiveSelf == open))
        {
            return;
        }

        _pageWanted = open;
        _pill!.GameObject.SetActive(!open);
        if (open && !_page.GameObject.ActiveSelf)
        {
            _pageAt = 0f;
            _page.GameObject.SetActive(true);
        }

        if (open && _scroll is not null)
        {
            _scroll.StopMovement();
            _scroll.VerticalNormalizedPosition = 1f;
        }

        _dirty = true;
        Refresh();
        ApplyPose();
    }

    private void HandlePill()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        _host?.AnalyticsTap("god_mode", "world");
        ShowPage(true);
    }

    private void HandleBack()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
        ShowPage(false);
    }

    private void HandleRow(Row row)
    {
        if (_host is null)
        {
            return;
        }

        string law = row.Card.Id == _host.Law() ? DivuvoGodCardCatalog.NoneId : row.Card.Id;
        if (law == _host.Law())
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
            return;
        }

        if (!_host.Select(law, "player"))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
            return;
        }

        _dirty = true;
        Refresh();
        _host.ClosePanelAfterPick();
    }

    protected override void OnDisable()
    {
        _pageWanted = false;
        _pageAt = 0f;
        if (_page is not null)
        {
            _page.GameObject.SetActive(false);
        }

        _pill?.GameObject.SetActive(true);
        PoseUnder(0f);
    }

    protected override void LateUpdate()
    {
        if (_page is not null && _page.GameObject.ActiveSelf)
        {
            float dt = MathF.Min((float)(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0.0), 0.05f);
            _pageAt = _pageWanted ? MathF.Min(1f, _pageAt + dt / PageIn) : MathF.Max(0f, _pageAt - dt / PageOut);
            ApplyPose();
            if (!_pageWanted && _pageAt <= 0f)
            {
                _page.GameObject.SetActive(false);
            }
        }

        // A new text size or language lays the pill and the cards out again at once.
        if (MathF.Abs(ReferenceUiText.TextScale - _lastScale) > 1e-6f || !string.Equals(ReferenceUiText.LanguageCode, _lastLanguage, StringComparison.Ordinal))
        {
            _dirty = true;
        }

        float now = (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);
        if (_dirty || now >= _nextRefresh)
        {
            _nextRefresh = now + 0.1f;
            Refresh();
        }
    }

    private void ApplyPose()
    {
        float eased = _pageWanted ? 1f - MathF.Pow(1f - _pageAt, 3f) : _pageAt * _pageAt;
        float width = _layer!.Rect.Width;
        _page!.AnchoredPosition = new Vector2((1f - eased) * width, 0f);
        PoseUnder(eased);
    }

    /// <summary>The panel's title and face fade and drift left as the page comes over them.</summary>
    private void PoseUnder(float eased)
    {
        foreach ((RectTransform rect, CanvasGroup group, Vector2 at) in _under)
        {
            rect.AnchoredPosition = at - new Vector2(ListDrift * eased, 0f);
            group.Alpha = 1f - eased;
        }
    }

    /// <summary>The pill is as wide as its label asks, from its narrowest width up to the room the panel's title leaves
    /// it; a label that cannot fit at its smallest size wraps.</summary>
    private void LayoutPill()
    {
        if (_pillRect is null || _pillLabel is null || _layer is null)
        {
            return;
        }

        float wanted = MathF.Ceiling(_pillLabel.PreferredWidth) + PillLabelLeft + PillLabelRight;
        float titleRight = _worldTitle is null || string.IsNullOrEmpty(_worldTitle.Text) ? 40f : MathF.Ceiling(_worldTitle.PreferredWidth) + 40f;
        float room = MathF.Max(PillMinimum, _layer.Rect.Width - PillRight - titleRight - 24f);
        float width = Math.Clamp(wanted, PillMinimum, room);
        if (MathF.Abs(_pillRect.SizeDelta.X - width) > 0.5f)
        {
            _pillRect.SizeDelta = new Vector2(width, _pillRect.SizeDelta.Y);
        }

        bool wrap = wanted > width;
        if (_pillLabel.EnableWordWrapping != wrap)
        {
            _pillLabel.EnableWordWrapping = wrap;
        }
    }

    /// <summary>The pill's label and colours and every card's state; writes only what changed.</summary>
    public void Refresh()
    {
        _dirty = false;
        _lastScale = ReferenceUiText.TextScale;
        _lastLanguage = ReferenceUiText.LanguageCode;
        if (_host is null || _pill is null)
        {
            return;
        }

        // God mode is not for a plane game: its pill and page stay away while one runs.
        if (_host.PlaneGame())
        {
            if (_page is not null && _page.GameObject.ActiveSelf)
            {
                _pageWanted = false;
                _pageAt = 0f;
                _page.GameObject.SetActive(false);
                PoseUnder(0f);
            }

            if (_pill.GameObject.ActiveSelf)
            {
                _pill.GameObject.SetActive(false);
            }

            return;
        }

        if (!_pill.GameObject.ActiveSelf && (_page is null || !_page.GameObject.ActiveSelf))
        {
            _pill.GameObject.SetActive(true);
        }

        string law = _host.Law();
        bool any = law != DivuvoGodCardCatalog.NoneId;
        DivuvoHudPanelLook.Write(_pillLabel!, ReferenceUiText.Upper(ReferenceUiText.T("god_mode")));
        DivuvoHudPanelLook.Colour(_pillLabel!, any ? Chosen : UiColor.White);
        LayoutPill();
        if (_page is null || !_page.GameObject.ActiveInHierarchy)
        {
            return;
        }

        DivuvoHudPanelLook.Write(_title!, ReferenceUiText.Upper(ReferenceUiText.T("god_mode")));
        bool available = _host.Available();
        UiRect rect = _layer!.Rect;
        float listWidth = rect.Width - 48f;
        int rows = Math.Max(1, (_rows.Count + Columns - 1) / Columns);
        float cellWidth = MathF.Floor((listWidth - 2f * GridGap) / Columns);
        float scrollHeight = rect.Height - ScrollTop - ScrollBottom;
        float fit = MathF.Floor((scrollHeight - GridTop - 24f - GridGap * (rows - 1)) / rows);
        float cellHeight = MathF.Max(CardFloor, MathF.Min(fit, MathF.Round(cellWidth * CardShape)));
        // Cards no smaller than their floor: when they do not all fit, the content grows past the view and scrolls.
        float contentHeight = GridTop + rows * cellHeight + GridGap * (rows - 1) + 24f;
        if (MathF.Abs(_content!.SizeDelta.Y - contentHeight) > 0.5f)
        {
            _content.SizeDelta = new Vector2(0f, contentHeight);
        }
        for (int i = 0; i < _rows.Count; i++)
        {
            Row row = _rows[i];
            bool chosen = row.Card.Id == law;
            bool none = row.Card.Id == DivuvoGodCardCatalog.NoneId;
            int column = i % Columns, line = i / Columns;
            ((RectTransform)row.Button.Transform).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(24f + column * (cellWidth + GridGap), -(GridTop + line * (cellHeight + GridGap))), new Vector2(cellWidth, cellHeight));
            DivuvoHudPanelLook.Write(row.Name, ReferenceUiText.Upper(ReferenceUiText.T(row.Card.NameKey)));
            DivuvoHudPanelLook.Write(row.Line, ReferenceUiText.T(row.Card.LineKey));
            DivuvoHudPanelLook.Colour(row.Name, chosen ? Chosen : available || none ? UiColor.White : Muted);
            DivuvoHudPanelLook.Colour(row.Line, chosen ? ChosenLine : Muted);
            if (row.Fill.Color != (chosen ? CardChosen : CardFill))
            {
                row.Fill.Color = chosen ? CardChosen : CardFill;
            }

            row.Icon.Color = UiColor.White.WithAlpha(available || chosen || none ? 1f : 0.45f);
            bool interactable = available || none;
            if (row.Button.Interactable != interactable)
            {
                row.Button.Interactable = interactable;
            }
        }
    }
}
