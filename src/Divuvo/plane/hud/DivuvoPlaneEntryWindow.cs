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

namespace Divuvo.Plane;

/// <summary>
/// The plane entry's video window, for when a visit to the sky is paid for with a rewarded video: a card with the news
/// of the planes, the line that tells what the airliner does, and the keys Watch video (with the video mark) and
/// Later. While the video loads the watch key reads "Loading…" (waiting); while it plays no key answers (busy); a video
/// that did not pay says why on the card for a few seconds. An answer closes it with its keys already dead, so a second
/// tap cannot answer twice; Later and the back key dismiss it unanswered.
/// </summary>
public sealed class DivuvoPlaneEntryWindow : DivuvoOfferWindow
{
    public const float FadeSeconds = 0.18f;
    public const float CardHeight = 0.56f;

    private RectTransform _card = null!;
    private Image _mark = null!;
    private TextLabel _title = null!, _line = null!, _notice = null!, _watchLabel = null!, _laterLabel = null!;
    private Button _watch = null!, _later = null!;
    private CanvasGroup _group = null!;
    private DivuvoRentKeys _keys = null!;
    private Action? _onWatch, _onClosed;
    private float _closingSince = -1f;

    public Button WatchButton => _watch;

    public Button LaterButton => _later;

    public TextLabel Notice => _notice;

    public TextLabel Title => _title;

    public bool Waiting => _keys.Waiting;

    public bool Busy => _keys.Busy;

    /// <summary>Watch video would answer a press now.</summary>
    public bool TakesWatch => _keys.TakesRent;

    /// <summary>Shown and not on its way out.</summary>
    public new bool IsOpen => base.IsOpen && _closingSince < 0f;

    /// <summary>Builds the window hidden under <paramref name="parent"/>, a window of its own beside the HUD.</summary>
    public static DivuvoPlaneEntryWindow Create(DivuvoHudView hud, Transform parent)
    {
        DivuvoPlaneEntryWindow window = Build<DivuvoPlaneEntryWindow>(hud, parent, "Plane Entry Window");
        window.BuildContent();
        return window;
    }

    /// <summary>What the keys do: <paramref name="watch"/> asks for the video, <paramref name="closed"/> hears the
    /// window dismissed unanswered.</summary>
    public void Bind(Action watch, Action closed)
    {
        _onWatch = watch;
        _onClosed = closed;
    }

    private void BuildContent()
    {
        _group = GameObject.AddComponent<CanvasGroup>();
        Image card = DivuvoOfferUi.Panel("Card", Root!, DivuvoOfferUi.Navy, DivuvoOfferUi.PanelEdge, raycast: true);
        _card = card.RectTransform;
        _title = DivuvoOfferUi.Text("Title", _card, bold: true, DivuvoOfferUi.Gold, 44f, TextAlignment.Center);
        _line = DivuvoOfferUi.Text("Line", _card, bold: false, UiColor.White, 28f, TextAlignment.Center);
        _line.EnableWordWrapping = true;
        _line.MaxVisibleLines = 2;
        _notice = DivuvoOfferUi.Text("Notice", _card, bold: false, DivuvoOfferUi.GoldLight, 22f, TextAlignment.Center);
        _notice.EnableWordWrapping = true;
        _notice.MaxVisibleLines = 2;
        _watch = DivuvoOfferUi.Button("Watch", _card, DivuvoOfferUi.Gold, DivuvoOfferUi.GoldEdge, DivuvoOfferUi.DarkLabel, 30f, out _watchLabel, out _);
        _mark = DivuvoOfferUi.Image("Video Mark", _watch.Transform, DivuvoDockSkin.VideoMark, DivuvoOfferUi.DarkLabel, sliced: false);
        _mark.RaycastTarget = false;
        _later = DivuvoOfferUi.Button("Later", _card, DivuvoOfferUi.Glass, DivuvoOfferUi.PanelEdge, DivuvoOfferUi.Muted, 28f, out _laterLabel, out _);
        DivuvoOfferUi.KeepColourWhileWaiting(_watch);
        _keys = new DivuvoRentKeys(_watch, _watchLabel, _mark, _later, "ship_watch_ad");
        _watch.OnClick.AddListener(() =>
        {
            if (IsOpen && TakesWatch)
            {
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
                _onWatch?.Invoke();
            }
        });
        _later.OnClick.AddListener(Dismiss);
        DivuvoDockCard.Place(_title.RectTransform, 0.05f, 0.7f, 0.9f, 0.16f);
        DivuvoDockCard.Place(_line.RectTransform, 0.07f, 0.46f, 0.86f, 0.22f);
        DivuvoDockCard.Place(_notice.RectTransform, 0.05f, 0.3f, 0.9f, 0.14f);
        DivuvoDockCard.Place((RectTransform)_watch.Transform, 0.53f, 0.07f, 0.4f, 0.19f);
        DivuvoDockCard.Place((RectTransform)_later.Transform, 0.07f, 0.07f, 0.4f, 0.19f);
        DivuvoDockCard.Place(_mark.RectTransform, 0.06f, 0.22f, 0.16f, 0.56f);
        // The label stands right of the video mark.
        DivuvoDockCard.Place(_watchLabel.RectTransform, 0.22f, 0f, 0.74f, 1f);
    }

