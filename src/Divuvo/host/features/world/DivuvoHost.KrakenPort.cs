using Divuvo.Features;
using Divuvo.World.Hints;
using Divuvo.World.Kraken;

namespace Divuvo.Host;

// What the kraken asks of the host beyond the world's port.
public sealed partial class DivuvoHost : IDivuvoKrakenHost
{
    // A window over the fight: the game paused, the plane-entry window, or the HUD showing a page, a panel or a
    // window of its own (settings, the ship or world picker, the rent window, the prompts), whether or not it
    // takes the pointer from the world.
    bool IDivuvoKrakenHost.WindowOpen => _userPaused || _suspended || IsHudBlockingWorldInput || _features.PlaneEntry.PlaneEntryWindowOpen
        || TemplateHud is { } hud && (hud.ModalPage != Hud.DivuvoHudModalPage.None || hud.ContextPanel != Hud.DivuvoHudContextPanel.None || hud.SettingsOpen);

    bool IDivuvoKrakenHost.HintsQuiet(float sessionSeconds) => WorldHintsQuiet(sessionSeconds, out _);

    void IDivuvoKrakenHost.ShowHint(DivuvoWorldHint hint, float sessionSeconds, bool rules) => ShowWorldHint(hint, sessionSeconds, rules);

    string? IDivuvoKrakenHost.PlaqueHintId => _worldHintShowing?.Id;

    bool IDivuvoKrakenHost.PlaqueOnScreen => _worldHintView is { OnScreen: true };

    /// <summary>The kraken's stored record, in the app's preferences (in memory for a headless host).</summary>
    internal DivuvoKrakenRecord MakeKrakenRecord() => new(App.IsHeadless ? null : App.Preferences);

    DivuvoKrakenHull IDivuvoKrakenHost.Hull(int pointCount) => RefreshSunkRuleHull(pointCount) is null
        ? default
        : new DivuvoKrakenHull(_sunkRuleKinds, _sunkRuleCounts, _sunkRuleParents, _sunkRuleHullPerRoot, _sunkRuleHullAtLoad, pointCount, _sunkRulePieces);

    bool IDivuvoKrakenHost.ShipSunk => _atmosphereShipSunk;

    bool IDivuvoKrakenHost.DestroyStaged => _session is { RuntimeTransportEnabled: true } && RuntimeWorldKeyQueued(RuntimeWorldIntent.Destroy);

    void IDivuvoKrakenHost.FollowShipForClip()
    {
        if (_autoFocusMode != AutoFocusMode.Ship)
        {
            _autoFocusMode = AutoFocusMode.Ship;
            RefreshControls();
        }

        _cameraController.SetShipFollowEnabled(true, clearCameraNudge: true);
    }

    void IDivuvoKrakenHost.CameraBackToShip()
    {
        if (_session is null)
        {
            return;
        }

        _cameraController.SetShipFollowEnabled(_autoFocusMode == AutoFocusMode.Ship, clearCameraNudge: true);
        if (TryGetShipAutoFocusBounds(out Divuvo.Engine.Graphics.Bounds box))
        {
            _cameraController.FrameInitialShipFollow(box, enableReferenceCameraFraming);
        }
    }
}
