using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Template;
using Divuvo.Localisation;

namespace Divuvo.Hud.Notices;

/// <summary>
/// The plaque of a world hint: one line of text on the HUD's dark panel with a yellow rim, at the top middle below the
/// top keys, that fades in, stays its time and fades out by itself. It decides nothing: the host says what to show
/// and for how long. It takes no touch.
/// </summary>
public sealed class DivuvoWorldHintView : Behaviour
{
    public const float FadeInSeconds = 0.18f;
    public const float FadeOutSeconds = 0.25f;
    public const float PlateHeight = 64f;

    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 0.96f);
    public static readonly UiColor Rim = new(1f, 0.82f, 0.12f, 1f);

    private RectTransform? _layer, _plate;
    private CanvasGroup? _group;
    private Image? _rim, _fill;
    private TextLabel? _label;
    private float _shownAt = -1f, _until = -1f, _fadingSince = -1f;

    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>On screen and not fading out.</summary>
    public bool Shown => OnScreen && _fadingSince < 0f;

    /// <summary>On screen, also while fading.</summary>
    public bool OnScreen => _plate is not null && _plate.GameObject.ActiveSelf;

    public string Text => _label?.Text ?? string.Empty;

    /// <summary>Builds the plaque over the HUD's dynamic layer; null when the HUD lacks it.</summary>
    public static DivuvoWorldHintView? Create(DivuvoHudView hud)
    {
        if (hud?.DynamicRoot is not { } root)
        {
            return null;
        }
        RectTransform layer = DivuvoHudUi.Stretch("World Hint Layer", root);
        DivuvoWorldHintView view = layer.GameObject.AddComponent<DivuvoWorldHintView>();
        view._layer = layer;
        view._plate = DivuvoHudUi.Rect("World Hint", layer);
        view._group = view._plate.GameObject.AddComponent<CanvasGroup>();
        view._group.BlocksRaycasts = false;
        view._group.Interactable = false;
        view._rim = DivuvoHudUi.Panel(DivuvoHudUi.Rect("Rim", view._plate), Rim, raycast: false);
        view._fill = DivuvoHudUi.Panel(DivuvoHudUi.Rect("Fill", view._plate), Fill, raycast: false);
        view._label = DivuvoHudUi.Label(DivuvoHudUi.Rect("Text", view._plate), string.Empty, 24f, UiColor.White, TextAlignment.Center);
        view._label.RichText = true;
        view._plate.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Shows the text for <paramref name="seconds"/> (after its fade in).</summary>
    public void Show(string text, float seconds)
    {
        if (_plate is null || _label is null || _layer is null)
        {
            return;
        }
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
                _fadingSince = -1f;
                return;
            }
            _group.Alpha = 1f - t;
            return;
        }
        _group.Alpha = Math.Clamp((now - _shownAt) / FadeInSeconds, 0f, 1f);
    }

    private static void Box(RectTransform rect, float x, float y, float w, float h) =>
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x + w / 2f, y + h / 2f), new Vector2(w, h));
}
