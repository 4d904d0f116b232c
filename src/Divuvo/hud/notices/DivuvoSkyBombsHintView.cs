using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;

namespace Divuvo.Hud.Notices;

/// <summary>
/// The sky-bombs hint over the ship: a dotted lane with chevrons running along it and a fingertip that drags across
/// it (captioned with the swipe text), then the fingertip pressing one point with a ring spreading from it (captioned
/// with the tap text), twice over in 7.9 s. It decides nothing: the host says when it shows, where its three points
/// are on the screen (window pixels, y up) and when it goes. It takes no touch.
/// </summary>
public sealed class DivuvoSkyBombsHintView : Behaviour
{
    public const float RunSeconds = 7.9f;
    public const float FadeInSeconds = 0.25f;
    public const float FadeOutSeconds = 0.3f;
    public const int LaneDots = 16;
    public const int Chevrons = 4;

    /// <summary>Each round: the drag, then the press.</summary>
    internal const float RoundStart = 0.3f, RoundSeconds = 3.8f;

    private static readonly UiColor Plate = new(0.169f, 0.176f, 0.2f, 0.86f);

    private RectTransform? _layer, _hand, _ring, _lineCaption, _pressCaption;
    private readonly RectTransform[] _dots = new RectTransform[LaneDots];
    private readonly Image[] _chevronImages = new Image[Chevrons];
    private CanvasGroup? _group;
    private Image? _handImage, _ringImage;
    private CanvasGroup? _lineGroup, _pressGroup;
    private TextLabel? _lineLabel, _pressLabel;
    private UiSprite? _chevronRight, _chevronLeft;
    private Vector2 _from, _to, _press;
    private float _shownAt = -1f, _fadingSince = -1f, _scale = 1f, _lineWidth, _pressWidth;

    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>On screen, fading or not.</summary>
    public bool OnScreen => _layer is not null && _layer.GameObject.ActiveSelf;

    /// <summary>On screen and not fading out.</summary>
    public bool Shown => OnScreen && _fadingSince < 0f;

    /// <summary>It has shown for its whole run.</summary>
    public bool Finished => OnScreen && _shownAt >= 0f && Now - _shownAt >= RunSeconds;

    public string LineText => _lineLabel?.Text ?? string.Empty;

    public string PressText => _pressLabel?.Text ?? string.Empty;

    /// <summary>The lane's ends and the press point last given, window pixels.</summary>
    public (Vector2 From, Vector2 To, Vector2 Press) Points => (_from, _to, _press);

    /// <summary>Where the fingertip stands now, window pixels; whether it is on the lane (else at the press point).</summary>
    public Vector2 HandOnScreen { get; private set; }

    public bool HandOnLane { get; private set; }

