using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Localisation;
using Divuvo.Hud.Skin;

namespace Divuvo.Screens.Pause;

/// <summary>The main HUD's state layer: while the player pauses, a dimmed backdrop and the centred card with its title,
/// the ship's name, a continue key, an observe key (with no main HUD to observe from: a restart key), a close cross and
/// the quit and licences links; while the window is away, the same card saying so, with no keys; while a ship loads, a small card at the top with the loading texts and no keys; in the error state the error's
/// card with retry and choose-ship keys. Built plain, then dressed once and moved in and out by its
/// <see cref="DivuvoPauseMotion"/>; its texts are written when what it shows changes, and it is laid out again only
/// when that, the window size, the phone or tablet arrangement, the text scale or the language changes.</summary>
public sealed class DivuvoPauseScreen : IDivuvoPauseShell, IDisposable
{
    public const int SortingOrder = 118;
    public static readonly Vector2 ReferenceResolution = new(2300f, 1037f);

    private readonly GameObject _root;
    private readonly Canvas _canvas;
    private readonly DivuvoPauseMotion _motion;
    private readonly Image _dimmer;
    private Vector2 _laidOutSize;
    private float _laidOutScale = -1f;
    private string _laidOutLanguage = string.Empty;
    private bool _laidOutTablet;
    private DivuvoStateLayerMode _laidOutMode = DivuvoStateLayerMode.Hidden;
    private DivuvoStateLayerMode _mode = DivuvoStateLayerMode.Hidden;
    private string _textLanguage = string.Empty;
    private string? _body;
    private string? _errorBody;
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
        _dimmer = layer.GameObject.AddComponent<Image>();
        _dimmer.Color = new UiColor(0.02f, 0.04f, 0.08f, PausedDim);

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
        StatePrimary.OnClick.AddListener(() => PrimaryPressed?.Invoke(_mode));
        StateClose.OnClick.AddListener(() => ResumePressed?.Invoke());
        StateSecondary.OnClick.AddListener(() => SecondaryPressed?.Invoke(_mode));
        Licenses = LinkKey("Licenses", panel, "licenses", TextAlignment.Right, DivuvoHudSkin.Yellow);
        Licenses.OnClick.AddListener(() => LicensesPressed?.Invoke());
        Quit = LinkKey("Quit", panel, "quit", TextAlignment.Left, UiColor.White);
        Quit.OnClick.AddListener(() => QuitPressed?.Invoke());

