using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Helm;

/// <summary>The engine telegraph as a vertical lever at the left edge of the screen: the ship's speed as a bar of lit
/// dashes against its top speed, a readout in knots beside the bar's tip, a boat at each end showing which way is
/// ahead, and a lever the player drags up or down through the orders −5..5 (one order per two dashes, with a dead
/// zone before it moves and hysteresis past each midpoint). Every detent reached is sent at once. A tap does what the
/// binder says (at sea it opens the helm panel), and the binder may name the detents in its own words (a plane's
/// height lever names the air of each). Standing still, the scale fades back; any motion or touch brings it up
/// again.</summary>
public sealed class DivuvoSpeedScaleView : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public const float FadeAfterSeconds = 2f;
    public const float FadedAlpha = 0.3f;
    public const float DeadZone = 22f;
    public const float DetentHysteresis = 0.18f;
    public const float OrderWordSeconds = 1.2f;
    public const float OrderEchoSeconds = 1f;
    private const int NoPointer = int.MinValue;

    private static readonly string[] AheadWords = ["Самый малый вперёд", "Малый вперёд", "Средний вперёд", "Полный вперёд", "Самый полный вперёд"];
    private static readonly string[] AsternWords = ["Самый малый назад", "Малый назад", "Средний назад", "Полный назад", "Самый полный назад"];

    private RectTransform? _rect;
    private Button? _button;
    private CanvasGroup? _group;
    private DivuvoSpeedScaleGraphic? _graphic;
    private TextLabel? _label, _word;
    private Action<int>? _onOrder;
    private Action? _onStroke;
    private Func<int, string>? _wordOf;
    private bool _available = true;
    private bool _panelEmpty;
    private float _speed;
    private int _direction;
    private float _top = 12f;
    private float _standingFor;
    private float _alpha = 1f;
    private int _labelTenths = int.MinValue;
    private string _language = string.Empty;
    private int _wordOrder = int.MinValue;
    private string _wordLanguage = string.Empty;
    private DivuvoSpeedScaleEnds _wordEnds;
    private int _order;
    private DivuvoSpeedScaleEnds _ends;
    private string? _readoutText;
    private bool _orderReady;
    private int _pointer = NoPointer;
    private Vector2 _press;
    private bool _moving, _spent, _dragged;
    private int _strokeStart, _lever;
    private float _echoFor, _wordFor;
    private float _unit = 1f;

    public DivuvoSpeedScaleGraphic? Graphic => _graphic;

    public TextLabel? Readout => _label;

    public TextLabel? OrderLabel => _word;

    public float Alpha => _alpha;

    /// <summary>The scale's right edge in screen pixels while it shows, NaN otherwise.</summary>
    public float ScreenRight
    {
        get
        {
            if (_rect is null || !_rect.GameObject.ActiveInHierarchy)
            {
                return float.NaN;
            }

            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            _rect.GetWorldCorners(corners);
            return MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        }
    }

    public bool Steerable => _available && _orderReady && (_button?.Interactable ?? false);

    /// <summary>The lever's order: the finger's while one holds it or an echo runs, else the host's.</summary>
    public int LeverOrder => _pointer != NoPointer || _echoFor > 0f ? _lever : _order;

    public void ConfigureReferences(RectTransform rect, Button button, CanvasGroup group, DivuvoSpeedScaleGraphic graphic, TextLabel label, TextLabel word)
    {
        _rect = rect;
        _button = button;
        _group = group;
        _graphic = graphic;
        _label = label;
        _word = word;
    }

    /// <summary>The lever's callbacks; <paramref name="wordOf"/> names an order (null: the telegraph's words).</summary>
    public void Bind(Action? onTap, Action<int>? onOrder, Action? onStroke, Func<int, string>? wordOf = null)
    {
        _button!.OnClick.RemoveAllListeners();
        if (onTap is not null)
        {
            _button.OnClick.AddListener(onTap);
        }

        _onOrder = onOrder;
        _onStroke = onStroke;
        _wordOf = wordOf;
        _wordOrder = int.MinValue;
    }

    /// <summary>The word the lever shows at an order: the binder's, or the telegraph's.</summary>
    public string WordOf(int order) => _wordOf?.Invoke(order) ?? OrderWord(order);

    /// <summary>Brings the faded scale up again, as a touch does.</summary>
    public void Wake() => _standingFor = 0f;

    /// <summary>The scale stays in view over a hidden HUD (the plane's height lever) or hides with it (the ship's
    /// telegraph).</summary>
    public void AboveHiddenHud(bool above)
    {
        if (_group is not null && _group.IgnoreParentGroups != above)
        {
            _group.IgnoreParentGroups = above;
        }
    }

    /// <summary>The translated word of an order: stop, or one of the five ahead or astern words.</summary>
    public static string OrderWord(int order)
    {
        if (order == 0)
        {
            return ReferenceControlText.T("Стоп");
        }

        string[] words = order > 0 ? AheadWords : AsternWords;
        return ReferenceControlText.T(words[Math.Min(Math.Abs(order), 5) - 1]);
    }

    public void Apply(in DivuvoSpeedScaleState state)
    {
        if (!state.Shown)
        {
            EndStroke();
            if (GameObject.ActiveSelf)
            {
                GameObject.SetActive(false);
            }

            return;
        }

        _available = !state.SpeedUnavailable;
        _panelEmpty = state.SpeedUnavailable && state.HelmPanelEmpty;
        _speed = state.SpeedUnavailable ? 0f : MathF.Max(state.SpeedKnots, 0f);
        _direction = state.SpeedUnavailable ? 0 : Math.Sign(state.MotionDirection);
        _top = state.TopKnots > 0f ? state.TopKnots : 12f;
        if (_button!.Interactable != state.CanInteract)
        {
            _button.Interactable = state.CanInteract;
        }

        _orderReady = state.HelmOrderReady;
        _order = Math.Clamp(state.HelmOrder, -5, 5);
        _ends = state.Ends;
        _readoutText = state.ReadoutText;
        if (_pointer == NoPointer)
        {
            if (_echoFor > 0f && _order == _lever)
            {
                _echoFor = 0f;
            }
        }
        else if (_moving && (!_orderReady || !_available || !_button.Interactable))
        {
            EndStroke();
        }

        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            _standingFor = 0f;
            _alpha = _panelEmpty ? 0f : FadedAlpha;
            ApplyAlpha();
            Refresh();
        }
    }

    /// <summary>One frame: timers, fade and the drawing.</summary>
    public void Advance(float seconds)
    {
        seconds = Math.Min(Math.Max(seconds, 0f), 0.1f);
        if (seconds > 0f)
        {
            _echoFor = MathF.Max(0f, _echoFor - seconds);
            _wordFor = MathF.Max(0f, _wordFor - seconds);
            _standingFor = _direction == 0 && _pointer == NoPointer ? _standingFor + seconds : 0f;
            float target = _panelEmpty ? 0f : _standingFor >= FadeAfterSeconds || !_available ? FadedAlpha : 1f;
            float rate = target > _alpha ? 3.5f : 1.75f;
            _alpha = target > _alpha ? MathF.Min(target, _alpha + (rate * seconds)) : MathF.Max(target, _alpha - (rate * seconds));
            ApplyAlpha();
        }

        Refresh();
    }

    protected override void LateUpdate() => Advance(App.Time.UnscaledDeltaTime);

    protected override void OnDisable() => EndStroke();

    public void OnPointerDown(PointerEventData eventData)
    {
        _standingFor = 0f;
        if (_pointer != NoPointer || eventData.Button != PointerButton.Left)
        {
            return;
        }

        _lever = _strokeStart = LeverOrder;
        _moving = _spent = _dragged = false;
        _pointer = eventData.PointerId;
        _press = _rect!.WorldToLocal(eventData.Position);
        Refresh();
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointer)
        {
            return;
        }

        // A press that moved is a stroke, never a tap.
        _dragged = true;
        eventData.EligibleForClick = false;
        if (_spent)
        {
            return;
        }

        Vector2 local = _rect!.WorldToLocal(eventData.Position);
        float dy = local.Y - _press.Y, dx = local.X - _press.X;
        float u = MathF.Max(_unit, 0.01f);
        if (!_moving)
        {
            if (MathF.Abs(dy) < DeadZone * u)
            {
                _spent = MathF.Abs(dx) >= 2f * DeadZone * u;
                return;
            }

            if (!Steerable)
            {
                // Once per stroke: the player hears that this lever does not steer now.
                _spent = true;
                DivuvoUiFeedbackOutput.EmitUnavailable();
                return;
            }

            _moving = true;
        }

        float pitch = _graphic!.Shape.Pitch;
        if (!(pitch > 0f))
        {
            return;
        }

        float c = _strokeStart + (dy / (2f * pitch));
        int n = _lever;
        while (n < 5 && c >= n + 0.5f + DetentHysteresis)
        {
            n++;
        }

        while (n > -5 && c <= n - 0.5f - DetentHysteresis)
        {
            n--;
        }

        if (n != _lever)
        {
            _lever = n;
            _echoFor = OrderEchoSeconds;
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            _onOrder?.Invoke(n);
            Refresh();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            EndStroke();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointer)
        {
            bool tap = !_dragged;
            EndStroke();
            if (tap && Steerable)
            {
                _wordFor = OrderWordSeconds;
            }
        }
    }

    private void EndStroke()
    {
        if (_pointer == NoPointer)
        {
            return;
        }

        bool changed = _moving && _lever != _strokeStart;
        _moving = _spent = false;
        _pointer = NoPointer;
        if (Steerable)
        {
            _wordFor = OrderWordSeconds;
        }

        if (changed)
        {
            _echoFor = OrderEchoSeconds;
            _onStroke?.Invoke();
        }

        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    }

    private void ApplyAlpha()
    {
        if (_group is null)
        {
            return;
        }

        // A panel sliding over the lever fades it too; its level multiplies the lever's own.
        float level = DivuvoHudRightFade.Level(_group);
        float alpha = _alpha * level;
        if (MathF.Abs(_group.Alpha - alpha) > 1e-4f)
        {
            _group.Alpha = alpha;
        }

        bool blocks = !(_panelEmpty && _alpha <= 0.01f) && level > 0.5f;
        if (_group.BlocksRaycasts != blocks)
        {
            _group.BlocksRaycasts = blocks;
        }
    }

    private void Refresh()
    {
        if (_rect is null || _graphic is null)
        {
            return;
        }

        UiRect r = _rect.Rect;
        if (r.Height <= 0f || r.Width <= 0f)
        {
            return;
        }

        // The column fills the rectangle: marks 40 and 46 units beyond the outer dashes, room for the boats.
        float u = _unit = MathF.Max(r.Width / 150f, 0.01f);
        float pitch = Math.Clamp((r.Height - (2f * 92f * u)) / 20f, 12f * u, 38f * u);
        float zero = r.Center.Y;
        bool steerable = Steerable;
        bool held = _pointer != NoPointer;
        int leverShown = held || _echoFor > 0f ? _lever : _order;
        bool leverVisible = steerable || (held && _moving);
        bool wordShown = steerable ? (held || _wordFor > 0f) : held && _moving;
        int lit = _direction != 0 && _available ? Math.Clamp((int)MathF.Round(_speed / MathF.Max(_top, 0.1f) * 10f, MidpointRounding.ToEven), 1, 10) : 0;
        var shape = new DivuvoSpeedScaleShape(u, r.Center.X - (22f * u), zero, pitch, zero + (10f * pitch) + (46f * u), zero - (10f * pitch) - (40f * u),
            lit, lit > 0 ? _direction : 0, !_available, leverVisible, leverShown, held && _moving, wordShown, _ends);
        _graphic.SetShape(shape);
        PlaceWord(shape, wordShown);
        PlaceReadout(shape, !wordShown && lit >= 1);
    }

    private void PlaceWord(in DivuvoSpeedScaleShape shape, bool shown)
    {
        if (_word is null)
        {
            return;
        }

        if (_word.GameObject.ActiveSelf != shown)
        {
            _word.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        string language = ReferenceUiText.LanguageCode;
        // The same order reads differently once the scale turns from telegraph to height lever.
        if (shape.Lever != _wordOrder || shape.Ends != _wordEnds || !string.Equals(language, _wordLanguage, StringComparison.Ordinal))
        {
            _wordOrder = shape.Lever;
            _wordEnds = shape.Ends;
            _wordLanguage = language;
            _word.Text = WordOf(shape.Lever);
        }

        Lay(_word, new Vector2(shape.CenterX + (64f * shape.Unit), shape.LeverY), 40f * shape.Unit, new Vector2(420f, 56f) * shape.Unit);
    }

    private void PlaceReadout(in DivuvoSpeedScaleShape shape, bool shown)
    {
        if (_label is null)
        {
            return;
        }

        if (_label.GameObject.ActiveSelf != shown)
        {
            _label.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        if (_readoutText is { } own)
        {
            if (!ReferenceEquals(own, _label.Text))
            {
                _label.Text = own;
                _labelTenths = int.MinValue;
            }
        }
        else if (RefreshKnots())
        {
            _label.Text = (_labelTenths * 0.1).ToString("0.0", ReferenceControlText.Culture) + ReferenceControlText.T(" уз");
        }

        // Beyond the lever's pill and the tip's arrow.
        float x = shape.CenterX + ((shape.LeverShown ? 94f : 76f) * shape.Unit);
        Lay(_label, new Vector2(x, shape.DashY(shape.Lit * shape.Direction)), 36f * shape.Unit, new Vector2(240f, 52f) * shape.Unit);
    }

    /// <summary>The speed's tenths or the language changed since the knots were written.</summary>
    private bool RefreshKnots()
    {
        int tenths = (int)MathF.Round(_speed * 10f, MidpointRounding.ToEven);
        string language = ReferenceUiText.LanguageCode;
        if (tenths != _labelTenths || !string.Equals(language, _language, StringComparison.Ordinal))
        {
            _labelTenths = tenths;
            _language = language;
            return true;
        }

        return false;
    }

    /// <summary>Moves and sizes a text beside the column only when it changed (its box is anchored at the scale's
    /// corner, its left middle at the point given).</summary>
    private void Lay(TextLabel label, Vector2 localCentreLeft, float fontSize, Vector2 box)
    {
        UiRect r = _rect!.Rect;
        RectTransform t = label.RectTransform;
        var position = new Vector2(localCentreLeft.X - r.X, localCentreLeft.Y - r.Y);
        if (Vector2.DistanceSquared(t.AnchoredPosition, position) >= 1e-10f)
        {
            t.AnchoredPosition = position;
        }

        if (Vector2.DistanceSquared(t.SizeDelta, box) >= 1e-10f)
        {
            t.SizeDelta = box;
        }

        if (MathF.Abs(label.FontSizeMax - fontSize) > 1e-4f)
        {
            label.FontSizeMax = fontSize;
            label.FontSize = fontSize;
        }
    }
}
