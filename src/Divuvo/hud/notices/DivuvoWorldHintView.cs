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
/// The plaque of a world hint: one line of text on the HUD's dark panel with a yellow rim, at the top middle below the
/// top keys, that fades in, stays its time and fades out by itself, with an amber ring pulsing round the HUD key the
/// hint talks about. It decides nothing: the host says what to show, for how long and at which key. A tap on the
/// plaque closes it and tells the host.
/// </summary>
public sealed class DivuvoWorldHintView : Behaviour, IPointerClickHandler
{
    public const float FadeInSeconds = 0.18f;
    public const float FadeOutSeconds = 0.25f;
    public const float PlateHeight = 64f;

    /// <summary>One beat of the ring: dim at the start, brightest every 1.1 s.</summary>
    public const float PulseSeconds = 1.1f;

    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 0.96f);
    public static readonly UiColor Rim = new(1f, 0.82f, 0.12f, 1f);
    public static readonly UiColor Amber = new(1f, 0.66f, 0.12f, 1f);

    private RectTransform? _layer, _plate;
    private CanvasGroup? _group;
    private Image? _rim, _fill, _ring;
    private RectTransform? _pulse;
    private Action? _tapped;
    private TextLabel? _label;
    private float _shownAt = -1f, _until = -1f, _fadingSince = -1f;

    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>On screen and not fading out.</summary>
    public bool Shown => OnScreen && _fadingSince < 0f;

    /// <summary>On screen, also while fading.</summary>
    public bool OnScreen => _plate is not null && _plate.GameObject.ActiveSelf;

    public string Text => _label?.Text ?? string.Empty;

    /// <summary>The plaque itself, which takes the tap.</summary>
    public RectTransform? Plaque => _plate;

    /// <summary>The ring shows round its key now.</summary>
    public bool PulseShown => _ring is not null && _ring.GameObject.ActiveSelf;

    /// <summary>The ring's image, for its place and colour.</summary>
    public Image? Ring => _ring;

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
        view._label = DivuvoHudUi.Label(DivuvoHudUi.Rect("Text", view._plate), string.Empty, 24f, UiColor.White, TextAlignment.Center);
        view._label.RichText = true;
        view._plate.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Shows the text for <paramref name="seconds"/> (after its fade in), with the ring round
    /// <paramref name="pulse"/> while that key shows.</summary>
    public void Show(string text, float seconds, RectTransform? pulse = null)
    {
        if (_plate is null || _label is null || _layer is null)
        {
            return;
        }
        _pulse = pulse;
        _label.Text = text;
        float scale = MathF.Min(ReferenceUiText.TextScale, 1.3f);
        float h = PlateHeight * scale;
        _label.FontSize = 0.4f * h;
        UiRect root = _layer.Rect;
        float most = MathF.Max(200f, root.Width * 0.62f);
        float w = MathF.Min(most, MathF.Ceiling(_label.GetPreferredValues(text, 10000f, h).X) + 0.8f * h);
        Box(_rim!.RectTransform, -2f, -2f, w + 4f, h + 4f);
        Box(_fill!.RectTransform, 0f, 0f, w, h);
        Box(_label.RectTransform, 0.4f * h, 0f, w - 0.8f * h, h);
        _rim.PixelsPerUnitMultiplier = 63f / (0.5f * h);
        _fill.PixelsPerUnitMultiplier = 63f / (0.5f * h - 2f);
        float top = 110f * scale;
        _plate.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(w, h));
        _shownAt = Now;
        _until = _shownAt + FadeInSeconds + MathF.Max(0f, seconds);
        _fadingSince = -1f;
        _group!.Alpha = 0f;
        _plate.GameObject.SetActive(true);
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
        PlaceRing();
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
            return;
        }
        _group.Alpha = Math.Clamp((now - _shownAt) / FadeInSeconds, 0f, 1f);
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

    private static void Box(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x + w / 2f, y + h / 2f), new Vector2(w, h));
}
