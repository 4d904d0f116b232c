using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Screens.Licences;

/// <summary>The licences page: a dimmed backdrop and a tall card with the page's title, a close cross and the
/// scrolling text of <see cref="DivuvoLicenses.PageText"/>. Opened over everything from the settings or the pause
/// card; Escape or the cross closes it.</summary>
public sealed class DivuvoLicensesPage : IDisposable
{
    public const int SortingOrder = 31000;
    public static readonly Vector2 ReferenceResolution = new(1844f, 1037f);

    private readonly GameObject _root;
    private readonly TextLabel _title;
    private readonly TextLabel _body;
    private readonly ScrollRect _scroll;
    private string _composedLanguage = string.Empty;
    private bool _disposed;

    public DivuvoLicensesPage(Transform parent)
    {
        RectTransform root = RectTransform.Create("Licenses Page");
        root.SetParent(parent, false);
        _root = root.GameObject;
        CanvasScaler scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        _root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _root.AddComponent<GraphicRaycaster>();
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new UiColor(0.02f, 0.04f, 0.08f, 0.6f);

        RectTransform card = RectTransform.Create("Card", root);
        card.AnchorMin = new Vector2(0.5f, 0.5f);
        card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(1180f, 900f);
        var face = card.GameObject.AddComponent<Image>();
        face.Sprite = DivuvoHudSkin.Capsule;
        face.Type = ImageType.Sliced;
        face.PixelsPerUnitMultiplier = 1.6f;
        face.Color = DivuvoHudSkin.Charcoal;

        _title = Label("Title", card, 52f, UiColor.White);
        _title.UpperCase = true;
        Place(_title.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(56f, -110f), new Vector2(-150f, -30f));

        RectTransform closeRect = RectTransform.Create("Close", card);
        closeRect.AnchorMin = closeRect.AnchorMax = new Vector2(1f, 1f);
        closeRect.AnchoredPosition = new Vector2(-70f, -70f);
        closeRect.SizeDelta = new Vector2(88f, 88f);
        var closeFace = closeRect.GameObject.AddComponent<Image>();
        closeFace.Sprite = DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close);
        closeFace.PreserveAspect = true;
        Close = closeRect.GameObject.AddComponent<Button>();
        Close.TargetGraphic = closeFace;
        Close.OnClick.AddListener(Hide);

        RectTransform viewport = RectTransform.Create("Viewport", card);
        Place(viewport, Vector2.Zero, Vector2.One, new Vector2(56f, 48f), new Vector2(-56f, -130f));
        viewport.GameObject.AddComponent<RectMask>();
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = UiColor.Clear;
        RectTransform content = RectTransform.Create("Content", viewport);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        _body = content.GameObject.AddComponent<TextLabel>();
        _body.Font = FontAsset.LoadDefault();
        _body.FontSize = 26f;
        _body.Color = new UiColor(0.86f, 0.87f, 0.9f, 1f);
        _body.RichText = true;
        _body.EnableWordWrapping = true;
        _body.RaycastTarget = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll = viewport.GameObject.AddComponent<ScrollRect>();
        _scroll.Viewport = viewport;
        _scroll.Content = content;
        _scroll.Horizontal = false;
        _scroll.ScrollSensitivity = 60f;
        _root.SetActive(false);
    }

    public bool IsOpen => !_disposed && _root.ActiveSelf;

    public Button Close { get; }

    /// <summary>The page's text as shown now.</summary>
    public string Text => _body.Text;

    public ScrollRect Scroll => _scroll;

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

        _root.SetActive(true);
        _scroll.VerticalNormalizedPosition = 1f;
    }

    public void Hide()
    {
        if (!_disposed && _root.ActiveSelf)
        {
            _root.SetActive(false);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _root.SetActive(false);
        _root.Transform.SetParent(null, false);
        EngineObject.Destroy(_root);
    }

    private static TextLabel Label(string name, RectTransform parent, float size, UiColor colour)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var text = rect.GameObject.AddComponent<TextLabel>();
        FontAsset regular = FontAsset.LoadDefault();
        text.Font = regular.Bold ?? regular;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAlignment.Left;
        text.EnableWordWrapping = false;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }
}
