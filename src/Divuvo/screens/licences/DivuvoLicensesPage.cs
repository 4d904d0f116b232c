using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;

namespace Divuvo.Screens.Licences;

/// <summary>The licences page, a code-built window: over the window's dimmed backdrop a tall card with the page's
/// title, a close cross and the scrolling text of <see cref="DivuvoLicenses.PageText"/>. Opened over everything from
/// the settings or the pause card; Escape or the cross closes it. The card grows in over a fifth of a second.</summary>
public sealed class DivuvoLicensesPage : DivuvoOfferWindow, IDisposable
{
    public const float CardWidth = 1180f, CardHeight = 900f;
    public const float EntranceSeconds = 0.2f;

    private RectTransform _card = null!;
    private TextLabel _title = null!;
    private TextLabel _body = null!;
    private ScrollRect _scroll = null!;
    private string _composedLanguage = string.Empty;
    private bool _disposed;

    public Button Close { get; private set; } = null!;

    /// <summary>The page's text as shown now.</summary>
    public string Text => _body.Text;

    public ScrollRect Scroll => _scroll;

    public RectTransform Card => _card;

    /// <summary>Builds the hidden page under <paramref name="parent"/>, on the layer of the <paramref name="hud"/>.</summary>
    public static DivuvoLicensesPage Create(DivuvoHudView? hud, Transform? parent)
    {
        DivuvoLicensesPage page = Build<DivuvoLicensesPage>(hud, parent, "Licenses Page");
        page.BuildContent();
        return page;
    }

    private void BuildContent()
    {
        Image card = DivuvoOfferUi.Panel("Card", Root!, DivuvoOfferUi.Navy, DivuvoOfferUi.PanelEdge.WithAlpha(0.35f), raycast: true);
        _card = card.RectTransform;
        _card.AnchorMin = _card.AnchorMax = _card.Pivot = new Vector2(0.5f, 0.5f);

        _title = DivuvoOfferUi.Text("Title", _card, bold: true, UiColor.White, 52f, TextAlignment.Left);
        _title.UpperCase = true;
        Place(_title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(56f, -110f), new Vector2(-150f, -30f));

        Close = DivuvoOfferUi.Close("Close", _card, out RectTransform closeRect);
        DivuvoOfferUi.Bare(Close, UiColor.White);
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1f, 1f);
        closeRect.Pivot = new Vector2(0.5f, 0.5f);
        closeRect.AnchoredPosition = new Vector2(-70f, -70f);
        closeRect.SizeDelta = new Vector2(88f, 88f);
        Close.OnClick.AddListener(Dismiss);

        RectTransform viewport = DivuvoOfferUi.Rect("Viewport", _card);
        Place(viewport, Vector2.Zero, Vector2.One, new Vector2(56f, 48f), new Vector2(-56f, -130f));
        viewport.GameObject.AddComponent<RectMask>();
        Image catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = UiColor.Clear;
        _body = DivuvoOfferUi.Text("Content", viewport, bold: false, new UiColor(0.86f, 0.87f, 0.9f, 1f), 26f, TextAlignment.TopLeft);
        _body.EnableAutoSizing = false;
        _body.FontSize = 26f;
        _body.RichText = true;
        _body.EnableWordWrapping = true;
        _body.Overflow = TextOverflow.Overflow;
        RectTransform content = _body.RectTransform;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll = viewport.GameObject.AddComponent<ScrollRect>();
        _scroll.Viewport = viewport;
        _scroll.Content = content;
        _scroll.Horizontal = false;
        _scroll.ScrollSensitivity = 60f;
    }

    /// <summary>Opens the page at its top, composing the text again when the language changed.</summary>
    public void Show()
    {
        if (_disposed)
        {
            return;
        }

        string language = ReferenceUiText.LanguageCode;
        if (!string.Equals(language, _composedLanguage, StringComparison.Ordinal) || _body.Text.Length == 0)
        {
            _composedLanguage = language;
            _title.Text = ReferenceUiText.T("licenses");
            _body.Text = DivuvoLicenses.PageText();
        }

        ShowWindow();
        Animate(0f);
        _scroll.VerticalNormalizedPosition = 1f;
    }

    public void Hide()
    {
        if (!_disposed && IsOpen)
        {
            HideWindow();
        }
    }

    public override void Dismiss() => Hide();

    /// <summary>The card fits the window with a margin, never larger than its own size.</summary>
    protected override void Layout(Vector2 size) =>
        _card.SizeDelta = new Vector2(MathF.Min(CardWidth, size.X - 80f), MathF.Min(CardHeight, size.Y - 60f));

    /// <summary>The card grows from 96 % and the backdrop darkens over the entrance; once in, nothing is written.</summary>
    protected override void Animate(float age)
    {
        float t = DivuvoOfferUi.OutCubic(DivuvoOfferUi.Phase(age, 0f, EntranceSeconds));
        DivuvoOfferUi.Scale(_card, 0.96f + 0.04f * t);
        DivuvoOfferUi.Alpha(Backdrop, DivuvoOfferUi.Dim.A * t);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!GameObject.IsDestroyed)
        {
            GameObject.SetActive(false);
            GameObject.Transform.SetParent(null, false);
            EngineObject.Destroy(GameObject);
        }
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }
}
