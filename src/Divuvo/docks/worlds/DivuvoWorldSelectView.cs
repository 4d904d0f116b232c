using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;

namespace Divuvo.Docks;

/// <summary>The world picker: a dock that slides up over the bottom of the HUD with one card per world in a row (its
/// picture, its name, a key that says "You are here", "Select" or "Rent" with the video mark, and while a rental runs
/// its clock). A tap on a card hands its entry to the host; the close cross, a tap beside the dock, a drag or flick of
/// the sheet downward or Escape closes it. It is built once per HUD, inside the router's popup host, and keeps its
/// cards for whichever entries come; it lays itself out again only when the screen, the text scale or the number of
/// entries changed. Put away, it is neither drawn nor hit.</summary>
public sealed class DivuvoWorldSelectView : Behaviour
{
    public const float CardSpacing = DivuvoDockLayout.CardSpacing;
    public const int MaximumCardsWithoutScroll = DivuvoDockLayout.MaximumCardsWithoutScroll;
    public const float PictureBottom = DivuvoDockCard.PictureBottom;
    public const float PictureHeight = DivuvoDockCard.PictureHeight;
    public const float NoticeSeconds = DivuvoDockSheet.NoticeSeconds;

    private readonly List<Card> _cardViews = [];
    private DivuvoDockSheet? _sheet;
    private Func<IReadOnlyList<DivuvoWorldSelectEntry>>? _entries;
    private Func<string?>? _currentId;
    private Func<bool>? _available;
    private Action<DivuvoWorldSelectEntry>? _onChoose;
    private Action? _onClosed;
    private int _lastCardCount = -1;
    private bool _bound;
    private UiSprite? _adSprite;
    private Func<long> _nowSeconds = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    private readonly char[] _clock = new char[8];
    private long _clockSecond = -1;

    /// <summary>One built card and the world it shows.</summary>
    public sealed class Card : DivuvoDockCard
    {
        public DivuvoWorldSelectEntry? Entry { get; internal set; }
    }

    /// <summary>The dock should be open (its drawer's wish).</summary>
    public bool IsOpen => _sheet?.IsOpen ?? false;

    /// <summary>0 hidden .. 1 fully in.</summary>
    public float Shown => _sheet?.Drawer.Shown ?? 0f;

    /// <summary>At rest out of view: neither drawn nor hit.</summary>
    public bool Away => _sheet?.Drawer.Away ?? true;

    public DivuvoDockSheet? Sheet => _sheet;

    public IReadOnlyList<Card> Cards => _cardViews;

    public int QaCardCount => _cardViews.Count(c => c.Root.GameObject.ActiveSelf);

    public Button? CloseButton => _sheet?.CloseKey.Button;

    public Button? Backdrop => _sheet?.Backdrop;

    public Button? PreviousButton => _sheet?.PreviousKey.Button;

    public Button? NextButton => _sheet?.NextKey.Button;

    public TextLabel? Title => _sheet?.Title;

    public ScrollRect? Scroll => _sheet?.Scroll;

    public bool Scrolls => _sheet?.Scrolls ?? false;

    /// <summary>The clock of rentals (UTC Unix seconds); the host passes its own so a fake clock reaches the cards.</summary>
    public void UseClock(Func<long> nowSeconds) => _nowSeconds = nowSeconds ?? throw new ArgumentNullException(nameof(nowSeconds));