        DivuvoPauseSkin.Dress(this);
        _motion = StateLayer.GetComponent<DivuvoPauseMotion>()!;
        StateLayer.SetActive(false);
    }

    /// <summary>How dark the backdrop is while the player pauses (nothing dims a loading or error card).</summary>
    public const float PausedDim = 0.45f;

    /// <summary>The licences link's width in card units.</summary>
    public const float LicensesLinkWidth = 260f;

    /// <summary>The quit link's width in card units, at the left of the licences link's row.</summary>
    public const float QuitLinkWidth = 220f;

    /// <summary>The close cross: the player asked to go on.</summary>
    public event Action? ResumePressed;

    /// <summary>The main key, with what the layer showed: go on, or retry after an error.</summary>
    public event Action<DivuvoStateLayerMode>? PrimaryPressed;

    /// <summary>The second key, with what the layer showed: observe (or restart), or choose another ship after an error.</summary>
    public event Action<DivuvoStateLayerMode>? SecondaryPressed;

    /// <summary>What the layer shows (or last showed while it eases out).</summary>
    public DivuvoStateLayerMode Mode => _mode;

    /// <summary>The backdrop's darkness now.</summary>
    public float DimAlpha => _dimmer.Color.A;

    /// <summary>The player asked for the licences page (the small link at the card's right).</summary>
    public event Action? LicensesPressed;

    /// <summary>The link to the licences page.</summary>
    public Button Licenses { get; }

    /// <summary>The player asked to leave the game (the small link at the card's left).</summary>
    public event Action? QuitPressed;

    /// <summary>The link that ends the game, the window's close in the card.</summary>
    public Button Quit { get; }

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

    /// <summary>Eases the paused card in or out (the restart key in place of observe); <paramref name="body"/> is the
    /// ship's name.</summary>
    public void Show(bool on, string? body) => Show(on ? DivuvoStateLayerMode.PausedRestart : DivuvoStateLayerMode.Hidden, body, tablet: false);

    /// <summary>Shows what the layer is to show, or eases it out for <see cref="DivuvoStateLayerMode.Hidden"/>. The texts
    /// are written when the mode, the ship's name, the error's words or the language changed; the card is laid out when
    /// needed.</summary>
    /// <summary>What the error card says went wrong, in the player's words; the scene that could not be loaded when
    /// none is given.</summary>
    public string? ErrorBody { get; set; }

    public void Show(DivuvoStateLayerMode mode, string? body, bool tablet)
    {
        if (_disposed)
        {
            return;
        }

        if (mode == DivuvoStateLayerMode.Hidden)
        {
            if (_motion.Wanted)
            {
                _motion.Show(false);
            }

            return;
        }

        string language = ReferenceUiText.LanguageCode;
        if (mode != _mode || !string.Equals(body, _body, StringComparison.Ordinal) || !string.Equals(language, _textLanguage, StringComparison.Ordinal)
            || (mode == DivuvoStateLayerMode.Error && !string.Equals(ErrorBody, _errorBody, StringComparison.Ordinal)))
        {
            _mode = mode;
            _body = body;
            _errorBody = ErrorBody;
            _textLanguage = language;
            WriteTexts(mode, body);
        }

        // Laid out first: the motion then starts the card small and grows it.
        LayoutIfNeeded(tablet);
        if (!_motion.Wanted)
        {
            _motion.Show(true);
        }
    }

    private void WriteTexts(DivuvoStateLayerMode mode, string? body)
    {
        // The away card offers no keys: the window takes no keys while it is away, and a press anywhere on it brings
        // play back.
        bool keys = mode is not (DivuvoStateLayerMode.Loading or DivuvoStateLayerMode.Away);
        bool paused = mode is DivuvoStateLayerMode.Paused or DivuvoStateLayerMode.PausedRestart;
        SetActive(StatePrimary, keys);
        SetActive(StateSecondary, keys);
        SetActive(StateClose, paused);
        SetActive(Licenses, paused);
        SetActive(Quit, paused);
        _dimmer.Color = _dimmer.Color.WithAlpha(paused || mode == DivuvoStateLayerMode.Away ? PausedDim : 0f);
        (string title, string text, string primary, string secondary) = mode switch
        {
            DivuvoStateLayerMode.Error => (ReferenceUiText.T("error_title"), ErrorBody ?? ReferenceUiText.T("error_body"), "retry", "choose_ship"),
            DivuvoStateLayerMode.Loading => (ReferenceUiText.T("loading_ship"), ReferenceUiText.T("loading_stage"), string.Empty, string.Empty),
            DivuvoStateLayerMode.Away => (ReferenceUiText.T("window_away"), ReferenceUiText.T("window_away_body"), string.Empty, string.Empty),
            DivuvoStateLayerMode.Paused => (ReferenceUiText.T("pause"), body ?? string.Empty, "continue", "observe"),
            _ => (ReferenceUiText.T("pause"), body ?? string.Empty, "resume", "restart"),
        };
        StateTitle!.Text = title;
        StateBody!.Text = text;
        if (keys)
        {
            SetKeyText(StatePrimary, primary);
            SetKeyText(StateSecondary, secondary);
        }

        SetKeyText(Licenses, "licenses");
        SetKeyText(Quit, "quit");
    }

    /// <summary>Once a frame while on screen: a new window size, arrangement, text scale or language lays the card
    /// out again.</summary>
    public void LayoutIfNeeded(bool tablet)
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
        if (size == _laidOutSize && scale == _laidOutScale && tablet == _laidOutTablet && _mode == _laidOutMode
            && string.Equals(language, _laidOutLanguage, StringComparison.Ordinal))
        {
            return;
        }

        _laidOutSize = size;
        _laidOutScale = scale;
        _laidOutLanguage = language;
        _laidOutTablet = tablet;
        _laidOutMode = _mode;
        context.UpdateCanvases();
        if (_mode == DivuvoStateLayerMode.Loading)
        {
            LayOutLoading(tablet, scale);
            return;
        }

        DivuvoPauseSkin.Layout(this, tablet, error: _mode == DivuvoStateLayerMode.Error, scale, keys: _mode != DivuvoStateLayerMode.Away);
        // The licences link has its own row under the body, at the card's right: beside the ship's name it covered
        // the name's end on a tablet's narrower card.
        var link = (RectTransform)Licenses.Transform;
        UiRect card = StatePanel!.Rect;
        float w = card.Width > 1f ? card.Width : 800f, h = card.Width > 1f ? card.Height : 580f;
        link.AnchorMin = link.AnchorMax = link.Pivot = Vector2.Zero;
        // The row holds the quit link at the left and the licences link at the right, each at most half of it.
        float half = MathF.Max(1f, (w - 88f - 12f) / 2f);
        float licencesWidth = MathF.Min(LicensesLinkWidth, half);
        link.SizeDelta = new Vector2(licencesWidth, 44f);
        link.AnchoredPosition = new Vector2(w - 44f - licencesWidth, h - 160f - 44f - 6f);
        Licenses.GetComponentInChildren<TextLabel>(true)!.FontSize = 24f * MathF.Min(scale, 1.2f);
        // The quit link shares that row at the card's left, clear of the keys below it.
        var quit = (RectTransform)Quit.Transform;
        quit.AnchorMin = quit.AnchorMax = quit.Pivot = Vector2.Zero;
        quit.SizeDelta = new Vector2(MathF.Min(QuitLinkWidth, half), 44f);
        quit.AnchoredPosition = new Vector2(44f, h - 160f - 44f - 6f);
        Quit.GetComponentInChildren<TextLabel>(true)!.FontSize = 24f * MathF.Min(scale, 1.2f);
    }

    /// <summary>The loading card: a band at the top of the screen, title over the stage, both centred.</summary>
    private void LayOutLoading(bool tablet, float scale)
    {
        float w = tablet ? 0.28f : 0.34f;
        Share(StatePanel!, 0.5f - (w / 2f), 0.84f, w, 0.13f);
        StatePanel!.LocalScale = Vector3.One;
        Share(StateTitle!.RectTransform, 0.06f, 0.47f, 0.88f, 0.45f);
        Share(StateBody!.RectTransform, 0.06f, 0.1f, 0.88f, 0.32f);
        foreach ((TextLabel label, float size) in (ReadOnlySpan<(TextLabel, float)>)[(StateTitle, 32f * scale), (StateBody, 24f * scale)])
        {
            label.Alignment = TextAlignment.Center;
            label.EnableWordWrapping = false;
            label.EnableAutoSizing = true;
            label.FontSizeMax = size;
            label.FontSize = size;
            label.FontSizeMin = 0.8f * size;
        }
    }

    /// <summary>A rectangle stretched over a share of its parent, (x, y) its lower left corner.</summary>
    private static void Share(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x + width, y + height);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void SetActive(Button? key, bool active)
    {
        if (key is not null && key.GameObject.ActiveSelf != active)
        {
            key.GameObject.SetActive(active);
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

    private static void SetKeyText(Button? key, string textKey)
    {
        if (key?.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Text = ReferenceUiText.T(textKey);
        }
    }

    private static Button LinkKey(string name, RectTransform parent, string textKey, TextAlignment alignment, UiColor colour)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = UiColor.Clear;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel label = Text("Label", rect);
        label.RectTransform.Stretch();
        label.Alignment = alignment;
        label.EnableWordWrapping = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Color = colour;
        label.Text = ReferenceUiText.T(textKey);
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
