using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Features;
using Divuvo.Tools;
using Divuvo.UI;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's call button in the row right of the Ships key, one place right of the row's last key showing:
/// it opens the picker dock, calls, sends away or rents the helicopter; it shows the helicopter's name, or its rent
/// clock while the rent runs, with a gold ring while the helicopter is the tool in hand. Built apart from the flight's
/// controls, so a HUD that cannot take those still gets its call button.
/// </summary>
internal sealed class DivuvoHelicopterCallButton
{
    public const string NoRowMessage = "HUD has no bottom-left cluster to put the helicopter's button into";

    /// <summary>The call button swells for <see cref="PulseSeconds"/> every <see cref="PulseEvery"/> while the
    /// helicopter is still to be rented.</summary>
    public const float PulseEvery = 7f, PulseSeconds = 0.55f;

    public static readonly UiColor Gold = new(1f, 0.82f, 0.12f, 1f);

    /// <summary>The call button's looks: to be rented, rented and waiting, the tool in hand.</summary>
    public enum Look
    {
        Rent = 0,
        Ready = 1,
        Active = 2,
    }

    private readonly DivuvoHudView _hud;
    private readonly RectTransform _root;
    private readonly DivuvoHudButtonView _key;
    private readonly Image _ring;
    private UiRect _placed;
    private Look _look = Look.Rent;
    private bool _lookSet;
    private long _shownSeconds = -1;
    private string _text = "";
    private string? _language;
    private bool _saucer, _iconSet;
    private float _pulseClock;

    private DivuvoHelicopterCallButton(DivuvoHudView hud, RectTransform root, DivuvoHudButtonView key, Image ring)
    {
        _hud = hud;
        _root = root;
        _key = key;
        _ring = ring;
    }

    public DivuvoHudButtonView Key => _key;

    /// <summary>The look now and the words shown.</summary>
    public Look Current => _look;

    public string CallText => _text;

    /// <summary>Where the button was last put, as a share of the HUD's root.</summary>
    public UiRect Placed => _placed;

    /// <summary>The row key the button stands right of, or null (the host says which).</summary>
    public Func<RectTransform?>? Neighbour { get; set; }

    /// <summary>Builds the button, hidden, under the shell's main root; fails on a HUD without the bar's Ships and
    /// helm keys.</summary>
    public static DivuvoHelicopterCallButton Create(DivuvoHudView hud, Action onTap)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(onTap);
        if (hud.Shell?.MainRoot is not { IsDestroyed: false } root || hud.MainView is not { IsDestroyed: false } main
            || main.ButtonOf(DivuvoHudMainControl.Ships) is null || main.ButtonOf(DivuvoHudMainControl.Control) is null)
        {
            throw new InvalidOperationException(NoRowMessage);
        }

