using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's buttons on the HUD: the call button at the right edge (it opens the picker dock and shows the
/// current kind's rent: "Rent", its clock while it runs), and while the helicopter flies the on-screen stick over the
/// left half of the screen, the action button (Space) above the Tools button, the second ability's button with its
/// key on it (E) to its left and the leave button beside them. The presses are counted and taken by the helicopter's
/// frame. Built once per HUD.
/// </summary>
internal sealed class DivuvoHelicopterControls
{
    public const string SecondKeyName = "E";

    private readonly RectTransform _root;
    private readonly DivuvoHudView _hud;
    private readonly DivuvoHelicopterStick _stick;
    private readonly DivuvoHudButtonView _call, _action, _second, _leave, _again;
    private readonly Image _hint;
    private UiRect _actionPlaced, _secondPlaced, _leavePlaced, _againPlaced;
    private float _hintWait, _hintClock;
    private bool _flying, _secondShown;
    private readonly TextLabel _callClock;
    private string _actionText = "", _secondText = "", _callText = "";
    private DivuvoHelicopterKind? _labelKind;
    private long _labelSeconds = -1;
    private string? _labelLanguage;

    private DivuvoHelicopterControls(DivuvoHudView hud, RectTransform root, DivuvoHelicopterStick stick, DivuvoHudButtonView call, TextLabel callClock,
        DivuvoHudButtonView action, DivuvoHudButtonView second, DivuvoHudButtonView leave, DivuvoHudButtonView again, Image hint)
    {
        _again = again;
        _hint = hint;
        _hud = hud;
        _root = root;
        _stick = stick;
        _call = call;
        _callClock = callClock;
        _action = action;
        _second = second;
        _leave = leave;
    }

    public DivuvoHudButtonView CallButton => _call;

    public DivuvoHudButtonView ActionButton => _action;

    public DivuvoHudButtonView SecondButton => _second;

    public DivuvoHudButtonView LeaveButton => _leave;

    /// <summary>"New helicopter" after a crash.</summary>
    public DivuvoHudButtonView AgainButton => _again;

    public DivuvoHelicopterStick Stick => _stick;

    /// <summary>The on-screen stick's value while the helicopter flies (the keys win when they ask for more).</summary>
    public Vector2 StickValue => _flying ? _stick.Value : Vector2.Zero;

    /// <summary>Where the action, second and leave buttons were last put, as shares of the HUD's root.</summary>
    public (UiRect Action, UiRect Second, UiRect Leave) Placed => (_actionPlaced, _secondPlaced, _leavePlaced);

