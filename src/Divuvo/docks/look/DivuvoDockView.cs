using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Warmup;

namespace Divuvo.Docks;

/// <summary>
/// A picker dock in the shared look (worlds, ships, the helicopter): its sheet, drawer and pager, one card per entry of
/// the host's list in a row, the cards' rent clocks ticking once a second, a notice in the title, and a warm-up that
/// builds the cards one per step while the dock is put away. A dock says how its entry is named (<see cref="IdOf"/>),
/// builds its card (<see cref="CreateCard"/>) and dresses it (<see cref="Dress"/>); the host binds the entries, the
/// id in use, whether choosing is possible now, and what a tap and a close do.
/// </summary>
public abstract class DivuvoDockView<TEntry, TCard> : Behaviour
    where TEntry : class
    where TCard : DivuvoDockCard, IDivuvoDockEntryCard<TEntry>
{
    private readonly List<TCard> _cardViews = [];
    private DivuvoDockSheet? _sheet;
    private string _menuName = "dock";
    private Func<IReadOnlyList<TEntry>>? _entries;
    private Func<string?>? _currentId;
    private Func<bool>? _available;
    // The gate the cards were last dressed with: a change of it dresses them again.
    private bool _dressedAvailable = true;
    private Action<TEntry>? _onChoose;
    private Action? _onClosed;
    private int _lastCardCount = -1;
    private int _leading;
    private bool _bound;
    private bool _woke;
    private bool _hearsTexts;
    private Func<long> _nowSeconds = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    private readonly char[] _clock = new char[8];
    private long _clockSecond = -1;
    private bool[] _seen = [];
    private int _seenCount;
    private int _turnsAtOpen;
    private bool _building;
    private WarmStage _warmStage;

    // Where the closed dock's warm-up stands between its steps.
    private enum WarmStage
    {
        Wake,
        LayOut,
        Cards,
        Dress,
        LastLayout,
    }

    /// <summary>The dock should be open (its drawer's wish).</summary>
    public bool IsOpen => _sheet?.IsOpen ?? false;

    /// <summary>0 hidden .. 1 fully in.</summary>
    public float Shown => _sheet?.Drawer.Shown ?? 0f;

    /// <summary>At rest out of view: neither drawn nor hit.</summary>
    public bool Away => _sheet?.Drawer.Away ?? true;

    public DivuvoDockSheet? Sheet => _sheet;

    public IReadOnlyList<TCard> Cards => _cardViews;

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

    /// <summary>The providers and callbacks (a later call replaces them); the first call also hooks the dock's keys.</summary>
    public void Bind(Func<IReadOnlyList<TEntry>> entries, Func<string?> currentId, Func<bool>? available,
        Action<TEntry>? onChoose, Action? onClosed)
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
        HearTexts();
    }

    protected override void Awake()
    {
        _woke = true;
        HearTexts();
    }

    // Only a dock that has woken hears the language change: a behaviour that never woke gets no OnDestroy, so a dock
    // bound but never shown would keep the process-wide event, and through it the whole HUD, after the HUD is gone.
    // One that wakes late lays its texts out again on its first layout.
    private void HearTexts()
    {
        if (!_bound || !_woke || _hearsTexts)
        {
            return;
        }

        _hearsTexts = true;
        ReferenceUiText.Changed += HandleTextChanged;
        _sheet?.TextsChanged();
    }

    public void Open()
    {
        if (!_bound)
        {
            throw new InvalidOperationException(_menuName + " opened before Bind");
        }

        _sheet!.Show();
        Refresh();
        ApplyLayout();
        _sheet.Slide();
        Array.Clear(_seen);
        _seenCount = 0;
        _turnsAtOpen = _sheet.Pager.Turns;
    }

    /// <summary>Cards that were at least half in view since the dock last opened.</summary>
    public int CardsSeen => _seenCount;

    /// <summary>Pages the arrows turned since the dock last opened.</summary>
    public int PageTurnsSinceOpen => (_sheet?.Pager.Turns ?? 0) - _turnsAtOpen;

    /// <summary>The cards the dock shows.</summary>
    public int CardCount => Math.Max(0, _lastCardCount);

    /// <summary>The fleet's cards the dock shows: its cards without those that lead the row (the saved ships).</summary>
    public int FleetCount => Math.Max(0, _lastCardCount - _leading);

    /// <summary>The cards at least half in view of a row scrolled to <paramref name="position"/> (0 to 1) of its
    /// hidden width, cards <paramref name="cardWidth"/> wide from the row's 4-unit margin, spaced as the layout spaces
    /// them: the first and last index, or (0, -1) when none is.</summary>
    public static (int First, int Last) InView(float position, float hidden, float viewWidth, float cardWidth, int count)
    {
        if (count < 1 || !(cardWidth > 0f) || !(viewWidth > 0f))
        {
            return (0, -1);
        }

        float step = cardWidth + DivuvoDockLayout.CardSpacing;
        float left = Math.Clamp(float.IsFinite(position) ? position : 0f, 0f, 1f) * MathF.Max(0f, hidden);
        float right = left + viewWidth;
        // A card's middle lies in view exactly when at least half of it does.
        int first = Math.Max(0, (int)MathF.Ceiling((left - 4f - (0.5f * cardWidth)) / step));
        int last = Math.Min(count - 1, (int)MathF.Floor((right - 4f - (0.5f * cardWidth)) / step));
        return first <= last ? (first, last) : (0, -1);
    }

    private void NoteSeen(DivuvoDockSheet sheet)
    {
        int count = Math.Max(0, _lastCardCount);
        if (_seen.Length < count)
        {
            Array.Resize(ref _seen, count);
        }

        float view = sheet.Viewport.Rect.Width;
        float hidden = sheet.Scroll.Enabled ? MathF.Max(0f, sheet.Cards.Rect.Width - view) : 0f;
        (int first, int last) = InView(sheet.Scroll.HorizontalNormalizedPosition, hidden, view, sheet.Layout.CardWidth, count);
        for (int i = first; i <= last; i++)
        {
            if (!_seen[i])
            {
                _seen[i] = true;
                _seenCount++;
            }
        }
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

    /// <summary>The warm-up has built every card: a later <see cref="WarmStep"/> does nothing.</summary>
    public bool Warm { get; private set; }

    /// <summary>One small step of the closed dock's warm-up, one card a step; true when it is warm (or open).</summary>
    public bool WarmStep()
    {
        if (Warm || !_bound || IsOpen || _entries is null || _sheet is not { } sheet)
        {
            return true;
        }

        // A dock still sliding out after a close finishes its slide before the warm-up parks it.
        if (sheet.Root.GameObject.ActiveSelf && !sheet.Drawer.Away)
        {
            return false;
        }

        // The work is cut at its seams, each piece a step of its own: waking the sheet and asking for the pictures,
        // its first layout, each card's making and its dressing, and at the end the refresh and the last layout.
        if (!sheet.Root.GameObject.ActiveSelf)
        {
            sheet.Root.GameObject.SetActive(true);
            DivuvoWarmParts.Part("on");
            WarmAsk(_entries());
            DivuvoWarmParts.Part("ask");
            sheet.Drawer.PutAway();
            DivuvoWarmParts.Part("away");
            _warmStage = WarmStage.LayOut;
            return false;
        }

        if (_warmStage == WarmStage.LayOut)
        {
            ApplyLayout();
            DivuvoWarmParts.Part("layout");
            sheet.Drawer.PutAway();
            DivuvoWarmParts.Part("away");
            _warmStage = WarmStage.Cards;
            return false;
        }

        if (_warmStage == WarmStage.Dress && _cardViews.Count > 0)
        {
            TCard last = _cardViews[^1];
            Dress(last, string.Equals(IdOf(last.Entry!), _currentId?.Invoke() ?? string.Empty, StringComparison.Ordinal), _available?.Invoke() ?? true);
            DivuvoWarmParts.Part("dress");
            sheet.Drawer.PutAway();
            DivuvoWarmParts.Part("away");
            _warmStage = WarmStage.Cards;
            return false;
        }

        if (!WarmLeading())
        {
            sheet.Drawer.PutAway();
            return false;
        }

        IReadOnlyList<TEntry> entries = _entries();
        if (_cardViews.Count >= entries.Count && _warmStage != WarmStage.LastLayout)
        {
            WarmDone();
            Refresh();
            DivuvoWarmParts.Part("refresh");
            sheet.Drawer.PutAway();
            DivuvoWarmParts.Part("away");
            _warmStage = WarmStage.LastLayout;
            return false;
        }

        if (_warmStage == WarmStage.LastLayout)
        {
            ApplyLayout();
            DivuvoWarmParts.Part("layout");
            sheet.Drawer.PutAway();
            DivuvoWarmParts.Part("away");
            Warm = true;
            return true;
        }

        if (!WarmCardReady(entries[_cardViews.Count]))
        {
            DivuvoWarmParts.Part("wait");
            return false;
        }

        TCard card = CreateCard(_cardViews.Count);
        DivuvoWarmParts.Part("create");
        _cardViews.Add(card);
        card.Entry = entries[_cardViews.Count - 1];
        _warmStage = WarmStage.Dress;
        sheet.Drawer.PutAway();
        DivuvoWarmParts.Part("away");
        return false;
    }

    /// <summary>Every card from the host's entries; a card is dressed again only when what it shows changed.</summary>
    public void Refresh()
    {
        if (_entries is null || _sheet is null)
        {
            return;
        }

        // The cards may change under the row's clip: it clips again at its next pass.
        _sheet.Drawer.Mask?.Touch();
        _leading = RefreshLeading();
        IReadOnlyList<TEntry> entries = _entries();
        string current = _currentId?.Invoke() ?? string.Empty;
        // A dock opened before its warm-up finished builds the cards it lacks a few a frame, not all in one.
        for (int built = 0; _cardViews.Count < entries.Count && built < CardsBuiltPerFrame; built++)
        {
            _cardViews.Add(CreateCard(_cardViews.Count));
        }

        _building = _cardViews.Count < entries.Count;

        bool available = _available?.Invoke() ?? true;
        _dressedAvailable = available;
        for (int i = 0; i < _cardViews.Count; i++)
        {
            TCard card = _cardViews[i];
            bool active = i < entries.Count;
            if (card.Root.GameObject.ActiveSelf != active)
            {
                card.Root.GameObject.SetActive(active);
            }

            if (active)
            {
                card.Entry = entries[i];
                Dress(card, string.Equals(IdOf(entries[i]), current, StringComparison.Ordinal), available);
            }
            else
            {
                card.Rented = false;
            }
        }

        _sheet.RefreshTitle();
        int shown = Math.Min(entries.Count, _cardViews.Count) + _leading;
        if (shown != _lastCardCount)
        {
            _lastCardCount = shown;
            _sheet.Relayout();
        }
    }

    protected override void LateUpdate() => LateFrame();

    /// <summary>The late step of a shown dock (the benchmarks drive it by hand).</summary>
    internal void LateFrame()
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

        if (_building)
        {
            Refresh();
            ApplyLayout();
        }
        else if ((_available?.Invoke() ?? true) != _dressedAvailable)
        {
            Refresh();
        }

        if (sheet.LayoutStale(out bool refreshFirst))
        {
            if (refreshFirst)
            {
                Refresh();
            }

            ApplyLayout();
        }

        if (sheet.IsOpen)
        {
            NoteSeen(sheet);
        }

        // The bevels follow their keys and the badge lines their cards once the layout gave them their sizes (each
        // writes only what changed).
        for (int i = 0; i < _cardViews.Count; i++)
        {
            _cardViews[i].Bevel?.Follow();
            _cardViews[i].BadgeLine?.Lay();
        }

        Tick();
        if (sheet.Frame((float)App.Time.RealtimeSinceStartup, App.Time.UnscaledDeltaTime))
        {
            PutAway();
        }
    }

    // Taken out of the scene while it may be showing (its HUD hid it): the pager lets go of a held arrow, the sheet is
    // gone at once and the backdrop with it, so no unseen backdrop is left over the game taking the player's presses.
    protected override void OnDisable()
    {
        if (_sheet is not { } sheet)
        {
            return;
        }

        sheet.Pager.Cancel();
        sheet.Drawer.Gone();
        if (!sheet.Backdrop.GameObject.IsDestroyed && sheet.Backdrop.GameObject.ActiveSelf)
        {
            sheet.Backdrop.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_hearsTexts)
        {
            ReferenceUiText.Changed -= HandleTextChanged;
            _hearsTexts = false;
        }

        // The backdrop lies beside the dock in the popup host, not under it: it goes with the dock.
        if (_sheet is { } sheet && !sheet.Backdrop.GameObject.IsDestroyed)
        {
            Engine.Scene.EngineObject.Destroy(sheet.Backdrop.GameObject);
        }
    }

    /// <summary>The sheet's measures for the active cards, and each card sized from them.</summary>
    protected void ApplyLayout()
    {
        if (_sheet is not { } sheet)
        {
            return;
        }

        DivuvoDockLayout layout = sheet.ApplyLayout(QaCardCount + _leading);
        float scale = ReferenceUiText.TextScale;
        foreach (TCard card in _cardViews)
        {
            card.Size(layout, scale);
        }

        LaidOut(layout, scale);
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
            // Cards made or redressed by the refresh stay out of view with the rest of the sheet.
            PutAway();
        }
    }

    /// <summary>A card was tapped: its entry goes to the host.</summary>
    protected void HandleCard(TCard card)
    {
        if (card.Entry is { } entry)
        {
            OnCardTapped(entry);
            _onChoose?.Invoke(entry);
        }
    }

    /// <summary>The sheet the dock lives in, built by the dock's own factory.</summary>
    protected void UseSheet(DivuvoDockSheet sheet, string menuName)
    {
        _sheet = sheet;
        _menuName = menuName;
    }

    /// <summary>The rent clock's own time now, for the cards' dressing.</summary>
    protected long NowSeconds => _nowSeconds();

    /// <summary>The clock's reused eight characters.</summary>
    protected char[] ClockBuffer => _clock;

    /// <summary>The most cards a refresh builds that the warm-up has not: the rest follow in the next frames.</summary>
    protected virtual int CardsBuiltPerFrame => int.MaxValue;

    /// <summary>Some of the entries have no card built yet (the dock opened before its warm-up finished).</summary>
    protected bool BuildingCards => _building;

    /// <summary>The entry's id, compared with the id in use.</summary>
    protected abstract string IdOf(TEntry entry);

    /// <summary>A new card at <paramref name="index"/> in the sheet's row; its button is to call <see cref="HandleCard"/>.</summary>
    protected abstract TCard CreateCard(int index);

    /// <summary>Dresses the card for its entry (redressing only when what it shows changed).</summary>
    protected abstract void Dress(TCard card, bool selected, bool available);

    /// <summary>After a card was tapped, before the host hears it (analytics).</summary>
    protected virtual void OnCardTapped(TEntry entry)
    {
    }

    /// <summary>Once a frame while the dock is not put away, after the layout (pictures placed by their card's size).</summary>
    protected virtual void Tick()
    {
    }

    /// <summary>Cards of the dock's own that lead the row before the entries' cards (the ship dock's saved ships),
    /// brought up to date with every refresh; how many show.</summary>
    protected virtual int RefreshLeading() => 0;

    /// <summary>One warm-up step of the leading cards; true once they are warm.</summary>
    protected virtual bool WarmLeading() => true;

    /// <summary>The warm-up starts: the cards' pictures may be asked for ahead of their cards.</summary>
    protected virtual void WarmAsk(IReadOnlyList<TEntry> entries)
    {
    }

    /// <summary>The warm-up may build this entry's card now (its picture is in memory or known missing).</summary>
    protected virtual bool WarmCardReady(TEntry entry) => true;

    /// <summary>Every card is built: what the warm-up asked for is forgotten.</summary>
    protected virtual void WarmDone()
    {
    }

    /// <summary>After each layout (a dock with more to place than cards).</summary>
    protected virtual void LaidOut(DivuvoDockLayout layout, float textScale)
    {
    }
}
