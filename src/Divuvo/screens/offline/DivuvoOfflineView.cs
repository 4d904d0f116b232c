using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Runtime;
using Divuvo.Localisation;
using Divuvo.Screens.Pause;
using Divuvo.UI;

namespace Divuvo.Screens.Offline;

/// <summary>
/// The full-screen block of a game that needs the internet and has none: a dimmed backdrop that swallows every
/// touch, a dark card with a title and a short explanation, and a gold Try-again key. It sits above every other
/// canvas, the loading screen included, because the block can come at boot or while a ship loads behind it. The
/// host's offline block shows and hides it and runs the check its key asks for; the view only looks the part.
/// </summary>
public sealed class DivuvoOfflineView : IDivuvoOfflineScreen, IDisposable
{
    public const int SortingOrder = 32150;
    public const float CardWidth = 1000f, CardHeight = 480f;
    public const float ButtonWidth = 440f, ButtonHeight = 104f;
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public static readonly UiColor Dim = new(0.169f, 0.176f, 0.200f, 0.86f);
    public static readonly UiColor Navy = new(0.169f, 0.176f, 0.200f, 1f);
    public static readonly UiColor PanelEdge = new(0.80f, 0.87f, 0.93f, 1f);
    public static readonly UiColor Muted = new(0.72f, 0.80f, 0.88f, 1f);
    public static readonly UiColor Gold = new(1f, 0.77f, 0.17f, 1f);
    public static readonly UiColor GoldEdge = new(0.69f, 0.44f, 0.04f, 1f);
    public static readonly UiColor DarkLabel = new(0.16f, 0.09f, 0f, 1f);

    private GameObject? _root;
    private readonly TextLabel _title;
    private readonly TextLabel _body;
    private readonly TextLabel _retryLabel;
    private readonly Button _retry;
    private bool _checking;
    private float _lastTextScale = -1f;

