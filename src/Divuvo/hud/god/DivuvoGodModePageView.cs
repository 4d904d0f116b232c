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
    /// <summary>Gap between the pill and the panel's close key, and the pill's narrowest width.</summary>
    public const float PillGap = 16f, PillMinWidth = 220f;
    /// <summary>Room kept left of the panel title's words, and between them and the pill.</summary>
    public const float TitleLeft = 40f, TitleGap = 24f;
    /// <summary>The pill's inside on a key <see cref="ChromeSize"/> high: icon inset and size, the gap to the label
    /// (which starts at 82), the chevron's size and its centre from the right, and the room right of the label.</summary>
    public const float EntryPadLeft = 20f, EntryIcon = 48f, EntryIconGap = 14f, EntryChevron = 48f, EntryChevronCentre = 28f, EntryLabelRight = 52f;
    /// <summary>The height the pill's inside is drawn for; the pill takes the height of the panel's close key.</summary>
    public const float ChromeSize = 88f;
    /// <summary>Room around the card list, and the space between its heading and the grid.</summary>
    public const float ListTop = 137f, ListLeft = 26f, ListRight = 22f, ListBottom = 22f, RowSpacing = 18f;
    /// <summary>The scrolled list's top below the page's top, and its inner margin at top and bottom.</summary>
    public const float ScrollTop = 99f, ListPad = 44f;
    public static readonly UiColor Chosen = DivuvoHudSkin.Yellow;
    public static readonly UiColor CardFill = DivuvoHudSkin.Glass;
    public static readonly UiColor CardChosen = DivuvoHudSkin.GlassChosen;
    /// <summary>Clear: the panel's glass sheet shows under the page while its own title and face fade away.</summary>
    public static readonly UiColor PageFill = UiColor.Clear;
    public static readonly UiColor Muted = DivuvoHudSkin.Muted;
    public static readonly UiColor ChosenLine = new(0.8f, 0.8f, 0.78f, 1f);
    public static UiColor RowFill => DivuvoHudSkin.Glass;
    public static UiColor PageEdge => DivuvoHudSkin.GlassEdge;
    /// <summary>The list's soft edge.</summary>
    public const float Soft = 44f;

    /// <summary>One card of the grid.</summary>
    public sealed class Row
    {
        public required DivuvoGodCardCatalog.Card Card { get; init; }
        public required Button Button { get; init; }
        public required Image Fill { get; init; }
        public required Image Icon { get; init; }
        public required Image Edge { get; init; }
        public required TextLabel Name { get; init; }
        public required TextLabel Line { get; init; }
    }

    private DivuvoGodModeHooks? _host;
    private RectTransform? _layer, _page, _viewport, _content, _grid;
    private ScrollRect? _scroll;
    private Button? _pill, _back;
    private Image? _pillBorder, _pillIcon, _pillChevron;
    // The world panel's sea card the pill copies its look from (null without the panel's cards).
    private DivuvoReferenceWorldCard? _template;
    private TextLabel? _pillLabel, _title, _section;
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
    private float _pillWidth = PillMinWidth;
    /// <summary>The panel's close key: its inset from the right edge, from the top, and its size. The pill stands
    /// left of it at its height, the back key mirrors it.</summary>
    private float _closeRight = 22f, _closeTop = 26f, _closeSize = ChromeSize;

    public bool PageOpen => _page is not null && _page.GameObject.ActiveInHierarchy && _pageWanted;

    public bool PillShown => _pill is not null && _pill.GameObject.ActiveInHierarchy;

    /// <summary>The pill's left edge measured from the panel's right edge.</summary>
    public float PillLeftFromRight => _pillWidth + PillRight;

    public Button? Pill => _pill;

    /// <summary>The page's own back key.</summary>
    public Button? BackButton => _back;

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>The scroll view the cards move in.</summary>
    public ScrollRect? Scroll => _scroll;

    /// <summary>The pill's label, border and chevron (their colour says whether a law is in force).</summary>
    public TextLabel? PillLabel => _pillLabel;

    public Image? PillBorder => _pillBorder;

    public Image? PillChevron => _pillChevron;

    /// <summary>The pill's right edge left of the panel's corner: the close key's inset, its size and the gap.</summary>
    private float PillRight => _closeRight + _closeSize + PillGap;

    /// <summary>The pill's inside scales with its height.</summary>
    private float Chrome => _closeSize / ChromeSize;

    /// <summary>Builds the pill and the page in the world panel; null without host, panel or the panel's close key.</summary>
    public static DivuvoGodModePageView? Create(DivuvoGodModeHooks host, DivuvoHudEnvironmentView world)
    {
        if (host is null || world?.Transform is not RectTransform panel || panel.Find("Close") is not RectTransform close)
        {
            return null;
        }

        RectTransform layer = DivuvoHudUi.Stretch("God Mode Layer", panel);
        DivuvoGodModePageView view = layer.GameObject.AddComponent<DivuvoGodModePageView>();
        view._host = host;
        view._layer = layer;
        view._worldTitle = panel.Find("Reference World Title")?.GameObject.GetComponentInChildren<TextLabel>();
        if (close.AnchorMin == Vector2.One && close.AnchorMax == Vector2.One && close.SizeDelta.Y > 1f)
        {
            view._closeSize = close.SizeDelta.Y;
            view._closeRight = -close.AnchoredPosition.X - (1f - close.Pivot.X) * close.SizeDelta.X;
            view._closeTop = -close.AnchoredPosition.Y - (1f - close.Pivot.Y) * close.SizeDelta.Y;
        }

        // The pill dresses like the world panel's first sea card, when the panel has its cards.
        view._template = world.Cards?.PlacesTemplateCard(0);
        view.BuildPill();
        view.BuildPage();
        // The panel's close key stays above the page.
        close.SetAsLastSibling();
        foreach (string name in (ReadOnlySpan<string>)["Reference World Title", "Reference World Scroll"])
        {
            if (panel.Find(name) is RectTransform under)
            {
                CanvasGroup group = under.GameObject.GetComponent<CanvasGroup>() ?? under.GameObject.AddComponent<CanvasGroup>();
                view._under.Add((under, group, under.AnchoredPosition));
            }
        }

        // A sideways drag on the page or its cards carries the world panel, as it does anywhere else on the panel;
        // up and down the cards scroll.
        if (world.Cards is { } cards)
        {
            cards.TakeDragsFrom(view._page!.GameObject);
            cards.TakeDragsFrom(view._viewport!.GameObject);
        }

        view._page!.GameObject.SetActive(false);
        view.Refresh();
        return view;
    }

    private void MarkDirty() => _dirty = true;

    /// <summary>A rectangle placed from its lower left corner.</summary>
    private static void Box(RectTransform rect, float x, float y, float w, float h)
    {
        var corner = Vector2.Zero;
        var at = new Vector2(x, y);
        var size = new Vector2(w, h);
        if (rect.AnchorMin != corner || rect.AnchorMax != corner || rect.Pivot != corner || rect.AnchoredPosition != at || rect.SizeDelta != size)
        {
            rect.Place(corner, corner, corner, at, size);
        }
    }

    private static void TouchTarget(Button button) =>
        button.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, DivuvoTouchTarget.SmallestDp);

    private void BuildPill()
    {
        RectTransform rect = DivuvoHudUi.Fixed("God Mode Entry", _layer!, Vector2.One, Vector2.One, new Vector2(-PillRight, -_closeTop), new Vector2(PillMinWidth, _closeSize));
        _pillRect = rect;
        Image plate = DivuvoHudUi.Panel(rect, RowFill, _closeSize / 2f);
        DressLike(plate, _template?.Button.TargetGraphic as Image);
        _pill = rect.GameObject.AddComponent<Button>();
        _pill.TargetGraphic = plate;
        _pill.Colors = PillColours;
        _pillBorder = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Border", rect), PageEdge, _closeSize / 2f, raycast: false);
        _pillBorder.Sprite = ButtonOutline();
        DressLike(_pillBorder, _template?.Border);
        _pillIcon = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", rect), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Trident), UiColor.White);
        _pillLabel = DivuvoHudUi.Label(DivuvoHudUi.Rect("Label", rect), string.Empty, 27f, UiColor.White, TextAlignment.Left);
        _pillLabel.Bold = true;
        _pillChevron = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Chevron", rect), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Next), UiColor.White);
        TouchTarget(_pill);
        _pill.OnClick.AddListener(HandlePill);
    }

    /// <summary>Gives <paramref name="image"/> the look of <paramref name="template"/> (its sprite, how it is drawn, its
    /// corner scale and whether its middle is filled), when the template has a sprite; else it keeps its own.</summary>
    private static void DressLike(Image image, Image? template)
    {
        if (template?.Sprite is not { } sprite)
        {
            return;
        }

        image.Sprite = sprite;
        image.Type = template.Type;
        image.PixelsPerUnitMultiplier = template.PixelsPerUnitMultiplier;
        image.FillCenter = template.FillCenter;
    }

    /// <summary>The interface catalogue's key outline, or the skin's round edge when the catalogue has none.</summary>
    private static UiSprite ButtonOutline() =>
        Runtime.DivuvoHudResources.LoadAssetCatalog().TryGetChromeSprite(Divuvo.UI.DivuvoUiChromeSpriteId.ButtonOutline, out UiSprite? outline) && outline is not null
            ? outline
            : DivuvoHudSkin.CapsuleEdge;

    /// <summary>White in every state but pressed, which dims to 0.78.</summary>
    private static readonly ColorBlock PillColours = new(UiColor.White, UiColor.White, new UiColor(0.78f, 0.78f, 0.78f, 1f), UiColor.White, UiColor.White, 1f, 0.1f);

    private void BuildPage()
    {
        _page = DivuvoHudUi.Stretch("God Mode Page", _layer!);
        // Clear but touchable: what lies under the page takes no clicks; the sheet runs on past the right edge.
        DivuvoHudUi.Fill(_page, PageFill, raycast: true);
        RectTransform beyond = DivuvoHudUi.Anchored("Beyond", _page, new Vector2(1f, 0f), Vector2.One);
        beyond.OffsetMax = new Vector2(400f, 0f);
        DivuvoHudUi.Fill(beyond, PageFill, raycast: false);

        RectTransform back = DivuvoHudUi.Fixed("Back", _page, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(_closeRight, -_closeTop), new Vector2(_closeSize, _closeSize));
        Image backFill = DivuvoHudUi.Panel(back, UiColor.Clear, _closeSize / 2f);
        _back = back.GameObject.AddComponent<Button>();
        _back.TargetGraphic = backFill;
        _back.Colors = PillColours;
        DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Icon", back, new Vector2(0.22f, 0.22f), new Vector2(0.78f, 0.78f)), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), UiColor.White);
        TouchTarget(_back);
        _back.OnClick.AddListener(HandleBack);

        // The title runs across the top between the back key and the pill's place, level with the keys.
        _title = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Title", _page, new Vector2(0f, 1f), Vector2.One,
            new Vector4(PillRight, -(_closeTop + _closeSize + 10f), PillRight, _closeTop - 4f)), string.Empty, 48f, UiColor.White, TextAlignment.Left);
        _title.Bold = true;
        _title.EnableAutoSizing = false;

        // The cards scroll under the title when they do not fit the panel's height.
        _viewport = DivuvoHudUi.Anchored("God Mode Scroll", _page, Vector2.Zero, Vector2.One, new Vector4(ListLeft, ListBottom, ListRight, ScrollTop));
        DivuvoHudUi.Fill(_viewport, UiColor.Clear, raycast: true);
        _viewport.GameObject.AddComponent<RectMask>().Softness = new Vector2(0f, Soft);
        _content = DivuvoHudUi.Rect("Content", _viewport);
        _content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        _scroll = _viewport.GameObject.AddComponent<ScrollRect>();
        _scroll.Viewport = _viewport;
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.Vertical = true;
        _scroll.MovementType = MovementType.Clamped;
        _scroll.ScrollSensitivity = 30f;
        _section = DivuvoHudUi.Label(DivuvoHudUi.Rect("Laws Title", _content), string.Empty, DivuvoReferenceWorldView.HeadingFont, Muted, TextAlignment.Left);
        _section.Bold = true;
        _section.CharacterSpacing = 14f;
        _section.EnableAutoSizing = false;
        _section.Overflow = TextOverflow.Overflow;
        DivuvoReferenceWorldView.SectionRule(_section);
        _grid = DivuvoHudUi.Rect("Laws", _content);
        AddRow(DivuvoGodCardCatalog.NoneCard);
        foreach (DivuvoGodCardCatalog.Card card in DivuvoGodCardCatalog.Cards)
        {
            if (card.InPage)
            {
                AddRow(card);
            }
        }
    }

    /// <summary>The law's own mark ("law_" and its icon name; the none card's is the ordinary sea), or the water mark
    /// for the none card when its picture is missing; null (the icon hidden) for a law without one.</summary>
    internal static UiSprite? LawPicture(DivuvoGodCardCatalog.Card card) =>
        card.Id == DivuvoGodCardCatalog.NoneId
            ? DivuvoHudSkin.WorldCardPicture("law_normal") ?? DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Wave)
            : LoadIcon(card.Icon);

    /// <summary>A law's mark by its icon name: the skin's picture, else the sprite under "GodMode/"; null without either.</summary>
    internal static UiSprite? LoadIcon(string? name) =>
        string.IsNullOrEmpty(name) ? null : DivuvoHudSkin.WorldCardPicture("law_" + name) ?? DivuvoOfferArt.LoadSprite("GodMode/" + name);

    private void AddRow(DivuvoGodCardCatalog.Card card)
    {
        RectTransform rect = DivuvoHudUi.Rect("Law " + card.Id, _grid!);
        Image fill = DivuvoHudUi.Panel(rect, CardFill, 20f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.Colors = PillColours;
        UiSprite? sprite = LawPicture(card);
        Image icon = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.16f, 0.46f), new Vector2(0.84f, 0.95f)), sprite, UiColor.White);
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, new Vector2(0.03f, 0.27f), new Vector2(0.97f, 0.43f)), string.Empty, 28f, UiColor.White);
        name.Bold = true;
        TextLabel line = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Line", rect, new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.26f)), string.Empty, 19f, Muted, TextAlignment.Top);
        line.EnableWordWrapping = true;
        Image edge = DivuvoReferenceWorldView.PlateEdgeOn(rect, ButtonOutline());
        var row = new Row { Card = card, Button = button, Fill = fill, Icon = icon, Edge = edge, Name = name, Line = line };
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
        if (open)
        {
            if (!_page.GameObject.ActiveSelf)
            {
                _pageAt = 0f;
                _page.GameObject.SetActive(true);
            }

            _dirty = true;
            Refresh();
            if (_scroll is not null)
            {
                _scroll.StopMovement();
                _scroll.VerticalNormalizedPosition = 1f;
            }
        }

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

    // The language is heard only while the view is live: a view that never woke gets no OnDestroy, so a handler
    // added at construction would keep the whole game alive after it closed. Enabling refreshes the texts anyway.
    protected override void OnEnable()
    {
        ReferenceUiText.Changed += MarkDirty;
        if (_host is not null && _pill is not null)
        {
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        ReferenceUiText.Changed -= MarkDirty;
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

    /// <summary>The pill's width for a label: as wide as the label asks, from its narrowest width up to the room the
    /// panel's title leaves it (never below the narrowest).</summary>
    public static float PillWidthFor(float labelWidth, float layerWidth, float titleRight, float pillRight, float chrome)
    {
        float wanted = MathF.Ceiling(labelWidth) + (EntryPadLeft + EntryIcon + EntryIconGap) * chrome + EntryLabelRight * chrome;
        float room = MathF.Max(PillMinWidth, layerWidth - pillRight - titleRight - TitleGap);
        return Math.Clamp(wanted, PillMinWidth, room);
    }

    /// <summary>Lays the pill out: its width, its icon, label and chevron; a label that cannot fit at its smallest
    /// size wraps.</summary>
    private void LayoutPill()
    {
        if (_pillRect is null || _pillLabel is null || _layer is null)
        {
            return;
        }

        float k = Chrome;
        float label = _pillLabel.GetPreferredValues(_pillLabel.Text, 2000f, ChromeSize * k).X;
        float titleRight = _worldTitle is null || string.IsNullOrEmpty(_worldTitle.Text)
            ? TitleLeft
            : MathF.Ceiling(_worldTitle.GetPreferredValues(_worldTitle.Text, 2000f, 200f).X) + TitleLeft;
        _pillWidth = PillWidthFor(label, _layer.Rect.Width, titleRight, PillRight, k);
        // The label's width grows with its font size, so its width at the smallest size is the width at the largest
        // scaled down.
        float smallest = _pillLabel.FontSizeMax > 0f ? label * _pillLabel.FontSizeMin / _pillLabel.FontSizeMax : label;
        float labelBox = MathF.Max(1f, _pillWidth - (EntryPadLeft + EntryIcon + EntryIconGap + EntryLabelRight) * k);
        bool wrap = smallest > labelBox;
        if (_pillLabel.EnableWordWrapping != wrap)
        {
            _pillLabel.EnableWordWrapping = wrap;
        }

        var at = new Vector2(-PillRight, -_closeTop);
        var size = new Vector2(_pillWidth, _closeSize);
        if (_pillRect.AnchoredPosition != at || _pillRect.SizeDelta != size)
        {
            _pillRect.AnchoredPosition = at;
            _pillRect.SizeDelta = size;
        }

        Box((RectTransform)_pillIcon!.Transform, EntryPadLeft * k, 20f * k, EntryIcon * k, EntryIcon * k);
        Box(_pillLabel.RectTransform, (EntryPadLeft + EntryIcon + EntryIconGap) * k, 8f * k, labelBox, 72f * k);
        Box((RectTransform)_pillChevron!.Transform, _pillWidth - EntryLabelRight * k, 20f * k, EntryChevron * k, EntryChevron * k);
    }

    /// <summary>The cards' size on a layer: three columns of whole units, each card 1.08 times as high as it is wide
    /// or less when the rows would not fit the list, never below the floor (the list scrolls then).</summary>
    public static Vector2 CellSize(float layerWidth, float layerHeight, int cards, float sectionHeight)
    {
        int rows = Math.Max(1, (cards + Columns - 1) / Columns);
        float gaps = GridGap * (rows - 1);
        float listWidth = layerWidth - 48f;
        float cellWidth = MathF.Floor((listWidth - GridGap * (Columns - 1)) / Columns);
        float shape = MathF.Round(cellWidth * CardShape);
        float scrollHeight = layerHeight - ScrollTop - ListBottom;
        float fit = MathF.Floor((scrollHeight - sectionHeight - RowSpacing - ChromeSize - gaps) / rows);
        return new Vector2(cellWidth, MathF.Max(CardFloor, MathF.Min(fit, shape)));
    }

    /// <summary>The pill's label and colours and every card's state; writes only what changed.</summary>
    public void Refresh()
    {
        _dirty = false;
        float now = (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);
        _nextRefresh = now + 0.1f;
        float s = ReferenceUiText.TextScale;
        _lastScale = s;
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
        SetFont(_pillLabel!, 27f * MathF.Min(s, 1.2f), 2f / 3f);
        UiColor lit = any ? Chosen : UiColor.White;
        DivuvoHudPanelLook.Colour(_pillLabel!, lit);
        Tint(_pillChevron!, lit);
        Tint(_pillBorder!, any ? Chosen : PageEdge);
        Tint(_pillIcon!, _pillIcon!.Sprite is not null ? UiColor.White : lit);
        LayoutPill();
        if (_page is null || !_page.GameObject.ActiveInHierarchy)
        {
            return;
        }

        DivuvoHudPanelLook.Write(_title!, ReferenceUiText.Upper(ReferenceUiText.T("god_mode")));
        if (MathF.Abs(_title!.FontSize - 48f * s) > 0.01f)
        {
            _title.FontSize = 48f * s;
        }

        UiRect rect = _layer!.Rect;
        float sectionHeight = ListPad * s;
        DivuvoHudPanelLook.Write(_section!, ReferenceUiText.Upper(ReferenceUiText.T("god_laws")));
        if (rect.Width > 1f && MathF.Abs(_section!.FontSize - s * DivuvoReferenceWorldView.SectionFont(rect.Width)) > 0.01f)
        {
            _section.FontSize = s * DivuvoReferenceWorldView.SectionFont(rect.Width);
        }

        bool available = _host.Available();
        for (int i = 0; i < _rows.Count; i++)
        {
            Row row = _rows[i];
            if (!row.Button.GameObject.ActiveSelf)
            {
                row.Button.GameObject.SetActive(true);
            }

            bool chosen = row.Card.Id == law;
            bool none = row.Card.Id == DivuvoGodCardCatalog.NoneId;
            DivuvoHudPanelLook.Write(row.Name, ReferenceUiText.Upper(ReferenceUiText.T(row.Card.NameKey)));
            SetFont(row.Name, 28f * s, 0.6f);
            DivuvoHudPanelLook.Write(row.Line, ReferenceUiText.T(row.Card.LineKey));
            SetFont(row.Line, 19f * s, 0.7f);
            DivuvoHudPanelLook.Colour(row.Name, chosen ? Chosen : available || none ? UiColor.White : Muted);
            DivuvoHudPanelLook.Colour(row.Line, chosen ? ChosenLine : Muted);
            Tint(row.Fill, chosen ? CardChosen : CardFill);
            Tint(row.Icon, UiColor.White.WithAlpha(available || chosen || none ? 1f : 0.45f));
            bool interactable = available || none;
            if (row.Button.Interactable != interactable)
            {
                row.Button.Interactable = interactable;
            }
        }

        float listWidth = rect.Width - 48f;
        float listHeight = rect.Height - ListTop - ListBottom;
        if (listWidth > 1f && listHeight > 1f)
        {
            int rows = Math.Max(1, (_rows.Count + Columns - 1) / Columns);
            Vector2 cell = CellSize(rect.Width, rect.Height, _rows.Count, sectionHeight);
            float gridHeight = GridGap * (rows - 1) + cell.Y * rows;
            float contentWidth = rect.Width - ListLeft - ListRight;
            PlaceTop((RectTransform)_section!.Transform, 0f, ListPad, contentWidth, sectionHeight);
            float gridTop = ListPad + sectionHeight + RowSpacing;
            PlaceTop(_grid!, 0f, gridTop, contentWidth, gridHeight);
            for (int i = 0; i < _rows.Count; i++)
            {
                int column = i % Columns, line = i / Columns;
                PlaceTop((RectTransform)_rows[i].Button.Transform, column * (cell.X + GridGap), line * (cell.Y + GridGap), cell.X, cell.Y);
            }

            float contentHeight = gridTop + gridHeight + ListPad;
            if (MathF.Abs(_content!.SizeDelta.Y - contentHeight) > 0.5f)
            {
                _content.SizeDelta = new Vector2(0f, contentHeight);
            }
        }

        DivuvoReferenceWorldView.PlaceSectionRule(_section!, rect.Width);
    }

    /// <summary>A rectangle hanging from its parent's upper left corner, <paramref name="top"/> units down.</summary>
    private static void PlaceTop(RectTransform rect, float x, float top, float w, float h)
    {
        var corner = new Vector2(0f, 1f);
        var at = new Vector2(x, -top);
        var size = new Vector2(w, h);
        if (rect.AnchorMin != corner || rect.AnchorMax != corner || rect.Pivot != corner || rect.AnchoredPosition != at || rect.SizeDelta != size)
        {
            rect.Place(corner, corner, corner, at, size);
        }
    }

    /// <summary>A label's largest size and its smallest as a share of it, written only when changed.</summary>
    private static void SetFont(TextLabel label, float size, float share)
    {
        if (MathF.Abs(label.FontSizeMax - size) > 0.01f || MathF.Abs(label.FontSizeMin - size * share) > 0.01f)
        {
            label.EnableAutoSizing = true;
            label.FontSizeMax = size;
            label.FontSize = size;
            label.FontSizeMin = size * share;
        }
    }

    private static void Tint(Graphic graphic, UiColor colour)
    {
        if (graphic.Color != colour)
        {
            graphic.Color = colour;
        }
    }
}
