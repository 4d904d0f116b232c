using System.Numerics;
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;

namespace Divuvo.Docks;

/// <summary>
/// The one rent window of ships, worlds and helicopters: the stage with the offer on it (a ship on its waterline, a
/// hovering helicopter, or the world's picture) and the rental's length on its clock chip, the offer's words, and the
/// Rent and Later keys. Rent hands over to the flow that asked (which plays the video); while a video is awaited the
/// window waits, during a video it is busy, and a short notice can take the offer's place. Later, the back key and
/// Escape close it.
/// </summary>
public sealed class DivuvoShipRentView : DivuvoOfferWindow
{
    public const float PanelWidth = 1300f;
    public const float PanelHeight = 880f;
    public const float StageHeight = 388f;
    public const float NoticeSeconds = DivuvoRentKeys.NoticeSeconds;

    private RectTransform _panel = null!;
    private TextLabel _title = null!;
    private TextLabel _offer = null!;
    private Button _rent = null!;
    private TextLabel _rentLabel = null!;
    private Image _rentMark = null!;
    private Button _later = null!;
    private TextLabel _laterLabel = null!;
    private DivuvoShipStage _stage = null!;
    private Action? _onRent;
    private Action? _onLater;
    private string _offerText = string.Empty;
    private DivuvoRentKeys _keys = null!;

    /// <summary>What the window offers now.</summary>
    public enum Offer
    {
        None,
        Ship,
        World,
        Helicopter,
    }

    public Offer Mode { get; private set; }

    public DivuvoShipStage Stage => _stage;

    public Button RentButton => _rent;

    public Button LaterButton => _later;

    public TextLabel TitleLabel => _title;

    public TextLabel OfferLabel => _offer;

    public bool Waiting => _keys.Waiting;

    public bool Busy => _keys.Busy;

    /// <summary>The window's first frame after an open was drawn (benchmarks time a tap to it).</summary>
    public int OpenedFrames { get; private set; }

    public static DivuvoShipRentView Create(DivuvoHudView hud, Transform parent, DivuvoShipRentArt art, DivuvoShipPictures pictures)
    {
        DivuvoShipRentView view = Build<DivuvoShipRentView>(hud, parent, "Rent Window");
        view.BuildContent(art, pictures);
        return view;
    }

    private void BuildContent(DivuvoShipRentArt art, DivuvoShipPictures pictures)
    {
        Image panel = DivuvoOfferUi.Panel("Panel", Root!, DivuvoOfferUi.Navy, DivuvoOfferUi.PanelEdge.WithAlpha(0.35f), raycast: true);
        _panel = panel.RectTransform;
        _panel.AnchorMin = _panel.AnchorMax = _panel.Pivot = new Vector2(0.5f, 0.5f);
        _title = DivuvoOfferUi.Text("Title", _panel, bold: true, UiColor.White, 56f, TextAlignment.Center);
        _stage = DivuvoShipStage.Create(_panel, art, pictures, withClock: true);
        _offer = DivuvoOfferUi.Text("Offer", _panel, bold: false, UiColor.White, 40f, TextAlignment.Center);
        _offer.RichText = true;
        _rent = DivuvoOfferUi.Button("Rent", _panel, DivuvoOfferUi.Gold, DivuvoOfferUi.GoldEdge, DivuvoOfferUi.DarkLabel, 46f, out _rentLabel, out _);
        _rentMark = DivuvoOfferUi.Image("Mark", _rent.Transform, DivuvoDockSkin.VideoMark, DivuvoOfferUi.DarkLabel, sliced: false);
        _rentMark.PreserveAspect = true;
        _later = DivuvoOfferUi.Button("Later", _panel, DivuvoOfferUi.Glass, DivuvoOfferUi.PanelEdge.WithAlpha(0.4f), UiColor.White, 40f, out _laterLabel, out _);
        DivuvoOfferUi.KeepColourWhileWaiting(_rent);
        _keys = new DivuvoRentKeys(_rent, _rentLabel, _rentMark, _later);
        _rent.OnClick.AddListener(HandleRent);
        _later.OnClick.AddListener(HandleLater);
    }

    /// <summary>A ship for rent: staged on its waterline.</summary>
    public void OpenShip(DivuvoShipCatalogEntry ship, string name, long seconds, bool withAd, Action onRent, Action onLater)
    {
        ArgumentNullException.ThrowIfNull(ship);
        _stage.Load(ship);
        Show(Offer.Ship, name, seconds, withAd ? "ship_rent_offer_ad" : "ship_rent_offer_free", withAd, onRent, onLater);
    }

    /// <summary>A world for rent: its picture fills the stage.</summary>
    public void OpenWorld(UiSprite? picture, string pictureName, string name, long seconds, bool withAd, Action onRent, Action onLater)
    {
        _stage.LoadPicture(picture, pictureName);
        Show(Offer.World, name, seconds, withAd ? "world_rent_offer_ad" : "world_rent_offer_free", withAd, onRent, onLater);
    }

    /// <summary>A helicopter for rent: its picture hovers and bobs above the water, or its painted card picture fills
    /// the stage when given.</summary>
    public void OpenHelicopter(string pictureResource, string name, long seconds, bool withAd, Action onRent, Action onLater,
        string? offerAdKey = null, string? offerFreeKey = null, UiSprite? picture = null)
    {
        if (picture is not null)
        {
            _stage.LoadPicture(picture, pictureResource);
        }
        else
        {
            _stage.LoadHovering(pictureResource);
        }

        // A helicopter's term is said short: "for 8 h".
        Show(Offer.Helicopter, name, seconds, withAd ? offerAdKey ?? "heli_rent_offer_ad" : offerFreeKey ?? "heli_rent_offer_free", withAd, onRent, onLater,
            Helicopter.DivuvoHelicopterRentDock.RentTerm((int)Math.Min(seconds, int.MaxValue)));
    }

