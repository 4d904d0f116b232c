using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Screens.Pause;
using Divuvo.Tools;

namespace Divuvo.Host;

// Pause, observation and recovery from the main HUD: the state layer's keys, the bar's pause key, and the choice of
// another ship after an error.
public sealed partial class DivuvoHost
{
    private ref DivuvoToolSelection _referenceObservedTool => ref _outsideLayout.ReferenceObservedTool;
    /// <summary>The ships page is open over the error card to choose another ship: ship choice stays on until it
    /// closes, a ship is picked or a new session or error begins.</summary>
    private bool _referenceRecoveryCatalog;

    /// <summary>The main HUD watches the world with nothing but the pause, restart and screenshot keys.</summary>
    public bool ReferenceObservation => TemplateHud?.Shell?.Observation ?? false;

    /// <summary>Enters or leaves observation: every gesture and page goes; entering remembers the tool, ends the
    /// player's pause and takes the camera; leaving gives the tool back.</summary>
    public void ReferenceSetObservation(bool hidden)
    {
        if (TemplateHud is not { Shell: { } shell } hud)
        {
            return;
        }

        _worldToolInput?.CancelAllInputGestures();
        hud.CloseAll();
        if (hidden && !shell.Observation)
        {
            _referenceObservedTool = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Smash;
            AnalyticsNamePauseAction("observe");
            if (_userPaused)
            {
                ToggleUserPause();
            }

            AnalyticsNameToolSelectSource("observe");
            ReferenceSelectTool(DivuvoToolSelection.Camera);
            AnalyticsOnObservationChanged(true);
            Log.Info("DIVUVO_HUD_OBSERVATION on=1");
        }
        else if (!hidden && shell.Observation)
        {
            AnalyticsNameToolSelectSource("observe");
            ReferenceSelectTool(_referenceObservedTool);
            AnalyticsOnObservationChanged(false);
            Log.Info("DIVUVO_HUD_OBSERVATION on=0");
        }

        shell.SetObservation(hidden);
        hud.MainView?.SetObservation(hidden);
        RefreshTemplateHudNow();
    }

    /// <summary>The bar's restart key: observation ends with the old session (for analytics too, at once: the time the
    /// next ship takes to load is not time spent watching), and the tool it took the camera from comes back.</summary>
    private void RestartFromHud()
    {
        if (ReferenceObservation)
        {
            AnalyticsOnObservationChanged(false);
            AnalyticsNameToolSelectSource("observe");
            ReferenceSelectTool(_referenceObservedTool);
            TemplateHud!.Shell!.SetObservation(false);
            TemplateHud.MainView?.SetObservation(false);
        }

        ReferenceRestart();
    }

