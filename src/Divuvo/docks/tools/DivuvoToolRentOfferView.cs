using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Docks;

/// <summary>
/// The tool rent offer: a card over the tools page with the tool's icon and name, its availability line, how long a
/// rental lasts, and the keys Rent (with the video mark when a video pays for it) and Later. While the rental waits for
/// its video the Rent key reads "Loading…"; while the video plays no key answers. Closing fades the card out with its
/// keys already dead, so a second tap cannot answer it twice, and the fading card lets taps through to what it uncovers
/// (a tap on another card or a key of the bar is not lost to a window on its way out).
/// </summary>
public sealed class DivuvoToolRentOfferView : DivuvoOfferWindow
{
    public const float CloseSeconds = 0.18f;
    public const float NoticeSeconds = DivuvoRentKeys.NoticeSeconds;
    public const float CardWidth = 0.46f, CardHeight = 0.62f;

    private RectTransform _card = null!;
    private Image _icon = null!, _mark = null!;
    private TextLabel _title = null!, _available = null!, _term = null!, _notice = null!, _rentLabel = null!, _laterLabel = null!;
    private Button _rent = null!, _later = null!;
    private CanvasGroup _group = null!;
    private Action? _onRent, _onLater;
    private DivuvoRentKeys _keys = null!;
    private float _closingSince = -1f;

    public Button RentButton => _rent;

    public Button LaterButton => _later;

    public TextLabel Available => _available;

    public TextLabel Term => _term;

    public TextLabel Notice => _notice;

    /// <summary>The tool on offer.</summary>
    public DivuvoToolSelection Tool { get; private set; } = DivuvoToolSelection.Smash;

    public bool Waiting => _keys.Waiting;

    public bool Busy => _keys.Busy;

    /// <summary>Shown and not on its way out.</summary>
    public new bool IsOpen => base.IsOpen && _closingSince < 0f;

    /// <summary>How far the card has faded in (1 fully there), or out while it closes; 0 once it is put away.</summary>
    public float Opacity => base.IsOpen ? _group.Alpha : 0f;

    /// <summary>Builds the offer hidden under <paramref name="parent"/>, a window of its own beside the HUD like the
    /// other offers (inside the HUD's popup host it would draw under the tools page it is asked from).</summary>
    public static DivuvoToolRentOfferView Create(DivuvoHudView hud, Transform parent)
    {
        DivuvoToolRentOfferView view = Build<DivuvoToolRentOfferView>(hud, parent, "Tool Rent Offer");
        view.BuildContent();
        return view;
    }

    private void BuildContent()
    {
        _group = GameObject.AddComponent<CanvasGroup>();
        Image card = DivuvoOfferUi.Panel("Card", Root!, DivuvoOfferUi.Navy, DivuvoOfferUi.PanelEdge, raycast: true);
        _card = card.RectTransform;
        _icon = DivuvoOfferUi.Image("Tool Icon", _card, null, UiColor.White, sliced: false);
        _icon.PreserveAspect = true;
        _title = DivuvoOfferUi.Text("Title", _card, bold: true, UiColor.White, 44f, TextAlignment.Center);
        _available = DivuvoOfferUi.Text("Available", _card, bold: true, DivuvoOfferUi.Gold, 26f, TextAlignment.Center);
        _term = DivuvoOfferUi.Text("Term", _card, bold: false, DivuvoOfferUi.Muted, 26f, TextAlignment.Center);
        _notice = DivuvoOfferUi.Text("Notice", _card, bold: false, DivuvoOfferUi.GoldLight, 22f, TextAlignment.Center);
        _notice.EnableWordWrapping = true;
        _notice.MaxVisibleLines = 2;
        _rent = DivuvoOfferUi.Button("Rent", _card, DivuvoOfferUi.Gold, DivuvoOfferUi.GoldEdge, DivuvoOfferUi.DarkLabel, 30f, out _rentLabel, out _);
        _mark = DivuvoOfferUi.Image("Video Mark", _rent.Transform, DivuvoDockSkin.VideoMark, DivuvoOfferUi.DarkLabel, sliced: false);
        _mark.RaycastTarget = false;
        _later = DivuvoOfferUi.Button("Later", _card, DivuvoOfferUi.Glass, DivuvoOfferUi.PanelEdge, DivuvoOfferUi.Muted, 28f, out _laterLabel, out _);
        DivuvoOfferUi.KeepColourWhileWaiting(_rent);
        _keys = new DivuvoRentKeys(_rent, _rentLabel, _mark, _later);
        _rent.OnClick.AddListener(() =>
        {
            if (IsOpen && _keys.TakesRent)
            {
                _onRent?.Invoke();
            }
        });
        _later.OnClick.AddListener(Dismiss);
        DivuvoDockCard.Place(_icon.RectTransform, 0.39f, 0.62f, 0.22f, 0.3f);
        DivuvoDockCard.Place(_title.RectTransform, 0.05f, 0.5f, 0.9f, 0.12f);
        DivuvoDockCard.Place(_available.RectTransform, 0.05f, 0.425f, 0.9f, 0.075f);
        DivuvoDockCard.Place(_term.RectTransform, 0.05f, 0.355f, 0.9f, 0.07f);
        DivuvoDockCard.Place(_notice.RectTransform, 0.05f, 0.255f, 0.9f, 0.1f);
        DivuvoDockCard.Place((RectTransform)_rent.Transform, 0.53f, 0.06f, 0.4f, 0.17f);
        DivuvoDockCard.Place((RectTransform)_later.Transform, 0.07f, 0.06f, 0.4f, 0.17f);
        DivuvoDockCard.Place(_mark.RectTransform, 0.06f, 0.22f, 0.16f, 0.56f);
    }