    /// <summary>The rental's length in words: "for 24 hours", "for 7 days", or "for" and its clock.</summary>
    public static string Term(long seconds) => seconds switch
    {
        86400 => ReferenceUiText.T("ship_rent_term"),
        604800 => ReferenceUiText.T("ship_rent_term_week"),
        28800 => ReferenceUiText.T("rent_term_8h"),
        14400 => ReferenceUiText.T("rent_term_4h"),
        _ => Fill("rent_term_hours", DivuvoShipSelect.FormatRentClock(seconds), string.Empty),
    };

    /// <summary>The words of <paramref name="key"/> with two values put in; the bare words when they do not take them.</summary>
    public static string Fill(string key, string first, string second)
    {
        string text = ReferenceUiText.T(key);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, first, second);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public static string White(string text) => "<color=#FFFFFF><b>" + text + "</b></color>";

    /// <summary>A video is awaited: Rent waits, Later stays.</summary>
    public void SetWaiting(bool waiting) => _keys.SetWaiting(waiting);

    /// <summary>A video plays: no key takes a press.</summary>
    public void SetBusy(bool busy) => _keys.SetBusy(busy);

    /// <summary>A short line in the offer's place for 2.5 s.</summary>
    public void ShowNotice(string text)
    {
        _keys.StartNotice(DivuvoOfferUi.Now);
        if (!_offer.TextSpan.SequenceEqual(text))
        {
            _offer.Text = text;
        }

        _offer.Color = DivuvoOfferUi.GoldLight;
    }

    public bool NoticeShown => _keys.NoticeShown;

    /// <summary>Closes without answering: the flows' own ends call this.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        _stage.Release();
        Mode = Offer.None;
        _onRent = null;
        _onLater = null;
        _keys.Open(withAd: false);
        HideWindow();
    }

    /// <summary>The back key and Escape act as Later while Later takes presses.</summary>
    public override void Dismiss()
    {
        if (IsOpen && _keys.TakesLater)
        {
            HandleLater();
        }
    }

    protected override void Layout(Vector2 size)
    {
        float width = MathF.Min(PanelWidth, size.X - 60f), height = MathF.Min(PanelHeight, size.Y - 40f);
        _panel.SizeDelta = new Vector2(width, height);
        float stageWidth = width - 80f;
        float stageHeight = MathF.Min(StageHeight, stageWidth / DivuvoShipStage.Aspect * 1.2f);
        RectTransform stage = _stage.Root;
        stage.AnchorMin = stage.AnchorMax = stage.Pivot = new Vector2(0.5f, 1f);
        stage.SizeDelta = new Vector2(stageWidth, stageHeight);
        stage.AnchoredPosition = new Vector2(0f, -130f);
        _stage.Layout(stageWidth, stageHeight);
        Band(_title.RectTransform, -30f, 90f, width - 120f);
        Band(_offer.RectTransform, -150f - stageHeight, 130f, width - 120f);
        float keys = 118f;
        RectTransform rent = (RectTransform)_rent.Transform, later = (RectTransform)_later.Transform;
        DivuvoOfferUi.At(rent, (width / 2f) + 190f, 60f + (keys / 2f), 460f, keys);
        DivuvoOfferUi.At(later, (width / 2f) - 260f, 60f + (keys / 2f), 320f, keys);
        rent.AnchorMin = rent.AnchorMax = later.AnchorMin = later.AnchorMax = Vector2.Zero;
        RectTransform mark = _rentMark.RectTransform;
        mark.AnchorMin = mark.AnchorMax = mark.Pivot = new Vector2(0f, 0.5f);
        mark.SizeDelta = new Vector2(keys * 0.46f, keys * 0.46f);
        mark.AnchoredPosition = new Vector2(34f, 0f);
    }

    protected override void Animate(float age)
    {
        OpenedFrames++;
        float t = DivuvoOfferUi.OutCubic(DivuvoOfferUi.Phase(age, 0f, 0.22f));
        DivuvoOfferUi.Scale(_panel, 0.96f + (0.04f * t));
        DivuvoOfferUi.Alpha(Backdrop, DivuvoOfferUi.Dim.A * t);
        _stage.Animate(DivuvoOfferUi.Now);
        if (_keys.NoticeEnded(DivuvoOfferUi.Now))
        {
            _offer.Text = _offerText;
            _offer.Color = UiColor.White;
        }
    }

    private void Show(Offer mode, string name, long seconds, string offerKey, bool withAd, Action onRent, Action onLater, string? term = null)
    {
        Mode = mode;
        _onRent = onRent ?? throw new ArgumentNullException(nameof(onRent));
        _onLater = onLater ?? throw new ArgumentNullException(nameof(onLater));
        _title.Text = name;
        _offerText = Fill(offerKey, White(term ?? Term(seconds)), string.Empty);
        _offer.Text = _offerText;
        _offer.Color = UiColor.White;
        if (_stage.ClockLabel is { } clock)
        {
            clock.Text = DivuvoShipSelect.FormatRentClock(seconds);
        }

        _laterLabel.Text = ReferenceUiText.T("rate_us_later");
        _keys.Open(withAd);
        OpenedFrames = 0;
        ShowWindow();
        RequestLayout();
        LayoutIfNeeded();
    }

    private void HandleRent()
    {
        if (!IsOpen || !_keys.TakesRent)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        _onRent?.Invoke();
    }

    private void HandleLater()
    {
        if (!IsOpen || !_keys.TakesLater)
        {
            return;
        }

        Action? later = _onLater;
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        Close();
        later?.Invoke();
    }

    private static void Band(RectTransform rect, float top, float height, float width)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }
}
