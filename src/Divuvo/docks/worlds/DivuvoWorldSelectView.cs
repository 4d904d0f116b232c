using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Docks;

/// <summary>The world picker: a dock that slides up over the bottom of the HUD with one card per world in a row (its
/// picture, its name, a key that says "You are here", "Select" or "Rent" with the video mark, and while a rental runs
/// its clock). A tap on a card hands its entry to the host; the close cross, a tap beside the dock, a drag or flick of
/// the sheet downward or Escape closes it. It is built once per HUD, inside the router's popup host, and keeps its
/// cards for whichever entries come; it lays itself out again only when the screen, the text scale or the number of
/// entries changed. Put away, it is neither drawn nor hit.</summary>
public sealed class DivuvoWorldSelectView : Behaviour
{
    public const float CardSpacing = 23f;
    public const int MaximumCardsWithoutScroll = 4;
    public const float PictureBottom = 0.49f;
    public const float PictureHeight = 0.48f;
    public const float NoticeSeconds = 2.5f;

    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 0.98f);
    public static readonly UiColor Cyan = new(0f, 0.73f, 0.91f, 1f);
    public static readonly UiColor Outline = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor Steel = new(0.16f, 0.25f, 0.36f, 1f);

    private static readonly ColorBlock CardColours = new(UiColor.White, UiColor.White, new UiColor(0.7f, 0.85f, 1f, 1f), UiColor.White,
        new UiColor(0.45f, 0.5f, 0.55f, 0.75f), 1f, 0.06f);

    private readonly List<Card> _cardViews = [];
    private RectTransform? _root, _parent, _cards, _viewport;
    private Button? _dismiss;
    private DivuvoHudButtonView? _close, _previous, _next;
    private TextLabel? _title;
    private ScrollRect? _scroll;
    private Func<IReadOnlyList<DivuvoWorldSelectEntry>>? _entries;
    private Func<string?>? _currentId;
    private Func<bool>? _available;
    private Action<DivuvoWorldSelectEntry>? _onChoose;
    private Action? _onClosed;
    private Vector2 _lastParentSize;
    private float _lastTextScale = 1f;
    private int _lastCardCount = -1;
    private float _cardWidth, _cardHeight, _dockHeight;
    private int _cardsInView = 1;
    private bool _scrolls;
    private bool _bound;
    private float _noticeUntil = -1f;
    private string _notice = string.Empty;
    private float _turnedShare;
    private DivuvoDockDrawer? _drawer;
    private DivuvoHudView? _hud;
    private DivuvoDockPager? _pager;
    private UiSprite? _adSprite;
    private Func<long> _nowSeconds = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    private readonly char[] _clock = new char[8];
    private long _clockSecond = -1;

    /// <summary>One built card.</summary>
    public sealed class Card
    {
        public DivuvoWorldSelectEntry? Entry { get; internal set; }

        public required RectTransform Root { get; init; }

        public required Button Button { get; init; }

        public required LayoutElement Layout { get; init; }

        public required Image Fill { get; init; }

        public required Image Outline { get; init; }

        public required Image Picture { get; init; }

        public required TextLabel Name { get; init; }

        public required Image StatusFill { get; init; }

        public required TextLabel Status { get; init; }

        public required Image StatusIcon { get; init; }

        /// <summary>The rent clock chip over the picture, shown while a rental runs.</summary>
        public required Image ClockFill { get; init; }

        public required TextLabel Clock { get; init; }

        /// <summary>The clock runs: the rental ends at <see cref="RentEnd"/> (Unix seconds).</summary>
        public bool Rented { get; internal set; }

        public long RentEnd { get; internal set; }

        /// <summary>The card shows the world now played.</summary>
        public bool Selected { get; internal set; }

        internal string Language = string.Empty;
        internal float TextScale = -1f;
        internal DivuvoWorldSelectEntry? Dressed;
        internal bool DressedAvailable;
    }

    /// <summary>The dock should be open (its drawer's wish).</summary>
    public bool IsOpen => _drawer?.Wanted ?? false;

    /// <summary>0 hidden .. 1 fully in.</summary>
    public float Shown => _drawer?.Shown ?? 0f;

    /// <summary>At rest out of view: neither drawn nor hit.</summary>
    public bool Away => _drawer?.Away ?? true;

    public DivuvoDockDrawer? Drawer => _drawer;

    public DivuvoDockPager? Pager => _pager;

    /// <summary>The clock of rentals (UTC Unix seconds); the host passes its own so a fake clock reaches the cards.</summary>
    public void UseClock(Func<long> nowSeconds) => _nowSeconds = nowSeconds ?? throw new ArgumentNullException(nameof(nowSeconds));

    public IReadOnlyList<Card> Cards => _cardViews;

    public int QaCardCount => _cardViews.Count(c => c.Root.GameObject.ActiveSelf);

    public Button? CloseButton => _close?.Button;

    public Button? Backdrop => _dismiss;

    public Button? PreviousButton => _previous?.Button;

    public Button? NextButton => _next?.Button;

    public TextLabel? Title => _title;

    public ScrollRect? Scroll => _scroll;

    public bool Scrolls => _scrolls;

    /// <summary>Builds the dock inside the HUD router's popup host, hidden and unbound.</summary>
    public static DivuvoWorldSelectView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for the world menu");

        RectTransform backdrop = DivuvoHudUi.Stretch("World Select Backdrop", host);
        Image catcher = DivuvoHudUi.Fill(backdrop, UiColor.Clear, raycast: true);
        Button dismiss = backdrop.GameObject.AddComponent<Button>();
        dismiss.TargetGraphic = catcher;
        dismiss.Transition = Transition.None;
        backdrop.GameObject.SetActive(false);

        RectTransform dock = DivuvoHudUi.Anchored("World Select Dock", host, Vector2.Zero, new Vector2(1f, 0.54f));
        DivuvoWorldSelectView view = dock.GameObject.AddComponent<DivuvoWorldSelectView>();
        DivuvoHudUi.Panel(dock, DivuvoHudSkin.GlassSheet, 26f, raycast: true);
        DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Skin Accent", dock, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector4(26f, -6f, 26f, 0f)),
            DivuvoHudSkin.Yellow, raycast: false);

        RectTransform titleRect = DivuvoHudUi.TopBand("Title", dock, 0f, 0.6f, 22f, 70f, 0f);
        titleRect.OffsetMin = new Vector2(40f, titleRect.OffsetMin.Y);
        TextLabel title = DivuvoHudUi.Label(titleRect, ReferenceUiText.T("worlds"), 40f, UiColor.White, TextAlignment.Left);
        title.Bold = true;
        title.EnableAutoSizing = true;
        title.FontSizeMin = 28f;
        title.FontSizeMax = 40f;

        DivuvoHudButtonView HeaderKey(string name, float fromRight, DivuvoUiCoreIconId icon)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, dock, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-fromRight, -22f), new Vector2(72f, 72f));
            return DivuvoHudUi.Key(rect, DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(icon), null, corner: 36f);
        }

        DivuvoHudButtonView close = HeaderKey("Close", 24f, DivuvoUiCoreIconId.Close);
        DivuvoHudButtonView next = HeaderKey("Next Worlds", 24f + 72f + 30f, DivuvoUiCoreIconId.ChevronRight);
        DivuvoHudButtonView previous = HeaderKey("Previous Worlds", 24f + (2f * 72f) + 40f, DivuvoUiCoreIconId.ChevronLeft);

        RectTransform viewport = DivuvoHudUi.Anchored("Cards Scroll", dock, Vector2.Zero, Vector2.One, new Vector4(0f, 15f, 0f, 123f));
        DivuvoHudUi.Fill(viewport, UiColor.Clear, raycast: true);
        viewport.GameObject.AddComponent<RectMask>();
        RectTransform cards = DivuvoHudUi.Rect("Cards", viewport);
        cards.AnchorMin = Vector2.Zero;
        cards.AnchorMax = new Vector2(0f, 1f);
        cards.Pivot = new Vector2(0f, 0.5f);
        cards.OffsetMin = Vector2.Zero;
        cards.OffsetMax = Vector2.Zero;
        HorizontalLayoutGroup row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardSpacing;
        row.Padding = new RectPadding(40, 40, 4, 4);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        cards.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ScrollRect scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = cards;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 40f;

        var drawer = new DivuvoDockDrawer(dock.GameObject, dock, hud.Shell, view.Close);
        foreach (GameObject surface in (ReadOnlySpan<GameObject>)[dock.GameObject, viewport.GameObject])
        {
            DivuvoDrawerDragSurface drag = surface.AddComponent<DivuvoDrawerDragSurface>();
            drag.Begin = drawer.DragBegin;
            drag.Move = delta => drawer.Drag(delta, UnscaledDelta(view), CanvasScale(view));
            drag.End = drawer.DragEnd;
        }

        var pager = new DivuvoDockPager(new DivuvoDockScrollRow(scroll, cards), () => view.App?.Time.FrameCount ?? 0);
        viewport.GameObject.AddComponent<DivuvoDockDragWatch>().Began = pager.Cancel;
        view._drawer = drawer;
        view._hud = hud;
        view._pager = pager;
        view._adSprite = Screens.Kit.DivuvoOfferArt.Play;
        view._root = dock;
        view._parent = host;
        view._dismiss = dismiss;
        view._close = close;
        view._previous = previous;
        view._next = next;
        view._title = title;
        view._viewport = viewport;
        view._cards = cards;
        view._scroll = scroll;
        drawer.PutAway();
        dock.GameObject.SetActive(false);
        return view;
    }

    private static float UnscaledDelta(DivuvoWorldSelectView view) => view.App?.Time.UnscaledDeltaTime ?? (1f / 60f);

    private static float CanvasScale(Behaviour view) => view.GameObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.ScaleFactor : 1f;

    /// <summary>The providers and callbacks (a later call replaces them); the first call also hooks the dock's keys.</summary>
    public void Bind(Func<IReadOnlyList<DivuvoWorldSelectEntry>> entries, Func<string?> currentId, Func<bool>? available,
        Action<DivuvoWorldSelectEntry>? onChoose, Action? onClosed)
    {
        _entries = entries ?? throw new ArgumentNullException(nameof(entries));
        _currentId = currentId ?? throw new ArgumentNullException(nameof(currentId));
        _available = available;
        _onChoose = onChoose;
        _onClosed = onClosed;
        if (_bound)
        {
            return;
        }

        _bound = true;
        _close?.Bind(null, null, HandleCloseTapped);
        _dismiss?.OnClick.AddListener(HandleCloseTapped);
        BindArrow(_previous, -1);
        BindArrow(_next, +1);
        ReferenceUiText.Changed += HandleTextChanged;
    }

    public void Open()
    {
        if (!_bound)
        {
            throw new InvalidOperationException("World menu opened before Bind");
        }

        if (_dismiss is { } dismiss)
        {
            dismiss.GameObject.SetActive(true);
            dismiss.Transform.SetAsLastSibling();
        }

        if (!_root!.GameObject.ActiveSelf)
        {
            _root.GameObject.SetActive(true);
        }

        _drawer!.Show();
        _root.SetAsLastSibling();
        SetVeiled(false);
        SetInteractable(true);
        _noticeUntil = -1f;
        Refresh();
        ApplyLayout();
        _drawer.Open();
        if (_scroll is { } scroll)
        {
            scroll.StopMovement();
            scroll.HorizontalNormalizedPosition = 0f;
        }

        _turnedShare = 0f;
        _pager!.Restart();
        RefreshPaging();
    }

    /// <summary>Slides the dock away; the backdrop goes at once, so the next press reaches the world again.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _drawer!.Close();
        _dismiss?.GameObject.SetActive(false);
        _onClosed?.Invoke();
    }

    /// <summary>Parks the dock out of view at once (a new HUD, a pause, the end of a close): nothing is drawn or
    /// hit, nothing is destroyed.</summary>
    public void PutAway()
    {
        _pager?.Cancel();
        _dismiss?.GameObject.SetActive(false);
        _drawer?.PutAway();
    }

    /// <summary>A rent window lies over the dock: not drawn, not hit; it keeps its place for when the window goes.</summary>
    public void SetVeiled(bool veiled)
    {
        if (_drawer is { } drawer && drawer.Veiled != veiled)
        {
            drawer.Veiled = veiled;
        }
    }

    /// <summary>While a rewarded video plays, the dock takes no presses.</summary>
    public void SetInteractable(bool interactable)
    {
        if (_drawer?.Group is { } group)
        {
            group.Interactable = interactable;
        }

        if (_close?.Button is { } close)
        {
            close.Interactable = interactable;
        }

        if (_dismiss is { } dismiss)
        {
            dismiss.Interactable = interactable;
        }
    }

    /// <summary>One small step of the closed dock's warm-up, one card a step; true when it is warm (or open).</summary>
    public bool WarmStep()
    {
        if (!_bound || IsOpen || _entries is null || _root is null)
        {
            return true;
        }

        if (!_root.GameObject.ActiveSelf)
        {
            _root.GameObject.SetActive(true);
            ApplyLayout();
            _drawer!.PutAway();
            return false;
        }

        IReadOnlyList<DivuvoWorldSelectEntry> entries = _entries();
        if (_cardViews.Count >= entries.Count)
        {
            Refresh();
            ApplyLayout();
            _drawer!.PutAway();
            return true;
        }

        Card card = CreateCard(_cardViews.Count);
        _cardViews.Add(card);
        card.Entry = entries[_cardViews.Count - 1];
        Dress(card, string.Equals(card.Entry.Id, _currentId?.Invoke() ?? string.Empty, StringComparison.Ordinal), _available?.Invoke() ?? true);
        _drawer!.PutAway();
        return false;
    }

    /// <summary>A line in the title's place for a few seconds.</summary>
    public void ShowNotice(string text)
    {
        _notice = text ?? string.Empty;
        _noticeUntil = App is null ? 0f : (float)App.Time.RealtimeSinceStartup + NoticeSeconds;
        RefreshTitle();
    }

    /// <summary>Every card from the host's entries; a card is dressed again only when what it shows changed.</summary>
    public void Refresh()
    {
        if (_entries is null || _cards is null)
        {
            return;
        }

        IReadOnlyList<DivuvoWorldSelectEntry> entries = _entries();
        string current = _currentId?.Invoke() ?? string.Empty;
        while (_cardViews.Count < entries.Count)
        {
            _cardViews.Add(CreateCard(_cardViews.Count));
        }

        bool available = _available?.Invoke() ?? true;
        for (int i = 0; i < _cardViews.Count; i++)
        {
            Card card = _cardViews[i];
            bool active = i < entries.Count;
            if (card.Root.GameObject.ActiveSelf != active)
            {
                card.Root.GameObject.SetActive(active);
            }

            if (active)
            {
                card.Entry = entries[i];
                Dress(card, string.Equals(entries[i].Id, current, StringComparison.Ordinal), available);
            }
            else
            {
                card.Rented = false;
            }
        }

        RefreshTitle();
        if (entries.Count != _lastCardCount)
        {
            _lastCardCount = entries.Count;
            _lastParentSize = Vector2.Zero;
        }
    }

    protected override void LateUpdate()
    {
        if (_drawer is not { } drawer || drawer.Away)
        {
            return;
        }

        float now = (float)App.Time.RealtimeSinceStartup;
        if (_noticeUntil > 0f && now >= _noticeUntil)
        {
            _noticeUntil = -1f;
            RefreshTitle();
        }

        TickClocks();
        if (_parent is { } parent)
        {
            Vector2 size = new(parent.Rect.Width, parent.Rect.Height);
            if (Vector2.DistanceSquared(size, _lastParentSize) >= 1e-10f || MathF.Abs(ReferenceUiText.TextScale - _lastTextScale) > 1e-6f)
            {
                if (_lastTextScale < 0f)
                {
                    Refresh();
                }

                ApplyLayout();
            }
        }

        float dt = App.Time.UnscaledDeltaTime;
        bool live = drawer.Group is not { } group || (group.Interactable && group.BlocksRaycasts);
        _pager!.Step(dt, live);
        RefreshPaging();
        if (_scrolls && _scroll is { } scroll)
        {
            _turnedShare = scroll.HorizontalNormalizedPosition;
        }

        if (drawer.Step(dt))
        {
            PutAway();
        }
    }

    /// <summary>Once a second the running clocks; a rental that ran out turns its card back into "Rent".</summary>
    private void TickClocks()
    {
        long second = _nowSeconds();
        if (second == _clockSecond)
        {
            return;
        }

        _clockSecond = second;
        bool expired = false;
        foreach (Card card in _cardViews)
        {
            if (!card.Rented || !card.Root.GameObject.ActiveSelf)
            {
                continue;
            }

            long left = card.RentEnd - second;
            if (left < 1)
            {
                expired = true;
                continue;
            }

            WriteClock(card, left);
        }

        if (expired)
        {
            Refresh();
        }
    }

    private void WriteClock(Card card, long left)
    {
        DivuvoShipSelect.WriteClock(left, _clock);
        card.Clock.SetText(_clock.AsSpan(0, 8));
    }

    protected override void OnDestroy()
    {
        if (_bound)
        {
            ReferenceUiText.Changed -= HandleTextChanged;
        }
    }

    /// <summary>The dock's height share of the screen, the cards' size and whether the row scrolls, from the parent's
    /// size, the text scale and the number of cards.</summary>
    private void ApplyLayout()
    {
        if (_parent is not { } parent || _root is null)
        {
            return;
        }

        float width = parent.Rect.Width, height = parent.Rect.Height;
        _lastParentSize = new Vector2(width, height);
        float scale = ReferenceUiText.TextScale;
        _lastTextScale = scale;
        int n = QaCardCount;
        DivuvoDockLayout measured = DivuvoDockLayout.Measure(width, height, n, scale, _hud?.Shell?.Layout?.Tablet ?? false);
        _root.AnchorMin = Vector2.Zero;
        _root.AnchorMax = new Vector2(1f, measured.Share);
        _dockHeight = measured.DockHeight;
        _cardHeight = measured.CardHeight;
        _cardWidth = measured.CardWidth;
        _cardsInView = Math.Max(1, measured.InView);
        _pager?.Fit(_cardWidth + CardSpacing, measured.InView);
        foreach (Card card in _cardViews)
        {
            card.Layout.PreferredWidth = _cardWidth;
            card.Layout.PreferredHeight = _cardHeight;
            card.Name.FontSizeMin = 22f * scale;
            card.Name.FontSizeMax = 56f * scale;
            card.Status.FontSizeMin = 18f * scale;
            card.Status.FontSizeMax = 42f * scale;
            DivuvoDockSkin.SizeClock(card.Clock, scale);
        }

        float kept = _scrolls ? _turnedShare : 0f;
        _scrolls = measured.Scrolls;
        if (_scroll is { } scroll)
        {
            scroll.Enabled = _scrolls;
            if (!_scrolls && _cards is { } cards)
            {
                cards.AnchoredPosition = Vector2.Zero;
            }
            else if (_scrolls)
            {
                scroll.HorizontalNormalizedPosition = Math.Clamp(kept, 0f, 1f);
            }
        }

        _turnedShare = _scrolls ? kept : 0f;
    }

    /// <summary>The sizes the layout gave the cards: width, height, the dock's height and the cards in view.</summary>
    public (float CardWidth, float CardHeight, float DockHeight, int InView) Measured => (_cardWidth, _cardHeight, _dockHeight, _cardsInView);

    private void BindArrow(DivuvoHudButtonView? arrow, int direction)
    {
        if (arrow?.Button is not { } button)
        {
            return;
        }

        arrow.Bind(null, null, () => _pager?.Click(direction));
        DivuvoHoldButton hold = button.GameObject.GetComponent<DivuvoHoldButton>() ?? button.GameObject.AddComponent<DivuvoHoldButton>();
        hold.Configure(button, () => _pager?.Press(direction), lifted => _pager?.Release(direction, lifted));
    }

    private void RefreshPaging()
    {
        bool shown = DivuvoDockSkin.Arrows && _scrolls;
        float p = _pager?.Position ?? _scroll?.HorizontalNormalizedPosition ?? 0f;
        bool live = _drawer?.Group is not { } group || group.Interactable;
        SetArrow(_previous, shown, live && p > 0.001f);
        SetArrow(_next, shown, live && p < 0.999f);
    }

    private static void SetArrow(DivuvoHudButtonView? arrow, bool shown, bool live)
    {
        if (arrow?.Button is not { } button)
        {
            return;
        }

        if (button.GameObject.ActiveSelf != shown)
        {
            button.GameObject.SetActive(shown);
        }

        if (button.Interactable != live)
        {
            button.Interactable = live;
        }
    }

    private void RefreshTitle()
    {
        if (_title is null)
        {
            return;
        }

        bool notice = _noticeUntil > 0f && _notice.Length > 0;
        string text = notice ? _notice : ReferenceUiText.T("worlds");
        if (!_title.TextSpan.SequenceEqual(text))
        {
            _title.Text = text;
        }

        _title.Color = notice ? DivuvoHudSkin.Yellow : UiColor.White;
    }

    private void HandleCloseTapped()
    {
        if (IsOpen)
        {
            Audio.DivuvoUiFeedbackOutput.EmitCue(Audio.DivuvoUiCue.PanelClose);
        }

        Close();
    }

    private void HandleTextChanged()
    {
        _lastTextScale = -1f;
        if (_bound && Away && _root is { } root && root.GameObject.ActiveSelf)
        {
            Refresh();
            ApplyLayout();
        }
    }

    private void HandleCard(Card card)
    {
        if (card.Entry is { } entry)
        {
            _onChoose?.Invoke(entry);
        }
    }

    /// <summary>The card's picture, name and status key for its entry; nothing is written when none of them changed.</summary>
    private void Dress(Card card, bool selected, bool available)
    {
        DivuvoWorldSelectEntry entry = card.Entry!;
        string language = ReferenceUiText.LanguageCode;
        float scale = ReferenceUiText.TextScale;
        if (card.Button.Interactable != available)
        {
            card.Button.Interactable = available;
        }

        if (ReferenceEquals(card.Dressed, entry) && card.Selected == selected && card.DressedAvailable == available
            && card.Language == language && card.TextScale == scale)
        {
            return;
        }

        card.Dressed = entry;
        card.Selected = selected;
        card.DressedAvailable = available;
        card.Language = language;
        card.TextScale = scale;
        card.Picture.Sprite = DivuvoWorldPicture.For(entry.World);
        card.Picture.Enabled = true;
        // The card's creature, when it has one, blinks now and then.
        Screens.Kit.DivuvoPictureBlink.Follow(card.Picture, DivuvoWorldPicture.ResourceOf(entry.World));
        card.Name.Text = entry.World.NameKey is { Length: > 0 } ? WorldName(entry) : entry.Id;
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, selected);

        long left = entry.RentSecondsLeft;
        card.Rented = left > 0;
        card.RentEnd = _nowSeconds() + left;
        card.ClockFill.GameObject.SetActive(card.Rented);
        if (card.Rented)
        {
            WriteClock(card, left);
        }

        (string status, UiSprite? icon, DivuvoDockKey look) = selected ? (ReferenceUiText.T("world_here"), null, DivuvoDockKey.InUse)
            : entry.IsUnlocked ? (ReferenceUiText.T("select"), null, DivuvoDockKey.Quiet)
            : (ReferenceUiText.T("ship_rent"), entry.RewardedAdsRequired >= 1 ? _adSprite : null, DivuvoDockKey.Main);
        card.Status.Text = status;
        card.StatusIcon.Sprite = icon;
        card.StatusIcon.Enabled = icon is not null;
        DivuvoDockSkin.PaintKey(card.StatusFill, card.Status, card.StatusIcon, look, keepPicture: false);
        card.StatusIcon.Color = DivuvoHudSkin.Yellow;
        bool withIcon = icon is not null;
        if (card.StatusIcon.GameObject.ActiveSelf != withIcon)
        {
            card.StatusIcon.GameObject.SetActive(withIcon);
        }

        if (withIcon)
        {
            // The mark sits on the yellow key in the key's own ink, so it reads.
            card.StatusIcon.Color = DivuvoHudSkin.Ink;
        }

        Place(card.Status.RectTransform, withIcon ? 0.22f : 0.06f, 0.04f, withIcon ? 0.72f : 0.88f, 0.92f);
    }

    private static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        var min = new Vector2(x, y);
        var max = new Vector2(x + width, y + height);
        if (rect.AnchorMin != min || rect.AnchorMax != max)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    /// <summary>The world's name in the player's language. The two worlds whose keys the text table lacks are named
    /// by the table's own words for them.</summary>
    public static string WorldName(DivuvoWorldSelectEntry entry) => entry.World.NameKey switch
    {
        "World.Sea" => ReferenceUiText.T("sea"),
        "World.Bathtub" => ReferenceUiText.T("shipyard_kind_tub"),
        { } key => ReferenceUiText.T(key),
        _ => entry.Id,
    };

    private Card CreateCard(int index)
    {
        RectTransform rect = DivuvoHudUi.Rect("World Card " + index, _cards!);
        Image face = DivuvoHudUi.Panel(rect, Navy, 22f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = CardColours;
        LayoutElement layout = rect.GameObject.AddComponent<LayoutElement>();
        layout.FlexibleWidth = 0f;
        layout.FlexibleHeight = 0f;
        Image outline = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Outline", rect), Outline, 22f, raycast: false);
        outline.Sprite = DivuvoHudSkin.CapsuleEdge;

        RectTransform frame = Share("Picture Frame", rect, 0.045f, PictureBottom, 0.91f, PictureHeight);
        Image picture = DivuvoHudUi.Fill(frame, UiColor.White, raycast: false);

        TextLabel name = DivuvoHudUi.Label(Share("Name", rect, 0.05f, 0.228f, 0.9f, 0.118f), string.Empty, 30f, UiColor.White);
        name.Bold = true;
        name.EnableAutoSizing = true;
        name.FontSizeMin = 22f;
        name.FontSizeMax = 56f;

        RectTransform statusRect = Share("Status", rect, 0.13f, 0.07f, 0.74f, 0.145f);
        Image statusFill = DivuvoHudUi.Panel(statusRect, Steel, 30f, raycast: false);
        TextLabel status = DivuvoHudUi.Label(Share("Label", statusRect, 0.06f, 0.04f, 0.88f, 0.92f), string.Empty, 27f, UiColor.White);
        status.Bold = true;
        status.EnableAutoSizing = true;
        status.FontSizeMin = 18f;
        status.FontSizeMax = 42f;
        Image statusIcon = DivuvoHudUi.Picture(Share("Icon", statusRect, 0.07f, 0.14f, 0.16f, 0.72f), null, Navy);
        statusIcon.PreserveAspect = true;
        statusIcon.GameObject.SetActive(false);

        // The rent clock chip in the picture's top-left corner.
        RectTransform chip = DivuvoHudUi.Fixed("Clock", frame, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(190f, 48f));
        Image clockFill = DivuvoHudUi.Panel(chip, DivuvoDockSkin.ClockChip, 24f, raycast: false);
        Image clockIcon = DivuvoHudUi.Picture(Share("Icon", chip, 0.04f, 0.12f, 0.2f, 0.76f), DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(DivuvoUiCoreIconId.Timer), UiColor.White);
        clockIcon.PreserveAspect = true;
        TextLabel clock = DivuvoHudUi.Label(Share("Time", chip, 0.27f, 0.06f, 0.69f, 0.88f), "00:00:00", 30f, UiColor.White, TextAlignment.Left);
        clock.Bold = true;
        DivuvoDockSkin.SizeClock(clock, 1f);
        chip.GameObject.SetActive(false);

        var card = new Card
        {
            Root = rect, Button = button, Layout = layout, Fill = face, Outline = outline, Picture = picture, Name = name,
            StatusFill = statusFill, Status = status, StatusIcon = statusIcon, ClockFill = clockFill, Clock = clock,
        };
        button.OnClick.AddListener(() => HandleCard(card));
        return card;
    }

    /// <summary>A rectangle over a share of its parent: from (x, y) to (x + width, y + height).</summary>
    private static RectTransform Share(string name, RectTransform parent, float x, float y, float width, float height) =>
        DivuvoHudUi.Anchored(name, parent, new Vector2(x, y), new Vector2(x + width, y + height));
}
