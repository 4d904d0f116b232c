using Divuvo.Engine.Logging;

namespace Divuvo.Host;

// The world's own button: a press sets off the world's event (the eruption on the volcano). The key F8 and the HUD's
// world key press it; a press lasts one frame and counts only while the button takes presses.
public sealed partial class DivuvoHost
{
    internal bool _worldButtonPressed;
    internal int _worldButtonPresses;

    /// <summary>The world's button takes a press now: it has one, a session runs and takes input.</summary>
    internal bool WorldButtonWanted => _world is { IsSea: false } && (_world.Button is not null || _world.Fireworks is not null)
        && _state == AppState.Running && _session is not null && _acceptInput && !_suspended;

    /// <summary>The world's button is busy (its event runs or cools down), so it shows lit and takes no press.</summary>
    internal bool WorldButtonBusy => _world.Id switch
    {
        "volcano" => WorldEruptionBusy,
        _ => false,
    };

    /// <summary>The button's label in the chosen language; empty without a button.</summary>
    internal string WorldButtonLabel => _world is { IsSea: false, Button.NameKey: { } key } ? Localisation.ReferenceUiText.T(key)
        : WorldHasFireworks ? Localisation.ReferenceUiText.T("fireworks") : string.Empty;

    /// <summary>Presses the world's button, as a tap on the HUD's world key or the key F8 does.</summary>
    public bool PressWorldButton()
    {
        if (!WorldButtonWanted)
        {
            return false;
        }
        _worldButtonPressed = true;
        Log.Info("DIVUVO_MVP_WORLD_BUTTON world=" + _world.Id + " button=" + (_world.Button?.Id ?? "fireworks") + " press=tap");
        return true;
    }

    private void UpdateWorldButton()
    {
        if (App.Input.GetKeyDown(WorldButtonKey))
        {
            PressWorldButton();
        }
        bool pressed = _worldButtonPressed && WorldButtonWanted;
        _worldButtonPressed = false;
        if (!pressed || WorldButtonBusy)
        {
            return;
        }
        _worldButtonPresses++;
        switch (_world.Id)
        {
            case "volcano":
                StartWorldEruption("button");
                break;
            default:
                if (_world.Button is null && WorldHasFireworks)
                {
                    PressWorldFireworks();
                }
                break;
        }
    }
}