    /// <summary>Ends the player's pause, with the closing cue when play goes on.</summary>
    public void ReferenceContinue()
    {
        if (!_userPaused)
        {
            return;
        }

        ToggleUserPause();
        if (!_userPaused)
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        }
    }

    /// <summary>The bar's pause key: leaves observation, the settings and the ship or world picker first, closes the
    /// recovery ships or every page, then pauses or goes on.</summary>
    public void ReferenceTogglePause()
    {
        if (TemplateHud is not { } hud)
        {
            ToggleUserPause();
            return;
        }

        if (ReferenceObservation)
        {
            ReferenceSetObservation(false);
        }

        hud.Settings?.Close();
        // The ship and world pickers give way to the pause as well.
        ShipSelectView?.Close();
        hud.WorldSelect?.Close();
        if (_referenceRecoveryCatalog)
        {
            _referenceRecoveryCatalog = false;
            hud.CloseAll();
            RefreshTemplateHudNow();
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
            return;
        }

        hud.CloseAll();
        bool was = _userPaused;
        ToggleUserPause();
        if (was != _userPaused)
        {
            DivuvoUiFeedbackOutput.EmitCue(_userPaused ? DivuvoUiCue.PanelOpen : DivuvoUiCue.PanelClose);
        }
    }

    /// <summary>The error card's choose-ship key: the ship dock opens over the error when it has ships to offer,
    /// else the ships page; the ship picked there starts a new session.</summary>
    public void ReferenceChooseRecoveryShip()
    {
        if (OpenShipSelectForRecovery())
        {
            return;
        }

        if (_state != AppState.Error || _suspended || TemplateHud is not { } hud || _runtimeShips.Length == 0)
        {
            return;
        }

        _referenceRecoveryCatalog = true;
        EnsureTemplateShipPreferencesLoaded();
        hud.CloseAll();
        hud.Settings?.Close();
        OpenHudShipsPage(hud);
        AnalyticsOnDockOpened();
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        Log.Info("DIVUVO_MVP_SHIP_SELECT_OPEN ships=" + _runtimeShips.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " current=" + ResolveShipLoadTargetId() + " recovery=1");
    }

    /// <summary>A ship picked for recovery: whatever it is (the failed one too), a new session starts with it. Outside
    /// a recovery it is the ships page's ordinary pick.</summary>
    public void ReferenceCommitRecoveryShip(int entryIndex)
    {
        if (!_referenceRecoveryCatalog)
        {
            ReferenceLoadShipEntry(entryIndex);
            return;
        }

        if ((uint)entryIndex >= (uint)_runtimeShips.Length)
        {
            return;
        }

        _referenceRecoveryCatalog = false;
        bool dock = _features.ShipDock.Recovery;
        _features.ShipDock.Recovery = false;
        if (dock)
        {
            ShipSelectView?.Close();
        }

        TemplateHud?.CloseAll();
        RestoreHudNavigation();
        SelectShip(_runtimeShips[entryIndex].Id!);
        Log.Info("DIVUVO_HUD_SHIP_SELECTED ship=" + _runtimeShips[entryIndex].Id + " recovery=1");
        RequestRestart("recovery_ship");
    }

    /// <summary>What the state layer shows this frame. With the main HUD: the player's pause while no page, sheet or
    /// picker owns the screen and the HUD is not observing; a ship loading once the loading screen is gone; the error
    /// state unless the recovery ships are open. Without it only the pause, with a restart key. A window that is away
    /// (its focus lost or minimised) shows the away card, whose keys would not reach a game that cannot take them: it
    /// says so, and a press on the window brings play back (the card stays under that press until it is released).</summary>
    private DivuvoStateLayerMode ResolveStateLayerMode()
    {
        bool session = _state == AppState.Running && _session is not null;
        bool away = (_applicationFocusLost || _applicationPauseRequested || _awayReturnPressHeld) && session;
        bool paused = _userPaused && session;
        if (TemplateHud is not { Shell: { } shell } hud)
        {
            return away ? DivuvoStateLayerMode.Away : paused ? DivuvoStateLayerMode.PausedRestart : DivuvoStateLayerMode.Hidden;
        }

        ReferenceSessionPhase phase = ResolveReferenceSessionPhase();
        if (phase == ReferenceSessionPhase.Error)
        {
            return DivuvoStateLayerMode.Error;
        }

        if (phase == ReferenceSessionPhase.Loading)
        {
            return _loadingScreenVisible || _state == AppState.Error ? DivuvoStateLayerMode.Hidden : DivuvoStateLayerMode.Loading;
        }

        if (away)
        {
            return DivuvoStateLayerMode.Away;
        }

        bool covered = shell.Observation || hud.IsModalVisible || (hud.Settings?.IsOpen ?? false) || (hud.WorldSelect?.IsOpen ?? false);
        return paused && !covered ? DivuvoStateLayerMode.Paused : DivuvoStateLayerMode.Hidden;
    }

    /// <summary>Loading while a session loads or a restart (the automatic one too) waits; the error state reads ready while the recovery ships
    /// are open.</summary>
    private ReferenceSessionPhase ResolveReferenceSessionPhase() => _state switch
    {
        AppState.Error when _autoRestartPending => ReferenceSessionPhase.Loading,
        AppState.Error => _referenceRecoveryCatalog ? ReferenceSessionPhase.Ready : ReferenceSessionPhase.Error,
        AppState.Loading => ReferenceSessionPhase.Loading,
        _ when _autoRestartPending => ReferenceSessionPhase.Loading,
        _ => _restartRequested || _frameSlicedShipLoadActive ? ReferenceSessionPhase.Loading : ReferenceSessionPhase.Ready,
    };

    private void PressStatePrimary(DivuvoStateLayerMode mode)
    {
        switch (mode)
        {
            case DivuvoStateLayerMode.Error:
                ReferenceRestart();
                break;
            case DivuvoStateLayerMode.Paused:
                ReferenceContinue();
                break;
            default:
                ResumeFromPauseScreen();
                break;
        }
    }

    private void PressStateSecondary(DivuvoStateLayerMode mode)
    {
        switch (mode)
        {
            case DivuvoStateLayerMode.Error:
                ReferenceChooseRecoveryShip();
                break;
            case DivuvoStateLayerMode.Paused:
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
                ReferenceSetObservation(true);
                break;
            default:
                RestartFromPauseScreen();
                break;
        }
    }
}
