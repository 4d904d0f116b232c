using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Fireworks;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Screens.Kit;
using Divuvo.UI;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Plane;

/// <summary>
/// A key of plane mode on the template HUD, built with the code-built screens' kit: a chunky pill (shadow, rim and
/// face) with its glyph over its caption, in the top row beside the screenshot key. The entry key ("PLANE") shows at sea in gold with a
/// shine running over its face and enters plane mode; the keys of plane mode are teal. Every frame it asks whether it
/// is wanted and reports a tap to the callback bound to it.
/// </summary>
public sealed class DivuvoPlaneHudButton : Behaviour
{
    /// <summary>The key's size in canvas units: a pill two thirds as high as the top row's keys.</summary>
    public static readonly Vector2 Size = new(86f, 70f);

    /// <summary>The glyph's side and the caption's type size, canvas units; the caption shrinks to 0.6 of it to fit.</summary>
    public const float IconSide = 28f, CaptionSize = 15f;

    /// <summary>Room kept clear on each side of the caption under a glyph, canvas units: where the caption's letters
    /// stand, the coin's face is this much narrower than the key on each side.</summary>
    public const float CaptionInset = 12f;

    /// <summary>The caption's box stands this far above the key's foot, canvas units, up where the coin is wider.</summary>
    public const float CaptionFoot = 11f;

    /// <summary>Room between two keys, canvas units.</summary>
    public const float Gap = 10f;

    /// <summary>Where the first key stands: from the top left of the gameplay root, in canvas units (beside the HUD's
    /// own top keys, level with the middle of the row).</summary>
    public static readonly Vector2 TopLeftOffset = new(DivuvoHudTemplateBuilder.TopRowKeys * (DivuvoHudTemplateBuilder.KeyWidth + 12f) + 15f,
        -15f - ((DivuvoHudTemplateBuilder.BarHeight * 0.7f) - Size.Y) / 2f);

    /// <summary>Free room under the top row for the pill's shadow, in canvas units.</summary>
    public const float ShadowRoom = 12f;

    /// <summary>Seconds of one pass of the entry key's shine, and the share of it the shine is moving.</summary>
    public const float ShinePeriod = 2.6f, ShineMoving = 0.45f;

    private readonly Action _clickListener;
    private Func<bool>? _wanted;
    private Action? _onTap;
    private Button? _button;
    private TextLabel? _label;
    private string _textKey = string.Empty;
    private string? _language;
    private Image? _icon;
    private RectTransform? _shine;

    public DivuvoPlaneHudButton() => _clickListener = HandleClick;

    public bool Shown => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The key shows, or comes at its next refresh: a key placed beside it takes its place from it at once,
    /// not a frame later.</summary>
    public bool Standing => Shown || (!IsDestroyed && _wanted is not null && _wanted());

    public Button? Button => _button;

    public string Caption => _label?.Text ?? string.Empty;

    /// <summary>The UI text the caption shows, upper-cased in the player's language.</summary>
    public string TextKey => _textKey;

    /// <summary>The glyph the key wears over its caption (none for a key without one).</summary>
    public UiSprite? Icon => _icon is { Enabled: true } icon ? icon.Sprite : null;

    /// <summary>The pill's face (the key's target graphic).</summary>
    public Image? Face { get; private set; }

    /// <summary>The shine's place across the face, 0 (left of it) to 1 (past it); -1 for a key without a shine.</summary>
    public float ShineAt { get; private set; } = -1f;

    /// <summary>Where the shine stands at <paramref name="now"/> seconds: it crosses the face in the first
    /// <see cref="ShineMoving"/> of each period and waits off the face for the rest.</summary>
    public static float ShinePlace(float now)
    {
        float phase = (now % ShinePeriod + ShinePeriod) % ShinePeriod / ShinePeriod;
        return phase >= ShineMoving ? 1f : phase / ShineMoving;
    }

