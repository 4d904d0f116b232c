using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's buttons on the HUD: the call button at the right edge (it opens the picker dock and shows the
/// current kind's rent: "Rent", its clock while it runs), and while the helicopter flies the action button (Space),
/// the second ability's button with its key on it (E) and the leave button. The presses are counted and taken by the
/// helicopter's frame. Built once per HUD.
/// </summary>
internal sealed class DivuvoHelicopterControls
{
    public const string SecondKeyName = "E";

    private readonly RectTransform _root;
    private readonly DivuvoHudButtonView _call, _action, _second, _leave;
    private readonly TextLabel _callClock;
    private string _actionText = "", _secondText = "", _callText = "";
    private DivuvoHelicopterKind? _labelKind;
    private long _labelSeconds = -1;
    private string? _labelLanguage;

    private DivuvoHelicopterControls(RectTransform root, DivuvoHudButtonView call, TextLabel callClock, DivuvoHudButtonView action,
        DivuvoHudButtonView second, DivuvoHudButtonView leave)
    {
        _root = root;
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

    /// <summary>The on-screen stick's value; the desktop flies by the keys, so it rests at zero.</summary>
    public Vector2 StickValue => Vector2.Zero;

    public static DivuvoHelicopterControls Create(DivuvoHudView hud, Action call, Action action, Action second, Action leave)
    {
        RectTransform parent = hud.DynamicRoot ?? hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no root for the helicopter's buttons");
        RectTransform root = DivuvoHudUi.Stretch("Helicopter Controls", parent);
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
        var controls = new DivuvoHelicopterControls(root, callKey, clock, actionKey, secondKey, leaveKey);
        controls.Show(false, false, false);
        return controls;
    }

    /// <summary>What shows this frame: the call button, the flight's buttons and the second ability's.</summary>
    public void Show(bool call, bool flying, bool second)
    {
        SetShown(_call, call);
        if (_callClock.GameObject.ActiveSelf != call)
        {
            _callClock.GameObject.SetActive(call);
        }

        SetShown(_action, flying);
        SetShown(_leave, flying);
        SetShown(_second, flying && second);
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
