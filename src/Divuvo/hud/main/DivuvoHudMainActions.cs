/*
 * Carries the host's callbacks to the bar view, which stores them in Bind and looks one up by key
 * at the moment of a press, so binding again swaps the callbacks without touching the key
 * listeners.
 */
namespace Divuvo.Hud.Main;

/// <summary>The main bar's callbacks, bound once by the host; any may be empty.</summary>
public readonly record struct DivuvoHudMainActions(
    Action? OpenSettings,
    Action? TogglePause,
    Action? TriggerBigWave,
    Action? SelectDynamite,
    Action? RefillTool,
    Action? Restart,
    Action? SelectCamera,
    Action? OpenControl,
    Action? OpenFavorites,
    Action? OpenShips,
    Action? OpenTools,
    Action? ToggleHudVisibility,
    Action? SelectHammer = null)
{
    /// <summary>
    /// Null means the key has no callback and the press does nothing; a value outside the enum,
    /// such as 12, throws. A new key needs its own arm here, or pressing it throws. SelectHammer
    /// has no arm because the tool card's button invokes it directly.
    /// </summary>
    public Action? Resolve(DivuvoHudMainControl control) => control switch
    {
        DivuvoHudMainControl.Settings => OpenSettings,
        DivuvoHudMainControl.Pause => TogglePause,
        DivuvoHudMainControl.BigWave => TriggerBigWave,
        DivuvoHudMainControl.Dynamite => SelectDynamite,
        DivuvoHudMainControl.Refill => RefillTool,
        DivuvoHudMainControl.Restart => Restart,
        DivuvoHudMainControl.Camera => SelectCamera,
        DivuvoHudMainControl.Control => OpenControl,
        DivuvoHudMainControl.Favorites => OpenFavorites,
        DivuvoHudMainControl.Ships => OpenShips,
        DivuvoHudMainControl.Tools => OpenTools,
        DivuvoHudMainControl.FocusMode => ToggleHudVisibility,
        _ => throw new ArgumentOutOfRangeException(nameof(control), control, null),
    };
}