    /// <summary>Builds the key on the HUD's gameplay root, captioned with the UI text of <paramref name="textKey"/>,
    /// hidden until a refresh finds it wanted; throws when the HUD has no main view to stand in. The entry key (<paramref name="invite"/>) is gold with a shine. The
    /// <paramref name="icon"/> stands over the caption (tinted <paramref name="tint"/>, white when not given); without one
    /// the caption fills the key.</summary>
    public static DivuvoPlaneHudButton Create(DivuvoHudView? hud, string name, string textKey, int place, bool invite = false, UiSprite? icon = null,
        UiColor? tint = null)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.MainView is not { IsDestroyed: false } main || main.GameObject.Transform.Parent is not RectTransform root)
        {
            throw new InvalidOperationException("HUD has no gameplay root to put the plane key into");
        }

        UiColor face = invite ? DivuvoOfferUi.Gold : DivuvoOfferUi.Teal;
        UiColor rim = invite ? DivuvoOfferUi.GoldEdge : DivuvoOfferUi.TealEdge;
        UiColor ink = invite ? DivuvoOfferUi.DarkLabel : UiColor.White;
        Button button = DivuvoOfferUi.Button(name, root, face, UiColor.Clear, ink, 19f, out TextLabel label, out Image touch);
        touch.RaycastTarget = true;
        RectTransform rect = (RectTransform)button.Transform;
        rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), TopLeftOffset + new Vector2(place * (Size.X + Gap), 0f), Size);
        rect.GameObject.SetActive(false);
        DivuvoPlaneHudButton view = rect.GameObject.AddComponent<DivuvoPlaneHudButton>();
        view.Face = DivuvoOfferUi.Chunky(button, touch, face, rim);
        view.FaceColour = face;
        button.Colors = DivuvoFireworksButton.Colours;
        if (invite)
        {
            RectTransform clip = DivuvoOfferUi.ShineClip(button);
            clip.SetSiblingIndex(3);
            Image sweep = DivuvoOfferUi.Image("Shine", clip, DivuvoOfferArt.Sweep, new UiColor(1f, 1f, 1f, 0.55f), sliced: false);
            view._shine = sweep.RectTransform;
            view.PlaceShine(0f);
        }

        Image glyph = DivuvoOfferUi.Image("Kit Icon", rect, null, tint ?? UiColor.White, sliced: false);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        DivuvoOfferUi.At(glyph.RectTransform, Size.X / 2f, Size.Y - 9f - (IconSide / 2f), IconSide, IconSide);
        label.Transform.SetAsLastSibling();
        DivuvoOfferUi.ChunkyLayout(button, Size.Y, ShadowRoom);
        view._button = button;
        view._label = label;
        view._icon = glyph;
        view.SetIcon(icon);
        view.SetTextKey(textKey);
        return view;
    }

    /// <summary>Binds whether the key is wanted and what a tap does.</summary>
    public void Bind(Func<bool> wanted, Action onTap)
    {
        _wanted = wanted;
        _onTap = onTap;
        _button!.OnClick.RemoveListener(_clickListener);
        _button.OnClick.AddListener(_clickListener);
    }

    /// <summary>The face's own colour, before any storm shade.</summary>
    public UiColor FaceColour { get; private set; }

    /// <summary>The storm colour the face is darkened toward.</summary>
    public static readonly UiColor StormFace = new(0.035f, 0.055f, 0.11f, 1f);

    /// <summary>Darkens the face by a storm's <paramref name="dark"/> (0 to 0.44) and lights it by a lightning
    /// <paramref name="flash"/> (0 to 1); both 0 give the face its own colour back.</summary>
    public void Shade(float dark, float flash)
    {
        if (Face is null || Face.IsDestroyed)
        {
            return;
        }

        UiColor c = ShadeColour(FaceColour, dark, flash);
        if (c != Face.Color)
        {
            Face.Color = c;
        }
    }

    /// <summary>A face colour under a storm's darkness and a flash: darker by up to 1.3 times the darkness toward the
    /// storm colour, then toward white by half the flash.</summary>
    public static UiColor ShadeColour(UiColor face, float dark, float flash)
    {
        float d = Math.Clamp(1.3f * dark, 0f, 1f), f = Math.Clamp(0.5f * flash, 0f, 1f);
        float r = face.R + ((StormFace.R - face.R) * d), g = face.G + ((StormFace.G - face.G) * d), b = face.B + ((StormFace.B - face.B) * d);
        return new UiColor(r + ((1f - r) * f), g + ((1f - g) * f), b + ((1f - b) * f), face.A);
    }

    /// <summary>Gives the key another glyph (none: the caption alone fills the key).</summary>
    public void SetIcon(UiSprite? sprite)
    {
        if (_icon is null || _label is null || _icon.IsDestroyed)
        {
            return;
        }

        bool on = sprite is not null && sprite.Texture.IsAlive;
        if (ReferenceEquals(_icon.Sprite, sprite) && _icon.Enabled == on && _icon.Sprite is not null)
        {
            return;
        }

        _icon.Sprite = on ? sprite : null;
        _icon.Enabled = on;
        RectTransform caption = _label.RectTransform;
        if (on)
        {
            // The caption sits under the glyph, shrinking to fit inside the coin: the face rounds off towards its
            // foot, so a long word (German FLUGZEUG) kept to the full width would run over the rim there. A caption
            // of two words too long for one line at the smallest size takes two lines (Malay KAPAL TERBANG).
            caption.AnchorMin = Vector2.Zero;
            caption.AnchorMax = new Vector2(1f, 0f);
            caption.Pivot = new Vector2(0.5f, 0f);
            caption.OffsetMin = new Vector2(CaptionInset, CaptionFoot);
            caption.OffsetMax = new Vector2(-CaptionInset, CaptionFoot + (CaptionSize * 1.5f));
            DivuvoOfferUi.Font(_label, CaptionSize, 0.6f);
            _label.EnableWordWrapping = true;
        }
        else
        {
            _label.EnableWordWrapping = false;
            DivuvoOfferUi.Stretch(caption, 10f, 6f);
        }
    }

    /// <summary>Relabels the key with the UI text of <paramref name="textKey"/>.</summary>
    public void SetTextKey(string textKey)
    {
        _textKey = textKey;
        _language = null;
        Relabel();
    }

    // The caption follows the player's language: looked at again whenever the language changed.
    private void Relabel()
    {
        string language = ReferenceUiText.LanguageCode;
        if (_label is null || string.Equals(language, _language, StringComparison.Ordinal))
        {
            return;
        }

        _language = language;
        string caption = ReferenceUiText.Upper(ReferenceUiText.T(_textKey)) ?? _textKey;
        if (!string.Equals(_label.Text, caption, StringComparison.Ordinal))
        {
            _label.Text = caption;
        }
    }

    /// <summary>Looks again at once whether the key is wanted.</summary>
    public void Refresh() => Evaluate();

    protected override void LateUpdate()
    {
        Evaluate();
        if (_shine is not null && Shown)
        {
            PlaceShine(ShinePlace(DivuvoOfferUi.Now));
        }
    }

    // The sweep is a third of the key wide and runs from just left of the face to just past it.
    private void PlaceShine(float at)
    {
        ShineAt = at;
        float width = Size.X / 3f;
        DivuvoOfferUi.At(_shine!, -width / 2f + at * (Size.X + width), Size.Y / 2f, width, Size.Y * 1.4f);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(_clickListener);

    private void Evaluate()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool wanted = _wanted is not null && _wanted();
        if (GameObject.ActiveSelf != wanted)
        {
            GameObject.SetActive(wanted);
        }

        if (wanted)
        {
            Relabel();
        }
    }

    private void HandleClick() => _onTap?.Invoke();
}