    public DivuvoOfflineView(Transform parent)
    {
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        UiSprite panelFill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelFill);
        UiSprite panelOutline = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelOutline);
        UiSprite buttonFill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
        UiSprite buttonOutline = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
        FontAsset bold = catalog.GetFontAsset(bold: true), regular = catalog.GetFontAsset(bold: false);
        RectTransform root = RectTransform.Create("Offline Screen");
        root.SetParent(parent, false);
        _root = root.GameObject;
        CanvasScaler scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;
        _root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _root.AddComponent<GraphicRaycaster>();

        RectTransform dim = RectTransform.Create("Dim", root);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = Dim;

        RectTransform card = RectTransform.Create("Card", root);
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        card.AnchoredPosition = Vector2.Zero;
        Sliced(card.GameObject.AddComponent<Image>(), panelFill, Navy);
        RectTransform border = RectTransform.Create("Panel Border", card);
        border.Stretch();
        Image edge = border.GameObject.AddComponent<Image>();
        Sliced(edge, panelOutline, PanelEdge);
        edge.RaycastTarget = false;

        _title = Text("Title", card, new Vector2(0.06f, 0.66f), new Vector2(0.94f, 0.86f), UiColor.White, bold);
        _body = Text("Body", card, new Vector2(0.08f, 0.36f), new Vector2(0.92f, 0.64f), Muted, regular);
        _body.EnableWordWrapping = true;
        _body.MaxVisibleLines = 3;

        RectTransform retry = RectTransform.Create("Retry", card);
        retry.AnchorMin = retry.AnchorMax = retry.Pivot = new Vector2(0.5f, 0f);
        retry.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
        retry.AnchoredPosition = new Vector2(0f, 44f);
        Image face = retry.GameObject.AddComponent<Image>();
        Sliced(face, buttonFill, Gold);
        _retry = retry.GameObject.AddComponent<Button>();
        _retry.TargetGraphic = face;
        _retry.Colors = new ColorBlock(UiColor.White, UiColor.White, new UiColor(0.7f, 0.85f, 1f, 1f), UiColor.White,
            new UiColor(0.85f, 0.85f, 0.85f, 1f), ColorBlock.Default.ColorMultiplier, ColorBlock.Default.FadeDuration);
        RectTransform outline = RectTransform.Create("Outline", retry);
        outline.Stretch();
        Image ring = outline.GameObject.AddComponent<Image>();
        Sliced(ring, buttonOutline, GoldEdge);
        ring.RaycastTarget = false;
        _retryLabel = Text("Label", retry, new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.92f), DarkLabel, bold);
        _retry.OnClick.AddListener(OnRetry);
        retry.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(_retry, 48);

        ReferenceUiText.Changed += OnTextChanged;
        _root.SetActive(false);
    }

    /// <summary>Raised by a press of Try again while no check runs.</summary>
    public event Action? RetryPressed;

    public bool Visible => _root is { } root && root.ActiveSelf;

    /// <summary>A check asked for by Try again is running: the key waits and its label pulses.</summary>
    public bool Checking => _checking;

    public Button Retry => _retry;

    public TextLabel Title => _title;

    public TextLabel Body => _body;

    public TextLabel RetryLabel => _retryLabel;

    public void Show()
    {
        if (_root is null)
        {
            return;
        }

        // At boot the HUD, and with it the scene's event system, may not exist yet: the key must be pressable anyway.
        if (EventSystem.Current is null)
        {
            DivuvoHudResources.EnsureEventSystem(_root.Transform.Parent, DivuvoHudResources.ScreenEventSystemName);
        }

        _root.SetActive(true);
        SetChecking(false);
        Refresh();
    }

    public void Hide()
    {
        if (_root is null)
        {
            return;
        }

        _root.SetActive(false);
        SetChecking(false);
    }

    public void SetChecking(bool checking)
    {
        _checking = checking;
        if (_root is null)
        {
            return;
        }

        _retry.Interactable = !checking;
        if (!checking && _retryLabel.Color.A != 1f)
        {
            _retryLabel.Color = _retryLabel.Color.WithAlpha(1f);
        }
    }

    /// <summary>Once a frame while shown: the label pulses during a check; a new text scale or language lays the texts out again.</summary>
    public void Update()
    {
        if (!Visible)
        {
            return;
        }

        if (_checking)
        {
            double t = EngineApp.Current?.Time.RealtimeSinceStartup ?? 0;
            _retryLabel.Color = _retryLabel.Color.WithAlpha(LabelPulse(t));
        }

        if (!RoughlyEqual(ReferenceUiText.TextScale, _lastTextScale))
        {
            Refresh();
        }
    }

    /// <summary>The label's alpha during a check at unscaled time <paramref name="seconds"/>: between 0.45 and 1 at 0.9 cycles a second.</summary>
    public static float LabelPulse(double seconds) => 0.725f + 0.275f * MathF.Sin((float)(2.0 * Math.PI * 0.9 * seconds));

    /// <summary>The largest font sizes of the title, body and label at a text scale (the scale counts up to 1.2).</summary>
    public static (float Title, float Body, float Label) MaximumSizes(float textScale)
    {
        float s = MathF.Min(textScale, 1.2f);
        return (56f * s, 36f * s, 44f * s);
    }

    public void Dispose()
    {
        ReferenceUiText.Changed -= OnTextChanged;
        if (_root is null)
        {
            return;
        }

        _root.SetActive(false);
        _root.Transform.SetParent(null, false);
        EngineObject.Destroy(_root);
        _root = null;
    }

    private void OnRetry()
    {
        if (_checking)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        RetryPressed?.Invoke();
    }

    private void OnTextChanged() => _lastTextScale = -1f;

    private void Refresh()
    {
        _lastTextScale = ReferenceUiText.TextScale;
        _title.Text = ReferenceUiText.T("offline_title");
        _body.Text = ReferenceUiText.T("offline_text");
        _retryLabel.Text = ReferenceUiText.T("retry");
        (float title, float body, float label) = MaximumSizes(_lastTextScale);
        Size(_title, title);
        Size(_body, body);
        Size(_retryLabel, label);
    }

    private static void Size(TextLabel text, float maximum)
    {
        text.EnableAutoSizing = true;
        text.FontSizeMax = maximum;
        text.FontSizeMin = 0.5f * maximum;
        text.FontSize = maximum;
    }

    private static bool RoughlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    private static void Sliced(Image image, UiSprite sprite, UiColor colour)
    {
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = DivuvoPauseSkin.SliceMultiplier;
        image.Color = colour;
    }

    private static TextLabel Text(string name, RectTransform parent, Vector2 min, Vector2 max, UiColor colour, FontAsset font)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        var text = rect.GameObject.AddComponent<TextLabel>();
        text.RaycastTarget = false;
        text.RichText = false;
        text.Font = font;
        text.Color = colour;
        text.Alignment = TextAlignment.Center;
        text.EnableWordWrapping = false;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }
}
