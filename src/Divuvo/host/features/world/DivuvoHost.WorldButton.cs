using Divuvo.Engine.Logging;
using Divuvo.World;

namespace Divuvo.Host;

// The world's own button: a press sets off the world's event (the giant wave off Cape Horn, the reef's ebb and flood,
// the eruption on the volcano, a meteor on the moon). The key F8 and the HUD's world key press it; a press lasts one
// frame and counts only while the button takes presses. In a world with fireworks and no button of its own F8 taps
// the fireworks button instead.
public sealed partial class DivuvoHost
{
    internal bool _worldButtonPressed;
    internal int _worldButtonPresses;

    /// <summary>The world's button takes a press now: it has one, a session runs and takes input.</summary>
    internal bool WorldButtonWanted => _world is { IsSea: false, Button: not null }
        && _state == AppState.Running && _session is not null && _acceptInput && !_suspended;

    /// <summary>The world's button is busy (its event runs or cools down), so it shows lit and takes no press.</summary>
    internal bool WorldButtonBusy => _world.Id switch
    {
        "cape_horn" => WorldGiantWaveBusy,
        "volcano" => WorldEruptionBusy,
        "moon" => WorldMeteorBusy,
        // The reef's button takes no press while a high tide falls.
        "reef" => WorldTideCurrent && WorldTide.Tide.Now == DivuvoWorldTide.State.HighFalling,
        _ => false,
    };

    /// <summary>The button shows lit: its event runs (the reef's while the tide is away from the normal level).</summary>
    internal bool WorldButtonLit => _world.Id == "reef" ? WorldTideCurrent && WorldTide.Tide.Now != DivuvoWorldTide.State.In : WorldButtonBusy;

    /// <summary>The button's label in the chosen language; empty without a button.</summary>
    internal string WorldButtonLabel => _world is { IsSea: false, Button.NameKey: { } key } ? Localisation.ReferenceUiText.T(WorldButtonNameKey(key)) : string.Empty;

    /// <summary>The reef's button floods while the water is out or going out; every other button keeps its name.</summary>
    private string WorldButtonNameKey(string key) =>
        _world.Id == "reef" && WorldTideCurrent && WorldTide.Tide.Now is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out
            ? "world_action_reef_flood" : key;

    /// <summary>Presses the world's button, as a tap on the HUD's world key or the key F8 does.</summary>
    public bool PressWorldButton()
    {
        if (!WorldButtonWanted)
        {
            return false;
        }
        _worldButtonPressed = true;
        Log.Info("DIVUVO_MVP_WORLD_BUTTON world=" + _world.Id + " button=" + _world.Button?.Id + " press=tap");
        return true;
    }

    private void UpdateWorldButton()
    {
        if (App.Input.GetKeyDown(WorldButtonKey) && !PressWorldButton() && _world.Button is null)
        {
            HandleFireworksTap();
        }
        bool pressed = _worldButtonPressed && WorldButtonWanted;
        _worldButtonPressed = false;
        if (!pressed || WorldButtonBusy)
        {
            return;
        }
        _worldButtonPresses++;
        if (_world.Button?.NameKey is { } nameKey)
        {
            WorldHintDeed(World.Hints.DivuvoWorldHintDeed.WorldButton, WorldButtonNameKey(nameKey));
        }
        switch (_world.Id)
        {
            case "cape_horn":
                StartWorldGiantWave("button");
                break;
            case "reef":
                PressWorldTide();
                break;
            case "volcano":
                StartWorldEruption("button");
                break;
            case "moon":
                StartWorldMeteor("button");
                break;
            case "bermuda":
                // The call goes to the kraken, and there is no kraken in the deep of this version.
                ShowHudNotice(Localisation.ReferenceUiText.T(_world.Button?.NameKey ?? "world_button_from_deep") + " — " + Localisation.ReferenceUiText.T("unavailable"));
                break;
            default:
                break;
        }
    }

    /// <summary>A launch schedule's next time is due (its option is read on first use); used up when it is.</summary>
    private bool WorldScheduleDue(DivuvoWorldLaunchSchedule schedule, ulong now, ulong startTick)
    {
        if (!schedule.Read && schedule.Take(ReadLaunchOption(schedule.Option)) is { } rejected)
        {
            Log.Warning(rejected);
        }
        return schedule.TakeDue(now, startTick);
    }

    /// <summary>The reef's press: a high tide starts to fall, water that is out comes back, otherwise it goes out.</summary>
    private void PressWorldTide()
    {
        switch (WorldTideCurrent ? WorldTide.Tide.Now : DivuvoWorldTide.State.In)
        {
            case DivuvoWorldTide.State.HighRising or DivuvoWorldTide.State.High:
                EndWorldHighTide("button");
                break;
            case DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out:
                StartWorldFlood("button");
                break;
            default:
                StartWorldEbb("button");
                break;
        }
    }
}
