using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Meta.Analytics;
using Divuvo.Screens.Kit;

namespace Divuvo.Host;

// The restart pulse: once the ship has lain sunk for 3 s and the player has left it alone for 5 s more, rings pulse
// round the HUD's Restart key, at most once a ship and three times a run; any touch, a restart, the ship coming up or
// an open window takes them away. A press of Restart soon after they showed counts as following them.
public sealed partial class DivuvoHost
{
    internal const float RestartPulseSunkSeconds = 3f, RestartPulseAfloatClears = 2f, RestartPulseQuietSeconds = 5f;
    internal const int RestartPulseShowsPerShip = 1, RestartPulseShowsPerRun = 3;
    internal const double RestartPulseFollowSeconds = 3;

    private DivuvoRestartPulseView? _restartPulseView;
    private bool _restartPulseFaulted;
    private ulong _restartPulseSession;
    internal float _restartPulseSunkSeconds;
    private float _restartPulseAfloatFor;
    private bool _restartPulseShipSunk;
    internal float _restartPulseQuietFor;
    internal int _restartPulseShowsThisShip, _restartPulseShowsThisRun;
    private bool _restartPulseOn;
    private bool _restartPulseAwaitsFollow;
    // The times of the show, the last frame on and the Restart press, and the press's frame, start in Engagement.

    /// <summary>The rings round the Restart key, once the HUD has them.</summary>
    public DivuvoRestartPulseView? RestartPulseView => _restartPulseView;

    /// <summary>The rings are wanted now.</summary>
    public bool RestartPulseOn => _restartPulseOn;