    /// <summary>Builds the dock inside the HUD router's popup host, hidden and unbound.</summary>
    public static DivuvoWorldSelectView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.Router?.PopupHost is null)
        {
            throw new InvalidOperationException("HUD has no popup host for the world menu");
        }

        DivuvoWorldSelectView? made = null;
        DivuvoDockSheet sheet = DivuvoDockSheet.Build(hud, "World Select", "worlds", () => made?.App?.Time.FrameCount ?? 0, () => made?.Close());
        made = sheet.Root.GameObject.AddComponent<DivuvoWorldSelectView>();
        made._sheet = sheet;
        made._adSprite = Screens.Kit.DivuvoOfferArt.Play;
        return made;
    }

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
        _sheet!.BindKeys(HandleCloseTapped);
        ReferenceUiText.Changed += HandleTextChanged;
    }

    public void Open()
    {
        if (!_bound)
        {
            throw new InvalidOperationException("World menu opened before Bind");
        }

        _sheet!.Show();
        Refresh();
        ApplyLayout();
        _sheet.Slide();
    }

    /// <summary>Slides the dock away; the backdrop goes at once, so the next press reaches the world again.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _sheet!.Close();
        _onClosed?.Invoke();
    }

    /// <summary>Parks the dock out of view at once (a new HUD, a pause, the end of a close).</summary>
    public void PutAway() => _sheet?.PutAway();

    /// <summary>A rent window lies over the dock: not drawn, not hit.</summary>
    public void SetVeiled(bool veiled) => _sheet?.SetVeiled(veiled);

    /// <summary>While a rewarded video plays, the dock takes no presses.</summary>
    public void SetInteractable(bool interactable) => _sheet?.SetInteractable(interactable);

    /// <summary>A line in the title's place for a few seconds.</summary>
    public void ShowNotice(string text) => _sheet?.ShowNotice(text, App is null ? 0f : (float)App.Time.RealtimeSinceStartup);

    /// <summary>One small step of the closed dock's warm-up, one card a step; true when it is warm (or open).</summary>
    public bool WarmStep()
    {
        if (!_bound || IsOpen || _entries is null || _sheet is not { } sheet)
        {
            return true;
        }

        if (!sheet.Root.GameObject.ActiveSelf)
        {
            sheet.Root.GameObject.SetActive(true);
            ApplyLayout();
            sheet.Drawer.PutAway();
            return false;
        }

        IReadOnlyList<DivuvoWorldSelectEntry> entries = _entries();
        if (_cardViews.Count >= entries.Count)
        {
            Refresh();
            ApplyLayout();
            sheet.Drawer.PutAway();
            return true;
        }

        Card card = CreateCard(_cardViews.Count);
        _cardViews.Add(card);
        card.Entry = entries[_cardViews.Count - 1];
        Dress(card, string.Equals(card.Entry.Id, _currentId?.Invoke() ?? string.Empty, StringComparison.Ordinal), _available?.Invoke() ?? true);
        sheet.Drawer.PutAway();
        return false;
    }

    /// <summary>Every card from the host's entries; a card is dressed again only when what it shows changed.</summary>
    public void Refresh()
    {
        if (_entries is null || _sheet is null)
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

        _sheet.RefreshTitle();
        if (entries.Count != _lastCardCount)
        {
            _lastCardCount = entries.Count;
            _sheet.Relayout();
        }
    }

    protected override void LateUpdate()
    {
        if (_sheet is not { } sheet || sheet.Drawer.Away)
        {
            return;
        }

        long second = _nowSeconds();
        if (second != _clockSecond)
        {
            _clockSecond = second;
            if (DivuvoDockCard.TickClocks(_cardViews, second, _clock))
            {
                Refresh();
            }
        }

        if (sheet.LayoutStale(out bool refreshFirst))
        {
            if (refreshFirst)
            {
                Refresh();
            }

            ApplyLayout();
        }

        if (sheet.Frame((float)App.Time.RealtimeSinceStartup, App.Time.UnscaledDeltaTime))
        {
            PutAway();
        }
    }

    protected override void OnDestroy()
    {
        if (_bound)
        {
            ReferenceUiText.Changed -= HandleTextChanged;
        }
    }

    /// <summary>The sheet's measures for the active cards, and each card sized from them.</summary>
    private void ApplyLayout()
    {
        if (_sheet is not { } sheet)
        {
            return;
        }

        DivuvoDockLayout layout = sheet.ApplyLayout(QaCardCount);
        float scale = ReferenceUiText.TextScale;
        foreach (Card card in _cardViews)
        {
            card.Size(layout, scale);
        }
    }

    /// <summary>The sizes the layout gave the cards: width, height, the dock's height and the cards in view.</summary>
    public (float CardWidth, float CardHeight, float DockHeight, int InView) Measured =>
        _sheet is { Layout: var l } ? (l.CardWidth, l.CardHeight, l.DockHeight, Math.Max(1, l.InView)) : default;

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
        _sheet?.TextsChanged();
        if (_bound && Away && _sheet is { } sheet && sheet.Root.GameObject.ActiveSelf)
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

    /// <summary>The card's picture, name, key and clock for its entry; nothing is written when none of them changed.</summary>
    private void Dress(Card card, bool selected, bool available)
    {
        DivuvoWorldSelectEntry entry = card.Entry!;
        if (card.Button.Interactable != available)
        {
            card.Button.Interactable = available;
        }

        if (card.SameAs(entry, selected, available))
        {
            return;
        }

        card.Picture.Sprite = DivuvoWorldPicture.For(entry.World);
        card.Picture.Enabled = true;
        // The card's creature, when it has one, blinks now and then.
        Screens.Kit.DivuvoPictureBlink.Follow(card.Picture, DivuvoWorldPicture.ResourceOf(entry.World));
        card.Name.Text = entry.World.NameKey is { Length: > 0 } ? WorldName(entry) : entry.Id;
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, selected);
        card.DressClock(entry.RentSecondsLeft, _nowSeconds(), _clock);
        if (selected)
        {
            card.DressKey(ReferenceUiText.T("world_here"), DivuvoDockKey.InUse, null);
        }
        else if (entry.IsUnlocked)
        {
            card.DressKey(ReferenceUiText.T("select"), DivuvoDockKey.Quiet, null);
        }
        else
        {
            card.DressKey(ReferenceUiText.T("ship_rent"), DivuvoDockKey.Main, entry.RewardedAdsRequired >= 1 ? _adSprite : null);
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
        Card card = DivuvoDockCard.Build("World Card " + index, _sheet!.Cards, static p => new Card
        {
            Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
            Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
            ClockFill = p.ClockFill, Clock = p.Clock,
        });
        card.Button.OnClick.AddListener(() => HandleCard(card));
        return card;
    }
}