        RectTransform rect = DivuvoHudUi.Fixed("Helicopter Call Button", root, new Vector2(1f, 0.3f), new Vector2(1f, 0.5f), Vector2.Zero,
            new Vector2(DivuvoHudTemplateBuilder.KeyWidth, DivuvoHudTemplateBuilder.BarHeight));
        try
        {
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Helicopter),
                ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "Helicopter"), 19f, 20f);
            key.Bind(null, null, onTap);
            // It looks like the mode keys of the row it stands in, its ring lit gold while the helicopter is the tool
            // in hand.
            key.SetColours(DivuvoHudSkin.KeyGlass, DivuvoHudSkin.KeyGlass);
            Image ring = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Reference Outline", rect), DivuvoHudSkin.KeyEdge, 20f, raycast: false);
            ring.Sprite = DivuvoHudSkin.KeyRing;
            ring.FillCenter = false;
            rect.GameObject.SetActive(false);
            return new DivuvoHelicopterCallButton(hud, root, key, ring);
        }
        catch
        {
            // A half-built button does not stay in the row.
            Divuvo.Engine.Scene.EngineObject.Destroy(rect.GameObject);
            throw;
        }
    }

    /// <summary>Shows the button while the Ships key shows and <paramref name="wanted"/> holds, placed one place right
    /// of the row's last key.</summary>
    public void Show(bool wanted)
    {
        bool shown = wanted && RowShown();
        if (_key.GameObject.ActiveSelf != shown)
        {
            _key.GameObject.SetActive(shown);
        }

        if (shown)
        {
            Place();
            MatchCaption();
        }
    }

    /// <summary>The caption looks like the captions of the keys it stands among, all matched to the upper quick slot's
    /// (font, weight, case, spacing, size range and place in the key), as every cluster caption is.</summary>
    private void MatchCaption() => DivuvoClusterLabel.Match(_key.Label, null, _hud.Shell);

    // The call button stands in the row right of the Ships key and goes with it (a page over the HUD, observation).
    private bool RowShown() => _hud.MainView?.ButtonOf(DivuvoHudMainControl.Ships) is { IsDestroyed: false } ships && ships.GameObject.ActiveInHierarchy;

    private void Place()
    {
        if (!DivuvoBottomCluster.TryMeasure(_root, _hud.MainView, out UiRect ships, out float pitch))
        {
            return;
        }

        UiRect? neighbour = Neighbour?.Invoke() is { GameObject.ActiveInHierarchy: true } next && DivuvoShotView.TryMeasure(_root, next, out UiRect n) ? n : null;
        UiRect? toolSlot = _hud.MainView?.CurrentToolButton is { IsDestroyed: false } card && card.GameObject.ActiveInHierarchy
            && DivuvoShotView.TryMeasure(_root, card.Transform as RectTransform, out UiRect t) ? t : null;
        UiRect root = _root.Rect;
        UiRect place = DivuvoHelicopterPlacement.Call(ships, pitch, neighbour, toolSlot, root.Width, root.Height);
        if (!DivuvoShotView.Same(place, _placed) && _key.Transform is RectTransform rect)
        {
            _placed = place;
            DivuvoReferenceLayout.Place(rect, place.X, place.Y, place.Width, place.Height);
            _key.GameObject.GetComponent<Audio.DivuvoTouchTarget>()?.RefreshForLayout();
        }
    }

    /// <summary>The look, the glyph (the saucer while the UFO is the kind) and the words: the name while no rent runs,
    /// the rent's clock while one does. Texts are made only when the whole second or the language changes.</summary>
    public void SetState(Look look, long secondsLeft, bool saucer, float dt)
    {
        if (!_iconSet || saucer != _saucer)
        {
            _iconSet = true;
            _saucer = saucer;
            _key.SetIcon(saucer ? DivuvoHelicopterSprites.Saucer : DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Helicopter));
            // The name is the saucer's while the UFO is the kind.
            _shownSeconds = -1;
        }

        if (!_lookSet || look != _look)
        {
            _lookSet = true;
            _look = look;
            _shownSeconds = -1;
            _ring.Color = look == Look.Active ? Gold : DivuvoHudSkin.KeyEdge;
        }

        Pulse(look == Look.Rent ? dt : -1f);
        string language = ReferenceUiText.LanguageCode;
        bool languageChanged = !string.Equals(language, _language, StringComparison.Ordinal);
        long shown = look == Look.Rent ? 0 : Math.Max(0, secondsLeft);
        if (shown == _shownSeconds && !languageChanged)
        {
            return;
        }

        _shownSeconds = shown;
        _language = language;
        string text = shown >= 1 ? Docks.DivuvoShipSelect.FormatClock(Math.Min(shown, 359_999)) : ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "Helicopter");
        if (text != _text)
        {
            _text = text;
            _key.SetLabel(text);
        }
    }

    /// <summary>The swell while the helicopter is to be rented: 9 % for 0.55 s every 7 s; a negative step sets it
    /// back to its size.</summary>
    private void Pulse(float dt)
    {
        float scale = 1f;
        if (dt >= 0f)
        {
            _pulseClock += dt;
            scale = PulseScale(_pulseClock % PulseEvery);
        }

        if (MathF.Abs(_key.Transform.LocalScale.X - scale) > 1e-4f)
        {
            _key.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>The swell <paramref name="p"/> seconds into a pulse period.</summary>
    public static float PulseScale(float p) => p < PulseSeconds ? 1f + (0.09f * MathF.Sin(MathF.PI * p / PulseSeconds)) : 1f;

    public void Destroy() => Divuvo.Engine.Scene.EngineObject.Destroy(_key.GameObject);
}