    /// <summary>Shows the window, its keys ready and no notice.</summary>
    public void Open()
    {
        _closingSince = -1f;
        _group.Alpha = 1f;
        _group.BlocksRaycasts = true;
        _title.Text = ReferenceUiText.Upper(ReferenceUiText.T("plane_entry_new")) ?? string.Empty;
        _line.Text = ReferenceUiText.T("plane_entry_line");
        _notice.Text = string.Empty;
        _keys.Open(withAd: true);
        _laterLabel.Text = ReferenceUiText.T("rate_us_later");
        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        ShowWindow();
    }

    /// <summary>The video answered: the window fades out, its keys dead at once.</summary>
    public void CloseAfterAnswer()
    {
        if (!base.IsOpen || _closingSince >= 0f)
        {
            return;
        }

        _closingSince = DivuvoOfferUi.Now;
        _keys.SetClosing(true);
        _group.BlocksRaycasts = false;
    }

    /// <summary>The video is being fetched: the watch key reads "Loading…" and does not answer.</summary>
    public void SetWaiting(bool waiting) => _keys.SetWaiting(waiting);

    /// <summary>The video plays: no key answers, and the window cannot be dismissed.</summary>
    public void SetBusy(bool busy) => _keys.SetBusy(busy);

    /// <summary>A short line on the card for a few seconds (why the video did not pay).</summary>
    public void ShowNotice(string text)
    {
        _notice.Text = text;
        _keys.StartNotice(DivuvoOfferUi.Now);
    }

    /// <summary>Later or the back key: the window goes unanswered (not while its video
    /// plays).</summary>
    public override void Dismiss()
    {
        if (!IsOpen || _keys.Busy)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        CloseAfterAnswer();
        _onClosed?.Invoke();
    }

    protected override void Layout(Vector2 size)
    {
        float w = size.X, h = size.Y;
        Vector2 card = new(MathF.Min(w * 0.9f, h * CardHeight * 1.3f), h * CardHeight);
        _card.AnchorMin = _card.AnchorMax = _card.Pivot = new Vector2(0.5f, 0.5f);
        _card.SizeDelta = card;
        _card.AnchoredPosition = Vector2.Zero;
        float k = MathF.Min(ReferenceUiText.TextScale, 1.2f), ch = card.Y;
        DivuvoOfferUi.Font(_title, ch * 0.1f * k, 0.55f);
        DivuvoOfferUi.Font(_line, ch * 0.06f * k, 0.6f);
        DivuvoOfferUi.Font(_notice, ch * 0.048f * k, 0.6f);
        DivuvoOfferUi.Font(_watchLabel, ch * 0.065f * k, 0.6f);
        DivuvoOfferUi.Font(_laterLabel, ch * 0.065f * k, 0.6f);
    }

    protected override void Animate(float age)
    {
        if (_keys.NoticeEnded(DivuvoOfferUi.Now))
        {
            _notice.Text = string.Empty;
        }

        if (_closingSince < 0f)
        {
            _group.Alpha = DivuvoOfferUi.Clamp01(age / FadeSeconds);
            return;
        }

        float gone = DivuvoOfferUi.Clamp01((DivuvoOfferUi.Now - _closingSince) / FadeSeconds);
        _group.Alpha = 1f - gone;
        if (gone >= 1f)
        {
            _closingSince = -1f;
            HideWindow();
        }
    }
}