    public static DivuvoHelicopterControls Create(DivuvoHudView hud, Action call, Action action, Action second, Action leave, Action again)
    {
        RectTransform parent = hud.DynamicRoot ?? hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no root for the helicopter's buttons");
        RectTransform root = DivuvoHudUi.Stretch("Helicopter Controls", parent);
        // First of its siblings, so every other HUD control lies over the stick's area and keeps its clicks.
        root.SetAsFirstSibling();
        RectTransform stickRect = DivuvoHudUi.Anchored("Helicopter Stick", root, Vector2.Zero, new Vector2(0.5f, 1f));
        DivuvoHelicopterStick stick = stickRect.GameObject.AddComponent<DivuvoHelicopterStick>();
        stick.Build(DivuvoHelicopterSprites.Ring, DivuvoHelicopterSprites.Disc);
        DivuvoHudButtonView Key(string name, Vector2 anchor, Vector2 position, Vector2 size, string text, Action press)
        {
            RectTransform rect = DivuvoHudUi.Fixed(name, root, anchor, new Vector2(1f, 0.5f), position, size);
            DivuvoHudButtonView key = DivuvoHudUi.Key(rect, null, text, 22f, 20f);
            key.Bind(null, null, press);
            return key;
        }

        DivuvoHudButtonView callKey = Key("Helicopter Call", new Vector2(1f, 0.62f), new Vector2(-18f, 0f), new Vector2(150f, 70f), DivuvoOfferText.T("showcase_helicopters"), call);
        RectTransform clockRect = DivuvoHudUi.Fixed("Rent Clock", root, new Vector2(1f, 0.62f), new Vector2(1f, 1f), new Vector2(-18f, -36f), new Vector2(150f, 30f));
        TextLabel clock = DivuvoHudUi.Label(clockRect, "", 18f, DivuvoHudSkin.Yellow);
        DivuvoHudButtonView actionKey = Key("Helicopter Action", new Vector2(1f, 0.3f), new Vector2(-196f, 0f), new Vector2(150f, 96f), "", action);
        DivuvoHudButtonView secondKey = Key("Helicopter Second", new Vector2(1f, 0.3f), new Vector2(-362f, 0f), new Vector2(130f, 80f), "", second);
        DivuvoHudButtonView leaveKey = Key("Helicopter Leave", new Vector2(1f, 0.46f), new Vector2(-18f, 0f), new Vector2(150f, 60f), ReferenceUiText.T("heli_leave"), leave);
        DivuvoHudButtonView againKey = Key("Helicopter Again", new Vector2(1f, 0.3f), new Vector2(-196f, 0f), new Vector2(190f, 80f),
            ReferenceUiText.T("heli_again") + "\n[Space]", again);
        Image hint = DivuvoHudUi.Picture(DivuvoHudUi.Stretch("Helicopter Action Hint", (RectTransform)actionKey.Transform), DivuvoHelicopterSprites.HintRing,
            UiColor.White);
        hint.PreserveAspect = false;
        hint.Enabled = false;
        var controls = new DivuvoHelicopterControls(hud, root, stick, callKey, clock, actionKey, secondKey, leaveKey, againKey, hint);
        controls.Show(false, false, false, false);
        return controls;
    }

    /// <summary>What shows this frame: the call button, the flight's stick and buttons and the second ability's.</summary>
    public void Show(bool call, bool flying, bool second, bool again)
    {
        SetShown(_again, again);
        SetShown(_call, call);
        if (_callClock.GameObject.ActiveSelf != call)
        {
            _callClock.GameObject.SetActive(call);
        }

        if (flying != _flying)
        {
            _flying = flying;
            if (flying)
            {
                _stick.AskForTouch();
            }
            else
            {
                _stick.Release();
            }
        }

        if (_stick.GameObject.ActiveSelf != flying)
        {
            _stick.GameObject.SetActive(flying);
        }

        _secondShown = flying && second;
        SetShown(_action, flying);
        SetShown(_leave, flying);
        SetShown(_second, _secondShown);
        if (flying || again)
        {
            PlaceButtons();
        }
    }

    /// <summary>Puts the buttons by the Tools button (each only when its place changed); nothing while the Tools
    /// button cannot be measured.</summary>
    private void PlaceButtons()
    {
        RectTransform? tools = _hud.MainView?.ButtonOf(DivuvoHudMainControl.Tools)?.Transform as RectTransform;
        UiRect root = _root.Rect;
        if (!DivuvoShotView.TryMeasure(_root, tools, out UiRect share) || root.Width <= 0f || root.Height <= 0f)
        {
            return;
        }

        UiRect disc = DivuvoHelicopterPlacement.Disc(share, root.Width, root.Height);
        if (!_flying)
        {
            // After a crash the again capsule takes the action disc's place, grown to the left for its words.
            UiRect capsule = new(disc.X + disc.Width - (2.2f * disc.Width), disc.Y + (0.2f * disc.Height), 2.2f * disc.Width, 0.6f * disc.Height);
            Put(_again, capsule, ref _againPlaced);
            return;
        }

        UiRect first = _secondShown ? DivuvoHelicopterPlacement.PairFirst(disc) : disc;
        UiRect second = _secondShown ? DivuvoHelicopterPlacement.Second(first) : default;
        UiRect leave = DivuvoHelicopterPlacement.Leave(_secondShown ? second : first, first, DivuvoHelicopterPlacement.LeaveSize(share, root.Width, root.Height));
        Put(_action, first, ref _actionPlaced);
        Put(_leave, leave, ref _leavePlaced);
        if (_secondShown)
        {
            Put(_second, second, ref _secondPlaced);
        }

        _stick.HintPlace = new Vector2(0.42f, Math.Clamp(share.Y + share.Height + 0.22f, 0.3f, 0.5f));
    }

