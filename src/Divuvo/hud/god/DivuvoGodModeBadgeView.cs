using Divuvo.Audio;
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;

namespace Divuvo.Hud.God;

/// <summary>
/// While a law is in force, a tab hangs from the top edge of the screen over the play with the law's name; a tap
/// opens the god-mode page. Right after a law is first chosen a hint bubble under the tab says what to try, for
/// <see cref="HintSeconds"/>. It slides in and out and asks the host every frame whether it may show.
/// </summary>
public sealed class DivuvoGodModeBadgeView : Behaviour
{
    public const float HintSeconds = 4f;
    public const float SlideIn = 0.33f, SlideOut = 0.24f;
    public static readonly UiColor Rim = DivuvoHudSkin.Yellow;
    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 1f);
    public static readonly UiColor HintFill = new(0.169f, 0.176f, 0.2f, 0.92f);

    /// <summary>Height of the coloured lip along the tab's bottom, and the share of the screen's height the tab's
    /// rectangle reaches above its top edge.</summary>
    public const float LipHeight = 4f, AboveScreen = 0.25f;

    private DivuvoGodModeHooks? _host;
    private DivuvoHudView? _hud;
    private RectTransform? _layer, _badge, _hint, _joinLeft, _joinRight;
    /// <summary>Height of the tab's visible part, root units.</summary>
    private float _visible = 64f;
    /// <summary>The top row's key the tab was last placed by, as shares of the root.</summary>
    private UiRect _lastTopRow;
    private TextLabel? _label, _hintLabel;
    private Image? _icon;
    private bool _textChanged;
    /// <summary>The text key of the hint on show, so a new language rewrites it.</summary>
    private string? _hintKey;
    private float _out;
    private string? _shownLaw;
    private float _hintUntil = -1f;
    private float _lastScale = -1f;

    public bool BadgeShown => _badge is not null && _badge.GameObject.ActiveInHierarchy;

    public bool HintShown => _hint is not null && _hint.GameObject.ActiveInHierarchy;

    public string LabelText => _label?.Text ?? string.Empty;

    public string HintText => _hintLabel?.Text ?? string.Empty;

    public Button? Tab { get; private set; }

    public static DivuvoGodModeBadgeView? Create(DivuvoGodModeHooks host, DivuvoHudView hud)
    {
        if (host is null || hud?.DynamicRoot is not { } root)
        {
            return null;
        }

        RectTransform layer = DivuvoHudUi.Stretch("God Mode Badge Layer", root);
        DivuvoGodModeBadgeView view = layer.GameObject.AddComponent<DivuvoGodModeBadgeView>();
        view._host = host;
        view._hud = hud;
        view._layer = layer;
        view.Build();
        return view;
    }

    private void Build()
    {
        _badge = DivuvoHudUi.Rect("God Mode Badge", _layer!);
        Image rim = DivuvoHudUi.Panel(_badge, Rim, 24f);
        Button tab = _badge.GameObject.AddComponent<Button>();
        tab.TargetGraphic = rim;
        tab.Colors = DivuvoHudUi.KeyColours;
        tab.OnClick.AddListener(HandlePress);
        Tab = tab;
        // The fill leaves the rim only as a lip along the bottom.
        RectTransform fill = DivuvoHudUi.Anchored("Fill", _badge, Vector2.Zero, Vector2.One, new Vector4(-1f, LipHeight, -1f, 0f));
        DivuvoHudUi.Panel(fill, Fill, 24f, raycast: false);
        _joinLeft = Join("Join Left", 1f);
        _joinRight = Join("Join Right", -1f);
        _icon = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", _badge), null, UiColor.White);
        _label = DivuvoHudUi.Label(DivuvoHudUi.Rect("Name", _badge), string.Empty, 26f, UiColor.White, TextAlignment.Left);
        _label.Bold = true;
        tab.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(tab, DivuvoTouchTarget.SmallestDp);
        _badge.GameObject.SetActive(false);

        _hint = DivuvoHudUi.Rect("God Mode Hint", _layer!);
        Image bubble = DivuvoHudUi.Panel(_hint, HintFill, 28f);
        Button hintButton = _hint.GameObject.AddComponent<Button>();
        hintButton.TargetGraphic = bubble;
        hintButton.OnClick.AddListener(HideHint);
        _hintLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Text", _hint, new Vector2(0.06f, 0.1f), new Vector2(0.94f, 0.9f)), string.Empty, 22f, UiColor.White);
        _hint.GameObject.SetActive(false);
    }

    /// <summary>An inner corner where the tab meets the top edge; the right one mirrored.</summary>
    private RectTransform Join(string name, float mirror)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, _badge!);
        rect.Pivot = Vector2.One;
        rect.LocalScale = new Vector3(mirror, 1f, 1f);
        Image image = DivuvoHudUi.Fill(rect, Fill, raycast: false);
        image.Sprite = DivuvoHudSkin.InnerCorner;
        return rect;
    }

    /// <summary>The law's mark on the tab.</summary>
    public Image? Icon => _icon;

    protected override void OnEnable() => ReferenceUiText.Changed += MarkTextChanged;

    protected override void OnDisable() => ReferenceUiText.Changed -= MarkTextChanged;

    private void MarkTextChanged() => _textChanged = true;

    private void HandlePress()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        HideHint();
        _host?.OpenPageFromBadge();
    }

    public void HideHint()
    {
        _hintUntil = -1f;
        _hint?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_host is null || _badge is null)
        {
            return;
        }

        bool allowed = _host.BadgeAllowed();
        string law = _host.Law();
        float dt = MathF.Min((float)(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0.0), 0.05f);
        float now = (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);
        if (!allowed)
        {
            _out = MathF.Max(0f, _out - dt / SlideOut);
            if (HintShown)
            {
                HideHint();
            }

            if (!_badge.GameObject.ActiveSelf)
            {
                return;
            }

            if (_out <= 0f)
            {
                _badge.GameObject.SetActive(false);
                return;
            }

            Slide(leaving: true);
            return;
        }

        if (!_badge.GameObject.ActiveSelf)
        {
            _badge.GameObject.SetActive(true);
            _out = 0f;
        }

        _out = MathF.Min(1f, _out + dt / SlideIn);
        float scale = MathF.Min(ReferenceUiText.TextScale, 1.2f);
        if (law != _shownLaw || _textChanged || MathF.Abs(scale - _lastScale) > 0.001f)
        {
            DivuvoGodCardCatalog.Card? card = DivuvoGodCardCatalog.Find(law);
            UiSprite? mark = card is null || card.Id == DivuvoGodCardCatalog.NoneId ? null : DivuvoGodModePageView.LoadIcon(card.Icon);
            if (_icon!.Sprite != mark)
            {
                _icon.Sprite = mark;
                _icon.Enabled = mark is not null;
            }

            _label!.Text = card is null ? string.Empty : ReferenceUiText.T(card.NameKey);
            if (_shownLaw is not null && _shownLaw != law)
            {
                _out = 0f;
            }

            _shownLaw = law;
            _lastScale = scale;
            _textChanged = false;
            if (HintShown && _hintKey is not null)
            {
                _hintLabel!.Text = ReferenceUiText.T(_hintKey);
            }

            _lastTopRow = default;
        }

        Place();
        Slide(leaving: false);
        if (!HintShown && _host.HintWaiting() && DivuvoGodCardCatalog.Find(_host.TakeHint()) is { HintKey: { Length: > 0 } key })
        {
            _hintKey = key;
            _hintLabel!.Text = ReferenceUiText.T(key);
            _hint!.GameObject.SetActive(true);
            _hintUntil = now + HintSeconds;
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.TutorialHint);
            _lastTopRow = default;
            Place();
        }

        if (HintShown && now >= _hintUntil)
        {
            HideHint();
        }
    }

    /// <summary>Lays the tab out from the top row's world key: the tab's bottom a fifth up that key, its content
    /// sized by the visible height, as wide as its name asks between 2.6 times that height and a third of the screen;
    /// the hint bubble under it. Runs again only when the key moved or the tab was dressed anew.</summary>
    private void Place()
    {
        if (_hud?.WorldButton?.Transform is not RectTransform key || !DivuvoShotView.TryMeasure(_layer, key, out UiRect row)
            || DivuvoShotView.Same(row, _lastTopRow))
        {
            return;
        }

        _lastTopRow = row;
        UiRect root = _layer!.Rect;
        float w0 = root.Width, h0 = root.Height;
        if (!(w0 > 0f) || !(h0 > 0f))
        {
            return;
        }

        float a = row.Y + 0.2f * row.Height;
        _visible = h0 * (1f - a);
        float s = MathF.Min(ReferenceUiText.TextScale, 1.2f);
        float c = _visible - LipHeight;
        SetFont(_label!, c * 0.4f * s, 0.6f);
        float tw = MathF.Ceiling(_label!.GetPreferredValues(_label.Text, w0, c).X);
        float pad = 0.34f * c, icon = 0.64f * c, textLeft = pad + icon + 0.6f * pad;
        float w = Math.Clamp(pad + textLeft + tw, 2.6f * c, MathF.Max(2.6f * c, 0.34f * w0));
        float room = w - (pad + textLeft);
        if (tw > 0f && room > 0f && room < 0.6f * tw)
        {
            _label.FontSizeMin = room * _label.FontSizeMax / tw * 0.95f;
        }

        float g = h0 * (1f + AboveScreen - a);
        Box(_badge!, (w0 - w) / 2f / w0, a, w / w0, 1f + AboveScreen - a);
        _badge!.Pivot = new Vector2(0.5f, _visible / g);
        float mid = (0.5f * c + LipHeight) / g;
        Box((RectTransform)_icon!.Transform, pad / w, mid - 0.5f * icon / g, icon / w, icon / g);
        Box(_label.RectTransform, textLeft / w, mid - 0.38f * c / g, 1f - pad / w - textLeft / w, 0.76f * c / g);
        float join = 0.2f * _visible;
        PlaceJoin(_joinLeft!, 0f, _visible / g, join, 3f);
        PlaceJoin(_joinRight!, 1f, _visible / g, join, -3f);
        if (HintShown)
        {
            float hh = h0 * row.Height * 0.8f;
            SetFont(_hintLabel!, hh * 0.4f * s, 0.6f);
            float hw = Math.Clamp(1.4f * hh + MathF.Ceiling(_hintLabel!.GetPreferredValues(_hintLabel.Text, w0, hh).X), 3f * hh, MathF.Max(3f * hh, 0.6f * w0));
            Box(_hint!, (w0 - hw) / 2f / w0, a - (0.18f * h0 * row.Height + hh) / h0, hw / w0, hh / h0);
        }
    }

    /// <summary>A rectangle by normalised anchors: from (x, y), w wide and h high, with no offsets.</summary>
    private static void Box(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x + w, y + h);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void PlaceJoin(RectTransform join, float x, float y, float size, float shift)
    {
        join.AnchorMin = join.AnchorMax = new Vector2(x, y);
        join.SizeDelta = new Vector2(size, size);
        join.AnchoredPosition = new Vector2(shift, 0f);
    }

    private static void SetFont(TextLabel label, float size, float share)
    {
        label.EnableAutoSizing = true;
        label.FontSizeMax = size;
        label.FontSize = size;
        label.FontSizeMin = size * share;
    }

    /// <summary>Coming in: cubic ease-out; leaving: quadratic. The tab rises out of sight above its place as it goes.</summary>
    private void Slide(bool leaving)
    {
        float eased = leaving ? _out * _out : 1f - MathF.Pow(1f - _out, 3f);
        _badge!.AnchoredPosition = new Vector2(0f, (1f - eased) * (_visible + 8f));
    }
}
