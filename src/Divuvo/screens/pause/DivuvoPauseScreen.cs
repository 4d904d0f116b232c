using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Screens.Pause;

/// <summary>The paused state on screen: a dimmed backdrop and the centred state card with its title, the ship's
/// name, a Resume key, a Restart key and a close cross. Built plain, then dressed once and moved in and out by its
/// <see cref="DivuvoPauseMotion"/>; laid out again only when the window size or the text scale changes.</summary>
public sealed class DivuvoPauseScreen : IDivuvoPauseShell, IDisposable
{
    public const int SortingOrder = 118;
    public static readonly Vector2 ReferenceResolution = new(2300f, 1037f);

    private readonly GameObject _root;
    private readonly Canvas _canvas;
    private readonly DivuvoPauseMotion _motion;
    private Vector2 _laidOutSize;
    private float _laidOutScale = -1f;
    private string _laidOutLanguage = string.Empty;
    private bool _disposed;

    public DivuvoPauseScreen(Transform parent)
    {
        RectTransform root = RectTransform.Create("Pause Screen");
        root.SetParent(parent, false);
        _root = root.GameObject;
        CanvasScaler scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        _canvas = _root.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
        _root.AddComponent<GraphicRaycaster>();

        RectTransform layer = RectTransform.Create("State Layer", root);
        layer.Stretch();
        StateLayer = layer.GameObject;
        MainRoot = root;
        var dim = layer.GameObject.AddComponent<Image>();
        dim.Color = new UiColor(0.02f, 0.04f, 0.08f, 0.45f);

        RectTransform panel = RectTransform.Create("State Panel", layer);
        StatePanel = panel;
        panel.GameObject.AddComponent<Image>();
        Image border = Plain("Panel Border", panel, UiColor.White.WithAlpha(0.2f));
        border.RectTransform.Stretch();
        StateTitle = Text("Title", panel);
        StateBody = Text("Body", panel);
        StatePrimary = Key("Primary", panel, "resume");
        StateSecondary = Key("Secondary", panel, "restart");
        StateClose = Key("Close", panel, null);
        StatePrimary.OnClick.AddListener(() => ResumePressed?.Invoke());
        StateClose.OnClick.AddListener(() => ResumePressed?.Invoke());
        StateSecondary.OnClick.AddListener(() => RestartPressed?.Invoke());
        Licenses = LinkKey("Licenses", panel);
        Licenses.OnClick.AddListener(() => LicensesPressed?.Invoke());

        DivuvoPauseSkin.Dress(this);
        _motion = StateLayer.GetComponent<DivuvoPauseMotion>()!;
        StateLayer.SetActive(false);
    }

    /// <summary>The player asked to go on (the main key or the close cross).</summary>
    public event Action? ResumePressed;

    /// <summary>The player asked to start the scene again.</summary>
    public event Action? RestartPressed;

    /// <summary>The player asked for the licences page (the small link at the card's right).</summary>
    public event Action? LicensesPressed;

    /// <summary>The link to the licences page.</summary>
    public Button Licenses { get; }

    public GameObject? StateLayer { get; }

    public RectTransform? StatePanel { get; }

    public TextLabel? StateTitle { get; }

    public TextLabel? StateBody { get; }

    public Button? StatePrimary { get; }

    public Button? StateSecondary { get; }

    public Button? StateClose { get; }

    public RectTransform? MainRoot { get; }

    public DivuvoPauseMotion Motion => _motion;

    /// <summary>Whether the panel should be showing (its motion may still be running).</summary>
    public bool Wanted => !_disposed && _motion.Wanted;

    /// <summary>Whether any of it is on screen, the hiding motion included.</summary>
    public bool OnScreen => !_disposed && StateLayer!.ActiveSelf;

    /// <summary>Eases the panel in or out; showing reads its texts (the body is the ship's name) in the language in
    /// force and lays it out for the window when something changed.</summary>
    public void Show(bool on, string? body)
    {
        if (_disposed || on == _motion.Wanted)
        {
            return;
        }

        if (on)
        {
            StateTitle!.Text = ReferenceUiText.T("pause");
            StateBody!.Text = body ?? string.Empty;
            SetKeyText(StatePrimary, "resume");
            SetKeyText(StateSecondary, "restart");
            SetKeyText(Licenses, "licenses");
            LayoutIfNeeded();
        }

        _motion.Show(on);
    }

    /// <summary>Once a frame while on screen: a new window size, text scale or language lays the card out again.</summary>
    public void LayoutIfNeeded()
    {
        if (_disposed)
        {
            return;
        }

        UiContext context = UiContext.For(_root.Scene);
        context.SyncWithApp();
        var size = new Vector2(context.ScreenWidth, context.ScreenHeight);
        float scale = ReferenceUiText.TextScale;
        string language = ReferenceUiText.LanguageCode;
        if (size == _laidOutSize && scale == _laidOutScale && string.Equals(language, _laidOutLanguage, StringComparison.Ordinal))
        {
            return;
        }

        _laidOutSize = size;
        _laidOutScale = scale;
        _laidOutLanguage = language;
        context.UpdateCanvases();
        // A squarer window is laid out like a tablet: a narrower card.
        bool tablet = size.Y > 0 && size.X / size.Y < 1.5f;
        DivuvoPauseSkin.Layout(this, tablet, error: false, scale);
        // The licences link shares the body's row, at the card's right.
        var link = (RectTransform)Licenses.Transform;
        UiRect card = StatePanel!.Rect;
        float w = card.Width > 1f ? card.Width : 800f, h = card.Width > 1f ? card.Height : 580f;
        link.AnchorMin = link.AnchorMax = link.Pivot = Vector2.Zero;
        link.SizeDelta = new Vector2(260f, 44f);
        link.AnchoredPosition = new Vector2(w - 44f - 260f, h - 160f);
        Licenses.GetComponentInChildren<TextLabel>(true)!.FontSize = 24f * MathF.Min(scale, 1.2f);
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

    private static void SetKeyText(Button? key, string textKey)
    {
        if (key?.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Text = ReferenceUiText.T(textKey);
        }
    }

    private static Button LinkKey(string name, RectTransform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = UiColor.Clear;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel label = Text("Label", rect);
        label.RectTransform.Stretch();
        label.Alignment = TextAlignment.Right;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Color = Hud.Skin.DivuvoHudSkin.Yellow;
        label.Text = ReferenceUiText.T("licenses");
        return button;
    }

    private static Image Plain(string name, RectTransform parent, UiColor colour)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Text(string name, RectTransform parent)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var text = rect.GameObject.AddComponent<TextLabel>();
        text.RaycastTarget = false;
        text.RichText = false;
        return text;
    }

    private static Button Key(string name, RectTransform parent, string? textKey)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var face = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Image outline = Plain("Reference Outline", rect, UiColor.White);
        outline.RectTransform.Stretch();
        RectTransform icon = RectTransform.Create("Icon", rect);
        icon.GameObject.AddComponent<Image>().RaycastTarget = false;
        if (textKey is not null)
        {
            TextLabel label = Text("Label", rect);
            label.Text = ReferenceUiText.T(textKey);
        }

        return button;
    }
}