    /// <summary>Puts the rings on a freshly installed HUD (one of another HUD goes); a failure leaves the game without them.</summary>
    private void InstallRestartPulseView(DivuvoHudView hud)
    {
        try
        {
            if (_restartPulseView is { IsDestroyed: false } old)
            {
                Engine.Scene.EngineObject.Destroy(old.GameObject);
            }

            _restartPulseView = DivuvoRestartPulseView.Create(hud);
            _restartPulseView.Bind(HandleRestartPulseButtonPressed);
        }
        catch (Exception exception)
        {
            _restartPulseView = null;
            Log.Warning("DIVUVO_MVP_RESTART_PULSE_UNAVAILABLE " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    internal void HandleRestartPulseButtonPressed()
    {
        _restartPulseButtonPressFrame = FrameCount;
        _restartPulseButtonPressAt = RealTime;
    }

    /// <summary>Once a frame; a fault switches the pulse off for the rest of the run.</summary>
    private void UpdateRestartPulse()
    {
        if (_restartPulseFaulted)
        {
            return;
        }

        try
        {
            UpdateRestartPulseCore();
        }
        catch (Exception exception)
        {
            _restartPulseFaulted = true;
            _restartPulseOn = false;
            Log.Warning("DIVUVO_MVP_RESTART_PULSE_FAULT disabled=1 " + exception.GetType().Name + ": " + exception.Message);
            try
            {
                _restartPulseView?.HideNow();
            }
            catch (Exception)
            {
                // Already off for the run; a view that cannot hide is left as it is.
            }
        }
    }

    internal void UpdateRestartPulseCore()
    {
        if (_restartPulseView is not { } view)
        {
            return;
        }

        float dt = Math.Clamp(App.Time.UnscaledDeltaTime, 0f, 0.25f);
        if (_restartRequested && FrameCount - _restartPulseButtonPressFrame <= 1)
        {
            _restartPulseButtonPressFrame = -1000;
            RestartPulseOnButtonRestartAccepted();
        }

        ulong session = _session?.SessionId ?? 0;
        if (session != _restartPulseSession)
        {
            _restartPulseSession = session;
            _restartPulseShowsThisShip = 0;
            _restartPulseAwaitsFollow = false;
            _restartPulseSunkSeconds = _restartPulseAfloatFor = 0f;
            _restartPulseShipSunk = false;
            _restartPulseOn = false;
            view.HideNow();
        }

        bool wasSunk = _restartPulseShipSunk;
        if (_state == AppState.Running && _session is not null)
        {
            if (!_suspended)
            {
                if (RestartPulseSunkSign)
                {
                    _restartPulseSunkSeconds = MathF.Min(_restartPulseSunkSeconds + dt, RestartPulseSunkSeconds);
                    _restartPulseAfloatFor = 0f;
                }
                else if (_restartPulseSunkSeconds < RestartPulseSunkSeconds)
                {
                    _restartPulseSunkSeconds = 0f;
                }
                else
                {
                    _restartPulseAfloatFor += dt;
                    if (_restartPulseAfloatFor >= RestartPulseAfloatClears)
                    {
                        _restartPulseSunkSeconds = _restartPulseAfloatFor = 0f;
                    }
                }
            }
        }
        else
        {
            _restartPulseSunkSeconds = _restartPulseAfloatFor = 0f;
        }

        _restartPulseShipSunk = _restartPulseSunkSeconds >= RestartPulseSunkSeconds;
        if (_restartPulseShipSunk && !wasSunk)
        {
            _restartPulseQuietFor = 0f;
        }

        if (_restartPulseOn)
        {
            if (RestartPulsePlayerTouches || _restartRequested || !_restartPulseShipSunk || !RestartPulseAllowed)
            {
                _restartPulseOn = false;
            }
        }
        else if (_restartPulseShipSunk && _restartPulseShowsThisShip < RestartPulseShowsPerShip && _restartPulseShowsThisRun < RestartPulseShowsPerRun)
        {
            if (RestartPulsePlayerTouches || !RestartPulseAllowed)
            {
                _restartPulseQuietFor = 0f;
            }
            else
            {
                _restartPulseQuietFor += dt;
                if (_restartPulseQuietFor >= RestartPulseQuietSeconds)
                {
                    ShowRestartPulse();
                }
            }
        }

        if (_restartPulseOn)
        {
            view.Present(true, App.Time.UnscaledDeltaTime);
        }
        else if (view.Alpha > 0f)
        {
            view.Present(false, App.Time.UnscaledDeltaTime);
        }

        if (_restartPulseOn || view.Visible)
        {
            _restartPulseLastOnAt = RealTime;
        }
    }

    /// <summary>Stands in for the sunk rule in tests that cannot wait for a ship to sink.</summary>
    internal Func<bool>? RestartPulseSunkOverride;

    /// <summary>The host's sunk rule says the ship is sunk or under water.</summary>
    internal bool RestartPulseSunkSign => RestartPulseSunkOverride?.Invoke() ?? (_atmosphereShipSunk || _atmosphereShipSubmerged);

    /// <summary>The player touches something: the button held, a key pressed this frame, or a world gesture running.</summary>
    internal bool RestartPulsePlayerTouches
    {
        get
        {
            var input = App.Input;
            return input.GetMouseButton(Raylib_cs.MouseButton.Left) || input.InputString.Length > 0 || input.AnyKeyDown
                || _worldToolInput is { ActiveGesture.IsActive: true };
        }
    }

    /// <summary>Whether the rings may show now: a running, unpaused game with nothing open over the HUD and its
    /// Restart key on screen.</summary>
    internal bool RestartPulseAllowed =>
        _state == AppState.Running && _session is not null && _acceptInput && !_managedEmptyWorld && !_suspended && !_userPaused
        && !_restartRequested && TemplateHud is { } hud && hud.ModalPage == DivuvoHudModalPage.None
        && hud.ContextPanel == DivuvoHudContextPanel.None && hud.Settings is not { IsOpen: true } && !LicensesPageOpen && !ShotBusy
        && _restartPulseView is { ButtonOnScreen: true };

    private void ShowRestartPulse()
    {
        _restartPulseOn = true;
        _restartPulseShowsThisShip++;
        _restartPulseShowsThisRun++;
        _restartPulseShownAt = _restartPulseLastOnAt = RealTime;
        _restartPulseAwaitsFollow = true;
        SendRestartPulseHint("shown", -1);
        Log.Info("DIVUVO_MVP_RESTART_PULSE shown ship_shows=" + _restartPulseShowsThisShip + " run_shows=" + _restartPulseShowsThisRun);
    }

    private void RestartPulseOnButtonRestartAccepted()
    {
        if (!_restartPulseAwaitsFollow)
        {
            return;
        }

        _restartPulseAwaitsFollow = false;
        if (!double.IsFinite(_restartPulseButtonPressAt) || !double.IsFinite(_restartPulseLastOnAt) || !double.IsFinite(_restartPulseShownAt)
            || _restartPulseButtonPressAt - _restartPulseLastOnAt > RestartPulseFollowSeconds)
        {
            return;
        }

        long ms = (long)Math.Round(Math.Max(0, _restartPulseButtonPressAt - _restartPulseShownAt) * 1000, MidpointRounding.ToEven);
        SendRestartPulseHint("followed", ms);
    }

    private void SendRestartPulseHint(string action, long ms)
    {
        try
        {
            EnsureAnalyticsReady();
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("hint");
            row.Set("element", "restart");
            row.Set("action", action);
            row.Set("ship_state", AnalyticsShipState);
            if (ms >= 0)
            {
                row.Set("ms", ms);
            }

            row.Send();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("hint", exception);
        }
    }
}
