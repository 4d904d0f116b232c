using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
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
    public const float TabHeight = 64f;
    public static readonly UiColor Rim = DivuvoHudSkin.Yellow;
    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 1f);
    public static readonly UiColor HintFill = new(0.169f, 0.176f, 0.2f, 0.92f);

    private DivuvoGodModeHooks? _host;
    private RectTransform? _layer, _badge, _hint;
    private TextLabel? _label, _hintLabel;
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
        view._layer = layer;
        view.Build();
        return view;
    }

    private void Build()
    {
        _badge = DivuvoHudUi.Fixed("God Mode Badge", _layer!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(320f, TabHeight + 24f));
        Image rim = DivuvoHudUi.Panel(_badge, Rim, 24f);
        Button tab = _badge.GameObject.AddComponent<Button>();
        tab.TargetGraphic = rim;
        tab.Colors = DivuvoHudUi.KeyColours;
        tab.OnClick.AddListener(HandlePress);
        Tab = tab;
        RectTransform fill = DivuvoHudUi.Anchored("Fill", _badge, Vector2.Zero, Vector2.One, new Vector4(-1f, 4f, -1f, 0f));
        DivuvoHudUi.Panel(fill, Fill, 24f, raycast: false);
        RectTransform icon = DivuvoHudUi.Fixed("Icon", _badge, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(16f, 10f), new Vector2(44f, 44f));
        DivuvoHudUi.Picture(icon, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Trident), Rim);
        _label = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", _badge, Vector2.Zero, new Vector2(1f, 0f), new Vector4(70f, 8f, 16f, -(TabHeight - 4f))), string.Empty, 26f, UiColor.White, TextAlignment.Left);
        _label.Bold = true;
        _badge.GameObject.SetActive(false);

        _hint = DivuvoHudUi.Fixed("God Mode Hint", _layer!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(TabHeight + 24f)), new Vector2(560f, 56f));
        Image bubble = DivuvoHudUi.Panel(_hint, HintFill, 28f);
        Button hintButton = _hint.GameObject.AddComponent<Button>();
        hintButton.TargetGraphic = bubble;
        hintButton.OnClick.AddListener(HideHint);
        _hintLabel = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Text", _hint, new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f)), string.Empty, 22f, UiColor.White);
        _hint.GameObject.SetActive(false);
    }

    private void HandlePress()
    {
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
        if (law != _shownLaw || MathF.Abs(scale - _lastScale) > 0.001f)
        {
            DivuvoGodCardCatalog.Card? card = DivuvoGodCardCatalog.Find(law);
            _label!.Text = card is null ? string.Empty : ReferenceUiText.T(card.NameKey);
            _label.FontSize = 26f * scale;
            float width = MathF.Ceiling(_label.GetPreferredValues(_label.Text, 2000f, TabHeight).X);
            _badge.SizeDelta = new Vector2(Math.Clamp(width + 70f + 24f, 2.6f * TabHeight, 900f), TabHeight + 24f);
            if (_shownLaw is not null && _shownLaw != law)
            {
                _out = 0f;
            }

            _shownLaw = law;
            _lastScale = scale;
        }

        Slide(leaving: false);
        if (!HintShown && _host.HintWaiting() && DivuvoGodCardCatalog.Find(_host.TakeHint()) is { HintKey: { Length: > 0 } key })
        {
            _hintLabel!.Text = ReferenceUiText.T(key);
            float width = MathF.Ceiling(_hintLabel.GetPreferredValues(_hintLabel.Text, 2000f, 56f).X);
            _hint!.SizeDelta = new Vector2(Math.Clamp(width + 60f, 200f, 1100f), 56f);
            _hint.GameObject.SetActive(true);
            _hintUntil = now + HintSeconds;
        }

        if (HintShown && now >= _hintUntil)
        {
            HideHint();
        }
    }

    /// <summary>The tab hangs 24 units above the top edge when fully out and rises out of sight as it goes.</summary>
    private void Slide(bool leaving)
    {
        float eased = leaving ? _out * _out : 1f - MathF.Pow(1f - _out, 3f);
        _badge!.AnchoredPosition = new Vector2(0f, 24f + (1f - eased) * (TabHeight + 8f));
    }
}
