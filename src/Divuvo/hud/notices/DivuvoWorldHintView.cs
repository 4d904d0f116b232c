using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;

namespace Divuvo.Hud.Notices;

/// <summary>
/// The plaque of a world hint: up to two lines of text beside the world's icon on the HUD's dark panel with a yellow
/// rim, in the band of the top keys between those at the left and those at the right (below the band when it does
/// not fit there or the middle is taken), that fades in, stays its time and fades out by itself, with an amber ring
/// pulsing round the HUD key the hint talks about. It decides nothing: the host says what to show, for how long,
/// with which icon, at which key and which keys make the top band. A tap on the plaque closes it and tells the host.
/// </summary>
public sealed class DivuvoWorldHintView : Behaviour, IPointerClickHandler
{
    public const float FadeInSeconds = 0.18f;
    public const float FadeOutSeconds = 0.25f;

    /// <summary>Edge of the yellow rim round the dark fill, in canvas units.</summary>
    public const float RimWidth = 3f;

    /// <summary>One beat of the ring: dim at the start, brightest every 1.1 s.</summary>
    public const float PulseSeconds = 1.1f;

    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 0.96f);
    public static readonly UiColor Rim = new(1f, 0.82f, 0.12f, 1f);
    public static readonly UiColor Amber = new(1f, 0.66f, 0.12f, 1f);

    private static readonly RectTransform?[] s_none = [];

    private RectTransform? _layer, _plate;
    private CanvasGroup? _group;
    private Image? _rim, _fill, _ring;
    private RawImage? _icon;
    private RectTransform? _pulse;
    private Action? _tapped;
    private TextLabel? _label;
    private RectTransform?[] _topLeft = s_none, _topRight = s_none;
    private Func<bool>? _middleTaken;
    private Func<RectTransform?>? _underBand;
    private float _shownAt = -1f, _until = -1f, _fadingSince = -1f;
    // PERF: the plaque is laid out every frame it shows; the text is measured again only when it or its size changes.
    private float _measuredSize = -1f, _measuredWidth;
    private bool _wideForText;

    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>On screen and not fading out.</summary>
    public bool Shown => OnScreen && _fadingSince < 0f;

    /// <summary>On screen, also while fading.</summary>
    public bool OnScreen => _plate is not null && _plate.GameObject.ActiveSelf;

    public string Text => _label?.Text ?? string.Empty;

    /// <summary>The plaque itself, which takes the tap.</summary>
    public RectTransform? Plaque => _plate;

    /// <summary>The text on the plaque.</summary>
    public TextLabel? Label => _label;

    /// <summary>The icon beside the text (active only with a picture).</summary>
    public RawImage? Icon => _icon;

    /// <summary>The ring shows round its key now.</summary>
    public bool PulseShown => _ring is not null && _ring.GameObject.ActiveSelf;

    /// <summary>The ring's image, for its place and colour.</summary>
    public Image? Ring => _ring;

    /// <summary>The top band of the last placing, in fractions of the layer (y up), when one was measured.</summary>
    public (float Left, float Right, float Top, float Bottom)? Band { get; private set; }

    /// <summary>Builds the plaque over the HUD's dynamic layer, <paramref name="tapped"/> run when the player taps it;
    /// null when the HUD lacks the layer.</summary>
    public static DivuvoWorldHintView? Create(DivuvoHudView hud, Action? tapped = null)
    {
        if (hud?.DynamicRoot is not { } root)
        {
            return null;
        }
        RectTransform layer = DivuvoHudUi.Stretch("World Hint Layer", root);
        DivuvoWorldHintView view = layer.GameObject.AddComponent<DivuvoWorldHintView>();
        view._layer = layer;
        view._tapped = tapped;
        view._ring = DivuvoHudUi.Panel(DivuvoHudUi.Rect("World Hint Pulse", layer), Amber, raycast: false);
        view._ring.Sprite = DivuvoHudSkin.CapsuleEdge;
        view._ring.GameObject.SetActive(false);
        view._plate = DivuvoHudUi.Rect("World Hint", layer);
        view._group = view._plate.GameObject.AddComponent<CanvasGroup>();
        // The rim takes the touch, so a tap on the plaque closes it and never reaches the world under it.
        view._rim = DivuvoHudUi.Panel(DivuvoHudUi.Rect("Rim", view._plate), Rim, raycast: true);
        view._fill = DivuvoHudUi.Panel(DivuvoHudUi.Rect("Fill", view._plate), Fill, raycast: false);
        RectTransform icon = DivuvoHudUi.Rect("Icon", view._plate);
        view._icon = icon.GameObject.AddComponent<RawImage>();
        view._icon.RaycastTarget = false;
        view._icon.Enabled = false;
        view._label = DivuvoHudUi.Label(DivuvoHudUi.Rect("Text", view._plate), string.Empty, 24f, UiColor.White, TextAlignment.Left);
        view._label.Bold = true;
        view._label.RichText = true;
        view._label.EnableWordWrapping = true;
        view._label.Overflow = TextOverflow.Ellipsis;
        view._label.MaxVisibleLines = 2;
        view._plate.GameObject.SetActive(false);
        return view;
    }

    /// <summary>The keys of the top band: those at the left (the plaque keeps right of them), those at the right (it
    /// keeps left of them), and whether the top middle is taken now; an entry may be null where its key is missing.</summary>
    public void SetTopBand(RectTransform?[]? left, RectTransform?[]? right, Func<bool>? middleTaken)
    {
        _topLeft = left ?? s_none;
        _topRight = right ?? s_none;
        _middleTaken = middleTaken;
    }

    /// <summary>The line that stands under the top band while it has something to say (none: nothing there); a plaque
    /// that cannot sit in the band goes under that line rather than over it.</summary>
    public void SetUnderBand(Func<RectTransform?>? line) => _underBand = line;

    /// <summary>Shows the text with <paramref name="icon"/> (none: no icon) for <paramref name="seconds"/> (after its
    /// fade in), with the ring round <paramref name="pulse"/> while that key shows; <paramref name="iconUv"/> picks
    /// a part of the picture (the whole picture by default).</summary>
    public void Show(string text, UiTexture? icon, float seconds, RectTransform? pulse = null, UiRect? iconUv = null)
    {
        if (_plate is null || _label is null || _layer is null)
        {
            return;
        }
        _pulse = pulse;
        _label.Text = text;
        _measuredSize = -1f;
        _wideForText = false;
        _icon!.Texture = icon;
        _icon.UvRect = iconUv ?? new UiRect(0f, 0f, 1f, 1f);
        _icon.Enabled = icon is not null;
        _shownAt = Now;
        _until = _shownAt + MathF.Max(0f, seconds);
        _fadingSince = -1f;
        _group!.Alpha = 0f;
        _plate.GameObject.SetActive(true);
        PlacePlaque();
    }

    /// <summary>Keeps a shown plaque that much longer.</summary>
    public void Hold(float seconds)
    {
        if (Shown)
        {
            _until = MathF.Max(_until, Now) + MathF.Max(0f, seconds);
        }
    }

    /// <summary>Takes the plaque away, fading or at once.</summary>
    public void Hide(bool atOnce)
    {
        if (!OnScreen)
        {
            return;
        }
        if (atOnce)
        {
            _plate!.GameObject.SetActive(false);
            _ring?.GameObject.SetActive(false);
            _fadingSince = -1f;
            return;
        }
        if (_fadingSince < 0f)
        {
            _fadingSince = Now;
        }
    }

    /// <summary>The player tapped the plaque: while it is shown it fades out and the host hears of it.</summary>
    public void Tapped()
    {
        if (!Shown)
        {
            return;
        }
        Hide(atOnce: false);
        _tapped?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Tapped();
        }
    }

    /// <summary>The ring's alpha at <paramref name="sinceShown"/> seconds into a hint, on a plaque of
    /// <paramref name="plaqueAlpha"/>: 0.2 at the start of each beat, 0.9 at its middle.</summary>
    public static float PulseAlpha(float plaqueAlpha, float sinceShown) =>
        plaqueAlpha * (0.2f + 0.7f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * sinceShown / PulseSeconds - MathF.PI / 2f)));

    protected override void LateUpdate()
    {
        if (!OnScreen || _group is null)
        {
            if (_ring is { GameObject.ActiveSelf: true })
            {
                _ring.GameObject.SetActive(false);
            }
            return;
        }
        float now = Now;
        if (_fadingSince < 0f && now >= _until)
        {
            _fadingSince = now;
        }
        if (_fadingSince >= 0f)
        {
            float t = (now - _fadingSince) / FadeOutSeconds;
            if (t >= 1f)
            {
                _plate!.GameObject.SetActive(false);
                _ring?.GameObject.SetActive(false);
                _fadingSince = -1f;
                return;
            }
            _group.Alpha = 1f - t;
        }
        else
        {
            _group.Alpha = Math.Clamp((now - _shownAt) / FadeInSeconds, 0f, 1f);
        }
        PlacePlaque();
        PlaceRing();
    }

    /// <summary>
    /// The band the top keys make, in fractions of the layer with y up: right of every measurable left key, left of
    /// every right key, reaching from the lowest bottom to the highest top among them. False when no key was measured
    /// or the sides cross.
    /// </summary>
    public bool TryMeasureTopBand(out float left, out float right, out float top, out float bottom)
    {
        left = 0f;
        right = 1f;
        top = 0f;
        bottom = 1f;
        bool any = false;
        if (_layer is null)
        {
            return false;
        }
        foreach (RectTransform? key in _topLeft)
        {
            if (key is { GameObject.ActiveInHierarchy: true } && Shot.DivuvoShotView.TryMeasure(_layer, key, out UiRect r))
            {
                left = MathF.Max(left, r.X + r.Width);
                top = MathF.Max(top, r.Y + r.Height);
                bottom = MathF.Min(bottom, r.Y);
                any = true;
            }
        }
        foreach (RectTransform? key in _topRight)
        {
            if (key is { GameObject.ActiveInHierarchy: true } && Shot.DivuvoShotView.TryMeasure(_layer, key, out UiRect r))
            {
                right = MathF.Min(right, r.X);
                top = MathF.Max(top, r.Y + r.Height);
                bottom = MathF.Min(bottom, r.Y);
                any = true;
            }
        }
        return any && left < right && top > bottom;
    }

    // The plaque is as tall as 92 % of the top band and sits in it between the keys when it fits and the middle is
    // free, else just under it; its text takes one line when there is room and two otherwise, the plaque as wide as
    // the two lines need where even the smallest letters would not fit them in the band.
    private void PlacePlaque()
    {
        if (_plate is null || _label is null || _layer is null)
        {
            return;
        }
        UiRect root = _layer.Rect;
        float width = root.Width, height = root.Height;
        if (width <= 0f || height <= 0f)
        {
            return;
        }
        bool band = TryMeasureTopBand(out float left, out float right, out float top, out float bottom);
        Band = band ? (left, right, top, bottom) : null;
        float h = height * (band ? top - bottom : 0.1f) * 0.92f;
        float size = h * 0.34f * MathF.Min(ReferenceUiText.TextScale, 1.2f);
        _label.FontSize = size;
        _label.FontSizeMax = size;
        _label.FontSizeMin = 0.7f * size;
        float d = 0.16f * h, e = 1.4f * d;
        bool icon = _icon is { Enabled: true };
        float i = icon ? 0.64f * h : 0f;
        float f = icon ? i + 1.6f * d : e;
        float g = 4f * h;
        float room = band ? MathF.Max(g, width * (right - left) - 2f * d) : width * 0.5f;
        if (_measuredSize != size)
        {
            _measuredSize = size;
            _measuredWidth = MathF.Ceiling(_label.GetPreferredValues(_label.Text, 100000f, h).X);
        }
        float p = _measuredWidth;
        float oneLine = e + f + p, twoLines = e + f + 0.56f * p;
        float m = room >= oneLine ? MathF.Max(g, oneLine)
            : !_wideForText ? MathF.Max(g, MathF.Min(room, twoLines))
            : MathF.Max(g, MathF.Min(width - 2f * d, twoLines));
        float c = band ? (left + right) / 2f : 0.5f;
        float x = Math.Clamp(width * c - m / 2f, d, MathF.Max(d, width - m - d));
        bool middleTaken = _middleTaken?.Invoke() ?? false;
        bool inBand = band && width * (right - left) >= 2f * d + m && !middleTaken;
        float t = band ? (inBand ? height * top : height * bottom - d) : height - d;
        // Out of the band the plaque keeps clear of the line under it (the sky's event names), going on under it.
        if (!inBand && _underBand?.Invoke() is { GameObject.ActiveInHierarchy: true } line && Shot.DivuvoShotView.TryMeasure(_layer, line, out UiRect l)
            && x < width * (l.X + l.Width) && width * l.X < x + m && t - h < height * (l.Y + l.Height) && height * l.Y < t)
        {
            t = height * l.Y - d;
        }

        Box(_plate, x / width, (t - h) / height, m / width, h / height);
        Box(_rim!.RectTransform, 0f, 0f, 1f, 1f);
        _fill!.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * RimWidth, -2f * RimWidth));
        _rim.PixelsPerUnitMultiplier = 63f / MathF.Max(1f, 0.5f * h);
        _fill.PixelsPerUnitMultiplier = 63f / MathF.Max(1f, 0.5f * h - RimWidth);
        Box(_icon!.RectTransform, 0.8f * d / m, (h - i) / 2f / h, i / m, i / h);
        Box(_label.RectTransform, f / m, 0.1f, MathF.Max(0.1f, (m - f - 0.9f * d) / m), 0.8f);

        // A text the band's room cuts short even at its smallest letters has the plaque leave the band and take the
        // width under it.
        if (!_wideForText && room < oneLine)
        {
            _label.ForceMeshUpdate();
            if (_label.IsClipped)
            {
                _wideForText = true;
                PlacePlaque();
            }
        }
    }

    // The ring circles its key, grown by 6 % of the key's height on every side, while the key shows and the plaque
    // is not fading.
    private void PlaceRing()
    {
        if (_ring is null)
        {
            return;
        }
        UiRect key = default;
        bool show = _pulse is { GameObject.ActiveInHierarchy: true } && _fadingSince < 0f && _layer is not null
            && Shot.DivuvoShotView.TryMeasure(_layer, _pulse, out key);
        if (!show)
        {
            if (_ring.GameObject.ActiveSelf)
            {
                _ring.GameObject.SetActive(false);
            }
            return;
        }
        UiRect root = _layer!.Rect;
        float grow = root.Height * key.Height * 0.06f;
        float gx = grow / root.Width, gy = grow / root.Height;
        _ring.RectTransform.Place(new Vector2(key.X - gx, key.Y - gy), new Vector2(key.X + key.Width + gx, key.Y + key.Height + gy),
            new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        float alpha = _fadingSince >= 0f ? 0f : Math.Clamp((Now - _shownAt) / FadeInSeconds, 0f, 1f);
        _ring.Color = Amber.WithAlpha(PulseAlpha(alpha, Now - _shownAt));
        if (!_ring.GameObject.ActiveSelf)
        {
            _ring.GameObject.SetActive(true);
        }
    }

    /// <summary>Anchors <paramref name="rect"/> to the box (x, y)–(x + w, y + h) of its parent, in fractions, with no offsets.</summary>
    public static void Box(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(new Vector2(x, y), new Vector2(x + w, y + h), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
}
