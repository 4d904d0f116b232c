using System.Numerics;
using Divuvo.Audio;
using Divuvo.Docks;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;

namespace Divuvo.Prompts.RateUs;

/// <summary>
/// The rate-us window: a card near the bottom of the screen with a title, a line, five stars and two keys, and above it
/// a liner broken in two, sinking behind the card's top edge. Its pages are the question (stars, Later, Rate), the
/// thanks after a low rating (Close, Write to us) and the support address when no mail app took the link. It decides
/// nothing: it reports the four answers to the host's flow. Its keys are ignored for half a second after a page shows,
/// so a tap meant for the game or the page before cannot answer it.
/// </summary>
public sealed class DivuvoRateUsView : DivuvoOfferWindow
{
    public const int StarCount = 5;
    public const float CardAspect = 1.8153846f;
    public const float CardWidthLimit = 0.88f, CardHeightOfScreen = 0.6f, CardBottomOfScreen = 0.17f;
    public const float ShipWidthOfCard = 0.72f;
    public const float SternAngle = -28f, BowAngle = -34f, Sink = -0.45f, RiseAboveWindow = 1.04f;
    public const float TapGuardSeconds = 0.5f;
    public const float LeftButtonX = 0.161f, RightButtonX = 0.517f, SingleButtonX = 0.339f, ButtonY = 0.075f, ButtonWidth = 0.322f, ButtonHeight = 0.16f;
    public const float TextScaleLimit = 1.2f;
    public const int CanvasSortingOrder = 120;
    public const float BackdropOverscan = 400f;

    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 1f);
    public static readonly UiColor Dim = new(0.016f, 0.04f, 0.086f, 0.59f);
    public static readonly UiColor Gold = new(1f, 0.77f, 0.17f, 1f);
    public static readonly UiColor GoldOutline = new(0.69f, 0.44f, 0.04f, 1f);
    public static readonly UiColor Muted = new(0.67f, 0.71f, 0.78f, 1f);
    public static readonly UiColor LaterFill = new(0.078f, 0.11f, 0.173f, 1f);
    public static readonly UiColor LaterOutline = new(0.376f, 0.431f, 0.533f, 1f);
    public static readonly UiColor DarkLabel = new(0.16f, 0.09f, 0f, 1f);
    public static readonly UiColor WaitingFill = new(0.078f, 0.11f, 0.173f, 1f);
    public static readonly UiColor WaitingOutline = new(0.69f, 0.44f, 0.04f, 0.55f);
    public static readonly UiColor WaitingLabel = new(1f, 0.77f, 0.17f, 0.42f);
    public static readonly UiColor Border = new(0.8f, 0.87f, 0.93f, 1f);

    private readonly Button[] _stars = new Button[StarCount];
    private readonly Image[] _starImages = new Image[StarCount];
    private RectTransform _card = null!, _ship = null!, _hull = null!, _stern = null!, _bow = null!;
    private TextLabel _title = null!, _text = null!, _laterLabel = null!, _rateLabel = null!, _address = null!;
    private Button _later = null!, _rate = null!;
    private Image _rateFill = null!, _rateOutline = null!;
    private DivuvoRateUsArt _art = null!;
    private Action<int>? _onRate;
    private Action? _onLater, _onWrite, _onThanksClosed;
    private int _selected;
    private DivuvoRateUsPage _page;
    private float _pageShownAt = float.NegativeInfinity;
    private bool _rateNeedsStar = true;
    private float _shipHeight;

    public int Stars => _selected;

    public DivuvoRateUsPage CurrentPage => _page;

    public Button LaterButton => _later;

    public Button RateButton => _rate;

    public Button StarButton(int number) => _stars[number - 1];

    public Image StarImage(int number) => _starImages[number - 1];

    public TextLabel TitleLabel => _title;

    public TextLabel AddressLabel => _address;

    public RectTransform Card => _card;

    public RectTransform Liner => _ship;

    public Image RateFill => _rateFill;

    protected override int SortingOrder => CanvasSortingOrder;

    /// <summary>Half a second passed since the page showed.</summary>
    public bool AcceptsButtonTaps => DivuvoOfferUi.Now - _pageShownAt >= TapGuardSeconds;

    /// <summary>The Rate key waits for a star on the question page; setting it refreshes an open window.</summary>
    public bool RateNeedsStar
    {
        get => _rateNeedsStar;
        set
        {
            _rateNeedsStar = value;
            if (IsOpen)
            {
                RefreshPage();
            }
        }
    }

    /// <summary>Builds the window hidden, inside the HUD's popup host and sorted above every HUD layer.</summary>
    public static DivuvoRateUsView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for the rate us window");
        DivuvoRateUsView view = Build<DivuvoRateUsView>(hud, host, "Rate Us Window", nested: true);
        try
        {
            view.BuildContent(DivuvoRateUsArt.Load());
        }
        catch
        {
            // A half-built window does not stay in the HUD.
            Divuvo.Engine.Scene.EngineObject.Destroy(view.GameObject);
            throw;
        }

        return view;
    }

    private void BuildContent(DivuvoRateUsArt art)
    {
        _art = art;
        Backdrop!.Color = Dim;
        // The dim runs past every edge of the window, so nothing behind it shows or takes a press.
        DivuvoOfferUi.Stretch(Backdrop.RectTransform, -BackdropOverscan, -BackdropOverscan);
        RectTransform root = Root!;
        // The liner is made before the card, so the card covers its lower part.
        _ship = DivuvoOfferUi.Rect("Liner", root);
        _hull = DivuvoOfferUi.Rect("Hull", _ship);
        _stern = Piece("Stern", art.Stern, new Vector2(1f, 0.22f));
        _bow = Piece("Bow", art.Bow, new Vector2(0f, 0.22f));
        Image card = DivuvoOfferUi.Panel("Card", root, Navy, Border, raycast: true);
        _card = card.RectTransform;
        _title = DivuvoOfferUi.Text("Title", _card, bold: true, UiColor.White, 48f, TextAlignment.Center);
        _text = DivuvoOfferUi.Text("Text", _card, bold: false, Muted, 28f, TextAlignment.Center);
        for (int i = 0; i < StarCount; i++)
        {
            int number = i + 1;
            Image star = DivuvoOfferUi.Image("Star " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), _card, art.StarEmpty, UiColor.White, sliced: false);
            star.PreserveAspect = true;
            star.RaycastTarget = true;
            Button button = star.GameObject.AddComponent<Button>();
            button.TargetGraphic = star;
            button.Transition = Transition.None;
            button.OnClick.AddListener(() => HandleStar(number));
            star.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, DivuvoOfferUi.MinimumTouch);
            _stars[i] = button;
            _starImages[i] = star;
            DivuvoDockCard.Place(star.RectTransform, ((i - 2) * 0.146f) + 0.5f - 0.064f, 0.385f, 0.128f, 0.24f);
        }

        _address = DivuvoOfferUi.Text("Address", _card, bold: true, UiColor.White, 36f, TextAlignment.Center);
        DivuvoDockCard.Place(_address.RectTransform, 0.06f, 0.43f, 0.88f, 0.15f);
        _address.GameObject.SetActive(false);
        _later = DivuvoOfferUi.LabelButton("Later", _card, LaterFill, LaterOutline, Muted, ColorBlock.Default.DisabledColor, out _laterLabel, out _);
        _rate = DivuvoOfferUi.LabelButton("Rate", _card, Gold, GoldOutline, DarkLabel, ColorBlock.Default.DisabledColor, out _rateLabel, out _rateFill);
        _rateOutline = _rate.Transform.Find("Outline")!.GameObject.GetComponent<Image>()!;
        // Disabled, the Rate key shows its waiting colours as they are.
        _rate.Colors = _rate.Colors with { DisabledColor = UiColor.White };
        _later.OnClick.AddListener(() =>
        {
            if (AcceptsButtonTaps)
            {
                HandleLeft();
            }
        });
        _rate.OnClick.AddListener(() =>
        {
            if (AcceptsButtonTaps)
            {
                HandleRight();
            }
        });
        DivuvoDockCard.Place(_title.RectTransform, 0.06f, 0.775f, 0.88f, 0.15f);
        DivuvoDockCard.Place(_text.RectTransform, 0.06f, 0.655f, 0.88f, 0.1f);
        DivuvoDockCard.Place((RectTransform)_rate.Transform, RightButtonX, ButtonY, ButtonWidth, ButtonHeight);
    }

    private RectTransform Piece(string name, UiSprite sprite, Vector2 pivot)
    {
        Image image = DivuvoOfferUi.Image(name, _hull, sprite, UiColor.White, sliced: false);
        RectTransform rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>The four answers, kept on every call.</summary>
    public void Bind(Action<int> onRate, Action onLater, Action onWrite, Action onThanksClosed)
    {
        _onRate = onRate;
        _onLater = onLater;
        _onWrite = onWrite;
        _onThanksClosed = onThanksClosed;
    }

    public void Open() => Show(DivuvoRateUsPage.Question);

    public void ShowThanks() => Show(DivuvoRateUsPage.Thanks);

    public void ShowAddress(string? address)
    {
        _address.Text = address ?? string.Empty;
        Show(DivuvoRateUsPage.Address);
    }

    public void Close()
    {
        if (IsOpen)
        {
            HideWindow();
        }
    }

    /// <summary>The back key and Escape act as the left key at once: a key press is the player's own, never a tap
    /// meant for the game.</summary>
    public override void Dismiss()
    {
        if (IsOpen)
        {
            HandleLeft();
        }
    }

    public void HandleStar(int number)
    {
        if (_page != DivuvoRateUsPage.Question || number == _selected || number < 1 || number > StarCount)
        {
            return;
        }

        _selected = number;
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
        RefreshPage();
    }

    private void HandleLeft()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        if (_page == DivuvoRateUsPage.Question)
        {
            _onLater?.Invoke();
        }
        else
        {
            _onThanksClosed?.Invoke();
        }
    }

    private void HandleRight()
    {
        if (_page == DivuvoRateUsPage.Question && _rateNeedsStar && _selected < 1)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        if (_page == DivuvoRateUsPage.Question)
        {
            _onRate?.Invoke(_selected);
        }
        else
        {
            _onWrite?.Invoke();
        }
    }

    private void Show(DivuvoRateUsPage page)
    {
        _page = page;
        _pageShownAt = DivuvoOfferUi.Now;
        if (page == DivuvoRateUsPage.Question)
        {
            _selected = 0;
        }

        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }

        RefreshPage();
        RefreshTexts();
        if (IsOpen)
        {
            RequestLayout();
            LayoutIfNeeded();
        }
        else
        {
            ShowWindow();
        }
    }

    private void RefreshPage()
    {
        bool question = _page == DivuvoRateUsPage.Question;
        for (int i = 0; i < StarCount; i++)
        {
            Image star = _starImages[i];
            star.GameObject.SetActive(question);
            UiSprite wanted = i + 1 <= _selected ? _art.StarFull : _art.StarEmpty;
            if (!ReferenceEquals(star.Sprite, wanted))
            {
                star.Sprite = wanted;
            }
        }

        bool address = _page == DivuvoRateUsPage.Address;
        _address.GameObject.SetActive(address);
        _rate.GameObject.SetActive(!address);
        DivuvoDockCard.Place((RectTransform)_later.Transform, address ? SingleButtonX : LeftButtonX, ButtonY, ButtonWidth, ButtonHeight);
        bool ready = !(question && _rateNeedsStar) || _selected > 0;
        _rate.Interactable = ready;
        _rateFill.Color = ready ? Gold : WaitingFill;
        _rateOutline.Color = ready ? GoldOutline : WaitingOutline;
        _rateLabel.Color = ready ? DarkLabel : WaitingLabel;
    }

    private void RefreshTexts()
    {
        bool question = _page == DivuvoRateUsPage.Question;
        _title.Text = ReferenceUiText.T(question ? "rate_us_title" : "rate_us_thanks_title");
        _text.Text = ReferenceUiText.T(question ? "rate_us_text" : "rate_us_thanks_text");
        _laterLabel.Text = ReferenceUiText.T(question ? "rate_us_later" : "close");
        _rateLabel.Text = ReferenceUiText.T(question ? "rate_us_rate" : "rate_us_write");
    }

    /// <summary>The card's size on a window of <paramref name="w"/> by <paramref name="h"/>: 0.88 of the width on a tall,
    /// narrow window, 0.6 of the height on a wide one.</summary>
    public static Vector2 CardSize(float w, float h) =>
        h * CardHeightOfScreen * CardAspect > w * CardWidthLimit
            ? new Vector2(w * CardWidthLimit, w * CardWidthLimit / CardAspect)
            : new Vector2(h * CardHeightOfScreen * CardAspect, h * CardHeightOfScreen);

    /// <summary>How high the card stands: 0.17 of the height at most, lower so that the liner stays under 0.985 of it,
    /// never below the bottom edge.</summary>
    public static float CardRise(float h, float cardHeight, float shipHeight) =>
        MathF.Max(0f, MathF.Min(h * CardBottomOfScreen, (h * 0.985f) - cardHeight - (RiseAboveWindow * shipHeight)));

    protected override void Layout(Vector2 size)
    {
        float w = size.X, h = size.Y;
        RefreshTexts();
        Vector2 card = CardSize(w, h);
        float shipWidth = card.X * ShipWidthOfCard;
        float sternPixels = _art.Stern.Rect.Width, bowPixels = _art.Bow.Rect.Width;
        _shipHeight = shipWidth * _art.Stern.Rect.Height / (sternPixels + bowPixels);
        float sternWidth = shipWidth * sternPixels / (sternPixels + bowPixels);
        float rise = CardRise(h, card.Y, _shipHeight);
        _card.AnchorMin = _card.AnchorMax = _card.Pivot = new Vector2(0.5f, 0f);
        _card.SizeDelta = card;
        _card.AnchoredPosition = new Vector2(0f, rise);
        // The seam between stern and bow sits on the card's top edge.
        _ship.AnchorMin = _ship.AnchorMax = new Vector2(0.5f, 0f);
        _ship.Pivot = new Vector2(0.5f, 0.5f);
        _ship.SizeDelta = Vector2.Zero;
        _ship.AnchoredPosition = new Vector2(sternWidth - (shipWidth / 2f), card.Y + rise);
        _hull.AnchorMin = _hull.AnchorMax = _hull.Pivot = new Vector2(0.5f, 0.5f);
        _hull.SizeDelta = Vector2.Zero;
        _stern.SizeDelta = new Vector2(sternWidth, _shipHeight);
        _bow.SizeDelta = new Vector2(shipWidth - sternWidth, _shipHeight);
        float k = MathF.Min(ReferenceUiText.TextScale, TextScaleLimit), ch = card.Y;
        DivuvoOfferUi.Font(_title, ch * 0.11f * k, 0.55f);
        DivuvoOfferUi.Font(_text, ch * 0.062f * k, 0.6f);
        DivuvoOfferUi.Font(_address, ch * 0.085f * k, 0.55f);
        DivuvoOfferUi.Font(_laterLabel, ch * 0.071f * k, 0.6f);
        DivuvoOfferUi.Font(_rateLabel, ch * 0.071f * k, 0.6f);
        ApplyPose();
    }

    /// <summary>The hull sunk by 0.45 of its height, the stern and the bow turned down about the seam.</summary>
    private void ApplyPose()
    {
        _hull.AnchoredPosition = new Vector2(0f, _shipHeight * Sink);
        _hull.LocalRotation = Quaternion.Identity;
        _stern.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SternAngle * MathF.PI / 180f);
        _bow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BowAngle * MathF.PI / 180f);
    }

    protected override void Animate(float age)
    {
    }
}
