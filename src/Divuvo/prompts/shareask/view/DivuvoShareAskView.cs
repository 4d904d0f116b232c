/*
 * Builds and runs the card through which the player answers the share ask with Send or Later.
 * Create constructs the window and its widgets once; the owner then passes its two actions to Bind
 * and shows the card with OpenPlain. A press only invokes the bound action: neither key hides the
 * card, so hiding it is left to a call of Close. One busy flag, set through SetBusy, shuts out
 * both keys and Escape, and the time of opening holds off early clicks. Layout sizes the card, its
 * fonts and its texts from the size it is given.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;

namespace Divuvo.Prompts.ShareAsk;

/// <summary>
/// The plain share ask: a card near the bottom of the screen with the game's wordmark, a greeting, two lines (the end
/// of the second emphasised) and the keys Later and Send. It reports the two presses to the host's flow and shows a
/// busy state while a share is under way, in which no key and no Escape answer it. Its keys are ignored for half a
/// second after it opens, so a press meant for the game cannot answer it.
/// </summary>
public sealed class DivuvoShareAskView : DivuvoOfferWindow
{
    public const float TapGuardSeconds = 0.5f;
    public const float CardWidthLimit = 0.88f, PlainCardAspect = 1.8153846f, PlainCardHeightOfScreen = 0.6f, PlainCardBottomOfScreen = 0.17f;
    /// <summary>
    /// Fractions of the card. The keys mirror each other about its middle: the left one spans 0.161
    /// to 0.483, the right one 0.517 to 0.839, which leaves 0.161 on either side and a gap of
    /// 0.034.
    /// </summary>
    public const float PlainLeftButtonX = 0.161f, PlainRightButtonX = 0.517f, PlainButtonY = 0.075f, PlainButtonWidth = 0.322f, PlainButtonHeight = 0.16f;
    public const string WordmarkResource = "Brand/oskavi_wordmark";

    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.2f, 1f);
    public static readonly UiColor Dim = new(0.016f, 0.04f, 0.086f, 0.59f);
    public static readonly UiColor Muted = new(0.67f, 0.71f, 0.78f, 1f);
    public static readonly UiColor LaterFill = new(0.078f, 0.11f, 0.173f, 1f);
    public static readonly UiColor LaterOutline = new(0.376f, 0.431f, 0.533f, 1f);
    public static readonly UiColor PanelEdge = new(0.8f, 0.87f, 0.93f, 1f);
    public static readonly UiColor SendEdge = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor KeyDisabled = new(0.6f, 0.64f, 0.7f, 0.8f);
    public const int CanvasSortingOrder = 120;
    public const float BackdropOverscan = 400f;

    /// <summary>
    /// The ASCII, Arabic, ideographic and full-width commas, so that PlainAsk can split translated
    /// lines as well as English ones.
    /// </summary>
    private static readonly char[] Commas = { ',', '\u060C', '\u3001', '\uFF0C' };

    private RectTransform _card = null!;
    private Image _mark = null!;
    private TextLabel _title = null!, _text = null!, _laterLabel = null!, _sendLabel = null!;
    private Button _later = null!, _send = null!;
    private Action? _onSend, _onLater;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the tap guard counts as over until
    /// OpenPlain stamps a real time.
    /// </summary>
    private float _shownAt = float.NegativeInfinity;
    private bool _busy;

    public Button LaterButton => _later;

    public Button SendButton => _send;

    public TextLabel TextLabel => _text;

    public RectTransform Card => _card;

    public bool Busy => _busy;

    protected override int SortingOrder => CanvasSortingOrder;

    public bool AcceptsButtonTaps => DivuvoOfferUi.Now - _shownAt >= TapGuardSeconds;

    /// <summary>Builds the window hidden, inside the HUD's popup host and sorted above every HUD layer; without a
    /// wordmark the card goes without it.</summary>
    public static DivuvoShareAskView Create(DivuvoHudView hud, UiSprite? wordmark)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // Fails before anything is built when the HUD has no popup host, so there is nothing to
        // clean up on this path.
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for the share window");
        DivuvoShareAskView view = Build<DivuvoShareAskView>(hud, host, "Share Ask Window", nested: true);
        try
        {
            view.BuildContent(wordmark);
        }
        catch
        {
            // A half-built window does not stay in the HUD.
            Divuvo.Engine.Scene.EngineObject.Destroy(view.GameObject);
            throw;
        }

        return view;
    }

    private void BuildContent(UiSprite? wordmark)
    {
        Backdrop!.Color = Dim;
        DivuvoOfferUi.Stretch(Backdrop.RectTransform, -BackdropOverscan, -BackdropOverscan);
        Image card = DivuvoOfferUi.Panel("Plain Card", Root!, Navy, PanelEdge, raycast: true);
        _card = card.RectTransform;
        _mark = DivuvoOfferUi.Image("Wordmark", _card, wordmark, UiColor.White, sliced: false);
        _mark.PreserveAspect = true;
        // Only the image is switched off. The other elements have fixed places, so the card keeps
        // its arrangement with an empty strip at the top.
        _mark.Enabled = wordmark is not null;
        if (wordmark is null)
        {
            Log.Warning("DIVUVO_MVP_SHARE_ASK_WORDMARK_MISSING " + WordmarkResource);
        }

        _title = DivuvoOfferUi.Text("Title", _card, bold: true, UiColor.White, 48f, TextAlignment.Center);
        _text = DivuvoOfferUi.Text("Text", _card, bold: false, Muted, 26f, TextAlignment.Center);
        _text.EnableWordWrapping = true;
        _text.MaxVisibleLines = 4;
        // Needed for the colour and bold tags that Emphasised puts into the ask.
        _text.RichText = true;
        _text.ParagraphSpacing = 36f;
        _later = DivuvoOfferUi.LabelButton("Later", _card, LaterFill, LaterOutline, Muted, KeyDisabled, out _laterLabel, out _);
        _send = DivuvoOfferUi.LabelButton("Send", _card, DivuvoShotView.SendFill, SendEdge, UiColor.White, KeyDisabled, out _sendLabel, out _);
        _later.OnClick.AddListener(() =>
        {
            // The guard is checked here and not in HandleLater, because Dismiss shares that method
            // and Escape must work at once. The busy check is in HandleLater, which covers both
            // routes.
            if (AcceptsButtonTaps)
            {
                HandleLater();
            }
        });
        _send.OnClick.AddListener(() =>
        {
            if (AcceptsButtonTaps && !_busy)
            {
                _onSend?.Invoke();
            }
        });
        DivuvoDockCard.Place(_mark.RectTransform, 0.3775f, 0.845f, 0.245f, 0.09f);
        DivuvoDockCard.Place(_title.RectTransform, 0.06f, 0.66f, 0.88f, 0.14f);
        DivuvoDockCard.Place(_text.RectTransform, 0.05f, 0.4f, 0.9f, 0.27f);
        DivuvoDockCard.Place((RectTransform)_later.Transform, PlainLeftButtonX, PlainButtonY, PlainButtonWidth, PlainButtonHeight);
        DivuvoDockCard.Place((RectTransform)_send.Transform, PlainRightButtonX, PlainButtonY, PlainButtonWidth, PlainButtonHeight);
    }

    /// <summary>
    /// Replaces both actions, which stay bound across closing and reopening. Until this is called,
    /// Send does nothing and Later only sounds its cue.
    /// </summary>
    public void Bind(Action onSend, Action onLater)
    {
        _onSend = onSend;
        _onLater = onLater;
    }

    public void OpenPlain()
    {
        // Stamped on each call, so calling this while the card is already open starts the half
        // second again.
        _shownAt = DivuvoOfferUi.Now;
        // Moves the window behind no sibling under its parent, and leaves the order alone when it
        // is already last.
        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            Transform.SetAsLastSibling();
        }

        // Clears a busy state left from an earlier share; otherwise the card would open with dead
        // keys and ignore Escape.
        SetBusy(false);
        RefreshTexts();
        ShowWindow();
    }

    public void Close()
    {
        if (IsOpen)
        {
            HideWindow();
        }
    }

    /// <summary>Escape acts as Later at once, unless a share is under way.</summary>
    public override void Dismiss()
    {
        if (IsOpen && !_busy)
        {
            HandleLater();
        }
    }

    public void SetBusy(bool busy)
    {
        // The flag is needed besides the disabled buttons because Escape reaches Dismiss without
        // passing through either of them.
        _busy = busy;
        _later.Interactable = !busy;
        _send.Interactable = !busy;
    }

    private void HandleLater()
    {
        if (_busy)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        _onLater?.Invoke();
    }

    private void RefreshTexts()
    {
        _title.Text = ReferenceUiText.T("share_plain_title");
        // The break keeps the ask on a line of its own, and only that line goes through PlainAsk.
        _text.Text = ReferenceUiText.T("share_plain_text") + "\n" + PlainAsk(ReferenceUiText.T("share_plain_ask"));
        _laterLabel.Text = ReferenceUiText.T("rate_us_later");
        _sendLabel.Text = ReferenceUiText.T("screenshot_send");
    }

    /// <summary>The ask's line with its end emphasised: what follows its one comma, or the whole line when it has none,
    /// two or more, or nothing after its comma.</summary>
    public static string PlainAsk(string line)
    {
        if (string.IsNullOrEmpty(line))
        {
            return string.Empty;
        }

        int first = line.IndexOfAny(Commas);
        // A second comma makes the split ambiguous, so "A, b, c" is emphasised whole. When the
        // only comma ends the line, the search starts at the line's length, which is allowed and
        // finds nothing.
        if (first < 0 || line.IndexOfAny(Commas, first + 1) >= 0)
        {
            return Emphasised(line);
        }

        string tail = line[(first + 1)..].TrimStart();
        // Cutting by the tail's length leaves the comma and the spaces after it outside the tags.
        // "Hi, send it" has 11 characters and a tail of 7, so the first 4, "Hi, ", stay plain.
        return tail.Length == 0 ? Emphasised(line) : line[..(line.Length - tail.Length)] + Emphasised(tail);
    }

    private static string Emphasised(string text) => "<color=#FFFFFF><b>" + text + "</b></color>";

    protected override void Layout(Vector2 size)
    {
        float w = size.X, h = size.Y;
        // Texts are read again on each layout, so a changed language shows without reopening the
        // card.
        RefreshTexts();
        // Height leads unless the card would grow too wide; both branches keep the aspect. A 1920
        // by 1080 area gives about 1176 by 648, under the width limit of 1689.6. At 1080 by 1920
        // the width would be about 2091, so it is cut to 950.4 and the height becomes about 523.5.
        Vector2 card = h * PlainCardHeightOfScreen * PlainCardAspect > w * CardWidthLimit
            ? new Vector2(w * CardWidthLimit, w * CardWidthLimit / PlainCardAspect)
            : new Vector2(h * PlainCardHeightOfScreen * PlainCardAspect, h * PlainCardHeightOfScreen);
        // Anchors and pivot share the bottom centre, so SizeDelta is the card's real size and the
        // position below is the height of its lower edge.
        _card.AnchorMin = _card.AnchorMax = _card.Pivot = new Vector2(0.5f, 0f);
        _card.SizeDelta = card;
        _card.AnchoredPosition = new Vector2(0f, h * PlainCardBottomOfScreen);
        // The card does not grow with the text scale, so the scale is capped at 1.2. On a card 648
        // high the title gets about 71 at scale 1 and at most about 86.
        float k = MathF.Min(ReferenceUiText.TextScale, 1.2f), ch = card.Y;
        DivuvoOfferUi.Font(_title, ch * 0.11f * k, 0.55f);
        DivuvoOfferUi.Font(_text, ch * 0.054f * k, 0.6f);
        DivuvoOfferUi.Font(_laterLabel, ch * 0.071f * k, 0.6f);
        DivuvoOfferUi.Font(_sendLabel, ch * 0.071f * k, 0.6f);
    }

    protected override void Animate(float age)
    {
    }
}