    /// <summary>Offers <paramref name="tool"/> for <paramref name="hours"/> hours, for a video when
    /// <paramref name="withAd"/>.</summary>
    public void Open(DivuvoToolSelection tool, string name, UiSprite? icon, int hours, bool withAd, Action onRent, Action onLater)
    {
        Tool = tool;
        _onRent = onRent;
        _onLater = onLater;
        _closingSince = -1f;
        _group.Alpha = 1f;
        _group.BlocksRaycasts = true;
        _title.Text = name;
        _icon.Sprite = icon;
        _icon.Enabled = icon is not null;
        _available.Text = AvailableLine(tool);
        _term.Text = TermText(hours);
        _notice.Text = string.Empty;
        _laterLabel.Text = ReferenceUiText.T("rate_us_later");
        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }

        _keys.Open(withAd);
        ShowWindow();
    }

    /// <summary>"AVAILABLE FOR RENT", in the form the language gives this tool (a plural for the mines, the sky bombs
    /// and the like where the language tells them apart).</summary>
    public static string AvailableLine(DivuvoToolSelection tool) =>
        ReferenceUiText.Upper(ReferenceUiText.Variant("tool_rent_available", tool.ToString())) ?? string.Empty;

    /// <summary>"for 24 h": the length of one rental.</summary>
    public static string TermText(int hours) =>
        ReferenceUiText.Format("rent_term_hours", hours.ToString(CultureInfo.InvariantCulture) + " " + ReferenceUiText.T("time_hours_short"));

    public void SetWaiting(bool waiting) => _keys.SetWaiting(waiting);

    public void SetBusy(bool busy) => _keys.SetBusy(busy);

    /// <summary>A short line under the term for a few seconds (why the video did not pay).</summary>
    public void ShowNotice(string text)
    {
        _notice.Text = text;
        _keys.StartNotice(DivuvoOfferUi.Now);
    }

    /// <summary>Starts closing: the keys stop answering at once and the card fades out.</summary>
    public void Close()
    {
        if (!base.IsOpen || _closingSince >= 0f)
        {
            return;
        }

        _closingSince = DivuvoOfferUi.Now;
        _keys.SetClosing(true);
        _group.BlocksRaycasts = false;
    }

    /// <summary>Later, the back key, or a tap beside the card: the offer goes unanswered (not while a video plays).</summary>
    public override void Dismiss()
    {
        if (!IsOpen || _keys.Busy)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        _onLater?.Invoke();
    }

    protected override void Layout(Vector2 size)
    {
        float w = size.X, h = size.Y;
        Vector2 card = new(MathF.Min(w * 0.9f, h * CardHeight * 1.15f), h * CardHeight);
        _card.AnchorMin = _card.AnchorMax = _card.Pivot = new Vector2(0.5f, 0.5f);
        _card.SizeDelta = card;
        _card.AnchoredPosition = Vector2.Zero;
        float k = MathF.Min(ReferenceUiText.TextScale, 1.2f), ch = card.Y;
        DivuvoOfferUi.Font(_title, ch * 0.085f * k, 0.55f);
        DivuvoOfferUi.Font(_available, ch * 0.05f * k, 0.6f);
        DivuvoOfferUi.Font(_term, ch * 0.05f * k, 0.6f);
        DivuvoOfferUi.Font(_notice, ch * 0.042f * k, 0.6f);
        DivuvoOfferUi.Font(_rentLabel, ch * 0.06f * k, 0.6f);
        DivuvoOfferUi.Font(_laterLabel, ch * 0.06f * k, 0.6f);
    }

    protected override void Animate(float age)
    {
        if (_keys.NoticeEnded(DivuvoOfferUi.Now))
        {
            _notice.Text = string.Empty;
        }

        if (_closingSince < 0f)
        {
            float t = DivuvoOfferUi.Clamp01(age / CloseSeconds);
            _group.Alpha = t;
            return;
        }

        float gone = DivuvoOfferUi.Clamp01((DivuvoOfferUi.Now - _closingSince) / CloseSeconds);
        _group.Alpha = 1f - gone;
        if (gone >= 1f)
        {
            _closingSince = -1f;
            HideWindow();
        }
    }
}