    /// <summary>Builds the hint layer over the HUD's dynamic layer, hidden.</summary>
    public static DivuvoSkyBombsHintView Create(DivuvoHudView hud)
    {
        RectTransform root = hud?.DynamicRoot ?? throw new InvalidOperationException("the HUD has no dynamic layer");
        RectTransform layer = DivuvoHudUi.Stretch("Sky Bombs Hint", root);
        DivuvoSkyBombsHintView view = layer.GameObject.AddComponent<DivuvoSkyBombsHintView>();
        view._layer = layer;
        view._group = layer.GameObject.AddComponent<CanvasGroup>();
        view._group.BlocksRaycasts = false;
        view._group.Interactable = false;
        for (int i = 0; i < LaneDots; i++)
        {
            view._dots[i] = DivuvoHudUi.Rect("Lane Dot", layer);
            DivuvoHudUi.Picture(view._dots[i], DivuvoHudSkin.Capsule, new UiColor(1f, 1f, 1f, 0.5f));
        }

        view._chevronRight = DivuvoHudSkin.Gradient("Sky Hint Chevron Right", static (x, y) => Chevron(x, y));
        view._chevronLeft = DivuvoHudSkin.Gradient("Sky Hint Chevron Left", static (x, y) => Chevron(-x, y));
        for (int i = 0; i < Chevrons; i++)
        {
            view._chevronImages[i] = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Chevron", layer), view._chevronRight, DivuvoHudSkin.Yellow);
        }

        view._ring = DivuvoHudUi.Rect("Press Ring", layer);
        view._ringImage = DivuvoHudUi.Picture(view._ring, DivuvoHudSkin.CapsuleEdge, UiColor.White);
        view._hand = DivuvoHudUi.Rect("Fingertip", layer);
        view._handImage = DivuvoHudUi.Picture(view._hand, DivuvoHudSkin.Capsule, UiColor.White);
        view._lineCaption = Caption(layer, "Swipe Caption", out view._lineGroup, out view._lineLabel);
        view._pressCaption = Caption(layer, "Tap Caption", out view._pressGroup, out view._pressLabel);
        layer.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Fades the hint in from the start of its run with the two captions.</summary>
    public void Show(string lineText, string pressText)
    {
        if (_layer is null)
        {
            return;
        }

        _lineLabel!.Text = lineText;
        _pressLabel!.Text = pressText;
        _scale = MathF.Min(ReferenceUiText.TextScale, 1.3f);
        _lineWidth = CaptionWidth(_lineLabel, _scale);
        _pressWidth = CaptionWidth(_pressLabel, _scale);
        _shownAt = Now;
        _fadingSince = -1f;
        _group!.Alpha = 0f;
        _layer.GameObject.SetActive(true);
        Animate(0f);
    }

    /// <summary>The lane's ends and the press point on the screen (window pixels, y up).</summary>
    public void SetPoints(Vector2 from, Vector2 to, Vector2 press)
    {
        _from = from;
        _to = to;
        _press = press;
        if (OnScreen)
        {
            Animate(Now - _shownAt);
        }
    }

    /// <summary>Takes the hint away, at once or with its fade-out.</summary>
    public void Hide(bool atOnce)
    {
        if (!OnScreen)
        {
            return;
        }

        if (atOnce)
        {
            _layer!.GameObject.SetActive(false);
            _fadingSince = -1f;
            return;
        }

        if (_fadingSince < 0f)
        {
            _fadingSince = Now;
        }
    }

    protected override void LateUpdate()
    {
        if (!OnScreen || _group is null)
        {
            return;
        }

        float now = Now;
        float fade = 1f;
        if (_fadingSince >= 0f)
        {
            fade = 1f - (now - _fadingSince) / FadeOutSeconds;
            if (fade <= 0f)
            {
                _layer!.GameObject.SetActive(false);
                _fadingSince = -1f;
                return;
            }
        }

        _group.Alpha = MathF.Min(fade, Math.Clamp((now - _shownAt) / FadeInSeconds, 0f, 1f));
        Animate(now - _shownAt);
    }

    /// <summary>Where the fingertip is at a moment of the run: on the lane at its share (0 to 1) with its strength, or
    /// at the press point with the ring's spread (0 to 1, negative before the press).</summary>
    internal static (bool OnLane, float Along, float Strength, float Ring) Pose(float t)
    {
        float u = t - RoundStart;
        if (u < 0f)
        {
            return (true, 0f, Math.Clamp(t / RoundStart, 0f, 1f) * 0.5f, -1f);
        }

        u %= RoundSeconds;
        if (u < 0.3f)
        {
            return (true, 0f, 0.5f + u / 0.6f, -1f);
        }

        if (u < 1.9f)
        {
            float k = (u - 0.3f) / 1.6f;
            return (true, k * k * (3f - 2f * k), 1f, -1f);
        }

        if (u < 2.3f)
        {
            return (true, 1f, 1f - (u - 1.9f) / 0.4f, -1f);
        }

        if (u < 2.7f)
        {
            return (false, 0f, (u - 2.3f) / 0.4f, -1f);
        }

        if (u < 3.3f)
        {
            return (false, 0f, 1f, (u - 2.7f) / 0.6f);
        }

        return (false, 0f, 1f - (u - 3.3f) / 0.5f, -1f);
    }

    private void Animate(float t)
    {
        if (_layer is null)
        {
            return;
        }

        float scale = _scale;
        Vector2 from = Local(_from), to = Local(_to), press = Local(_press);
        float dot = 9f * scale;
        for (int i = 0; i < LaneDots; i++)
        {
            Place(_dots[i], Vector2.Lerp(from, to, i / (float)(LaneDots - 1)), new Vector2(dot, dot));
        }

        // The chevrons run along the lane, brightest in its middle.
        float chevron = 30f * scale;
        UiSprite? pointing = to.X >= from.X ? _chevronRight : _chevronLeft;
        for (int i = 0; i < Chevrons; i++)
        {
            float k = (i / (float)Chevrons + 0.45f * t) % 1f;
            Image image = _chevronImages[i];
            image.Sprite = pointing;
            image.Color = DivuvoHudSkin.Yellow.WithAlpha(MathF.Sin(MathF.PI * k));
            Place(image.RectTransform, Vector2.Lerp(from, to, k), new Vector2(chevron, chevron));
        }

        (bool onLane, float along, float strength, float ring) = Pose(t);
        Vector2 at = onLane ? Vector2.Lerp(from, to, along) : press;
        HandOnLane = onLane;
        HandOnScreen = onLane ? Vector2.Lerp(_from, _to, along) : _press;
        float hand = (ring >= 0f ? 34f - 6f * MathF.Sin(MathF.PI * ring) : 34f) * scale;
        _handImage!.Color = UiColor.White.WithAlpha(0.9f * Math.Clamp(strength, 0f, 1f));
        Place(_hand!, at, new Vector2(hand, hand));
        _ringImage!.Enabled = ring >= 0f;
        if (ring >= 0f)
        {
            float r = (40f + 110f * ring) * scale;
            _ringImage.Color = UiColor.White.WithAlpha(1f - ring);
            Place(_ring!, press, new Vector2(r, r));
        }

        _lineGroup!.Alpha = onLane ? 1f : 0.55f;
        _pressGroup!.Alpha = onLane ? 0.55f : 1f;
        PlaceCaption(_lineCaption!, _lineLabel!, 0.5f * (from + to) + new Vector2(0f, 46f * scale), _lineWidth, scale);
        PlaceCaption(_pressCaption!, _pressLabel!, press - new Vector2(0f, 62f * scale), _pressWidth, scale);
    }

    private Vector2 Local(Vector2 screen)
    {
        UiRect r = _layer!.Rect;
        return _layer.WorldToLocal(screen) - new Vector2(r.X, r.Y);
    }

    private static void Place(RectTransform rect, Vector2 centre, Vector2 size) =>
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);