    private static void Put(DivuvoHudButtonView key, UiRect place, ref UiRect placed)
    {
        if (DivuvoShotView.Same(place, placed) || key.Transform is not RectTransform rect)
        {
            return;
        }

        placed = place;
        rect.Place(new Vector2(place.X, place.Y), new Vector2(place.X + place.Width, place.Y + place.Height), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The action hint shows after 2.5 s of flying without using the action: rings swell out from the action
    /// button every 1.4 s.</summary>
    public bool HintShown => _hint.Enabled;

    public const float HintAfter = 2.5f, HintCycle = 1.4f;

    /// <summary>One frame of the action hint: <paramref name="wanted"/> while the player flies and has not used the
    /// action of this kind since the helicopter came.</summary>
    public void StepHint(bool wanted, float dt)
    {
        _hintWait = wanted && _flying ? _hintWait + dt : 0f;
        bool shown = _hintWait >= HintAfter;
        if (_hint.Enabled != shown)
        {
            _hint.Enabled = shown;
            _hintClock = 0f;
        }

        if (!shown)
        {
            return;
        }

        _hintClock += dt;
        float e = (_hintClock / HintCycle) - MathF.Floor(_hintClock / HintCycle);
        float scale = 1.25f + (0.8f * e);
        _hint.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _hint.Color = new UiColor(1f, 1f, 1f, 0.95f * (1f - e));
    }

    private static void SetShown(DivuvoHudButtonView key, bool shown)
    {
        if (key.GameObject.ActiveSelf != shown)
        {
            key.GameObject.SetActive(shown);
        }
    }

    /// <summary>The captions: the ability's name with its key, and the call button's rent clock. Texts are made only
    /// when the kind or the shown second changes, so a steady frame makes none.</summary>
    public void Label(DivuvoHelicopterKind kind, long secondsLeft)
    {
        if (!ReferenceEquals(kind, _labelKind))
        {
            _labelKind = kind;
            _actionText = AbilityText(kind.Ability) + "\n[Space]";
            _action.SetLabel(_actionText);
            _secondText = kind.HasSecondAbility ? AbilityText(kind.SecondAbility) + "\n[" + SecondKeyName + "]" : "";
            _second.SetLabel(_secondText);
        }

        long shown = Math.Max(0, secondsLeft);
        string language = ReferenceUiText.LanguageCode;
        if (shown == _labelSeconds && string.Equals(language, _labelLanguage, StringComparison.Ordinal))
        {
            return;
        }

        _labelSeconds = shown;
        _labelLanguage = language;
        string clock = shown > 0 ? Docks.DivuvoShipSelect.FormatClock(shown) : "\u25B6 " + ReferenceUiText.T("ship_rent");
        if (clock != _callText)
        {
            _callText = clock;
            _callClock.Text = clock;
        }
    }

    /// <summary>The caption of an ability: the kind's own words where the text table has them.</summary>
    public static string AbilityText(DivuvoHelicopterAbility ability) => ability switch
    {
        DivuvoHelicopterAbility.Beam => ReferenceUiText.T("heli_ufo_beam"),
        DivuvoHelicopterAbility.Laser => ReferenceUiText.T("heli_ufo_laser"),
        _ => ability.ToString(),
    };

    public void Destroy() => Divuvo.Engine.Scene.EngineObject.Destroy(_root.GameObject);
}