    /// <summary>The caption plate's width for its text, measured once a show.</summary>
    private static float CaptionWidth(TextLabel label, float scale)
    {
        float h = 40f * scale;
        label.FontSize = 0.5f * h;
        label.FontSizeMax = 0.5f * h;
        return MathF.Min(560f * scale, MathF.Ceiling(label.GetPreferredValues(label.Text, 10000f, h).X) + 0.8f * h);
    }

    private static void PlaceCaption(RectTransform plate, TextLabel label, Vector2 centre, float w, float scale)
    {
        float h = 40f * scale;
        Place(plate, centre, new Vector2(w, h));
        label.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-0.6f * h, 0f));
    }

    private static RectTransform Caption(RectTransform layer, string name, out CanvasGroup group, out TextLabel label)
    {
        RectTransform plate = DivuvoHudUi.Rect(name, layer);
        group = plate.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        DivuvoHudUi.Panel(plate, Plate, corner: 14f, raycast: false);
        label = DivuvoHudUi.Label(DivuvoHudUi.Rect("Text", plate), string.Empty, 20f, UiColor.White);
        return plate;
    }

    /// <summary>A right-pointing chevron, x and y in −1..1.</summary>
    private static float Chevron(float x, float y)
    {
        float d = DivuvoHudSkin.ToSegment(new Vector2(x, y), new Vector2(-0.35f, 0.6f), new Vector2(0.3f, 0f));
        d = MathF.Min(d, DivuvoHudSkin.ToSegment(new Vector2(x, y), new Vector2(0.3f, 0f), new Vector2(-0.35f, -0.6f)));
        return Math.Clamp((0.16f - d) * 24f + 0.5f, 0f, 1f);
    }
}
